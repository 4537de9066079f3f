/*
 * Gives chests one component type that ChestLootDetector can look up and notify.
 */
using Velvetine.Engine;

namespace Quarnwell.Util.Interact.ChestLoot;

public abstract class ChestLootABS : Component, IInteractable
{
    public abstract void Interact(SceneObject playerGO);

    public abstract void LeaveInteraction(SceneObject playerGO);
}
