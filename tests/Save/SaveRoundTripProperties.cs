/*
 * Draws random dictionary trees and sends them through SaveFileCodec and the platform's serialiser
 * in both directions. The generators build on each other: Leaf supplies single values, Value nests
 * them, and Trees wraps the result in the outer dictionary that a save needs. Both tests draw 500
 * trees and leave the comparison to SaveAssert.SameState.
 */
using CsCheck;
using Quarnwell.Save;

namespace Velvetine.Tests.Save;

/// <summary>Random save trees of every type a file may hold survive writing and reading, in both serialisers.</summary>
public class SaveRoundTripProperties
{
    private static readonly Gen<object> Leaf = Gen.OneOf<object>(
        Gen.Bool.Select(v => (object)v),
        Gen.Int.Select(v => (object)v),
        Gen.Long.Select(v => (object)v),
        Gen.Double.Select(v => (object)v),
        Gen.Float.Select(v => (object)v),
        Gen.Decimal.Select(v => (object)v),
        Gen.Byte.Select(v => (object)v),
        Gen.SByte.Select(v => (object)v),
        Gen.Short.Select(v => (object)v),
        Gen.UShort.Select(v => (object)v),
        Gen.UInt.Select(v => (object)v),
        Gen.ULong.Select(v => (object)v),
        Gen.Char['\0', '\ud7ff'].Select(v => (object)v),
        Gen.TimeSpan.Select(v => (object)v),
        Gen.Select(Gen.DateTime, Gen.Int[0, 2], (time, kind) => (object)DateTime.SpecifyKind(time, (DateTimeKind)kind)),
        Gen.String.Select(v => (object)v),
        Gen.Bool.Select(_ => (object)null!),
        Gen.Select(Gen.Bool, Gen.Bool, Gen.Bool, (a, b, c) => (object)new GeneralSettingsSaveData(a, b, c)));

    /// <summary>
    /// Strings of at most three characters make empty and repeated keys likelier, and the constant
    /// puts values of arbitrary types under the scene index key.
    /// </summary>
    private static readonly Gen<string> Key = Gen.OneOf(Gen.String, Gen.String[0, 3], Gen.Const(SaveFileCodec.LastSceneBuildIndexKey));

    private static Gen<Dictionary<string, object>> Dictionaries(Gen<object> values) =>
        Gen.Select(Key, values).List[0, 6].Select(pairs =>
        {
            var dictionary = new Dictionary<string, object>();
            // Two drawn pairs may share a key; TryAdd keeps the first one where Add would throw.
            foreach ((string key, object value) in pairs)
                dictionary.TryAdd(key, value);
            return dictionary;
        });

    /// <summary>
    /// Depth 5 forces a leaf, which ends the recursion. Before that, one draw in four opens another
    /// dictionary.
    /// </summary>
    private static readonly Gen<object> Value = Gen.Recursive<object>((depth, self) =>
        depth >= 5 ? Leaf : Gen.Frequency((3, Leaf), (1, Dictionaries(self).Select(d => (object)d))));

    private static readonly Gen<Dictionary<string, object>> Trees = Dictionaries(Value);

    [Fact]
    public void Random_trees_survive_our_writer_then_our_reader_and_the_platform_reader()
    {
        Trees.Sample(state =>
        {
            byte[] bytes = SaveFileCodec.Encode(state);
            var leftOut = new List<string>();

            SaveAssert.SameState(state, SaveFileCodec.Decode(bytes, leftOut));
            Assert.Empty(leftOut);
            SaveAssert.SameState(state, Oracle.Deserialize(bytes));
        }, iter: 500);
    }

    [Fact]
    public void Random_trees_written_by_the_platform_read_back_and_are_written_again_unchanged()
    {
        Trees.Sample(state =>
        {
            var read = SaveFileCodec.Decode(Oracle.Serialize(state));

            SaveAssert.SameState(state, read);
            SaveAssert.SameState(state, SaveFileCodec.Decode(SaveFileCodec.Encode(read)));
        }, iter: 500);
    }
}
