namespace Velvetine.Engine;

/// <summary>A camera: the drawing layer looks through the first enabled one.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 50f;
    public Color Background = new(12, 6, 20);
}
