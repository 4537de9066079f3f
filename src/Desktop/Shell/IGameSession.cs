using System.Numerics;
using Velvetine.Desktop.Drawing;

namespace Velvetine.Desktop.Shell;

/// <summary>What the player did this frame, already merged from every device.</summary>
/// <param name="Stick">Merged stick axes, x right and y up, each −1..1.</param>
/// <param name="StickHeld">Whether the on-screen stick is being dragged (with where, for drawing).</param>
/// <param name="KeysDown">Engine key names ("A", "Space", "Alpha1", "F3") held this frame.</param>
public readonly record struct FrameInput(Vector2 Stick, bool StickHeld, Vector2 StickOrigin, Vector2 StickKnob, IReadOnlyList<string> KeysDown)
{
    public static readonly IReadOnlyList<string> NoKeys = [];
    public static FrameInput None => new(Vector2.Zero, false, Vector2.Zero, Vector2.Zero, NoKeys);
}

/// <summary>What the drawing of one frame may know about the window.</summary>
public sealed class FrameView
{
    public int Width { get; set; }
    public int Height { get; set; }
    public float UiScale { get; set; } = 1f;

    /// <summary>Seconds since the window opened, for purely visual motion (pulses, bobbing).</summary>
    public float VisualTime { get; set; }

    public bool DebugOverlay { get; set; }
    public Hud Hud { get; set; } = null!;
}

/// <summary>
/// A request to play a sound (or, with <see cref="Stop"/>, to stop what <see cref="Source"/> plays),
/// drained by the audio player once a frame. Clips are told apart by their sample array.
/// </summary>
public readonly record struct SoundRequest(object Source, string ClipName, float[] Samples, int SampleRate, float Volume, float Pitch, bool Loop, bool Stop = false);

/// <summary>
/// One running game as the desktop shell sees it. The window and the headless loop both drive it;
/// only the window calls <see cref="Record"/>.
/// </summary>
public interface IGameSession : IDisposable
{
    /// <summary>Feeds the frame's input and advances the game by <paramref name="deltaSeconds"/>.</summary>
    void Step(float deltaSeconds, in FrameInput input);

    /// <summary>Records what the scene holds into <paramref name="list"/>; must not change the game.</summary>
    void Record(DrawList list, FrameView view, float deltaSeconds);

    /// <summary>The application lost focus: the game saves here.</summary>
    void FocusLost();

    void FocusGained();

    /// <summary>The run ends (window closed, --seconds reached): focus is lost, so the game saves, then it quits.</summary>
    void Quit();

    /// <summary>The game asked to end the run (a Quit button): the shell stops after this frame and quits as usual.</summary>
    bool QuitRequested { get; }

    /// <summary>A press at a screen point; true when it landed on a button (the press then starts no stick).</summary>
    bool TryClick(Vector2 screenPoint);

    /// <summary>The press that <see cref="TryClick"/> took is held at a new point (a slider's bar follows it).</summary>
    void PressMoved(Vector2 screenPoint);

    /// <summary>The press that <see cref="TryClick"/> took ended.</summary>
    void PressReleased();

    /// <summary>Esc: open or close the settings panel.</summary>
    void ToggleSettings();

    /// <summary>Vibration requests since the last call, as (duration s, intensity 0..1).</summary>
    void DrainVibrations(List<(float Duration, float Intensity)> into);

    /// <summary>Sound requests since the last call.</summary>
    void DrainSounds(List<SoundRequest> into);

    /// <summary>Objects in the scene, for the debug overlay.</summary>
    int ObjectCount { get; }

    /// <summary>
    /// Scene objects created and destroyed, tweens and sequences started, log lines written and fresh reports made,
    /// so far: a frame that leaves it unchanged made and tore down nothing.
    /// </summary>
    long ThingsMade { get; }

    /// <summary>Errors the game logged and survived (exceptions inside components).</summary>
    int ExceptionCount { get; }

    /// <summary>Extra figures for the run report (the bot's counters, the wallet).</summary>
    void FillReport(IDictionary<string, object?> report);

    /// <summary>Steps stand still (the settings panel is open); presses go to its buttons only.</summary>
    bool Paused => false;

    /// <summary>The overall volume, 0..1.</summary>
    float MasterVolume => 1f;

    /// <summary>The volume (0..1, before the overall one) a looping sound of <paramref name="source"/> plays at now; null once it is gone.</summary>
    float? LoopLevel(object source) => null;
}
