using Velvetine.Desktop.Cli;
using Velvetine.Engine;
using Velvetine.Engine.Platform;

namespace Velvetine.Desktop.Shell;

/// <summary>Builds the game session and hands it to the window or the headless loop.</summary>
public static class Launcher
{
    private const int MaxWarningsShown = 10;

    /// <summary>Exit code of a game started on a data folder that another running game owns.</summary>
    public const int FolderInUseExitCode = 4;

    // Held for the whole run; the system lets go of it however the process ends.
    private static DataFolderLock? folderLock;

    public static int Run(LaunchOptions options, Func<string, string?> environment)
    {
        int seed = options.Seed ?? Environment.TickCount;
        var report = RunReport.Start(options.Headless ? "headless" : options.BenchDraw ? "bench-draw" : "window", seed, options.Autoplay);
        int exitCode = 1;
        string? why = null;
        using var tuning = options.TuningPath is null ? null : TuningFile.Apply(options.TuningPath, TuningFile.FindEntry(), out why);
        if (options.TuningPath is not null && tuning is null)
        {
            Console.Error.WriteLine($"velvetine: --tuning {options.TuningPath}: {why}");
            return 2;
        }

        try
        {
            exitCode = options.Headless ? RunHeadless(options, seed, report) : RunWindow(options, seed, report, environment);
        }
        catch (Exception e)
        {
            // A failure that escaped the game: report it plainly and fail the run.
            DesktopLog.Info($"stopped by an error: {e}");
            report["fatal"] = e.ToString();
            exitCode = 1;
        }
        finally
        {
            folderLock?.Dispose();
            folderLock = null;
            report["exitCode"] = exitCode;
            if (options.ReportPath is not null)
            {
                try
                {
                    RunReport.Write(options.ReportPath, report);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    DesktopLog.Info($"could not write the report to {options.ReportPath}: {e.Message}");
                    exitCode = 1;
                }
            }
        }

        return exitCode;
    }

    /// <summary>
    /// The game's log and data folder, with the folder's lock taken; null (said in one line, exit code in
    /// <paramref name="failureCode"/>) when another running game owns the folder.
    /// </summary>
    private static (GameLog Log, string Folder)? ClaimFolder(LaunchOptions options, out int failureCode)
    {
        failureCode = 1;
        // With --verbose the debug lines are printed as they come, besides going to the file.
        var log = new GameLog(console: options.Verbose) { Verbose = options.Verbose };
        // Warnings (a folder that cannot be written, a save that failed, a damaged file moved aside) must reach
        // whoever runs the game, not just a log file that may be the thing that failed.
        int warnings = 0;
        log.LineWritten += (level, line) =>
        {
            // A log on the console (verbose, or no file) prints its warnings itself.
            if (level != LogLevel.Warning || log.Console)
                return;
            if (++warnings <= MaxWarningsShown)
                DesktopLog.Info(line);
            else if (warnings == MaxWarningsShown + 1)
                DesktopLog.Info($"further warnings are only written to {log.FilePath ?? "the log"}");
        };
        string folder = DataFolder.Resolve(options.DataDir, log);
        if (!DataFolderLock.TryTake(folder, out folderLock, out string? lockProblem, out bool inUse))
        {
            log.Warning(lockProblem!);
            if (inUse)
            {
                // Before the log file is attached: its rolling must not touch the other game's files.
                DataFolderLock.NoteInLog(folder, lockProblem!);
                failureCode = FolderInUseExitCode;
                return null;
            }
        }
        return (log, folder);
    }

    /// <summary>The running game on a claimed folder, or null when there is no game entry to run (said in one line).</summary>
    private static IGameSession? CreateSession(LaunchOptions options, (GameLog Log, string Folder) claim, int seed)
    {
        var (log, folder) = claim;
        log.AttachFile(folder);
        // The folder is resolved (and a bad one logged) once, here; a flag given to the host would be resolved again.
        var host = new GameHost(seed, log) { DataFolder = folder };
        int shown = 0;
        host.ExceptionReported += e =>
        {
            // A soak that goes wrong every frame must not bury the terminal; the log keeps them all.
            if (++shown <= 5)
                DesktopLog.Info($"game error: {e.GetType().Name}: {e.Message} (details in {log.FilePath ?? "the log"})");
            else if (shown == 6)
                DesktopLog.Info($"further game errors are only written to {log.FilePath ?? "the log"}");
        };
        var entry = GameEntries.Find(log, out string? why);
        if (entry is null)
        {
            log.Error($"Nothing to run: {why}.");
            DesktopLog.Info($"nothing to run: {why}");
            log.Dispose();
            return null;
        }

        log.Info($"Starting {entry.GetType().Name} with seed {seed}, data folder '{folder}'.");
        return new EngineSession(entry, host, options.Autoplay, options.IdleAfterMinutes * 60);
    }

    private static int RunHeadless(LaunchOptions options, int seed, IDictionary<string, object?> report)
    {
        using var signals = new QuitSignals();
        if (ClaimFolder(options, out int failureCode) is not { } claim)
            return failureCode;
        using var session = CreateSession(options, claim, seed);
        if (session is null)
            return 1;
        int code = HeadlessHost.Run(session, options.Seconds, static () => FrameInput.None, report, signals.Token,
            options.Progress ? Console.Out : null);
        session.FillReport(report);
        NoteSignal(report, signals);
        return code;
    }

    private static int RunWindow(LaunchOptions options, int seed, IDictionary<string, object?> report, Func<string, string?> environment)
    {
        using var signals = new QuitSignals();
        // Before the window: a second game on the folder says so and exits without ever showing one.
        if (ClaimFolder(options, out int failureCode) is not { } claim)
            return failureCode;
        using var host = WindowHost.Open(vsync: !options.BenchDraw, environment, options.WindowSize);
        if (host is null)
        {
            claim.Log.Dispose();
            return 3;
        }
        using var session = CreateSession(options, claim, seed);
        if (session is null)
            return 1;
        host.Show(session);
        int code = options.BenchDraw
            ? DrawBenchmark.Run(host, session, report)
            : host.Run(session, new WindowRun(options.Seconds, options.ScreenshotPath), report, signals.Token);
        session.FillReport(report);
        NoteSignal(report, signals);
        return code;
    }

    private static void NoteSignal(IDictionary<string, object?> report, QuitSignals signals) =>
        report["quitSignal"] = signals.Received?.ToString();
}
