namespace Velvetine.Engine;

/// <summary>A light for the drawing layer.</summary>
public sealed class LightSource : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
}
