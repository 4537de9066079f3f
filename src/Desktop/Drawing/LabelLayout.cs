using System.Numerics;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// Keeps labels hanging in the world readable: each is at least <see cref="MinFontPixels"/> tall, and none covers
/// the HUD, the player or a label placed before it in the frame. A label that would is moved up or down by whole
/// label heights, a few at most; one with no free place nearby is left out of that frame. The HUD and the player
/// are those of the last frame, which is drawn later in the frame than the world's labels.
/// </summary>
public sealed class LabelLayout
{
    /// <summary>Smallest text, in pixels at the 1280 × 720 design size; scaled with the UI, but not below three quarters.</summary>
    public const float MinFontDesign = 14f;

    private const int MaxNudges = 3;

    private readonly List<Box> placed = new(64);
    private List<Box> obstacles = new(32);
    private List<Box> nextObstacles = new(32);
    private float margin = 3f;

    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(in Box o, float margin) =>
            Min.X - margin < o.Max.X && o.Min.X - margin < Max.X && Min.Y - margin < o.Max.Y && o.Min.Y - margin < Max.Y;
    }

    public float MinFontPixels { get; private set; } = MinFontDesign;

    /// <summary>Labels given up in the last frame for want of room.</summary>
    public int Hidden { get; private set; }

    public void BeginFrame(float uiScale)
    {
        MinFontPixels = MinFontDesign * MathF.Max(0.75f, uiScale);
        margin = 3f * MathF.Max(0.75f, uiScale);
        (obstacles, nextObstacles) = (nextObstacles, obstacles);
        nextObstacles.Clear();
        placed.Clear();
        Hidden = 0;
    }

    /// <summary>Something drawn on the screen this frame that labels must keep off in the next (a HUD panel, the player).</summary>
    public void NoteObstacle(Vector2 min, Vector2 max)
    {
        if (float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y) && max.X > min.X && max.Y > min.Y)
            nextObstacles.Add(new Box(min, max));
    }

    /// <summary>
    /// Finds a free place for a label spanning <paramref name="min"/>..<paramref name="max"/>: returns the shift to
    /// draw it with, or false when it should not be drawn this frame. Keeps it inside the window's height.
    /// </summary>
    public bool Place(Vector2 min, Vector2 max, float screenHeight, out Vector2 shift)
    {
        shift = Vector2.Zero;
        if (!float.IsFinite(min.X) || !float.IsFinite(max.Y) || max.X <= min.X || max.Y <= min.Y)
            return true;
        float step = (max.Y - min.Y) + margin;
        for (int i = 0; i <= MaxNudges * 2; i++)
        {
            // 0, up 1, down 1, up 2, down 2, ...
            float dy = i == 0 ? 0f : ((i + 1) / 2) * step * (i % 2 == 1 ? -1f : 1f);
            var box = new Box(min + new Vector2(0f, dy), max + new Vector2(0f, dy));
            if (box.Min.Y < 0f || box.Max.Y > screenHeight || Blocked(box))
                continue;
            placed.Add(box);
            shift = new Vector2(0f, dy);
            return true;
        }

        Hidden++;
        return false;
    }

    private bool Blocked(in Box box)
    {
        foreach (var o in obstacles)
        {
            if (box.Overlaps(o, margin)) return true;
        }

        foreach (var p in placed)
        {
            if (box.Overlaps(p, margin)) return true;
        }

        return false;
    }
}
