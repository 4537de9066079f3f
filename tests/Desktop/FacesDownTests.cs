using System.Numerics;
using Raylib_cs;
using Velvetine.Desktop.Drawing;

namespace Velvetine.Tests.Desktop;

/// <summary>A fixed mesh keeps its level faces that look down apart, and nothing is lost or doubled on the way.</summary>
public class FacesDownTests
{
    private static List<(Vector3, Vector3, Vector3)> Triangles(FixedMeshBuilder b)
    {
        Vector3 At(int v) => new(b.Positions.AsSpan(v * 3, 3));
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < b.IndexCount; i += 3)
        {
            Assert.All(b.Indices.AsSpan(i, 3).ToArray(), v => Assert.InRange(v, 0, b.Count - 1));
            triangles.Add((At(b.Indices[i]), At(b.Indices[i + 1]), At(b.Indices[i + 2])));
        }

        return triangles;
    }

    private static int UsedVertices(FixedMeshBuilder b) => b.Indices.AsSpan(0, b.IndexCount).ToArray().Distinct().Count();

    [Theory]
    [InlineData("floor slab", 2 * 12 * 8)]   // its underside: 12 × 8 cells of 1.5 m
    [InlineData("turned stool", 16)]         // a cylinder turned about the vertical: its bottom cap
    [InlineData("tilted box", 0)]            // no face of it is level
    public void LevelFacesLookingDownMoveApartAndTheRestStays(string what, int downTriangles)
    {
        var list = new DrawList();
        list.Sphere(new Vector3(9, 0, 9), 1f, Color.Red); // another solid's vertices before it, with no level face
        switch (what)
        {
            case "floor slab": list.Cube(new Vector3(0, -0.1f, 0), new Vector3(18, 0.2f, 12), Color.Blue); break;
            case "turned stool": list.Solid(SolidShape.Cylinder, new Vector3(1, 0.3f, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), new Vector3(0.8f, 0.6f, 0.8f), Color.Green); break;
            default: list.Solid(SolidShape.Cube, new Vector3(1, 1, 1), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), new Vector3(2, 1, 1), Color.White); break;
        }

        var whole = new FixedMeshBuilder();
        var main = new FixedMeshBuilder();
        var down = new FixedMeshBuilder();
        foreach (ref readonly var solid in list.Solids)
        {
            var (vertices, indices) = SolidTessellator.SharedCount(solid, SolidTessellator.EveryFace);
            whole.Add(solid, vertices, indices);
            main.Add(solid, vertices, indices, down);
        }

        var kept = Triangles(main);
        var moved = Triangles(down);
        Assert.Equal(downTriangles, moved.Count);
        Assert.All(moved, t => Assert.True(FixedMeshBuilder.FacesDown(t.Item1, t.Item2, t.Item3)));
        // The rest stay in their order, the two parts hold every triangle once, and no vertex is left unused.
        var all = Triangles(whole);
        Assert.Equal(all.Where(t => !FixedMeshBuilder.FacesDown(t.Item1, t.Item2, t.Item3)), kept);
        Assert.Equal(all.OrderBy(Key), kept.Concat(moved).OrderBy(Key));
        Assert.Equal(main.Count, UsedVertices(main));
        Assert.Equal(down.Count, UsedVertices(down));
        if (downTriangles > 0)
            Assert.Equal(what == "floor slab" ? -0.2f : 0f, moved.Max(t => MathF.Max(t.Item1.Y, MathF.Max(t.Item2.Y, t.Item3.Y))), 4);
    }

    private static string Key((Vector3, Vector3, Vector3) t) => t.ToString();
}
