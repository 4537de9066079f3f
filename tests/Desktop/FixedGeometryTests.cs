/*
 * Builds a small scene with a wall, a box and a figure, records it frame after frame, and compares
 * how many solids are fixed with how many belong to the frame. The constructor sets up the scene,
 * and xUnit makes a new instance for each test, so changes to the wall or box do not carry over. A
 * look has to rest for more than SceneDrawer.CalmFrames recordings before it is fixed, so most
 * tests first call Frames with that count. The last test needs no scene and checks the Frustum
 * alone.
 */
using System.Numerics;
using Velvetine.Desktop.Drawing;
using Velvetine.Desktop.Shell;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.Desktop;

/// <summary>Looks at rest move into the draw list's fixed solids, and come back to the frame's own the moment they change.</summary>
public sealed class FixedGeometryTests
{
    /// <summary>
    /// The random folder name keeps hosts of different tests, or of two runs at once, out of each
    /// other's files.
    /// </summary>
    private readonly GameHost host = new(1, new GameLog(), Path.Combine(Path.GetTempPath(), "velvetine-fixed-" + Guid.NewGuid().ToString("N")));
    /// <summary>
    /// The drawer, not the draw list, remembers how long looks have rested, so a test must use the
    /// same one throughout.
    /// </summary>
    private readonly SceneDrawer drawer;
    private readonly FrameView view = new() { Width = 640, Height = 360, Hud = new Hud(new Ratio()) };
    /// <summary>
    /// Set by the scene callback given to RegisterScene, so the scene must be loaded before a test
    /// uses them.
    /// </summary>
    private SceneObject wall = null!;
    private SceneObject box = null!;

    public FixedGeometryTests()
    {
        var art = new ArtRegistry();
        ClubArt.Register(art);
        drawer = new SceneDrawer(art);
        host.RegisterScene(0, "fixed", s =>
        {
            wall = s.CreateObject("Wall");
            // This look draws two solids, so with the box three are fixed, and one is left when
            // the wall drops out.
            wall.AddComponent<Look>(l => { l.Style = "wall"; l.Size = new Vector3(4, 3, 0.5f); });
            box = s.CreateObject("Box");
            box.AddComponent<Look>(l => l.Size = new Vector3(1, 1, 1));
            s.CreateObject("Someone").AddComponent<Look>(l => l.Shape = LookShape.Figure);
        });
        host.LoadScene(0);
    }

    private sealed class Ratio : ITextMeasure
    {
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
    }

    private void Frames(DrawList list, int count)
    {
        // Each pass clears only the frame's own solids; the fixed ones outlast Clear. The host is
        // not stepped, so nothing moves unless a test moves it.
        for (int i = 0; i < count; i++)
        {
            list.Clear();
            drawer.Record(host.ActiveScene, list, view, 1 / 60f);
        }
    }

    [Fact]
    public void LooksAtRestBecomeFixedAndAMovedOneIsDrawnAgainAtOnce()
    {
        var list = new DrawList();
        Frames(list, 1);
        int everything = list.SolidCount;
        Assert.Equal(0, list.FixedSolidCount);

        Frames(list, SceneDrawer.CalmFrames + 1);
        // The wall (block and strip) and the box are fixed; the figure is not.
        Assert.Equal(3, list.FixedSolidCount);
        // A fixed solid moves over and is not doubled: the two counts together stay at everything.
        Assert.Equal(everything - 3, list.SolidCount);
        // The version must hold still while the fixed set is unchanged and differ once the box
        // leaves, so comparing it is enough to notice a change.
        int version = list.FixedVersion;
        Frames(list, 10);
        Assert.Equal(version, list.FixedVersion);

        box.Transform.Position = new Vector3(0, 0, 2);
        Frames(list, 1);
        Assert.Equal(2, list.FixedSolidCount);
        Assert.Equal(everything - 2, list.SolidCount);
        Assert.NotEqual(version, list.FixedVersion);
        Assert.Contains(list.Solids.ToArray(), s => s.Model.Translation == WorldFrame.ToRaylib(new Vector3(0, 0, 2)));
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("recoloured")]
    public void AFixedLookThatGoesOrChangesLeavesTheFixedSolids(string change)
    {
        var list = new DrawList();
        Frames(list, SceneDrawer.CalmFrames + 1);
        Assert.Equal(3, list.FixedSolidCount);

        switch (change)
        {
            case "deactivated":
                wall.SetActive(false);
                break;
            case "destroyed":
                host.ActiveScene!.Destroy(wall);
                host.Step(1 / 60f);
                break;
            default:
                wall.GetComponent<Look>()!.Accent = new Color(1, 2, 3);
                break;
        }

        // The wall goes as a whole, even when only its accent changed, leaving the box. Once calm
        // again, the recoloured wall returns and makes three; a deactivated or destroyed one does
        // not.
        Frames(list, 1);
        Assert.Equal(1, list.FixedSolidCount);
        Frames(list, SceneDrawer.CalmFrames + 1);
        Assert.Equal(change == "recoloured" ? 3 : 1, list.FixedSolidCount);
    }

    [Fact]
    public void ANewListGetsTheFixedSolidsRecordedIntoItToo()
    {
        var first = new DrawList();
        Frames(first, SceneDrawer.CalmFrames + 1);
        var second = new DrawList();
        // One frame is enough, since the drawer already counts these looks as calm.
        Frames(second, 1);
        Assert.Equal(first.FixedSolidCount, second.FixedSolidCount);
        Assert.Equal(first.SolidCount, second.SolidCount);
    }

    [Fact]
    public void ACopiedListKeepsItsFixedSolids()
    {
        var list = new DrawList();
        Frames(list, SceneDrawer.CalmFrames + 1);
        var copy = new DrawList();
        copy.CopyFrom(list);
        Assert.Equal((list.SolidCount, list.FixedSolidCount, list.VertexCount()), (copy.SolidCount, copy.FixedSolidCount, copy.VertexCount()));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, true)]      // where the camera looks
    [InlineData(0f, 0f, -20f, 0.5f, false)]   // behind it
    [InlineData(40f, 0f, 0f, 0.5f, false)]    // far beside the view
    [InlineData(40f, 0f, 0f, 40f, true)]      // beside it, but big enough to reach in
    [InlineData(0f, 0f, 2000f, 0.5f, false)]  // past the far plane
    public void TheViewKeepsWhatReachesIntoIt(float x, float y, float z, float radius, bool seen)
    {
        // The camera looks along +Z from ten units back. A sphere at x = 40 with radius 40 reaches
        // back to x = 0, the middle of the view, so it is seen; with radius 0.5 it is not.
        var camera = new ViewCamera(new Vector3(0, 0, -10), Vector3.Zero, Vector3.UnitY, 45f);
        var view = new Frustum(camera, 1280, 720);
        Assert.Equal(seen, view.Touches(new Vector3(x, y, z), radius));
        var half = new Vector3(radius);
        // The box around the sphere must give the same answer, so both overloads are held to one
        // table.
        Assert.Equal(seen, view.Touches(new Vector3(x, y, z) - half, new Vector3(x, y, z) + half));
    }
}
