namespace Velvetine.Engine.Platform;

/// <summary>Where saves and logs live: a flag, else VELVETINE_DATA_DIR, else the per-user data folder.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VELVETINE_DATA_DIR";

    public static string Resolve(string? flag, GameLog log)
    {
        string path = !string.IsNullOrWhiteSpace(flag) ? flag
            : Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env ? env
            : DefaultFolder();
        path = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"Data folder '{path}' cannot be created ({e.Message}); progress will not be saved until it can.");
        }
        return path;
    }

    public static string DefaultFolder()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, "velvetine");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Velvetine");
    }
}
