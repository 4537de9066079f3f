using Quarnwell.Stats;
using Quarnwell.Stats.BaseStat;
using Quarnwell.Stats.Container;
using Quarnwell.Stats.StatType;

namespace Velvetine.Game.Growth;

/// <summary>A value of the club that upgrades raise: walking speed, carry capacity, zone speed, staff speed, bills per guest.</summary>
public sealed class ClubStatTypeSO : StatTypeSO
{
    public string id = "";

    public override string ToString() => id;
}

/// <summary>An upgrade's table: the bonus it gives at each level.</summary>
public sealed class UpgradeTableSO : BaseStatContainerSO<ClubStatTypeSO>
{
    /// <summary>A table with one row per level from 1, each giving <paramref name="type"/> its bonus.</summary>
    public static UpgradeTableSO For(ClubStatTypeSO type, float[] bonusByLevel)
    {
        var table = new UpgradeTableSO { levelBaseStats = new LevelBaseStat<ClubStatTypeSO>?[bonusByLevel.Length] };
        for (int i = 0; i < bonusByLevel.Length; i++)
        {
            table.levelBaseStats[i] = new LevelBaseStat<ClubStatTypeSO>
            {
                level = i + 1,
                baseStats = [new BaseStat<ClubStatTypeSO> { type = type, value = bonusByLevel[i] }],
            };
        }
        return table;
    }
}

/// <summary>An upgrade's bonus at its current level, rebuilt from its table whenever the level changes.</summary>
public sealed class UpgradeStats : StatContainerABS<ClubStatTypeSO>;

/// <summary>How an upgrade's bonus joins the value it improves.</summary>
public enum UpgradeKind
{
    /// <summary>Added to the value (capacity, bills per guest).</summary>
    Flat,

    /// <summary>A fraction of the base added on top (speeds).</summary>
    Percent,
}

/// <summary>
/// The club's improvable values, each a stat with its designed base; every upgrade puts its bonus on as a modifier
/// of its own, taken off and put on again at each level.
/// </summary>
public sealed class ClubStatBoard
{
    private readonly Dictionary<ClubStatTypeSO, Stat<ClubStatTypeSO>> stats = new();

    public Stat<ClubStatTypeSO> Add(ClubStatTypeSO type, float baseValue)
    {
        var stat = new Stat<ClubStatTypeSO>(baseValue, type);
        stats[type] = stat;
        return stat;
    }

    public Stat<ClubStatTypeSO>? Get(ClubStatTypeSO? type) => type != null && stats.TryGetValue(type, out var stat) ? stat : null;

    /// <summary>Replaces what <paramref name="source"/> gives <paramref name="type"/>.</summary>
    public void SetBonus(ClubStatTypeSO type, object source, float bonus, UpgradeKind kind)
    {
        var stat = Get(type);
        if (stat == null) return;
        stat.RemoveSourceModifiers(source);
        if (bonus == 0f) return;
        stat.AddModifier(new StatModifier(bonus, kind == UpgradeKind.Flat ? StatModifierType.Flat : StatModifierType.PercentageAdd, source));
    }
}
