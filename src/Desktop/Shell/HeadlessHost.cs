using System.Diagnostics;

namespace Velvetine.Desktop.Shell;

/// <summary>No window and no Raylib: fixed 60 Hz steps as fast as the machine goes.</summary>
public static class HeadlessHost
{
    public static int Run(IGameSession session, double? seconds, Func<FrameInput> input, IDictionary<string, object?> report, CancellationToken stop)
    {
        var wall = Stopwatch.StartNew();
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: false);
        long frames = 0;
        var simulated = 0.0;
        var quiet = new QuietFrames();
        while (!stop.IsCancellationRequested && (seconds is null || simulated < seconds.Value - 1e-9))
        {
            // The game runs on this thread, so its own counter tells what one step allocated.
            var changesBefore = session.ObjectChanges;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            session.Step(FrameClock.FixedStepSeconds, input());
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            if (session.ObjectChanges == changesBefore)
                quiet.Add(bytes);
            simulated += FrameClock.FixedStepSeconds;
            frames++;
        }

        session.Quit();
        RunReport.AddRunFigures(report, frames, simulated, wall.Elapsed.TotalSeconds, GC.GetTotalAllocatedBytes(precise: false) - allocatedBefore);
        RunReport.AddQuietFrames(report, quiet);
        return 0;
    }
}

/// <summary>Frames that created and destroyed no scene object, and what they allocated anyway.</summary>
public sealed class QuietFrames
{
    public long Frames { get; private set; }
    public long Allocating { get; private set; }
    public long AllocatedBytes { get; private set; }

    public void Add(long bytes)
    {
        Frames++;
        if (bytes <= 0)
            return;
        Allocating++;
        AllocatedBytes += bytes;
    }
}
