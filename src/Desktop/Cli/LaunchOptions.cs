namespace Velvetine.Desktop.Cli;

/// <summary>What the command line asked for. Built only by <see cref="LaunchOptionsParser"/>.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>Simulated seconds to run before the focus-loss save and exit; null runs until closed.</summary>
    public double? Seconds { get; init; }

    public int? Seed { get; init; }
    public string? DataDir { get; init; }

    /// <summary>Full path of the PNG written from the last drawn frame (window mode only).</summary>
    public string? ScreenshotPath { get; init; }

    public string? ReportPath { get; init; }

    /// <summary>The window's size at start (window mode only); null for the usual 1280 × 720.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public bool BenchDraw { get; init; }

    /// <summary>Debug lines (one per bill, one per customer) are printed and written to the log file too.</summary>
    public bool Verbose { get; init; }

    /// <summary>Full path of a JSON file of named tuning values, applied before the game is built.</summary>
    public string? TuningPath { get; init; }

    /// <summary>Simulated minutes after which the bot lets go of the stick; null keeps it playing.</summary>
    public double? IdleAfterMinutes { get; init; }

    /// <summary>Headless: print the simulated seconds to standard output every simulated minute.</summary>
    public bool Progress { get; init; }
    public bool ShowHelp { get; init; }
}
