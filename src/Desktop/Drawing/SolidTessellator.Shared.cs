/*
 * Sizes and writes indexed triangles for solids into buffers the caller owns. SharedCount gives
 * the room one solid needs, and WriteShared then fills that room from given start positions, so
 * both need the same solid and eye. Cubes are gridded afresh for each call, while other shapes
 * transform prebuilt unit geometry. Two running cursors, one for vertices and one for indices,
 * pass by reference through the shape writers, and each writer moves them past what it wrote.
 */
using System.Numerics;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// The same triangles as the soup, written over shared vertices with an index list: a vertex that several
/// triangles meet at is transformed, sent and shaded once.
/// </summary>
public static partial class SolidTessellator
{
    /// <summary>Shared vertices and indices <see cref="WriteShared"/> emits for the solid seen from <paramref name="eye"/>.</summary>
    public static (int Vertices, int Indices) SharedCount(in Solid solid, Vector3 eye)
    {
        // The matrix is not tested here, so a degenerate solid can get a non-zero count although
        // WriteShared then returns 0 for it.
        switch (solid.Shape)
        {
            case SolidShape.Cube:
                int vertices = 0;
                int indices = 0;
                foreach (var faceNormal in CubeNormals)
                {
                    var (nu, nv) = FaceCells(solid.Model, faceNormal, eye);
                    // A face turned away gives (0, 0), and without this skip the (nu + 1) * (nv +
                    // 1) below would still count one vertex for it.
                    if (nu == 0)
                        continue;
                    // Neighbouring cells share corners: a face of 2 × 1 cells takes 3 * 2 = 6
                    // vertices and 12 indices, where the soup takes 12 vertices.
                    vertices += (nu + 1) * (nv + 1);
                    indices += 6 * nu * nv;
                }

                return (vertices, indices);
            case SolidShape.Capsule:
                var capsule = Capsule(solid);
                // The side reuses the rim vertices of the ends, so it changes the index count but
                // not the vertex count.
                return (capsule.Positions.Length, HasSide(solid) ? capsule.Indices.Length : capsule.EndIndexCount);
            default:
                var g = Geometry(solid, eye);
                return (g.SharedPositions.Length, g.Indices.Length);
        }
    }

    /// <summary>
    /// Writes the solid's shared vertices from <paramref name="vertexStart"/> and its indices (already offset
    /// by <paramref name="vertexStart"/>) from <paramref name="indexStart"/>. Returns the vertices written, 0 for
    /// a degenerate or non-finite solid, whose index slots are then left to the caller.
    /// </summary>
    public static int WriteShared(in Solid solid, Vector3 eye, int vertexStart, int indexStart, Span<float> positions, Span<float> normals,
        Span<byte> colors, Span<float> texCoords, Span<ushort> indices)
    {
        var model = solid.Model;
        // One NaN or infinity among the terms makes the whole sum non-finite, so a single test
        // covers all six.
        if (!Matrix4x4.Invert(model, out var inverse) || !float.IsFinite(inverse.M11 + inverse.M22 + inverse.M33 + model.M41 + model.M42 + model.M43))
            return 0;
        // The inverse transpose keeps normals perpendicular to their surface under non-uniform
        // scale; it does not keep them at unit length.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var target = new Target(positions, normals, colors, texCoords, indices, solid.Color, solid.Glow);
        int v = vertexStart;
        int i = indexStart;
        switch (solid.Shape)
        {
            case SolidShape.Cube:
                SharedCube(model, normalMatrix, eye, ref target, ref v, ref i);
                break;
            case not SolidShape.Capsule:
                Shared(Geometry(solid, eye), model, normalMatrix, 0f, 1f, ref target, ref v, ref i);
                break;
            default:
                // Half the stretch goes to each end: a CapsuleHeight of 3 gives 1, which puts the
                // rims at y = ±1 and the tips at ±1.5.
                SharedCapsule(Capsule(solid), model, normalMatrix, MathF.Max(0f, solid.CapsuleHeight - 1f) * 0.5f, HasSide(solid), ref target, ref v, ref i);
                break;
        }

        // Only the vertex count is returned; a caller that packs several solids advances its index
        // position by the count from SharedCount.
        return v - vertexStart;
    }

    private readonly ref struct Target(Span<float> positions, Span<float> normals, Span<byte> colors, Span<float> texCoords, Span<ushort> indices,
        Raylib_cs.Color color, float glow)
    {
        public readonly Span<float> Positions = positions;
        public readonly Span<float> Normals = normals;
        public readonly Span<byte> Colors = colors;
        public readonly Span<float> TexCoords = texCoords;
        public readonly Span<ushort> Indices = indices;
        public readonly Raylib_cs.Color Color = color;
        public readonly float Glow = glow;

        /// <summary>
        /// k counts from the start of the whole buffer, not from the solid's first vertex.
        /// </summary>
        public void Vertex(int k, Vector3 world, Vector3 normal) => SolidTessellator.Vertex(Positions, Normals, Colors, TexCoords, k, world, normal, Color, Glow);
    }

    private static void Shared(ShapeGeometry shape, in Matrix4x4 model, in Matrix4x4 normalMatrix, float yOffset, float yScale,
        ref Target target, ref int v, ref int i)
    {
        var src = shape.SharedPositions;
        var srcN = shape.SharedNormals;
        for (int k = 0; k < src.Length; k++)
        {
            var local = src[k];
            local.Y = (local.Y * yScale) + yOffset;
            target.Vertex(v + k, Vector3.Transform(local, model), Vector3.TransformNormal(srcN[k], normalMatrix));
        }

        ushort[] indices = shape.Indices;
        // Slicing to the exact length throws if the index buffer is too short, before any of this
        // shape's indices are written.
        var into = target.Indices.Slice(i, indices.Length);
        // Stored indices count from the shape's own first vertex, so v is added; the sum must fit
        // in a ushort, since the cast keeps only the low 16 bits.
        for (int k = 0; k < indices.Length; k++)
            into[k] = (ushort)(v + indices[k]);
        // v is the base for the indices above, so it may move only once they are written.
        v += src.Length;
        i += indices.Length;
    }

    private static CapsuleGeometry Capsule(in Solid solid) => solid.LowDetail ? UnitShapes.LowCapsule : UnitShapes.Capsule;

    /// <summary>
    /// Shared by the count and the write, so that both agree on whether the side's indices are
    /// present.
    /// </summary>
    private static bool HasSide(in Solid solid) => solid.CapsuleHeight > 1.0001f;

    private static void SharedCapsule(CapsuleGeometry capsule, in Matrix4x4 model, in Matrix4x4 normalMatrix, float half, bool side,
        ref Target target, ref int v, ref int i)
    {
        var src = capsule.Positions;
        var srcN = capsule.Normals;
        float[] lift = capsule.Lift;
        for (int k = 0; k < src.Length; k++)
        {
            var local = src[k];
            local.Y += lift[k] * half;
            target.Vertex(v + k, Vector3.Transform(local, model), Vector3.TransformNormal(srcN[k], normalMatrix));
        }

        // The ends' indices come first in the array, so cutting it at EndIndexCount drops just the
        // side.
        var indices = capsule.Indices.AsSpan(0, side ? capsule.Indices.Length : capsule.EndIndexCount);
        var into = target.Indices.Slice(i, indices.Length);
        for (int k = 0; k < indices.Length; k++)
            into[k] = (ushort)(v + indices[k]);
        v += src.Length;
        i += indices.Length;
    }

    private static void SharedCube(in Matrix4x4 model, in Matrix4x4 normalMatrix, Vector3 eye, ref Target target, ref int v, ref int i)
    {
        foreach (var faceNormal in CubeNormals)
        {
            var (nu, nv) = FaceCells(model, faceNormal, eye);
            if (nu == 0)
                continue;
            var (u, w) = FaceAxes(faceNormal);
            var centre = faceNormal * 0.5f;
            // One normal serves the whole face, so corners are shared between its cells but not
            // with adjoining faces.
            var normal = Vector3.TransformNormal(faceNormal, normalMatrix);
            // A grid of (nu + 1) × (nv + 1) corners, row by row along v.
            for (int a = 0; a <= nu; a++)
            {
                // Runs from -0.5 to 0.5 inclusive; nu is at least 1 here because skipped faces
                // never reach the division.
                float ua = ((float)a / nu) - 0.5f;
                for (int b = 0; b <= nv; b++)
                {
                    var local = centre + (u * ua) + (w * (((float)b / nv) - 0.5f));
                    target.Vertex(v + (a * (nv + 1)) + b, Vector3.Transform(local, model), normal);
                }
            }

            // The soup's two triangles per cell: (a, b, d) and (a, d, e) counter-clockwise.
            for (int a = 0; a < nu; a++)
            {
                for (int b = 0; b < nv; b++)
                {
                    // With v = 0, nv = 2, a = 1 and b = 0 the corners are c00 = 3, c10 = 6, c11 =
                    // 7 and c01 = 4, giving triangles 3, 6, 7 and 3, 7, 4.
                    ushort c00 = (ushort)(v + (a * (nv + 1)) + b);
                    ushort c10 = (ushort)(c00 + nv + 1);
                    ushort c11 = (ushort)(c10 + 1);
                    ushort c01 = (ushort)(c00 + 1);
                    target.Indices[i++] = c00;
                    target.Indices[i++] = c10;
                    target.Indices[i++] = c11;
                    target.Indices[i++] = c00;
                    target.Indices[i++] = c11;
                    target.Indices[i++] = c01;
                }
            }

            v += (nu + 1) * (nv + 1);
        }
    }
}
