using Quarnwell.Util.Vibration;
using Velvetine.Engine;

/// <summary>A vibration that pulses at most once per <see cref="timeToEachTrigger"/>, so callers may ask every frame.</summary>
[AssetMenu("Tidewell/Vibration/ContiniousVibration", "ContiniousVibration")]
public class ContiniousVibrationEvent : SimpleVibrationEvent
{
    public float timeToEachTrigger = 0.2f;

    /// <summary>Game time (seconds) before which requests are dropped. Starts at 0 with the asset, so the first request plays.</summary>
    public float timeToExecuteNext;

    public override void Play()
    {
        double now = Ambient.Host?.Clock.Time ?? 0d;
        if (timeToExecuteNext >= now) return;
        timeToExecuteNext = (float)(now + timeToEachTrigger);
        base.Play();
    }
}
