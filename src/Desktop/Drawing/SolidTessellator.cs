using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// Turns recorded solids into world-space triangles in plain arrays (position xyz, normal xyz,
/// colour rgba, glow), ready to hand to one vertex buffer. Pure CPU work, no Raylib calls.
/// </summary>
public static partial class SolidTessellator
{
    /// <summary>An eye from which every face counts as facing it, for geometry kept while the camera moves.</summary>
    public static readonly Vector3 EveryFace = new(float.NaN);

    /// <summary>
    /// Vertices <see cref="Write"/> emits for the solid seen from <paramref name="eye"/> (Raylib frame):
    /// a box leaves out its faces turned away from the eye.
    /// </summary>
    public static int VertexCount(in Solid solid, Vector3 eye) => solid.Shape switch
    {
        SolidShape.Cube => CubeVertexCount(solid.Model, eye),
        SolidShape.Capsule => Top(solid).VertexCount + Bottom(solid).VertexCount
             + (solid.CapsuleHeight > 1.0001f ? Side(solid).VertexCount : 0),
        _ => Geometry(solid, eye).VertexCount,
    };

    private static ShapeGeometry Geometry(in Solid solid, Vector3 eye) => solid.Shape switch
    {
        SolidShape.Cube => UnitShapes.Cube,
        SolidShape.Sphere => solid.LowDetail ? UnitShapes.LowSphere : UnitShapes.Sphere,
        _ => UnitShapes.WithCaps(solid.Shape, solid.LowDetail, FacingCaps(solid.Model, eye)),
    };

    // A cap's plane has the eye on its outer side, or it is culled anyway.
    private static Caps FacingCaps(in Matrix4x4 model, Vector3 eye) =>
        (Faces(model, Vector3.UnitY, eye) ? Caps.Top : Caps.None) | (Faces(model, -Vector3.UnitY, eye) ? Caps.Bottom : Caps.None);

    private static ShapeGeometry Top(in Solid solid) => solid.LowDetail ? UnitShapes.LowCapsuleTop : UnitShapes.CapsuleTop;
    private static ShapeGeometry Bottom(in Solid solid) => solid.LowDetail ? UnitShapes.LowCapsuleBottom : UnitShapes.CapsuleBottom;
    private static ShapeGeometry Side(in Solid solid) => solid.LowDetail ? UnitShapes.LowCapsuleSide : UnitShapes.CapsuleSide;

    /// <summary>
    /// Writes the solid's vertices starting at vertex <paramref name="start"/>; returns how many were
    /// written (0 for a solid with a degenerate or non-finite matrix, which is skipped).
    /// </summary>
    public static int Write(in Solid solid, Vector3 eye, int start, Span<float> positions, Span<float> normals, Span<byte> colors, Span<float> texCoords)
    {
        var model = solid.Model;
        if (!Matrix4x4.Invert(model, out var inverse) || !float.IsFinite(inverse.M11 + inverse.M22 + inverse.M33 + model.M41 + model.M42 + model.M43))
            return 0;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int written = 0;
        switch (solid.Shape)
        {
            case SolidShape.Cube:
                written += EmitCube(model, normalMatrix, eye, solid, start, positions, normals, colors, texCoords);
                break;
            case not SolidShape.Capsule:
                written += Emit(Geometry(solid, eye), model, normalMatrix, 0f, 1f, solid, start, positions, normals, colors, texCoords);
                break;
            default:
                float stretch = MathF.Max(0f, solid.CapsuleHeight - 1f);
                float half = stretch * 0.5f;
                written += Emit(Top(solid), model, normalMatrix, half, 1f, solid, start, positions, normals, colors, texCoords);
                written += Emit(Bottom(solid), model, normalMatrix, -half, 1f, solid, start + written, positions, normals, colors, texCoords);
                if (stretch > 0.0001f)
                    written += Emit(Side(solid), model, normalMatrix, 0f, stretch, solid, start + written, positions, normals, colors, texCoords);
                break;
        }

        return written;
    }

    /// <summary>Lit faces are cut into cells about this big (metres), so the light pools show on floors and walls.</summary>
    public const float CubeCell = 1.5f;

    private const int MaxCubeCells = 32;

    private static readonly Vector3[] CubeNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    private static int Cells(float length) =>
        float.IsFinite(length) ? (int)Math.Clamp(MathF.Ceiling(length / CubeCell), 1f, MaxCubeCells) : 1;

    // The same in-face axes as the unit cube, so the winding stays counter-clockwise.
    private static (Vector3 U, Vector3 V) FaceAxes(Vector3 faceNormal)
    {
        var u = MathF.Abs(faceNormal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(faceNormal, u);
        return (Vector3.Cross(v, faceNormal), v);
    }

    /// <summary>
    /// Cells of one face along its two axes, or (0, 0) when the face is turned away from the eye: culling
    /// would drop it anyway, and its vertices are not worth shading.
    /// </summary>
    private static (int U, int V) FaceCells(in Matrix4x4 model, Vector3 faceNormal, Vector3 eye)
    {
        if (!Faces(model, faceNormal, eye))
            return (0, 0);
        var (u, v) = FaceAxes(faceNormal);
        return (Cells(Vector3.TransformNormal(u, model).Length()), Cells(Vector3.TransformNormal(v, model).Length()));
    }

    /// <summary>Whether the unit shape's flat face at <paramref name="faceNormal"/> × 0.5 is turned towards the eye.</summary>
    private static bool Faces(in Matrix4x4 model, Vector3 faceNormal, Vector3 eye)
    {
        var centre = Vector3.Transform(faceNormal * 0.5f, model);
        var outward = Vector3.Transform(faceNormal, model) - centre;
        // A NaN eye compares false here, so it keeps every face.
        return !(Vector3.Dot(outward, eye - centre) <= 0f);
    }

    private static int CubeVertexCount(in Matrix4x4 model, Vector3 eye)
    {
        int count = 0;
        foreach (var faceNormal in CubeNormals)
        {
            var (nu, nv) = FaceCells(model, faceNormal, eye);
            count += 6 * nu * nv;
        }

        return count;
    }

    private static int EmitCube(in Matrix4x4 model, in Matrix4x4 normalMatrix, Vector3 eye,
        in Solid solid, int start, Span<float> positions, Span<float> normals, Span<byte> colors, Span<float> texCoords)
    {
        int count = CubeVertexCount(model, eye);
        var p = positions.Slice(start * 3, count * 3);
        var n = normals.Slice(start * 3, count * 3);
        var c = colors.Slice(start * 4, count * 4);
        var t = texCoords.Slice(start * 2, count * 2);
        var color = solid.Color;
        float glow = solid.Glow;
        Span<Vector3> quad = stackalloc Vector3[6];
        int k = 0;
        foreach (var faceNormal in CubeNormals)
        {
            var (nu, nv) = FaceCells(model, faceNormal, eye);
            if (nu == 0)
                continue;
            var (u, v) = FaceAxes(faceNormal);
            var centre = faceNormal * 0.5f;
            var normal = Vector3.TransformNormal(faceNormal, normalMatrix);
            for (int i = 0; i < nu; i++)
            {
                float u0 = ((float)i / nu) - 0.5f;
                float u1 = ((float)(i + 1) / nu) - 0.5f;
                for (int j = 0; j < nv; j++)
                {
                    float v0 = ((float)j / nv) - 0.5f;
                    float v1 = ((float)(j + 1) / nv) - 0.5f;
                    var a = centre + (u * u0) + (v * v0);
                    var b = centre + (u * u1) + (v * v0);
                    var d = centre + (u * u1) + (v * v1);
                    var e = centre + (u * u0) + (v * v1);
                    quad[0] = a;
                    quad[1] = b;
                    quad[2] = d;
                    quad[3] = a;
                    quad[4] = d;
                    quad[5] = e;
                    foreach (var local in quad)
                    {
                        Vertex(p, n, c, t, k++, Vector3.Transform(local, model), normal, color, glow);
                    }
                }
            }
        }

        return count;
    }

    private static int Emit(ShapeGeometry shape, in Matrix4x4 model, in Matrix4x4 normalMatrix, float yOffset, float yScale,
        in Solid solid, int start, Span<float> positions, Span<float> normals, Span<byte> colors, Span<float> texCoords)
    {
        var src = shape.Positions;
        var srcN = shape.Normals;
        var p = positions.Slice(start * 3, src.Length * 3);
        var n = normals.Slice(start * 3, src.Length * 3);
        var c = colors.Slice(start * 4, src.Length * 4);
        var t = texCoords.Slice(start * 2, src.Length * 2);
        var color = solid.Color;
        float glow = solid.Glow;
        for (int i = 0; i < src.Length; i++)
        {
            var local = src[i];
            local.Y = (local.Y * yScale) + yOffset;
            Vertex(p, n, c, t, i, Vector3.Transform(local, model), Vector3.TransformNormal(srcN[i], normalMatrix), color, glow);
        }

        return src.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Vertex(Span<float> p, Span<float> n, Span<byte> c, Span<float> t, int k, Vector3 world, Vector3 normal, Raylib_cs.Color color, float glow)
    {
        p[k * 3] = world.X;
        p[(k * 3) + 1] = world.Y;
        p[(k * 3) + 2] = world.Z;
        n[k * 3] = normal.X;
        n[(k * 3) + 1] = normal.Y;
        n[(k * 3) + 2] = normal.Z;
        c[k * 4] = color.R;
        c[(k * 4) + 1] = color.G;
        c[(k * 4) + 2] = color.B;
        c[(k * 4) + 3] = color.A;
        t[k * 2] = glow;
        t[(k * 2) + 1] = 0f;
    }
}
