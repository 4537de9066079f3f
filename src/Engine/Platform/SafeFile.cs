using System.Runtime.InteropServices;

namespace Velvetine.Engine.Platform;

/// <summary>What sits at a path, seen without following a final symbolic link.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    /// <summary>Something the platform would not say (no permission to look, or an unknown type).</summary>
    Unknown,
}

/// <summary>
/// Checks the game's file names before they are opened. Opening a FIFO waits for a writer for ever and a device
/// can be endless, so anything but a plain file (or nothing) is refused up front, without opening it.
/// </summary>
public static partial class SafeFile
{
    static SafeFile()
    {
        // "libc" alone may name a linker script where development files are installed; the C library's own name
        // is tried first.
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(SafeFile).Assembly, static (name, _, _) =>
                name == "libc" && OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out IntPtr handle) ? handle : IntPtr.Zero);
        }
        catch (InvalidOperationException)
        {
            // Another part of the engine set a resolver already; the runtime's own lookup stays.
        }
    }

    /// <summary>
    /// True when <paramref name="path"/> holds nothing or a plain file, directly or through symbolic links;
    /// otherwise false with a short reason such as "it is a FIFO" for the caller's log line.
    /// </summary>
    public static bool IsRegularOrMissing(string path, out string? reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var kind = KindOf(path);
        if (kind == FileKind.SymbolicLink)
        {
            var target = KindOf(path, followLinks: true);
            reason = target is FileKind.Regular or FileKind.Missing ? null : $"it is a symbolic link to {Describe(target)}";
            return reason is null;
        }
        reason = kind is FileKind.Regular or FileKind.Missing ? null : $"it is {Describe(kind)}";
        return reason is null;
    }

    /// <summary>What is at <paramref name="path"/>; a final symbolic link is reported as such unless followed.</summary>
    public static FileKind KindOf(string path, bool followLinks = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux() && TryKindFromStatx(path, followLinks, out var kind))
            return kind;
        return KindFromAttributes(path, followLinks);
    }

    /// <summary>
    /// Opens a file for reading without ever waiting: on Linux with O_NONBLOCK, so a FIFO swapped in after a check
    /// cannot hold the game, then checked to be a plain file and share-locked as the platform's own file streams
    /// lock. Elsewhere a plain file stream shared for reading.
    /// </summary>
    /// <exception cref="IOException">It is no plain file, another program holds it locked, or it cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission.</exception>
    public static FileStream OpenRead(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux() && TryOpenWithoutWaiting(path, ORdOnly, FileAccess.Read) is { } stream)
            return stream;
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>
    /// Opens (or creates) a file for appending without ever waiting, as <see cref="OpenRead"/> does: a FIFO without a
    /// reader fails at once instead of holding the game.
    /// </summary>
    /// <exception cref="IOException">It is no plain file, another program holds it locked, or it cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission.</exception>
    public static FileStream OpenAppend(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux() && TryOpenWithoutWaiting(path, OWrOnly | OCreat | OAppend, FileAccess.Write) is { } stream)
            return stream;
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>
    /// Takes an exclusive advisory lock on an open file without waiting; true when taken or where there is no such
    /// lock, false when another process holds one. The platform's file streams take it too unless file locking is
    /// turned off for the process; this takes it regardless.
    /// </summary>
    public static bool TryLockExclusive(FileStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            int fd = (int)stream.SafeFileHandle.DangerousGetHandle();
            return FLock(fd, LockExclusive | LockNoWait) == 0 || Marshal.GetLastPInvokeError() != EWouldBlock;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    // These flag values are the same on every Linux architecture .NET runs on (O_NOFOLLOW is not, so it is not used).
    private const int ORdOnly = 0;
    private const int OWrOnly = 0x1;
    private const int OCreat = 0x40;
    private const int OAppend = 0x400;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const int LockShared = 1;
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int EWouldBlock = 11;
    private const int EAccess = 13;

    /// <summary>Null where the C library lacks a call this needs; then the caller opens the plain way.</summary>
    private static FileStream? TryOpenWithoutWaiting(string path, int flags, FileAccess access)
    {
        try
        {
            return OpenWithoutWaiting(path, flags, access);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static FileStream OpenWithoutWaiting(string path, int flags, FileAccess access)
    {
        int fd = OpenWithMode(path, flags | ONonBlock | OCloExec, 0b110_100_100 /* 0644 */);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            string reason = Marshal.GetPInvokeErrorMessage(error);
            if (error == EAccess)
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied ({reason}).");
            if (error is ENOENT or ENOTDIR)
                throw new FileNotFoundException($"Could not find file '{path}'.", path);
            throw new IOException($"'{path}' cannot be opened ({reason}).", error);
        }
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var kind = KindOfOpen(fd);
            if (kind != FileKind.Regular)
                throw new IOException($"'{path}' is {Describe(kind)}, not a plain file.");
            if (FLock(fd, LockShared | LockNoWait) != 0 && Marshal.GetLastPInvokeError() == EWouldBlock)
                throw new IOException($"'{path}' is locked by another program.", EWouldBlock);
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static FileKind KindOfOpen(int fd)
    {
        Span<byte> buffer = stackalloc byte[StatxSize];
        if (Statx(fd, "", AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0
            || (BitConverter.ToUInt32(buffer) & StatxType) == 0)
            return FileKind.Unknown;
        return KindFromMode(BitConverter.ToUInt16(buffer[StatxModeOffset..]));
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so a rename inside it survives a power cut. Best effort: false where the
    /// platform has no such call or the folder cannot be opened.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            int fd = Open(folder, 0 /* O_RDONLY */);
            if (fd < 0)
                return false;
            bool synced = FSync(fd) == 0;
            _ = Close(fd);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "nothing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a directory",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "something that is not a plain file",
    };

    private static FileKind KindFromAttributes(string path, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists && !Directory.Exists(path) && info.LinkTarget is null)
                return FileKind.Missing;
            if (info.LinkTarget is not null)
            {
                if (!followLinks)
                    return FileKind.SymbolicLink;
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                return target is null || !target.Exists ? FileKind.Missing : KindFromAttributes(target.FullName, followLinks: false);
            }
            var attributes = info.Attributes;
            if (attributes.HasFlag(FileAttributes.Directory))
                return FileKind.Directory;
            if (attributes.HasFlag(FileAttributes.Device))
                return FileKind.CharacterDevice;
            return FileKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileKind.Unknown;
        }
    }

    // statx has one layout on every Linux architecture, unlike struct stat.
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    private static bool TryKindFromStatx(string path, bool followLinks, out FileKind kind)
    {
        kind = FileKind.Unknown;
        Span<byte> buffer = stackalloc byte[StatxSize];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, ref MemoryMarshal.GetReference(buffer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (result != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is ENOENT or ENOTDIR)
            {
                kind = FileKind.Missing;
                return true;
            }
            return false;
        }
        if ((BitConverter.ToUInt32(buffer) & StatxType) == 0)
            return false;
        kind = KindFromMode(BitConverter.ToUInt16(buffer[StatxModeOffset..]));
        return true;
    }

    private static FileKind KindFromMode(int mode) =>
        (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFdOrFd, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenWithMode(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int FLock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
