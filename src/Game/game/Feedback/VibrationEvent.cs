using Velvetine.Engine;

namespace Quarnwell.Util.Vibration;

/// <summary>A vibration the designer assigns to components; shared by everyone who references it.</summary>
public abstract class VibrationEvent : DataAsset
{
    public abstract void Play();
}
