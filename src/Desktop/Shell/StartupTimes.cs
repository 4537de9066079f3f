using System.Diagnostics;

namespace Velvetine.Desktop.Shell;

/// <summary>
/// How quickly the window comes to life: the time from the window appearing to the first frame shown, and the
/// frames of the first seconds after it that took longer than a hitch may.
/// </summary>
public sealed class StartupTimes
{
    /// <summary>Seconds after the first frame that count as start-up.</summary>
    public const double WatchSeconds = 10;

    /// <summary>A frame longer than this shows as a hitch.</summary>
    public const double HitchMs = 50;

    private long shownAt;
    private long firstFrameAt;
    private long lastFrameAt;

    public double FirstFrameMs { get; private set; } = double.NaN;
    public double WorstMs { get; private set; }
    public int Hitches { get; private set; }

    /// <summary>Frames counted in the watched seconds after the first.</summary>
    public int Frames { get; private set; }

    /// <summary>Call when the window has appeared.</summary>
    public void WindowShown() => WindowShown(Stopwatch.GetTimestamp());

    public void WindowShown(long timestamp) => shownAt = timestamp;

    /// <summary>Call when a frame has been handed to the screen.</summary>
    public void FrameShown() => FrameShown(Stopwatch.GetTimestamp());

    public void FrameShown(long timestamp)
    {
        if (firstFrameAt == 0)
        {
            firstFrameAt = lastFrameAt = timestamp;
            FirstFrameMs = shownAt == 0 ? double.NaN : Stopwatch.GetElapsedTime(shownAt, timestamp).TotalMilliseconds;
            return;
        }

        double ms = Stopwatch.GetElapsedTime(lastFrameAt, timestamp).TotalMilliseconds;
        lastFrameAt = timestamp;
        if (Stopwatch.GetElapsedTime(firstFrameAt, timestamp).TotalSeconds > WatchSeconds)
            return;
        Frames++;
        WorstMs = Math.Max(WorstMs, ms);
        if (ms > HitchMs)
            Hitches++;
    }

    public void FillReport(IDictionary<string, object?> report)
    {
        report["firstFrameMs"] = double.IsNaN(FirstFrameMs) ? null : Math.Round(FirstFrameMs, 1);
        report["startupWorstFrameMs"] = Math.Round(WorstMs, 1);
        report["startupFramesOver50Ms"] = Hitches;
        report["startupFrames"] = Frames;
    }
}
