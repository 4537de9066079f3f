using System.Numerics;

namespace Velvetine.Desktop.Input;

/// <summary>
/// The on-screen stick: it appears where the press lands, and the knob follows the drag up to
/// <see cref="Radius"/>. Dragging further pulls the base along, so reversing direction takes
/// effect at once instead of after travelling back across the whole ring.
/// Axes: x to the right, y up (screen y grows downwards), each −1..1.
/// </summary>
public sealed class FloatingStick
{
    public const float DeadZone = 0.08f;

    public float Radius { get; set; } = 90f;
    public bool Held { get; private set; }
    public Vector2 Origin { get; private set; }
    public Vector2 Knob { get; private set; }
    public Vector2 Axes { get; private set; }

    /// <summary>Feed once a frame: whether a finger or button is down and where.</summary>
    public void Update(bool pressed, Vector2 pointer)
    {
        if (!pressed || !float.IsFinite(pointer.X) || !float.IsFinite(pointer.Y))
        {
            Release();
            return;
        }

        float radius = MathF.Max(1f, Radius);
        if (!Held)
        {
            Held = true;
            Origin = pointer;
        }

        var delta = pointer - Origin;
        float length = delta.Length();
        if (length > radius)
        {
            Origin = pointer - (delta / length * radius);
            delta = pointer - Origin;
        }

        Knob = Origin + delta;
        Axes = StickAxes.ApplyDeadZone(new Vector2(delta.X / radius, -delta.Y / radius), DeadZone);
    }

    public void Release()
    {
        Held = false;
        Axes = Vector2.Zero;
    }
}
