using Velvetine.Engine;

namespace Quarnwell.Util.Interact;

/// <summary>Something a character acts on the moment it touches it, and stops acting on when it leaves.</summary>
public interface IInteractable
{
    void Interact(SceneObject playerGO);

    void LeaveInteraction(SceneObject playerGO);
}

/// <summary>A plain interactable: what happens is wired by the designer to its two events.</summary>
public abstract class BasicABS : Component, IInteractable
{
    public DesignerEvent<SceneObject> onEnterInteract = new();
    public DesignerEvent<SceneObject> onLeaveInteract = new();

    public abstract void Interact(SceneObject playerGO);

    public abstract void LeaveInteraction(SceneObject playerGO);
}

public class BasicInteractor : BasicABS
{
    public override void Interact(SceneObject playerGO) => onEnterInteract.Invoke(playerGO);

    public override void LeaveInteraction(SceneObject playerGO) => onLeaveInteract.Invoke(playerGO);
}
