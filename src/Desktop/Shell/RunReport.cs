using System.Text.Json;

namespace Velvetine.Desktop.Shell;

/// <summary>The machine-readable end-of-run summary that CI and the benchmarks read.</summary>
public static class RunReport
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static Dictionary<string, object?> Start(string mode, int seed, bool autoplay) => new()
    {
        ["mode"] = mode,
        ["seed"] = seed,
        ["autoplay"] = autoplay,
    };

    /// <summary>The loop's own figures: frames, simulated and wall time, and the rates made from them.</summary>
    public static void AddRunFigures(IDictionary<string, object?> report, long frames, double simulatedSeconds, double wallSeconds, long allocatedBytes)
    {
        report["simulatedSeconds"] = Math.Round(simulatedSeconds, 6);
        report["frames"] = frames;
        report["wallSeconds"] = Math.Round(wallSeconds, 6);
        report["framesPerSecond"] = wallSeconds > 0 ? Math.Round(frames / wallSeconds, 1) : 0.0;
        report["allocatedBytes"] = allocatedBytes;
        report["allocatedBytesPerFrame"] = frames > 0 ? Math.Round((double)allocatedBytes / frames, 1) : 0.0;
        // What the run holds at its end and at most: a long run whose memory grows shows it here.
        report["heapBytesAtEnd"] = GC.GetTotalMemory(forceFullCollection: true);
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        report["peakWorkingSetBytes"] = process.PeakWorkingSet64;
    }

    public static void AddQuietFrames(IDictionary<string, object?> report, QuietFrames quiet)
    {
        report["quietFrames"] = quiet.Frames;
        report["quietFramesAllocating"] = quiet.Allocating;
        report["quietFrameAllocatedBytes"] = quiet.AllocatedBytes;
        report["lastAllocatingQuietFrame"] = quiet.LastAllocatingFrame;
    }

    public static void Write(string path, IDictionary<string, object?> report)
    {
        // Write beside the target and move into place, so a reader never sees half a report.
        string temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(report, Options));
        File.Move(temp, path, overwrite: true);
    }
}
