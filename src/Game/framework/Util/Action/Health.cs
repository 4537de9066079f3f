using Quarnwell.Util;
using Velvetine.Engine;

namespace Quarnwell.Util.Action;

/// <summary>
/// Hit points between <see cref="minValue"/> and <see cref="maxValue"/>, starting at the maximum. Reaching the
/// minimum kills; a dead health takes no more damage until revived.
/// </summary>
public class Health : Component
{
    protected float minValue;
    protected float maxValue = 100f;

    public event ParamIncludedVoidDelegate<float>? onStatusValueChanged;
    public event ParamIncludedVoidDelegate<float>? onStatusValuePercentChanged;
    public event ParamIncludedVoidDelegate<Health>? onDead;
    public event ParamIncludedVoidDelegate<float, SceneObject?>? onTakeDamage;

    [RuntimeOnly] protected bool amIDead;
    [RuntimeOnly] protected MinMaxValueKeeper? minMaxValueKeeper;

    public bool AmIDead => amIDead;
    public float MaxHealth => maxValue;
    public float CurrentHealth => Keeper.CurrentValue;

    private MinMaxValueKeeper Keeper => minMaxValueKeeper ??= new MinMaxValueKeeper(minValue, maxValue, ValueAtMin, ValueAtMax, OnValueChanged, startFromMin: false);

    protected override void OnCreate() => _ = Keeper;

    /// <summary>Told even when the value could not fall any further.</summary>
    public virtual void TakeDamage(float value, SceneObject? attacker)
    {
        Keeper.ReduceFromValue(value);
        onTakeDamage?.Invoke(value, attacker);
    }

    public virtual void Heal(float value) => Keeper.AddToValue(value);

    public void Revive(float percentageOfHealth)
    {
        if (!amIDead) return;
        amIDead = false;
        Keeper.AddToValue(maxValue * percentageOfHealth / 100f);
    }

    private void OnValueChanged(float newValue)
    {
        onStatusValuePercentChanged?.Invoke(newValue / maxValue);
        onStatusValueChanged?.Invoke(newValue);
    }

    private void ValueAtMin()
    {
        amIDead = true;
        onDead?.Invoke(this);
    }

    private void ValueAtMax() => Log.Info("MAX HEALTH");
}
