namespace Quarnwell.Stats;

public enum StatModifierType
{
    Flat = 0,
    PercentageMult = 1,
    PercentageAdd = 2,
}

/// <summary>
/// One change to a stat. Without an explicit order the type decides it, so flat amounts come first, then the
/// multiplying percentages, then the adding ones.
/// </summary>
public class StatModifier
{
    /// <summary>Added for <see cref="StatModifierType.Flat"/>; a fraction (0.1 = 10 %) for the percentage kinds.</summary>
    public readonly float value;
    public readonly StatModifierType statModifierType;

    /// <summary>Lower first.</summary>
    public readonly int order;

    /// <summary>Whoever added it, so all of one source's modifiers can be taken off together.</summary>
    public readonly object? source;

    public StatModifier(float value, StatModifierType statModifierType, int order, object? source)
    {
        this.value = value;
        this.statModifierType = statModifierType;
        this.order = order;
        this.source = source;
    }

    public StatModifier(float value, StatModifierType statModifierType)
        : this(value, statModifierType, (int)statModifierType, null)
    {
    }

    public StatModifier(float value, StatModifierType statModifierType, int order)
        : this(value, statModifierType, order, null)
    {
    }

    public StatModifier(float value, StatModifierType statModifierType, object? source)
        : this(value, statModifierType, (int)statModifierType, source)
    {
    }
}
