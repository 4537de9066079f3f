/*
 * Runs a chain of checks that stops at the first failure: platform, display name, the two native
 * libraries, the GLX entry points, the connection, then a usable framebuffer configuration. Each
 * failure returns its own message, and null lets the caller go on. Native functions are looked up
 * at run time and called through pointers, so an absent library yields a message instead of a load
 * exception.
 */
using System.Runtime.InteropServices;

namespace Velvetine.Desktop.Shell;

/// <summary>
/// Checks, before Raylib is called, that an X display can be opened and offers OpenGL. Raylib goes on
/// initialising after its window library failed and then crashes, so a failure must be caught here.
/// </summary>
internal static unsafe class X11Probe
{
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDoubleBuffer = 5;

    /// <summary>Null when a GL window can be opened, else one line saying what is missing.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;

        string? name = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
            return "no X display (DISPLAY is not set; under Wayland this game needs XWayland); run with --headless to play without a window";
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
            return "the X11 client library (libX11.so.6, Debian package libx11-6) is not installed; run with --headless to play without a window";
        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
            return "OpenGL (libGL.so.1, Debian packages libgl1 and libglx-mesa0) is not installed; run with --headless to play without a window";

        // GetExport throws when a symbol is missing. Each pointer type must match the C signature,
        // with native pointers carried as nint.
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var free = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFree");
        // Looked up with TryGetExport because a libGL without GLX should end in a message, not an
        // exception.
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out nint queryExport)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out nint chooseExport))
            return "the OpenGL library has no GLX entry points; run with --headless to play without a window";
        var query = (delegate* unmanaged<nint, int*, int*, int>)queryExport;
        var choose = (delegate* unmanaged<nint, int, int*, int*, nint>)chooseExport;

        // Null makes Xlib read DISPLAY from the process environment. Zero means no connection was
        // made, so the try block that closes it starts only afterwards.
        nint display = open(null);
        if (display == 0)
            return $"cannot open X display '{name}'; run with --headless to play without a window";
        try
        {
            int error, evt;
            if (query(display, &error, &evt) == 0)
                return $"X display '{name}' has no OpenGL (GLX) support; run with --headless to play without a window";

            // Name and value pairs ended by a 0: RGBA rendering, and double buffering set to 1.
            int* attributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
            int count;
            nint configs = choose(display, defaultScreen(display), attributes, &count);
            if (configs == 0 || count <= 0)
                return $"X display '{name}' offers no OpenGL framebuffer (is Mesa, libgl1-mesa-dri, installed?); run with --headless to play without a window";
            // Only the existence of a match matters, so the array Xlib allocated is released
            // unread.
            free(configs);
            return null;
        }
        finally
        {
            // Runs on success too; the probe's connection does not outlive the call.
            close(display);
        }
    }
}
