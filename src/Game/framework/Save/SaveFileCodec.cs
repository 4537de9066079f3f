namespace Quarnwell.Save;

/// <summary>
/// The save file's bytes: the binary serialiser's format (MS-NRBF) of one string-keyed dictionary, written and read
/// without the serialiser.
/// </summary>
/// <remarks>
/// The shape is fixed: the outer dictionary maps entity ids to dictionaries of component type name to state, plus
/// <see cref="LastSceneBuildIndexKey"/>. Values are bool, int, <see cref="GeneralSettingsSaveData"/> or, in the
/// outer dictionary only, a nested <c>Dictionary&lt;string, object&gt;</c>. Anything else is refused both ways.
/// </remarks>
public static class SaveFileCodec
{
    /// <summary>The key of the build index of the scene that was active when the file was written.</summary>
    public const string LastSceneBuildIndexKey = "lastSceneBuildIndex";

    /// <summary>Larger files are refused before decoding; a real save is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Largest entry count any one dictionary in a file may declare.</summary>
    public const int MaxEntriesPerDictionary = 10_000;

    /// <summary>Encodes a save dictionary.</summary>
    /// <exception cref="ArgumentException">
    /// The state holds a value of another type, nests deeper, has a key that is not valid text, or is too large for
    /// <see cref="MaxFileBytes"/> or <see cref="MaxEntriesPerDictionary"/>: a file that could not be read back.
    /// </exception>
    public static byte[] Encode(Dictionary<string, object> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        CheckEntryCounts(state);
        using var buffer = new MemoryStream();
        NrbfSaveWriter.Write(state, buffer);
        if (buffer.Length > MaxFileBytes)
            throw new ArgumentException($"The save state needs {buffer.Length} bytes, more than the {MaxFileBytes} a save file may have.", nameof(state));
        return buffer.ToArray();
    }

    /// <summary>Decodes a save file's bytes.</summary>
    /// <exception cref="SaveFileFormatException">The bytes are not a save dictionary of this game.</exception>
    public static Dictionary<string, object> Decode(byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (payload.Length > MaxFileBytes)
            throw new SaveFileFormatException($"it is {payload.Length} bytes, more than the {MaxFileBytes} a save file may have");
        return NrbfSaveReader.Read(payload, MaxEntriesPerDictionary);
    }

    /// <summary>Reads a save file's bytes from a stream (at most <see cref="MaxFileBytes"/>) and decodes them.</summary>
    /// <exception cref="SaveFileFormatException">The bytes are not a save dictionary of this game.</exception>
    /// <exception cref="IOException">The stream could not be read.</exception>
    public static Dictionary<string, object> Decode(Stream source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Decode(ReadCapped(source));
    }

    internal static byte[] ReadCapped(Stream source)
    {
        if (source.CanSeek && source.Length - source.Position > MaxFileBytes)
            throw new SaveFileFormatException($"it is {source.Length - source.Position} bytes, more than the {MaxFileBytes} a save file may have");

        // Read one byte past the cap, to tell a file that is too large from one that is exactly full.
        using var copy = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while (copy.Length <= MaxFileBytes
               && (read = source.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxFileBytes + 1 - copy.Length))) > 0)
            copy.Write(chunk, 0, read);
        if (copy.Length > MaxFileBytes)
            throw new SaveFileFormatException($"it is more than the {MaxFileBytes} bytes a save file may have");
        return copy.ToArray();
    }

    private static void CheckEntryCounts(Dictionary<string, object> state)
    {
        if (state.Count > MaxEntriesPerDictionary)
            throw new ArgumentException($"The save state has {state.Count} entries, more than the {MaxEntriesPerDictionary} a save file may hold.", nameof(state));
        foreach ((string key, object value) in state)
        {
            if (value is Dictionary<string, object> nested && nested.Count > MaxEntriesPerDictionary)
                throw new ArgumentException($"The save state of '{key}' has {nested.Count} entries, more than the {MaxEntriesPerDictionary} a save file may hold.", nameof(state));
        }
    }
}
