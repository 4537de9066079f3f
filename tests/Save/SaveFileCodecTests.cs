/*
 * Checks SaveFileCodec against the platform's own serialiser, reached through Oracle: a state must
 * survive the codec alone, codec to platform, and platform to codec. Input that does not fit is
 * handled in two ways. Decode throws SaveFileFormatException when the stream as a whole is
 * unacceptable, but drops a single foreign value and names it in the caller's leftOut list. Encode
 * answers a state it cannot write with ArgumentException. Several tests edit the state they get
 * from Club() and rely on the next call returning an unedited one.
 */
using System.Runtime.Serialization;
using Quarnwell.Save;
using static Velvetine.Tests.Save.SaveStatesForTests;

namespace Velvetine.Tests.Save;

public class SaveFileCodecTests
{
    /// <summary>
    /// The theories receive a name and build the state from it with Case, so a test is listed by a
    /// readable name and not by a dictionary.
    /// </summary>
    public static TheoryData<string> Cases => CaseNames();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Encoded_state_decodes_to_an_equal_dictionary(string name)
    {
        var state = Case(name);

        SaveAssert.SameState(state, SaveFileCodec.Decode(SaveFileCodec.Encode(state)));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Platform_serialiser_reads_our_file_into_an_equal_dictionary(string name)
    {
        var state = Case(name);

        // A round trip through the codec alone would miss a mistake that its two halves share; an
        // independent reader does not.
        SaveAssert.SameState(state, Oracle.Deserialize(SaveFileCodec.Encode(state)));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void File_written_by_the_platform_serialiser_decodes_to_an_equal_dictionary(string name)
    {
        var state = Case(name);

        SaveAssert.SameState(state, SaveFileCodec.Decode(Oracle.Serialize(state)));
    }

    [Fact]
    public void Platform_written_fixture_with_the_settings_in_another_library_decodes()
    {
        // The fixture is fixed bytes, so it has to hold the same state as Club(); changing Club()
        // means writing the fixture again.
        var decoded = SaveFileCodec.Decode(Fixtures.Bytes("platform-written.Xsave"));

        SaveAssert.SameState(Club(), decoded);
    }

    [Theory]
    [InlineData("Assembly-Main")]
    [InlineData("Some.Other.Library, Version=9.9.9.9, Culture=neutral, PublicKeyToken=0123456789abcdef")]
    public void Settings_record_is_matched_by_its_type_name_alone(string library)
    {
        // The binder writes the settings record under the given library with its type name
        // unchanged, so the library is all that differs from an ordinary file.
        byte[] payload = Oracle.Serialize(Club(), new RenamingBinder(library, nameof(GeneralSettingsSaveData)));

        SaveAssert.SameState(Club(), SaveFileCodec.Decode(payload));
    }

    /// <summary>
    /// All three names contain the real one, with a prefix, a suffix or array brackets added, so
    /// matching on a part of the name would wrongly accept them.
    /// </summary>
    [Theory]
    [InlineData("Other.GeneralSettingsSaveData")]
    [InlineData("GeneralSettingsSaveDataV2")]
    [InlineData("GeneralSettingsSaveData[]")]
    public void Settings_record_under_another_type_name_is_left_out_and_the_rest_loads(string typeName)
    {
        byte[] payload = Oracle.Serialize(Club(), new RenamingBinder("Assembly-Main", typeName));
        var leftOut = new List<string>();

        var decoded = SaveFileCodec.Decode(payload, leftOut);

        // The record alone is taken out. Its entity stays in the expected state, so the decoder
        // may not drop the entity along with it.
        var expected = Club();
        ((Dictionary<string, object>)expected["d41f6c02-settings"]).Remove(Settings);
        SaveAssert.SameState(expected, decoded);
        // The left-out entry is named as entity/component, and Single demands one report for one
        // lost value.
        Assert.Contains($"'d41f6c02-settings/{Settings}'", Assert.Single(leftOut));
    }

    /// <summary>
    /// The last case is half of a surrogate pair, which stands for no character by itself; an
    /// ordinary letter is accepted, as OtherBuildsValues shows.
    /// </summary>
    public static TheoryData<string, object> UnsupportedValues => new()
    {
        { "list", new List<int> { 1 } },
        { "typed dictionary", new Dictionary<string, int> { ["a"] = 1 } },
        { "object", new object() },
        { "lone surrogate letter", '\ud800' },
    };

    [Theory]
    [MemberData(nameof(UnsupportedValues))]
    public void Encoding_refuses_a_component_state_outside_the_shape(string what, object value)
    {
        var state = new Dictionary<string, object> { ["entity"] = new Dictionary<string, object> { ["Component"] = value } };

        var error = Assert.Throws<ArgumentException>(() => SaveFileCodec.Encode(state));
        // The message must give the path to the bad value, so that the component which produced it
        // can be found.
        Assert.Contains("entity/Component", error.Message);
        _ = what;
    }

    [Fact]
    public void Encoding_refuses_keys_and_text_that_are_not_valid_text()
    {
        // The first state has half a surrogate pair in a text value, the second in a key. The
        // second's value is a plain int, so the key alone can cause the refusal.
        Assert.Throws<ArgumentException>(() => SaveFileCodec.Encode(new() { ["entity"] = new Dictionary<string, object> { ["Component"] = "half \udc00 surrogate" } }));
        Assert.Throws<ArgumentException>(() => SaveFileCodec.Encode(new() { ["half \ud800 surrogate"] = 1 }));
    }

    [Fact]
    public void Encoding_refuses_a_dictionary_that_contains_itself()
    {
        var state = new Dictionary<string, object>();
        // Following this reference without noticing the cycle would never end.
        state["self"] = state;

        Assert.Throws<ArgumentException>(() => SaveFileCodec.Encode(state));
    }

    [Fact]
    public void Encoding_refuses_more_entries_than_a_file_may_hold()
    {
        var state = new Dictionary<string, object>();
        // Counting from 0 with <= makes one entry more than the limit, the smallest number that
        // must be refused.
        for (int i = 0; i <= SaveFileCodec.MaxEntriesPerDictionary; i++)
            state[$"e{i}"] = i;

        Assert.Throws<ArgumentException>(() => SaveFileCodec.Encode(state));
    }

    [Fact]
    public void A_dictionary_shared_between_two_entities_is_written_twice_and_read_back()
    {
        var shared = new Dictionary<string, object> { [Buyer] = true };
        var state = new Dictionary<string, object> { ["a"] = shared, ["b"] = shared };

        var decoded = SaveFileCodec.Decode(SaveFileCodec.Encode(state));

        SaveAssert.SameState(state, decoded);
        // The encoder writes the shared dictionary out in full at both places, so reading gives
        // two separate instances. The platform writes a reference instead, which Decode refuses in
        // a test below.
        Assert.NotSame(decoded["a"], decoded["b"]);
    }

    /// <summary>
    /// Here the root of the stream is wrong, which leaves nothing to load, so the whole file is
    /// refused. ForeignValues puts similar values inside a good state, where they are just left
    /// out.
    /// </summary>
    public static TheoryData<string, object> ForeignShapes => new()
    {
        { "a string", "Xsave" },
        { "an int", 42 },
        { "a list", new List<string> { "a", "b" } },
        { "an array of objects", new object[] { 1, true } },
        { "a dictionary of strings", new Dictionary<string, string> { ["a"] = "b" } },
        { "a dictionary keyed by int", new Dictionary<int, object> { [1] = true } },
    };

    [Theory]
    [MemberData(nameof(ForeignShapes))]
    public void Valid_stream_of_another_shape_is_refused(string what, object graph)
    {
        byte[] payload = Oracle.Serialize(graph);

        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(payload));
        _ = what;
    }

    /// <summary>Entries another build of the game may have written: each is kept exactly as it was.</summary>
    public static IEnumerable<(string Name, object? Value)> OtherBuildsValues()
    {
        yield return ("text", "1250");
        yield return ("empty text", "");
        yield return ("null", null);
        yield return ("long", long.MinValue);
        // Negative zero equals zero under ==; the sign bit is the difference.
        yield return ("double", -0.0);
        yield return ("not a number", double.NaN);
        yield return ("single", float.Epsilon);
        yield return ("decimal", 79228162514264337593543950335m);
        yield return ("small decimal", -0.000000000000000000000000001m);
        yield return ("byte", (byte)255);
        yield return ("signed byte", (sbyte)-128);
        yield return ("short", short.MinValue);
        yield return ("unsigned short", ushort.MaxValue);
        yield return ("unsigned int", uint.MaxValue);
        yield return ("unsigned long", ulong.MaxValue);
        yield return ("letter", 'ğ');
        yield return ("time span", TimeSpan.FromTicks(-1));
        // Seven ticks are 700 nanoseconds, a part that storing whole milliseconds would lose. The
        // three dates also cover the three kinds, which DateTime equality ignores.
        yield return ("UTC date", new DateTime(2026, 12, 24, 23, 59, 59, DateTimeKind.Utc).AddTicks(7));
        yield return ("local date", new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Local));
        yield return ("unspecified date", DateTime.MaxValue);
        yield return ("third-level dictionary", new Dictionary<string, object> { ["deeper"] = new Dictionary<string, object> { ["x"] = 1 } });
        // The comparer belongs to the value: in this dictionary a lookup of "a" finds "A", and a
        // reader that rebuilt it with the default comparer would change that.
        yield return ("case-blind dictionary", new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase) { ["A"] = true, ["b"] = 2 });
        yield return ("ordinal dictionary", new Dictionary<string, object>(StringComparer.Ordinal) { ["A"] = true });
        yield return ("invariant-culture dictionary", new Dictionary<string, object>(StringComparer.InvariantCultureIgnoreCase) { ["A"] = "a" });
        var wide = new Dictionary<string, object>();
        // Runs from k0 to k10000, so 10,001 keys; MaxEntriesPerDictionary has to be at least that
        // for this case to load.
        for (int i = 0; i <= 10_000; i++)
            wide[$"k{i}"] = i;
        yield return ("10,001 keys", wide);
    }

    public static TheoryData<string> OtherBuildsValueNames() => [.. OtherBuildsValues().Select(v => v.Name)];

    private static Dictionary<string, object> WithOtherBuildsValue(string name)
    {
        // Each call runs the iterator again and so builds a new dictionary for the dictionary
        // cases. Putting one instance in both places would make the platform write a reference,
        // and Decode refuses shared dictionaries. Single also requires the names to be unique.
        object? Value() => OtherBuildsValues().Single(v => v.Name == name).Value;
        // Under an entity the game does not know, and as a component state of one it does.
        return new Dictionary<string, object>
        {
            ["entity of another build"] = new Dictionary<string, object> { ["Their.Component"] = Value()! },
            ["5e0f8a13-wallet"] = new Dictionary<string, object> { [Money] = Value()!, ["Their.Component"] = 3 },
            [SaveFileCodec.LastSceneBuildIndexKey] = 0,
        };
    }

    [Theory]
    [MemberData(nameof(OtherBuildsValueNames))]
    public void Values_of_other_builds_load_and_are_written_back_unchanged(string name)
    {
        var state = WithOtherBuildsValue(name);
        var leftOut = new List<string>();

        // The state goes from the platform through Decode and then Encode, and is compared after
        // both steps, so a failure tells whether reading or writing changed the value.
        var fromPlatform = SaveFileCodec.Decode(Oracle.Serialize(state), leftOut);
        byte[] ours = SaveFileCodec.Encode(fromPlatform);

        Assert.Empty(leftOut);
        SaveAssert.SameState(state, fromPlatform);
        SaveAssert.SameState(state, SaveFileCodec.Decode(ours));
        SaveAssert.SameState(state, Oracle.Deserialize(ours));
    }

    public static TheoryData<string, object> ForeignValues => new()
    {
        { "a foreign record", new ForeignRecord { command = "rm" } },
        { "an array", new[] { 1, 2 } },
        { "a list", new List<string> { "a" } },
        { "a dictionary of strings", new Dictionary<string, string> { ["a"] = "b" } },
    };

    [Theory]
    [MemberData(nameof(ForeignValues))]
    public void Values_no_save_can_hold_are_left_out_by_name_and_the_rest_loads(string what, object value)
    {
        // The foreign value is added to a wallet that Club() already has, and the decoded state
        // must equal a fresh Club(), so its neighbours have to survive.
        var state = Club();
        ((Dictionary<string, object>)state["5e0f8a13-wallet"])["Their.Component"] = value;
        var leftOut = new List<string>();

        var decoded = SaveFileCodec.Decode(Oracle.Serialize(state), leftOut);

        SaveAssert.SameState(Club(), decoded);
        Assert.Contains("'5e0f8a13-wallet/Their.Component'", Assert.Single(leftOut));
        _ = what;
    }

    [Fact]
    public void Dictionary_shared_by_two_entities_in_a_platform_file_is_refused()
    {
        // The serialiser writes a shared instance once and refers to it twice: a way to multiply a small file.
        var shared = new Dictionary<string, object> { [Buyer] = true };

        byte[] payload = Oracle.Serialize(new Dictionary<string, object> { ["a"] = shared, ["b"] = shared });

        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(payload));
    }

    [Fact]
    public void Deeply_nested_dictionaries_are_walked_without_recursion()
    {
        var root = new Dictionary<string, object>();
        var current = root;
        // As deep as the platform's own serialiser fits into a file of the largest size.
        for (int i = 0; i < 3_000; i++)
        {
            // Every round hangs a new dictionary under "d" and steps into it, giving 3,000 levels
            // below the root. Recursion would spend stack on each level, and a stack overflow
            // cannot be caught: it would end the whole test process.
            var next = new Dictionary<string, object>();
            current["d"] = next;
            current = next;
        }

        // The value at the very bottom shows that the chain was followed to its end.
        current["leaf"] = 1;

        byte[] payload = Oracle.Serialize(root);
        var decoded = SaveFileCodec.Decode(payload);

        SaveAssert.SameState(root, decoded);
        SaveAssert.SameState(root, SaveFileCodec.Decode(SaveFileCodec.Encode(decoded)));
    }

    [Fact]
    public void Truncated_fixture_is_refused()
    {
        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(Fixtures.Bytes("truncated.Xsave")));
    }

    [Fact]
    public void Every_cut_of_a_valid_file_is_refused()
    {
        byte[] whole = SaveFileCodec.Encode(Club());

        // Covers every length from the empty file to one byte short; the whole file is valid and
        // stays out of the loop.
        for (int length = 0; length < whole.Length; length++)
        {
            byte[] cut = whole[..length];
            Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(cut));
        }
    }

    [Fact]
    public void Bytes_after_the_end_of_the_stream_are_refused()
    {
        // One zero byte follows a complete stream, so the decoder must also check that nothing
        // remains after the end.
        byte[] payload = [.. SaveFileCodec.Encode(Club()), 0];

        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(payload));
    }

    [Fact]
    public void Random_bytes_are_refused()
    {
        // The fixed seed repeats the same payloads, so a failure can be reproduced.
        var random = new Random(20261223);
        byte[] header = SaveFileCodec.Encode([])[..17];
        for (int i = 0; i < 500; i++)
        {
            // Lengths run from 0 to 2,047; those shorter than the header stay purely random even
            // on an even round.
            byte[] payload = new byte[random.Next(0, 2048)];
            random.NextBytes(payload);
            // Half of them start like a real stream, so the decoder gets past the header.
            if (i % 2 == 0 && payload.Length >= header.Length)
                header.CopyTo(payload, 0);

            Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(payload));
        }
    }

    [Fact]
    public void Damaged_bytes_either_decode_to_the_shape_or_fail_as_a_format_fault()
    {
        // Whatever the decoder or its accessors throw on damage must come out as the one exception type.
        var random = new Random(7);
        byte[][] originals = [SaveFileCodec.Encode(Club()), Fixtures.Bytes("platform-written.Xsave")];
        int refused = 0;
        for (int i = 0; i < 4_000; i++)
        {
            // The flips write in place, so without a copy the damage would pile up in the original
            // from round to round.
            byte[] payload = (byte[])originals[i % 2].Clone();
            // Gives one to four changes. A random byte can equal the one it replaces, so a payload
            // may come out undamaged, and decoding it is then a correct result.
            int flips = random.Next(1, 5);
            for (int f = 0; f < flips; f++)
                payload[random.Next(payload.Length)] = (byte)random.Next(256);

            try
            {
                var decoded = SaveFileCodec.Decode(payload);
                // Looks at the values of the outermost dictionary. An exception of another type is
                // not caught below and fails the test.
                Assert.All(decoded.Values, v => Assert.True(v is bool or int or GeneralSettingsSaveData or Dictionary<string, object>));
            }
            catch (SaveFileFormatException)
            {
                refused++;
            }
        }
        // Guards the test itself: if over a quarter of the 4,000 payloads were not refused, the
        // damage would hardly be reaching the decoder's checks.
        Assert.True(refused > 1_000, $"only {refused} damaged files were refused");
    }

    [Fact]
    public void Oversized_file_is_refused_before_decoding()
    {
        byte[] header = SaveFileCodec.Encode([]);
        // One byte over the limit, beginning with a real encoded state and filled up with zeros.
        byte[] payload = new byte[SaveFileCodec.MaxFileBytes + 1];
        header.CopyTo(payload, 0);

        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(payload));
        // The same bytes again through the stream overload, from a stream that reports it cannot
        // seek.
        using var stream = new NonSeekableStream(payload);
        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(stream));
    }

    [Fact]
    public void Hostile_fixture_declaring_two_thousand_million_pairs_is_refused_without_allocating_them()
    {
        byte[] payload = Fixtures.Bytes("hostile-huge-array.Xsave");

        // The counter belongs to this thread, so tests running in parallel do not disturb it, and
        // the fixture is loaded before it is read.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(payload));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The wording ties the refusal to the declared count and not to some other fault in the
        // file.
        Assert.Contains("declares", error.Message);
        // The shift is done before the comparison: 16 << 20 is 16,777,216 bytes. Space for two
        // thousand million pairs would go far beyond that even at one byte each.
        Assert.True(allocated < 16 << 20, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Hostile_fixture_whose_dictionary_contains_itself_is_refused()
    {
        var error = Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(Fixtures.Bytes("hostile-self-reference.Xsave")));

        Assert.Contains("contains itself", error.Message);
    }

    [Fact]
    public void More_entries_than_a_file_may_hold_are_refused_on_reading()
    {
        var state = new Dictionary<string, object>();
        for (int i = 0; i <= SaveFileCodec.MaxEntriesPerDictionary; i++)
            state[$"e{i}"] = true;

        // The platform has to write this file, because Encode refuses the same state.
        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(Oracle.Serialize(state)));
    }

    /// <summary>
    /// The platform serialiser refuses a type without this attribute, and the file for the
    /// foreign-record case could then not be made.
    /// </summary>
    [Serializable]
    public sealed class ForeignRecord
    {
        public string command = "";
    }

    private sealed class NonSeekableStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }
}
