/*
 * Builds preset sound and vibration events in code. Each call returns a new event, and each sound
 * gets a newly generated clip, so a caller must keep the event for its rate limit or generated
 * player to carry over between plays.
 */
using Quarnwell.QWUtility;
using Quarnwell.Util.Audio;
using Quarnwell.Util.Vibration;

/// <summary>Ready-made feedback events for the club scene, with the generated clips and gentle ranges.</summary>
public static class FeedbackAssets
{
    /// <summary>Rate-limited: the money transferer asks every frame while money flows.</summary>
    public static TimerAudioEvent MoneyFlowSound() => new()
    {
        name = "MoneyFlowSound",
        clips = [FeedbackClips.MoneyFlow()],
        volume = new RangedFloat(0.45f, 0.6f),
        pitch = new RangedFloat(0.95f, 1.1f),
    };

    /// <summary>
    /// No rate limit, so each request sounds. The clip's 0.2 seconds last about 0.19 to 0.21 at
    /// these pitches.
    /// </summary>
    public static SimpleAudioEvent MoneyPickupSound() => new()
    {
        name = "MoneyPickupSound",
        clips = [FeedbackClips.MoneyPickup()],
        volume = new RangedFloat(0.5f, 0.65f),
        pitch = new RangedFloat(0.95f, 1.08f),
    };

    /// <summary>
    /// Equal bounds leave nothing to chance, so it sounds the same each time.
    /// </summary>
    public static SimpleAudioEvent AreaOpenSound() => new()
    {
        name = "AreaOpenSound",
        clips = [FeedbackClips.AreaOpen()],
        volume = new RangedFloat(0.8f, 0.8f),
        pitch = new RangedFloat(1f, 1f),
    };

    public static SimpleAudioEvent PickUpSound() => new()
    {
        name = "PickUpSound",
        clips = [FeedbackClips.PickUp()],
        volume = new RangedFloat(0.55f, 0.7f),
        pitch = new RangedFloat(0.95f, 1.05f),
    };

    /// <summary>Rate-limited light buzz while money flows.</summary>
    public static ContiniousVibrationEvent MoneyFlowVibration() => new()
    {
        name = "MoneyFlowVibration",
        duration = 0.04f,
        intensity = 0.25f,
        sharpness = 0.6f,
    };

    /// <summary>
    /// Pulses on each call, twice as long as the money flow buzz and stronger.
    /// </summary>
    public static SimpleVibrationEvent PickUpVibration() => new()
    {
        name = "PickUpVibration",
        duration = 0.08f,
        intensity = 0.45f,
        sharpness = 0.4f,
    };
}
