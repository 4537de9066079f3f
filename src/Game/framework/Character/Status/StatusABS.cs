using Quarnwell.UI.Status;
using Quarnwell.Util;
using Velvetine.Engine;

namespace Quarnwell.Character.Status;

/// <summary>
/// A character value between two bounds (health, hunger) that starts full. Subclasses decide what a change or
/// reaching a bound means and which of the two events they raise.
/// </summary>
public abstract class StatusABS : Component
{
    protected internal float minValue;
    protected internal float maxValue = 100f;
    internal StatusBarUIController? uIController;

    /// <summary>The new value.</summary>
    public event ParamIncludedVoidDelegate<float>? onStatusValueChanged;

    /// <summary>The new value as a fraction of <see cref="maxValue"/>.</summary>
    public event ParamIncludedVoidDelegate<float>? onStatusValuePercentChanged;

    [RuntimeOnly] protected MinMaxValueKeeper? minMaxValueKeeper;

    public float CurrentValue => minMaxValueKeeper?.CurrentValue ?? maxValue;

    protected override void OnCreate()
    {
        minMaxValueKeeper = new MinMaxValueKeeper(minValue, maxValue, ValueAtMin, ValueAtMax, OnValueChanged, startFromMin: false);
        if (uIController != null) onStatusValuePercentChanged += uIController.GetMethod();
    }

    protected abstract void ValueAtMin();

    protected abstract void ValueAtMax();

    protected abstract void OnValueChanged(float newValue);

    protected void RaiseStatusValueChanged(float value) => onStatusValueChanged?.Invoke(value);

    protected void RaiseStatusValuePercentChanged(float percent) => onStatusValuePercentChanged?.Invoke(percent);
}
