using System.Numerics;

namespace Velvetine.Desktop.Input;

/// <summary>Axis hygiene shared by every input source: the mover must only ever see values in −1..1.</summary>
public static class StickAxes
{
    /// <summary>NaN becomes 0, infinities and anything else out of range clamp to −1 or 1.</summary>
    public static float Sanitize(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    public static Vector2 Sanitize(Vector2 axes) => new(Sanitize(axes.X), Sanitize(axes.Y));

    /// <summary>
    /// Radial dead zone, with the rest of the travel rescaled so the output still reaches full
    /// deflection and starts from zero at the edge of the dead zone; the result lies in the unit disc.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 axes, float deadZone)
    {
        axes = Sanitize(axes);
        float length = axes.Length();
        if (length <= deadZone || length == 0f)
            return Vector2.Zero;
        float scaled = Math.Min(1f, (length - deadZone) / (1f - deadZone));
        return axes / length * scaled;
    }

    /// <summary>Keys pressed as −1/0/1 per axis; a diagonal is shortened to the unit circle like a real stick's.</summary>
    public static Vector2 FromKeys(bool left, bool right, bool down, bool up)
    {
        var axes = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        float length = axes.Length();
        return length > 1f ? axes / length : axes;
    }

    /// <summary>
    /// One stick value from all sources: a held on-screen stick wins (the player is touching it),
    /// then a gamepad pushed past its dead zone, then the keyboard.
    /// </summary>
    public static Vector2 Combine(Vector2? pointerStick, Vector2 gamepad, Vector2 keys)
    {
        if (pointerStick is { } held)
            return Sanitize(held);
        gamepad = Sanitize(gamepad);
        if (gamepad != Vector2.Zero)
            return gamepad;
        return Sanitize(keys);
    }
}
