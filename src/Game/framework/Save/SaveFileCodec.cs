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
        using var buffer = new MemoryStream();
        EncodeInto(state, buffer);
        return buffer.ToArray();
    }

    /// <summary>Encodes a save dictionary into <paramref name="buffer"/>, which is emptied first and keeps its capacity.</summary>
    /// <exception cref="ArgumentException">As <see cref="Encode"/>.</exception>
    internal static void EncodeInto(Dictionary<string, object> state, MemoryStream buffer)
    {
        ArgumentNullException.ThrowIfNull(state);
        buffer.SetLength(0);
        NrbfSaveWriter.Write(state, buffer, MaxFileBytes);
        if (buffer.Length > MaxFileBytes)
            throw new ArgumentException($"The save state needs {buffer.Length} bytes, more than the {MaxFileBytes} a save file may have.", nameof(state));
    }

    /// <summary>Decodes a save file's bytes; values of types a save cannot hold are left out.</summary>
    /// <exception cref="SaveFileFormatException">The bytes are not a save dictionary.</exception>
    public static Dictionary<string, object> Decode(byte[] payload) => Decode(payload, leftOut: null);

    /// <summary>Decodes a save file's bytes, adding the place and type of each value that was left out.</summary>
    /// <exception cref="SaveFileFormatException">The bytes are not a save dictionary.</exception>
    public static Dictionary<string, object> Decode(byte[] payload, List<string>? leftOut)
    {
        ArgumentNullException.ThrowIfNull(payload);
        return Decode(payload, payload.Length, leftOut);
    }

    /// <summary>Decodes the first <paramref name="length"/> bytes of <paramref name="payload"/>.</summary>
    /// <exception cref="SaveFileFormatException">The bytes are not a save dictionary.</exception>
    internal static Dictionary<string, object> Decode(byte[] payload, int length, List<string>? leftOut)
    {
        if (length > MaxFileBytes)
            throw new SaveFileFormatException($"it is {length} bytes, more than the {MaxFileBytes} a save file may have");
        return NrbfSaveReader.Read(payload, length, MaxEntriesPerDictionary, leftOut);
    }

    /// <summary>Reads a save file's bytes from a stream (at most <see cref="MaxFileBytes"/>) and decodes them.</summary>
    /// <exception cref="SaveFileFormatException">The bytes are not a save dictionary of this game.</exception>
    /// <exception cref="IOException">The stream could not be read.</exception>
    public static Dictionary<string, object> Decode(Stream source, List<string>? leftOut = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        byte[] buffer = [];
        int length = ReadCapped(source, ref buffer);
        return Decode(buffer, length, leftOut);
    }

    /// <summary>
    /// Reads the rest of <paramref name="source"/> into <paramref name="buffer"/>, grown when it is too small and
    /// otherwise reused, so that saving again and again reads into the same array. Returns the byte count.
    /// </summary>
    /// <exception cref="SaveFileFormatException">The stream holds more than <see cref="MaxFileBytes"/>.</exception>
    internal static int ReadCapped(Stream source, ref byte[] buffer)
    {
        if (source.CanSeek)
        {
            long remaining = source.Length - source.Position;
            if (remaining > MaxFileBytes)
                throw new SaveFileFormatException($"it is {remaining} bytes, more than the {MaxFileBytes} a save file may have");
            // One byte more than the file, so the read that meets its end needs no larger array.
            if (buffer.Length <= remaining)
                buffer = new byte[remaining + 1];
        }

        // Reads up to one byte past the cap, to tell a file that is too large from one that is exactly full.
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > MaxFileBytes)
                    break;
                Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, 4096), MaxFileBytes + 1L));
            }
            int read = source.Read(buffer, length, buffer.Length - length);
            if (read == 0)
                break;
            length += read;
        }
        if (length > MaxFileBytes)
            throw new SaveFileFormatException($"it is more than the {MaxFileBytes} bytes a save file may have");
        return length;
    }
}
