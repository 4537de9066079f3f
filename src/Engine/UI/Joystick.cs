using System.Numerics;

namespace Velvetine.Engine;

/// <summary>
/// The on-screen stick: two axes from −1 to 1. The desktop layer sets them from touch, mouse, keys or a gamepad;
/// anything else (NaN, infinities, out-of-range values, a vector longer than 1) is cleaned up here.
/// </summary>
public sealed class Joystick : Component
{
    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    /// <summary>Where the stick was pressed and where the finger is now, in screen pixels, for drawing.</summary>
    public Vector2 Origin { get; set; }
    public Vector2 Handle { get; set; }
    public bool Held { get; set; }

    public void SetAxes(float horizontal, float vertical)
    {
        float h = Clean(horizontal), v = Clean(vertical);
        float len = MathF.Sqrt(h * h + v * v);
        if (len > 1f)
        {
            h /= len;
            v /= len;
        }
        Horizontal = h;
        Vertical = v;
    }

    public void Release()
    {
        Horizontal = 0f;
        Vertical = 0f;
        Held = false;
    }

    private static float Clean(float x) => float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
}
