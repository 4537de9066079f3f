namespace Velvetine.Engine;

/// <summary>Hardware keys for debug shortcuts. The desktop layer feeds it; headless nobody does, so nothing fires.</summary>
public sealed class KeyboardInput
{
    private readonly HashSet<string> held = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> pressed = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Key names are plain letters and words: "A", "L", "Space", "Alpha1".</summary>
    public bool IsDown(string key) => held.Contains(key);

    /// <summary>True in the one frame in which the key went down.</summary>
    public bool WasPressed(string key) => pressed.Contains(key);

    public void Press(string key)
    {
        if (held.Add(key)) pressed.Add(key);
    }

    public void Release(string key) => held.Remove(key);

    internal void EndFrame() => pressed.Clear();
}
