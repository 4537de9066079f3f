using System.Globalization;

namespace Velvetine.Desktop.Balance;

/// <summary>Turns the seeds' runs into the sweep's medians, spreads and target verdicts.</summary>
public static class BalanceAnalysis
{
    /// <summary>Played income is taken over this many minutes before the bot stops: the club as the player left it.</summary>
    public const int PlayedWindowMinutes = 10;

    public static BalanceSummary Summarize(BalanceOptions options, IReadOnlyList<SeedSeries> runs, IReadOnlyList<TargetResult> targets,
        IReadOnlyList<SeedOutcome> outcomes, IReadOnlyList<string> failures, double wallSeconds)
    {
        // Every run samples at the same moments; a shorter one (stopped early) bounds the common curve.
        int length = runs.Count == 0 ? 0 : runs.Min(r => r.Minutes.Length);
        double[] minutes = length == 0 ? [] : runs[0].Minutes[..length];
        double[] walletMedian = new double[length];
        for (int i = 0; i < length; i++)
            walletMedian[i] = Percentile(runs.Select(r => r.Wallet[i]), 0.5)!.Value;

        int wholeMinutes = (int)Math.Floor(options.Seconds / 60 + 1e-9);
        double[] produced = PerMinuteMedian(runs, r => r.Produced, wholeMinutes);
        double[] earned = PerMinuteMedian(runs, r => r.Earned, wholeMinutes);
        double? played = null, idle = null;
        if (options.IdleAfterMinutes is { } stop)
        {
            // Idle against played on the floor alone: staff stand in for the player there, and only there.
            double[] floor = PerMinuteMedian(runs, r => r.FloorProduced ?? r.Produced, wholeMinutes);
            int stopMinute = (int)Math.Floor(stop);
            played = Mean(floor, Math.Max(0, stopMinute - PlayedWindowMinutes), stopMinute);
            idle = Mean(floor, (int)Math.Ceiling(stop), floor.Length);
        }

        var spreads = Spreads(runs);
        return new BalanceSummary
        {
            Label = options.Label,
            TuningFile = options.TuningPath,
            Seeds = [.. options.Seeds],
            Seconds = options.Seconds,
            IdleAfterMinutes = options.IdleAfterMinutes,
            WallSeconds = Math.Round(wallSeconds, 2),
            Jobs = Math.Min(options.Jobs, options.Seeds.Count),
            Minutes = minutes,
            WalletMedian = walletMedian,
            WalletBySeed = runs.ToDictionary(r => r.Seed.ToString(CultureInfo.InvariantCulture), r => r.Wallet[..length]),
            ProducedPerMinute = produced,
            EarnedPerMinute = earned,
            PlayedIncome = played,
            IdleIncome = idle,
            Milestones = spreads,
            Targets = [.. targets.Select(t => Judge(t, spreads, runs, played, idle))],
            Runs = [.. runs.Select(r => new SeedFigures(r.Seed, r.FramesPerSecond, r.AllocatedBytesPerFrame, r.Exceptions,
                r.Wallet.Length > 0 ? r.Wallet[^1] : 0, outcomes.FirstOrDefault(o => o.Seed == r.Seed)?.WallSeconds ?? 0))],
            Failures = [.. failures],
        };
    }

    /// <summary>Every milestone any seed reached, ordered by its median (unreached seeds count only in <c>Runs</c>).</summary>
    public static List<MilestoneSpread> Spreads(IReadOnlyList<SeedSeries> runs)
    {
        var keys = runs.SelectMany(r => r.Milestones).Select(m => (m.Kind, m.Name)).Distinct().ToList();
        var spreads = keys.Select(k =>
        {
            double[] times = runs.Select(r => r.Milestones.Where(m => m.Kind == k.Kind && m.Name == k.Name).Select(m => (double?)m.Minutes).Min())
                .Where(t => t is not null).Select(t => t!.Value).Order().ToArray();
            return new MilestoneSpread(k.Kind + ":" + k.Name, k.Kind, k.Name, times.Length, runs.Count,
                Percentile(times, 0.5), Percentile(times, 0.1), Percentile(times, 0.9), times);
        });
        return [.. spreads.OrderBy(s => s.Median ?? double.MaxValue).ThenBy(s => s.Key, StringComparer.Ordinal)];
    }

    /// <summary>
    /// A milestone target is judged on the median over all seeds, with unreached seeds counted as never: so a
    /// milestone that most seeds miss misses its target, whichever way the rule runs.
    /// </summary>
    public static TargetResult Judge(TargetResult target, IReadOnlyList<MilestoneSpread> spreads, IReadOnlyList<SeedSeries> runs, double? played, double? idle)
    {
        if (target.Rule == "idle-share")
        {
            if (played is not { } p || idle is not { } i)
                return target with { Measured = null, Met = null };
            double share = p > 0 ? i / p : 0;
            return target with { Measured = Math.Round(share, 3), Met = share >= target.Value };
        }

        var times = MilestoneTimes(target.Milestone, runs);
        if (runs.Count == 0)
            return target with { Measured = null, Met = null };
        // A sweep shorter than the target's minute cannot tell: "by 20" unreached in 10 minutes, or "after 40" at all.
        double longest = runs.Max(r => r.Minutes.Length == 0 ? 0 : r.Minutes[^1]);
        bool tooShort = longest < target.Value && target.Rule is "by" or "after";
        var withNever = times.Concat(Enumerable.Repeat(double.PositiveInfinity, runs.Count - times.Count));
        double? median = Percentile(withNever, 0.5);
        if (target.Rule == "after" && tooShort)
            return target with { Measured = median is { } seen && !double.IsInfinity(seen) ? Math.Round(seen, 2) : null, Met = null };
        if (median is not { } m || double.IsInfinity(m))
            return target with { Measured = null, Met = tooShort ? null : false };
        bool? met = target.Rule switch
        {
            "by" => m <= target.Value,
            "after" => m >= target.Value,
            _ => (bool?)null,
        };
        return target with { Measured = Math.Round(m, 2), Met = met };
    }

    /// <summary>Each seed's time of "kind:name", or of the latest milestone of its kind for "kind:last".</summary>
    public static List<double> MilestoneTimes(string selector, IReadOnlyList<SeedSeries> runs)
    {
        int colon = selector.IndexOf(':', StringComparison.Ordinal);
        string kind = colon < 0 ? selector : selector[..colon];
        string name = colon < 0 ? "last" : selector[(colon + 1)..];
        var times = new List<double>();
        foreach (var run in runs)
        {
            var ofKind = run.Milestones.Where(m => m.Kind == kind && (name == "last" || m.Name == name)).ToList();
            if (ofKind.Count > 0)
                times.Add(name == "last" ? ofKind.Max(m => m.Minutes) : ofKind.Min(m => m.Minutes));
        }

        return times;
    }

    /// <summary>Linear between order statistics; null for no values.</summary>
    public static double? Percentile(IEnumerable<double> values, double q)
    {
        double[] sorted = values.Order().ToArray();
        if (sorted.Length == 0)
            return null;
        double rank = q * (sorted.Length - 1);
        int low = (int)Math.Floor(rank);
        int high = Math.Min(low + 1, sorted.Length - 1);
        if (double.IsInfinity(sorted[high]) || double.IsInfinity(sorted[low]))
            return sorted[rank - low < 0.5 ? low : high];
        return sorted[low] + (sorted[high] - sorted[low]) * (rank - low);
    }

    /// <summary>What a cumulative series grew by in each whole minute, median over the seeds.</summary>
    public static double[] PerMinuteMedian(IReadOnlyList<SeedSeries> runs, Func<SeedSeries, double[]> series, int minutes)
    {
        double[] result = new double[minutes];
        for (int m = 1; m <= minutes; m++)
        {
            var gains = runs.Where(r => r.Minutes.Length > 0 && r.Minutes[^1] >= m - 1e-6)
                .Select(r => ValueAt(r.Minutes, series(r), m) - ValueAt(r.Minutes, series(r), m - 1));
            result[m - 1] = Percentile(gains, 0.5) ?? 0;
        }

        return result;
    }

    /// <summary>The series at <paramref name="minute"/>, straight between samples, held at the ends.</summary>
    public static double ValueAt(double[] minutes, double[] values, double minute)
    {
        if (values.Length == 0)
            return 0;
        if (minute <= minutes[0])
            return minute <= 0 ? 0 : values[0];
        for (int i = 1; i < minutes.Length && i < values.Length; i++)
        {
            if (minutes[i] >= minute)
            {
                double span = minutes[i] - minutes[i - 1];
                double f = span > 0 ? (minute - minutes[i - 1]) / span : 1;
                return values[i - 1] + (values[i] - values[i - 1]) * f;
            }
        }

        return values[Math.Min(minutes.Length, values.Length) - 1];
    }

    private static double? Mean(double[] perMinute, int from, int to)
    {
        to = Math.Min(to, perMinute.Length);
        return to > from ? Math.Round(perMinute[from..to].Average(), 1) : null;
    }
}
