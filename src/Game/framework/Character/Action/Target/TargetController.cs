using Quarnwell.Util.Interact.Target;
using Velvetine.Engine;

namespace Quarnwell.Character.Action.Target;

/// <summary>The character's targets, oldest first. A target that dies takes itself off the list.</summary>
public class TargetController : Component
{
    public event ParamIncludedVoidDelegate<Targetable>? onTargetDetected;

    [RuntimeOnly] private List<Targetable> targets = new();

    public List<Targetable> Targets => targets;
    public bool DoIHaveTarget => targets.Count > 0;
    public Targetable? FirstTarget => targets.Count > 0 ? targets[0] : null;

    public void AddTarget(Targetable target)
    {
        if (target == null || !target.Exists || target.AmIDead) return;
        targets.Add(target);
        target.onDead += RemoveTarget;
        onTargetDetected?.Invoke(target);
    }

    public void RemoveTarget(Targetable target)
    {
        if (target == null || !target.Exists) return;
        targets.Remove(target);
    }

    public bool IsThisOneTarget(Targetable target) => targets.Contains(target);

    public List<Targetable> GetDatas() => targets;
}
