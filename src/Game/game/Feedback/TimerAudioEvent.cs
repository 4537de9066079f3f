using Quarnwell.Util.Audio;
using Velvetine.Engine;

/// <summary>An audio event that plays at most once per <see cref="timeToEachTrigger"/>, so callers may ask every frame.</summary>
[AssetMenu("Tidewell/TimerAudioEvent", "TimerAudioEvent")]
public class TimerAudioEvent : SimpleAudioEvent
{
    public float timeToEachTrigger = 0.2f;

    /// <summary>Game time (seconds) before which requests are dropped. Starts at 0 with the asset, so the first request plays.</summary>
    public float timeToExecuteNext;

    public override void Play(AudioSource? source)
    {
        var host = source?.Host ?? Ambient.Host;
        double now = host?.Clock.Time ?? 0d;
        if (timeToExecuteNext >= now) return;
        timeToExecuteNext = (float)(now + timeToEachTrigger);
        base.Play(source);
    }
}
