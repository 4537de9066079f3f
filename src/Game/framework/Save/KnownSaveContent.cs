namespace Quarnwell.Save;

/// <summary>
/// The bytes of one save file this game last wrote or decoded, with the state they decode to. A file read again
/// whose bytes are the same needs no decoding: each save reads its file twice (for the entries to keep, and to
/// check it before it becomes the backup), and decoding was most of what a save allocated.
/// </summary>
/// <remarks>
/// Only content is compared, never names or times, so a file changed, damaged or replaced by anyone is decoded
/// afresh. The state kept is what decoding the bytes would give: dictionaries rebuilt ordinal, in the same order,
/// with pairs exactly where the bytes have them, so that it encodes to the same bytes again.
/// </remarks>
internal sealed class KnownSaveContent
{
    private byte[] bytes = [];
    private int length = -1;
    private Dictionary<string, object>? state;
    private readonly Stack<(Dictionary<string, object> Source, Dictionary<string, object> Target)> copying = new();

    /// <summary>Whether the kept state has at least one entity with a state (see the store's progress rule).</summary>
    public bool HoldsProgress { get; private set; }

    /// <summary>True when <paramref name="bytes"/> are the bytes kept.</summary>
    public bool Matches(ReadOnlySpan<byte> bytes) =>
        state is not null && bytes.Length == length && bytes.SequenceEqual(this.bytes.AsSpan(0, length));

    /// <summary>A copy of the kept state, for a caller that may change it.</summary>
    public Dictionary<string, object> CopyState() => Copy(state!);

    /// <summary>
    /// Keeps <paramref name="bytes"/> with <paramref name="state"/>, the dictionary they decode to (or were encoded
    /// from). <paramref name="state"/> is copied unless <paramref name="owned"/>: nobody else holds it then.
    /// </summary>
    public void Remember(ReadOnlySpan<byte> bytes, Dictionary<string, object> state, bool owned, bool holdsProgress)
    {
        if (this.bytes.Length < bytes.Length)
            this.bytes = new byte[bytes.Length];
        bytes.CopyTo(this.bytes);
        length = bytes.Length;
        this.state = owned ? state : Copy(state);
        HoldsProgress = holdsProgress;
    }

    /// <summary>Forgets the kept bytes, when what they decode to can no longer be told.</summary>
    public void Forget()
    {
        state = null;
        length = -1;
    }

    // Flat, like the reader: a file may nest dictionaries deeper than the stack would allow.
    private Dictionary<string, object> Copy(Dictionary<string, object> source)
    {
        var root = Shaped(source);
        copying.Push((source, root));
        while (copying.TryPop(out var next))
        {
            foreach ((string key, object value) in next.Source)
            {
                if (value is Dictionary<string, object> nested)
                {
                    var target = Shaped(nested);
                    copying.Push((nested, target));
                    next.Target.Add(key, target);
                }
                else
                {
                    // Text, boxed primitives and the settings record are never changed in place.
                    next.Target.Add(key, value);
                }
            }
        }
        return root;
    }

    // The writer keeps the pairs of a dictionary that has buckets, and the reader sizes one with pairs to its count.
    private static Dictionary<string, object> Shaped(Dictionary<string, object> source)
    {
        var target = new Dictionary<string, object>(StringComparer.Ordinal);
        if (source.EnsureCapacity(0) > 0)
            target.EnsureCapacity(source.Count);
        return target;
    }
}
