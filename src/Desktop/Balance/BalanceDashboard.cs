/*
 * Draws balance summaries as one PNG. Write builds four plots for a single sweep and
 * WriteComparison three for a pair; both pick a font first, then pass the plots to Compose, which
 * renders each into its own cell under a title and saves the picture. The plots take their
 * medians, percentiles and verdicts from the summary, and call BalanceAnalysis only for quartiles
 * and for a point on the wallet curve. The chosen font is kept in ScottPlot's static
 * Fonts.Default, so it outlasts the call.
 */
using ScottPlot;
using SkiaSharp;

namespace Velvetine.Desktop.Balance;

/// <summary>
/// The dashboard a designer reads at a glance: the wallet over time (a thin line per seed, the median thick) with the
/// milestones' medians and spreads on it, income per minute (played against idle), and a box plot of the time to
/// each milestone. Four plots drawn onto one picture.
/// </summary>
public static class BalanceDashboard
{
    /// <summary>
    /// Size of the whole picture in pixels. With the 50 pixel header, a single cell comes to 900 ×
    /// 525.
    /// </summary>
    public const int Width = 1800;
    public const int Height = 1100;

    /// <summary>
    /// Used for the median wallet and produced income of one sweep, and for the whole first sweep
    /// in a comparison.
    /// </summary>
    private static readonly Color Median = Color.FromHex("#c2185b");
    /// <summary>
    /// Mostly transparent, so that where many seeds run together their lines add up to a darker
    /// band.
    /// </summary>
    private static readonly Color Seed = Color.FromHex("#7e57c2").WithAlpha(0.28);
    /// <summary>
    /// Used for collected income in a single sweep, and for the second sweep in a comparison.
    /// </summary>
    private static readonly Color Other = Color.FromHex("#00838f");

    private static readonly Dictionary<string, Color> KindColors = new(StringComparer.Ordinal)
    {
        ["area"] = Color.FromHex("#ef6c00"),
        ["hire"] = Color.FromHex("#2e7d32"),
        ["upgrade"] = Color.FromHex("#1565c0"),
        ["tutorial"] = Color.FromHex("#6d4c41"),
    };

    /// <summary>A sans-serif face where the machine has one; the library's own default may be a serif.</summary>
    private static void PickFont()
    {
        foreach (string? family in new[] { "DejaVu Sans", "Liberation Sans", "Noto Sans", "Arial" })
        {
            using var face = SKFontManager.Default.MatchFamily(family);
            // The font manager may answer with a substitute for a family it lacks, so the name is
            // compared too. If no family matches, the library's default stays.
            if (face is not null && face.FamilyName == family)
            {
                Fonts.Default = family;
                return;
            }
        }
    }

    public static void Write(BalanceSummary s, string path)
    {
        // Comes before the plots are built, since the targets' heading and the picture's title
        // both read Fonts.Default.
        PickFont();
        string title = $"{s.Label}: {s.Seeds.Length} seeds × {s.Seconds / 60:0} min" + (s.IdleAfterMinutes is { } idle ? $", idle from minute {idle:0.#}" : "");
        Compose(path, title, [Wallet(s), Income(s), Boxes(s), MilestoneTable(s)]);
    }

    public static void WriteComparison(BalanceSummary a, BalanceSummary b, string path)
    {
        PickFont();
        Compose(path, $"{a.Label} against {b.Label}", [WalletPair(a, b), IncomePair(a, b), BoxPair(a, b)]);
    }

    /// <summary>
    /// Lays out three or four plots, in the order given, as two columns and two rows below the
    /// title.
    /// </summary>
    private static void Compose(string path, string title, IReadOnlyList<Plot> plots)
    {
        const int header = 50;
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        using (var typeface = SKTypeface.FromFamilyName(Fonts.Default, SKFontStyle.Bold))
        using (var font = new SKFont(typeface, 26))
        using (var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true })
            canvas.DrawText(title, 20, 34, font, paint);

        // Wide plots first: with three, the last takes the bottom row whole.
        var cells = plots.Count == 3
            ? new[] { (0, 0, 1), (1, 0, 1), (0, 1, 2) }
            : new[] { (0, 0, 1), (1, 0, 1), (0, 1, 1), (1, 1, 1) };
        float cellWidth = Width / 2f;
        float cellHeight = (Height - header) / 2f;
        // Each cell is a column, a row and a width in columns. With three plots the last is (0, 1,
        // 2): it starts at the left of the second row and is 1800 pixels wide.
        for (int i = 0; i < plots.Count; i++)
        {
            // A plot clears the canvas it is given, so each is drawn on its own and placed.
            var (col, row, span) = cells[i];
            using var cell = SKSurface.Create(new SKImageInfo((int)(cellWidth * span), (int)cellHeight));
            plots[i].Render(cell.Canvas, (int)(cellWidth * span), (int)cellHeight);
            using var picture = cell.Snapshot();
            canvas.DrawImage(picture, col * cellWidth, header + row * cellHeight);
        }

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Written beside the target and moved over it only once complete, so a failure while
        // writing leaves an earlier picture as it was. The file must be closed before the move,
        // which is why its using ends with the save.
        string temp = path + ".tmp";
        using (var file = File.Create(temp))
            data.SaveTo(file);
        File.Move(temp, path, overwrite: true);
    }

    private static Plot Wallet(BalanceSummary s)
    {
        var plot = new Plot();
        // Seeds are added before the median, because later lines are drawn over earlier ones.
        foreach (var (_, wallet) in s.WalletBySeed)
        {
            var line = plot.Add.ScatterLine(s.Minutes, wallet);
            line.Color = Seed;
            line.LineWidth = 1;
        }

        var median = plot.Add.ScatterLine(s.Minutes, s.WalletMedian);
        median.Color = Median;
        median.LineWidth = 4;
        median.LegendText = "median wallet";
        AddMilestoneMarks(plot, s, s.WalletMedian);
        plot.Title("Wallet over time (thin: each seed), milestones at their median with the 10th–90th percentile");
        plot.Legend.Alignment = Alignment.LowerRight;
        plot.XLabel("simulated minutes");
        plot.YLabel("wallet");
        plot.ShowLegend();
        // The axis covers the time asked for, not the time reached, so a sweep that was stopped
        // early shows an empty stretch at the right.
        plot.Axes.SetLimitsX(0, s.Seconds / 60);
        return plot;
    }

    /// <summary>
    /// Each milestone as a band from its 10th to its 90th percentile behind the curves, a marker at its median on the
    /// median wallet, and its name along the median's line, so labels of nearby milestones do not cover each other.
    /// </summary>
    private static void AddMilestoneMarks(Plot plot, BalanceSummary s, double[] wallet)
    {
        var kindsShown = new HashSet<string>(StringComparer.Ordinal);
        // The highest wallet of any seed, not of the median, so that the names start from the top
        // of the curves. An empty curve gives 1.
        double top = wallet.Length > 0 ? s.WalletBySeed.Values.SelectMany(w => w).DefaultIfEmpty(1).Max() : 1;
        foreach (var m in s.Milestones)
        {
            // The percentiles come from the same times as the median and are null only when it is,
            // so this check also covers the two forced values below.
            if (m.Median is not { } median)
                continue;
            var color = KindColor(m.Kind);
            // A band narrower than a pixel or two would vanish; give it a sliver of width.
            double width = Math.Max(m.P90!.Value - m.P10!.Value, s.Seconds / 60 / 400);
            var band = plot.Add.HorizontalSpan(m.P10.Value, m.P10.Value + width);
            band.FillStyle.Color = color.WithAlpha(0.22);
            band.LineStyle.Width = 0;
            plot.MoveToBack(band);
            // The marker's height is read off the curve between samples; a median later than the
            // last sample takes the last wallet value.
            var marker = plot.Add.Marker(median, BalanceAnalysis.ValueAt(s.Minutes, wallet, median), MarkerShape.FilledCircle, 10, color);
            // Add returns true only the first time a kind is seen, which gives the legend one
            // entry per kind instead of one per milestone.
            if (kindsShown.Add(m.Kind))
                marker.LegendText = m.Kind;
            var label = plot.Add.Text(Caption(m), median, top);
            label.LabelFontSize = 13;
            label.LabelFontColor = color;
            label.LabelRotation = -90;
            label.LabelAlignment = Alignment.LowerRight;
        }
    }

    private static Plot Income(BalanceSummary s)
    {
        var plot = new Plot();
        // Each gain belongs to a whole minute and is drawn at its middle: three minutes are placed
        // at 0.5, 1.5 and 2.5.
        double[] minutes = Enumerable.Range(1, s.ProducedPerMinute.Length).Select(m => m - 0.5).ToArray();
        var produced = plot.Add.ScatterLine(minutes, s.ProducedPerMinute);
        produced.Color = Median;
        produced.LineWidth = 3;
        produced.LegendText = "money produced per minute (median)";
        var earned = plot.Add.ScatterLine(minutes, s.EarnedPerMinute);
        earned.Color = Other;
        earned.LineWidth = 2;
        earned.LegendText = "money collected per minute (median)";
        if (s.IdleAfterMinutes is { } idle)
        {
            var span = plot.Add.HorizontalSpan(idle, s.Seconds / 60);
            span.FillStyle.Color = Colors.Gray.WithAlpha(0.15);
            span.LegendText = "idle: the bot lets go";
            // The level spans the minutes it was averaged over, cut off at zero: a stop at minute
            // 6 gives 0 to 6. It is null when no whole minute was played. Both levels use floor
            // production where a run reports it, so they need not lie on the produced curve.
            if (s.PlayedIncome is { } played)
                AddLevel(plot, Math.Max(0, idle - BalanceAnalysis.PlayedWindowMinutes), idle, played, $"played {played:0}/min", Median);
            if (s.IdleIncome is { } idled)
                AddLevel(plot, idle, s.Seconds / 60, idled, $"idle {idled:0}/min", Colors.Black);
            plot.Title("Income per minute, played against idle");
        }
        else
        {
            plot.Title("Income per minute while played (--idle-after MIN adds idle income)");
        }

        plot.XLabel("simulated minutes");
        plot.YLabel("money per minute");
        plot.Legend.Alignment = Alignment.LowerCenter;
        plot.ShowLegend();
        plot.Axes.SetLimitsX(0, s.Seconds / 60);
        return plot;
    }

    /// <summary>
    /// Draws a flat dashed line between two minutes, with its text standing on the line's left end.
    /// </summary>
    private static void AddLevel(Plot plot, double from, double to, double level, string text, Color color)
    {
        var line = plot.Add.ScatterLine(new[] { from, to }, new[] { level, level });
        line.Color = color;
        line.LineWidth = 3;
        line.LinePattern = LinePattern.Dashed;
        var label = plot.Add.Text(text, from, level);
        label.LabelFontSize = 14;
        label.LabelFontColor = color;
        label.LabelAlignment = Alignment.LowerLeft;
    }

    private static Plot Boxes(BalanceSummary s)
    {
        var plot = new Plot();
        // Milestones without a median have no times, and neither the quartiles nor the maximum
        // below can be taken from an empty list.
        var reached = s.Milestones.Where(m => m.Median is not null).ToList();
        AddBoxes(plot, reached, 0, 1, null);
        Ticks(plot, reached.Select(m => $"{Caption(m)} ({m.Reached}/{m.Runs})").ToArray(), 1);
        // Leaves 8 % and half a minute above the latest time: 20 minutes gives an axis up to 22.1.
        plot.Axes.SetLimitsY(0, reached.Count > 0 ? reached.Max(m => m.Minutes.Max()) * 1.08 + 0.5 : 1);
        plot.Title("Minutes to each milestone across seeds (box: 25th–75th, whiskers: 10th–90th)");
        plot.YLabel("simulated minutes");
        return plot;
    }

    /// <summary>
    /// Places box i at i * step + shift, with a width of 0.6 of a step. A null colour means that of
    /// the milestone's kind. Each milestone must have at least one time, or the quartiles are null
    /// and the forced values throw.
    /// </summary>
    private static void AddBoxes(Plot plot, IReadOnlyList<MilestoneSpread> milestones, double shift, double step, Color? only)
    {
        for (int i = 0; i < milestones.Count; i++)
        {
            var m = milestones[i];
            var color = only ?? KindColor(m.Kind);
            double[] t = m.Minutes;
            var box = new Box
            {
                Position = i * step + shift,
                BoxMin = BalanceAnalysis.Percentile(t, 0.25)!.Value,
                BoxMax = BalanceAnalysis.Percentile(t, 0.75)!.Value,
                BoxMiddle = m.Median,
                WhiskerMin = m.P10,
                WhiskerMax = m.P90,
                Width = step * 0.6,
            };
            box.FillStyle.Color = color.WithAlpha(0.45);
            box.LineStyle.Color = color;
            plot.Add.Box(box);
        }
    }

    /// <summary>
    /// Replaces the numeric bottom axis with one label per box; the step must match the one used to
    /// place the boxes. More than six labels are slanted, made smaller and given more room below.
    /// </summary>
    private static void Ticks(Plot plot, string[] labels, double step)
    {
        var ticks = labels.Select((l, i) => new Tick(i * step, l)).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        bool many = labels.Length > 6;
        plot.Axes.Bottom.TickLabelStyle.Rotation = many ? 45 : 0;
        plot.Axes.Bottom.TickLabelStyle.Alignment = many ? Alignment.MiddleLeft : Alignment.UpperCenter;
        plot.Axes.Bottom.TickLabelStyle.FontSize = many ? 11 : 13;
        plot.Axes.Bottom.MinimumSize = many ? 150 : 40;
        // Leaves 0.7 of a step on both sides: five labels at 0 to 4 give -0.7 to 4.7. With no
        // labels the range is -0.7 to -0.3, which is still in order.
        plot.Axes.SetLimitsX(-0.7 * step, (labels.Length - 0.3) * step);
    }

    /// <summary>The targets as text, so the picture alone says what was met.</summary>
    private static Plot MilestoneTable(BalanceSummary s)
    {
        var plot = new Plot();
        plot.Layout.Frameless();
        plot.HideGrid();
        // With no frame and both axes fixed at 0 to 1, text positions are fractions of the whole
        // cell.
        plot.Axes.SetLimits(0, 1, 0, 1);
        var lines = new List<(string, Color)> { ("Targets (median of the seeds)", Colors.Black) };
        foreach (var t in s.Targets)
        {
            string verdict = t.Met switch { true => "met", false => "MISSED", _ => "not measured" };
            // An idle share is a ratio, so 0.35 reads as 35 %; other targets are minutes. A value
            // can appear beside a null verdict, as Judge gives for an "after" target when the
            // sweep is too short to tell.
            string measured = t.Measured is not { } m ? "" : t.Rule == "idle-share" ? $": {m * 100:0} %" : $": minute {m:0.0}";
            // The verdict is padded to 12 characters, the length of "not measured", which lines up
            // the targets in the monospace font used below.
            lines.Add(($"{verdict,-12} {t.What}{measured}", t.Met switch { true => Color.FromHex("#2e7d32"), false => Color.FromHex("#c62828"), _ => Colors.Gray }));
        }

        lines.Add(("", Colors.Black));
        // The worst run counts for both figures: the lowest frame rate and the highest allocation.
        // Min and Max throw on an empty list, hence the zeros.
        double fps = s.Runs.Count > 0 ? s.Runs.Min(r => r.FramesPerSecond) : 0;
        double bytes = s.Runs.Count > 0 ? s.Runs.Max(r => r.AllocatedBytesPerFrame) : 0;
        lines.Add(($"{s.Runs.Count} runs, {s.WallSeconds:0.0} s wall, {s.Jobs} processes", Colors.Black));
        lines.Add(($"slowest run {fps:0} frames/s, at most {bytes:0} bytes per frame", Colors.Black));
        if (s.Failures.Count > 0)
            lines.Add(($"{s.Failures.Count} runs failed: {string.Join("; ", s.Failures)}", Color.FromHex("#c62828")));
        for (int i = 0; i < lines.Count; i++)
        {
            // Rows go down from 0.92 in steps of 0.085, so the second is at 0.835; the larger
            // heading takes one step like the others.
            var text = plot.Add.Text(lines[i].Item1, 0.03, 0.92 - i * 0.085);
            text.LabelFontSize = i == 0 ? 22 : 17;
            text.LabelFontColor = lines[i].Item2;
            text.LabelFontName = i == 0 ? Fonts.Default : Fonts.Monospace;
            text.LabelAlignment = Alignment.UpperLeft;
        }

        return plot;
    }

    private static Plot WalletPair(BalanceSummary a, BalanceSummary b)
    {
        var plot = new Plot();
        foreach (var (s, color) in new[] { (a, Median), (b, Other) })
        {
            foreach (var (_, wallet) in s.WalletBySeed)
            {
                // Each sweep is drawn against its own minutes, so the two may differ in length or
                // sampling.
                var thin = plot.Add.ScatterLine(s.Minutes, wallet);
                thin.Color = color.WithAlpha(0.18);
                thin.LineWidth = 1;
            }

            var line = plot.Add.ScatterLine(s.Minutes, s.WalletMedian);
            line.Color = color;
            line.LineWidth = 4;
            line.LegendText = $"{s.Label}: median wallet";
        }

        plot.Title("Wallet over time");
        plot.XLabel("simulated minutes");
        plot.YLabel("wallet");
        plot.Legend.Alignment = Alignment.UpperLeft;
        plot.ShowLegend();
        return plot;
    }

    private static Plot IncomePair(BalanceSummary a, BalanceSummary b)
    {
        var plot = new Plot();
        foreach (var (s, color) in new[] { (a, Median), (b, Other) })
        {
            double[] minutes = Enumerable.Range(1, s.ProducedPerMinute.Length).Select(m => m - 0.5).ToArray();
            var line = plot.Add.ScatterLine(minutes, s.ProducedPerMinute);
            line.Color = color;
            line.LineWidth = 3;
            // The idle income is given only in the legend here, without the level lines of the
            // single sweep's plot.
            line.LegendText = $"{s.Label}: produced per minute" + (s.IdleIncome is { } i ? $" (idle {i:0}/min)" : "");
            if (s.IdleAfterMinutes is { } idle)
            {
                var stop = plot.Add.VerticalLine(idle);
                stop.Color = color;
                stop.LinePattern = LinePattern.Dashed;
            }
        }

        plot.Title("Income per minute (dashed: the bot stops)");
        plot.XLabel("simulated minutes");
        plot.YLabel("money per minute");
        plot.Legend.Alignment = Alignment.UpperLeft;
        plot.ShowLegend();
        return plot;
    }

    private static Plot BoxPair(BalanceSummary a, BalanceSummary b)
    {
        var plot = new Plot();
        // Keeps the first sweep's order and adds the milestones that only the second reached at
        // the end. The index in this list is the position on the axis for both sweeps.
        var keys = a.Milestones.Concat(b.Milestones).Where(m => m.Median is not null).Select(m => m.Key).Distinct().ToList();
        var inA = keys.Select(k => a.Milestones.FirstOrDefault(m => m.Key == k)).ToList();
        var inB = keys.Select(k => b.Milestones.FirstOrDefault(m => m.Key == k)).ToList();
        for (int i = 0; i < keys.Count; i++)
        {
            // A sweep that lacks the milestone leaves its side empty. The boxes are 0.24 wide (0.4
            // * 0.6) and stand 0.2 either side of the tick, so the pair keeps a gap of 0.16.
            if (inA[i] is { Median: not null } ma)
                AddBoxes(plot, [ma], i - 0.2, 0.4, Median);
            if (inB[i] is { Median: not null } mb)
                AddBoxes(plot, [mb], i + 0.2, 0.4, Other);
        }

        Ticks(plot, keys.Select(k => k.Replace(':', ' ')).ToArray(), 1);
        // Taken over both sweeps so that they share one scale; the default of 1 stands in when
        // neither reached a milestone.
        double longest = a.Milestones.Concat(b.Milestones).Where(m => m.Minutes.Length > 0).Select(m => m.Minutes.Max()).DefaultIfEmpty(1).Max();
        plot.Axes.SetLimitsY(0, longest * 1.08 + 0.5);
        plot.Title($"Minutes to each milestone: {a.Label} (left) against {b.Label} (right)");
        plot.YLabel("simulated minutes");
        return plot;
    }

    /// <summary>Areas by their name alone; other kinds say what they are ("hire Host 2", "tutorial done").</summary>
    private static string Caption(MilestoneSpread m) => m.Kind == "area" ? m.Name : m.Kind + " " + m.Name;

    /// <summary>
    /// A kind missing from the table is still drawn, in grey. The lookup is ordinal, so case
    /// matters.
    /// </summary>
    private static Color KindColor(string kind) => KindColors.TryGetValue(kind, out var c) ? c : Colors.DarkSlateGray;
}
