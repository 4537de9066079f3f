using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;

namespace Quarnwell.Save;

/// <summary>
/// Rebuilds a save dictionary from the records of a decoded stream, accepting only the shapes the game writes.
/// </summary>
/// <remarks>
/// Nothing named in the file is loaded or created: type names are compared as text, library names ignored, and
/// every value is rebuilt from primitives. The walk is two flat passes (entities, then their components), and each
/// dictionary, pair array and pair may be met once, so a file that refers to itself or shares parts to multiply
/// its size is rejected instead of followed.
/// </remarks>
internal static class NrbfSaveReader
{
    /// <exception cref="SaveFileFormatException">The payload is not a save dictionary of this game.</exception>
    public static Dictionary<string, object> Read(byte[] payload, int maxEntriesPerDictionary)
    {
        ArgumentNullException.ThrowIfNull(payload);
        try
        {
            return ReadRecords(payload, maxEntriesPerDictionary);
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

    private static Dictionary<string, object> ReadRecords(byte[] payload, int maxEntries)
    {
        if (!NrbfDecoder.StartsWithPayloadHeader(payload))
            throw new SaveFileFormatException("it does not start like a serialised object stream");

        using var stream = new MemoryStream(payload, writable: false);
        // Undoing truncated type names stays off: it only serves payloads that hide a type behind a library name.
        var options = new PayloadOptions { UndoTruncatedTypeNames = false };
        SerializationRecord root = NrbfDecoder.Decode(stream, options, leaveOpen: true);
        if (stream.Position != stream.Length)
            throw new SaveFileFormatException($"it has {stream.Length - stream.Position} stray bytes after its end");

        if (root is not ClassRecord rootDictionary || !IsDictionary(rootDictionary.TypeName))
            throw new SaveFileFormatException($"it holds a value of type {Describe(root.TypeName)} instead of a save dictionary");

        var seen = new HashSet<SerializationRecordId>();
        var entities = new List<KeyValuePair<string, ClassRecord>>();
        Dictionary<string, object> result = ReadDictionary(rootDictionary, seen, entities, maxEntries);
        foreach ((string key, ClassRecord entity) in entities)
            result[key] = ReadDictionary(entity, seen, nested: null, maxEntries);
        return result;
    }

    /// <param name="nested">Where dictionary values are put aside for the caller; null where none may appear.</param>
    private static Dictionary<string, object> ReadDictionary(
        ClassRecord record,
        HashSet<SerializationRecordId> seen,
        List<KeyValuePair<string, ClassRecord>>? nested,
        int maxEntries)
    {
        if (!seen.Add(record.Id))
            throw new SaveFileFormatException("a dictionary in it is used twice or contains itself");

        RequireMembers(record, "dictionary", SaveFileShape.PairsMember,
            SaveFileShape.VersionMember, SaveFileShape.ComparerMember, SaveFileShape.HashSizeMember);

        _ = record.GetInt32(SaveFileShape.VersionMember);

        ClassRecord? comparer = record.GetClassRecord(SaveFileShape.ComparerMember);
        if (comparer is null || !IsComparer(comparer.TypeName) || comparer.MemberNames.Any())
            throw new SaveFileFormatException(
                $"a dictionary in it has the comparer {Describe(comparer?.TypeName)}, not the default string comparer");

        int hashSize = record.GetInt32(SaveFileShape.HashSizeMember);
        bool hasPairs = record.HasMember(SaveFileShape.PairsMember);
        if (hashSize < 0 || (hashSize == 0) == hasPairs)
            throw new SaveFileFormatException($"a dictionary in it has {hashSize} buckets and pairs {(hasPairs ? "present" : "missing")}");
        if (!hasPairs)
            return [];

        ArrayRecord? pairs = record.GetArrayRecord(SaveFileShape.PairsMember);
        if (pairs is null)
            throw new SaveFileFormatException("a dictionary in it has no pairs");
        if (!seen.Add(pairs.Id))
            throw new SaveFileFormatException("the pairs of two dictionaries in it are shared");
        if (pairs.Rank != 1 || !pairs.TypeName.IsSZArray || !IsPair(pairs.TypeName.GetElementType()))
            throw new SaveFileFormatException($"a dictionary in it keeps its pairs as {Describe(pairs.TypeName)}");

        // Check the declared length before anything is allocated for it: a few bytes can declare millions of nulls.
        int length = pairs.Lengths[0];
        if (length > maxEntries)
            throw new SaveFileFormatException($"a dictionary in it declares {length} entries, more than {maxEntries}");
        if (pairs is not SZArrayRecord<SerializationRecord> pairRecords)
            throw new SaveFileFormatException("a dictionary in it keeps its pairs in an unexpected array");

        var dictionary = new Dictionary<string, object>(length, StringComparer.Ordinal);
        foreach (SerializationRecord? item in pairRecords.GetArray(allowNulls: true))
        {
            if (item is not ClassRecord pair || !IsPair(pair.TypeName))
                throw new SaveFileFormatException($"a dictionary in it holds a value of type {Describe(item?.TypeName)} instead of a pair");
            if (!seen.Add(pair.Id))
                throw new SaveFileFormatException("a pair in it is used twice");
            RequireMembers(pair, "pair", optional: null, SaveFileShape.KeyMember, SaveFileShape.ValueMember);

            string key = pair.GetString(SaveFileShape.KeyMember)
                ?? throw new SaveFileFormatException("a dictionary in it has an empty key");
            object value = ReadValue(pair.GetRawValue(SaveFileShape.ValueMember), key, nested);
            if (!dictionary.TryAdd(key, value))
                throw new SaveFileFormatException($"a dictionary in it has the key '{Sanitize(key)}' twice");
        }
        return dictionary;
    }

    private static object ReadValue(object? raw, string key, List<KeyValuePair<string, ClassRecord>>? nested)
    {
        switch (raw)
        {
            case bool flag:
                return flag;
            case int number:
                return number;
            case ClassRecord settings when IsSettings(settings.TypeName):
                return ReadSettings(settings);
            case ClassRecord dictionary when IsDictionary(dictionary.TypeName):
                if (nested is null)
                    throw new SaveFileFormatException($"the state '{Sanitize(key)}' nests dictionaries deeper than an entity");
                nested.Add(new(key, dictionary));
                // The dictionary itself is read in the next pass and replaces this stand-in.
                return dictionary;
            case null:
                throw new SaveFileFormatException($"the entry '{Sanitize(key)}' has no value");
            case SerializationRecord record:
                throw new SaveFileFormatException($"the entry '{Sanitize(key)}' holds a value of type {Describe(record.TypeName)}");
            default:
                throw new SaveFileFormatException($"the entry '{Sanitize(key)}' holds a value of type {raw.GetType().Name}");
        }
    }

    private static GeneralSettingsSaveData ReadSettings(ClassRecord record)
    {
        RequireMembers(record, SaveFileShape.SettingsTypeName, optional: null,
            SaveFileShape.SoundMember, SaveFileShape.VibrationMember, SaveFileShape.AdMember);
        return new GeneralSettingsSaveData(
            record.GetBoolean(SaveFileShape.SoundMember),
            record.GetBoolean(SaveFileShape.VibrationMember),
            record.GetBoolean(SaveFileShape.AdMember));
    }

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

    private static bool IsComparer(TypeName name) =>
        IsGeneric(name, SaveFileShape.ComparerDefinition, SaveFileShape.StringTypeName);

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
