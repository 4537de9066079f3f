namespace Velvetine.Engine.Platform;

/// <summary>
/// Where saves and logs live: a command-line flag, else VELVETINE_DATA_DIR, else the per-user data folder
/// (XDG_DATA_HOME/velvetine, or ~/.local/share/velvetine, on Linux; the application-data folder elsewhere).
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VELVETINE_DATA_DIR";

    /// <summary>Picks the folder and creates it; a folder that cannot be created or written is logged (once) and still returned.</summary>
    public static string Resolve(string? flag, GameLog log) =>
        Resolve(flag, log, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? flag, GameLog log, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(log);
        string path = !string.IsNullOrWhiteSpace(flag) ? flag
            : environment(EnvironmentVariable) is { Length: > 0 } env && !string.IsNullOrWhiteSpace(env) ? env
            : DefaultFolder(environment, home);
        try
        {
            path = Path.GetFullPath(path);
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"Data folder '{path}' cannot be created ({e.Message}); progress will not be saved until it can.");
            return path;
        }
        string probe = Path.Combine(path, $".velvetine-write-test-{Environment.ProcessId}");
        try
        {
            // Made anew and exclusively: whatever sits at the name (a FIFO would block an open) is never opened.
            File.Delete(probe);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Data folder '{path}' cannot be written ({e.Message}); progress will not be saved until it can.");
        }
        return path;
    }

    public static string DefaultFolder() =>
        DefaultFolder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultFolder(Func<string, string?> environment, string home)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // A relative XDG_DATA_HOME is invalid and ignored, as the XDG rules ask.
            string? xdg = environment("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, "velvetine");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Velvetine");
    }
}
