using System.Numerics;
using Velvetine.Desktop.Drawing;
using Velvetine.Engine;

namespace Velvetine.Tests.Desktop;

public class WorldFrameTests
{
    private const float W = 1280;
    private const float H = 720;

    // The layout the movement code assumes: a camera behind the player on the world's +z side, looking towards −z.
    private static readonly ViewCamera BehindPlayer =
        WorldFrame.Camera(new Vector3(0, 9, 8), new Vector3(0, -9, -8), Vector3.UnitY, 50f);

    private static Vector2 Screen(Vector3 world)
    {
        Assert.True(BehindPlayer.Project(WorldFrame.ToRaylib(world), W, H, out var screen));
        return screen;
    }

    [Fact]
    public void WorldMinusXIsScreenRightAndWorldMinusZIsScreenUp()
    {
        var centre = Screen(Vector3.Zero);
        Assert.Equal(W / 2, centre.X, 1f);
        Assert.Equal(H / 2, centre.Y, 1f);

        var minusX = Screen(new Vector3(-1, 0, 0));
        Assert.True(minusX.X > centre.X + 10, $"world −x drawn at {minusX}, centre {centre}");
        Assert.Equal(centre.Y, minusX.Y, 1f);

        var minusZ = Screen(new Vector3(0, 0, -1));
        Assert.True(minusZ.Y < centre.Y - 10, $"world −z drawn at {minusZ}, centre {centre}");
        Assert.Equal(centre.X, minusZ.X, 1f);
    }

    [Fact]
    public void StickPushMovesThePlayerTheWayTheStickPoints()
    {
        // The mover drives along (−h, 0, −v); on screen that must point along (h, up v).
        (float h, float v)[] pushes = [(1, 0), (0, 1), (-1, 0), (0, -1), (0.7f, 0.7f)];
        var from = Screen(Vector3.Zero);
        foreach (var (h, v) in pushes)
        {
            var to = Screen(new Vector3(-h, 0, -v));
            var onScreen = Vector2.Normalize(new Vector2(to.X - from.X, from.Y - to.Y));
            var stick = Vector2.Normalize(new Vector2(h, v));
            Assert.True(Vector2.Dot(onScreen, stick) > 0.9f, $"stick ({h}, {v}) moved the player towards {onScreen} on screen");
        }
    }

    [Fact]
    public void BehindTheCameraIsNotProjected() =>
        Assert.False(BehindPlayer.Project(WorldFrame.ToRaylib(new Vector3(0, 20, 30)), W, H, out _));

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(0, -135, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(20, 200, -70)]
    public void RotationsMapLikeThePointsTheyTurn(float x, float y, float z)
    {
        // Turning a world point and then mapping it must equal mapping both and turning in Raylib's frame.
        var q = MathUtil.FromEuler(x, y, z);
        Vector3[] points = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new(1, 2, 3)];
        foreach (var p in points)
        {
            var expected = WorldFrame.ToRaylib(Vector3.Transform(p, q));
            var actual = Vector3.Transform(WorldFrame.ToRaylib(p), WorldFrame.ToRaylib(q));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p} turned by ({x}, {y}, {z}): {actual}, expected {expected}");
        }
    }

    [Fact]
    public void HeadingFacesTheDirectionOfTravelOnScreen()
    {
        // The mover's heading atan2(dir.x, dir.z) for a push to screen-right (world −x).
        float heading = MathF.Atan2(-1f, 0f) * MathUtil.Rad2Deg;
        // A figure's local forward (+z) goes through the same mirror as everything else.
        var facing = Vector3.Transform(WorldFrame.ToRaylib(Vector3.UnitZ), WorldFrame.ToRaylib(MathUtil.Yaw(heading)));
        Assert.True(Vector3.Distance(WorldFrame.ToRaylib(new Vector3(-1, 0, 0)), facing) < 1e-4f);
    }

    [Fact]
    public void ModelMatricesNeverMirror()
    {
        var m = WorldFrame.ModelMatrix(new Vector3(1, 2, 3), MathUtil.FromEuler(10, 250, 5), new Vector3(2, 1, 0.5f));
        Assert.True(m.GetDeterminant() > 0, "a mirrored model matrix would flip triangle winding and cull the faces we want");
        Assert.Equal(new Vector3(1, 2, -3), m.Translation);
    }

    [Fact]
    public void UnsetOrBrokenRotationsDrawUnrotated()
    {
        Assert.Equal(Quaternion.Identity, WorldFrame.ToRaylib(default(Quaternion)));
        Assert.Equal(Quaternion.Identity, WorldFrame.ToRaylib(new Quaternion(float.NaN, 0, 0, 1)));
    }
}
