/*
 * Turns finished balance sweeps into Markdown text: one method reports a single sweep, the other
 * sets two side by side. Both append to a StringBuilder in reading order and return the string,
 * leaving any writing to disk to the caller. The private helpers turn missing values into words or
 * a dash, so a sweep that was cut short or had failures still gives whole tables. Nothing is kept
 * between calls.
 */
using System.Globalization;
using System.Text;

namespace Velvetine.Desktop.Balance;

/// <summary>The short tables beside the dashboard: milestone spreads and targets, or two sweeps side by side.</summary>
public static class BalanceMarkdown
{
    /// <summary>A little more than one sample apart: a curve ending sooner than that before the end was cut short.</summary>
    private const double BalanceSampleMinutes = 0.25;

    public static string Sweep(BalanceSummary s)
    {
        var md = new StringBuilder();
        md.AppendLine(Inv($"# Balance: {s.Label}"));
        md.AppendLine();
        // Each piece goes through Inv by itself, because joining with + gives a plain string,
        // which Inv cannot take.
        md.AppendLine(Inv($"{s.Seeds.Length} seeds ({SeedList(s.Seeds)}) × {s.Seconds:0} simulated s") + (s.IdleAfterMinutes is { } idle ? Inv($", the bot idle from minute {idle:0.#}") : "")
            + Inv($"; {s.WallSeconds:0.0} s wall on {s.Jobs} processes."));
        // Seconds / 60 is the planned length in minutes: for 3600 s, a last sample at 59.8 passes
        // as complete, while one at 59.5 lies below 59.75 and is reported as stopped.
        if (s.Minutes.Length > 0 && s.Minutes[^1] < s.Seconds / 60 - BalanceSampleMinutes)
            md.AppendLine().AppendLine(Inv($"The sweep was stopped: the curves end at minute {s.Minutes[^1]:0.0}."));
        if (s.Tuning is not null)
            md.AppendLine().AppendLine($"Tuning: `{Compact(s.Tuning)}`.");
        if (s.Failures.Count > 0)
            md.AppendLine().AppendLine("Runs that failed: " + string.Join("; ", s.Failures) + ".");
        md.AppendLine();
        md.AppendLine("| Target | Measured (median) | Met? |");
        md.AppendLine("|---|---|---|");
        foreach (var t in s.Targets)
        {
            // An idle-share value is a fraction, so 0.25 prints as "25 % of played"; the other
            // rules print theirs as a minute.
            string measured = t.Measured is not { } m ? "not measured" : t.Rule == "idle-share" ? Inv($"{m * 100:0} % of played") : Inv($"minute {m:0.0}");
            // No value together with a definite "no" means the target was judged and missed, which
            // must read differently from one that was never judged (Met is null).
            if (t.Measured is null && t.Met == false)
                measured = "not reached by most seeds";
            md.AppendLine(Inv($"| {t.What} | {measured} | {Verdict(t.Met)} |"));
        }

        if (s.PlayedIncome is { } played && s.IdleIncome is { } idled)
            md.AppendLine().AppendLine(Inv($"Money produced per minute on the club floor: {played:0} played (the last {BalanceAnalysis.PlayedWindowMinutes} minutes before the bot stops), {idled:0} idle."));
        md.AppendLine();
        md.AppendLine("| Milestone | Reached | Median min | 10th–90th percentile |");
        md.AppendLine("|---|---|---|---|");
        foreach (var m in s.Milestones)
            md.AppendLine(Inv($"| {m.Kind} {m.Name} | {m.Reached}/{m.Runs} | {Minutes(m.Median)} | {Minutes(m.P10)}–{Minutes(m.P90)} |"));
        md.AppendLine();
        md.AppendLine("| Seed | Final wallet | Frames/s | Bytes/frame | Errors |");
        md.AppendLine("|---|---|---|---|---|");
        foreach (var r in s.Runs)
            md.AppendLine(Inv($"| {r.Seed} | {r.FinalWallet:0} | {r.FramesPerSecond:0} | {r.AllocatedBytesPerFrame:0} | {r.Exceptions} |"));
        return md.ToString();
    }

    public static string Compare(BalanceSummary a, BalanceSummary b)
    {
        var md = new StringBuilder();
        md.AppendLine(Inv($"# Balance: {a.Label} against {b.Label}"));
        md.AppendLine();
        md.AppendLine(Inv($"| | {a.Label} | {b.Label} |"));
        md.AppendLine("|---|---|---|");
        md.AppendLine(Inv($"| runs | {a.Seeds.Length} × {a.Seconds:0} s | {b.Seeds.Length} × {b.Seconds:0} s |"));
        md.AppendLine($"| tuning | {(a.Tuning is null ? "shipped" : $"`{Compact(a.Tuning)}`")} | {(b.Tuning is null ? "shipped" : $"`{Compact(b.Tuning)}`")} |");
        md.AppendLine(Inv($"| final wallet (median) | {Last(a.WalletMedian):0} | {Last(b.WalletMedian):0} |"));
        // The union of both key sets gives a row even to a milestone that only one sweep has;
        // Spread then gets null for the other and prints "not reached".
        var keys = a.Milestones.Select(m => m.Key).Concat(b.Milestones.Select(m => m.Key)).Distinct().ToList();
        foreach (string? key in keys)
        {
            var ma = a.Milestones.FirstOrDefault(m => m.Key == key);
            var mb = b.Milestones.FirstOrDefault(m => m.Key == key);
            md.AppendLine($"| {key.Replace(':', ' ')} (median min, 10th–90th) | {Spread(ma)} | {Spread(mb)} |");
        }

        // Rows follow a's targets. The partner in b is matched on milestone and rule rather than
        // on the wording, and without a partner the verdict is "not measured".
        foreach (var t in a.Targets)
        {
            var tb = b.Targets.FirstOrDefault(x => x.Milestone == t.Milestone && x.Rule == t.Rule);
            md.AppendLine($"| target: {t.What} | {Verdict(t.Met)} | {Verdict(tb?.Met)} |");
        }

        return md.ToString();
    }

    private static string Spread(MilestoneSpread? m) =>
        m is null || m.Median is null ? "not reached" : Inv($"{m.Median:0.0} ({m.P10:0.0}–{m.P90:0.0}), {m.Reached}/{m.Runs}");

    /// <summary>
    /// A bare pipe inside the JSON would end the table cell in Compare, hence the backslash.
    /// </summary>
    private static string Compact(System.Text.Json.Nodes.JsonObject tuning) => tuning.ToJsonString().Replace("|", "\\|", StringComparison.Ordinal);

    private static string Verdict(bool? met) => met switch
    {
        true => "yes",
        false => "no",
        _ => "not measured",
    };

    private static string Minutes(double? m) => m is { } v ? v.ToString("0.0", CultureInfo.InvariantCulture) : "–";

    /// <summary>
    /// An empty curve counts as 0, since indexing its last element would throw.
    /// </summary>
    private static double Last(double[] values) => values.Length > 0 ? values[^1] : 0;

    /// <summary>"1-16" for a run of seeds, else the list.</summary>
    public static string SeedList(int[] seeds)
    {
        // Order matters: 1,2,3 becomes "1-3", but 3,2,1 and the pair 1,2 are written out.
        if (seeds.Length > 2 && seeds.Zip(seeds.Skip(1)).All(p => p.Second == p.First + 1))
            return Inv($"{seeds[0]}-{seeds[^1]}");
        return string.Join(",", seeds.Select(x => x.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Taking a FormattableString keeps the arguments unformatted until here, so decimals get a
    /// point whatever the machine's locale.
    /// </summary>
    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
