using System.Diagnostics;

namespace Velvetine.Desktop.Shell;

/// <summary>No window and no Raylib: fixed 60 Hz steps as fast as the machine goes.</summary>
public static class HeadlessHost
{
    /// <summary>Frames between two progress lines: one simulated minute.</summary>
    public const int ProgressEveryFrames = 3600;

    /// <param name="progress">when given, gets the simulated seconds once a simulated minute, outside the frame's own figures</param>
    public static int Run(IGameSession session, double? seconds, Func<FrameInput> input, IDictionary<string, object?> report, CancellationToken stop,
        TextWriter? progress = null)
    {
        var wall = Stopwatch.StartNew();
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: false);
        long frames = 0;
        double simulated = 0.0;
        var quiet = new QuietFrames();
        while (!stop.IsCancellationRequested && !session.QuitRequested && (seconds is null || simulated < seconds.Value - 1e-9))
        {
            // The game runs on this thread, so its own counter tells what one step allocated.
            long changesBefore = session.ThingsMade;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            session.Step(FrameClock.FixedStepSeconds, input());
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            if (session.ThingsMade == changesBefore)
                quiet.Add(frames + 1, bytes);
            simulated += FrameClock.FixedStepSeconds;
            frames++;
            if (progress is not null && frames % ProgressEveryFrames == 0)
            {
                progress.WriteLine(Math.Round(simulated));
                progress.Flush();
            }
        }

        session.Quit();
        RunReport.AddRunFigures(report, frames, simulated, wall.Elapsed.TotalSeconds, GC.GetTotalAllocatedBytes(precise: false) - allocatedBefore);
        RunReport.AddQuietFrames(report, quiet);
        return 0;
    }
}

/// <summary>Frames that made and destroyed nothing (see <see cref="IGameSession.ThingsMade"/>), and what they allocated anyway.</summary>
public sealed class QuietFrames
{
    public long Frames { get; private set; }
    public long Allocating { get; private set; }
    public long AllocatedBytes { get; private set; }

    /// <summary>The last quiet frame (counted from 1) that allocated, 0 for none: growth that stops is warm-up.</summary>
    public long LastAllocatingFrame { get; private set; }

    public void Add(long frame, long bytes)
    {
        Frames++;
        if (bytes <= 0)
            return;
        Allocating++;
        AllocatedBytes += bytes;
        LastAllocatingFrame = frame;
    }
}
