using System.Numerics;

namespace Velvetine.Engine;

/// <summary>A particle effect as data: the drawing layer shows a burst while it plays.</summary>
public sealed class ParticleEffect : Component
{
    public Color Color = Color.White;
    public float Duration = 1f;
    public int Count = 24;
    public float Spread = 1f;
    public bool Loop;
    public bool PlayOnCreate;

    public bool IsPlaying => PlayCount > 0 && (Loop || Host.Clock.Time - StartTime < Duration);
    [field: NonSerialized] public int PlayCount { get; private set; }
    [field: NonSerialized] public double StartTime { get; private set; }

    public void Play()
    {
        PlayCount++;
        StartTime = SceneObject.Scene?.Host.Clock.Time ?? 0;
        stopped = false;
    }

    [NonSerialized] private bool stopped;
    public bool Stopped => stopped;

    public void Stop() => stopped = true;

    protected internal override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }
}

/// <summary>A mesh with blend shapes: the drawing layer reads the weights (0 to 100).</summary>
public sealed class BlendShapeMesh : Component
{
    public float[] Weights = new float[4];

    public void SetBlendShapeWeight(int index, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= Weights.Length) Array.Resize(ref Weights, index + 1);
        Weights[index] = weight;
    }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < Weights.Length ? Weights[index] : 0f;
}

/// <summary>Sound data: a name and samples (mono, 32-bit float) that the desktop layer uploads and plays.</summary>
public sealed class AudioClip : DataAsset
{
    public AudioClip(string clipName, float[] samples, int sampleRate)
    {
        name = clipName;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate <= 0 ? 0f : (float)Samples.Length / SampleRate;
}

/// <summary>One request to play a clip, read and cleared by the desktop layer.</summary>
public readonly record struct AudioPlayRequest(AudioSource Source, AudioClip Clip, float Volume, float Pitch, bool Loop);

/// <summary>An audio source as data. Play requests queue on the host; the desktop layer plays them (or nobody does, headless).</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool PlayOnCreate;

    /// <summary>Music follows the music level; everything else the effects level.</summary>
    public bool Music;

    public bool IsPlaying => Clip != null && playing && (Loop || Host.Clock.Time - startTime < Clip.Length / MathF.Max(0.01f, Pitch));
    [field: NonSerialized] public int PlayCount { get; private set; }

    [NonSerialized] private bool playing;
    [NonSerialized] private double startTime;

    public void Play()
    {
        if (Clip == null) return;
        playing = true;
        startTime = Host.Clock.Time;
        PlayCount++;
        Host.Audio.Enqueue(new AudioPlayRequest(this, Clip, Volume, Pitch, Loop));
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        PlayCount++;
        Host.Audio.Enqueue(new AudioPlayRequest(this, clip, Volume * volumeScale, Pitch, false));
    }

    public void Stop()
    {
        playing = false;
        Host.Audio.StopRequests.Add(this);
    }

    protected internal override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }
}

/// <summary>Pending sound requests for the desktop layer.</summary>
public sealed class AudioQueue
{
    private readonly List<AudioPlayRequest> requests = new();

    public List<AudioSource> StopRequests { get; } = new();
    public int TotalRequested { get; private set; }
    public IReadOnlyList<AudioPlayRequest> Pending => requests;

    /// <summary>Levels 0..1 the desktop applies: to everything, to effects, to music (looping sounds follow changes at once).</summary>
    public float MasterVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The level a source plays at before the master level: its own volume times its kind's level.</summary>
    public float LevelOf(AudioSource source) => source.Volume * (source.Music ? MusicVolume : EffectsVolume);

    /// <summary>Keeps at most this many unplayed requests (headless nobody drains them).</summary>
    public int Capacity { get; set; } = 64;

    internal void Enqueue(AudioPlayRequest r)
    {
        TotalRequested++;
        if (requests.Count >= Capacity) requests.RemoveAt(0);
        requests.Add(r);
    }

    public void Clear()
    {
        requests.Clear();
        StopRequests.Clear();
    }
}

/// <summary>Short haptic pulses asked for by the game; the desktop layer turns them into rumble or a view shake.</summary>
public sealed class HapticsQueue
{
    private readonly List<(float duration, float intensity)> pulses = new();

    public int TotalRequested { get; private set; }
    public IReadOnlyList<(float duration, float intensity)> Pending => pulses;

    public void Pulse(float duration, float intensity)
    {
        TotalRequested++;
        if (pulses.Count >= 32) pulses.RemoveAt(0);
        pulses.Add((MathF.Max(0f, duration), Math.Clamp(intensity, 0f, 1f)));
    }

    public void Clear() => pulses.Clear();
}

public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 228, 48);
    public static readonly Color Yellow = new(253, 249, 0);
    public static readonly Color Gray = new(130, 130, 130);

    public Color WithAlpha(float a) => this with { A = (byte)Math.Clamp(a * 255f, 0f, 255f) };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    public Vector4 ToVector() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}

public enum LookShape
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    /// <summary>A stylised person: the drawing layer animates it from the object's animator.</summary>
    Figure,
    Plane,
    Bill,
    Cone,
}

/// <summary>How an object looks: a shape, a size, colours. The drawing layer reads it; the game only sets it.</summary>
public sealed class Look : Component
{
    public LookShape Shape = LookShape.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Color Color = Color.White;
    public Color Accent = Color.White;

    /// <summary>Neon glow strength, 0 for none.</summary>
    public float Glow;

    /// <summary>A style key for figures and props ("pole", "customer-2", ...).</summary>
    public string Style = "";
}
