namespace Velvetine.Desktop.Shell;

/// <summary>Decides before Raylib is touched whether a window can be opened, so a missing display is one clear line, not a crash.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless to play without a window";

    /// <summary>True where a window is possible; Windows and macOS always have a desktop session for a GUI program.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }

    public static string WindowFailedMessage(Func<string, string?> environment)
    {
        string display = environment("DISPLAY") ?? environment("WAYLAND_DISPLAY") ?? "?";
        return $"could not open a window on display '{display}'; run with --headless to play without a window";
    }
}
