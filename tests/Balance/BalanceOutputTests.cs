/*
 * Runs the balance lab against the built game and follows the results to the end: BalanceRunner
 * starts a child process per seed, SeedSeries reads the reports, BalanceAnalysis sums them up, and
 * the dashboard and Markdown are made from the summary after a trip through its JSON file. The
 * other tests cover what comes back when a child fails, when the sweep is stopped before it
 * starts, and when a file holds no sweep. Files go to a temp folder that Dispose removes.
 */
using SkiaSharp;
using Velvetine.Desktop.Balance;

namespace Velvetine.Tests.Balance;

/// <summary>The lab end to end: real child runs of the game, then the files a designer reads.</summary>
public sealed class BalanceOutputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the reports of
    /// another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velvetine-balance-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The game is expected beside the test assembly, so it has to be built into the same output
    /// folder.
    /// </summary>
    private static string Game => Path.Join(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "velvetine.exe" : "velvetine");

    /// <summary>How much of the picture is not background: a blank or failed drawing is nearly all one colour.</summary>
    private static double InkShare(string png)
    {
        using var bitmap = SKBitmap.Decode(png);
        // Decode gives null for a file it cannot read as a picture.
        Assert.NotNull(bitmap);
        Assert.Equal((BalanceDashboard.Width, BalanceDashboard.Height), (bitmap.Width, bitmap.Height));
        long ink = 0, all = 0;
        // Looking at every third pixel both ways reads about a ninth of the picture, which is
        // enough for a share.
        for (int y = 0; y < bitmap.Height; y += 3)
        {
            for (int x = 0; x < bitmap.Width; x += 3)
            {
                var c = bitmap.GetPixel(x, y);
                all++;
                // One channel below 235 is enough to count as ink, so strong colours count as well
                // as dark ones, while near-white shades pass as background.
                if (c.Red < 235 || c.Green < 235 || c.Blue < 235) ink++;
            }
        }

        // Without the cast this would be a whole-number division and give 0 for any picture not
        // fully covered.
        return (double)ink / all;
    }

    [Fact]
    public void ASweepOfChildRunsBecomesADashboardAndTablesAndComparesWithItself()
    {
        var options = new BalanceOptions { Seeds = [1, 2, 3], Seconds = 240, IdleAfterMinutes = 2, OutputFolder = folder, Jobs = 3 };
        var progress = new StringWriter();
        var outcomes = new BalanceRunner(options, progress, Game).RunAll();

        Assert.All(outcomes, o => Assert.Null(o.Failure));
        // The three children run side by side, but the outcomes must come back in seed order, not
        // in the order they finish.
        Assert.Equal([1, 2, 3], outcomes.Select(o => o.Seed));
        // Three runs of 240 seconds are 720 seconds, or 12 simulated minutes.
        Assert.Contains("3/3 runs, 12/12 simulated min", progress.ToString(), StringComparison.Ordinal);
        var runs = outcomes.Select(o => SeedSeries.Read(o.Seed, o.ReportPath, out _)!).ToList();
        // One sample every ten seconds gives 24 over 240 seconds, and the one at the start makes
        // 25.
        Assert.All(runs, r => Assert.Equal(25, r.Minutes.Length));
        Assert.All(runs, r => Assert.Contains(r.Milestones, m => m.Key == "area:Private"));

        // The targets are read from the first report alone, as the runs differ only in their seed.
        var summary = BalanceAnalysis.Summarize(options, runs, SeedSeries.ReadTargets(outcomes[0].ReportPath), outcomes, [], 1);
        string json = Path.Join(folder, "balance.json");
        summary.Write(json);
        var back = BalanceSummary.Read(json);
        Assert.Equal(summary.WalletMedian, back.WalletMedian);
        Assert.Equal(summary.Milestones.Select(m => (m.Key, m.Median)), back.Milestones.Select(m => (m.Key, m.Median)));
        Assert.Contains(back.Targets, t => t.Rule == "idle-share" && t.Measured is not null);

        string png = Path.Join(folder, "balance.png");
        BalanceDashboard.Write(back, png);
        Assert.True(InkShare(png) > 0.05, "the dashboard is drawn");
        string md = BalanceMarkdown.Sweep(back);
        // The milestone was reached in three of three runs.
        Assert.Contains("| area Private | 3/3 |", md, StringComparison.Ordinal);

        // The copy leaves back as it was, so it can still stand for the shipped side of the
        // comparison below.
        var tuned = back with { Label = "tuned", Tuning = new System.Text.Json.Nodes.JsonObject { ["PlayerSpeed"] = 7 } };
        tuned.Write(json);
        Assert.Equal("""{"PlayerSpeed":7}""", BalanceSummary.Read(json).Tuning!.ToJsonString());
        Assert.Contains("| tuning | shipped | `{\"PlayerSpeed\":7}` |", BalanceMarkdown.Compare(back, tuned), StringComparison.Ordinal);

        string compare = Path.Join(folder, "compare.png");
        BalanceDashboard.WriteComparison(back, back with { Label = "other" }, compare);
        Assert.True(InkShare(compare) > 0.05, "the comparison is drawn");
        // A milestone key joins kind and name with a colon, but the tables show a blank there,
        // hence the Replace.
        Assert.Contains("| area:Private".Replace(':', ' '), BalanceMarkdown.Compare(back, back with { Label = "other" }), StringComparison.Ordinal);
    }

    [Fact]
    public void ARunThatFailsIsNamedAndTheOthersStillCount()
    {
        var options = new BalanceOptions { Seeds = [5, 6], Seconds = 30, OutputFolder = folder, Jobs = 2 };
        // /bin/false starts, ignores its arguments and exits with 1, so the failure is the exit
        // code. The second runner below points at nothing, so there the start itself fails. Either
        // way RunAll returns an outcome with the reason instead of throwing.
        var outcomes = new BalanceRunner(options, TextWriter.Null, "/bin/false").RunAll();
        Assert.All(outcomes, o => Assert.Equal("exited with 1", o.Failure));

        var missing = new BalanceRunner(options, TextWriter.Null, Path.Join(folder, "no-such-game")).RunAll();
        Assert.All(missing, o => Assert.StartsWith("could not be started", o.Failure, StringComparison.Ordinal));
    }

    [Fact]
    public void ASweepStoppedBeforeARunStartsDoesNotStartIt()
    {
        var options = new BalanceOptions { Seeds = [1, 2], Seconds = 30, OutputFolder = folder, Jobs = 1 };
        // The token is cancelled before RunAll is called. The outcomes still name the reason, and
        // the missing report files show that no child wrote anything.
        var outcomes = new BalanceRunner(options, TextWriter.Null, Game, new CancellationToken(canceled: true)).RunAll();
        Assert.All(outcomes, o => Assert.Equal("was not started: the sweep was stopped", o.Failure));
        Assert.All(outcomes, o => Assert.False(File.Exists(o.ReportPath)));
    }

    [Fact]
    public void AFileThatIsNotASweepIsRefusedPlainly()
    {
        string path = Path.Join(folder, "not.json");
        // This is valid JSON without the content of a sweep, and the next text is no JSON at all.
        // Both must end in the same exception type, so a caller has one thing to catch.
        File.WriteAllText(path, """{ "frames": 3 }""");
        Assert.Throws<InvalidDataException>(() => BalanceSummary.Read(path));
        File.WriteAllText(path, "not json");
        Assert.Throws<InvalidDataException>(() => BalanceSummary.Read(path));
    }
}
