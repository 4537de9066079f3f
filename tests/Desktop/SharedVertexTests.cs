using System.Numerics;
using Raylib_cs;
using Velvetine.Desktop.Drawing;

namespace Velvetine.Tests.Desktop;

/// <summary>The indexed form of every solid draws exactly the triangles of its soup.</summary>
public class SharedVertexTests
{
    public static TheoryData<string, float, float, float> Cases => new()
    {
        { "cube", 0f, 20f, 30f },
        { "floor", 0f, 20f, 0f },
        { "floor", float.NaN, float.NaN, float.NaN }, // every face, as the fixed meshes want it
        { "cylinder", 0f, 20f, 30f },
        { "sphere", 5f, 5f, 5f },
        { "capsule", 0f, 20f, 30f },
        { "short capsule", 0f, 20f, 30f },
        { "limb", 0f, 20f, 30f },
        { "cone", 0f, 20f, 30f },
    };

    private static DrawList One(string what)
    {
        var list = new DrawList();
        var turn = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f);
        switch (what)
        {
            case "cube": list.Solid(SolidShape.Cube, new Vector3(1, 2, 3), turn, new Vector3(3, 2, 1), Color.Red, 0.5f); break;
            case "floor": list.Cube(new Vector3(0, -0.1f, 0), new Vector3(18, 0.2f, 12), Color.Blue); break;
            case "cylinder": list.Solid(SolidShape.Cylinder, new Vector3(1, 0, 0), turn, new Vector3(2, 1, 2), Color.Green); break;
            case "sphere": list.Solid(SolidShape.Sphere, Vector3.Zero, turn, new Vector3(1.5f), Color.White); break;
            case "capsule": list.Solid(SolidShape.Capsule, Vector3.Zero, turn, new Vector3(0.8f, 2.5f, 0.8f), Color.White); break;
            case "short capsule": list.Solid(SolidShape.Capsule, Vector3.Zero, turn, new Vector3(1f, 1f, 1f), Color.White); break;
            case "limb": list.Solid(SolidShape.Capsule, Vector3.Zero, turn, new Vector3(0.15f, 0.6f, 0.15f), Color.White, lowDetail: true); break;
            default: list.Solid(SolidShape.Cone, Vector3.Zero, turn, new Vector3(0.45f, 0.5f, 0.45f), Color.Lime, 1f); break;
        }

        return list;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void SharedVerticesDrawTheSoupsTriangles(string what, float eyeX, float eyeY, float eyeZ)
    {
        var solid = One(what).Solids[0];
        var eye = new Vector3(eyeX, eyeY, eyeZ);
        int n = SolidTessellator.VertexCount(solid, eye);
        float[] soup = new float[n * 3];
        float[] soupNormals = new float[n * 3];
        byte[] soupColors = new byte[n * 4];
        float[] soupGlow = new float[n * 2];
        SolidTessellator.Write(solid, eye, 0, soup, soupNormals, soupColors, soupGlow);

        var (vertices, count) = SolidTessellator.SharedCount(solid, eye);
        Assert.Equal(n, count);
        Assert.True(vertices < n, "sharing saves vertices");
        const int start = 7; // written after someone else's vertices and indices
        float[] positions = new float[(start + vertices) * 3];
        float[] normals = new float[(start + vertices) * 3];
        byte[] colors = new byte[(start + vertices) * 4];
        float[] glow = new float[(start + vertices) * 2];
        ushort[] indices = new ushort[start + count];
        Assert.Equal(vertices, SolidTessellator.WriteShared(solid, eye, start, start, positions, normals, colors, glow, indices));

        for (int k = 0; k < count; k++)
        {
            int v = indices[start + k];
            Assert.InRange(v, start, start + vertices - 1);
            for (int c = 0; c < 3; c++)
            {
                Assert.Equal(soup[(k * 3) + c], positions[(v * 3) + c], 4);
                Assert.Equal(soupNormals[(k * 3) + c], normals[(v * 3) + c], 4);
            }

            Assert.Equal(soupColors.AsSpan(k * 4, 4).ToArray(), colors.AsSpan(v * 4, 4).ToArray());
            Assert.Equal(soupGlow[k * 2], glow[v * 2]);
        }
    }

    /// <summary>
    /// Each point of a round shape is one vertex: the poles and the seam weld, and a capsule's side runs between its
    /// ends' rims, so a longer capsule costs triangles and no vertices.
    /// </summary>
    [Theory]
    [InlineData(false, UnitShapes.Rings, UnitShapes.Slices)]
    [InlineData(true, UnitShapes.LowRings, UnitShapes.LowSlices)]
    public void RoundShapesWeldTheirPolesSeamsAndRims(bool low, int rings, int slices)
    {
        var list = new DrawList();
        list.Solid(SolidShape.Sphere, Vector3.Zero, Quaternion.Identity, new Vector3(low ? 0.5f : 1.5f), Color.White, lowDetail: low);
        list.Solid(SolidShape.Capsule, Vector3.Zero, Quaternion.Identity, new Vector3(0.8f, 0.8f, 0.8f), Color.White, lowDetail: low);
        list.Solid(SolidShape.Capsule, Vector3.Zero, Quaternion.Identity, new Vector3(0.8f, 3f, 0.8f), Color.White, lowDetail: low);
        list.Solid(SolidShape.Cylinder, Vector3.Zero, Quaternion.Identity, new Vector3(low ? 0.5f : 1.5f), Color.White, lowDetail: low);
        var eye = new Vector3(0, 20, 30);

        Assert.Equal(((rings - 1) * slices) + 2, SolidTessellator.SharedCount(list.Solids[0], eye).Vertices);
        var (ballVertices, ballIndices) = SolidTessellator.SharedCount(list.Solids[1], eye);
        var (longVertices, longIndices) = SolidTessellator.SharedCount(list.Solids[2], eye);
        // Two poles, and each end's rings down to its rim: the rim is kept once per end.
        Assert.Equal(2 * (((rings / 2) * slices) + 1), ballVertices);
        Assert.Equal(ballVertices, longVertices);
        Assert.Equal(ballIndices + (slices * 6), longIndices);
        // A side ring and a cap ring at each end, and the caps' centres; seen from above, no bottom cap.
        Assert.Equal((4 * slices) + 2, SolidTessellator.SharedCount(list.Solids[3], SolidTessellator.EveryFace).Vertices);
        Assert.Equal((3 * slices) + 1, SolidTessellator.SharedCount(list.Solids[3], eye).Vertices);
    }

    /// <summary>
    /// A cylinder's or cone's cap turned away from the eye is left out, and with it nothing the eye could see: every
    /// triangle of the whole shape that faces the eye is still there.
    /// </summary>
    [Theory]
    [InlineData(SolidShape.Cylinder, false, 0f, 20f, 3f, 16)]   // from above: no bottom cap
    [InlineData(SolidShape.Cylinder, false, 0f, -20f, 3f, 16)]  // from below: no top cap
    [InlineData(SolidShape.Cylinder, true, 30f, 0.2f, 0f, 6)]   // beside it, level with its middle: it leans, so one cap shows
    [InlineData(SolidShape.Cone, false, 0f, 20f, 3f, 16)]
    [InlineData(SolidShape.Cylinder, false, float.NaN, float.NaN, float.NaN, 0)] // the fixed meshes' every face
    public void CapsTurnedAwayAreLeftOutAndEverythingFacingTheEyeStays(SolidShape shape, bool low, float eyeX, float eyeY, float eyeZ, int trianglesLeftOut)
    {
        var list = new DrawList();
        list.Solid(shape, new Vector3(0, 0.2f, 0), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f), new Vector3(2f, 0.4f, 2f), Color.Green, lowDetail: low);
        var solid = list.Solids[0];
        var eye = new Vector3(eyeX, eyeY, eyeZ);
        var all = Triangles(solid, SolidTessellator.EveryFace);
        var kept = Triangles(solid, eye);

        Assert.Equal(trianglesLeftOut, all.Count - kept.Count);
        var keptSet = kept.ToHashSet();
        foreach (var (a, b, c) in all)
        {
            if (!float.IsNaN(eyeX) && Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0f)
                Assert.Contains((a, b, c), keptSet);
        }
    }

    private static List<(Vector3, Vector3, Vector3)> Triangles(in Solid solid, Vector3 eye)
    {
        int n = SolidTessellator.VertexCount(solid, eye);
        float[] p = new float[n * 3];
        SolidTessellator.Write(solid, eye, 0, p, new float[n * 3], new byte[n * 4], new float[n * 2]);
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < n; t += 3)
            triangles.Add((new Vector3(p.AsSpan(t * 3, 3)), new Vector3(p.AsSpan((t + 1) * 3, 3)), new Vector3(p.AsSpan((t + 2) * 3, 3))));
        return triangles;
    }

    [Fact]
    public void ADegenerateSolidWritesNoSharedVertices()
    {
        var list = new DrawList();
        list.Cube(new Vector3(float.NaN, 0, 0), Vector3.One, Color.Red);
        float[] buffer = new float[4096];
        Assert.Equal(0, SolidTessellator.WriteShared(list.Solids[0], Vector3.UnitY * 10, 0, 0, buffer, buffer, new byte[4096], buffer, new ushort[4096]));
    }
}
