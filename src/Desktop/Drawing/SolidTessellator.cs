using System.Numerics;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// Turns recorded solids into world-space triangles in plain arrays (position xyz, normal xyz,
/// colour rgba, glow), ready to hand to one vertex buffer. Pure CPU work, no Raylib calls.
/// </summary>
public static class SolidTessellator
{
    public static int VertexCount(in Solid solid) => solid.Shape switch
    {
        SolidShape.Cube => UnitShapes.Cube.VertexCount,
        SolidShape.Capsule => Top(solid).VertexCount + Bottom(solid).VertexCount
             + (solid.CapsuleHeight > 1.0001f ? Side(solid).VertexCount : 0),
        _ => Geometry(solid).VertexCount,
    };

    private static ShapeGeometry Geometry(in Solid solid) => solid.Shape switch
    {
        SolidShape.Cube => UnitShapes.Cube,
        SolidShape.Sphere => solid.LowDetail ? UnitShapes.LowSphere : UnitShapes.Sphere,
        SolidShape.Cylinder => solid.LowDetail ? UnitShapes.LowCylinder : UnitShapes.Cylinder,
        _ => solid.LowDetail ? UnitShapes.LowCone : UnitShapes.Cone,
    };

    private static ShapeGeometry Top(in Solid solid) => solid.LowDetail ? UnitShapes.LowCapsuleTop : UnitShapes.CapsuleTop;
    private static ShapeGeometry Bottom(in Solid solid) => solid.LowDetail ? UnitShapes.LowCapsuleBottom : UnitShapes.CapsuleBottom;
    private static ShapeGeometry Side(in Solid solid) => solid.LowDetail ? UnitShapes.LowCapsuleSide : UnitShapes.CapsuleSide;

    /// <summary>
    /// Writes the solid's vertices starting at vertex <paramref name="start"/>; returns how many were
    /// written (0 for a solid with a degenerate or non-finite matrix, which is skipped).
    /// </summary>
    public static int Write(in Solid solid, int start, Span<float> positions, Span<float> normals, Span<byte> colors, Span<float> texCoords)
    {
        var model = solid.Model;
        if (!Matrix4x4.Invert(model, out var inverse) || !float.IsFinite(inverse.M11 + inverse.M22 + inverse.M33 + model.M41 + model.M42 + model.M43))
            return 0;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var written = 0;
        switch (solid.Shape)
        {
            case not SolidShape.Capsule:
                written += Emit(Geometry(solid), model, normalMatrix, 0f, 1f, solid, start, positions, normals, colors, texCoords);
                break;
            default:
                var stretch = MathF.Max(0f, solid.CapsuleHeight - 1f);
                var half = stretch * 0.5f;
                written += Emit(Top(solid), model, normalMatrix, half, 1f, solid, start, positions, normals, colors, texCoords);
                written += Emit(Bottom(solid), model, normalMatrix, -half, 1f, solid, start + written, positions, normals, colors, texCoords);
                if (stretch > 0.0001f)
                    written += Emit(Side(solid), model, normalMatrix, 0f, stretch, solid, start + written, positions, normals, colors, texCoords);
                break;
        }

        return written;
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
        var glow = solid.Glow;
        for (var i = 0; i < src.Length; i++)
        {
            var local = src[i];
            local.Y = (local.Y * yScale) + yOffset;
            var world = Vector3.Transform(local, model);
            var normal = Vector3.TransformNormal(srcN[i], normalMatrix);
            p[i * 3] = world.X;
            p[(i * 3) + 1] = world.Y;
            p[(i * 3) + 2] = world.Z;
            n[i * 3] = normal.X;
            n[(i * 3) + 1] = normal.Y;
            n[(i * 3) + 2] = normal.Z;
            c[i * 4] = color.R;
            c[(i * 4) + 1] = color.G;
            c[(i * 4) + 2] = color.B;
            c[(i * 4) + 3] = color.A;
            t[i * 2] = glow;
            t[(i * 2) + 1] = 0f;
        }

        return src.Length;
    }
}
