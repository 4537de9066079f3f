/*
 * Encodes a tree of string-keyed dictionaries as a binary object stream. Write makes an instance
 * for one use, and WriteAll emits the header and then drains a queue: a dictionary queues its
 * comparer and pairs, and the pairs queue nested dictionaries and settings. References therefore
 * go out before the records they point to, and the queued item must carry the id already written.
 * Fields remember the ids of layouts, texts and the comparer, so later records refer back instead
 * of repeating them.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Quarnwell.Save;

/// <summary>
/// Writes a save dictionary as the binary serialiser would: the same records, type names and member layout, so
/// that the serialiser itself reads the file back into an equal dictionary.
/// </summary>
/// <remarks>
/// Nested objects are written after their parent, in the order they were met, as the serialiser does; a work queue
/// keeps the walk flat. Object ids are numbered without the serialiser's gaps, which readers do not care about.
/// </remarks>
internal sealed class NrbfSaveWriter
{
    /// <summary>
    /// Record codes: the first byte of a record tells the reader which layout follows. The numbers
    /// belong to the format, so changing one makes files unreadable.
    /// </summary>
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberPrimitiveTyped = 8;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    /// <summary>
    /// Member kinds in a class layout. Primitive and system class kinds need a further entry, a
    /// primitive code or a class name; string and object kinds need none.
    /// </summary>
    private const byte PrimitiveBinaryType = 0;
    private const byte StringBinaryType = 1;
    private const byte ObjectBinaryType = 2;
    private const byte SystemClassBinaryType = 3;

    /// <summary>
    /// Used in class layouts and also in front of primitives stored as object values.
    /// </summary>
    private const byte BooleanPrimitive = 1;
    private const byte BytePrimitive = 2;
    private const byte CharPrimitive = 3;
    private const byte DecimalPrimitive = 5;
    private const byte DoublePrimitive = 6;
    private const byte Int16Primitive = 7;
    private const byte Int32Primitive = 8;
    private const byte Int64Primitive = 9;
    private const byte SBytePrimitive = 10;
    private const byte SinglePrimitive = 11;
    private const byte TimeSpanPrimitive = 12;
    private const byte DateTimePrimitive = 13;
    private const byte UInt16Primitive = 14;
    private const byte UInt32Primitive = 15;
    private const byte UInt64Primitive = 16;
    /// <summary>
    /// The array shape for one dimension starting at 0; it is unrelated to SinglePrimitive, which
    /// marks a float.
    /// </summary>
    private const byte SingleArray = 0;

    /// <summary>
    /// Throws on unpaired surrogates instead of writing replacement characters, so text that could
    /// not be read back unchanged stops the save.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly BinaryWriter writer;
    private readonly Queue<Pending> pending = new();
    /// <summary>
    /// Ids of texts already written, keys and values alike.
    /// </summary>
    private readonly Dictionary<string, int> stringIds = new(StringComparer.Ordinal);
    // Key and parent of each dictionary met, to name a faulty value's place only when there is one.
    private readonly List<(string Key, int Parent)> nodes = [];
    private readonly long maxBytes;
    /// <summary>
    /// Ids start at 1, so 0 in the id fields below means that nothing has been written for them
    /// yet.
    /// </summary>
    private int lastId;
    private int comparerId;
    /// <summary>
    /// Dictionaries need two layouts because one without buckets lacks the pairs member, and a
    /// record that reuses a layout must have exactly its members.
    /// </summary>
    private int dictionaryWithPairsMetadataId;
    private int dictionaryWithoutPairsMetadataId;
    private int pairMetadataId;
    private int settingsMetadataId;
    private int libraryId;

    private NrbfSaveWriter(Stream destination, long maxBytes)
    {
        // The caller keeps ownership of the stream. BinaryWriter puts the byte length before a
        // string in the same variable-length form the format uses.
        writer = new BinaryWriter(destination, StrictUtf8, leaveOpen: true);
        this.maxBytes = maxBytes;
    }

    /// <param name="maxBytes">Writing stops with an exception once the destination holds more.</param>
    /// <exception cref="ArgumentException">The state holds a value the save file cannot hold, or is too large.</exception>
    public static void Write(Dictionary<string, object> state, Stream destination, long maxBytes = long.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(destination);
        new NrbfSaveWriter(destination, maxBytes).WriteAll(state);
    }

    private void WriteAll(Dictionary<string, object> root)
    {
        // Taken before anything is written because the header has to name the root object.
        int rootId = NextId();
        writer.Write(SerializedStreamHeader);
        writer.Write(rootId);
        writer.Write(-1); // header id: unused by readers, always -1 from the serialiser
        writer.Write(1); // major version
        writer.Write(0); // minor version

        // Node -1 marks the root, which has no key of its own; PathOf stops climbing there.
        pending.Enqueue(Pending.ForDictionary(rootId, root, node: -1));
        while (pending.TryDequeue(out var next))
        {
            // A dictionary that holds itself, or parts shared to multiply, would otherwise be written for ever.
            writer.Flush();
            // Needs a destination that supports Length, and counts bytes it held before this save
            // as well.
            if (writer.BaseStream.Length > maxBytes)
                throw new ArgumentException($"The save state needs more than the {maxBytes} bytes a save file may have.");
            switch (next.Kind)
            {
                case PendingKind.Dictionary:
                    WriteDictionary(next);
                    break;
                case PendingKind.Comparer:
                    WriteComparer(next.Id);
                    break;
                case PendingKind.Pairs:
                    WritePairs(next);
                    break;
                case PendingKind.Settings:
                    WriteSettings(next.Id, next.Settings);
                    break;
            }
        }

        // Readers stop at this record, so nothing may follow it; NrbfSaveReader rejects stray
        // bytes.
        writer.Write(MessageEnd);
        writer.Flush();
    }

    private void WriteDictionary(Pending item)
    {
        var dictionary = item.Dictionary!;

        // The serialiser writes the bucket count, and leaves the pairs out while no buckets were ever allocated.
        // EnsureCapacity(0) reports the bucket count without changing anything.
        int hashSize = dictionary.EnsureCapacity(0);
        // A dictionary that was filled and then emptied still has buckets and writes a pair array
        // of length 0; one that never grew writes none. The reader rejects a bucket count that
        // disagrees with the presence of pairs.
        bool hasPairs = hashSize > 0;

        // A ref to the field itself, so that the assignment below stores the id for the matching
        // layout.
        ref int metadataId = ref hasPairs ? ref dictionaryWithPairsMetadataId : ref dictionaryWithoutPairsMetadataId;
        if (metadataId != 0)
        {
            writer.Write(ClassWithId);
            writer.Write(item.Id);
            writer.Write(metadataId);
        }
        else
        {
            // The first dictionary of a layout spells it out, and later ones name this id instead.
            metadataId = item.Id;
            writer.Write(SystemClassWithMembersAndTypes);
            writer.Write(item.Id);
            writer.Write(SaveFileShape.DictionaryTypeName);
            writer.Write(hasPairs ? 4 : 3);
            writer.Write(SaveFileShape.VersionMember);
            writer.Write(SaveFileShape.ComparerMember);
            writer.Write(SaveFileShape.HashSizeMember);
            if (hasPairs)
                writer.Write(SaveFileShape.PairsMember);
            // Member kinds come in the order of the names, then their further entries in that
            // order. With pairs that is 0, 3, 0, 3, followed by Int32, the comparer's name, Int32
            // and the pair array's name.
            writer.Write(PrimitiveBinaryType);
            writer.Write(SystemClassBinaryType);
            writer.Write(PrimitiveBinaryType);
            if (hasPairs)
                writer.Write(SystemClassBinaryType);
            writer.Write(Int32Primitive);
            writer.Write(SaveFileShape.ComparerTypeName);
            writer.Write(Int32Primitive);
            if (hasPairs)
                writer.Write(SaveFileShape.PairArrayTypeName);
        }

        // Readers ignore the version; a dictionary filled by adds carries its count, so write that.
        writer.Write(dictionary.Count);

        // Every dictionary shares the one default comparer, as it does in memory.
        if (comparerId == 0)
        {
            comparerId = NextId();
            pending.Enqueue(Pending.ForComparer(comparerId));
        }
        // The values must follow the member order of the layout: version, comparer, hash size,
        // pairs.
        WriteReference(comparerId);

        writer.Write(hashSize);

        if (hasPairs)
        {
            int pairsId = NextId();
            WriteReference(pairsId);
            // The pairs inherit the dictionary's node, so an error in one of them can still name
            // its path.
            pending.Enqueue(Pending.ForPairs(pairsId, dictionary, item.Node));
        }
    }

    /// <summary>
    /// The comparer has no members, so its layout is a name and a count of 0, with no values after
    /// it. It is queued only while comparerId is 0, hence once per file.
    /// </summary>
    private void WriteComparer(int id)
    {
        writer.Write(SystemClassWithMembersAndTypes);
        writer.Write(id);
        writer.Write(SaveFileShape.ComparerTypeName);
        writer.Write(0);
    }

    /// <summary>
    /// The declared count must equal the number of pair records that follow, so the state must not
    /// change during a save. Pairs go out in enumeration order.
    /// </summary>
    private void WritePairs(Pending item)
    {
        var dictionary = item.Dictionary!;
        writer.Write(BinaryArray);
        writer.Write(item.Id);
        writer.Write(SingleArray);
        writer.Write(1); // rank
        writer.Write(dictionary.Count);
        writer.Write(SystemClassBinaryType);
        writer.Write(SaveFileShape.PairTypeName);

        foreach ((string key, object value) in dictionary)
        {
            // Pairs are structs written in place; the serialiser gives such records negative ids.
            int pairId = -NextId();
            // The first pair carries the layout. In a flat save the root takes id 1, the comparer
            // 2 and the pair array 3, so the first pair is -4, its key text is 5, and later pairs
            // refer to -4.
            if (pairMetadataId != 0)
            {
                writer.Write(ClassWithId);
                writer.Write(pairId);
                writer.Write(pairMetadataId);
            }
            else
            {
                pairMetadataId = pairId;
                writer.Write(SystemClassWithMembersAndTypes);
                writer.Write(pairId);
                writer.Write(SaveFileShape.PairTypeName);
                writer.Write(2);
                writer.Write(SaveFileShape.KeyMember);
                writer.Write(SaveFileShape.ValueMember);
                writer.Write(StringBinaryType);
                writer.Write(ObjectBinaryType);
            }

            // The key is passed twice: as the text to write and as the last part of the path in an
            // error.
            WriteString(key, key, item.Node);
            WriteValue(value, key, item.Node);
        }
    }

    /// <summary>
    /// The member is declared as object, so a primitive carries its type code in front. Text and
    /// null have records of their own, while settings and dictionaries leave a reference here and
    /// are queued. A boxed enum does not match its underlying number type and ends in the default
    /// case.
    /// </summary>
    private void WriteValue(object? value, string key, int node)
    {
        switch (value)
        {
            case null:
                writer.Write(ObjectNull);
                break;
            case string text:
                WriteString(text, key, node);
                break;
            case bool flag:
                WritePrimitive(BooleanPrimitive);
                writer.Write(flag);
                break;
            case int number:
                WritePrimitive(Int32Primitive);
                writer.Write(number);
                break;
            case long number:
                WritePrimitive(Int64Primitive);
                writer.Write(number);
                break;
            case double number:
                WritePrimitive(DoublePrimitive);
                writer.Write(number);
                break;
            case float number:
                WritePrimitive(SinglePrimitive);
                writer.Write(number);
                break;
            case byte number:
                WritePrimitive(BytePrimitive);
                writer.Write(number);
                break;
            case sbyte number:
                WritePrimitive(SBytePrimitive);
                writer.Write(number);
                break;
            case short number:
                WritePrimitive(Int16Primitive);
                writer.Write(number);
                break;
            case ushort number:
                WritePrimitive(UInt16Primitive);
                writer.Write(number);
                break;
            case uint number:
                WritePrimitive(UInt32Primitive);
                writer.Write(number);
                break;
            case ulong number:
                WritePrimitive(UInt64Primitive);
                writer.Write(number);
                break;
            // Half a surrogate pair has no UTF-8 form of its own, so it falls through to the
            // default case and is reported with its path.
            case char letter when !char.IsSurrogate(letter):
                WritePrimitive(CharPrimitive);
                writer.Write(letter);
                break;
            case decimal number:
                // The format keeps decimals as their invariant text.
                WritePrimitive(DecimalPrimitive);
                // Text keeps the scale, so 1.50 stays 1.50; the writer's decimal overload would
                // emit 16 raw bytes instead.
                writer.Write(number.ToString(CultureInfo.InvariantCulture));
                break;
            case TimeSpan span:
                WritePrimitive(TimeSpanPrimitive);
                writer.Write(span.Ticks);
                break;
            case DateTime time:
                // The ticks with the kind in the top two bits, as the runtime keeps them.
                WritePrimitive(DateTimePrimitive);
                // ToBinary would not do here, since it converts local times to UTC ticks.
                writer.Write(Unsafe.As<DateTime, long>(ref time));
                break;
            case GeneralSettingsSaveData settings:
                {
                    int id = NextId();
                    WriteReference(id);
                    pending.Enqueue(Pending.ForSettings(id, settings));
                    break;
                }
            case Dictionary<string, object> nested:
                {
                    // A dictionary met twice is written twice: shared references are not part of the shape.
                    int id = NextId();
                    WriteReference(id);
                    // Added before queueing, so that Count - 1 is the index of this dictionary's
                    // own node.
                    nodes.Add((key, node));
                    pending.Enqueue(Pending.ForDictionary(id, nested, nodes.Count - 1));
                    break;
                }
            default:
                // By now earlier records are in the destination, so a failed save leaves a partial
                // stream there.
                throw new ArgumentException(
                    $"The save state holds a {value.GetType().FullName} at '{PathOf(key, node)}'; only primitives, text, " +
                    $"nulls, {nameof(GeneralSettingsSaveData)} and string-keyed dictionaries can be saved.");
        }
    }

    private void WritePrimitive(byte type)
    {
        writer.Write(MemberPrimitiveTyped);
        writer.Write(type);
    }

    private string PathOf(string key, int node)
    {
        // Climbs from the value towards the root, so the parts are gathered backwards: c, b, a
        // becomes a/b/c. The limit of 8 keeps the innermost keys and bounds the message for deep
        // nesting.
        var parts = new List<string> { key };
        for (; node >= 0 && parts.Count < 8; node = nodes[node].Parent)
            parts.Add(nodes[node].Key);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private void WriteSettings(int id, GeneralSettingsSaveData settings)
    {
        if (settingsMetadataId != 0)
        {
            writer.Write(ClassWithId);
            writer.Write(id);
            writer.Write(settingsMetadataId);
        }
        else
        {
            // The class layout names its library by id, so the library record goes first. The
            // dictionary, pair and comparer records use the system class form, which has no
            // library id.
            libraryId = NextId();
            writer.Write(BinaryLibrary);
            writer.Write(libraryId);
            writer.Write(typeof(GeneralSettingsSaveData).Assembly.FullName!);

            settingsMetadataId = id;
            writer.Write(ClassWithMembersAndTypes);
            writer.Write(id);
            writer.Write(SaveFileShape.SettingsTypeName);
            writer.Write(3);
            writer.Write(SaveFileShape.SoundMember);
            writer.Write(SaveFileShape.VibrationMember);
            writer.Write(SaveFileShape.AdMember);
            writer.Write(PrimitiveBinaryType);
            writer.Write(PrimitiveBinaryType);
            writer.Write(PrimitiveBinaryType);
            writer.Write(BooleanPrimitive);
            writer.Write(BooleanPrimitive);
            writer.Write(BooleanPrimitive);
            writer.Write(libraryId);
        }

        // The layout already gives the types, so the bare values follow without type codes, in the
        // order of the member names.
        writer.Write(settings.soundStatus);
        writer.Write(settings.vibrationStatus);
        writer.Write(settings.adStatus);
    }

    private void WriteString(string text, string key, int node)
    {
        // Repeated text becomes a reference: a key used in three dictionaries is stored once and
        // referred to twice.
        if (stringIds.TryGetValue(text, out int existing))
        {
            WriteReference(existing);
            return;
        }

        int id = NextId();
        writer.Write(BinaryObjectString);
        writer.Write(id);
        try
        {
            writer.Write(text);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException($"The save state has text that is not valid at '{PathOf(key, node)}'.", e);
        }
        stringIds.Add(text, id);
    }

    private void WriteReference(int id)
    {
        writer.Write(MemberReference);
        writer.Write(id);
    }

    private int NextId() => ++lastId;

    private enum PendingKind
    {
        Dictionary,
        Comparer,
        Pairs,
        Settings,
    }

    /// <summary>
    /// One piece of queued work. Which fields mean anything depends on Kind, so build it through
    /// the factories: Dictionary is null for comparers and settings, and Settings is filled only
    /// for settings.
    /// </summary>
    private readonly record struct Pending(
        PendingKind Kind,
        int Id,
        Dictionary<string, object>? Dictionary,
        int Node,
        GeneralSettingsSaveData Settings)
    {
        public static Pending ForDictionary(int id, Dictionary<string, object> dictionary, int node) =>
            new(PendingKind.Dictionary, id, dictionary, node, default);

        public static Pending ForComparer(int id) => new(PendingKind.Comparer, id, null, -1, default);

        public static Pending ForPairs(int id, Dictionary<string, object> dictionary, int node) =>
            new(PendingKind.Pairs, id, dictionary, node, default);

        public static Pending ForSettings(int id, GeneralSettingsSaveData settings) =>
            new(PendingKind.Settings, id, null, -1, settings);
    }
}
