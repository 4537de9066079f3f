using Quarnwell.Level;
using Quarnwell.Stats.BaseStat;
using Quarnwell.Stats.StatType;
using Velvetine.Engine;

namespace Quarnwell.Stats.Container;

/// <summary>
/// A character's stats, rebuilt from the base value table whenever its level controller announces a level.
/// Stats are only ever added or updated: a type missing from a level's row keeps its earlier value and its
/// modifiers and listeners stay through every level.
/// </summary>
public abstract class StatContainerABS<T> : Component, IStatContainer<T>, ILevelListener where T : StatTypeSO
{
    internal LevelController? levelController;
    protected internal BaseStatContainerSO<T>? baseStatContainer;
    [RuntimeOnly] protected Dictionary<T, Stat<T>>? stats;
    protected int level;

    public int Level => level;

    protected override void OnCreate()
    {
        if (levelController != null) levelController.RegisterListener(this);
    }

    protected override void OnDestroy()
    {
        if (levelController != null) levelController.UnregisterListener(this);
    }

    protected override void OnUpdate()
    {
        if (Host.Keyboard.WasPressed("T")) PrintAllStats();
    }

    public Stat<T>? GetStat(T statType) => FindStat(statType);

    protected Stat<T>? FindStat(T statType)
    {
        if (stats == null || statType == null) return null;
        return stats.TryGetValue(statType, out var stat) ? stat : null;
    }

    public void SetLevel(int level)
    {
        this.level = level;
        GenerateOrUpdateStats();
    }

    private void GenerateOrUpdateStats()
    {
        if (baseStatContainer == null) return;
        var row = baseStatContainer.GetBaseStatsByLevel(level);
        if (row?.baseStats == null || row.baseStats.Length == 0) return;
        stats ??= new Dictionary<T, Stat<T>>();
        foreach (var entry in row.baseStats) GenerateOrUpdateStat(entry);
    }

    private void GenerateOrUpdateStat(BaseStat<T>? entry)
    {
        // A dictionary cannot hold an entry without a type.
        if (entry?.type == null) return;
        if (stats!.TryGetValue(entry.type, out var stat)) stat.UpdateBaseValue(entry.value);
        else stats.Add(entry.type, new Stat<T>(entry.value, entry.type));
    }

    private void PrintAllStats()
    {
        if (stats == null)
        {
            Log.Info("TÜM STATLAR NULL");
            return;
        }
        foreach (var (type, stat) in stats)
        {
            Log.Info(string.Format("STAT TYPE : {0}, VALUE : {1}", type, stat.TotalValue));
        }
    }
}
