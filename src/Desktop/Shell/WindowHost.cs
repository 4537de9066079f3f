using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velvetine.Desktop.Drawing;
using Velvetine.Desktop.Input;

namespace Velvetine.Desktop.Shell;

/// <summary>Settings of one windowed run, from the command line.</summary>
public sealed record WindowRun(double? Seconds, string? ScreenshotPath);

/// <summary>
/// The window and its frame loop: input in, one clamped game step, record, draw. Owns every Raylib
/// call outside the renderers.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    public const string Title = "Velvetine";

    // Keys the game may read as a hardware keyboard (debug keys); polled every frame.
    private static readonly (KeyboardKey Key, string Name)[] PolledKeys = BuildPolledKeys();

    private readonly FloatingStick stick = new();
    private readonly ViewShake shake = new();
    private readonly DrawList list = new();
    private readonly FrameView view = new();
    private readonly List<string> keysDown = [];
    private readonly HashSet<KeyboardKey> pressed = [];
    private bool pressConsumed;
    private readonly List<(float Duration, float Intensity)> vibrations = [];
    private FlatRenderer flats = null!;
    private SceneRenderer renderer = null!;
    private AudioOutput audio = null!;
    private bool open;
    private readonly StartupTimes startup = new();

    private WindowHost()
    {
    }

    /// <summary>Opens the window, or returns null after one clear line on standard error.</summary>
    public static WindowHost? Open(bool vsync, Func<string, string?> environment, (int Width, int Height)? size = null)
    {
        if (!DisplayCheck.HasDisplay(environment))
        {
            DesktopLog.Info(DisplayCheck.NoDisplayMessage);
            return null;
        }

        if (X11Probe.Problem(environment) is { } problem)
        {
            DesktopLog.Info(problem);
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Hidden until the game is ready to draw: see Show.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (vsync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(size?.Width ?? StartWidth, size?.Height ?? StartHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            DesktopLog.Info(DisplayCheck.WindowFailedMessage(environment));
            return null;
        }

        // Esc belongs to the settings panel, not to quitting.
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        string renderer = GlInfo.Renderer();
        if (vsync && GlInfo.IsSoftware(renderer))
        {
            // A software renderer (a virtual X server, CI) has no display refresh to wait for, and its
            // swap-interval emulation only costs frames; a plain 60 Hz cap does the pacing instead.
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(60);
        }

        Raylib.SetWindowMinSize(480, 270);
        var host = new WindowHost { open = true, Renderer = renderer };
        host.flats = new FlatRenderer();
        host.renderer = new SceneRenderer(host.flats);
        if (!host.renderer.Lit)
            DesktopLog.Info("the club's lighting shader did not compile on this GL; drawing unlit");
        host.audio = AudioOutput.Open();
        host.view.Hud = new Hud(host.flats);
        return host;
    }

    public FlatRenderer Flats => flats;

    /// <summary>Warms the drawing path with the session's scene off screen, then shows the window.</summary>
    public void Show(IGameSession session)
    {
        view.Width = Raylib.GetScreenWidth();
        view.Height = Raylib.GetScreenHeight();
        WindowWarmup.Run(session, renderer, view);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        startup.WindowShown();
    }

    /// <summary>The OpenGL renderer's name, as the driver reports it.</summary>
    public string Renderer { get; private init; } = "";
    public DrawList List => list;
    public FrameView View => view;

    /// <summary>Runs until the window closes, <paramref name="stop"/> is cancelled, the game asks to quit or the simulated seconds are up; returns the exit code.</summary>
    public int Run(IGameSession session, WindowRun run, IDictionary<string, object?> report, CancellationToken stop = default)
    {
        var wall = Stopwatch.StartNew();
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: false);
        long frames = 0;
        double simulated = 0.0;
        float visualTime = 0f;
        var wasFocused = Raylib.IsWindowFocused();
        var frameTimes = new FrameTimeStats();
        bool screenshotSaved = false;

        while (true)
        {
            // The close button, a quit signal and the game's own Quit all end the run the same way.
            bool closing = Raylib.WindowShouldClose() || stop.IsCancellationRequested || session.QuitRequested;
            DrainPressedKeys();
            HandleWindowKeys(session);

            float dt = FrameClock.Clamp(Raylib.GetFrameTime());
            if (frames == 0)
                dt = 0f;
            // Raylib times a frame from the one before: the first two readings span the off-screen warm-up and
            // the window being shown, which the start-up figures report on their own.
            if (frames > 1)
                frameTimes.Add(Raylib.GetFrameTime());
            visualTime += dt;

            var input = ReadInput(session);

            bool last = closing;
            if (!closing)
            {
                session.Step(dt, input);
                simulated += dt;
                frames++;
                last = run.Seconds is { } limit && simulated >= limit - 1e-9;
            }

            vibrations.Clear();
            session.DrainVibrations(vibrations);
            foreach (var (duration, intensity) in vibrations)
                shake.Trigger(duration, intensity);
            shake.Update(dt);
            audio.Play(session);

            DrawFrame(session, visualTime, dt, frameTimes);
            if (last && run.ScreenshotPath is not null)
                screenshotSaved = SaveScreenshot(run.ScreenshotPath);
            Raylib.EndDrawing();
            startup.FrameShown();

            var focused = Raylib.IsWindowFocused();
            if (wasFocused && !focused)
                session.FocusLost();
            else if (!wasFocused && focused)
                session.FocusGained();
            wasFocused = focused;

            if (last)
                break;
        }

        // Closing the window (or running out of --seconds) counts as losing focus: that is when the game saves.
        session.Quit();
        RunReport.AddRunFigures(report, frames, simulated, wall.Elapsed.TotalSeconds, GC.GetTotalAllocatedBytes(precise: false) - allocatedBefore);
        report["renderer"] = Renderer;
        report["drawingLit"] = renderer.Lit;
        report["meanFrameMs"] = Math.Round(frameTimes.MeanMs, 3);
        report["worstFrameMs"] = Math.Round(frameTimes.WorstMs, 3);
        startup.FillReport(report);
        report["drawFixedBuilds"] = renderer.Fixed.Builds;
        report["drawFixedWorstBuildMs"] = Math.Round(renderer.Fixed.WorstBuildMs, 2);
        if (run.ScreenshotPath is not null)
            report["screenshot"] = screenshotSaved ? run.ScreenshotPath : null;
        return run.ScreenshotPath is not null && !screenshotSaved ? 1 : 0;
    }

    /// <summary>
    /// Raylib's queue keeps every press, even a tap released within the same frame, which polling the
    /// key state would miss.
    /// </summary>
    private void DrainPressedKeys()
    {
        pressed.Clear();
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
            pressed.Add((KeyboardKey)key);
    }

    private void HandleWindowKeys(IGameSession session)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (pressed.Contains(KeyboardKey.F11) || (alt && pressed.Contains(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
        if (pressed.Contains(KeyboardKey.Escape))
            session.ToggleSettings();
        if (pressed.Contains(KeyboardKey.F3))
            view.DebugOverlay = !view.DebugOverlay;
    }

    private FrameInput ReadInput(IGameSession session)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        stick.Radius = 80f * UiScale.For(width, height);

        bool touching = Raylib.GetTouchPointCount() > 0;
        bool pressed = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var pointer = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // A press that lands on a button is the button's until it is released; it starts no stick.
        if (pressed && pressConsumed)
            session.PressMoved(pointer);
        if (pressed && !stick.Held && !pressConsumed && session.TryClick(pointer))
            pressConsumed = true;
        if (!pressed && pressConsumed)
        {
            pressConsumed = false;
            session.PressReleased();
        }
        // While the game is paused its panel takes every press: none starts a stick.
        stick.Update(pressed && !pressConsumed && !session.Paused, pointer);

        var keys = StickAxes.FromKeys(
            Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down),
            Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up));

        var pad = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            // Gamepad y grows downwards like the screen's.
            pad = StickAxes.ApplyDeadZone(new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)), 0.15f);
        }

        keysDown.Clear();
        foreach (var (key, name) in PolledKeys)
        {
            // A tap shorter than a frame still reaches the game as held for this one frame.
            if (Raylib.IsKeyDown(key) || this.pressed.Contains(key))
                keysDown.Add(name);
        }

        var axes = StickAxes.Combine(stick.Held ? stick.Axes : null, pad, keys);
        return new FrameInput(axes, stick.Held, stick.Origin, stick.Knob, keysDown);
    }

    private void DrawFrame(IGameSession session, float visualTime, float dt, FrameTimeStats frameTimes)
    {
        view.Width = Raylib.GetScreenWidth();
        view.Height = Raylib.GetScreenHeight();
        view.UiScale = UiScale.For(view.Width, view.Height);
        view.VisualTime = visualTime;

        list.Clear();
        session.Record(list, view, dt);
        if (stick.Held)
            Hud.Stick(list, stick.Origin, stick.Knob, stick.Radius);
        if (view.DebugOverlay)
            DebugOverlay(session, frameTimes);
        list.Camera = shake.Apply(list.Camera);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(list.Background);
        renderer.Draw(list, view.Width, view.Height);
    }

    private void DebugOverlay(IGameSession session, FrameTimeStats frameTimes)
    {
        float s = view.UiScale;
        string text = string.Create(CultureInfo.InvariantCulture,
            $"{frameTimes.LastMs:0.0} ms  (mean {frameTimes.MeanMs:0.0}, worst {frameTimes.WorstMs:0.0})   objects {session.ObjectCount}   solids {list.SolidCount}");
        var size = flats.Measure(text, 18f * s);
        list.Rect(new Rectangle(8 * s, (view.Height - (34 * s)), size.X + (16 * s), 28 * s), new Color(0, 0, 0, 170));
        list.Text(text, new Vector2((16 * s) + (size.X * 0.5f), view.Height - (20 * s)), 18f * s, new Color(180, 255, 180, 255));
    }

    private static bool SaveScreenshot(string path)
    {
        // Read the back buffer before it is swapped (afterwards its contents are undefined), and
        // only after Raylib has flushed its batch, or the 2D layer would be missing.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var ok = Raylib.ExportImage(image, path);
            if (ok)
                DesktopLog.Info($"screenshot written to {path}");
            else
                DesktopLog.Info($"could not write screenshot to {path}");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static (KeyboardKey Key, string Name)[] BuildPolledKeys()
    {
        var keys = new List<(KeyboardKey, string)>();
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++)
            keys.Add((k, ((char)('A' + (k - KeyboardKey.A))).ToString()));
        for (var k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++)
            keys.Add((k, "Alpha" + (k - KeyboardKey.Zero).ToString(CultureInfo.InvariantCulture)));
        for (var k = KeyboardKey.F1; k <= KeyboardKey.F12; k++)
            keys.Add((k, "F" + (k - KeyboardKey.F1 + 1).ToString(CultureInfo.InvariantCulture)));
        keys.AddRange([
            (KeyboardKey.Space, "Space"), (KeyboardKey.Enter, "Return"), (KeyboardKey.Tab, "Tab"), (KeyboardKey.Backspace, "Backspace"),
            (KeyboardKey.Escape, "Escape"), (KeyboardKey.Left, "LeftArrow"), (KeyboardKey.Right, "RightArrow"), (KeyboardKey.Up, "UpArrow"),
            (KeyboardKey.Down, "DownArrow"), (KeyboardKey.LeftShift, "LeftShift"), (KeyboardKey.RightShift, "RightShift"),
            (KeyboardKey.LeftControl, "LeftControl"), (KeyboardKey.RightControl, "RightControl"), (KeyboardKey.LeftAlt, "LeftAlt"),
            (KeyboardKey.RightAlt, "RightAlt"), (KeyboardKey.Minus, "Minus"), (KeyboardKey.Equal, "Equals"),
            (KeyboardKey.KpAdd, "KeypadPlus"), (KeyboardKey.KpSubtract, "KeypadMinus"),
        ]);
        return [.. keys];
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        renderer.Dispose();
        flats.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>Frame-time figures for the overlay and the report (real time, before clamping).</summary>
public sealed class FrameTimeStats
{
    private double sum;
    private long count;

    public double LastMs { get; private set; }
    public double WorstMs { get; private set; }
    public double MeanMs => count == 0 ? 0 : sum / count;

    public void Add(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0)
            return;
        LastMs = seconds * 1000.0;
        sum += LastMs;
        count++;
        WorstMs = Math.Max(WorstMs, LastMs);
    }
}
