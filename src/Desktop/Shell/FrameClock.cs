namespace Velvetine.Desktop.Shell;

/// <summary>Frame-time policy of the window: a stall (a drag of the window, a breakpoint) never becomes one huge step.</summary>
public static class FrameClock
{
    /// <summary>The longest frame the game ever sees, in seconds.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>The headless step: 60 Hz.</summary>
    public const float FixedStepSeconds = 1f / 60f;

    public static float Clamp(float rawSeconds) =>
        float.IsNaN(rawSeconds) || rawSeconds <= 0f ? 0f : MathF.Min(rawSeconds, MaxFrameSeconds);
}
