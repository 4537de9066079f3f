/*
 * Feeds StartupTimes made-up Stopwatch timestamps instead of real frames, so intervals are exact
 * and nothing waits. WindowShown comes before the first FrameShown when a first-frame time is
 * wanted.
 */
using System.Diagnostics;
using Velvetine.Desktop.Shell;

namespace Velvetine.Tests.Desktop;

public class StartupTimesTests
{
    /// <summary>
    /// Converts milliseconds to Stopwatch ticks at this machine's frequency, from a non-zero base.
    /// </summary>
    private static long At(double ms) => 1_000_000 + (long)(ms * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void TheFirstFrameIsTimedFromTheWindowAndOnlyTheWatchedSecondsCountHitches()
    {
        var times = new StartupTimes();
        times.WindowShown(At(0));
        times.FrameShown(At(120));
        times.FrameShown(At(137));  // 17 ms
        times.FrameShown(At(197));  // 60 ms: a hitch
        times.FrameShown(At(247));  // exactly 50 ms: not one
        times.FrameShown(At(120 + (StartupTimes.WatchSeconds * 1000) + 500)); // long, but after the watched seconds

        Assert.Equal(120, times.FirstFrameMs, 3);
        // The three counted frames are the gaps of 17, 60 and 50 ms; the first and the late frame
        // add none.
        Assert.Equal((3, 1), (times.Frames, times.Hitches));
        Assert.Equal(60, times.WorstMs, 3);
    }

    [Fact]
    public void WithoutAWindowShownThereIsNoFirstFrameTime()
    {
        var times = new StartupTimes();
        times.FrameShown(At(5));
        var report = new Dictionary<string, object?>();
        times.FillReport(report);
        Assert.Null(report["firstFrameMs"]);
        Assert.Equal(0, report["startupFramesOver50Ms"]);
    }
}
