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
        while (!stop.IsCancellationRequested && (seconds is null || simulated < seconds.Value - 1e-9))
        {
            session.Step(FrameClock.FixedStepSeconds, input());
            simulated += FrameClock.FixedStepSeconds;
            frames++;
        }

        session.Quit();
        report["frames"] = frames;
        report["simulatedSeconds"] = Math.Round(simulated, 6);
        report["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 6);
        report["allocatedBytes"] = GC.GetTotalAllocatedBytes(precise: false) - allocatedBefore;
        report["exceptions"] = session.ExceptionCount;
        return 0;
    }
}
