using Quarnwell.Stats.StatType;

namespace Quarnwell.Stats.BaseStat;

/// <summary>One entry of a level's row: a stat type and its base value.</summary>
[Serializable]
public class BaseStat<T> where T : StatTypeSO
{
    public T? type;
    public float value;

    public bool IsSameType(T? statType) => ReferenceEquals(type, statType);
}

/// <summary>The base values of one level.</summary>
[Serializable]
public class LevelBaseStat<T> where T : StatTypeSO
{
    public int level;
    public BaseStat<T>?[]? baseStats;

    /// <returns>the first entry of that type, or null</returns>
    public BaseStat<T>? GetBaseStat(T? statType)
    {
        if (baseStats == null) return null;
        foreach (var baseStat in baseStats)
        {
            if (baseStat != null && baseStat.IsSameType(statType)) return baseStat;
        }
        return null;
    }

    public bool IsSameLevel(int otherLevel) => level == otherLevel;
}
