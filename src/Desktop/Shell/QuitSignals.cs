using System.Runtime.InteropServices;

namespace Velvetine.Desktop.Shell;

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP (Ctrl+C, a kill, a closed terminal or a logout) into a normal end of the run:
/// the frame finishes, the game saves, the report is written and the exit code is 0. A second signal while that is
/// under way ends the process at once, for a run that is stuck.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly List<PosixSignalRegistration> registrations = [];
    private int received;

    public QuitSignals()
    {
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Without the registration the signal keeps its usual meaning; the other ways out still save.
            }
        }
    }

    public CancellationToken Token => stop.Token;

    /// <summary>The first signal that asked to quit, or null.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>What a signal does; public so that tests can deliver one without a real signal.</summary>
    public void OnSignal(PosixSignalContext context) => Deliver(context.Signal, cancel => context.Cancel = cancel);

    public void Deliver(PosixSignal signal, Action<bool> setCancel)
    {
        if (Interlocked.Increment(ref received) == 1)
        {
            Received = signal;
            setCancel(true);
            DesktopLog.Info($"{signal} received: saving and quitting");
            try
            {
                stop.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The run has already ended.
            }
            return;
        }

        DesktopLog.Info($"{signal} received again: quitting without waiting for the save");
        setCancel(false);
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
        stop.Dispose();
    }
}
