/*
 * Turns damage to a resource into dropped items and lets a player take the resource as a target.
 * Interact and LeaveInteraction add it to and remove it from the TargetController under the
 * player. Hits arrive separately, through the health event that OnStart subscribes to.
 */
using Quarnwell.Character.Action.Target;
using Quarnwell.Inventory;
using Quarnwell.Util.Interact.Collectible;
using Quarnwell.Util.Interact.Target;
using Velvetine.Engine;

namespace Quarnwell.Resource;

/// <summary>A tree or rock: every hit throws three stacks of three towards whoever hit it.</summary>
public class ResourceTarget : Targetable
{
    private const int DropsPerHit = 3;
    private const int StackPerDrop = 3;

    [RuntimeOnly] public Dropper? dropper;

    protected override void OnStart()
    {
        if (health != null) health.onTakeDamage += OnHit;
        dropper = GetComponent<Dropper>();
        if (dropper == null) Log.Warning($"ResourceTarget on '{Name}' has no dropper.");
    }

    public override void Interact(SceneObject playerGO)
    {
        var targets = playerGO.GetComponentInChildren<TargetController>(includeInactive: true);
        if (targets == null)
        {
            Log.Warning($"ResourceTarget on '{Name}': '{playerGO.Name}' has no TargetController.");
            return;
        }
        targets.AddTarget(this);
    }

    public override void LeaveInteraction(SceneObject playerGO) =>
        playerGO.GetComponentInChildren<TargetController>(includeInactive: true)?.RemoveTarget(this);

    private void OnHit(float damage, SceneObject? attacker)
    {
        // Searches upwards from the attacker; with no attacker the drop still happens, with a null
        // target. The damage amount plays no part in how much falls.
        var target = attacker?.GetComponentInParent<IDroppableTarget>();
        dropper?.MultipleDrop(DropsPerHit, StackPerDrop, Transform.Position, target, true, null);
    }
}
