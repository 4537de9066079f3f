using Quarnwell.Util;
using Quarnwell.Util.Interact.Target;
using Velvetine.Engine;

namespace Quarnwell.Character.Action.Target;

/// <summary>
/// The character's targets, oldest first. Only targets some owned weapon can hit are taken; a target that dies
/// takes itself off the list.
/// </summary>
public class TargetController : Component, IDataListHolder<Targetable>
{
    [RuntimeOnly] private WeaponController? weaponController;

    public event ParamIncludedVoidDelegate<Targetable>? onTargetDetected;

    [RuntimeOnly] private readonly List<Targetable> targets = new();

    // Made once, so listing a target does not make a new handler for its death each time.
    [RuntimeOnly] private ParamIncludedVoidDelegate<Targetable>? removeOnDeath;

    public List<Targetable> Targets => targets;

    public bool DoIHaveTarget => targets.Count > 0;

    public Targetable? FirstTarget => targets.Count > 0 ? targets[0] : null;

    protected override void OnCreate() => weaponController = GetComponent<WeaponController>();

    /// <summary>No duplicate test: a target added twice is listed twice.</summary>
    public void AddTarget(Targetable? target)
    {
        if (target == null || !target.Exists || target.AmIDead) return;
        if (weaponController == null || !weaponController.DoIHaveAvailableWeaponForType(target.hittableWeaponTypes)) return;
        targets.Add(target);
        target.onDead += removeOnDeath ??= RemoveTarget;
        onTargetDetected?.Invoke(target);
    }

    public void RemoveTarget(Targetable? target)
    {
        if (target == null || !target.Exists) return;
        // One death subscription per listing, so coming and going does not pile them up.
        if (targets.Remove(target)) target.onDead -= removeOnDeath ??= RemoveTarget;
    }

    public bool IsThisOneTarget(Targetable? target) => target != null && targets.Contains(target);

    public List<Targetable> GetDatas() => targets;

    /// <summary>Drops targets whose objects were destroyed; they can no longer take themselves off.</summary>
    internal void RemoveMissingTargets() => targets.RemoveAll(static t => t == null || !t.Exists);
}
