using System.Globalization;

namespace Velvetine.Engine.Platform;

/// <summary>
/// The one running game that owns a data folder: an exclusive lock on "velvetine.lock" in it, held until disposed
/// or until the process ends (the system drops the lock even after a kill, so a stale file never blocks a start).
/// </summary>
/// <remarks>
/// Two games writing one folder would each replace the other's save with its own older progress. The lock is the
/// platform's file-share lock (an advisory lock on Unix), which every build of this game takes the same way.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "velvetine.lock";

    private FileStream? stream;

    private DataFolderLock(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the folder's lock. False with a one-line reason when another game holds it, or when the lock file
    /// cannot be made (then nothing in the folder can be written either, which the folder check reports).
    /// </summary>
    /// <param name="held">True when the reason is another running game, false for a folder problem.</param>
    public static bool TryTake(string folder, out DataFolderLock? folderLock, out string? reason, out bool held)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folderLock = null;
        held = false;
        string path = System.IO.Path.Combine(folder, FileName);
        if (!SafeFile.IsRegularOrMissing(path, out string? special))
        {
            reason = $"Lock file '{path}' cannot be used: {special}.";
            return false;
        }
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            if (!SafeFile.TryLockExclusive(stream))
            {
                stream.Dispose();
                throw new IOException("The lock file is locked by another process.", SharingViolation);
            }
            // For whoever looks: which process holds it.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            folderLock = new DataFolderLock(path, stream);
            reason = null;
            return true;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            held = true;
            reason = $"Another Velvetine is already running on the data folder '{folder}'; this one exits without touching it.";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"Lock file '{path}' cannot be taken ({e.Message.TrimEnd('.')}).";
            return false;
        }
    }

    /// <summary>
    /// Adds one line to the folder's log file for a game that is not going to attach to it: appended, so nothing
    /// the owner wrote is touched. Best effort.
    /// </summary>
    public static void NoteInLog(string folder, string line)
    {
        string path = System.IO.Path.Combine(folder, "velvetine.log");
        if (!SafeFile.IsRegularOrMissing(path, out _))
            return;
        try
        {
            string stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            using var stream = SafeFile.OpenAppend(path);
            stream.Write(System.Text.Encoding.UTF8.GetBytes($"{stamp} [WRN] {line}{Environment.NewLine}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The line reached standard error already.
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }

    // The platform reports a held lock as a sharing violation: HResult 0x80070020 (ERROR_SHARING_VIOLATION) on
    // Windows, and the same code on Unix when the advisory lock is taken.
    private static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == SharingViolation;

    private const int SharingViolation = 11;
}
