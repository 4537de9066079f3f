using System.Numerics;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// Stands in for rumble on a desktop: a short, subtle shake of the drawn view. It moves only the
/// camera the renderer draws with, never anything in the game.
/// </summary>
public sealed class ViewShake
{
    /// <summary>Displacement at full intensity, world units; small enough to read as a buzz, not a jolt.</summary>
    public const float MaxAmplitude = 0.06f;

    /// <summary>Longest shake one request can ask for, seconds.</summary>
    public const float MaxDuration = 1f;

    private float duration;
    private float remaining;
    private float intensity;
    private float phase;

    public bool Active => remaining > 0f;

    /// <summary>
    /// A new pulse; one that overlaps a running shake keeps the stronger intensity and the longer
    /// remaining time instead of restarting, so pulses asked for every frame do not build up.
    /// </summary>
    public void Trigger(float duration, float intensity)
    {
        duration = float.IsFinite(duration) ? Math.Clamp(duration, 0f, MaxDuration) : 0f;
        intensity = float.IsFinite(intensity) ? Math.Clamp(intensity, 0f, 1f) : 0f;
        if (duration <= 0f || intensity <= 0f)
            return;
        if (!Active)
        {
            this.duration = duration;
            remaining = duration;
            this.intensity = intensity;
            return;
        }

        this.intensity = MathF.Max(this.intensity, intensity);
        if (duration > remaining)
        {
            remaining = duration;
            this.duration = MathF.Max(this.duration, duration);
        }
    }

    public void Update(float deltaSeconds)
    {
        if (!Active || !(deltaSeconds > 0f))
            return;
        remaining = MathF.Max(0f, remaining - deltaSeconds);
        phase += deltaSeconds;
    }

    /// <summary>Current offset in Raylib's frame; fades out over the pulse.</summary>
    public Vector3 Offset()
    {
        if (!Active)
            return Vector3.Zero;
        float amplitude = MaxAmplitude * intensity * (remaining / duration);
        // Incommensurate frequencies give a jitter that never settles into a visible wobble.
        float t = phase * 60f;
        return new Vector3(MathF.Sin(t * 1.7f), MathF.Sin((t * 2.3f) + 1f), MathF.Sin((t * 1.3f) + 2f)) * amplitude;
    }

    public ViewCamera Apply(ViewCamera camera)
    {
        var offset = Offset();
        return offset == Vector3.Zero ? camera : camera with { Position = camera.Position + offset, Target = camera.Target + offset };
    }
}
