using System.Runtime.InteropServices;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// glFlush from the system's GL library. A software rasteriser starts filling pixels only when the commands
/// before it are flushed, so a flush in the middle of the frame lets its threads fill the first half while
/// this thread is still sending the rest. Without the library (or the export) it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Resolve();

    public static bool Available => Flush != null;

    public static void Now()
    {
        if (Flush != null)
            Flush();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out nint library) && NativeLibrary.TryGetExport(library, "glFlush", out nint address))
                return (delegate* unmanaged<void>)address;
        }

        return null;
    }
}
