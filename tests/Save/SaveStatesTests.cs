/*
 * Checks the typed lookup that takes one value out of a decoded save, and the parsing of a save
 * period from text. TryGetState answers false both for a missing key and for a value of the wrong
 * type, but only the wrong type sends a line to the log callback. The tests pass a list's Add as
 * that callback and count the lines.
 */
using Quarnwell.Save;
using static Velvetine.Tests.Save.SaveStatesForTests;

namespace Velvetine.Tests.Save;

public class SaveStatesTests
{
    [Fact]
    public void State_of_an_unexpected_type_skips_that_component_with_one_line_and_the_rest_loads()
    {
        // A valid file in which the wallet's state is a bool: the wallet keeps its designed money.
        var written = new Dictionary<string, object>
        {
            ["wallet"] = new Dictionary<string, object> { [Money] = true, [Buyer] = true },
            ["settings"] = new Dictionary<string, object> { [Settings] = new GeneralSettingsSaveData(false, true, false) },
        };
        // Goes through the platform's writer and a real decode, so the bool is boxed just as it
        // would be from a file.
        var file = SaveFileCodec.Decode(Oracle.Serialize(written));
        var log = new List<string>();

        Assert.True(SaveStates.TryGetState(file, "wallet", log.Add, out Dictionary<string, object>? wallet));
        // The entity holds true under Money, so asking for an int fails. The line must name the
        // key, the type found and the type wanted.
        bool money = SaveStates.TryGetState(wallet!, Money, log.Add, out int _);
        bool buyer = SaveStates.TryGetState(wallet!, Buyer, log.Add, out bool open);
        Assert.True(SaveStates.TryGetState(file, "settings", log.Add, out Dictionary<string, object>? settingsEntity));
        bool settings = SaveStates.TryGetState(settingsEntity!, Settings, log.Add, out GeneralSettingsSaveData flags);

        Assert.False(money);
        Assert.True(buyer && open);
        Assert.True(settings);
        Assert.Equal(new GeneralSettingsSaveData(false, true, false), flags);
        string line = Assert.Single(log);
        Assert.Contains(Money, line);
        Assert.Contains("Boolean", line);
        Assert.Contains("Int32", line);
    }

    [Fact]
    public void Missing_state_is_skipped_without_a_message()
    {
        var log = new List<string>();

        Assert.False(SaveStates.TryGetState(new Dictionary<string, object>(), SaveStatesForTests.Tutorial, log.Add, out bool _));

        Assert.Empty(log);
    }

    [Fact]
    public void Entity_entry_that_is_not_a_dictionary_is_skipped_with_one_line()
    {
        var log = new List<string>();
        // The scene index is an int at the outer level, where entities are dictionaries, so asking
        // for it as an entity hits the type mismatch.
        var file = new Dictionary<string, object> { [SaveFileCodec.LastSceneBuildIndexKey] = 0 };

        Assert.False(SaveStates.TryGetState(file, SaveFileCodec.LastSceneBuildIndexKey, log.Add, out Dictionary<string, object>? _));

        Assert.Contains("Dictionary<String, Object>", Assert.Single(log));
    }
}

public class SaveCadenceTests
{
    [Theory]
    [InlineData("0.25", 0.25)]
    [InlineData("60", 60.0)]
    [InlineData("1e-3", 0.001)]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("0", null)]
    [InlineData("-5", null)]
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    [InlineData("0,25", null)]
    [InlineData("often", null)]
    public void Only_a_positive_finite_period_in_invariant_notation_is_taken(string? text, double? expected)
    {
        // A null expectation means that the text is refused. "0,25" is such a case: the comma is
        // no decimal sign in invariant notation, and reading it as a thousands separator would
        // give 25.
        Assert.Equal(expected, Quarnwell.Save.SaveCadence.Parse(text));
    }
}
