using System.Numerics;
using Raylib_cs;

namespace Velvetine.Desktop.Drawing;

/// <summary>Measures text for layout; the renderer's font in the window, a fixed ratio in tests.</summary>
public interface ITextMeasure
{
    Vector2 Measure(string text, float fontSize);
}

/// <summary>Screen-space pieces drawn by the shell itself: fill bars and the on-screen stick.</summary>
public sealed class Hud(ITextMeasure measure)
{
    public static readonly Color Plate = new(16, 8, 28, 190);

    public ITextMeasure Measure => measure;

    /// <summary>A rounded bar; <paramref name="fill"/> is clamped to 0..1.</summary>
    public static void Bar(DrawList list, Vector2 center, Vector2 size, float fill, Color color)
    {
        fill = float.IsFinite(fill) ? Math.Clamp(fill, 0f, 1f) : 0f;
        var outer = new Rectangle(center - (size * 0.5f), size);
        list.RoundRect(outer, 1f, Plate);
        if (fill > 0f)
        {
            float inset = size.Y * 0.2f;
            var inner = new Rectangle(outer.X + inset, outer.Y + inset, (outer.Width - (2 * inset)) * fill, outer.Height - (2 * inset));
            list.RoundRect(inner, 1f, color);
        }
    }

    public static void Stick(DrawList list, Vector2 origin, Vector2 knob, float radius)
    {
        list.Circle(origin, radius, new Color(255, 255, 255, 40));
        list.Ring(origin, radius, MathF.Max(2f, radius * 0.06f), new Color(255, 255, 255, 120));
        list.Circle(knob, radius * 0.42f, new Color(255, 255, 255, 170));
    }
}
