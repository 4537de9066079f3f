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

    private const byte PrimitiveBinaryType = 0;
    private const byte StringBinaryType = 1;
    private const byte ObjectBinaryType = 2;
    private const byte SystemClassBinaryType = 3;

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
    private const byte SingleArray = 0;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly BinaryWriter _out;
    private readonly Queue<Pending> _pending = new();
    private readonly Dictionary<string, int> _stringIds = new(StringComparer.Ordinal);
    // Key and parent of each dictionary met, to name a faulty value's place only when there is one.
    private readonly List<(string Key, int Parent)> _nodes = [];
    private readonly long _maxBytes;
    private int _lastId;
    private int _comparerId;
    private int _dictionaryWithPairsMetadataId;
    private int _dictionaryWithoutPairsMetadataId;
    private int _pairMetadataId;
    private int _settingsMetadataId;
    private int _libraryId;

    private NrbfSaveWriter(Stream destination, long maxBytes)
    {
        _out = new BinaryWriter(destination, StrictUtf8, leaveOpen: true);
        _maxBytes = maxBytes;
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
        int rootId = NextId();
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id: unused by readers, always -1 from the serialiser
        _out.Write(1); // major version
        _out.Write(0); // minor version

        _pending.Enqueue(Pending.ForDictionary(rootId, root, node: -1));
        while (_pending.TryDequeue(out Pending next))
        {
            // A dictionary that holds itself, or parts shared to multiply, would otherwise be written for ever.
            _out.Flush();
            if (_out.BaseStream.Length > _maxBytes)
                throw new ArgumentException($"The save state needs more than the {_maxBytes} bytes a save file may have.");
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

        _out.Write(MessageEnd);
        _out.Flush();
    }

    private void WriteDictionary(Pending item)
    {
        Dictionary<string, object> dictionary = item.Dictionary!;

        // The serialiser writes the bucket count, and leaves the pairs out while no buckets were ever allocated.
        // EnsureCapacity(0) reports the bucket count without changing anything.
        int hashSize = dictionary.EnsureCapacity(0);
        bool hasPairs = hashSize > 0;

        ref int metadataId = ref hasPairs ? ref _dictionaryWithPairsMetadataId : ref _dictionaryWithoutPairsMetadataId;
        if (metadataId != 0)
        {
            _out.Write(ClassWithId);
            _out.Write(item.Id);
            _out.Write(metadataId);
        }
        else
        {
            metadataId = item.Id;
            _out.Write(SystemClassWithMembersAndTypes);
            _out.Write(item.Id);
            _out.Write(SaveFileShape.DictionaryTypeName);
            _out.Write(hasPairs ? 4 : 3);
            _out.Write(SaveFileShape.VersionMember);
            _out.Write(SaveFileShape.ComparerMember);
            _out.Write(SaveFileShape.HashSizeMember);
            if (hasPairs)
                _out.Write(SaveFileShape.PairsMember);
            _out.Write(PrimitiveBinaryType);
            _out.Write(SystemClassBinaryType);
            _out.Write(PrimitiveBinaryType);
            if (hasPairs)
                _out.Write(SystemClassBinaryType);
            _out.Write(Int32Primitive);
            _out.Write(SaveFileShape.ComparerTypeName);
            _out.Write(Int32Primitive);
            if (hasPairs)
                _out.Write(SaveFileShape.PairArrayTypeName);
        }

        // Readers ignore the version; a dictionary filled by adds carries its count, so write that.
        _out.Write(dictionary.Count);

        // Every dictionary shares the one default comparer, as it does in memory.
        if (_comparerId == 0)
        {
            _comparerId = NextId();
            _pending.Enqueue(Pending.ForComparer(_comparerId));
        }
        WriteReference(_comparerId);

        _out.Write(hashSize);

        if (hasPairs)
        {
            int pairsId = NextId();
            WriteReference(pairsId);
            _pending.Enqueue(Pending.ForPairs(pairsId, dictionary, item.Node));
        }
    }

    private void WriteComparer(int id)
    {
        _out.Write(SystemClassWithMembersAndTypes);
        _out.Write(id);
        _out.Write(SaveFileShape.ComparerTypeName);
        _out.Write(0);
    }

    private void WritePairs(Pending item)
    {
        Dictionary<string, object> dictionary = item.Dictionary!;
        _out.Write(BinaryArray);
        _out.Write(item.Id);
        _out.Write(SingleArray);
        _out.Write(1); // rank
        _out.Write(dictionary.Count);
        _out.Write(SystemClassBinaryType);
        _out.Write(SaveFileShape.PairTypeName);

        foreach ((string key, object value) in dictionary)
        {
            // Pairs are structs written in place; the serialiser gives such records negative ids.
            int pairId = -NextId();
            if (_pairMetadataId != 0)
            {
                _out.Write(ClassWithId);
                _out.Write(pairId);
                _out.Write(_pairMetadataId);
            }
            else
            {
                _pairMetadataId = pairId;
                _out.Write(SystemClassWithMembersAndTypes);
                _out.Write(pairId);
                _out.Write(SaveFileShape.PairTypeName);
                _out.Write(2);
                _out.Write(SaveFileShape.KeyMember);
                _out.Write(SaveFileShape.ValueMember);
                _out.Write(StringBinaryType);
                _out.Write(ObjectBinaryType);
            }

            WriteString(key, key, item.Node);
            WriteValue(value, key, item.Node);
        }
    }

    private void WriteValue(object? value, string key, int node)
    {
        switch (value)
        {
            case null:
                _out.Write(ObjectNull);
                break;
            case string text:
                WriteString(text, key, node);
                break;
            case bool flag:
                WritePrimitive(BooleanPrimitive);
                _out.Write(flag);
                break;
            case int number:
                WritePrimitive(Int32Primitive);
                _out.Write(number);
                break;
            case long number:
                WritePrimitive(Int64Primitive);
                _out.Write(number);
                break;
            case double number:
                WritePrimitive(DoublePrimitive);
                _out.Write(number);
                break;
            case float number:
                WritePrimitive(SinglePrimitive);
                _out.Write(number);
                break;
            case byte number:
                WritePrimitive(BytePrimitive);
                _out.Write(number);
                break;
            case sbyte number:
                WritePrimitive(SBytePrimitive);
                _out.Write(number);
                break;
            case short number:
                WritePrimitive(Int16Primitive);
                _out.Write(number);
                break;
            case ushort number:
                WritePrimitive(UInt16Primitive);
                _out.Write(number);
                break;
            case uint number:
                WritePrimitive(UInt32Primitive);
                _out.Write(number);
                break;
            case ulong number:
                WritePrimitive(UInt64Primitive);
                _out.Write(number);
                break;
            case char letter when !char.IsSurrogate(letter):
                WritePrimitive(CharPrimitive);
                _out.Write(letter);
                break;
            case decimal number:
                // The format keeps decimals as their invariant text.
                WritePrimitive(DecimalPrimitive);
                _out.Write(number.ToString(CultureInfo.InvariantCulture));
                break;
            case TimeSpan span:
                WritePrimitive(TimeSpanPrimitive);
                _out.Write(span.Ticks);
                break;
            case DateTime time:
                // The ticks with the kind in the top two bits, as the runtime keeps them.
                WritePrimitive(DateTimePrimitive);
                _out.Write(Unsafe.As<DateTime, long>(ref time));
                break;
            case GeneralSettingsSaveData settings:
            {
                int id = NextId();
                WriteReference(id);
                _pending.Enqueue(Pending.ForSettings(id, settings));
                break;
            }
            case Dictionary<string, object> nested:
            {
                // A dictionary met twice is written twice: shared references are not part of the shape.
                int id = NextId();
                WriteReference(id);
                _nodes.Add((key, node));
                _pending.Enqueue(Pending.ForDictionary(id, nested, _nodes.Count - 1));
                break;
            }
            default:
                throw new ArgumentException(
                    $"The save state holds a {value.GetType().FullName} at '{PathOf(key, node)}'; only primitives, text, " +
                    $"nulls, {nameof(GeneralSettingsSaveData)} and string-keyed dictionaries can be saved.");
        }
    }

    private void WritePrimitive(byte type)
    {
        _out.Write(MemberPrimitiveTyped);
        _out.Write(type);
    }

    private string PathOf(string key, int node)
    {
        var parts = new List<string> { key };
        for (; node >= 0 && parts.Count < 8; node = _nodes[node].Parent)
            parts.Add(_nodes[node].Key);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private void WriteSettings(int id, GeneralSettingsSaveData settings)
    {
        if (_settingsMetadataId != 0)
        {
            _out.Write(ClassWithId);
            _out.Write(id);
            _out.Write(_settingsMetadataId);
        }
        else
        {
            _libraryId = NextId();
            _out.Write(BinaryLibrary);
            _out.Write(_libraryId);
            _out.Write(typeof(GeneralSettingsSaveData).Assembly.FullName!);

            _settingsMetadataId = id;
            _out.Write(ClassWithMembersAndTypes);
            _out.Write(id);
            _out.Write(SaveFileShape.SettingsTypeName);
            _out.Write(3);
            _out.Write(SaveFileShape.SoundMember);
            _out.Write(SaveFileShape.VibrationMember);
            _out.Write(SaveFileShape.AdMember);
            _out.Write(PrimitiveBinaryType);
            _out.Write(PrimitiveBinaryType);
            _out.Write(PrimitiveBinaryType);
            _out.Write(BooleanPrimitive);
            _out.Write(BooleanPrimitive);
            _out.Write(BooleanPrimitive);
            _out.Write(_libraryId);
        }

        _out.Write(settings.soundStatus);
        _out.Write(settings.vibrationStatus);
        _out.Write(settings.adStatus);
    }

    private void WriteString(string text, string key, int node)
    {
        if (_stringIds.TryGetValue(text, out int existing))
        {
            WriteReference(existing);
            return;
        }

        int id = NextId();
        _out.Write(BinaryObjectString);
        _out.Write(id);
        try
        {
            _out.Write(text);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException($"The save state has text that is not valid at '{PathOf(key, node)}'.", e);
        }
        _stringIds.Add(text, id);
    }

    private void WriteReference(int id)
    {
        _out.Write(MemberReference);
        _out.Write(id);
    }

    private int NextId() => ++_lastId;

    private enum PendingKind
    {
        Dictionary,
        Comparer,
        Pairs,
        Settings,
    }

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
