using System.Runtime.InteropServices;

namespace Velvetine.Engine.Platform;

/// <summary>
/// Tells a regular file from a named pipe, a device, a socket or a folder at a path without opening it: opening a
/// pipe for writing waits for a reader that never comes, and a device takes whatever is written to it.
/// </summary>
public static partial class FileKind
{
    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;
    private static bool statxMissing;

    /// <summary>Why nothing should be written at <paramref name="path"/> (symlinks followed), or null when it is a regular file or absent.</summary>
    public static string? Refusal(string path)
    {
        if (Directory.Exists(path))
            return "a folder";
        if (!OperatingSystem.IsLinux() || statxMissing)
            return null;
        var buffer = new byte[256];
        try
        {
            // Absent, or not to be looked at: opening it tells the rest.
            if (Statx(AtCurrentFolder, path, 0, WantType, buffer) != 0)
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            statxMissing = true;
            return null;
        }

        // The file type bits of stx_mode, which statx keeps at a fixed place on every architecture.
        int type = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a regular file",
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, [Out] byte[] buffer);
}
