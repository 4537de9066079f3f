using System.Text;

namespace Velvetine.Engine.Platform;

/// <summary>
/// The log's files: "velvetine.log", then "velvetine_001.log", ... once one reaches its size limit, keeping only the
/// newest few. It never throws: a write that fails, a disk that runs low or a name that is not a regular file stops
/// it for good and <see cref="Problem"/> says why, so the game goes on and the save keeps its room.
/// </summary>
internal sealed class LogFile : IDisposable
{
    /// <summary>Free space is looked at again after this many bytes.</summary>
    private const long CheckEveryBytes = 32 * 1024;

    private readonly string folder;
    private readonly long sizeLimit;
    private readonly int retained;
    private readonly long reserveBytes;
    private readonly Func<string, long?> freeSpace;
    private readonly Func<string, Stream> open;
    private readonly Lock gate = new();
    private byte[] bytes = new byte[512];
    private Stream? stream;
    private long size;
    private long sinceCheck;
    private int sequence;

    public LogFile(string folder, long sizeLimit, int retained, long reserveBytes, Func<string, long?>? freeSpace = null,
        Func<string, Stream>? open = null)
    {
        this.folder = folder;
        this.sizeLimit = sizeLimit;
        this.retained = retained;
        this.reserveBytes = reserveBytes;
        this.freeSpace = freeSpace ?? DiskSpace.FreeBytes;
        this.open = open ?? OpenAppend;
        while (File.Exists(PathOf(sequence + 1)))
            sequence++;
        Begin();
    }

    public string Path => PathOf(sequence);

    /// <summary>Why the file takes no more lines, or null while it is open.</summary>
    public string? Problem { get; private set; }

    public bool IsOpen => stream != null;

    /// <summary>Appends one line; false when this write stopped the file (see <see cref="Problem"/>).</summary>
    public bool Write(string line)
    {
        lock (gate)
        {
            if (stream == null)
                return true;
            int count = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
            if (bytes.Length < count)
                bytes = new byte[Math.Max(count, bytes.Length * 2)];
            count = Encoding.UTF8.GetBytes(line, bytes);
            bytes[count++] = (byte)'\n';
            if (size > 0 && size + count > sizeLimit)
            {
                Close();
                sequence++;
                if (!Begin())
                    return false;
            }
            else if (sinceCheck >= CheckEveryBytes && !RoomLeft())
                return false;

            try
            {
                stream!.Write(bytes, 0, count);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                Stop($"writing '{Path}' failed ({e.Message})");
                return false;
            }

            size += count;
            sinceCheck += count;
            return true;
        }
    }

    public void Dispose()
    {
        lock (gate)
            Close();
    }

    private bool Begin()
    {
        string path = Path;
        if (!SafeFile.IsRegularOrMissing(path, out string? reason))
        {
            Stop($"'{path}' is not a file ({reason})");
            return false;
        }
        if (!RoomLeft())
            return false;
        try
        {
            stream = open(path);
            size = stream.CanSeek ? stream.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Stop($"'{path}' cannot be written ({e.Message})");
            return false;
        }

        // Old files go once a new one is begun; one that cannot be deleted is left where it is.
        for (int old = sequence - retained; old >= 0 && File.Exists(PathOf(old)); old--)
        {
            try
            {
                File.Delete(PathOf(old));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                break;
            }
        }
        return true;
    }

    private bool RoomLeft()
    {
        sinceCheck = 0;
        if (freeSpace(folder) is not { } free || free >= reserveBytes)
            return true;
        Stop($"only {free / 1024:N0} KB are free on the disk of '{folder}', kept for the save");
        return false;
    }

    private void Stop(string why)
    {
        Problem = why;
        Close();
    }

    private void Close()
    {
        var s = stream;
        stream = null;
        if (s == null)
            return;
        try
        {
            s.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // What did not reach the disk is lost; the game is not.
        }
    }

    private string PathOf(int n) =>
        System.IO.Path.Combine(folder, n == 0 ? "velvetine.log" : $"velvetine_{n:D3}.log");

    // Without waiting on a pipe swapped in after the check, and unbuffered, so a full disk shows at the write.
    private static FileStream OpenAppend(string path) => SafeFile.OpenAppend(path);
}
