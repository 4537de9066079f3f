/*
 * Supplies the save tests with reference bytes, sample states, a deep comparison, a throwaway
 * folder and a settable clock. Oracle writes and reads payloads with BinaryFormatter, and a
 * RenamingBinder passed to it changes the names written for the settings record.
 * SaveStatesForTests yields named states, which a theory can pick through CaseNames and Case.
 * SaveAssert.SameState compares a whole tree and hands single values to SameValue.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Velvetine.Tests.Save;

/// <summary>The platform's own binary serialiser, used only to check that files pass both ways.</summary>
internal static class Oracle
{
    public static byte[] Serialize(object graph, SerializationBinder? binder = null)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = binder }.Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] payload)
    {
        using var stream = new MemoryStream(payload);
        return new BinaryFormatter().Deserialize(stream);
    }
}

/// <summary>Writes the settings record under another library and, optionally, another type name.</summary>
internal sealed class RenamingBinder(string assemblyName, string typeName) : SerializationBinder
{
    /// <summary>
    /// A null name tells the formatter to keep its default, so only the settings record is renamed
    /// and the dictionaries around it keep their real names.
    /// </summary>
    public override void BindToName(Type serializedType, out string? assemblyName1, out string? typeName1)
    {
        bool isSettings = serializedType == typeof(GeneralSettingsSaveData);
        assemblyName1 = isSettings ? assemblyName : null;
        typeName1 = isSettings ? typeName : null;
    }

    /// <summary>
    /// Null leaves the choice of type to the formatter. Oracle hands a binder only to the writing
    /// side, which does not ask for this.
    /// </summary>
    public override Type? BindToType(string assemblyName, string typeName) => null;
}

internal static class SaveStatesForTests
{
    public const string Buyer = "DancerAreaBuyer";
    public const string Money = "Quarnwell.Util.Money.MoneyManager";
    public const string Settings = "GeneralSettings";
    public const string Tutorial = "Tutorial";

    /// <summary>What the club scene saves: one area per buyer, the wallet, the settings, the tutorial.</summary>
    public static Dictionary<string, object> Club() => new()
    {
        ["c3a4e1f0-area-pole"] = new Dictionary<string, object> { [Buyer] = true },
        ["9b1d2e77-area-private"] = new Dictionary<string, object> { [Buyer] = false },
        ["5e0f8a13-wallet"] = new Dictionary<string, object> { [Money] = 1250 },
        ["d41f6c02-settings"] = new Dictionary<string, object> { [Settings] = new GeneralSettingsSaveData(true, false, true) },
        ["7a88b3c9-tutorial"] = new Dictionary<string, object> { [Tutorial] = true },
        [Quarnwell.Save.SaveFileCodec.LastSceneBuildIndexKey] = 0,
    };

    /// <summary>Named states that stress the encoding: lengths, text, extremes, empty and emptied dictionaries.</summary>
    public static IEnumerable<(string Name, Dictionary<string, object> State)> Cases()
    {
        yield return ("club", Club());
        yield return ("empty", []);
        yield return ("only the scene index", new() { ["lastSceneBuildIndex"] = 3 });

        var emptied = new Dictionary<string, object> { ["gone"] = 1 };
        emptied.Remove("gone");
        // Remove leaves the bucket array allocated, while a dictionary that was never filled has
        // none, so two empty dictionaries can be serialised differently.
        var emptiedEntity = new Dictionary<string, object> { [Buyer] = true };
        emptiedEntity.Remove(Buyer);
        yield return ("dictionaries that once held entries", new()
        {
            ["emptied entity"] = emptiedEntity,
            ["never filled entity"] = new Dictionary<string, object>(),
        });

        // The keys of 300 and 20,000 characters cross the steps of a 7-bit encoded length prefix:
        // one byte reaches 127 and two reach 16,383, so these need two and three.
        yield return ("extremes and text", new()
        {
            [""] = new Dictionary<string, object> { [Money] = int.MinValue, [Buyer] = false },
            ["Kadın ödemesi — ğüşıöç ✓ 🎵"] = new Dictionary<string, object> { [Money] = int.MaxValue },
            [new string('x', 300)] = new Dictionary<string, object> { [new string('y', 20_000)] = -1 },
            ["lastSceneBuildIndex"] = -7,
        });

        var settingsEverywhere = new Dictionary<string, object>();
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the flags: i = 5 is binary 101 and gives true, false,
            // true. Eight rounds cover each combination once.
            settingsEverywhere[$"settings-{i}"] = new Dictionary<string, object>
            {
                [Settings] = new GeneralSettingsSaveData((i & 1) != 0, (i & 2) != 0, (i & 4) != 0),
            };
        }
        yield return ("every settings combination, keys repeated across entities", settingsEverywhere);

        var many = new Dictionary<string, object>();
        for (int i = 0; i < 300; i++)
            many[$"entity-{i:D3}"] = new Dictionary<string, object> { [Buyer] = i % 3 == 0, [Money] = i * 1000 };
        many["lastSceneBuildIndex"] = 1;
        yield return ("three hundred entities", many);

        yield return ("values at the outer level", new()
        {
            ["flag"] = true,
            ["settings"] = new GeneralSettingsSaveData(false, true, false),
            ["lastSceneBuildIndex"] = 0,
        });
    }

    /// <summary>
    /// Only names go into the theory data, which keeps the cases easy to tell apart in a test run;
    /// Case looks the state up again.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        foreach ((string name, _) in Cases())
            data.Add(name);
        return data;
    }

    /// <summary>
    /// Builds the states anew on each call, so a test may change the one it gets. Single throws
    /// when a name is missing or used twice.
    /// </summary>
    public static Dictionary<string, object> Case(string name) => Cases().Single(c => c.Name == name).State;
}

internal static class SaveAssert
{
    /// <summary>
    /// Same keys in the same order, same value types and values, at every level: dates with their kind, floating
    /// point numbers bit for bit. Walked without recursion, for states thousands of levels deep.
    /// </summary>
    public static void SameState(Dictionary<string, object> expected, object? actual, string path = "")
    {
        var pending = new Stack<(Dictionary<string, object> Expected, object? Actual, string Path)>();
        pending.Push((expected, actual, path));
        while (pending.TryPop(out var next))
        {
            var dictionary = Assert.IsType<Dictionary<string, object>>(next.Actual);
            // Comparing the keys as sequences covers their number and order, so the lookups below
            // cannot miss a key.
            Assert.Equal(next.Expected.Keys, dictionary.Keys);
            foreach ((string key, object? value) in next.Expected)
            {
                object? found = dictionary[key];
                // Paths serve only the failure text. Once one is longer than 200 characters it
                // restarts as "(deep)/key"; otherwise thousands of levels would build ever longer
                // strings.
                string place = next.Path.Length > 200 ? "(deep)/" + key : $"{next.Path}/{key}";
                if (value is Dictionary<string, object> nested)
                    pending.Push((nested, found, place));
                else
                    SameValue(value, found, place);
            }
        }
    }

    public static void SameValue(object? expected, object? found, string place)
    {
        if (expected is null)
        {
            Assert.True(found is null, $"{place}: {found} instead of null");
            return;
        }
        // The boxed types must match exactly: an int 4 that came back as a long 4 fails here,
        // before the casts below.
        Assert.True(found is not null && expected.GetType() == found.GetType(), $"{place}: {found?.GetType()} instead of {expected.GetType()}");
        switch (expected)
        {
            // DateTime equality looks at the ticks alone, so the kind needs its own check.
            case DateTime time:
                Assert.Equal(time.Kind, ((DateTime)found!).Kind);
                Assert.Equal(time.Ticks, ((DateTime)found!).Ticks);
                break;
            // The bits tell 0.0 from -0.0 and one NaN from another, which Equals treats as the
            // same.
            case double number:
                Assert.Equal(BitConverter.DoubleToInt64Bits(number), BitConverter.DoubleToInt64Bits((double)found!));
                break;
            case float number:
                Assert.Equal(BitConverter.SingleToInt32Bits(number), BitConverter.SingleToInt32Bits((float)found!));
                break;
            default:
                Assert.Equal(expected, found);
                break;
        }
    }
}

/// <summary>A folder of its own under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The initialiser of Path runs before this body, so the name is already set.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// The random part keeps tests that run at the same time apart. The member name Path hides
    /// System.IO.Path in this class, hence the full names.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velvetine-save-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Sorted, because the order in which a file system lists its entries is not guaranteed.
    /// </summary>
    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// An IOException leaves the folder behind rather than failing a test that has finished.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A clock that stands still until told otherwise.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}

internal static class Fixtures
{
    /// <summary>
    /// Fixtures are looked up beside the test binaries, so they have to be present in the build
    /// output.
    /// </summary>
    public static string Path(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", name);

    public static byte[] Bytes(string name) => File.ReadAllBytes(Path(name));
}
