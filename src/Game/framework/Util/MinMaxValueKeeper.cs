namespace Quarnwell.Util;

/// <summary>One float kept between two bounds; reports every change and every arrival at a bound.</summary>
public class MinMaxValueKeeper
{
    private readonly float minValue;
    private readonly float maxValue;

    public event ParamIncludedVoidDelegate<float>? valueChanged;
    public event SimpleVoidDelegate? valueAtMin;
    public event SimpleVoidDelegate? valueAtMax;

    private float currentValue;

    /// <summary>Reversed bounds are swapped. Nothing is reported for the start value.</summary>
    public MinMaxValueKeeper(float minValue, float maxValue, SimpleVoidDelegate? valueAtMin, SimpleVoidDelegate? valueAtMax,
        ParamIncludedVoidDelegate<float>? valueChanged, bool startFromMin)
    {
        this.minValue = Math.Min(minValue, maxValue);
        this.maxValue = Math.Max(minValue, maxValue);
        if (valueAtMin != null) this.valueAtMin += valueAtMin;
        if (valueAtMax != null) this.valueAtMax += valueAtMax;
        if (valueChanged != null) this.valueChanged += valueChanged;
        currentValue = startFromMin ? this.minValue : this.maxValue;
    }

    public float MinValue => minValue;
    public float MaxValue => maxValue;

    public float CurrentValue
    {
        get => currentValue;
        private set
        {
            // A NaN would stick for good and report a change on every later call.
            if (float.IsNaN(value)) return;
            float clamped = Math.Clamp(value, minValue, maxValue);
            if (clamped == currentValue) return;
            currentValue = clamped;
            valueChanged?.Invoke(clamped);
            if (clamped >= maxValue) valueAtMax?.Invoke();
            else if (clamped <= minValue) valueAtMin?.Invoke();
        }
    }

    public void AddToValue(float value) => CurrentValue = currentValue + value;

    public void ReduceFromValue(float value) => CurrentValue = currentValue - value;
}
