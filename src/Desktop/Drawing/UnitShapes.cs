using System.Numerics;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// One unit shape: its triangle soup (counter-clockwise, outward normals), and the same triangles over
/// shared vertices, which cost the rasteriser a vertex once instead of once per triangle.
/// </summary>
public sealed class ShapeGeometry
{
    public ShapeGeometry(Vector3[] positions, Vector3[] normals)
    {
        Positions = positions;
        Normals = normals;
        var unique = new Dictionary<(Vector3, Vector3), ushort>();
        var sharedPositions = new List<Vector3>();
        var sharedNormals = new List<Vector3>();
        Indices = new ushort[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            if (!unique.TryGetValue((positions[i], normals[i]), out ushort index))
            {
                index = (ushort)sharedPositions.Count;
                unique[(positions[i], normals[i])] = index;
                sharedPositions.Add(positions[i]);
                sharedNormals.Add(normals[i]);
            }

            Indices[i] = index;
        }

        SharedPositions = [.. sharedPositions];
        SharedNormals = [.. sharedNormals];
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int VertexCount => Positions.Length;

    /// <summary>Each vertex once.</summary>
    public Vector3[] SharedPositions { get; }
    public Vector3[] SharedNormals { get; }

    /// <summary>Three per triangle, into the shared vertices, in the soup's order.</summary>
    public ushort[] Indices { get; }
}

/// <summary>The flat ends of a cylinder or cone that are drawn.</summary>
[Flags]
public enum Caps
{
    None = 0,
    Top = 1,
    Bottom = 2,
    Both = Top | Bottom,
}

/// <summary>
/// Unit shapes built once at start, at about the resolution Raylib's own immediate shapes use,
/// so our pipeline and the raw-call baseline push similar triangle counts.
/// </summary>
public static class UnitShapes
{
    public const int Slices = 16;
    public const int Rings = 12;

    /// <summary>Small parts (limbs, heads) at a lower resolution nobody can tell apart at their size on screen.</summary>
    public const int LowSlices = 6;
    public const int LowRings = 4;

    public static ShapeGeometry Cube { get; } = BuildCube();
    public static ShapeGeometry Sphere { get; } = BuildSphere(0f, MathF.PI, Rings, Slices);
    public static ShapeGeometry Cylinder => WithCaps(SolidShape.Cylinder, low: false, Caps.Both);
    public static ShapeGeometry Cone => WithCaps(SolidShape.Cone, low: false, Caps.Both);

    /// <summary>Capsule pieces: the ends sit at y = ±0.5 and are shifted apart at draw time; the side stretches.</summary>
    public static ShapeGeometry CapsuleTop { get; } = BuildSphere(0f, MathF.PI / 2f, Rings / 2, Slices);
    public static ShapeGeometry CapsuleBottom { get; } = BuildSphere(MathF.PI / 2f, MathF.PI, Rings / 2, Slices);
    public static ShapeGeometry CapsuleSide { get; } = BuildCylinder(1f, 1f, Caps.None, Slices);

    public static ShapeGeometry LowSphere { get; } = BuildSphere(0f, MathF.PI, LowRings, LowSlices);
    public static ShapeGeometry LowCylinder => WithCaps(SolidShape.Cylinder, low: true, Caps.Both);
    public static ShapeGeometry LowCone => WithCaps(SolidShape.Cone, low: true, Caps.Both);
    public static ShapeGeometry LowCapsuleTop { get; } = BuildSphere(0f, MathF.PI / 2f, LowRings / 2, LowSlices);
    public static ShapeGeometry LowCapsuleBottom { get; } = BuildSphere(MathF.PI / 2f, MathF.PI, LowRings / 2, LowSlices);
    public static ShapeGeometry LowCapsuleSide { get; } = BuildCylinder(1f, 1f, Caps.None, LowSlices);

    // By shape (cylinder, cone), resolution and the caps kept; the soup's order with the other caps' triangles left out.
    private static readonly ShapeGeometry[] CappedShapes = BuildCapped();

    /// <summary>
    /// A cylinder or cone with only the <paramref name="caps"/> given: a cap turned away from the eye would be culled
    /// by the rasteriser after its vertices were shaded. A cone has no top cap to keep.
    /// </summary>
    public static ShapeGeometry WithCaps(SolidShape shape, bool low, Caps caps) => CappedShapes[CappedIndex(shape == SolidShape.Cone, low, caps)];

    private static int CappedIndex(bool cone, bool low, Caps caps) => ((cone ? 1 : 0) * 8) + ((low ? 1 : 0) * 4) + (int)(caps & Caps.Both);

    private static ShapeGeometry[] BuildCapped()
    {
        var shapes = new ShapeGeometry[16];
        foreach (bool cone in (bool[])[false, true])
        {
            foreach (bool low in (bool[])[false, true])
            {
                foreach (var caps in (Caps[])[Caps.None, Caps.Top, Caps.Bottom, Caps.Both])
                    shapes[CappedIndex(cone, low, caps)] = BuildCylinder(1f, cone ? 0f : 1f, caps, low ? LowSlices : Slices);
            }
        }

        return shapes;
    }

    public static CapsuleGeometry Capsule { get; } = new(CapsuleTop, CapsuleBottom, CapsuleSide);
    public static CapsuleGeometry LowCapsule { get; } = new(LowCapsuleTop, LowCapsuleBottom, LowCapsuleSide);

    private static ShapeGeometry BuildCube()
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // Two in-face axes whose cross product is the outward normal keep the winding counter-clockwise.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            u = Vector3.Cross(v, normal);
            var c = normal * 0.5f;
            var a = c - (u * 0.5f) - (v * 0.5f);
            var b = c + (u * 0.5f) - (v * 0.5f);
            var d = c + (u * 0.5f) + (v * 0.5f);
            var e = c - (u * 0.5f) + (v * 0.5f);
            Quad(p, n, a, b, d, e, normal);
        }

        return new ShapeGeometry([.. p], [.. n]);
    }

    private static void Quad(List<Vector3> p, List<Vector3> n, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        p.AddRange([a, b, c, a, c, d]);
        for (int i = 0; i < 6; i++)
            n.Add(normal);
    }

    // The poles and the seam come out exact (and +0, never -0), so the shared form makes one vertex of each.
    private static Vector3 SpherePoint(float polar, float azimuth)
    {
        if (polar <= 0f)
            return Vector3.UnitY;
        if (polar >= MathF.PI)
            return -Vector3.UnitY;
        float across = MathF.Sin(polar);
        return new((across * MathF.Cos(azimuth)) + 0f, MathF.Cos(polar), (across * MathF.Sin(azimuth)) + 0f);
    }

    private static float Azimuth(int slice, int slices) => slice % slices == 0 ? 0f : 2f * MathF.PI * slice / slices;

    /// <summary>A band of a radius-0.5 sphere between two polar angles (0 is the top).</summary>
    private static ShapeGeometry BuildSphere(float polarFrom, float polarTo, int rings, int slices)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        for (int r = 0; r < rings; r++)
        {
            float t0 = polarFrom + ((polarTo - polarFrom) * r / rings);
            float t1 = polarFrom + ((polarTo - polarFrom) * (r + 1) / rings);
            for (int s = 0; s < slices; s++)
            {
                float a0 = Azimuth(s, slices);
                float a1 = Azimuth(s + 1, slices);
                var v00 = SpherePoint(t0, a0);
                var v01 = SpherePoint(t0, a1);
                var v10 = SpherePoint(t1, a0);
                var v11 = SpherePoint(t1, a1);
                // Seen from outside, going down then round keeps the triangles counter-clockwise.
                AddTri(p, n, v00 * 0.5f, v01 * 0.5f, v11 * 0.5f, v00, v01, v11);
                AddTri(p, n, v00 * 0.5f, v11 * 0.5f, v10 * 0.5f, v00, v11, v10);
            }
        }

        return new ShapeGeometry([.. p], [.. n]);
    }

    private static void AddTri(List<Vector3> p, List<Vector3> n, Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        // Pole and apex triangles collapse to a line; they cost vertices and show nothing.
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-12f)
            return;
        // Flip any triangle whose winding came out inward.
        if (Vector3.Dot(face, na + nb + nc) < 0)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
        }

        p.AddRange([a, b, c]);
        n.AddRange([na, nb, nc]);
    }

    /// <summary>Along y from -0.5 to 0.5; radii are relative to 0.5 (so 1 is a unit diameter, 0 a point).</summary>
    private static ShapeGeometry BuildCylinder(float bottomRadius, float topRadius, Caps caps, int slices)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        float rb = bottomRadius * 0.5f;
        float rt = topRadius * 0.5f;
        float slope = rb - rt; // outward lean of the side normal for a cone
        for (int s = 0; s < slices; s++)
        {
            float a0 = Azimuth(s, slices);
            float a1 = Azimuth(s + 1, slices);
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var b0 = (d0 * rb) - new Vector3(0, 0.5f, 0);
            var b1 = (d1 * rb) - new Vector3(0, 0.5f, 0);
            var t0 = (d0 * rt) + new Vector3(0, 0.5f, 0);
            var t1 = (d1 * rt) + new Vector3(0, 0.5f, 0);
            AddTri(p, n, b0, t0, t1, n0, n0, n1);
            if (rb > 0)
                AddTri(p, n, b0, t1, b1, n0, n1, n1);
            if (rt > 0 && caps.HasFlag(Caps.Top))
                AddTri(p, n, new Vector3(0, 0.5f, 0), t0, t1, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            if (rb > 0 && caps.HasFlag(Caps.Bottom))
                AddTri(p, n, new Vector3(0, -0.5f, 0), b0, b1, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }

        return new ShapeGeometry([.. p], [.. n]);
    }
}

/// <summary>
/// A capsule's ends and side over one set of shared vertices: the side's rings are the ends' rims once the ends
/// are lifted apart, so the side adds triangles and no vertices. Triangles keep the soup's order: top, bottom, side.
/// </summary>
public sealed class CapsuleGeometry
{
    public CapsuleGeometry(ShapeGeometry top, ShapeGeometry bottom, ShapeGeometry side)
    {
        int topCount = top.SharedPositions.Length;
        Positions = [.. top.SharedPositions, .. bottom.SharedPositions];
        Normals = [.. top.SharedNormals, .. bottom.SharedNormals];
        Lift = new float[Positions.Length];
        Lift.AsSpan(0, topCount).Fill(1f);
        Lift.AsSpan(topCount).Fill(-1f);
        var indices = new List<ushort>(top.Indices.Length + bottom.Indices.Length + side.Indices.Length);
        indices.AddRange(top.Indices);
        foreach (ushort i in bottom.Indices)
            indices.Add((ushort)(i + topCount));
        EndIndexCount = indices.Count;
        for (int k = 0; k < side.Positions.Length; k++)
            indices.Add(Rim(side.Positions[k], side.Normals[k], side.Positions[k].Y > 0f ? 0 : topCount, side.Positions[k].Y > 0f ? topCount : Positions.Length));
        Indices = [.. indices];
    }

    /// <summary>Each vertex once, the ends at y = ±0.5 before the lift.</summary>
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>+1 for the top end's vertices, -1 for the bottom's: times half the stretch, added to y.</summary>
    public float[] Lift { get; }

    /// <summary>Three per triangle: the ends' first (<see cref="EndIndexCount"/>), then the side's.</summary>
    public ushort[] Indices { get; }

    public int EndIndexCount { get; }

    private ushort Rim(Vector3 sidePosition, Vector3 sideNormal, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            var p = Positions[i];
            if (MathF.Abs(p.Y) < 1e-4f && MathF.Abs(p.X - sidePosition.X) < 1e-4f && MathF.Abs(p.Z - sidePosition.Z) < 1e-4f
                && Vector3.DistanceSquared(Normals[i], sideNormal) < 1e-6f)
                return (ushort)i;
        }

        throw new InvalidOperationException($"capsule side vertex {sidePosition} has no rim vertex to share");
    }
}
