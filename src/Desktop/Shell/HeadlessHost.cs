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
        RunReport.AddRunFigures(report, frames, simulated, wall.Elapsed.TotalSeconds, GC.GetTotalAllocatedBytes(precise: false) - allocatedBefore);
        return 0;
    }
}
