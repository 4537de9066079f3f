/*
 * Exercises the drawing code from recording to vertices, mostly on plain data. Solids, text and
 * lights are recorded into a DrawList, and SolidTessellator turns a recorded solid into position,
 * normal, colour and uv arrays that the tests read back. VertexCount has to be called first and
 * with the same eye as Write, because it sizes those arrays and the faces drawn depend on where
 * the eye is. The remaining tests check the unit shapes' winding and size, the shift that keeps
 * labels on screen, the view shake and the interface scale.
 */
using System.Numerics;
using Raylib_cs;
using Velvetine.Desktop.Drawing;

namespace Velvetine.Tests.Desktop;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. One test below measures
/// allocated bytes, so keep the class in this collection.
/// </summary>
[Collection(AllocationCounting.Name)]
public class DrawingTests
{
    // A camera up and to the side, in Raylib's frame, like the game's.
    private static readonly Vector3 Eye = new(10, 12, 14);

    /// <summary>
    /// The cases are names, so a failing case can be read in the test report; Shape turns each name
    /// into its geometry.
    /// </summary>
    public static TheoryData<string> Shapes => new()
    {
        "Cube", "Sphere", "Cylinder", "Cone", "CapsuleTop", "CapsuleBottom", "CapsuleSide",
        "LowSphere", "LowCylinder", "LowCone", "LowCapsuleTop", "LowCapsuleBottom", "LowCapsuleSide",
    };

    /// <summary>
    /// The last arm catches every other name, so a name added to Shapes but not here is not
    /// reported: it tests LowCapsuleSide once more.
    /// </summary>
    private static ShapeGeometry Shape(string name) => name switch
    {
        "Cube" => UnitShapes.Cube,
        "Sphere" => UnitShapes.Sphere,
        "Cylinder" => UnitShapes.Cylinder,
        "Cone" => UnitShapes.Cone,
        "CapsuleTop" => UnitShapes.CapsuleTop,
        "CapsuleBottom" => UnitShapes.CapsuleBottom,
        "CapsuleSide" => UnitShapes.CapsuleSide,
        "LowSphere" => UnitShapes.LowSphere,
        "LowCylinder" => UnitShapes.LowCylinder,
        "LowCone" => UnitShapes.LowCone,
        "LowCapsuleTop" => UnitShapes.LowCapsuleTop,
        "LowCapsuleBottom" => UnitShapes.LowCapsuleBottom,
        _ => UnitShapes.LowCapsuleSide,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void UnitShapesFaceOutwardsSoBackFaceCullingKeepsThem(string name)
    {
        // Raylib culls clockwise triangles; an inward-wound face would vanish from the picture.
        var shape = Shape(name);
        // The loop below reads i + 1 and i + 2, so a count that is no multiple of three would run
        // past the end.
        Assert.Equal(0, shape.VertexCount % 3);
        // Outward is judged from this point. It is the origin except for the caps, where it moves
        // 0.1 along Y towards the cap. The dot product below must be above zero, so a triangle
        // whose plane runs through this point would fail whichever way it is wound.
        var centre = name switch { "CapsuleTop" or "LowCapsuleTop" => new Vector3(0, 0.1f, 0), "CapsuleBottom" or "LowCapsuleBottom" => new Vector3(0, -0.1f, 0), _ => Vector3.Zero };
        for (int i = 0; i < shape.VertexCount; i += 3)
        {
            var a = shape.Positions[i];
            var b = shape.Positions[i + 1];
            var c = shape.Positions[i + 2];
            // For a counter-clockwise triangle this points towards the viewer, and its length is
            // twice the area. The limit of 1e-12 on the squared length therefore asks for an area
            // of at least 5e-7.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() >= 1e-12f, $"{name} triangle {i / 3} is a sliver that costs vertices and shows nothing");
            var outward = ((a + b + c) / 3f) - centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name} triangle {i / 3} faces inwards");
        }

        // Each shape fits a box one unit wide around the origin, so a solid's size can serve
        // directly as its scale. The extra 0.0001 allows for rounding.
        Assert.All(shape.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.6f, 0.1f, true)]
    [InlineData(0.61f, 0.1f, false)]
    [InlineData(0.3f, 2f, false)]
    public void SmallSolidsAreDrawnAtTheLowResolution(float across, float height, bool low)
    {
        // The limit lies between 0.6 and 0.61 across, and height counts too: 0.3 across but 2 high
        // keeps full detail.
        var list = new DrawList();
        list.Cylinder(Vector3.Zero, across, height, Color.Red);
        list.Solid(SolidShape.Cylinder, Vector3.Zero, Quaternion.Identity, new Vector3(5f), Color.Red, lowDetail: true);
        Assert.Equal(low, list.Solids[0].LowDetail);
        Assert.True(list.Solids[1].LowDetail, "an explicit request for low detail stands at any size");
    }

    [Theory]
    [InlineData(100f, -12f, 200f, 8f, 0f, 18f)] // cut off at the top: pushed down to the margin
    [InlineData(1250f, 300f, 1300f, 320f, -26f, 0f)] // past the right edge: pulled back in
    [InlineData(-30f, 700f, 20f, 730f, 36f, -16f)] // a bottom-left corner
    [InlineData(100f, 100f, 200f, 120f, 0f, 0f)] // already inside: left alone
    [InlineData(-100f, 10f, 1400f, 30f, 106f, 0f)] // wider than the window: its left end shows
    public void WorldLabelsAreKeptInsideTheWindow(float minX, float minY, float maxX, float maxY, float dx, float dy)
    {
        // The window is 1280 by 720 with a margin of 6. A label from x 1250 to 1300 must end at
        // 1274, so it moves by -26. One 1500 wide cannot fit, so its left edge goes from -100 to
        // 6, a shift of 106, and the right end runs off.
        var shift = SceneDrawer.KeepOnScreen(new Vector2(minX, minY), new Vector2(maxX, maxY), 1280, 720, 6);
        Assert.Equal(dx, shift.X, 3);
        Assert.Equal(dy, shift.Y, 3);
    }

    [Fact]
    public void TessellatedCubeSitsWhereTheWorldPutIt()
    {
        var list = new DrawList();
        list.Cube(new Vector3(1, 2, 3), new Vector3(2, 2, 2), Color.Red, glow: 0.5f);
        var solid = list.Solids[0];
        // Three faces are turned to this eye, and between them they touch all six sides of the
        // box, so min and max below still give its full extent.
        int n = SolidTessellator.VertexCount(solid, Eye);
        // Each vertex takes three floats of position, three of normal, four colour bytes and two
        // uv floats.
        float[] positions = new float[n * 3];
        float[] normals = new float[n * 3];
        byte[] colors = new byte[n * 4];
        float[] uv = new float[n * 2];
        Assert.Equal(n, SolidTessellator.Write(solid, Eye, 0, positions, normals, colors, uv));

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3(positions[i * 3], positions[(i * 3) + 1], positions[(i * 3) + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            // The shader normalises; here only the direction counts.
            Assert.True(new Vector3(normals[i * 3], normals[(i * 3) + 1], normals[(i * 3) + 2]).Length() > 0.1f);
        }

        // World (1, 2, 3) is drawn at Raylib (1, 2, −3).
        Assert.Equal(new Vector3(0, 1, -4), min);
        // The cube spans 2 to 4 in world Z; mirroring that gives -4 to -2, so the near and far
        // ends swap.
        Assert.Equal(new Vector3(2, 3, -2), max);
        Assert.Equal(Color.Red.R, colors[0]);
        // The glow given to Cube travels to the shader in the first uv value.
        Assert.Equal(0.5f, uv[0]);
    }

    [Fact]
    public void ADegenerateSolidIsSkippedNotDrawnAsGarbage()
    {
        var list = new DrawList();
        list.Cube(Vector3.Zero, Vector3.Zero, Color.Red);
        list.Cube(new Vector3(float.NaN, 0, 0), Vector3.One, Color.Red);
        // One array can stand in for positions, normals and uv because nothing should be written
        // and its contents are not read.
        float[] buffer = new float[4096];
        foreach (var solid in list.Solids)
            Assert.Equal(0, SolidTessellator.Write(solid, Eye, 0, buffer, buffer, new byte[4096], buffer));
    }

    [Theory]
    [InlineData(0f, 20f, 0f, 1, 1)] // from straight above only the top shows
    [InlineData(0f, 20f, 30f, 2, 1)] // above and in front: top and front
    [InlineData(30f, 20f, 30f, 3, 1)] // a corner view: three faces
    [InlineData(0f, -20f, 0f, 1, 0)] // from below: only the bottom, which is turned down
    [InlineData(0f, 20f, 0f, 1, 12 * 8)] // a floor of 18 m by 12 m: its top is cut into 1.5 m cells
    public void BoxesDrawOnlyTheFacesTurnedToTheEye(float eyeX, float eyeY, float eyeZ, int faces, int topCells)
    {
        var list = new DrawList();
        bool floor = topCells > 1;
        // The box is centred on the origin, so mirroring Z leaves it in place and the eye can be
        // given directly in Raylib's frame.
        list.Cube(Vector3.Zero, floor ? new Vector3(18f, 0.2f, 12f) : new Vector3(1f, 1f, 1f), Color.Red);
        var solid = list.Solids[0];
        var eye = new Vector3(eyeX, eyeY, eyeZ);
        int n = SolidTessellator.VertexCount(solid, eye);
        float[] positions = new float[n * 3];
        float[] normals = new float[n * 3];
        Assert.Equal(n, SolidTessellator.Write(solid, eye, 0, positions, normals, new byte[n * 4], new float[n * 2]));

        // Faces are told apart by their rounded normals, so a top cut into many cells still counts
        // as one face.
        var faceNormals = new HashSet<Vector3>();
        int up = 0;
        for (int i = 0; i < n; i++)
        {
            var normal = Vector3.Normalize(new Vector3(normals[i * 3], normals[(i * 3) + 1], normals[(i * 3) + 2]));
            faceNormals.Add(new Vector3(MathF.Round(normal.X), MathF.Round(normal.Y), MathF.Round(normal.Z)));
            // Every face drawn looks at the eye.
            var p = new Vector3(positions[i * 3], positions[(i * 3) + 1], positions[(i * 3) + 2]);
            Assert.True(Vector3.Dot(normal, eye - p) > 0f);
            if (normal.Y > 0.9f)
                up++;
        }

        Assert.Equal(faces, faceNormals.Count);
        // Here up counts vertices: each cell is two triangles, or six vertices. The floor has 18 /
        // 1.5 = 12 by 12 / 1.5 = 8 cells, so 96 cells and 576 vertices.
        Assert.Equal(topCells * 6, up);
    }

    [Fact]
    public void CapsulesKeepRoundEndsWhateverTheirLength()
    {
        var list = new DrawList();
        list.Solid(SolidShape.Capsule, Vector3.Zero, Quaternion.Identity, new Vector3(0.5f, 2f, 0.5f), Color.Red);
        // CapsuleHeight is the length measured in widths: 2 / 0.5 = 4. The second capsule would
        // give 0.5 but is held at 1, the least that leaves room for two round ends.
        Assert.Equal(4f, list.Solids[0].CapsuleHeight, 4);
        int tall = SolidTessellator.VertexCount(list.Solids[0], Eye);
        list.Clear();
        list.Solid(SolidShape.Capsule, Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.5f, 1f), Color.Red);
        Assert.Equal(1f, list.Solids[0].CapsuleHeight);
        Assert.True(SolidTessellator.VertexCount(list.Solids[0], Eye) < tall, "a capsule no longer than wide is just a sphere");
    }

    [Fact]
    public void ClearKeepsStorageAndCopyIsExact()
    {
        var list = new DrawList();
        for (int i = 0; i < 3000; i++)
            list.Cube(new Vector3(i, 0, 0), Vector3.One, Color.Blue);
        list.Text("hi", new Vector2(5, 5), 20, Color.White);
        list.Light(Vector3.One, Color.White, 5);
        var copy = new DrawList();
        copy.CopyFrom(list);
        Assert.Equal(3000, copy.SolidCount);
        // The last solid is compared because it lies furthest into the storage, which had to grow
        // to reach it.
        Assert.Equal(list.Solids[2999].Model, copy.Solids[2999].Model);
        Assert.Equal(1, copy.FlatCount);
        Assert.Equal(1, copy.LightCount);

        list.Clear();
        Assert.Equal(0, list.SolidCount);
        // Nothing but the recording may allocate between the two readings. The first pass has
        // already grown the storage, so the same 3000 cubes must fit without a single new byte; if
        // Clear dropped the arrays, this would fail.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3000; i++)
            list.Cube(new Vector3(i, 0, 0), Vector3.One, Color.Blue);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void LightsBeyondWhatTheShaderTakesAreRefused()
    {
        var list = new DrawList();
        // Light answers whether the light was taken, and a full list returns false instead of
        // throwing.
        for (int i = 0; i < DrawList.MaxLights; i++)
            Assert.True(list.Light(Vector3.Zero, Color.White, 1));
        Assert.False(list.Light(Vector3.Zero, Color.White, 1));
    }

    [Fact]
    public void ShakeIsSubtleShortAndFadesOut()
    {
        var shake = new ViewShake();
        Assert.Equal(Vector3.Zero, shake.Offset());
        shake.Trigger(0.2f, 1f);
        // Twelve steps of 1/60 s add up to the whole 0.2 s. The further 0.05 s below goes clearly
        // past the end, whatever rounding has left over.
        for (float t = 0f; t < 0.19f; t += 1 / 60f)
        {
            shake.Update(1 / 60f);
            Assert.True(shake.Offset().Length() <= ViewShake.MaxAmplitude * 1.8f);
        }

        shake.Update(0.05f);
        Assert.False(shake.Active);
        // The offset must be exactly zero, not just small, so the view returns to where it was.
        Assert.Equal(Vector3.Zero, shake.Offset());
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.2f, float.NaN)]
    [InlineData(0f, 1f)]
    [InlineData(0.2f, 0f)]
    [InlineData(-1f, 1f)]
    public void OddPulsesShakeNothing(float duration, float intensity)
    {
        // Active is read straight after Trigger, so the bad pulse has to be turned away there and
        // not in a later Update.
        var shake = new ViewShake();
        shake.Trigger(duration, intensity);
        Assert.False(shake.Active);
    }

    [Fact]
    public void PulsesAskedForEveryFrameDoNotBuildUp()
    {
        var shake = new ViewShake();
        // A 0.2 s pulse lasts 12 frames, so about a dozen overlap here. Their strengths must not
        // add up: the bound stays that of a single pulse at intensity 0.5.
        for (int i = 0; i < 120; i++)
        {
            shake.Trigger(0.2f, 0.5f);
            shake.Update(1 / 60f);
            Assert.True(shake.Offset().Length() <= ViewShake.MaxAmplitude * 0.5f * 1.8f);
        }

        // A very long request is cut to a short buzz.
        var longOne = new ViewShake();
        longOne.Trigger(60f, 1f);
        longOne.Update(ViewShake.MaxDuration + 0.01f);
        Assert.False(longOne.Active);
    }

    /// <summary>
    /// The cases match the smaller of w / 1280 and h / 720: 640 by 720 gives 0.5 and 1, so 0.5. A
    /// width of zero gives 1, so the interface does not shrink to nothing.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1280, 1440, 1f)]
    [InlineData(640, 720, 0.5f)]
    [InlineData(0, 720, 1f)]
    public void UiScalesWithTheSmallerSide(int w, int h, float expected) => Assert.Equal(expected, UiScale.For(w, h), 4);
}
