/*
 * Turns changes of a bounded value into hit-point events and a dead flag. TakeDamage and Heal only
 * pass amounts to minMaxValueKeeper; the overrides below hold the reactions. The flag is set in
 * ValueAtMin and cleared only by Revive.
 */
using Quarnwell.Character.Status;
using Velvetine.Engine;

namespace Quarnwell.Util.Action;

/// <summary>Hit points: dead from reaching the minimum until revived.</summary>
public class Health : StatusABS
{
    public event ParamIncludedVoidDelegate<Health>? onDead;

    /// <summary>Every hit, also one that changes nothing (a dead target still reports being struck).</summary>
    public event ParamIncludedVoidDelegate<float, SceneObject?>? onTakeDamage;

    [RuntimeOnly] protected bool amIDead;

    public bool AmIDead => amIDead;

    public float MaxHealth => maxValue;

    public virtual void TakeDamage(float value, SceneObject? attacker)
    {
        minMaxValueKeeper?.ReduceFromValue(value);
        // Reports the requested value, not the amount actually lost.
        onTakeDamage?.Invoke(value, attacker);
    }

    public virtual void Heal(float value) => minMaxValueKeeper?.AddToValue(value);

    /// <summary>
    /// Takes a percentage from 0 to 100: with maxValue 200, 50 adds 100 to the current value.
    /// </summary>
    public void Revive(float percentageOfHealth)
    {
        if (!amIDead) return;
        amIDead = false;
        minMaxValueKeeper?.AddToValue(maxValue * percentageOfHealth / 100f);
    }

    protected override void OnValueChanged(float newValue)
    {
        // Passes a fraction, not a percentage: 50 of 200 gives 0.25.
        RaiseStatusValuePercentChanged(newValue / maxValue);
        RaiseStatusValueChanged(newValue);
    }

    protected override void ValueAtMin()
    {
        amIDead = true;
        onDead?.Invoke(this);
    }

    protected override void ValueAtMax() => Log.Info("MAX HEALTH");
}
