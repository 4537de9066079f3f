/*
 * Pins the arithmetic that turns sampled runs, one per seed, into percentiles, milestone spreads,
 * income rates and verdicts on balance targets. The tests build `SeedSeries` by hand with
 * straight-line growth, so expected figures can be worked out on paper, and pass them to the
 * static methods of `BalanceAnalysis`. Small pieces such as `Percentile` and `ValueAt` are checked
 * alone, `Judge` with ready-made inputs, and `Summarize` from whole runs to its finished result.
 * The tests share no changing state, so their order does not matter.
 */
using Velvetine.Desktop.Balance;

namespace Velvetine.Tests.Balance;

public sealed class BalanceAnalysisTests
{
    /// <summary>A run sampled every 10 s whose cumulative figures grow by <paramref name="perMinute"/>.</summary>
    private static SeedSeries Run(int seed, double perMinute, double minutes, params (string Kind, string Name, double Minute)[] milestones)
    {
        // Sample times are in minutes, six to the minute. The extra sample puts the last one
        // exactly on the end: 30 minutes give 181 samples, from 0 to 30.
        double[] times = Enumerable.Range(0, (int)(minutes * 6) + 1).Select(i => i / 6.0).ToArray();
        double[] grown = times.Select(t => t * perMinute).ToArray();
        // The first series starts 1000 above the other two, which share one array starting at 0. A
        // rate taken from any of them is the same, but a raw level is not.
        return new SeedSeries(seed, times, grown.Select(g => 1000 + g).ToArray(), grown, grown,
            milestones.Select(m => new MilestoneTime(m.Kind, m.Name, m.Minute)).ToList(), 20000, 700, 0);
    }

    /// <summary>
    /// The expected values follow from the position q * (n - 1) in the sorted list. Four values at
    /// 0.5 give position 1.5, halfway between 2 and 3, hence 2.5; that row is unsorted on purpose,
    /// as the method must not rely on its caller for order. Eleven values at 0.1 give position 1,
    /// the second value.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0 }, 0.5, 5.0)]
    [InlineData(new[] { 1.0, 3.0 }, 0.5, 2.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 0.5, 2.5)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0, 5.0, 6.0, 7.0, 8.0, 9.0, 10.0, 11.0 }, 0.1, 2.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0, 5.0, 6.0, 7.0, 8.0, 9.0, 10.0, 11.0 }, 0.9, 10.0)]
    [InlineData(new[] { 2.0, 4.0 }, 0.0, 2.0)]
    [InlineData(new[] { 2.0, 4.0 }, 1.0, 4.0)]
    public void PercentilesRunStraightBetweenOrderStatistics(double[] values, double q, double expected) =>
        Assert.Equal(expected, BalanceAnalysis.Percentile(values, q)!.Value, 9);

    [Fact]
    public void PercentileOfNothingIsNothing() => Assert.Null(BalanceAnalysis.Percentile([], 0.5));

    [Fact]
    public void AMilestoneSpreadCountsOnlyTheSeedsThatReachedIt()
    {
        // Private's times sort to 2, 3, 4, so P10 sits at position 0.2 (2.2) and P90 at 1.8 (3.8).
        // Acrobatic has only 10 and 12, so its median is 11: the seed that missed it lowers
        // `Reached` and leaves the median alone, unlike in the target verdicts below.
        var runs = new[]
        {
            Run(1, 100, 30, ("area", "Private", 2), ("area", "Acrobatic", 10)),
            Run(2, 100, 30, ("area", "Private", 4), ("area", "Acrobatic", 12)),
            Run(3, 100, 30, ("area", "Private", 3)),
        };
        var spreads = BalanceAnalysis.Spreads(runs);
        Assert.Equal(["area:Private", "area:Acrobatic"], spreads.Select(s => s.Key));
        var priv = spreads[0];
        // Comparing tuples is exact, so the interpolated percentiles are rounded first.
        Assert.Equal((3, 3, 3.0, 2.2, 3.8), (priv.Reached, priv.Runs, priv.Median!.Value, Math.Round(priv.P10!.Value, 9), Math.Round(priv.P90!.Value, 9)));
        Assert.Equal((2, 11.0), (spreads[1].Reached, spreads[1].Median!.Value));
    }

    /// <summary>
    /// Columns are milestone, rule, limit in minutes, expected median and expected verdict. A null
    /// median means never reached; a null verdict means the runs were too short to decide, which
    /// differs from a miss.
    /// </summary>
    public static readonly TheoryData<string, string, double, double?, bool?> Targets = new()
    {
        // Private opens at 2, 3, 4 and never: the median over four seeds, with never last, is 3.5.
        { "area:Private", "by", 4, 3.5, true },
        { "area:Private", "by", 3, 3.5, false },
        { "area:Private", "after", 3, 3.5, true },
        // Reached by one seed in four: the median is never, so both rules miss.
        { "area:Streamer", "by", 60, null, false },
        { "area:Streamer", "after", 1, null, false },
        // The latest upgrade of each seed: 20, 30, 40, and none for the last.
        { "upgrade:last", "after", 30, 35, true },
        { "upgrade:last", "after", 40, 35, false },
        { "hire:Host 1", "by", 10, null, false },
        // The runs end at minute 60: an unreached "by 90" and any "after 90" cannot be told yet.
        { "area:Streamer", "by", 90, null, null },
        { "upgrade:last", "after", 90, 35, null },
        { "area:Private", "by", 90, 3.5, true },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void MilestoneTargetsAreJudgedOnTheMedianWithUnreachedSeedsAsNever(string milestone, string rule, double value, double? measured, bool? met)
    {
        // Seed 2 lists its upgrade at 30 before the one at 8, so "last" has to go by time and not
        // by place in the list. With the fourth seed as never, the middle two of 20, 30, 40, never
        // average to 35.
        var runs = new[]
        {
            Run(1, 100, 60, ("area", "Private", 2), ("upgrade", "Speed 1", 5), ("upgrade", "Speed 2", 20), ("area", "Streamer", 15)),
            Run(2, 100, 60, ("area", "Private", 3), ("upgrade", "Carry 2", 30), ("upgrade", "Speed 1", 8)),
            Run(3, 100, 60, ("area", "Private", 4), ("upgrade", "Speed 1", 40)),
            Run(4, 100, 60),
        };
        var result = BalanceAnalysis.Judge(new TargetResult(milestone, rule, value, "what", null, null), BalanceAnalysis.Spreads(runs), runs, null, null);
        Assert.Equal(measured, result.Measured);
        Assert.Equal(met, result.Met);
    }

    /// <summary>
    /// The share is idle income over played income, against a limit of 0.7. Without incomes there
    /// is no verdict, while a played income of 0 must give a share of 0 and a miss, not a division
    /// by zero.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData(100.0, 80.0, 0.8, true)]
    [InlineData(100.0, 50.0, 0.5, false)]
    [InlineData(0.0, 0.0, 0.0, false)]
    public void IdleShareIsMeasuredOnlyWithAnIdlePeriod(double? played, double? idle, double? measured, bool? met)
    {
        var result = BalanceAnalysis.Judge(new TargetResult("income", "idle-share", 0.7, "what", null, null), [], [], played, idle);
        Assert.Equal(measured, result.Measured);
        Assert.Equal(met, result.Met);
    }

    [Fact]
    public void IncomePerMinuteIsTheMedianGrowthOfEachWholeMinute()
    {
        // The rates are uneven so that the median, 120, cannot be mistaken for the mean, 260.
        var runs = new[] { Run(1, 60, 10), Run(2, 120, 10), Run(3, 600, 10) };
        double[] perMinute = BalanceAnalysis.PerMinuteMedian(runs, r => r.Produced, 10);
        Assert.Equal(10, perMinute.Length);
        Assert.All(perMinute, m => Assert.Equal(120, m, 6));
    }

    [Fact]
    public void ASummaryOfPlayedThenIdleRunsSplitsItsIncomeAtTheStop()
    {
        // 300 per minute for ten minutes, then 60 per minute once the bot lets go.
        SeedSeries Played(int seed)
        {
            double[] times = Enumerable.Range(0, 121).Select(i => i / 6.0).ToArray();
            // The 3000 is what ten minutes at 300 have made, so the curve bends at the stop
            // without a jump that would count as income.
            double[] grown = times.Select(t => t <= 10 ? t * 300 : 3000 + (t - 10) * 60).ToArray();
            return new SeedSeries(seed, times, grown, grown, grown, [new MilestoneTime("area", "Private", 1 + seed)], 20000, 700, 0);
        }

        var options = new BalanceOptions { Seeds = [1, 2, 3], Seconds = 1200, IdleAfterMinutes = 10 };
        var targets = new List<TargetResult> { new("income", "idle-share", 0.7, "idle close to played", null, null), new("area:Private", "by", 5, "private early", null, null) };
        var s = BalanceAnalysis.Summarize(options, [Played(1), Played(2), Played(3)], targets, [], ["seed 4 exited with 1"], 3.5);
        Assert.Equal(300, s.PlayedIncome);
        Assert.Equal(60, s.IdleIncome);
        // 60 / 300 = 0.2, short of 0.7. The milestone falls at 2, 3 and 4 minutes for the three
        // seeds, so its median of 3 meets "by 5".
        Assert.Equal((0.2, false), (s.Targets[0].Measured!.Value, s.Targets[0].Met!.Value));
        Assert.Equal((3.0, true), (s.Targets[1].Measured!.Value, s.Targets[1].Met!.Value));
        Assert.Equal(121, s.Minutes.Length);
        Assert.Equal(3, s.WalletBySeed.Count);
        Assert.Equal(["seed 4 exited with 1"], s.Failures);
    }

    [Fact]
    public void IdleIsSetAgainstPlayedOnTheFloorAloneWhenTheReportSplitsIt()
    {
        // The floor makes 200 a minute throughout, as staff keep it going; the lounge adds 300 a minute while played.
        SeedSeries Run(int seed)
        {
            double[] times = Enumerable.Range(0, 121).Select(i => i / 6.0).ToArray();
            double[] floor = times.Select(t => t * 200).ToArray();
            // The lounge's part stops growing at 3000. Judged on the total, idle would be 200 /
            // 500 = 0.4 and miss the target; on the floor alone it is 1.0.
            double[] total = times.Select((t, i) => floor[i] + Math.Min(t, 10) * 300).ToArray();
            return new SeedSeries(seed, times, total, total, total, [], 20000, 700, 0) { FloorProduced = floor };
        }

        var options = new BalanceOptions { Seeds = [1, 2], Seconds = 1200, IdleAfterMinutes = 10 };
        var targets = new List<TargetResult> { new("income", "idle-share", 0.7, "idle close to played", null, null) };
        var s = BalanceAnalysis.Summarize(options, [Run(1), Run(2)], targets, [], [], 1);
        Assert.Equal((200, 200), (s.PlayedIncome, s.IdleIncome));
        Assert.Equal((1.0, true), (s.Targets[0].Measured!.Value, s.Targets[0].Met!.Value));
        // The per-minute curve still shows the whole production, 200 + 300, even though the
        // verdict uses the floor only.
        Assert.Equal(500, s.ProducedPerMinute[4], 6);
    }

    /// <summary>
    /// Minute 1.25 lies a quarter of the way from 10 to 20, so 12.5. Minute 9 is past the last
    /// sample and keeps its 20 instead of running on along the slope to 90.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.5, 5.0)]
    [InlineData(1.25, 12.5)]
    [InlineData(2.0, 20.0)]
    [InlineData(9.0, 20.0)]
    public void ValuesBetweenSamplesAreStraightAndHeldAtTheEnd(double minute, double expected) =>
        Assert.Equal(expected, BalanceAnalysis.ValueAt([0, 1, 2], [0, 10, 20], minute), 9);
}
