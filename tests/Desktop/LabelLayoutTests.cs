using System.Numerics;
using Velvetine.Desktop.Drawing;
using Velvetine.Desktop.Shell;
using Velvetine.Game.Scenes;
using Velvetine.Tests.ClubScene;
using Velvetine.Tests.Lounge;

namespace Velvetine.Tests.Desktop;

/// <summary>The labels of the club as the window would draw them: readable, and none over another or the HUD.</summary>
public class LabelLayoutTests
{
    private sealed class WideMeasure : ITextMeasure
    {
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * CharWidth, fontSize);
    }

    // Wider than the game's font is on average, so a pass here leaves room in the window.
    private const float CharWidth = 0.56f;

    private static List<(string Text, Vector2 Min, Vector2 Max, float Size)> Texts(DrawList list)
    {
        var texts = new List<(string, Vector2, Vector2, float)>();
        for (int i = 0; i < list.FlatCount; i++)
        {
            var f = list.Flats[i];
            if (f.Kind != FlatKind.Text || string.IsNullOrEmpty(f.Text)) continue;
            // Each text is drawn twice, its shadow first: keep the one on top.
            if (i + 1 < list.FlatCount && list.Flats[i + 1].Kind == FlatKind.Text && list.Flats[i + 1].Text == f.Text) continue;
            string[] lines = f.Text.Split('\n');
            var half = new Vector2(lines.Max(l => l.Length) * f.FontSize * CharWidth, lines.Length * f.FontSize) * 0.5f;
            texts.Add((f.Text, f.Center - half, f.Center + half, f.FontSize));
        }
        return texts;
    }

    private static void AssertReadableAndApart(List<(string Text, Vector2 Min, Vector2 Max, float Size)> texts, FrameView view, string where)
    {
        float smallest = LabelLayout.MinFontDesign * MathF.Max(0.75f, view.UiScale);
        foreach (var t in texts) Assert.True(t.Size >= smallest - 0.01f, $"'{t.Text}' is {t.Size:0.0} px at {view.Width} × {view.Height} {where}");
        for (int a = 0; a < texts.Count; a++)
        {
            for (int b = a + 1; b < texts.Count; b++)
            {
                var (ta, tb) = (texts[a], texts[b]);
                bool overlap = ta.Min.X < tb.Max.X && tb.Min.X < ta.Max.X && ta.Min.Y < tb.Max.Y && tb.Min.Y < ta.Max.Y;
                Assert.False(overlap, $"'{ta.Text}' and '{tb.Text}' overlap at {view.Width} × {view.Height} {where}: {ta.Min} {ta.Max} {ta.Size} / {tb.Min} {tb.Max} {tb.Size}");
            }
        }
    }

    /// <summary>
    /// The club as it is an hour or two in: every area open, the lounge bought, a host hired, the hire zones,
    /// upgrade signs, cash counter and inventory row all up; seen from the club's middle, the lounge's door and
    /// its bar.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void TheBusyClubsLabelsAreReadableAndNoneCoversAnother(int width, int height)
    {
        using var run = new ClubRun(seed: 1);
        run.Unlock();
        var host = run.Scene.FindObjectOfType<GrowthDirectory>()!.roles!.zones.First(z => z.IsOffered);
        run.Directory.wallet!.CurrentMoney = 100_000;
        run.StandIn(host.transferer!, 4);
        Assert.Equal(1, host.hired);
        var lounge = run.Lounge();
        var drawer = new SceneDrawer();
        var view = new FrameView { Width = width, Height = height, UiScale = UiScale.For(width, height), Hud = new Hud(new WideMeasure()) };
        var list = new DrawList();
        foreach (var (where, at) in new[]
        {
            ("in the club", ClubTuning.PlayerStart),
            ("at the lounge door", lounge.doorZone!.Transform.Position),
            ("at the lounge bar", lounge.barZone!.Transform.Position),
        })
        {
            run.Teleport(at);
            run.RunSeconds(2); // the camera catches up
            list.Clear();
            drawer.Record(run.Scene, list, view, 1 / 60f);
            list.Clear();
            drawer.Record(run.Scene, list, view, 1 / 60f);
            var texts = Texts(list);
            Assert.True(texts.Count > 8, $"only {texts.Count} texts {where}");
            AssertReadableAndApart(texts, view, where);
        }
    }

    [Theory]
    [InlineData(800, 600, 1.0)]
    [InlineData(1280, 720, 1.0)]
    [InlineData(1280, 720, 7.0)]
    [InlineData(1920, 1080, 7.0)]
    [InlineData(3840, 2160, 7.0)]
    public void ClubLabelsAreReadableAndNoneCoversAnother(int width, int height, double seconds)
    {
        using var run = new ClubRun(seed: 1, autoplay: true);
        run.RunSeconds(seconds);
        var drawer = new SceneDrawer();
        var view = new FrameView { Width = width, Height = height, UiScale = UiScale.For(width, height), Hud = new Hud(new WideMeasure()) };
        var list = new DrawList();
        // The first frame tells the layout where the HUD and the player are.
        drawer.Record(run.Scene, list, view, 1 / 60f);
        list.Clear();
        drawer.Record(run.Scene, list, view, 1 / 60f);

        var texts = Texts(list);
        Assert.Contains(texts, t => t.Text == "UNLOCK $1,300");
        AssertReadableAndApart(texts, view, $"after {seconds} s");
    }

    [Fact]
    public void TwoLabelsHungAtOnePlaceAreDrawnApart()
    {
        using var run = new ClubRun(seed: 1);
        run.Frame();
        foreach (string? name in new[] { "FIRST SIGN", "SECOND SIGN" })
        {
            var canvas = run.Scene.CreateObject(name);
            canvas.Transform.Position = new Vector3(3f, 2f, 0f);
            canvas.AddComponent<Velvetine.Engine.Canvas>(c => c.Space = Velvetine.Engine.CanvasSpace.World);
            var label = run.Scene.CreateObject(name + " text", canvas.Transform);
            label.AddComponent<Velvetine.Engine.UIRect>(r => r.Size = new Vector2(260f, 50f));
            label.AddComponent<Velvetine.Engine.TextLabel>(t => { t.Text = name; t.FontSize = 36f; });
        }
        run.Frame();
        var drawer = new SceneDrawer();
        var view = new FrameView { Width = 1280, Height = 720, UiScale = 1f, Hud = new Hud(new WideMeasure()) };
        var list = new DrawList();
        drawer.Record(run.Scene, list, view, 1 / 60f);
        var texts = Texts(list);
        var first = texts.Single(t => t.Text == "FIRST SIGN");
        var second = texts.Single(t => t.Text == "SECOND SIGN");
        Assert.True(first.Max.Y <= second.Min.Y || second.Max.Y <= first.Min.Y, "one is moved off the other");
        Assert.Equal(first.Min.X + first.Max.X, second.Min.X + second.Max.X, 1f);
    }

    [Fact]
    public void ALabelInTheWayIsMovedByWholeHeightsAndOneWithNoRoomIsLeftOut()
    {
        var layout = new LabelLayout();
        layout.BeginFrame(1f);
        layout.NoteObstacle(new Vector2(0, 90), new Vector2(200, 130));
        layout.BeginFrame(1f);

        // Free: stays where it is.
        Assert.True(layout.Place(new Vector2(300, 100), new Vector2(400, 120), 720, out var shift));
        Assert.Equal(Vector2.Zero, shift);
        // Over last frame's HUD panel: moved up, clear of it, by whole heights (20 px and a 3 px margin).
        Assert.True(layout.Place(new Vector2(50, 100), new Vector2(150, 120), 720, out shift));
        Assert.True(shift.Y < 0f && 120f + shift.Y < 90f, $"moved by {shift.Y}");
        Assert.Equal(0f, shift.Y % 23f);
        // Over the first label: it takes the next free place.
        Assert.True(layout.Place(new Vector2(300, 100), new Vector2(400, 120), 720, out shift));
        Assert.NotEqual(0f, shift.Y);
        // A strip fully taken: no place within three heights either way.
        for (int y = 0; y < 720; y += 20) layout.Place(new Vector2(600, y), new Vector2(700, y + 17), 720, out _);
        Assert.False(layout.Place(new Vector2(600, 300), new Vector2(700, 317), 720, out _));
        Assert.True(layout.Hidden >= 1);
        // Bad numbers are drawn where they are rather than lost.
        Assert.True(layout.Place(new Vector2(float.NaN, 0), new Vector2(1, 1), 720, out shift));
    }
}
