using System.Numerics;
using Raylib_cs;
using ArtShape = Velvetine.Engine.ArtShape;
using IArtCanvas = Velvetine.Engine.IArtCanvas;

namespace Velvetine.Desktop.Drawing;

public enum SolidShape : byte
{
    /// <summary>Unit cube centred on the origin.</summary>
    Cube,

    /// <summary>Unit-diameter cylinder along y, from -0.5 to 0.5.</summary>
    Cylinder,

    /// <summary>Unit-diameter sphere.</summary>
    Sphere,

    /// <summary>Capsule along y, one unit across and <see cref="Solid.CapsuleHeight"/> tall in model units.</summary>
    Capsule,

    /// <summary>Unit-diameter cone along y, base at -0.5, tip at 0.5.</summary>
    Cone,
}

/// <summary>A filled 3D shape; <see cref="Model"/> is already in Raylib's frame.</summary>
public struct Solid
{
    public SolidShape Shape;
    public Matrix4x4 Model;
    public Color Color;

    /// <summary>0 is lit by the lights only; 1 glows at its full colour whatever the lighting.</summary>
    public float Glow;

    /// <summary>Capsules only: total height over diameter (at least 1).</summary>
    public float CapsuleHeight;

    /// <summary>Drawn with fewer triangles (small parts: limbs, heads).</summary>
    public bool LowDetail;
}

public enum WireShape : byte
{
    Cube,
    Sphere,
}

public struct Wire
{
    public WireShape Shape;
    public Matrix4x4 Model;
    public Color Color;
}

public struct Line3D
{
    public Vector3 From;
    public Vector3 To;
    public Color Color;
}

public struct PointLight
{
    public Vector3 Position;
    public Color Color;
    public float Range;
}

public enum FlatKind : byte
{
    Rect,
    RoundRect,
    Circle,
    Ring,

    /// <summary>Part of a ring, clockwise from the top; <see cref="Flat.Radius"/> outer, fraction in <see cref="Flat.FontSize"/>.</summary>
    Arc,
    Text,
}

/// <summary>A screen-space item in pixels, drawn after the 3D pass in recording order.</summary>
public struct Flat
{
    public FlatKind Kind;
    public Rectangle Rect;
    public Vector2 Center;
    public float Radius;
    public float Thickness;
    public Color Color;
    public string? Text;
    public float FontSize;
}

/// <summary>
/// Everything one frame draws, recorded first and drawn afterwards. Reused from frame to frame:
/// <see cref="Clear"/> keeps the storage, so steady-state recording allocates nothing.
/// </summary>
public sealed class DrawList : IArtCanvas
{
    public const int MaxLights = 8;

    private Solid[] solids = new Solid[1024];
    private Wire[] wires = new Wire[64];
    private Line3D[] lines = new Line3D[256];
    private Flat[] flats = new Flat[256];
    private readonly PointLight[] lights = new PointLight[MaxLights];

    public int SolidCount { get; private set; }
    public int WireCount { get; private set; }
    public int LineCount { get; private set; }
    public int FlatCount { get; private set; }
    public int LightCount { get; private set; }

    public ViewCamera Camera { get; set; } = new(new Vector3(0, 10, -10), Vector3.Zero, Vector3.UnitY, 45f);
    public Color Background { get; set; } = new(12, 8, 20, 255);
    public Color Ambient { get; set; } = new(105, 90, 135, 255);
    public Color FogColor { get; set; } = new(12, 8, 20, 255);
    public float FogDistance { get; set; } = 60f;

    public ReadOnlySpan<Solid> Solids => solids.AsSpan(0, SolidCount);

    private DrawList? fixedList;

    /// <summary>
    /// Solids that stay from frame to frame (floors, walls, props at rest). They are recorded again only when
    /// one of them changes, and <see cref="FixedVersion"/> then moves on, so a renderer may keep them built.
    /// <see cref="Clear"/> leaves them.
    /// </summary>
    public DrawList Fixed => fixedList ??= new DrawList();

    public int FixedVersion { get; private set; }

    public int FixedSolidCount => fixedList?.SolidCount ?? 0;

    /// <summary>Empties <see cref="Fixed"/> for recording anew; the version moves on.</summary>
    public DrawList BeginFixed()
    {
        FixedVersion++;
        Fixed.Clear();
        return Fixed;
    }
    public ReadOnlySpan<Wire> Wires => wires.AsSpan(0, WireCount);
    public ReadOnlySpan<Line3D> Lines => lines.AsSpan(0, LineCount);
    public ReadOnlySpan<Flat> Flats => flats.AsSpan(0, FlatCount);
    public ReadOnlySpan<PointLight> Lights => lights.AsSpan(0, LightCount);

    public void Clear()
    {
        SolidCount = WireCount = LineCount = FlatCount = LightCount = 0;
    }

    /// <summary>Makes this list an exact copy of <paramref name="other"/> (the benchmark freezes a frame this way).</summary>
    public void CopyFrom(DrawList other)
    {
        Clear();
        foreach (ref readonly var s in other.Solids)
            RaylibSolid(s.Shape, s.Model, s.Color, s.Glow, s.CapsuleHeight, s.LowDetail);
        foreach (ref readonly var w in other.Wires)
            AddWire(w.Shape, w.Model, w.Color);
        foreach (ref readonly var l in other.Lines)
        {
            if (LineCount == lines.Length)
                Array.Resize(ref lines, lines.Length * 2);
            lines[LineCount++] = l;
        }

        foreach (ref readonly var f in other.Flats)
            AddFlat(f);
        other.Lights.CopyTo(lights);
        LightCount = other.LightCount;
        if (other.fixedList is not null)
        {
            Fixed.CopyFrom(other.fixedList);
            FixedVersion++;
        }

        Camera = other.Camera;
        Background = other.Background;
        Ambient = other.Ambient;
        FogColor = other.FogColor;
        FogDistance = other.FogDistance;
    }

    /// <summary>Vertices the solids (the fixed ones too) expand to seen from the camera, for the benchmark's and the overlay's figures.</summary>
    public int VertexCount()
    {
        int total = 0;
        foreach (ref readonly var s in Solids)
            total += SolidTessellator.VertexCount(s, Camera.Position);
        if (fixedList is not null)
        {
            foreach (ref readonly var s in fixedList.Solids)
                total += SolidTessellator.VertexCount(s, Camera.Position);
        }

        return total;
    }

    // --- 3D, world coordinates (mapped to Raylib here) ---

    /// <summary>Solids no larger than this (metres, longest side) are drawn at the low resolution.</summary>
    public const float LowDetailSize = 0.6f;

    public void Solid(SolidShape shape, Vector3 worldPosition, Quaternion worldRotation, Vector3 size, Color color, float glow = 0f, bool lowDetail = false)
    {
        float capsuleHeight = 1f;
        var scale = size;
        if (shape == SolidShape.Capsule)
        {
            // A capsule keeps round ends: its across-size scales uniformly, its length is extra height.
            float across = MathF.Max(size.X, size.Z);
            capsuleHeight = MathF.Max(1f, size.Y / MathF.Max(across, 1e-4f));
            scale = new Vector3(size.X, across, size.Z);
        }

        // Anything this small covers a few dozen pixels from the club camera; more facets would not show.
        lowDetail |= MathF.Max(size.X, MathF.Max(size.Y, size.Z)) <= LowDetailSize;
        RaylibSolid(shape, WorldFrame.ModelMatrix(worldPosition, worldRotation, scale), color, glow, capsuleHeight, lowDetail);
    }

    public void Cube(Vector3 worldPosition, Vector3 size, Color color, float glow = 0f) =>
        Solid(SolidShape.Cube, worldPosition, Quaternion.Identity, size, color, glow);

    public void Sphere(Vector3 worldPosition, float diameter, Color color, float glow = 0f) =>
        Solid(SolidShape.Sphere, worldPosition, Quaternion.Identity, new Vector3(diameter), color, glow);

    public void Cylinder(Vector3 worldPosition, float diameter, float height, Color color, float glow = 0f) =>
        Solid(SolidShape.Cylinder, worldPosition, Quaternion.Identity, new Vector3(diameter, height, diameter), color, glow);

    void IArtCanvas.Solid(ArtShape shape, Vector3 position, Quaternion rotation, Vector3 size, Velvetine.Engine.Color color, float glow, bool lowDetail) =>
        Solid(ToSolidShape(shape), position, rotation, size, new Color(color.R, color.G, color.B, color.A), glow, lowDetail);

    public static SolidShape ToSolidShape(ArtShape shape) => shape switch
    {
        ArtShape.Cylinder => SolidShape.Cylinder,
        ArtShape.Sphere => SolidShape.Sphere,
        ArtShape.Capsule => SolidShape.Capsule,
        ArtShape.Cone => SolidShape.Cone,
        _ => SolidShape.Cube,
    };

    /// <summary>A model matrix already in Raylib's frame (used by the benchmark and by composed shapes).</summary>
    public void RaylibSolid(SolidShape shape, Matrix4x4 model, Color color, float glow = 0f, float capsuleHeight = 1f, bool lowDetail = false)
    {
        if (SolidCount == solids.Length)
            Array.Resize(ref solids, solids.Length * 2);
        solids[SolidCount++] = new Solid
        {
            Shape = shape,
            Model = model,
            Color = color,
            Glow = Math.Clamp(glow, 0f, 1f),
            CapsuleHeight = capsuleHeight,
            LowDetail = lowDetail,
        };
    }

    public void WireBox(Vector3 worldCenter, Quaternion worldRotation, Vector3 size, Color color) =>
        AddWire(WireShape.Cube, WorldFrame.ModelMatrix(worldCenter, worldRotation, size), color);

    public void WireSphere(Vector3 worldCenter, float radius, Color color) =>
        AddWire(WireShape.Sphere, WorldFrame.ModelMatrix(worldCenter, Quaternion.Identity, new Vector3(radius * 2f)), color);

    private void AddWire(WireShape shape, Matrix4x4 model, Color color)
    {
        if (WireCount == wires.Length)
            Array.Resize(ref wires, wires.Length * 2);
        wires[WireCount++] = new Wire { Shape = shape, Model = model, Color = color };
    }

    public void Line(Vector3 worldFrom, Vector3 worldTo, Color color)
    {
        if (LineCount == lines.Length)
            Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new Line3D { From = WorldFrame.ToRaylib(worldFrom), To = WorldFrame.ToRaylib(worldTo), Color = color };
    }

    /// <summary>Adds a light; past <see cref="MaxLights"/> the weakest-ranged ones are simply not added.</summary>
    public bool Light(Vector3 worldPosition, Color color, float range)
    {
        if (LightCount == MaxLights)
            return false;
        lights[LightCount++] = new PointLight { Position = WorldFrame.ToRaylib(worldPosition), Color = color, Range = MathF.Max(0.1f, range) };
        return true;
    }

    // --- screen space, pixels ---

    public void Rect(Rectangle rect, Color color) => AddFlat(new Flat { Kind = FlatKind.Rect, Rect = rect, Color = color });

    public void RoundRect(Rectangle rect, float roundness, Color color) =>
        AddFlat(new Flat { Kind = FlatKind.RoundRect, Rect = rect, Radius = roundness, Color = color });

    public void Circle(Vector2 center, float radius, Color color) =>
        AddFlat(new Flat { Kind = FlatKind.Circle, Center = center, Radius = radius, Color = color });

    public void Ring(Vector2 center, float radius, float thickness, Color color) =>
        AddFlat(new Flat { Kind = FlatKind.Ring, Center = center, Radius = radius, Thickness = thickness, Color = color });

    /// <summary>A ring filled clockwise from the top by <paramref name="fraction"/> (0..1).</summary>
    public void Arc(Vector2 center, float radius, float thickness, float fraction, Color color)
    {
        fraction = float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 0f;
        if (fraction > 0f)
            AddFlat(new Flat { Kind = FlatKind.Arc, Center = center, Radius = radius, Thickness = thickness, FontSize = fraction, Color = color });
    }

    /// <summary>Text centred on <paramref name="center"/>.</summary>
    public void Text(string text, Vector2 center, float fontSize, Color color) =>
        AddFlat(new Flat { Kind = FlatKind.Text, Center = center, Text = text, FontSize = fontSize, Color = color });

    private void AddFlat(in Flat flat)
    {
        if (FlatCount == flats.Length)
            Array.Resize(ref flats, flats.Length * 2);
        flats[FlatCount++] = flat;
    }
}
