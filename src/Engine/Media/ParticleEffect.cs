/*
 * Play stamps the clock's time and IsPlaying compares that stamp with the current time, so no
 * per-frame update is needed.
 */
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

    /// <summary>
    /// StartTime is 0 before the first Play, so the count keeps a young clock from passing as a
    /// running burst.
    /// </summary>
    public bool IsPlaying => PlayCount > 0 && (Loop || Host.Clock.Time - StartTime < Duration);
    [field: NonSerialized] public int PlayCount { get; private set; }
    [field: NonSerialized] public double StartTime { get; private set; }

    public void Play()
    {
        PlayCount++;
        // Without a scene there is no clock to read, so the start becomes 0.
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
