/*
 * Checks how a container of character stats builds and refreshes its stats from a table of base
 * values per level. The rig tests call Build, which puts a level controller and a stat container
 * in one scene, and then run the host; until that first run the container has no stats. After it,
 * a level change from the controller, or a direct SetLevel, makes the container look up the row
 * for the new level and write its values into the stats. The stat types are shared static
 * instances that serve as lookup keys, while Table returns a fresh table on each call, so a test
 * may alter its own.
 */
using Quarnwell.Level;
using Quarnwell.Stats.BaseStat;
using Quarnwell.Stats.Character;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Fixtures;

namespace Velvetine.Tests.Framework.Stats;

public class StatContainerTests
{
    private static readonly CharacterStatTypeSO Strength = new() { name = "Strength" };
    private static readonly CharacterStatTypeSO Speed = new() { name = "Speed" };
    private static readonly CharacterStatTypeSO Luck = new() { name = "Luck" };

    /// <summary>
    /// With no entries this gives an empty array, not null, so Row(3) is a row that is found but
    /// lists nothing.
    /// </summary>
    private static LevelBaseStat<CharacterStatTypeSO> Row(int level, params (CharacterStatTypeSO type, float value)[] entries) => new()
    {
        level = level,
        baseStats = entries.Select(e => new BaseStat<CharacterStatTypeSO> { type = e.type, value = e.value }).ToArray(),
    };

    /// <summary>Level 1 lists both stats, level 2 only strength, level 3 has an empty row; level 4 has none.</summary>
    private static CharacterBaseStatContainerSO Table() => new()
    {
        levelBaseStats = new[]
        {
            Row(1, (Strength, 10f), (Speed, 3f)),
            Row(2, (Strength, 15f)),
            Row(3),
            Row(2, (Strength, 99f)),
        },
    };

    private sealed class Rig
    {
        public required GameHost host;
        public required LevelController levels;
        public required CharacterStatContainer stats;
    }

    /// <summary>
    /// Nothing is run here, so a test can still swap the table or check the state before the first
    /// level is announced.
    /// </summary>
    private static Rig Build(int startLevel = 1)
    {
        var scene = Scene(out var host);
        var levels = scene.Add<LevelController>(c => c._level = startLevel);
        var stats = scene.Add<CharacterStatContainer>(c =>
        {
            c.levelController = levels;
            c.baseStatContainer = Table();
        });
        return new Rig { host = host, levels = levels, stats = stats };
    }

    [Fact]
    public void TheTableGivesTheFirstMatchingRowAndEntry()
    {
        var table = Table();
        // Level 1 now holds a null entry, which the search must step over, and two entries for
        // Speed, of which the first (1) wins. Strength is gone from the row, so its lookup gives
        // null although the row exists.
        table.levelBaseStats![0]!.baseStats = new[]
        {
            null,
            new BaseStat<CharacterStatTypeSO> { type = Speed, value = 1f },
            new BaseStat<CharacterStatTypeSO> { type = Speed, value = 2f },
        };

        // Two rows claim level 2; the search stops at the first, so the answer is 15 and not 99.
        Assert.Equal(15f, table.GetBaseStat(2, Strength)!.value);
        Assert.Equal(1f, table.GetBaseStat(1, Speed)!.value);
        Assert.Null(table.GetBaseStat(1, Strength));
        Assert.Null(table.GetBaseStat(4, Strength));
        Assert.Null(table.GetBaseStatsByLevel(4));
        Assert.Null(new CharacterBaseStatContainerSO().GetBaseStatsByLevel(1));
    }

    [Fact]
    public void StatsExistOnlyOnceTheLevelControllerHasAnnouncedALevel()
    {
        var rig = Build();
        Assert.Null(rig.stats.GetStat(Strength));

        rig.host.Run(1);

        Assert.Equal(10f, rig.stats.GetStat(Strength)!.TotalValue);
        Assert.Equal(3f, rig.stats.GetStat(Speed)!.TotalValue);
        Assert.Null(rig.stats.GetStat(Luck));
    }

    [Fact]
    public void ALevelUpUpdatesTheListedStatsInPlaceKeepingModifiersAndListeners()
    {
        var rig = Build();
        rig.host.Run(1);
        var strength = rig.stats.GetStat(Strength)!;
        var speed = rig.stats.GetStat(Speed)!;
        var heard = new StatTests.Recorder();
        strength.RegisterValueListener(heard);
        strength.AddModifier(new Quarnwell.Stats.StatModifier(1f, Quarnwell.Stats.StatModifierType.Flat));

        // Strength goes from 10 + 1 = 11 to 15 + 1 = 16. The listener was registered before the
        // modifier was added, so it also hears the 11.
        rig.levels.LevelUp();

        // Modifiers and listeners belong to the stat object, so putting a new object in its place
        // would lose both.
        Assert.Same(strength, rig.stats.GetStat(Strength));
        Assert.Equal(16f, strength.TotalValue);
        Assert.Equal(new[] { "total:11", "base:15", "total:16" }, heard.Heard);
        // Not in level 2's row: keeps its level 1 value.
        Assert.Same(speed, rig.stats.GetStat(Speed));
        Assert.Equal(3f, speed.TotalValue);
        Assert.Equal(2, rig.stats.Level);
    }

    [Fact]
    public void LevelsWithoutARowOrWithAnEmptyOneLeaveEveryStatAsItWas()
    {
        var rig = Build(startLevel: 2);
        rig.host.Run(1);
        Assert.Equal(15f, rig.stats.GetStat(Strength)!.TotalValue);
        Assert.Null(rig.stats.GetStat(Speed));

        // Goes to level 3, whose row is empty, and then to level 4, which has no row. The level
        // number still advances.
        rig.levels.LevelUp();
        rig.levels.LevelUp();

        Assert.Equal(4, rig.stats.Level);
        Assert.Equal(15f, rig.stats.GetStat(Strength)!.TotalValue);
    }

    [Fact]
    public void WithoutARowForTheStartLevelThereAreNoStats()
    {
        var rig = Build(startLevel: 7);
        rig.host.Run(1);
        Assert.Null(rig.stats.GetStat(Strength));
    }

    [Fact]
    public void ATypeListedTwiceInARowEndsWithTheLaterValue()
    {
        var rig = Build();
        // The table must be replaced before the first run, since that run reads the row for the
        // start level. A single lookup takes the first entry of a type, but filling the container
        // goes through the whole row, so Luck ends at 2.
        rig.stats.baseStatContainer = new CharacterBaseStatContainerSO
        {
            levelBaseStats = new[] { Row(1, (Luck, 1f), (Luck, 2f), (Strength, 5f)) },
        };
        rig.host.Run(1);
        Assert.Equal(2f, rig.stats.GetStat(Luck)!.TotalValue);
    }

    [Fact]
    public void ADestroyedContainerIsNoLongerTold()
    {
        var rig = Build();
        rig.host.Run(1);
        rig.stats.SceneObject.Scene!.Destroy(rig.stats.SceneObject);
        // Gives the destruction a run to take effect before the controller announces level 2; the
        // container then stays at level 1.
        rig.host.Run(1);

        rig.levels.LevelUp();

        Assert.Equal(1, rig.stats.Level);
        Assert.Equal(0, rig.host.ExceptionCount);
    }

    [Fact]
    public void TheDebugKeyPrintsEveryStatOrSaysThereAreNone()
    {
        var rig = Build(startLevel: 7);
        rig.host.Run(1);
        rig.host.Keyboard.Press("T");
        rig.host.Run(1);
        Assert.Equal(1, rig.host.Log.Count("TÜM STATLAR NULL"));

        rig.host.Keyboard.Release("T");
        // Sets the level on the container itself, without the controller, which is enough to
        // create the stats of level 1. The key is up during the next runs, so nothing may be
        // printed.
        rig.stats.SetLevel(1);
        rig.host.Run(3);
        Assert.DoesNotContain(rig.host.Log.Lines, l => l.StartsWith("STAT TYPE", StringComparison.Ordinal));

        rig.host.Keyboard.Press("T");
        rig.host.Run(1);
        Assert.Contains("STAT TYPE : Strength, VALUE : 10", rig.host.Log.Lines);
        Assert.Contains("STAT TYPE : Speed, VALUE : 3", rig.host.Log.Lines);
    }
}
