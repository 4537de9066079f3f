using System.Numerics;

namespace Velvetine.Engine;

public enum CanvasSpace
{
    Screen,
    World,
}

/// <summary>Root of a group of UI elements, drawn on the screen or placed in the world above an object.</summary>
public sealed class Canvas : Component
{
    public CanvasSpace Space = CanvasSpace.World;

    /// <summary>World canvases: world units per UI unit.</summary>
    public float Scale = 0.01f;

    /// <summary>Screen canvases: the reference resolution the layout was made for.</summary>
    public Vector2 ReferenceSize = new(1280, 720);
}

/// <summary>Placement of a UI element inside its canvas (UI units, origin at the anchor).</summary>
public sealed class UIRect : Component
{
    /// <summary>0..1 in the parent rectangle (screen canvases); (0.5, 0.5) is the centre.</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100, 30);
}
