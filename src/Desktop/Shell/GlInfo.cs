/*
 * Asks the system's OpenGL library for the driver's renderer name, then spots software renderers
 * by substrings of it, ignoring case. WindowHost uses both to choose between vsync and a frame
 * cap.
 */
using System.Runtime.InteropServices;

namespace Velvetine.Desktop.Shell;

/// <summary>What the current OpenGL context runs on (read after the window exists).</summary>
public static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>
    /// Empty when the library, its export or the text is unavailable; IsSoftware then answers
    /// false.
    /// </summary>
    public static string Renderer()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out nint gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out nint export))
            return "";
        var getString = (delegate* unmanaged<uint, byte*>)export;
        byte* text = getString(GlRenderer);
        // OpenGL owns this null-terminated text, so it is copied and not freed.
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>Mesa's CPU renderers.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
}
