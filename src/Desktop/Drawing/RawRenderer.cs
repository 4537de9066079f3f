/*
 * Draws a recorded list with one Raylib shape call per solid, wire or line, without batching
 * solids into meshes. Draw goes through the opaque solids, then wires and lines, then the
 * see-through solids, and hands the flat elements to the shared FlatRenderer last. DrawSolid and
 * DrawWire each place a unit shape at the origin and let the pushed model matrix move, turn and
 * scale it.
 */
using System.Numerics;
using Raylib_cs;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// The benchmark's baseline: the same recorded list drawn the plainest way Raylib offers, one
/// immediate-mode shape call per primitive under a pushed matrix, default shader, no lighting.
/// </summary>
public sealed unsafe class RawRenderer(FlatRenderer flats) : IDrawListRenderer
{
    public string Name => "raw";

    public void Draw(DrawList list, int width, int height)
    {
        var camera = list.Camera;
        Raylib.BeginMode3D(new Camera3D(camera.Position, camera.Target, camera.Up, camera.FovYDegrees, CameraProjection.Perspective));
        // The fixed solids are drawn like any other: this is the baseline's whole point.
        if (list.FixedSolidCount > 0)
        {
            foreach (ref readonly var solid in list.Fixed.Solids)
            {
                if (solid.Color.A == 255)
                    DrawSolid(solid);
            }
        }

        foreach (ref readonly var solid in list.Solids)
        {
            if (solid.Color.A == 255)
                DrawSolid(solid);
        }

        foreach (ref readonly var wire in list.Wires)
            DrawWire(wire);
        foreach (ref readonly var line in list.Lines)
            Raylib.DrawLine3D(line.From, line.To, line.Color);
        // See-through solids wait until the opaque ones, wires and lines are down, so they blend
        // over them. They keep their recorded order, with no sort by distance.
        foreach (ref readonly var solid in list.Solids)
        {
            if (solid.Color.A != 255)
                DrawSolid(solid);
        }

        if (list.FixedSolidCount > 0)
        {
            foreach (ref readonly var solid in list.Fixed.Solids)
            {
                if (solid.Color.A != 255)
                    DrawSolid(solid);
            }
        }

        Raylib.EndMode3D();
        // Comes after EndMode3D, which puts back the 2D projection.
        flats.DrawEach(list);
    }

    private static void DrawSolid(in Solid solid)
    {
        // A local copy, so its address can be taken without pinning.
        var model = solid.Model;
        Rlgl.PushMatrix();
        // System.Numerics keeps its translation where OpenGL's column-major array does, so the memory passes as is.
        Rlgl.MultMatrixf((float*)&model);
        int slices = solid.LowDetail ? UnitShapes.LowSlices : UnitShapes.Slices;
        int rings = solid.LowDetail ? UnitShapes.LowRings : UnitShapes.Rings;
        switch (solid.Shape)
        {
            case SolidShape.Cube:
                Raylib.DrawCube(Vector3.Zero, 1, 1, 1, solid.Color);
                break;
            case SolidShape.Sphere:
                Raylib.DrawSphereEx(Vector3.Zero, 0.5f, rings, slices, solid.Color);
                break;
            case SolidShape.Cylinder:
                // DrawCylinder takes the centre of the base, so starting at -0.5 centres the unit
                // height on the origin.
                Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, slices, solid.Color);
                break;
            case SolidShape.Cone:
                Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0f, 0.5f, 1f, slices, solid.Color);
                break;
            default:
                // Half the distance between the cap centres. A CapsuleHeight of 2 gives 0.5, and
                // the two caps of radius 0.5 bring the total back to 2; at 1 or less the centres
                // meet and a sphere is left.
                float half = MathF.Max(0f, solid.CapsuleHeight - 1f) * 0.5f;
                Raylib.DrawCapsule(new Vector3(0, -half, 0), new Vector3(0, half, 0), 0.5f, slices, rings / 2, solid.Color);
                break;
        }

        Rlgl.PopMatrix();
    }

    /// <summary>
    /// PerFrameRenderer calls this too, so a change here shows in both pipelines. Any shape but
    /// Cube is drawn as a sphere.
    /// </summary>
    internal static void DrawWire(in Wire wire)
    {
        var model = wire.Model;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&model);
        if (wire.Shape == WireShape.Cube)
            Raylib.DrawCubeWires(Vector3.Zero, 1, 1, 1, wire.Color);
        else
            Raylib.DrawSphereWires(Vector3.Zero, 0.5f, 6, 12, wire.Color);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Nothing to free: the FlatRenderer is passed in and PerFrameRenderer does not dispose of its
    /// own either.
    /// </summary>
    public void Dispose()
    {
    }
}
