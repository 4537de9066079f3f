using System.Numerics;
using Velvetine.Desktop.Drawing;
using Velvetine.Desktop.Input;
using Velvetine.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace Velvetine.Desktop.Shell;

/// <summary>The game running on the engine, as the window and the headless loop drive it.</summary>
public sealed class EngineSession : IGameSession
{
    private readonly IGameEntry _entry;
    private readonly IAutoplayPilot? _pilot;
    private readonly double _pilotStopsAt;
    private readonly SceneDrawer _drawer;
    private readonly HashSet<string> _held = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _released = [];
    private Joystick? _joystick;
    private Scene? _joystickScene;
    private bool _quit;
    private (Rectangle Rect, UIDrag Drag)? _drag;
    private int _peakObjects;
    private int _framesToCount;

    /// <summary>Counting the objects walks the whole tree, so the peak is sampled four times a second at 60 Hz.</summary>
    private const int CountEveryFrames = 15;

    /// <param name="idleAfterSeconds">game seconds after which the bot lets go of the stick, to see what the game earns alone</param>
    public EngineSession(IGameEntry entry, GameHost host, bool autoplay, double? idleAfterSeconds = null)
    {
        _pilotStopsAt = idleAfterSeconds ?? double.PositiveInfinity;
        _entry = entry;
        Host = host;
        Art = new ArtRegistry();
        entry.RegisterArt(Art);
        _drawer = new SceneDrawer(Art);
        entry.RegisterScenes(host);
        host.LoadScene(entry.StartSceneIndex);
        if (autoplay)
        {
            _pilot = entry.CreateAutoplay(host);
            if (_pilot is null)
                DesktopLog.Info("--autoplay: this game has no autoplay bot; the player stands still");
        }
    }

    public GameHost Host { get; }

    /// <summary>The game's props, figure drawer, poses and palette, as it registered them.</summary>
    public ArtRegistry Art { get; }

    public int ObjectCount => Host.ActiveScene?.CountObjects() ?? 0;
    public int ExceptionCount => Host.ExceptionCount;
    public bool QuitRequested => Host.QuitRequested;
    public long ThingsMade => Host.ObjectsCreated + Host.ObjectsDestroyed + Host.ThingsMade + Host.Log.LineCount;

    public void Step(float deltaSeconds, in FrameInput input)
    {
        var stick = _pilot is null || Host.Clock.Time >= _pilotStopsAt ? input.Stick : StickAxes.Sanitize(_pilot.Steer(Host));
        var joystick = FindJoystick();
        if (joystick is not null)
        {
            joystick.SetAxes(stick.X, stick.Y);
            joystick.Held = input.StickHeld;
            joystick.Origin = input.StickOrigin;
            joystick.Handle = input.StickKnob;
        }

        FeedKeys(input.KeysDown);
        Host.Step(deltaSeconds);
        if (--_framesToCount <= 0)
        {
            _framesToCount = CountEveryFrames;
            _peakObjects = Math.Max(_peakObjects, ObjectCount);
        }
    }

    /// <summary>The one stick the player's mover reads; found again after a scene change or its destruction.</summary>
    private Joystick? FindJoystick()
    {
        var scene = Host.ActiveScene;
        if (_joystick is null || !_joystick.Exists || _joystickScene != scene)
        {
            _joystick = scene?.FindObjectOfType<Joystick>(includeInactive: true);
            _joystickScene = scene;
        }

        return _joystick;
    }

    private void FeedKeys(IReadOnlyList<string> down)
    {
        var keyboard = Host.Keyboard;
        _released.Clear();
        foreach (var key in _held)
        {
            if (!down.Contains(key))
                _released.Add(key);
        }

        foreach (var key in _released)
        {
            keyboard.Release(key);
            _held.Remove(key);
        }

        for (var i = 0; i < down.Count; i++)
        {
            keyboard.Press(down[i]);
            _held.Add(down[i]);
        }
    }

    public void Record(DrawList list, FrameView view, float deltaSeconds)
    {
        _drawer.Record(Host.ActiveScene, list, view, deltaSeconds);
    }

    public bool TryClick(Vector2 screenPoint)
    {
        var buttons = _drawer.Buttons;
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            var (rect, button) = buttons[i];
            if (button.Exists && button.IsActiveAndEnabled && screenPoint.X >= rect.X && screenPoint.X <= rect.X + rect.Width
                && screenPoint.Y >= rect.Y && screenPoint.Y <= rect.Y + rect.Height)
            {
                button.Click();
                _drag = button.Exists && button.SceneObject.GetComponent<UIDrag>() is { } drag ? (rect, drag) : null;
                PressMoved(screenPoint);
                return true;
            }
        }

        return false;
    }

    public void PressMoved(Vector2 screenPoint)
    {
        if (_drag is not var (rect, drag))
            return;
        if (!drag.Exists)
        {
            _drag = null;
            return;
        }

        drag.DragTo(rect.Width > 0 ? (screenPoint.X - rect.X) / rect.Width : 0f);
    }

    public void PressReleased() => _drag = null;

    public void FocusLost()
    {
        if (Host.HasFocus && !_quit)
            Host.SetFocus(false);
    }

    public void FocusGained()
    {
        if (!Host.HasFocus && !_quit)
            Host.SetFocus(true);
    }

    public void Quit()
    {
        if (_quit)
            return;
        _quit = true;
        Host.Quit();
    }

    public void ToggleSettings() => _entry.ToggleSettings(Host);

    public void DrainVibrations(List<(float Duration, float Intensity)> into)
    {
        foreach (var pulse in Host.Haptics.Pending)
            into.Add((pulse.duration, pulse.intensity));
        Host.Haptics.Clear();
    }

    public void DrainSounds(List<SoundRequest> into)
    {
        foreach (var source in Host.Audio.StopRequests)
            into.Add(new SoundRequest(source, "", [], 0, 0, 0, false, Stop: true));
        foreach (var r in Host.Audio.Pending)
            into.Add(new SoundRequest(r.Source, r.Clip.ToString(), r.Clip.Samples, r.Clip.SampleRate, r.Volume * (r.Source.Music ? Host.Audio.MusicVolume : Host.Audio.EffectsVolume), r.Pitch, r.Loop));
        Host.Audio.Clear();
    }

    public void FillReport(IDictionary<string, object?> report)
    {
        report["scene"] = Host.ActiveScene?.Name;
        report["gameSeconds"] = Math.Round(Host.Clock.Time, 6);
        report["exceptions"] = new Dictionary<string, object?> { ["count"] = Host.ExceptionCount, ["firstMessage"] = Host.FirstExceptionMessage };
        report["logLines"] = Host.Log.LineCount;
        report["logFileLines"] = Host.Log.FileLineCount;
        report["peakObjects"] = Math.Max(_peakObjects, ObjectCount);
        report["soundsRequested"] = Host.Audio.TotalRequested;
        report["vibrationsRequested"] = Host.Haptics.TotalRequested;
        report["dataFolder"] = Host.DataFolder;
        // Games without figures of their own still get the shell's; the save file is only known to the game.
        if (_entry is IRunReportSource source)
            source.FillReport(Host, report);
        else
            report["saveFile"] = null;
        _pilot?.FillReport(report);
    }

    public bool Paused => Host.Paused;

    public float MasterVolume => Host.Audio.MasterVolume;

    public float? LoopLevel(object source) =>
        source is AudioSource { Exists: true, IsActiveAndEnabled: true, IsPlaying: true } s ? Host.Audio.LevelOf(s) : null;

    public void Dispose() => Host.Log.Dispose();
}
