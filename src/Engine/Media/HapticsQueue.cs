namespace Velvetine.Engine;

/// <summary>Short haptic pulses asked for by the game; the desktop layer turns them into rumble or a view shake.</summary>
public sealed class HapticsQueue
{
    private readonly List<(float duration, float intensity)> pulses = new();

    public int TotalRequested { get; private set; }
    public IReadOnlyList<(float duration, float intensity)> Pending => pulses;

    public void Pulse(float duration, float intensity)
    {
        TotalRequested++;
        if (pulses.Count >= 32) pulses.RemoveAt(0);
        pulses.Add((MathF.Max(0f, duration), Math.Clamp(intensity, 0f, 1f)));
    }

    public void Clear() => pulses.Clear();
}
