using System.Numerics;

namespace Velvetine.Engine;

public enum LookShape
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    /// <summary>A stylised person: the drawing layer animates it from the object's animator.</summary>
    Figure,
    Plane,
    Bill,
    Cone,
}

/// <summary>How an object looks: a shape, a size, colours. The drawing layer reads it; the game only sets it.</summary>
public sealed class Look : Component
{
    public LookShape Shape = LookShape.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Color Color = Color.White;
    public Color Accent = Color.White;

    /// <summary>Neon glow strength, 0 for none.</summary>
    public float Glow;

    /// <summary>A style key for figures and props ("pole", "customer-2", ...).</summary>
    public string Style = "";
}
