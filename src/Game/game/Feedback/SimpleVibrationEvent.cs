using Velvetine.Engine;

namespace Quarnwell.Util.Vibration;

/// <summary>
/// One haptic pulse. <see cref="duration"/> in seconds, <see cref="intensity"/> from 0 to 1 (clamped by the
/// platform). <see cref="sharpness"/> (0 to 1) is kept for devices that take it; the desktop's rumble and view
/// shake do not.
/// </summary>
[AssetMenu("Corvane/Vibration/SimpleVibrationEvent", "SimpleVibrationEvent")]
public class SimpleVibrationEvent : VibrationEvent
{
    public float duration = 0.1f;
    public float intensity = 0.5f;
    public float sharpness = 0.5f;

    public override void Play()
    {
        var host = Ambient.Host;
        if (host == null)
        {
            Ambient.Log.Info($"{this}: no running game to vibrate.");
            return;
        }
        host.Haptics.Pulse(duration, intensity);
    }
}
