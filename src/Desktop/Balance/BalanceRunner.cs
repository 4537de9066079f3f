using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Velvetine.Desktop.Balance;

/// <summary>One seed's run as it ended: its report, or why there is none.</summary>
public sealed record SeedOutcome(int Seed, string ReportPath, int ExitCode, string? Failure, double WallSeconds);

/// <summary>
/// Runs the seeds as headless processes of this same executable, a few at a time. A process per run keeps the
/// game's single instances and static tuning apart, and each run's report measures its own frames exactly as a
/// single run would.
/// </summary>
/// <param name="executable">the game to run; null for this very executable</param>
/// <param name="stop">once cancelled, seeds not yet started are not started; the running ones get Ctrl+C themselves and end their runs early</param>
public sealed class BalanceRunner(BalanceOptions options, TextWriter progressOut, string? executable = null, CancellationToken stop = default)
{
    private readonly object gate = new();
    private readonly Dictionary<int, double> simulated = [];
    private int done;
    private int failed;
    private long lastDrawTicks;
    private readonly Stopwatch wall = Stopwatch.StartNew();

    public double WallSeconds => wall.Elapsed.TotalSeconds;

    /// <summary>Standard error is a file or a pipe (CI): a line per finished run instead of a bar redrawn in place.</summary>
    private bool LinesOnly => Console.IsErrorRedirected && ReferenceEquals(progressOut, Console.Error);

    public IReadOnlyList<SeedOutcome> RunAll()
    {
        string runs = Path.Join(options.OutputFolder, "runs");
        Directory.CreateDirectory(runs);
        string scratch = Path.Join(Path.GetTempPath(), $"velvetine-balance-{Environment.ProcessId}");
        var outcomes = new SeedOutcome[options.Seeds.Count];
        try
        {
            Draw(force: true);
            Parallel.For(0, options.Seeds.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(options.Jobs, options.Seeds.Count) }, i =>
            {
                int seed = options.Seeds[i];
                outcomes[i] = RunOne(seed, Path.Join(runs, $"seed-{seed}.json"), Path.Join(scratch, $"seed-{seed}"));
            });
            // The bar's last state is drawn by the last run to finish; on a terminal the line still needs its end.
            if (!LinesOnly)
                progressOut.WriteLine();
        }
        finally
        {
            TryDelete(scratch);
        }

        return outcomes;
    }

    private SeedOutcome RunOne(int seed, string reportPath, string dataFolder)
    {
        if (stop.IsCancellationRequested)
        {
            lock (gate)
            {
                done++;
                failed++;
            }

            return new SeedOutcome(seed, reportPath, -1, "was not started: the sweep was stopped", 0);
        }

        var started = Stopwatch.StartNew();
        TryDelete(dataFolder);
        if (File.Exists(reportPath))
            File.Delete(reportPath);
        var start = executable is null ? ChildStart() : new ProcessStartInfo(executable);
        foreach (string arg in ChildArguments(options, seed, dataFolder, reportPath))
            start.ArgumentList.Add(arg);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;

        string? failure = null;
        int exitCode = -1;
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("the process did not start");
            var errors = process.StandardError.ReadToEndAsync();
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds))
                    Advance(seed, seconds);
            }

            process.WaitForExit();
            exitCode = process.ExitCode;
            string stderr = errors.Result.Trim();
            if (exitCode != 0)
                failure = $"exited with {exitCode}" + (stderr.Length > 0 ? $": {FirstLine(stderr)}" : "");
            else if (!File.Exists(reportPath))
                failure = "wrote no report";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            failure = $"could not be started: {e.Message}";
        }
        finally
        {
            TryDelete(dataFolder);
        }

        lock (gate)
        {
            done++;
            if (failure is not null)
                failed++;
            // A run stopped early keeps the minutes it reported.
            if (!stop.IsCancellationRequested)
                simulated[seed] = options.Seconds;
        }

        if (failure is not null)
            progressOut.WriteLine((LinesOnly ? "" : "\n") + $"balance: seed {seed} {failure}");
        Draw(force: true);
        return new SeedOutcome(seed, reportPath, exitCode, failure, started.Elapsed.TotalSeconds);
    }

    /// <summary>The game's own flags for one seed's run.</summary>
    public static IReadOnlyList<string> ChildArguments(BalanceOptions options, int seed, string dataFolder, string reportPath)
    {
        var args = new List<string>
        {
            "--headless", "--autoplay", "--progress",
            "--seconds", options.Seconds.ToString("R", CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--data-dir", dataFolder,
            "--report", reportPath,
        };
        if (options.TuningPath is not null)
            args.AddRange(["--tuning", options.TuningPath]);
        if (options.IdleAfterMinutes is { } idle)
            args.AddRange(["--idle-after", idle.ToString("R", CultureInfo.InvariantCulture)]);
        return args;
    }

    /// <summary>This executable again; under "dotnet velvetine.dll" the host needs the assembly named.</summary>
    private static ProcessStartInfo ChildStart()
    {
        string path = Environment.ProcessPath ?? throw new InvalidOperationException("the running executable's path is unknown");
        var start = new ProcessStartInfo(path);
        if (Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        return start;
    }

    private void Advance(int seed, double seconds)
    {
        lock (gate)
            simulated[seed] = seconds;
        Draw(force: false);
    }

    /// <summary>A bar on a terminal; where the output is a file (CI), one line per finished run.</summary>
    private void Draw(bool force)
    {
        int total = options.Seeds.Count;
        string line;
        lock (gate)
        {
            long now = wall.ElapsedTicks;
            if (!force && now - lastDrawTicks < Stopwatch.Frequency / 10)
                return;
            lastDrawTicks = now;
            double minutes = simulated.Values.Sum() / 60;
            double allMinutes = total * options.Seconds / 60;
            const int width = 30;
            int filled = (int)Math.Round(width * minutes / Math.Max(allMinutes, 1e-9));
            line = FormattableString.Invariant(
                $"[{new string('#', Math.Clamp(filled, 0, width))}{new string('.', width - Math.Clamp(filled, 0, width))}] {done}/{total} runs, {minutes:0}/{allMinutes:0} simulated min, {WallSeconds:0.0} s")
                + (failed > 0 ? FormattableString.Invariant($", {failed} failed") : "");
        }

        if (LinesOnly)
        {
            if (force)
                progressOut.WriteLine(line);
        }
        else
        {
            progressOut.Write("\r" + line);
        }
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? text : text[..end].TrimEnd();
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover scratch folder costs disk, not results.
        }
    }
}
