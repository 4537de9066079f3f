using Velvetine.Engine;

namespace Quarnwell.QWUtility;

/// <summary>A designer-set range; a value is drawn uniformly from it, both ends included.</summary>
[Serializable]
public struct RangedFloat
{
    public float minValue;
    public float maxValue;

    public RangedFloat(float minValue, float maxValue)
    {
        this.minValue = minValue;
        this.maxValue = maxValue;
    }

    public readonly float Draw(GameRandom random) => random.Range(minValue, maxValue);
}

/// <summary>Limits both ends of a designer-set <see cref="RangedFloat"/> in the editor; nothing is clamped at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxRangeAttribute : Attribute
{
    public MinMaxRangeAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }
}
