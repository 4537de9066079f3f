/*
 * Connects a hittable object to its Health. OnCreate finds that Health and subscribes to its
 * death, TakeDamage forwards hits to it, and OnDead passes the death on with this Targetable as
 * argument. The weapon types and level are only exposed for callers to read; TakeDamage does not
 * check them.
 */
using Quarnwell.Types.Item.Equippable;
using Quarnwell.Util.Action;
using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Target;

/// <summary>Something that can be hit: its damage goes to the <see cref="Health"/> on its own object.</summary>
public abstract class Targetable : Component, IInteractable
{
    public WeaponType[] hittableWeaponTypes = [];
    public int requiredWeaponLevel = 2;
    [RuntimeOnly] protected Health? health;

    public event ParamIncludedVoidDelegate<Targetable>? onDead;

    public int RequiredWeaponLevel => requiredWeaponLevel;
    public WeaponType[] HittableWeaponTypes => hittableWeaponTypes;
    /// <summary>
    /// Stays false when there is no Health; TakeDamage then does nothing.
    /// </summary>
    public bool AmIDead => health != null && health.AmIDead;

    public abstract void Interact(SceneObject playerGO);

    public abstract void LeaveInteraction(SceneObject playerGO);

    protected override void OnCreate()
    {
        health = GetComponent<Health>();
        if (health == null)
        {
            Log.Warning($"{GetType().Name} on '{Name}' has no Health.");
            return;
        }
        health.onDead += OnDead;
    }

    public virtual void TakeDamage(float damage, SceneObject attacker) => health?.TakeDamage(damage, attacker);

    /// <summary>
    /// A subclass cannot raise the event itself, so an override must call this base method or
    /// onDead subscribers hear nothing.
    /// </summary>
    public virtual void OnDead(Health health) => onDead?.Invoke(this);
}
