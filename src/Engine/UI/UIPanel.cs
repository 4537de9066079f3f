namespace Velvetine.Engine;

/// <summary>A panel: a coloured rectangle that groups elements.</summary>
public sealed class UIPanel : Component
{
    public Color Color = new(20, 10, 30, 220);
}
