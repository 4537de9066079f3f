using System.Diagnostics;

namespace Velvetine.Tests.Save;

/// <summary>The built game, started as its own process on a data folder.</summary>
internal static class GameProcess
{
    public static string Executable =>
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "velvetine.exe" : "velvetine");

    /// <param name="environment">Variables to set; an empty value removes the variable.</param>
    /// <param name="window">Run in window mode instead of headless.</param>
    public static Process Start(string dataFolder, double seconds, int seed, IDictionary<string, string>? environment = null, bool window = false)
    {
        var info = new ProcessStartInfo(Executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (!window)
            info.ArgumentList.Add("--headless");
        foreach (string argument in new[] { "--autoplay", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataFolder })
            info.ArgumentList.Add(argument);
        foreach ((string key, string value) in environment ?? new Dictionary<string, string>())
        {
            if (value.Length == 0)
                info.Environment.Remove(key);
            else
                info.Environment[key] = value;
        }
        return Process.Start(info)!;
    }

    /// <summary>Runs the game to its end; its exit code and standard error.</summary>
    public static (int ExitCode, string Error) Run(string dataFolder, double seconds, int seed)
    {
        using var game = Start(dataFolder, seconds, seed);
        var error = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            game.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not finish.");
        }
        return (game.ExitCode, error.Result);
    }
}
