/*
 * Adapts the engine's GameHost to the calls a frame loop makes: input goes in through Step, the
 * picture comes out through Record, and sounds and vibrations are drained from the host's queues.
 * Step writes the stick and the keys before it advances the host, so that step runs on the current
 * input. Clicks are tested against the button list of the same drawer that Record uses. A click on
 * a button with a UIDrag starts a drag, which PressMoved follows until PressReleased ends it.
 */
using System.Numerics;
using Velvetine.Desktop.Drawing;
using Velvetine.Desktop.Input;
using Velvetine.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace Velvetine.Desktop.Shell;

/// <summary>The game running on the engine, as the window and the headless loop drive it.</summary>
public sealed class EngineSession : IGameSession
{
    private readonly IGameEntry entry;
    private readonly IAutoplayPilot? pilot;
    private readonly double pilotStopsAt;
    private readonly SceneDrawer drawer;
    private readonly HashSet<string> held = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> released = [];
    private Joystick? joystick;
    private Scene? joystickScene;
    private bool quit;
    /// <summary>
    /// The rectangle is the one from the moment of the click, so the drag keeps measuring against
    /// it even if the button moves.
    /// </summary>
    private (Rectangle Rect, UIDrag Drag)? heldDrag;
    private int peakObjects;
    private int framesToCount;

    /// <summary>Counting the objects walks the whole tree, so the peak is sampled four times a second at 60 Hz.</summary>
    private const int CountEveryFrames = 15;

    /// <param name="idleAfterSeconds">game seconds after which the bot lets go of the stick, to see what the game earns alone</param>
    public EngineSession(IGameEntry entry, GameHost host, bool autoplay, double? idleAfterSeconds = null)
    {
        pilotStopsAt = idleAfterSeconds ?? double.PositiveInfinity;
        this.entry = entry;
        Host = host;
        Art = new ArtRegistry();
        // Art is registered before the drawer that takes it is built, and scenes before the start
        // scene is loaded by its index.
        entry.RegisterArt(Art);
        drawer = new SceneDrawer(Art);
        entry.RegisterScenes(host);
        host.LoadScene(entry.StartSceneIndex);
        if (autoplay)
        {
            pilot = entry.CreateAutoplay(host);
            if (pilot is null)
                DesktopLog.Info("--autoplay: this game has no autoplay bot; the player stands still");
        }
    }

    public GameHost Host { get; }

    /// <summary>The game's props, figure drawer, poses and palette, as it registered them.</summary>
    public ArtRegistry Art { get; }

    public int ObjectCount => Host.ActiveScene?.CountObjects() ?? 0;
    public int ExceptionCount => Host.ExceptionCount;
    public bool QuitRequested => Host.QuitRequested;
    /// <summary>
    /// A sum of running totals, so an object that is created and later destroyed adds two.
    /// </summary>
    public long ThingsMade => Host.ObjectsCreated + Host.ObjectsDestroyed + Host.ThingsMade + Host.Log.LineCount;

    public void Step(float deltaSeconds, in FrameInput input)
    {
        // With a pilot and a limit of 60, the pilot steers while the clock is below 60; from 60 on
        // the input's stick counts. Without a limit the infinity in pilotStopsAt keeps the pilot
        // steering.
        var stick = pilot is null || Host.Clock.Time >= pilotStopsAt ? input.Stick : StickAxes.Sanitize(pilot.Steer(Host));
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
        // Starts at zero, so the first step samples at once, then steps 16, 31 and so on.
        if (--framesToCount <= 0)
        {
            framesToCount = CountEveryFrames;
            peakObjects = Math.Max(peakObjects, ObjectCount);
        }
    }

    /// <summary>The one stick the player's mover reads; found again after a scene change or its destruction.</summary>
    private Joystick? FindJoystick()
    {
        var scene = Host.ActiveScene;
        // While no joystick has been found, the null makes every step search again.
        if (joystick is null || !joystick.Exists || joystickScene != scene)
        {
            joystick = scene?.FindObjectOfType<Joystick>(includeInactive: true);
            joystickScene = scene;
        }

        return joystick;
    }

    private void FeedKeys(IReadOnlyList<string> down)
    {
        var keyboard = Host.Keyboard;
        released.Clear();
        foreach (string key in held)
        {
            if (!down.Contains(key))
                released.Add(key);
        }

        // Releases go out before the presses below, and held then matches what the keyboard was
        // told.
        foreach (string key in released)
        {
            keyboard.Release(key);
            held.Remove(key);
        }

        for (int i = 0; i < down.Count; i++)
        {
            // Repeated on each step for a key that stays down, not just when it is first pressed.
            keyboard.Press(down[i]);
            held.Add(down[i]);
        }
    }

    public void Record(DrawList list, FrameView view, float deltaSeconds)
    {
        drawer.Record(Host.ActiveScene, list, view, deltaSeconds);
    }

    public bool TryClick(Vector2 screenPoint)
    {
        var buttons = drawer.Buttons;
        // Walks backwards, so where rectangles overlap the button later in the list gets the
        // click, and only that one.
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var (rect, button) = buttons[i];
            if (button.Exists && button.IsActiveAndEnabled && screenPoint.X >= rect.X && screenPoint.X <= rect.X + rect.Width
                && screenPoint.Y >= rect.Y && screenPoint.Y <= rect.Y + rect.Height)
            {
                button.Click();
                // Click runs game code that may destroy the button, hence the second Exists check.
                // Null also drops a drag left from an earlier press.
                heldDrag = button.Exists && button.SceneObject.GetComponent<UIDrag>() is { } drag ? (rect, drag) : null;
                // Applies the drag at the press point at once, without waiting for the pointer to
                // move.
                PressMoved(screenPoint);
                return true;
            }
        }

        return false;
    }

    public void PressMoved(Vector2 screenPoint)
    {
        if (heldDrag is not var (rect, drag))
            return;
        if (!drag.Exists)
        {
            heldDrag = null;
            return;
        }

        // The position as a fraction of the width: X 100, width 200 and a pointer at 150 give
        // 0.25. A pointer at 90 gives −0.05, so DragTo can receive values outside 0..1.
        drag.DragTo(rect.Width > 0 ? (screenPoint.X - rect.X) / rect.Width : 0f);
    }

    public void PressReleased() => heldDrag = null;

    public void FocusLost()
    {
        if (Host.HasFocus && !quit)
            Host.SetFocus(false);
    }

    public void FocusGained()
    {
        if (!Host.HasFocus && !quit)
            Host.SetFocus(true);
    }

    public void Quit()
    {
        if (quit)
            return;
        // Set before the host is told, so a nested call returns early and later focus changes are
        // ignored.
        quit = true;
        Host.Quit();
    }

    public void ToggleSettings() => entry.ToggleSettings(Host);

    public void DrainVibrations(List<(float Duration, float Intensity)> into)
    {
        foreach (var pulse in Host.Haptics.Pending)
            into.Add((pulse.duration, pulse.intensity));
        // Cleared after copying, so each pulse is handed over once.
        Host.Haptics.Clear();
    }

    public void DrainSounds(List<SoundRequest> into)
    {
        // Stops precede new sounds in the list, so a reader going in order silences a source
        // before starting it again.
        foreach (var source in Host.Audio.StopRequests)
            into.Add(new SoundRequest(source, "", [], 0, 0, 0, false, Stop: true));
        // The source's kind picks the volume group: 0.5 on a music source with MusicVolume 0.4
        // becomes 0.2. Master volume is not included here.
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
        // Counts once more, since the peak may have been passed between two samples.
        report["peakObjects"] = Math.Max(peakObjects, ObjectCount);
        report["soundsRequested"] = Host.Audio.TotalRequested;
        report["vibrationsRequested"] = Host.Haptics.TotalRequested;
        report["dataFolder"] = Host.DataFolder;
        // Games without figures of their own still get the shell's; the save file is only known to the game.
        if (entry is IRunReportSource source)
            source.FillReport(Host, report);
        else
            report["saveFile"] = null;
        pilot?.FillReport(report);
    }

    public bool Paused => Host.Paused;

    public float MasterVolume => Host.Audio.MasterVolume;

    /// <summary>
    /// Null unless the source exists, is enabled and is playing, which tells the caller to end the
    /// loop.
    /// </summary>
    public float? LoopLevel(object source) =>
        source is AudioSource { Exists: true, IsActiveAndEnabled: true, IsPlaying: true } s ? Host.Audio.LevelOf(s) : null;

    public void Dispose() => Host.Log.Dispose();
}
