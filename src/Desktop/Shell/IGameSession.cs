using System.Numerics;
using Velvetine.Desktop.Drawing;

namespace Velvetine.Desktop.Shell;

/// <summary>What the player did this frame, already merged from every device.</summary>
public readonly record struct FrameInput(Vector2 Stick, IReadOnlySet<int> KeysDown)
{
    public static readonly IReadOnlySet<int> NoKeys = new HashSet<int>();
    public static FrameInput None => new(Vector2.Zero, NoKeys);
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

/// <summary>A request to play a sound, drained by the audio player once a frame.</summary>
public readonly record struct SoundRequest(string ClipName, float[] Samples, int SampleRate, float Volume, float Pitch, bool Loop);

/// <summary>
/// One running game as the desktop shell sees it. The window and the headless loop both drive it;
/// only the window calls <see cref="Record"/>.
/// </summary>
public interface IGameSession : IDisposable
{
    /// <summary>Feeds the frame's input and advances the game by <paramref name="deltaSeconds"/>.</summary>
    void Step(float deltaSeconds, in FrameInput input);

    /// <summary>Records what the scene holds into <paramref name="list"/>; must not change the game.</summary>
    void Record(DrawList list, FrameView view);

    /// <summary>The application lost focus or is closing: the game saves here.</summary>
    void FocusLost();

    /// <summary>Esc: open or close the settings panel.</summary>
    void ToggleSettings();

    /// <summary>Vibration requests since the last call, as (duration s, intensity 0..1).</summary>
    void DrainVibrations(List<(float Duration, float Intensity)> into);

    /// <summary>Sound requests since the last call.</summary>
    void DrainSounds(List<SoundRequest> into);

    /// <summary>Objects in the scene, for the debug overlay.</summary>
    int ObjectCount { get; }

    /// <summary>Errors the game logged and survived (exceptions inside components).</summary>
    int ExceptionCount { get; }

    /// <summary>Extra figures for the run report (the bot's counters, the wallet).</summary>
    void FillReport(IDictionary<string, object?> report);
}
