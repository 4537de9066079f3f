using Quarnwell.Character.Action.Target;
using Quarnwell.Util.Interact.Target;
using Velvetine.Engine;

namespace Quarnwell.Target;

/// <summary>A training target: it lists itself as a target of whoever comes near.</summary>
public class DummyTarget : Targetable
{
    public override void Interact(SceneObject playerGO)
    {
        playerGO.GetComponentInChildren<TargetController>()?.AddTarget(this);
        Log.Info("INTERACTED");
    }

    public override void LeaveInteraction(SceneObject playerGO) => playerGO.GetComponentInChildren<TargetController>()?.RemoveTarget(this);
}
