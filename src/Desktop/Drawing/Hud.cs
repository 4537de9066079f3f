using System.Numerics;
using Raylib_cs;

namespace Velvetine.Desktop.Drawing;

/// <summary>Measures text for layout; the renderer's font in the window, a fixed ratio in tests.</summary>
public interface ITextMeasure
{
    Vector2 Measure(string text, float fontSize);
}

/// <summary>Screen-space widgets: labels and fill bars over the world, the money label, the stick.</summary>
public sealed class Hud(ITextMeasure measure)
{
    public static readonly Color Plate = new(16, 8, 28, 190);

    /// <summary>A label with a rounded plate, centred on a world point projected to the screen; hidden behind the camera.</summary>
    public void WorldLabel(DrawList list, Vector3 worldPoint, string text, float scale, Color color, int width, int height)
    {
        if (!list.Camera.Project(WorldFrame.ToRaylib(worldPoint), width, height, out var screen))
            return;
        Label(list, screen, text, 22f * scale, color);
    }

    public void Label(DrawList list, Vector2 center, string text, float fontSize, Color color)
    {
        var size = measure.Measure(text, fontSize);
        var pad = new Vector2(fontSize * 0.45f, fontSize * 0.2f);
        list.RoundRect(new Rectangle(center - (size * 0.5f) - pad, size + (pad * 2f)), 0.5f, Plate);
        list.Text(text, center, fontSize, color);
    }

    /// <summary>A fill bar over a world point; <paramref name="fill"/> is clamped to 0..1.</summary>
    public void WorldBar(DrawList list, Vector3 worldPoint, float fill, float scale, Color color, int width, int height)
    {
        if (!list.Camera.Project(WorldFrame.ToRaylib(worldPoint), width, height, out var screen))
            return;
        Bar(list, screen, new Vector2(90f, 12f) * scale, fill, color);
    }

    public static void Bar(DrawList list, Vector2 center, Vector2 size, float fill, Color color)
    {
        fill = float.IsFinite(fill) ? Math.Clamp(fill, 0f, 1f) : 0f;
        var outer = new Rectangle(center - (size * 0.5f), size);
        list.RoundRect(outer, 1f, Plate);
        if (fill > 0f)
        {
            var inset = size.Y * 0.2f;
            var inner = new Rectangle(outer.X + inset, outer.Y + inset, (outer.Width - (2 * inset)) * fill, outer.Height - (2 * inset));
            list.RoundRect(inner, 1f, color);
        }
    }

    /// <summary>The wallet at the top centre, big enough to read at a glance.</summary>
    public void Money(DrawList list, string text, float scale, int width)
    {
        var fontSize = 40f * scale;
        var center = new Vector2(width * 0.5f, 44f * scale);
        var size = measure.Measure(text, fontSize);
        var pad = new Vector2(26f, 10f) * scale;
        var coin = new Vector2(center.X - (size.X * 0.5f) - (10f * scale), center.Y);
        list.RoundRect(new Rectangle(center - (size * 0.5f) - pad - new Vector2(24f * scale, 0), size + (pad * 2f) + new Vector2(24f * scale, 0)), 1f, Plate);
        list.Circle(coin, 15f * scale, new Color(90, 200, 90, 255));
        list.Text("$", coin, 22f * scale, new Color(10, 40, 10, 255));
        list.Text(text, center + new Vector2(14f * scale, 0), fontSize, Color.White);
    }

    public static void Stick(DrawList list, Vector2 origin, Vector2 knob, float radius)
    {
        list.Circle(origin, radius, new Color(255, 255, 255, 40));
        list.Ring(origin, radius, MathF.Max(2f, radius * 0.06f), new Color(255, 255, 255, 120));
        list.Circle(knob, radius * 0.42f, new Color(255, 255, 255, 170));
    }
}
