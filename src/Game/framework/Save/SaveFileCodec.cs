namespace Quarnwell.Save;

/// <summary>
/// The save file's bytes: the binary serialiser's format (MS-NRBF) of one string-keyed dictionary, written and read
/// without the serialiser.
/// </summary>
/// <remarks>
/// The game's own shape: the outer dictionary maps entity ids to dictionaries of component type name to state, plus
/// <see cref="LastSceneBuildIndexKey"/>. What the file may hold is wider, so that entries of other builds survive:
/// primitives, text, nulls, <see cref="GeneralSettingsSaveData"/> and string-keyed dictionaries at any depth.
/// </remarks>
public static class SaveFileCodec
{
    /// <summary>The key of the build index of the scene that was active when the file was written.</summary>
    public const string LastSceneBuildIndexKey = "lastSceneBuildIndex";

    /// <summary>Larger files are refused before decoding; a real save is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Largest entry count any one dictionary in a file may declare: more than a file of <see cref="MaxFileBytes"/>
    /// can hold (a pair takes at least fifteen bytes), so it only stops a declared length that is a lie.
    /// </summary>
    public const int MaxEntriesPerDictionary = 100_000;

    /// <summary>Encodes a save dictionary.</summary>
    /// <exception cref="ArgumentException">
    /// The state holds a value of a type no save can hold, text that is not valid, a dictionary that holds itself, or
    /// is too large for <see cref="MaxFileBytes"/>: a file that could not be read back.
    /// </exception>
    public static byte[] Encode(Dictionary<string, object> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        using var buffer = new MemoryStream();
        NrbfSaveWriter.Write(state, buffer, MaxFileBytes);
        if (buffer.Length > MaxFileBytes)
            throw new ArgumentException($"The save state needs {buffer.Length} bytes, more than the {MaxFileBytes} a save file may have.", nameof(state));
        return buffer.ToArray();
    }

    /// <summary>Decodes a save file's bytes; values of types a save cannot hold are left out.</summary>
    /// <exception cref="SaveFileFormatException">The bytes are not a save dictionary.</exception>
    public static Dictionary<string, object> Decode(byte[] payload) => Decode(payload, leftOut: null);

    /// <summary>Decodes a save file's bytes, adding the place and type of each value that was left out.</summary>
    /// <exception cref="SaveFileFormatException">The bytes are not a save dictionary.</exception>
    public static Dictionary<string, object> Decode(byte[] payload, List<string>? leftOut)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (payload.Length > MaxFileBytes)
            throw new SaveFileFormatException($"it is {payload.Length} bytes, more than the {MaxFileBytes} a save file may have");
        return NrbfSaveReader.Read(payload, MaxEntriesPerDictionary, leftOut);
    }

    /// <summary>Reads a save file's bytes from a stream (at most <see cref="MaxFileBytes"/>) and decodes them.</summary>
    /// <exception cref="SaveFileFormatException">The bytes are not a save dictionary of this game.</exception>
    /// <exception cref="IOException">The stream could not be read.</exception>
    public static Dictionary<string, object> Decode(Stream source, List<string>? leftOut = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Decode(ReadCapped(source), leftOut);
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
}
