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

    private readonly FloatingStick _stick = new();
    private readonly ViewShake _shake = new();
    private readonly DrawList _list = new();
    private readonly FrameView _view = new();
    private readonly List<string> _keysDown = [];
    private readonly HashSet<KeyboardKey> _pressed = [];
    private bool _pressConsumed;
    private readonly List<(float Duration, float Intensity)> _vibrations = [];
    private FlatRenderer _flats = null!;
    private SceneRenderer _renderer = null!;
    private AudioOutput _audio = null!;
    private bool _open;
    private readonly StartupTimes _startup = new();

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
        var renderer = GlInfo.Renderer();
        if (vsync && GlInfo.IsSoftware(renderer))
        {
            // A software renderer (a virtual X server, CI) has no display refresh to wait for, and its
            // swap-interval emulation only costs frames; a plain 60 Hz cap does the pacing instead.
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(60);
        }

        Raylib.SetWindowMinSize(480, 270);
        var host = new WindowHost { _open = true, Renderer = renderer };
        host._flats = new FlatRenderer();
        host._renderer = new SceneRenderer(host._flats);
        if (!host._renderer.Lit)
            DesktopLog.Info("the club's lighting shader did not compile on this GL; drawing unlit");
        host._audio = AudioOutput.Open();
        host._view.Hud = new Hud(host._flats);
        return host;
    }

    public FlatRenderer Flats => _flats;

    /// <summary>Warms the drawing path with the session's scene off screen, then shows the window.</summary>
    public void Show(IGameSession session)
    {
        _view.Width = Raylib.GetScreenWidth();
        _view.Height = Raylib.GetScreenHeight();
        WindowWarmup.Run(session, _renderer, _view);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _startup.WindowShown();
    }

    /// <summary>The OpenGL renderer's name, as the driver reports it.</summary>
    public string Renderer { get; private init; } = "";
    public DrawList List => _list;
    public FrameView View => _view;

    /// <summary>Runs until the window closes, <paramref name="stop"/> is cancelled, the game asks to quit or the simulated seconds are up; returns the exit code.</summary>
    public int Run(IGameSession session, WindowRun run, IDictionary<string, object?> report, CancellationToken stop = default)
    {
        var wall = Stopwatch.StartNew();
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: false);
        long frames = 0;
        var simulated = 0.0;
        var visualTime = 0f;
        var wasFocused = Raylib.IsWindowFocused();
        var frameTimes = new FrameTimeStats();
        var screenshotSaved = false;

        while (true)
        {
            // The close button, a quit signal and the game's own Quit all end the run the same way.
            var closing = Raylib.WindowShouldClose() || stop.IsCancellationRequested || session.QuitRequested;
            DrainPressedKeys();
            HandleWindowKeys(session);

            var dt = FrameClock.Clamp(Raylib.GetFrameTime());
            if (frames == 0)
                dt = 0f;
            frameTimes.Add(Raylib.GetFrameTime());
            visualTime += dt;

            var input = ReadInput(session);

            var last = closing;
            if (!closing)
            {
                session.Step(dt, input);
                simulated += dt;
                frames++;
                last = run.Seconds is { } limit && simulated >= limit - 1e-9;
            }

            _vibrations.Clear();
            session.DrainVibrations(_vibrations);
            foreach (var (duration, intensity) in _vibrations)
                _shake.Trigger(duration, intensity);
            _shake.Update(dt);
            _audio.Play(session);

            DrawFrame(session, visualTime, dt, frameTimes);
            if (last && run.ScreenshotPath is not null)
                screenshotSaved = SaveScreenshot(run.ScreenshotPath);
            Raylib.EndDrawing();
            _startup.FrameShown();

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
        report["drawingLit"] = _renderer.Lit;
        report["meanFrameMs"] = Math.Round(frameTimes.MeanMs, 3);
        report["worstFrameMs"] = Math.Round(frameTimes.WorstMs, 3);
        _startup.FillReport(report);
        report["drawFixedBuilds"] = _renderer.Fixed.Builds;
        report["drawFixedWorstBuildMs"] = Math.Round(_renderer.Fixed.WorstBuildMs, 2);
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
        _pressed.Clear();
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
            _pressed.Add((KeyboardKey)key);
    }

    private void HandleWindowKeys(IGameSession session)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (_pressed.Contains(KeyboardKey.F11) || (alt && _pressed.Contains(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
        if (_pressed.Contains(KeyboardKey.Escape))
            session.ToggleSettings();
        if (_pressed.Contains(KeyboardKey.F3))
            _view.DebugOverlay = !_view.DebugOverlay;
    }

    private FrameInput ReadInput(IGameSession session)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        _stick.Radius = 80f * UiScale.For(width, height);

        var touching = Raylib.GetTouchPointCount() > 0;
        var pressed = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var pointer = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // A press that lands on a button is the button's until it is released; it starts no stick.
        if (pressed && _pressConsumed)
            session.PressMoved(pointer);
        if (pressed && !_stick.Held && !_pressConsumed && session.TryClick(pointer))
            _pressConsumed = true;
        if (!pressed && _pressConsumed)
        {
            _pressConsumed = false;
            session.PressReleased();
        }
        // While the game is paused its panel takes every press: none starts a stick.
        _stick.Update(pressed && !_pressConsumed && !session.Paused, pointer);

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

        _keysDown.Clear();
        foreach (var (key, name) in PolledKeys)
        {
            // A tap shorter than a frame still reaches the game as held for this one frame.
            if (Raylib.IsKeyDown(key) || _pressed.Contains(key))
                _keysDown.Add(name);
        }

        var axes = StickAxes.Combine(_stick.Held ? _stick.Axes : null, pad, keys);
        return new FrameInput(axes, _stick.Held, _stick.Origin, _stick.Knob, _keysDown);
    }

    private void DrawFrame(IGameSession session, float visualTime, float dt, FrameTimeStats frameTimes)
    {
        _view.Width = Raylib.GetScreenWidth();
        _view.Height = Raylib.GetScreenHeight();
        _view.UiScale = UiScale.For(_view.Width, _view.Height);
        _view.VisualTime = visualTime;

        _list.Clear();
        session.Record(_list, _view, dt);
        if (_stick.Held)
            Hud.Stick(_list, _stick.Origin, _stick.Knob, _stick.Radius);
        if (_view.DebugOverlay)
            DebugOverlay(session, frameTimes);
        _list.Camera = _shake.Apply(_list.Camera);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(_list.Background);
        _renderer.Draw(_list, _view.Width, _view.Height);
    }

    private void DebugOverlay(IGameSession session, FrameTimeStats frameTimes)
    {
        var s = _view.UiScale;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{frameTimes.LastMs:0.0} ms  (mean {frameTimes.MeanMs:0.0}, worst {frameTimes.WorstMs:0.0})   objects {session.ObjectCount}   solids {_list.SolidCount}");
        var size = _flats.Measure(text, 18f * s);
        _list.Rect(new Rectangle(8 * s, (_view.Height - (34 * s)), size.X + (16 * s), 28 * s), new Color(0, 0, 0, 170));
        _list.Text(text, new Vector2((16 * s) + (size.X * 0.5f), _view.Height - (20 * s)), 18f * s, new Color(180, 255, 180, 255));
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
        if (!_open)
            return;
        _open = false;
        _renderer.Dispose();
        _flats.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>Frame-time figures for the overlay and the report (real time, before clamping).</summary>
public sealed class FrameTimeStats
{
    private double _sum;
    private long _count;

    public double LastMs { get; private set; }
    public double WorstMs { get; private set; }
    public double MeanMs => _count == 0 ? 0 : _sum / _count;

    public void Add(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0)
            return;
        LastMs = seconds * 1000.0;
        _sum += LastMs;
        _count++;
        WorstMs = Math.Max(WorstMs, LastMs);
    }
}
