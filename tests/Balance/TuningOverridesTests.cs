/*
 * Checks that JSON text can override the static values of ClubTuning, that a bad file changes
 * nothing, and that disposing the result of Apply brings the shipped values back. An override
 * holds for the whole process until then, so the tests keep it in a using block and the class
 * belongs to a collection that does not run in parallel. The later tests look at the users of the
 * overrides: a club built while they are in force, and the desktop's TuningFile, which hands back
 * a reason instead of throwing.
 */
using Velvetine.Desktop.Shell;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.Balance;

/// <summary>The club's tuning is static: tests that change it run alone, so no club is built from a half-set tuning.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TuningChanges
{
    /// <summary>
    /// The definition and the Collection attribute meet through this text. If they differed, the
    /// tests would lose the setting that keeps them apart from the others.
    /// </summary>
    public const string Name = "Tuning changes";
}

[Collection(TuningChanges.Name)]
public sealed class TuningOverridesTests
{
    [Fact]
    public void SetsNamedValuesFlatOrNestedAndPutsThemBack()
    {
        // The shipped values are read, not written here as numbers, so a change of balance does
        // not break the test.
        float speed = ClubTuning.PlayerSpeed;
        int carry = ClubTuning.CarryCapacity;
        var priv = ClubTuning.Area(AreaKind.Private);
        // A nested object and a dotted name reach the same value: "Private" with "Price" inside is
        // "Private.Price". A pay rate may be 0, unlike the player's speed.
        using (TuningOverrides.Apply("""{ "PlayerSpeed": 7.25, "CarryCapacity": 8, "Private": { "Price": 900, "WorkingTime": 4.5 }, "Streamer.PayRate": 0 }"""))
        {
            Assert.Equal(7.25f, ClubTuning.PlayerSpeed);
            Assert.Equal(8, ClubTuning.CarryCapacity);
            Assert.Equal(900, ClubTuning.Area(AreaKind.Private).Price);
            Assert.Equal(4.5f, ClubTuning.Area(AreaKind.Private).WorkingTime);
            Assert.Equal(0, ClubTuning.Area(AreaKind.Streamer).PayRate);
            // Everything else about the area stays.
            Assert.Equal(priv.MoneyMultiplier, ClubTuning.Area(AreaKind.Private).MoneyMultiplier);
            // The list of benches must be the same object, so an area with a new price still
            // shares what was not overridden.
            Assert.Same(priv.Benches, ClubTuning.Area(AreaKind.Private).Benches);
        }

        Assert.Equal(speed, ClubTuning.PlayerSpeed);
        Assert.Equal(carry, ClubTuning.CarryCapacity);
        Assert.Equal(priv, ClubTuning.Area(AreaKind.Private));
    }

    [Fact]
    public void TheSameNameTwiceEndsOnTheLastAndStillRestoresTheShippedValue()
    {
        int price = ClubTuning.Area(AreaKind.Extreme).Price;
        // Both spellings name one value, set to 10 and then to 20. If each write put back what it
        // had replaced, undoing them in the order they were made would end on 10, so the restore
        // has to finish on the shipped price.
        using (TuningOverrides.Apply("""{ "Extreme.Price": 10, "Extreme": { "Price": 20 } }"""))
            Assert.Equal(20, ClubTuning.Area(AreaKind.Extreme).Price);
        Assert.Equal(price, ClubTuning.Area(AreaKind.Extreme).Price);
    }

    /// <summary>
    /// Each pair is a file and a part of the message it must cause. The first file has a good
    /// PlayerSpeed ahead of the misspelt name, so it catches code that sets values while still
    /// reading. 1e12 is whole but beyond the int limit of 2147483647, so it is refused with the
    /// same words as a fraction.
    /// </summary>
    public static readonly TheoryData<string, string> BadFiles = new()
    {
        { """{ "PlayerSpeed": 9, "PlayerSped": 8 }""", "unknown tuning value 'PlayerSped'" },
        { """{ "Private.Seats": 9 }""", "unknown tuning value 'Private.Seats'" },
        { """{ "Lounge.Price": 9 }""", "unknown tuning value 'Lounge.Price'" },
        { """{ "HalfWidth": 30 }""", "unknown tuning value 'HalfWidth'" },
        { """{ "PlayerSpeed": "fast" }""", "'PlayerSpeed' needs a number, not the text \"fast\"" },
        { """{ "PlayerSpeed": 0 }""", "'PlayerSpeed' needs a number above 0" },
        { """{ "SpawnInterval": -1 }""", "'SpawnInterval' needs a number above 0" },
        { """{ "CarryCapacity": 5.5 }""", "'CarryCapacity' needs a whole number, not 5.5" },
        { """{ "StartMoney": -10 }""", "'StartMoney' cannot be negative" },
        { """{ "StartMoney": 1e12 }""", "'StartMoney' needs a whole number" },
        { """{ "Private": { "Price": null } }""", "'Private.Price' needs a number, not null" },
        { """{ "Acrobatic.MoneyMultiplier": [3] }""", "needs a number, not a list" },
        { """[1, 2]""", "not a JSON object of named values" },
        { """{ "PlayerSpeed": 7""", "not a JSON object of named values" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void RejectsABadFileWithoutSettingAnyOfIt(string json, string expected)
    {
        float speed = ClubTuning.PlayerSpeed;
        // Apply throws and returns nothing to dispose, so anything it had already set would stay
        // set for the tests that follow.
        var e = Assert.Throws<TuningException>(() => TuningOverrides.Apply(json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.Equal(speed, ClubTuning.PlayerSpeed);
    }

    [Fact]
    public void AMissingFileIsATuningErrorNotACrash()
    {
        // A file that cannot be read ends in the same exception type as bad content, so callers
        // need only one catch.
        var e = Assert.Throws<TuningException>(() => TuningOverrides.ApplyFile(Path.Join(Path.GetTempPath(), "velvetine-no-such-tuning.json")));
        Assert.Contains("cannot read", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryNameItListsCanBeSetAndTheShippedTuningReadsBackUnchanged()
    {
        string shipped = TuningOverrides.Snapshot();
        using var document = System.Text.Json.JsonDocument.Parse(shipped);
        // The comparison is by order too: the snapshot must list exactly the settable names, in
        // the sequence of Names.
        Assert.Equal(TuningOverrides.Names, document.RootElement.EnumerateObject().Select(p => p.Name));
        foreach (var value in document.RootElement.EnumerateObject())
        {
            // Each value is written back alone, in the snapshot's own text. A number that lost
            // digits on the way, or a listed name that Apply refuses, would show here. With two
            // dollar signs only double braces are filled in, and the single ones are JSON.
            using (TuningOverrides.Apply($$"""{ "{{value.Name}}": {{value.Value.GetRawText()}} }"""))
                Assert.Equal(shipped, TuningOverrides.Snapshot());
        }
    }

    [Fact]
    public void ListsOfPricesAndUpgradeLevelsAreSetWholeAndKeepTheirLength()
    {
        // These are references, not copies, so the checks after the block can tell whether the
        // very same objects came back.
        int[] hosts = ClubTuning.HostPrices;
        var carry = ClubTuning.CarryUpgrade;
        using (TuningOverrides.Apply("""{ "HostPrices": [1, 2, 3, 4, 5], "CarryUpgrade": { "Prices": [10, 20, 30], "Bonus": [0, 2, 4, 6] } }"""))
        {
            Assert.Equal([1, 2, 3, 4, 5], ClubTuning.HostPrices);
            Assert.Equal([10, 20, 30], ClubTuning.CarryUpgrade.Prices);
            Assert.Equal([0f, 2f, 4f, 6f], ClubTuning.CarryUpgrade.Bonus);
            Assert.Equal(carry.Name, ClubTuning.CarryUpgrade.Name);
            // The shipped upgrade is copied, never changed.
            Assert.NotEqual([10, 20, 30], carry.Prices);
        }

        Assert.Same(hosts, ClubTuning.HostPrices);
        Assert.Same(carry, ClubTuning.CarryUpgrade);
    }

    /// <summary>
    /// A message names the faulty entry by its index from 0, so the -2 in [1, -2] is
    /// 'RunnerPrices[1]'. A list must keep its shipped length, and the upgrade's Name and MaxLevel
    /// are not open to tuning.
    /// </summary>
    public static readonly TheoryData<string, string> BadLists = new()
    {
        { """{ "HostPrices": [1, 2] }""", "'HostPrices' needs a list of 5 numbers, not 2" },
        { """{ "HostPrices": 5 }""", "'HostPrices' needs a list of numbers" },
        { """{ "RunnerPrices": [1, -2] }""", "'RunnerPrices[1]' cannot be negative" },
        { """{ "CarryUpgrade.Bonus": [0, 1, "x", 2] }""", "'CarryUpgrade.Bonus[2]' needs a number" },
        { """{ "CarryUpgrade.Bonus": [0, 1, -1, 2] }""", "'CarryUpgrade.Bonus[2]' needs a number, 0 or more" },
        { """{ "CarryUpgrade.Name": "x" }""", "unknown tuning value 'CarryUpgrade.Name'" },
        { """{ "CarryUpgrade.MaxLevel": 9 }""", "unknown tuning value 'CarryUpgrade.MaxLevel'" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void RejectsABadListWithoutSettingIt(string json, string expected)
    {
        int[] hosts = ClubTuning.HostPrices;
        var carry = ClubTuning.CarryUpgrade;
        var e = Assert.Throws<TuningException>(() => TuningOverrides.Apply(json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // Being the same object shows that no new list was put in place, even for a moment's
        // partial result left behind.
        Assert.Same(hosts, ClubTuning.HostPrices);
        Assert.Same(carry, ClubTuning.CarryUpgrade);
    }

    [Fact]
    public void TheClubIsBuiltFromTheOverriddenValues()
    {
        // The override comes first because the club takes its values while it is being built. The
        // run is disposed at the end of the inner block, before the shipped values return.
        using (TuningOverrides.Apply("""{ "StartMoney": 4321, "Private.Price": 777 }"""))
        {
            using var run = new ClubScene.ClubRun(seed: 3);
            run.RunSeconds(0.1);
            Assert.Equal(4321, run.Directory.wallet!.CurrentMoney);
            Assert.Equal(777, run.Directory.Area(AreaKind.Private).buyZone!.price);
        }
    }

    /// <summary>
    /// A game entry that only registers scenes and offers no tuning, for the refusal in the test
    /// below.
    /// </summary>
    private sealed class PlainGame : IGameEntry
    {
        public void RegisterScenes(GameHost host)
        {
        }
    }

    [Fact]
    public void TheDesktopTunesTheGameThroughItsEntryAndSaysWhyWhenItCannot()
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, """{ "DancerSpeed": 9.5 }""");
            float shipped = ClubTuning.DancerSpeed;
            // On success there is a handle to dispose and no reason. On failure it is the other
            // way round: null and a text to show the user.
            using (var applied = TuningFile.Apply(file, TuningFile.FindEntry(), out string? why))
            {
                Assert.NotNull(applied);
                Assert.Null(why);
                Assert.Equal(9.5f, ClubTuning.DancerSpeed);
            }
            Assert.Equal(shipped, ClubTuning.DancerSpeed);

            Assert.Null(TuningFile.Apply(file, new PlainGame(), out string? plain));
            Assert.Equal("this game takes no tuning values", plain);
            File.WriteAllText(file, """{ "DancerSped": 9.5 }""");
            Assert.Null(TuningFile.Apply(file, new VelvetineGame(), out string? typo));
            Assert.StartsWith("unknown tuning value 'DancerSped'", typo, StringComparison.Ordinal);
            // Here the folder is missing as well as the file, and that too must come back as a
            // reason, not as an exception.
            Assert.Null(TuningFile.Apply(Path.Join(file + ".gone", "x.json"), new VelvetineGame(), out string? missing));
            Assert.StartsWith("cannot read it", missing, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
