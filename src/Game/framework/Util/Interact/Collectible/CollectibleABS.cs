using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Collectible;

/// <summary>Something picked up by walking into it. Collectibles are only ever told about the contact, never the leaving.</summary>
public abstract class CollectibleABS : Component, IInteractable
{
    public abstract void Interact(SceneObject playerGO);

    public abstract void LeaveInteraction(SceneObject playerGO);
}
