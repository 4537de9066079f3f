using Quarnwell.Stats.StatType;

namespace Quarnwell.Stats.Container;

public interface IStatContainer<T> where T : StatTypeSO
{
    /// <returns>the stat of that type, or null before the first level is applied or when the table lacks it</returns>
    Stat<T>? GetStat(T statType);
}
