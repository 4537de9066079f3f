using Quarnwell.Stats.StatType;
using Velvetine.Engine;

namespace Quarnwell.Stats.BaseStat;

/// <summary>The base value table of a kind of character: one row per level.</summary>
public abstract class BaseStatContainerSO<T> : DataAsset where T : StatTypeSO
{
    public LevelBaseStat<T>?[]? levelBaseStats;

    /// <returns>the first row of that level, or null</returns>
    public LevelBaseStat<T>? GetBaseStatsByLevel(int level)
    {
        if (levelBaseStats == null) return null;
        foreach (var row in levelBaseStats)
        {
            if (row != null && row.IsSameLevel(level)) return row;
        }
        return null;
    }

    public BaseStat<T>? GetBaseStat(int level, T? statType) => GetBaseStatsByLevel(level)?.GetBaseStat(statType);
}
