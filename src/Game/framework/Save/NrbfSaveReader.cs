using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;

namespace Quarnwell.Save;

/// <summary>
/// Rebuilds a save dictionary from the records of a decoded stream. The outer value must be a string-keyed
/// dictionary; below it, primitives, text, nulls, the settings record and string-keyed dictionaries of any depth
/// are kept as they are, whoever wrote them. Values of any other type are left out and named, so the rest loads.
/// </summary>
/// <remarks>
/// Nothing named in the file is loaded or created: type names are compared as text, library names ignored, and
/// every value is rebuilt from primitives. The walk is flat (a queue of dictionaries), and each dictionary, pair
/// array and pair may be met once, so a file that refers to itself or shares parts to multiply its size is
/// rejected instead of followed. A dictionary's comparer is not looked at: every dictionary is rebuilt ordinal.
/// </remarks>
internal static class NrbfSaveReader
{
    /// <param name="leftOut">Where the paths and types of values that were left out are added.</param>
    /// <exception cref="SaveFileFormatException">The payload is not a save dictionary.</exception>
    public static Dictionary<string, object> Read(byte[] payload, int maxEntriesPerDictionary, List<string>? leftOut = null)
    {
        ArgumentNullException.ThrowIfNull(payload);
        return Read(payload, payload.Length, maxEntriesPerDictionary, leftOut);
    }

    /// <summary>Reads the first <paramref name="length"/> bytes of <paramref name="payload"/>.</summary>
    /// <exception cref="SaveFileFormatException">The payload is not a save dictionary.</exception>
    public static Dictionary<string, object> Read(byte[] payload, int length, int maxEntriesPerDictionary, List<string>? leftOut)
    {
        ArgumentNullException.ThrowIfNull(payload);
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)length, (uint)payload.Length, nameof(length));
        try
        {
            return ReadRecords(payload, length, maxEntriesPerDictionary, leftOut);
        }
        catch (Exception e) when (IsDecoderFault(e))
        {
            throw new SaveFileFormatException($"it is not a readable save stream: {Sanitize(e.Message.TrimEnd('.'))}", e);
        }
    }

    // What NrbfDecoder.Decode and the record accessors (GetInt32, GetClassRecord, GetArray, ...) document they
    // throw on bad input. DecoderFallbackException is an ArgumentException, EndOfStreamException an IOException,
    // ObjectDisposedException an InvalidOperationException; they are named to show they are meant.
    private static bool IsDecoderFault(Exception e) => e
        is SerializationException
        or NotSupportedException
        or System.Text.DecoderFallbackException
        or ArgumentException
        or EndOfStreamException
        or IOException
        or KeyNotFoundException
        or ObjectDisposedException
        or InvalidOperationException;

    private static Dictionary<string, object> ReadRecords(byte[] payload, int length, int maxEntries, List<string>? leftOut)
    {
        if (!NrbfDecoder.StartsWithPayloadHeader(payload.AsSpan(0, length)))
            throw new SaveFileFormatException("it does not start like a serialised object stream");

        using var stream = new MemoryStream(payload, 0, length, writable: false);
        // Undoing truncated type names stays off: it only serves payloads that hide a type behind a library name.
        var options = new PayloadOptions { UndoTruncatedTypeNames = false };
        var root = NrbfDecoder.Decode(stream, options, leaveOpen: true);
        if (stream.Position != stream.Length)
            throw new SaveFileFormatException($"it has {stream.Length - stream.Position} stray bytes after its end");

        if (root is not ClassRecord rootDictionary || !IsDictionary(rootDictionary.TypeName))
            throw new SaveFileFormatException($"it holds a value of type {Describe(root.TypeName)} instead of a save dictionary");

        var walk = new Walk(maxEntries, leftOut);
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        walk.Pending.Enqueue(new PendingDictionary(rootDictionary, result, -1));
        while (walk.Pending.TryDequeue(out var next))
            ReadDictionary(next, walk);
        return result;
    }

    private static void ReadDictionary(PendingDictionary item, Walk walk)
    {
        var record = item.Record;
        if (!walk.Seen.Add(record.Id))
            throw new SaveFileFormatException("a dictionary in it is used twice or contains itself");

        RequireMembers(record, "dictionary", SaveFileShape.PairsMember,
            SaveFileShape.VersionMember, SaveFileShape.ComparerMember, SaveFileShape.HashSizeMember);

        _ = record.GetInt32(SaveFileShape.VersionMember);

        int hashSize = record.GetInt32(SaveFileShape.HashSizeMember);
        bool hasPairs = record.HasMember(SaveFileShape.PairsMember);
        if (hashSize < 0 || (hashSize == 0) == hasPairs)
            throw new SaveFileFormatException($"a dictionary in it has {hashSize} buckets and pairs {(hasPairs ? "present" : "missing")}");
        if (!hasPairs)
            return;

        var pairs = record.GetArrayRecord(SaveFileShape.PairsMember);
        if (pairs is null)
            throw new SaveFileFormatException("a dictionary in it has no pairs");
        if (!walk.Seen.Add(pairs.Id))
            throw new SaveFileFormatException("the pairs of two dictionaries in it are shared");
        if (pairs.Rank != 1 || !pairs.TypeName.IsSZArray || !IsPair(pairs.TypeName.GetElementType()))
            throw new SaveFileFormatException($"a dictionary in it keeps its pairs as {Describe(pairs.TypeName)}");

        // Check the declared length before anything is allocated for it: a few bytes can declare millions of nulls.
        int length = pairs.Lengths[0];
        if (length > walk.MaxEntries)
            throw new SaveFileFormatException($"a dictionary in it declares {length} entries, more than {walk.MaxEntries}");
        if (pairs is not SZArrayRecord<SerializationRecord> pairRecords)
            throw new SaveFileFormatException("a dictionary in it keeps its pairs in an unexpected array");

        var dictionary = item.Target;
        dictionary.EnsureCapacity(length);
        foreach (var element in pairRecords.GetArray(allowNulls: true))
        {
            if (element is not ClassRecord pair || !IsPair(pair.TypeName))
                throw new SaveFileFormatException($"a dictionary in it holds a value of type {Describe(element?.TypeName)} instead of a pair");
            if (!walk.Seen.Add(pair.Id))
                throw new SaveFileFormatException("a pair in it is used twice");
            RequireMembers(pair, "pair", optional: null, SaveFileShape.KeyMember, SaveFileShape.ValueMember);

            string key = pair.GetString(SaveFileShape.KeyMember)
                ?? throw new SaveFileFormatException("a dictionary in it has an empty key");
            if (dictionary.ContainsKey(key))
                throw new SaveFileFormatException($"a dictionary in it has the key '{Sanitize(key)}' twice");
            if (TryReadValue(pair.GetRawValue(SaveFileShape.ValueMember), key, item.Node, walk, out object? value))
                dictionary.Add(key, value!);
        }
    }

    private static bool TryReadValue(object? raw, string key, int parent, Walk walk, out object? value)
    {
        if (raw is PrimitiveTypeRecord primitive)
            raw = primitive.Value;
        switch (raw)
        {
            case null:
                value = null;
                return true;
            case string or bool or byte or sbyte or char or short or ushort or int or uint or long or ulong
                or float or double or decimal or DateTime or TimeSpan:
                value = raw;
                return true;
            case ClassRecord settings when IsSettings(settings.TypeName) && TryReadSettings(settings, out var data):
                value = data;
                return true;
            case ClassRecord dictionary when IsDictionary(dictionary.TypeName):
                var nested = new Dictionary<string, object>(StringComparer.Ordinal);
                walk.Pending.Enqueue(new PendingDictionary(dictionary, nested, walk.AddNode(key, parent)));
                value = nested;
                return true;
            case SerializationRecord record:
                walk.LeaveOut(key, parent, Describe(record.TypeName));
                value = null;
                return false;
            default:
                walk.LeaveOut(key, parent, raw.GetType().Name);
                value = null;
                return false;
        }
    }

    private static bool TryReadSettings(ClassRecord record, out GeneralSettingsSaveData settings)
    {
        settings = default;
        if (!HasExactly(record, SaveFileShape.SoundMember, SaveFileShape.VibrationMember, SaveFileShape.AdMember)
            || record.GetRawValue(SaveFileShape.SoundMember) is not bool sound
            || record.GetRawValue(SaveFileShape.VibrationMember) is not bool vibration
            || record.GetRawValue(SaveFileShape.AdMember) is not bool ad)
            return false;
        settings = new GeneralSettingsSaveData(sound, vibration, ad);
        return true;
    }

    private static bool HasExactly(ClassRecord record, params string[] members)
    {
        int found = 0;
        foreach (string member in record.MemberNames)
        {
            if (Array.IndexOf(members, member) < 0)
                return false;
            found++;
        }
        return found == members.Length;
    }

    /// <summary>The state of one decoding: what is still to read, what was met, and where each dictionary sits.</summary>
    private sealed class Walk(int maxEntries, List<string>? leftOut)
    {
        public readonly Queue<PendingDictionary> Pending = new();
        public readonly HashSet<SerializationRecordId> Seen = [];
        public readonly int MaxEntries = maxEntries;

        // Each nested dictionary's key and parent, so a path is only spelled out for a value that is left out:
        // paths built on the way down would grow with the square of the depth.
        private readonly List<(string Key, int Parent)> nodes = [];

        public int AddNode(string key, int parent)
        {
            nodes.Add((key, parent));
            return nodes.Count - 1;
        }

        public void LeaveOut(string key, int parent, string type)
        {
            if (leftOut is null)
                return;
            var parts = new List<string> { key };
            for (int node = parent; node >= 0 && parts.Count < 8; node = nodes[node].Parent)
                parts.Add(nodes[node].Key);
            parts.Reverse();
            leftOut.Add($"'{Sanitize(string.Join("/", parts))}' ({type})");
        }
    }

    private readonly record struct PendingDictionary(ClassRecord Record, Dictionary<string, object> Target, int Node);

    private static void RequireMembers(ClassRecord record, string what, string? optional, params string[] required)
    {
        int found = 0;
        foreach (string member in record.MemberNames)
        {
            if (Array.IndexOf(required, member) >= 0)
                found++;
            else if (member != optional)
                throw new SaveFileFormatException($"a {what} in it has the unexpected member '{Sanitize(member)}'");
        }
        if (found != required.Length)
            throw new SaveFileFormatException($"a {what} in it lacks one of {string.Join(", ", required)}");
    }

    private static bool IsDictionary(TypeName name) =>
        IsGeneric(name, SaveFileShape.DictionaryDefinition, SaveFileShape.StringTypeName, SaveFileShape.ObjectTypeName);

    private static bool IsPair(TypeName name) =>
        IsGeneric(name, SaveFileShape.PairDefinition, SaveFileShape.StringTypeName, SaveFileShape.ObjectTypeName);

    private static bool IsSettings(TypeName name) => IsPlain(name, SaveFileShape.SettingsTypeName);

    // FullName leaves out the library name of a plain type; generic arguments are compared one by one for the same
    // reason, since their full names carry their libraries.
    private static bool IsPlain(TypeName name, string fullName) => name.IsSimple && name.FullName == fullName;

    private static bool IsGeneric(TypeName name, string definition, params string[] arguments)
    {
        if (!name.IsConstructedGenericType || !IsPlain(name.GetGenericTypeDefinition(), definition))
            return false;
        var actual = name.GetGenericArguments();
        if (actual.Length != arguments.Length)
            return false;
        for (int i = 0; i < arguments.Length; i++)
        {
            if (!IsPlain(actual[i], arguments[i]))
                return false;
        }
        return true;
    }

    private static string Describe(TypeName? name) => name is null ? "null" : Sanitize(name.FullName);

    /// <summary>Text from the file goes into log lines: keep it short and on one line.</summary>
    private static string Sanitize(string text)
    {
        const int MaxLength = 120;
        string shortened = text.Length > MaxLength ? text[..MaxLength] + "..." : text;
        return string.Create(shortened.Length, shortened, static (span, source) =>
        {
            for (int i = 0; i < span.Length; i++)
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
        });
    }
}
