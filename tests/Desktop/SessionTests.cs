/*
 * Drives an EngineSession by hand through Step, Record, TryClick and the focus calls, or lets
 * HeadlessHost.Run do the stepping, and checks the effects on components, draw lists and the
 * report. The Session helper wraps a scene-building callback in a one-scene game; the callback
 * hands its objects back through captured locals, which are filled by the time the helper returns.
 * Clicks work on what was last recorded, so such tests call Record first. Later tests check art
 * registration, the lookup of the game entry and a run of the real game.
 */
using System.Numerics;
using System.Text.Json;
using Velvetine.Desktop.Drawing;
using Velvetine.Desktop.Shell;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.Desktop;

public sealed class SessionTests : IDisposable
{
    /// <summary>
    /// Just a name at this point: the folder exists only if something writes to it, which is why
    /// Dispose checks first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velvetine-desktop-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }

    /// <summary>Counts focus and quit events so the tests see exactly when the game would save.</summary>
    public sealed class FocusProbe : Component
    {
        /// <summary>
        /// Tests compare the whole list, so a missing, doubled or misplaced event fails them.
        /// </summary>
        public List<string> Events = [];
        protected internal override void OnApplicationFocus(bool hasFocus) => Events.Add(hasFocus ? "focus" : "lost");
        protected internal override void OnApplicationQuit() => Events.Add("quit");
    }

    public sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    /// <summary>A one-scene game drawn with the club's art, or with the art <paramref name="art"/> registers instead.</summary>
    private sealed class FixtureGame(Action<Scene> build, IAutoplayPilot? pilot = null, Action<ArtRegistry>? art = null) : IGameEntry
    {
        public void RegisterScenes(GameHost host) => host.RegisterScene(0, "fixture", build);
        /// <summary>
        /// Null means the club's art, whereas a callback that does nothing leaves the registry
        /// empty; the test of a game without art relies on that difference.
        /// </summary>
        public void RegisterArt(ArtRegistry registry) => (art ?? ClubArt.Register)(registry);
        public IAutoplayPilot? CreateAutoplay(GameHost host) => pilot;
    }

    /// <summary>
    /// Steers the same way whatever the host's state, and leaves a mark in the report that shows
    /// the pilot was asked to fill it.
    /// </summary>
    private sealed class FixedPilot(Vector2 axes) : IAutoplayPilot
    {
        public Vector2 Steer(GameHost host) => axes;
        public void FillReport(IDictionary<string, object?> report) => report["pilot"] = "fixed";
    }

    /// <summary>
    /// Host and log are new for each call, so log lines and error counts start from nothing in each
    /// test.
    /// </summary>
    private EngineSession Session(Action<Scene> build, bool autoplay = false, IAutoplayPilot? pilot = null, Action<ArtRegistry>? art = null) =>
        new(new FixtureGame(build, pilot, art), new GameHost(1, new GameLog(), folder), autoplay);

    /// <summary>
    /// The keys are those held down during this frame, not presses or releases.
    /// </summary>
    private static FrameInput Input(Vector2 stick, params string[] keys) => new(stick, false, Vector2.Zero, Vector2.Zero, keys);

    [Fact]
    public void StickReachesTheScenesJoystickCleanedUp()
    {
        Joystick? joystick = null;
        using var session = Session(s => joystick = s.CreateObject("Stick").AddComponent<Joystick>());
        session.Step(1 / 60f, Input(new Vector2(0.5f, -0.25f)));
        Assert.Equal(0.5f, joystick!.Horizontal);
        Assert.Equal(-0.25f, joystick.Vertical);

        // Each axis is cleaned separately: NaN becomes 0 without touching the other axis, and 7 is
        // cut to 1.
        session.Step(1 / 60f, Input(new Vector2(float.NaN, 7f)));
        Assert.Equal(0f, joystick.Horizontal);
        Assert.Equal(1f, joystick.Vertical);
    }

    [Fact]
    public void AutoplaySteersThroughTheSameStickAndReportsItself()
    {
        Joystick? joystick = null;
        using var session = Session(s => joystick = s.CreateObject("Stick").AddComponent<Joystick>(), autoplay: true, pilot: new FixedPilot(new Vector2(-1, 0)));
        // The player pushes to (1, 1) here, yet the joystick must show the pilot's (-1, 0): under
        // autoplay the pilot's axes replace the input and are not added to it.
        session.Step(1 / 60f, Input(new Vector2(1, 1)));
        Assert.Equal(-1f, joystick!.Horizontal);
        Assert.Equal(0f, joystick.Vertical);
        var report = new Dictionary<string, object?>();
        session.FillReport(report);
        Assert.Equal("fixed", report["pilot"]);
    }

    [Fact]
    public void KeysArePressedOnceAndReleasedWhenLetGo()
    {
        using var session = Session(_ => { });
        var keyboard = session.Host.Keyboard;
        session.Step(1 / 60f, Input(Vector2.Zero, "L"));
        Assert.True(keyboard.IsDown("L"));
        session.Step(1 / 60f, Input(Vector2.Zero, "L"));
        Assert.True(keyboard.IsDown("L"));
        // L is missing from this frame's keys, and that absence is what releases it.
        session.Step(1 / 60f, Input(Vector2.Zero));
        Assert.False(keyboard.IsDown("L"));
    }

    [Fact]
    public void FocusLossSavesOnceAndQuittingLosesFocusFirst()
    {
        FocusProbe? probe = null;
        using var session = Session(s => probe = s.CreateObject("Probe").AddComponent<FocusProbe>());
        session.Step(1 / 60f, FrameInput.None);
        // Of these six calls the second loss and the second quit add nothing, and neither does the
        // loss after quitting. The first quit adds two events, because the session has focus again
        // and must lose it before it ends.
        session.FocusLost();
        session.FocusLost();
        session.FocusGained();
        session.Quit();
        session.Quit();
        session.FocusLost();
        Assert.Equal(["lost", "focus", "lost", "quit"], probe!.Events);
    }

    [Fact]
    public void HeadlessRunsExactlyTheSimulatedSecondsThenQuits()
    {
        FocusProbe? probe = null;
        using var session = Session(s => probe = s.CreateObject("Probe").AddComponent<FocusProbe>());
        var report = new Dictionary<string, object?>();
        // Two simulated seconds give 120 frames, so a headless frame advances the clock by 1/60 s
        // however long it really takes.
        int code = HeadlessHost.Run(session, 2.0, static () => FrameInput.None, report, CancellationToken.None);
        Assert.Equal(0, code);
        Assert.Equal(120L, report["frames"]);
        Assert.Equal(120L, session.Host.Clock.FrameCount);
        Assert.Equal(["lost", "quit"], probe!.Events);
    }

    /// <summary>Asks to quit in its tenth frame, as the settings panel's Quit button does.</summary>
    public sealed class QuitAsker : Component
    {
        private int frames;

        protected internal override void OnUpdate()
        {
            // The count goes up before the comparison, so the request comes in the tenth update,
            // and the equality keeps it to that one.
            if (++frames == 10) Host.RequestQuit();
        }
    }

    [Fact]
    public void AQuitAskedForByTheGameEndsTheRunThroughTheNormalClosePath()
    {
        FocusProbe? probe = null;
        using var session = Session(s =>
        {
            probe = s.CreateObject("Probe").AddComponent<FocusProbe>();
            s.CreateObject("Asker").AddComponent<QuitAsker>();
        });
        var report = new Dictionary<string, object?>();
        HeadlessHost.Run(session, 2.0, static () => FrameInput.None, report, CancellationToken.None);
        // Two seconds would have been 120 frames; stopping at 10 shows that the request cut the
        // run short.
        Assert.Equal(10L, report["frames"]);
        // Asking is not quitting: the shell's close path still saves (focus lost) and quits, once.
        Assert.Equal(["lost", "quit"], probe!.Events);
    }

    /// <summary>
    /// Makes an object every fourth frame, writes a log line every sixth and starts a sequence every ninth, and
    /// allocates on purpose every tenth, to show which frames count as quiet.
    /// </summary>
    public sealed class Builder : Component
    {
        /// <summary>
        /// Storing the array in a field makes it outlive the method, so the JIT cannot remove the
        /// allocation the test counts on.
        /// </summary>
        public object? Kept;
        /// <summary>
        /// Room for 256 numbers is more than the 120 frames of the run, so the list does not grow
        /// and add allocations of its own to quiet frames.
        /// </summary>
        public readonly List<int> Frames = new(256);

        /// <summary>
        /// Must match the first three conditions in OnUpdate, since the test uses it to predict the
        /// quiet frames. Frames 4, 7 and 11 each make something; frame 10 meets none of the
        /// conditions and is quiet.
        /// </summary>
        public static bool Makes(int frame) => frame % 4 == 0 || frame % 6 == 1 || frame % 9 == 2;

        protected internal override void OnUpdate()
        {
            int frame = (int)Time.FrameCount;
            Frames.Add(frame);
            if (frame % 4 == 0)
                Scene.CreateObject("Made");
            if (frame % 6 == 1)
                Log.Info("a line");
            if (frame % 9 == 2)
                StartSequence(Nothing());
            // Left out of Makes on purpose: allocating memory does not stop a frame from being
            // quiet, it makes it a quiet frame that allocates.
            if (frame % 10 == 0)
                Kept = new byte[64];
        }

        /// <summary>
        /// Ends at its first step; starting the sequence is what counts against the frame.
        /// </summary>
        private static System.Collections.IEnumerator Nothing()
        {
            yield break;
        }
    }

    [Fact]
    public void QuietFramesAreThoseThatMakeAndDestroyNothing()
    {
        Builder builder = null!;
        using var session = Session(s => builder = s.CreateObject("Builder").AddComponent<Builder>());
        var report = new Dictionary<string, object?>();
        HeadlessHost.Run(session, 2.0, static () => FrameInput.None, report, CancellationToken.None);
        var quiet = builder.Frames.Where(f => !Builder.Makes(f)).ToList();
        // Of the multiples of ten up to 120, only 10, 30, 50, 70 and 90 are quiet: 20, 40, 60, 80,
        // 100 and 120 divide by four, and 110 leaves 2 when divided by 9. That makes 5, so the
        // range below is 5 to 11.
        int allocating = quiet.Count(f => f % 10 == 0);
        Assert.Equal(120, builder.Frames.Count);
        Assert.Equal((long)quiet.Count, report["quietFrames"]);
        // Those allocating on purpose at least; warm-up may add a few.
        Assert.InRange((long)report["quietFramesAllocating"]!, allocating, allocating + 6L);
        // A lower bound of 5 × 64 = 320 bytes; the arrays' own headers come on top of that.
        Assert.True((long)report["quietFrameAllocatedBytes"]! >= allocating * 64);
    }

    [Fact]
    public void ComponentErrorsAreCountedForTheReport()
    {
        using var session = Session(s => s.CreateObject("Bad").AddComponent<Thrower>());
        var report = new Dictionary<string, object?>();
        // A tenth of a second is six frames. The exception must stay inside the session, or Run
        // would throw here instead of counting it.
        HeadlessHost.Run(session, 0.1, static () => FrameInput.None, report, CancellationToken.None);
        session.FillReport(report);
        var exceptions = (Dictionary<string, object?>)report["exceptions"]!;
        Assert.True((int)exceptions["count"]! > 0);
        Assert.Equal("boom", exceptions["firstMessage"]);
        // The key has to be present even though this fixture leaves no save, because the indexer
        // throws for a missing key.
        Assert.Null(report["saveFile"]);
    }

    [Fact]
    public void VibrationAndSoundRequestsAreHandedOverOnce()
    {
        using var session = Session(_ => { });
        session.Host.Haptics.Pulse(0.2f, 0.5f);
        var pulses = new List<(float, float)>();
        session.DrainVibrations(pulses);
        // One pulse after two drains shows that the first empties the queue and that the second
        // does not clear the caller's list.
        session.DrainVibrations(pulses);
        Assert.Equal([(0.2f, 0.5f)], pulses);
    }

    [Fact]
    public void SettingsToggleShowsAndHidesTheTaggedPanel()
    {
        SceneObject? panel = null;
        using var session = Session(s =>
        {
            panel = s.CreateObject("Settings");
            // The tag is what ToggleSettings finds the panel by, and the search must reach
            // inactive objects, as the panel starts hidden.
            panel.Tag = "SettingsPanel";
            panel.SetActive(false);
        });
        session.ToggleSettings();
        Assert.True(panel!.ActiveSelf);
        session.ToggleSettings();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void ClickOnARecordedButtonClicksItAndNothingElse()
    {
        int clicks = 0;
        using var session = Session(s =>
        {
            var canvas = s.CreateObject("HUD");
            canvas.AddComponent<Canvas>(c => c.Space = CanvasSpace.Screen);
            var button = s.CreateObject("Button", canvas.Transform);
            // Anchor (0, 1) is the top left corner because layout has y pointing up. The offset
            // then puts the centre at pixel (100, 50) from the top left, so the button covers x 50
            // to 150 and y 30 to 70.
            button.AddComponent<UIRect>(r => { r.Anchor = new Vector2(0, 1); r.Offset = new Vector2(100, -50); r.Size = new Vector2(100, 40); });
            button.AddComponent<UIButton>().OnClick.AddListener(() => clicks++);
        });
        var view = new FrameView { Width = 1280, Height = 720, UiScale = 1, Hud = new Hud(new FixedMeasure()) };
        // Clicks are tested against the rectangles of the last recorded frame, so without this
        // call there would be no button to hit.
        session.Record(new DrawList(), view, 0f);
        Assert.True(session.TryClick(new Vector2(100, 50)));
        Assert.False(session.TryClick(new Vector2(640, 360)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheViewComesFromTheFirstRootsFirstCameraWhenEnabledElseFromALaterRoot()
    {
        Velvetine.Engine.Camera CameraAt(Scene s, string name, Vector3 at, Transform? parent = null, bool enabled = true)
        {
            var o = s.CreateObject(name, parent);
            o.Transform.Position = at;
            var camera = o.AddComponent<Velvetine.Engine.Camera>();
            camera.Enabled = enabled;
            return camera;
        }

        // Creation order sets the order of the roots, and the expectations depend on it: the
        // hidden rig, then Rig, then the lone camera.
        SceneObject hidden = null!;
        Velvetine.Engine.Camera first = null!;
        using var session = Session(s =>
        {
            hidden = s.CreateObject("Hidden rig");
            CameraAt(s, "Hidden", new Vector3(9, 9, 9), hidden.Transform);
            hidden.SetActive(false);
            var rig = s.CreateObject("Rig");
            first = CameraAt(s, "Off", new Vector3(1, 1, 1), rig.Transform, enabled: false);
            // Behind a disabled camera of the same root: a search of that root never gets here.
            CameraAt(s, "Second in rig", new Vector3(2, 2, 2), rig.Transform);
            CameraAt(s, "Next root", new Vector3(3, 3, 3));
        });
        var view = new FrameView { Width = 1280, Height = 720, UiScale = 1, Hud = new Hud(new FixedMeasure()) };
        Vector3 Eye()
        {
            // A fresh list for each look keeps the camera of an earlier recording from being read
            // again.
            var list = new DrawList();
            session.Record(list, view, 0f);
            return list.Camera.Position;
        }

        // The hidden root is skipped as inactive, and Rig is given up because its first camera is
        // disabled, which leaves the third root.
        Assert.Equal(WorldFrame.ToRaylib(new Vector3(3, 3, 3)), Eye());
        first.Enabled = true;
        Assert.Equal(WorldFrame.ToRaylib(new Vector3(1, 1, 1)), Eye());
        // Once active, the first root wins over Rig, although Rig's camera is still enabled.
        hidden.SetActive(true);
        Assert.Equal(WorldFrame.ToRaylib(new Vector3(9, 9, 9)), Eye());
    }

    [Fact]
    public void TextGetsItsShadowUnlessItSitsOnADarkPlateOfItsOwn()
    {
        using var session = Session(s =>
        {
            var canvas = s.CreateObject("HUD");
            canvas.AddComponent<Canvas>(c => c.Space = CanvasSpace.Screen);
            // Labels are 40 high and placed 70 apart, so no plate lies under a neighbour's text.
            // Each text must be unique, since it is the key by which the draws are counted.
            void Label(string text, float y, Action<SceneObject> plate)
            {
                var label = s.CreateObject(text, canvas.Transform);
                label.AddComponent<UIRect>(r => { r.Anchor = new Vector2(0, 1); r.Offset = new Vector2(300, y); r.Size = new Vector2(200, 40); });
                plate(label);
                label.AddComponent<TextLabel>(t => t.Text = text);
            }

            Label("bare", -50, _ => { });
            Label("dark panel", -120, o => o.AddComponent<UIPanel>());
            // Opaque enough but too light to count as dark. The next one is black with an alpha of
            // just 60 out of 255, so it gives the text too little backing; both keep the shadow.
            Label("pale panel", -190, o => o.AddComponent<UIPanel>(p => p.Color = new Color(230, 230, 200, 220)));
            Label("faint panel", -260, o => o.AddComponent<UIPanel>(p => p.Color = new Color(0, 0, 0, 60)));
            Label("button", -330, o => o.AddComponent<UIButton>());
        });
        var list = new DrawList();
        session.Record(list, new FrameView { Width = 1280, Height = 720, UiScale = 1, Hud = new Hud(new FixedMeasure()) }, 0f);

        var drawn = new Dictionary<string, int>();
        foreach (ref readonly var flat in list.Flats)
        {
            // Plates are flats as well, so the kind is checked to count text alone.
            if (flat.Kind == FlatKind.Text && flat.Text is not null)
                drawn[flat.Text] = drawn.GetValueOrDefault(flat.Text) + 1;
        }

        // Twice is the shadow and the text; once is the text alone.
        Assert.Equal(2, drawn["bare"]);
        Assert.Equal(1, drawn["dark panel"]);
        Assert.Equal(2, drawn["pale panel"]);
        Assert.Equal(2, drawn["faint panel"]);
        Assert.Equal(1, drawn["button"]);
    }

    [Fact]
    public void APressOnADragBarFollowsThePointerUntilReleasedAndPlainButtonsDoNotDrag()
    {
        var seen = new List<float>();
        int plainClicks = 0;
        using var session = Session(s =>
        {
            var canvas = s.CreateObject("HUD");
            canvas.AddComponent<Canvas>(c => c.Space = CanvasSpace.Screen);
            // A bar 200 wide from x = 100 to 300, and a plain button below it.
            var bar = s.CreateObject("Bar", canvas.Transform);
            bar.AddComponent<UIRect>(r => { r.Anchor = new Vector2(0, 1); r.Offset = new Vector2(200, -50); r.Size = new Vector2(200, 40); });
            bar.AddComponent<UIButton>();
            bar.AddComponent<UIDrag>().OnDrag.AddListener(seen.Add);
            var plain = s.CreateObject("Plain", canvas.Transform);
            plain.AddComponent<UIRect>(r => { r.Anchor = new Vector2(0, 1); r.Offset = new Vector2(200, -150); r.Size = new Vector2(200, 40); });
            plain.AddComponent<UIButton>().OnClick.AddListener(() => plainClicks++);
        });
        var view = new FrameView { Width = 1280, Height = 720, UiScale = 1, Hud = new Hud(new FixedMeasure()) };
        session.Record(new DrawList(), view, 0f);

        // The press itself reports a value before any movement: (150 - 100) / 200 = 0.25.
        Assert.True(session.TryClick(new Vector2(150, 50)));
        session.PressMoved(new Vector2(250, 80)); // off the bar vertically still drags
        session.PressMoved(new Vector2(900, 50)); // past the end holds at full
        // Left of the bar the value holds at 0, as it holds at 1 past the right end; x = 250 gave
        // 150 / 200 = 0.75.
        session.PressMoved(new Vector2(-40, 50));
        session.PressReleased();
        // Over the bar again, but after the release, so nothing is added to the list.
        session.PressMoved(new Vector2(200, 50));
        Assert.Equal([0.25f, 0.75f, 1f, 0f], seen);

        Assert.True(session.TryClick(new Vector2(200, 150)));
        // The pointer is over the bar now, yet the press began on the plain button. A drag belongs
        // to the button that was pressed, so the count stays at four.
        session.PressMoved(new Vector2(120, 50));
        session.PressReleased();
        Assert.Equal(1, plainClicks);
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void DrawingReadsTheSceneWithoutChangingIt()
    {
        using var session = Session(s =>
        {
            var cam = s.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0, 9, 8);
            // From (0, 9, 8) this direction points straight at the origin, which keeps the box and
            // the figure in view.
            cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -9, -8), Vector3.UnitY);
            cam.AddComponent<Velvetine.Engine.Camera>();
            var box = s.CreateObject("Box");
            box.Transform.Position = new Vector3(-2, 0, 0);
            box.AddComponent<Look>(l => l.Shape = LookShape.Box);
            var person = s.CreateObject("Person");
            person.AddComponent<Look>(l => { l.Shape = LookShape.Figure; l.Size = new Vector3(1, 1.7f, 1); });
            person.AddComponent<Animator>().SetTrigger("Sit");
            s.CreateObject("Light").AddComponent<LightSource>();
            var hidden = s.CreateObject("Hidden");
            hidden.AddComponent<Look>();
            hidden.SetActive(false);
        });
        // Runs before the versions are read, so changes made by the first update are not blamed on
        // drawing.
        session.Step(1 / 60f, FrameInput.None);
        var scene = session.Host.ActiveScene!;
        // No object here has a parent, so the roots' versions cover the whole scene; a drawer that
        // wrote to one of these transforms would show up as a changed number.
        int[] versions = scene.Roots.Select(r => r.Transform.Version).ToArray();
        var list = new DrawList();
        var view = new FrameView { Width = 1280, Height = 720, UiScale = 1, Hud = new Hud(new FixedMeasure()), DebugOverlay = true };
        session.Record(list, view, 1 / 60f);

        Assert.Equal(versions, scene.Roots.Select(r => r.Transform.Version).ToArray());
        Assert.Equal(1, list.LightCount);
        Assert.True(list.SolidCount > 2, "a box and a figure made of several parts");
        // Drawing space has z negated, so 8 becomes -8. That turns the handedness round and is the
        // reason the box at negative x appears on the right.
        Assert.Equal(new Vector3(0, 9, -8), list.Camera.Position);
        // The box at world x = −2 is drawn right of the centre.
        Assert.True(list.Camera.Project(list.Solids[0].Model.Translation, 1280, 720, out var screen) && screen.X > 640);
    }

    /// <summary>
    /// The counts follow the parts that ClubArt registers for each style, so changing a prop's
    /// parts there means changing its row here.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("no-such-style", 1)]
    [InlineData("wall", 2)]
    [InlineData("seat", 1)]
    [InlineData("dance-floor", 9)]
    public void StyleKeysPickThePropArtAndUnknownOnesDrawThePlainShape(string style, int solids)
    {
        using var session = Session(s =>
        {
            var o = s.CreateObject("Prop");
            o.AddComponent<Look>(l => { l.Shape = LookShape.Box; l.Size = new Vector3(3, 1, 3); l.Style = style; });
        });
        var list = new DrawList();
        session.Record(list, new FrameView { Width = 640, Height = 360, Hud = new Hud(new FixedMeasure()) }, 0f);
        Assert.Equal(solids, list.SolidCount);
    }

    [Fact]
    public void AGamesOwnPropsAndFigureDrawerAreDrawnWithoutTheDesktopKnowingThem()
    {
        int drawnFigures = 0;
        using var session = Session(s =>
        {
            var stool = s.CreateObject("Stool");
            stool.Transform.Position = new Vector3(2, 0, 1);
            stool.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            // The first stool part is tinted with the look's colour and must come out as (10, 20,
            // 30), while the second keeps its own red.
            stool.AddComponent<Look>(l => { l.Style = "stool"; l.Color = new Color(10, 20, 30); });
            s.CreateObject("Someone").AddComponent<Look>(l => l.Shape = LookShape.Figure);
        }, art: a => a
            .Prop("stool",
                new ArtPart(ArtShape.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.6f, 0.4f), default, Tint: ArtTint.LookColor),
                new ArtPart(ArtShape.Cube, new Vector3(0, 0, 0.5f), new Vector3(0.1f), new Color(200, 0, 0), 1f))
            .Shape(LookShape.Figure, (IArtCanvas canvas, in ArtContext c) => drawnFigures++));
        var list = new DrawList();
        session.Record(list, new FrameView { Width = 640, Height = 360, Hud = new Hud(new FixedMeasure()) }, 0f);

        Assert.Equal(1, drawnFigures);
        // The figure drawer just counts its calls and draws nothing, so both solids belong to the
        // stool.
        Assert.Equal(2, list.SolidCount);
        var seat = list.Solids[0];
        Assert.Equal((SolidShape.Cylinder, new Raylib_cs.Color(10, 20, 30, 255)), (seat.Shape, seat.Color));
        // This part sits on the turning axis, so the rotation leaves it in place and only the
        // position is added. The tolerance allows for float rounding.
        Assert.True(Vector3.Distance(WorldFrame.ToRaylib(new Vector3(2, 0.3f, 1)), seat.Model.Translation) < 1e-5f);
        // The second part's offset turns with the object: a quarter turn takes local +z to world +x.
        var knob = list.Solids[1];
        Assert.Equal((1f, new Raylib_cs.Color(200, 0, 0, 255)), (knob.Glow, knob.Color));
        // The offset (0, 0, 0.5) turns into (0.5, 0, 0), which added to the position (2, 0, 1)
        // gives (2.5, 0, 1).
        Assert.True(Vector3.Distance(WorldFrame.ToRaylib(new Vector3(2.5f, 0, 1)), knob.Model.Translation) < 1e-5f);
    }

    [Theory]
    [InlineData("prop")]
    [InlineData("still prop")]
    [InlineData("figure")]
    [InlineData("particles")]
    public void ADrawerThatThrowsIsLoggedOnceAndItsLookShownPlain(string which)
    {
        ArtDrawer bad = (IArtCanvas canvas, in ArtContext c) => throw new InvalidOperationException("no paint");
        using var session = Session(s =>
        {
            s.CreateObject("Crate").AddComponent<Look>(l => l.Style = "crate");
            s.CreateObject("Someone").AddComponent<Look>(l => l.Shape = LookShape.Figure);
            s.CreateObject("Sparks").AddComponent<ParticleEffect>(p => p.Loop = true).Play();
        }, art: a =>
        {
            // The full art goes in first, so that the one throwing drawer chosen below is put on
            // top of a working set.
            ClubArt.Register(a);
            switch (which)
            {
                case "prop": a.Prop("crate", moving: bad); break;
                case "still prop": a.Prop("crate", still: bad); break;
                case "figure": a.Shape(LookShape.Figure, bad); break;
                default: a.Particles = (IArtCanvas canvas, in EffectContext c) => throw new InvalidOperationException("no paint"); break;
            }
        });
        var list = new DrawList();
        var view = new FrameView { Width = 640, Height = 360, Hud = new Hud(new FixedMeasure()) };
        // Going five frames past CalmFrames gives the drawer for still props its turn too, and
        // repeats the drawing often enough to show that a failure is logged once and not in each
        // frame.
        for (int i = 0; i < SceneDrawer.CalmFrames + 5; i++)
        {
            list.Clear();
            session.Record(list, view, 1 / 60f);
        }

        var errors = session.Host.Log.Lines.Where(l => l.Contains("no paint", StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        // By the last frame a plain shape may be among the moving solids or the fixed ones, so
        // both are searched.
        var plain = list.Solids.ToArray().Concat(list.Fixed.Solids.ToArray()).ToList();
        // The crate was left at the origin, which is the same point in drawing space, so a cube at
        // zero is its plain shape. In the particles case the single log line is the whole check.
        if (which is "prop" or "still prop")
            Assert.Contains(plain, s => s.Shape == SolidShape.Cube && s.Model.Translation == Vector3.Zero);
        if (which == "figure")
            Assert.Contains(plain, s => s.Shape == SolidShape.Capsule && !s.LowDetail);
    }

    [Fact]
    public void AGameWithoutArtStillShowsEveryLookAsItsPlainShape()
    {
        using var session = Session(s =>
        {
            s.CreateObject("Wall").AddComponent<Look>(l => l.Style = "wall");
            s.CreateObject("Someone").AddComponent<Look>(l => { l.Shape = LookShape.Figure; l.Style = "player"; });
            var sparks = s.CreateObject("Sparks").AddComponent<ParticleEffect>(p => p.Loop = true);
            sparks.Play();
        }, art: _ => { });
        var list = new DrawList();
        session.Record(list, new FrameView { Width = 640, Height = 360, Hud = new Hud(new FixedMeasure()) }, 0f);

        // The exact sequence also shows that the playing effect adds no solid when no particle
        // drawer is registered.
        Assert.Equal([SolidShape.Cube, SolidShape.Capsule], list.Solids.ToArray().Select(s => s.Shape));
    }

    [Fact]
    public void ScreenLayoutAnchorsFromTheBottomLeftWithYUp()
    {
        var screen = new Raylib_cs.Rectangle(0, 0, 1280, 720);
        // The anchor gives x = 640 at the top edge, and the offset moves the centre 40 down. Half
        // of 200 × 60 taken off (640, 40) leaves the corner at (540, 10).
        var top = SceneDrawer.LayoutRect(screen, new UIRect { Anchor = new Vector2(0.5f, 1f), Offset = new Vector2(0, -40), Size = new Vector2(200, 60) }, 1f);
        Assert.Equal(new Raylib_cs.Rectangle(540, 10, 200, 60), top);
        // The scale applies to offset and size alike: the centre is at x = 100 and 100 above the
        // bottom, so y = 620, and half of 40 × 40 off that gives (80, 600).
        var doubled = SceneDrawer.LayoutRect(screen, new UIRect { Anchor = Vector2.Zero, Offset = new Vector2(50, 50), Size = new Vector2(20, 20) }, 2f);
        Assert.Equal(new Raylib_cs.Rectangle(80, 600, 40, 40), doubled);
    }

    [Fact]
    public void TheDesktopUsesNoTypeOfTheGameAndFindsItByName()
    {
        // Reads the type references from the assembly file's metadata, which lists a type the code
        // mentions even if that code does not run in the test.
        using var file = File.OpenRead(typeof(SceneDrawer).Assembly.Location);
        using var pe = new System.Reflection.PortableExecutable.PEReader(file);
        var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        var fromGame = md.TypeReferences.Select(md.GetTypeReference)
            .Where(t => t.ResolutionScope.Kind == System.Reflection.Metadata.HandleKind.AssemblyReference
                && md.GetString(md.GetAssemblyReference((System.Reflection.Metadata.AssemblyReferenceHandle)t.ResolutionScope).Name) == GameEntries.GameAssemblyName)
            .Select(t => md.GetString(t.Name));
        Assert.Empty(fromGame);
    }

    [Fact]
    public void GameEntryIsTheGamesOwnAndPickedByNameWhenThereAreSeveral()
    {
        var log = new GameLog();
        Assert.IsType<VelvetineGame>(GameEntries.Find(log, out string? why));
        Assert.Null(why);
        Assert.Null(GameEntries.Pick([typeof(string), typeof(FocusProbe)], log));
        // Finding no entry is not logged, and this must be checked before the next Pick writes to
        // the same log.
        Assert.Empty(log.Lines);
        // The interface itself is passed over since it cannot be created, which leaves two real
        // entries and so the log line.
        Assert.IsType<VelvetineGame>(GameEntries.Pick([typeof(VelvetineGame), typeof(IGameEntry), typeof(ZzGame)], log));
        Assert.Contains(log.Lines, l => l.Contains("Several game entries", StringComparison.Ordinal));
    }

    /// <summary>
    /// A second valid entry whose name sorts after VelvetineGame, so a choice by name does not fall
    /// on it.
    /// </summary>
    public sealed class ZzGame : IGameEntry
    {
        public void RegisterScenes(GameHost host) => host.RegisterScene(0, "zz", _ => { });
    }

    /// <summary>The figures the report promises, whoever plays.</summary>
    public static readonly TheoryData<bool> BotOrNot = new() { false, true };

    [Theory]
    [MemberData(nameof(BotOrNot))]
    public void ClubReportHasTheGamesFiguresWithOrWithoutTheBot(bool autoplay)
    {
        using var session = new EngineSession(new VelvetineGame(), new GameHost(5, new GameLog(), folder), autoplay);
        var report = new Dictionary<string, object?>();
        // Run and FillReport write into the same dictionary, and the fields below need both.
        // FillReport comes second so that it can see the save made when the run quits.
        HeadlessHost.Run(session, 20, static () => FrameInput.None, report, CancellationToken.None);
        session.FillReport(report);

        string[] fields =
        [
            "simulatedSeconds", "frames", "wallSeconds", "framesPerSecond", "allocatedBytesPerFrame", "showsByArea",
            "customersSpawned", "customersServed", "billsThrown", "billsCollected", "moneyEarned", "moneySpent", "wallet",
            "areasOpen", "tutorialDone", "saveFile", "logLines", "exceptions", "peakObjects",
        ];
        Assert.All(fields, f => Assert.True(report.ContainsKey(f), $"report lacks {f}"));
        Assert.Equal(0, ((Dictionary<string, object?>)report["exceptions"]!)["count"]);
        // Twenty seconds at 60 frames each.
        Assert.Equal(1200L, report["frames"]);
        Assert.Equal(["Pole"], (List<string>)report["areasOpen"]!);
        Assert.True((int)report["customersSpawned"]! > 0, "customers come in whether anyone plays or not");
        Assert.True((int)report["peakObjects"]! > 50);
        var save = (Dictionary<string, object?>)report["saveFile"]!;
        Assert.Equal(Path.Join(folder, "Xsave"), save["path"]);
        Assert.True((long)save["bytes"]! > 0, "the run ends with a save");
        // The bot's figures must be missing without autoplay, not merely zero.
        Assert.Equal(autoplay, report.ContainsKey("botDeliveries"));
        if (autoplay)
            Assert.True((int)report["botPickUps"]! >= 1, "the bot takes a dancer to the pole within twenty seconds");
    }

    [Fact]
    public void ReportIsWrittenWholeAsJson()
    {
        // Nothing has created the folder yet, as this test builds no session.
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "report.json");
        RunReport.Write(path, new Dictionary<string, object?> { ["frames"] = 3L, ["fatal"] = null });
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(3, doc.RootElement.GetProperty("frames").GetInt32());
        // A leftover .tmp beside the report would mean that the write had not been completed.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Measures text from its length alone, so layout does not depend on a loaded font: four
    /// characters at size 20 come out 40 wide and 20 high.
    /// </summary>
    private sealed class FixedMeasure : ITextMeasure
    {
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
    }
}
