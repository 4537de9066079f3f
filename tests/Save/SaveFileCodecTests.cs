using System.Runtime.Serialization;
using Quarnwell.Save;
using static Velvetine.Tests.Save.SaveStatesForTests;

namespace Velvetine.Tests.Save;

public class SaveFileCodecTests
{
    public static TheoryData<string> Cases => CaseNames();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Encoded_state_decodes_to_an_equal_dictionary(string name)
    {
        Dictionary<string, object> state = Case(name);

        SaveAssert.SameState(state, SaveFileCodec.Decode(SaveFileCodec.Encode(state)));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Platform_serialiser_reads_our_file_into_an_equal_dictionary(string name)
    {
        Dictionary<string, object> state = Case(name);

        SaveAssert.SameState(state, Oracle.Deserialize(SaveFileCodec.Encode(state)));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void File_written_by_the_platform_serialiser_decodes_to_an_equal_dictionary(string name)
    {
        Dictionary<string, object> state = Case(name);

        SaveAssert.SameState(state, SaveFileCodec.Decode(Oracle.Serialize(state)));
    }

    [Fact]
    public void Platform_written_fixture_with_the_settings_in_another_library_decodes()
    {
        Dictionary<string, object> decoded = SaveFileCodec.Decode(Fixtures.Bytes("platform-written.Xsave"));

        SaveAssert.SameState(Club(), decoded);
    }

    [Theory]
    [InlineData("Assembly-Main")]
    [InlineData("Some.Other.Library, Version=9.9.9.9, Culture=neutral, PublicKeyToken=0123456789abcdef")]
    public void Settings_record_is_matched_by_its_type_name_alone(string library)
    {
        byte[] payload = Oracle.Serialize(Club(), new RenamingBinder(library, nameof(GeneralSettingsSaveData)));

        SaveAssert.SameState(Club(), SaveFileCodec.Decode(payload));
    }

    [Theory]
    [InlineData("Other.GeneralSettingsSaveData")]
    [InlineData("GeneralSettingsSaveDataV2")]
    [InlineData("GeneralSettingsSaveData[]")]
    public void Settings_record_under_another_type_name_is_refused(string typeName)
    {
        byte[] payload = Oracle.Serialize(Club(), new RenamingBinder("Assembly-Main", typeName));

        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(payload));
    }

    public static TheoryData<string, object> UnsupportedValues => new()
    {
        { "text", "hello" },
        { "long", 5L },
        { "double", 1.5 },
        { "list", new List<int> { 1 } },
        { "typed dictionary", new Dictionary<string, int> { ["a"] = 1 } },
        { "dictionary three levels deep", new Dictionary<string, object> { ["deeper"] = new Dictionary<string, object>() } },
    };

    [Theory]
    [MemberData(nameof(UnsupportedValues))]
    public void Encoding_refuses_a_component_state_outside_the_shape(string what, object value)
    {
        var state = new Dictionary<string, object> { ["entity"] = new Dictionary<string, object> { ["Component"] = value } };

        var error = Assert.Throws<ArgumentException>(() => SaveFileCodec.Encode(state));
        Assert.Contains("entity/Component", error.Message);
        _ = what;
    }

    [Fact]
    public void Encoding_refuses_a_missing_state_and_a_key_that_is_not_text()
    {
        Assert.Throws<ArgumentException>(() => SaveFileCodec.Encode(new() { ["entity"] = new Dictionary<string, object> { ["Component"] = null! } }));
        Assert.Throws<ArgumentException>(() => SaveFileCodec.Encode(new() { ["half \ud800 surrogate"] = 1 }));
    }

    [Fact]
    public void Encoding_refuses_a_dictionary_that_contains_itself()
    {
        var state = new Dictionary<string, object>();
        state["self"] = state;

        Assert.Throws<ArgumentException>(() => SaveFileCodec.Encode(state));
    }

    [Fact]
    public void Encoding_refuses_more_entries_than_a_file_may_hold()
    {
        var state = new Dictionary<string, object>();
        for (int i = 0; i <= SaveFileCodec.MaxEntriesPerDictionary; i++)
            state[$"e{i}"] = i;

        Assert.Throws<ArgumentException>(() => SaveFileCodec.Encode(state));
    }

    [Fact]
    public void A_dictionary_shared_between_two_entities_is_written_twice_and_read_back()
    {
        var shared = new Dictionary<string, object> { [Buyer] = true };
        var state = new Dictionary<string, object> { ["a"] = shared, ["b"] = shared };

        Dictionary<string, object> decoded = SaveFileCodec.Decode(SaveFileCodec.Encode(state));

        SaveAssert.SameState(state, decoded);
        Assert.NotSame(decoded["a"], decoded["b"]);
    }

    public static TheoryData<string, object> ForeignShapes => new()
    {
        { "a string", "Xsave" },
        { "an int", 42 },
        { "a list", new List<string> { "a", "b" } },
        { "an array of objects", new object[] { 1, true } },
        { "a dictionary of strings", new Dictionary<string, string> { ["a"] = "b" } },
        { "a dictionary keyed by int", new Dictionary<int, object> { [1] = true } },
        { "a case-blind dictionary", new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase) { ["a"] = true } },
        { "a text state", new Dictionary<string, object> { ["e"] = new Dictionary<string, object> { [Money] = "1250" } } },
        { "a long state", new Dictionary<string, object> { ["e"] = new Dictionary<string, object> { [Money] = 1250L } } },
        { "a missing state", new Dictionary<string, object> { ["e"] = new Dictionary<string, object> { [Money] = null! } } },
        { "a foreign record", new Dictionary<string, object> { ["e"] = new Dictionary<string, object> { ["Evil"] = new ForeignRecord { command = "rm" } } } },
        { "an array state", new Dictionary<string, object> { ["e"] = new Dictionary<string, object> { ["Stack"] = new[] { 1, 2 } } } },
        { "a dictionary three levels deep", new Dictionary<string, object> { ["e"] = new Dictionary<string, object> { ["c"] = new Dictionary<string, object>() } } },
    };

    [Theory]
    [MemberData(nameof(ForeignShapes))]
    public void Valid_stream_of_another_shape_is_refused(string what, object graph)
    {
        byte[] payload = Oracle.Serialize(graph);

        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(payload));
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
    public void Deeply_nested_dictionaries_are_refused_without_walking_them()
    {
        var root = new Dictionary<string, object>();
        Dictionary<string, object> current = root;
        for (int i = 0; i < 5_000; i++)
        {
            var next = new Dictionary<string, object>();
            current["d"] = next;
            current = next;
        }

        byte[] payload = Oracle.Serialize(root);

        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(payload));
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

        for (int length = 0; length < whole.Length; length++)
        {
            byte[] cut = whole[..length];
            Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(cut));
        }
    }

    [Fact]
    public void Bytes_after_the_end_of_the_stream_are_refused()
    {
        byte[] payload = [.. SaveFileCodec.Encode(Club()), 0];

        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(payload));
    }

    [Fact]
    public void Random_bytes_are_refused()
    {
        var random = new Random(20261223);
        byte[] header = SaveFileCodec.Encode([])[..17];
        for (int i = 0; i < 500; i++)
        {
            var payload = new byte[random.Next(0, 2048)];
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
            byte[] payload = (byte[])originals[i % 2].Clone();
            int flips = random.Next(1, 5);
            for (int f = 0; f < flips; f++)
                payload[random.Next(payload.Length)] = (byte)random.Next(256);

            try
            {
                Dictionary<string, object> decoded = SaveFileCodec.Decode(payload);
                Assert.All(decoded.Values, v => Assert.True(v is bool or int or GeneralSettingsSaveData or Dictionary<string, object>));
            }
            catch (SaveFileFormatException)
            {
                refused++;
            }
        }
        Assert.True(refused > 1_000, $"only {refused} damaged files were refused");
    }

    [Fact]
    public void Oversized_file_is_refused_before_decoding()
    {
        byte[] header = SaveFileCodec.Encode([]);
        var payload = new byte[SaveFileCodec.MaxFileBytes + 1];
        header.CopyTo(payload, 0);

        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(payload));
        using var stream = new NonSeekableStream(payload);
        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(stream));
    }

    [Fact]
    public void Hostile_fixture_declaring_two_thousand_million_pairs_is_refused_without_allocating_them()
    {
        byte[] payload = Fixtures.Bytes("hostile-huge-array.Xsave");

        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(payload));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("declares", error.Message);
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

        Assert.Throws<SaveFileFormatException>(() => SaveFileCodec.Decode(Oracle.Serialize(state)));
    }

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
