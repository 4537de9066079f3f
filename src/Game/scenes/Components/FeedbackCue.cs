using Quarnwell.Manager;
using Quarnwell.Util.Audio;
using Quarnwell.Util.Vibration;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>A sound and a vibration for designer-wired events (a pick-up, an area opening).</summary>
public sealed class FeedbackCue : Component
{
    public AudioEvent? sound;
    public VibrationEvent? vibration;

    public void Play()
    {
        if (sound != null) SoundManager.instance?.PlayAudioEvent(sound);
        if (vibration != null) VibrationManager.instance?.TriggerVibration(vibration);
    }
}
