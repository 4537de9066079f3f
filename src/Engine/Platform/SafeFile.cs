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
    /// <summary>
    /// True when <paramref name="path"/> holds nothing or a plain file, directly or through symbolic links;
    /// otherwise false with a short reason such as "it is a FIFO" for the caller's log line.
    /// </summary>
    public static bool IsRegularOrMissing(string path, out string? reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FileKind kind = KindOf(path);
        if (kind == FileKind.SymbolicLink)
        {
            FileKind target = KindOf(path, followLinks: true);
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
        if (OperatingSystem.IsLinux() && TryKindFromStatx(path, followLinks, out FileKind kind))
            return kind;
        return KindFromAttributes(path, followLinks);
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
                FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
                return target is null || !target.Exists ? FileKind.Missing : KindFromAttributes(target.FullName, followLinks: false);
            }
            FileAttributes attributes = info.Attributes;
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
        int mode = BitConverter.ToUInt16(buffer[StatxModeOffset..]);
        kind = (mode & 0xF000) switch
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
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
