using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Velvetine.Desktop.Drawing;

namespace Velvetine.Desktop.Shell;

/// <summary>
/// --bench-draw: our whole drawing path (record the scene, tessellate, draw) against the same
/// recorded primitives drawn with plain Raylib calls. Vsync is off for this mode.
/// </summary>
public static class DrawBenchmark
{
    // A minute of play: customers fill the seats of every open area before a frame is frozen.
    private const int WarmupFrames = 60 * 60;
    private const int FramesPerRound = 60;
    private const int Rounds = 15;

    public static int Run(WindowHost host, IGameSession session, IDictionary<string, object?> report)
    {
        var list = host.List;
        var view = host.View;
        view.Width = Raylib.GetScreenWidth();
        view.Height = Raylib.GetScreenHeight();
        view.UiScale = UiScale.For(view.Width, view.Height);

        // Let the scene fill up (customers arrive, shows start) before freezing a frame.
        for (int i = 0; i < WarmupFrames; i++)
            session.Step(FrameClock.FixedStepSeconds, FrameInput.None);

        var frozen = new DrawList();
        list.Clear();
        session.Record(list, view, FrameClock.FixedStepSeconds);
        frozen.CopyFrom(list);

        using var pipeline = new SceneRenderer(host.Flats);
        using var raw = new RawRenderer(host.Flats);
        using var before = new PerFrameRenderer(host.Flats);
        var ours = new List<double>();
        var baseline = new List<double>();
        var earlier = new List<double>();
        var empty = new List<double>();
        var recordWatch = new Stopwatch();
        for (int round = 0; round < Rounds; round++)
        {
            ours.Add(TimeFrames(() =>
            {
                recordWatch.Start();
                list.Clear();
                session.Record(list, view, FrameClock.FixedStepSeconds);
                recordWatch.Stop();
                pipeline.Draw(list, view.Width, view.Height);
            }, list));
            baseline.Add(TimeFrames(() => raw.Draw(frozen, view.Width, view.Height), frozen));
            // The frozen frame holds every solid as the frame's own, as the scene first recorded them.
            earlier.Add(TimeFrames(() =>
            {
                list.Clear();
                session.Record(list, view, FrameClock.FixedStepSeconds);
                before.Draw(frozen, view.Width, view.Height);
            }, frozen));
            // What every path pays: clearing the frame and presenting it.
            empty.Add(TimeFrames(static () => { }, frozen));
        }

        double recordMs = recordWatch.Elapsed.TotalMilliseconds / (Rounds * FramesPerRound);
        // The machine's load drifts within seconds: each round's paths ran one right after the other, so the
        // ratio is taken round by round and its median reported.
        double ratio = MedianRatio(ours, baseline);
        double earlierRatio = MedianRatio(earlier, baseline);
        double oursMs = Median(ours);
        double rawMs = Median(baseline);
        double earlierMs = Median(earlier);
        double emptyMs = Median(empty);
        report["benchSolids"] = frozen.SolidCount + frozen.FixedSolidCount;
        report["benchFixedSolids"] = list.FixedSolidCount;
        report["benchFixedMeshes"] = pipeline.Fixed.MeshCount;
        report["benchFixedBuilds"] = pipeline.Fixed.Builds;
        report["benchFixedVerticesDrawn"] = pipeline.Fixed.DrawnVertices;
        report["benchFrameVerticesDrawn"] = pipeline.FrameVertices;
        report["benchHudOneTexture"] = host.Flats.SharesAtlas;
        report["benchVertices"] = frozen.VertexCount();
        report["benchPipelineMs"] = Math.Round(oursMs, 3);
        report["benchRawMs"] = Math.Round(rawMs, 3);
        report["benchRecordMs"] = Math.Round(recordMs, 3);
        report["benchRatio"] = Math.Round(ratio, 3);
        report["benchPerFrameMs"] = Math.Round(earlierMs, 3);
        report["benchPerFrameRatio"] = Math.Round(earlierRatio, 3);
        report["benchEmptyFrameMs"] = Math.Round(emptyMs, 3);
        report["benchWidth"] = view.Width;
        report["benchHeight"] = view.Height;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-draw {view.Width}x{view.Height}: {frozen.SolidCount} solids, {frozen.VertexCount()} vertices; pipeline {oursMs:0.00} ms ({1000 / oursMs:0} fps, of which reading the scene {recordMs:0.00} ms), raw Raylib {rawMs:0.00} ms ({1000 / rawMs:0} fps), ratio {ratio:0.00} (target at most 0.6, and 120 fps); all tessellated every frame {earlierMs:0.00} ms, ratio {earlierRatio:0.00}; ratios are medians of each round's; an empty frame (clear and present) {emptyMs:0.00} ms"));
        session.Quit();
        return 0;
    }

    private static double TimeFrames(Action draw, DrawList list)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerRound; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(list.Background);
            draw();
            Raylib.EndDrawing();
        }

        return watch.Elapsed.TotalMilliseconds / FramesPerRound;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static double MedianRatio(List<double> times, List<double> baseline) =>
        Median(times.Zip(baseline, static (t, b) => t / b).ToList());
}
