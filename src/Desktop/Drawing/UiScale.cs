namespace Velvetine.Desktop.Drawing;

/// <summary>UI is laid out for 1280 × 720 and scaled with the window's smaller ratio, so nothing spills off a narrow window.</summary>
public static class UiScale
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;

    public static float For(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return 1f;
        return Math.Clamp(MathF.Min(width / DesignWidth, height / DesignHeight), 0.35f, 4f);
    }
}
