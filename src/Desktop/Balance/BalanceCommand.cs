/*
 * Takes the balance command from its arguments to an exit code. Run parses and checks the options,
 * then hands over to Sweep, which plays the seeds, summarizes the reports it can read and writes
 * JSON, Markdown and a picture, or to Compare, which reads two summaries and writes Markdown and a
 * picture. Exit code 2 marks bad usage, 1 a file error or a failed seed, and 0 success. Results go
 * to standard output, errors to standard error.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velvetine.Desktop.Cli;
using Velvetine.Desktop.Shell;

namespace Velvetine.Desktop.Balance;

/// <summary><c>velvetine balance</c>: run the sweep (or read two), then write the dashboard and its tables.</summary>
public static class BalanceCommand
{
    public static int Run(IReadOnlyList<string> args)
    {
        BalanceOptions options;
        try
        {
            options = BalanceOptionsParser.Parse(args);
        }
        catch (UsageException e)
        {
            return Usage(e.Message);
        }

        if (options.TuningPath is not null)
        {
            // Check the file here, where one line can say what is wrong, rather than in every run.
            using var check = TuningFile.Apply(options.TuningPath, TuningFile.FindEntry(), out string? why);
            if (check is null)
                return Usage($"balance: --tuning {options.TuningPath}: {why}");
        }

        if (options.ShowHelp)
        {
            Console.Out.Write(BalanceOptionsParser.HelpText);
            return 0;
        }

        try
        {
            Directory.CreateDirectory(options.OutputFolder);
            // Both branches write into the output folder, so it is created first; an existing
            // folder is no error.
            return options.Compare is { } pair ? Compare(options, pair.A, pair.B) : Sweep(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"velvetine: balance: {e.Message}");
            return 1;
        }
    }

    private static int Usage(string message)
    {
        Console.Error.WriteLine($"velvetine: {message}");
        Console.Error.WriteLine("Try 'velvetine balance --help'.");
        return 2;
    }

    private static int Sweep(BalanceOptions options)
    {
        // Ctrl+C reaches the runs too: each ends early with its report, and the lab draws what they reached.
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Without this the runtime would end the process on Ctrl+C, before the reports of the
            // stopped runs could be read.
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        IReadOnlyList<SeedOutcome> outcomes;
        double wall;
        try
        {
            var runner = new BalanceRunner(options, Console.Error, stop: stop.Token);
            outcomes = runner.RunAll();
            wall = runner.WallSeconds;
        }
        finally
        {
            // Unhooked before the token source is disposed at the end of the method, so a late
            // Ctrl+C cannot cancel a disposed source; from here on it ends the process as usual.
            Console.CancelKeyPress -= onCancel;
        }

        var failures = new List<string>();
        var runs = new List<SeedSeries>();
        List<TargetResult>? targets = null;
        foreach (var outcome in outcomes)
        {
            if (outcome.Failure is not null)
            {
                failures.Add($"seed {outcome.Seed} {outcome.Failure}");
                // A failed seed is left out of the medians but does not stop the sweep; its
                // message goes into the summary and decides the exit code.
                continue;
            }

            var series = SeedSeries.Read(outcome.Seed, outcome.ReportPath, out string? why);
            if (series is null)
            {
                failures.Add($"seed {outcome.Seed}: {why}");
                continue;
            }

            // The targets come from the first readable report and are judged once, over all the
            // seeds that finished.
            targets ??= SeedSeries.ReadTargets(outcome.ReportPath);
            runs.Add(series);
        }

        if (runs.Count == 0)
        {
            Console.Error.WriteLine($"velvetine: balance: no run finished ({string.Join("; ", failures)})");
            return 1;
        }

        var summary = BalanceAnalysis.Summarize(options, runs, targets ?? [], outcomes, failures, wall) with
        {
            // Checked before the runs, so it reads as a JSON object.
            Tuning = options.TuningPath is null ? null : JsonNode.Parse(File.ReadAllText(options.TuningPath),
                documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject,
        };
        string json = Path.Join(options.OutputFolder, "balance.json");
        string md = Path.Join(options.OutputFolder, "balance.md");
        string png = Path.Join(options.OutputFolder, "balance.png");
        summary.Write(json);
        File.WriteAllText(md, BalanceMarkdown.Sweep(summary));
        BalanceDashboard.Write(summary, png);
        Console.Out.WriteLine($"balance: {runs.Count} runs in {wall:0.0} s; wrote {png}, {json}, {md}");
        foreach (var t in summary.Targets)
            Console.Out.WriteLine($"  {(t.Met switch { true => "met   ", false => "missed", _ => "n/a   " })} {t.What}");
        // Missed targets do not change the exit code; a failed seed does, even though the files
        // were written from the other seeds.
        return failures.Count == 0 ? 0 : 1;
    }

    private static int Compare(BalanceOptions options, string a, string b)
    {
        var first = BalanceSummary.Read(a);
        var second = BalanceSummary.Read(b);
        // The label is all that tells the two sweeps apart in titles and legends, so equal ones
        // get a suffix.
        if (first.Label == second.Label)
        {
            first = first with { Label = first.Label + " (A)" };
            second = second with { Label = second.Label + " (B)" };
        }

        string png = Path.Join(options.OutputFolder, "compare.png");
        string md = Path.Join(options.OutputFolder, "compare.md");
        File.WriteAllText(md, BalanceMarkdown.Compare(first, second));
        BalanceDashboard.WriteComparison(first, second, png);
        Console.Out.WriteLine($"balance: wrote {png}, {md}");
        return 0;
    }
}
