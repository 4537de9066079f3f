/*
 * Builds the club's furniture, floors, people and effects out of simple solids added to a
 * DrawList, which maps world coordinates to Raylib's frame. Nothing here remembers an earlier
 * frame: movement comes from the time, phase or age passed in, so equal arguments record equal
 * shapes. People take the longest path: Figure derives hip, chest and head from the feet, Limb
 * joins two points with a capsule, and FromTo supplies its rotation. Thin discs are stacked at
 * slightly different heights so that the upper ones cover the lower ones.
 */
using System.Numerics;
using Raylib_cs;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// Figure tests the pose separately for shadow, seat height, swing, bob and hands. A new value that
/// is added to none of these stands still with hanging arms and a shadow.
/// </summary>
public enum FigurePose : byte
{
    Stand,
    Walk,
    Sit,

    /// <summary>Seated, arms up: enjoying a show or clapping at its end.</summary>
    SitCheer,
    Cheer,
    Dance,
    Carried,
}

/// <summary>
/// The club's visual vocabulary, built from primitives. Every position is a world position
/// (left-handed, y up); headings are the game's degrees about y, 0 facing world +z.
/// </summary>
public static class ClubArt
{
    public static readonly Color Pink = new(255, 46, 160, 255);
    public static readonly Color Cyan = new(40, 230, 255, 255);
    public static readonly Color Violet = new(150, 70, 255, 255);
    public static readonly Color Amber = new(255, 180, 40, 255);
    public static readonly Color Lime = new(140, 255, 80, 255);
    public static readonly Color Wall = new(38, 24, 58, 255);
    public static readonly Color FloorDark = new(24, 18, 36, 255);
    public static readonly Color Shadow = new(0, 0, 0, 110);

    /// <summary>
    /// Turns local +z to (sin, 0, cos) of the angle, so 90 faces world +x and 180 faces -z.
    /// </summary>
    public static Quaternion Heading(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    // Drawn every frame: one array for all floors, not a new one per call.
    private static readonly Color[] FloorPalette = [Pink, Cyan, Violet, Amber];

    /// <summary>A checkered dance floor whose tiles pulse in neon colours.</summary>
    public static void DanceFloor(DrawList list, Vector3 center, int tilesX, int tilesZ, float tile, float time)
    {
        var palette = FloorPalette;
        for (var x = 0; x < tilesX; x++)
        {
            for (var z = 0; z < tilesZ; z++)
            {
                // Centres the grid: 8 tiles of size 1 run from -3.5 to 3.5. Lowering by half the
                // 0.1 thickness puts the top face exactly at center.Y.
                var p = center + new Vector3((x - ((tilesX - 1) * 0.5f)) * tile, -0.05f, (z - ((tilesZ - 1) * 0.5f)) * tile);
                // Runs from 0 to 1, and the shift per x and z makes the pulse travel across the
                // floor diagonally.
                var wave = 0.5f + (0.5f * MathF.Sin((time * 2.2f) + (x * 0.9f) + (z * 1.3f)));
                var lit = ((x + z) & 1) == 0;
                // Integer halves give neighbouring lit tiles in a 2 by 2 block the same colour:
                // tile (3, 5) gives 1 + 2 = 3, which is Amber.
                var color = lit ? palette[((x / 2) + (z / 2)) % palette.Length] : FloorDark;
                list.Cube(p, new Vector3(tile * 0.96f, 0.1f, tile * 0.96f), lit ? Dim(color, 0.35f + (0.4f * wave)) : color, lit ? 0.25f + (0.5f * wave) : 0f);
            }
        }
    }

    /// <summary>
    /// The strip is 0.02 larger than the wall in x and z, so it stands out 0.01 on each side
    /// instead of sharing the wall's faces. On a wall 4 high centred at y = 2 it sits at 3.75.
    /// </summary>
    public static void WallBlock(DrawList list, Vector3 center, Vector3 size, Color neon)
    {
        list.Cube(center, size, Wall);
        // A neon strip along the top edge, facing the room.
        list.Cube(center + new Vector3(0, (size.Y * 0.5f) - 0.25f, 0), new Vector3(size.X + 0.02f, 0.08f, size.Z + 0.02f), neon, 1f);
    }

    public static void Figure(DrawList list, Vector3 feet, float headingDegrees, Color body, Color skin, Color hair, FigurePose pose, float phase, float height = 1.7f) =>
        Figure(list, feet, Heading(headingDegrees), body, skin, hair, pose, phase, height, false);

    /// <summary>A stylised person standing on <paramref name="feet"/>, facing its local +z.</summary>
    public static void Figure(DrawList list, Vector3 feet, Quaternion rot, Color body, Color skin, Color hair, FigurePose pose, float phase, float height, bool holding)
    {
        // Body measures below are written for a height of 1.7 and multiplied by s; a height of
        // 0.85 halves them.
        var s = height / 1.7f;
        if (pose != FigurePose.Carried)
            list.Solid(SolidShape.Cylinder, feet + new Vector3(0, 0.01f, 0), Quaternion.Identity, new Vector3(0.7f * s, 0.02f, 0.7f * s), Shadow, lowDetail: true);

        var sit = pose is FigurePose.Sit or FigurePose.SitCheer;
        var hip = feet + new Vector3(0, (sit ? 0.5f : 0.85f) * s, 0);
        var swing = pose switch
        {
            FigurePose.Walk => MathF.Sin(phase * 9f) * 0.5f,
            FigurePose.Dance => MathF.Sin(phase * 6f) * 0.35f,
            _ => 0f,
        };
        // The absolute sine only lifts, never sinks, and gives two bounces for each full swing of
        // the legs.
        var bob = pose switch
        {
            FigurePose.Dance => MathF.Abs(MathF.Sin(phase * 6f)) * 0.08f * s,
            FigurePose.Cheer or FigurePose.SitCheer => MathF.Abs(MathF.Sin(phase * 8f)) * 0.05f * s,
            FigurePose.Walk => MathF.Abs(MathF.Sin(phase * 9f)) * 0.03f * s,
            _ => 0f,
        };
        // Must come before the limbs and chest are placed, because they are all measured from the
        // hip and so rise together.
        hip.Y += bob;

        // Legs: straight down when standing, forward when seated.
        for (var side = -1; side <= 1; side += 2)
        {
            var hipSide = hip + Vector3.Transform(new Vector3(side * 0.11f * s, 0, 0), rot);
            if (sit)
            {
                var knee = hipSide + Vector3.Transform(new Vector3(0, 0, 0.42f * s), rot);
                Limb(list, hipSide, knee, 0.16f * s, body);
                // The shin drops straight from the knee to a fixed height above the feet, so a
                // seated figure's soles stay put while its hips bob.
                Limb(list, knee, new Vector3(knee.X, feet.Y + 0.05f, knee.Z), 0.13f * s, skin);
            }
            else
            {
                // The sign of side sends the legs opposite ways. At full walking swing a foot
                // moves 0.5 * 0.35 = 0.175 forward or back.
                var stride = side * swing;
                var foot = hipSide + Vector3.Transform(new Vector3(0, -0.8f * s, stride * 0.35f * s), rot);
                Limb(list, hipSide, foot, 0.15f * s, body);
            }
        }

        // The hip, chest and head are stacked along world y, while sideways and forward offsets
        // are turned by rot. A rot that tilts would therefore not lean this column.
        var chest = hip + new Vector3(0, 0.42f * s, 0);
        list.Solid(SolidShape.Capsule, (hip + chest) * 0.5f + new Vector3(0, 0.05f * s, 0), rot, new Vector3(0.42f * s, 0.75f * s, 0.28f * s), body, lowDetail: true);

        // Arms: up when cheering, waving while dancing, hanging otherwise.
        for (var side = -1; side <= 1; side += 2)
        {
            var shoulder = chest + Vector3.Transform(new Vector3(side * 0.26f * s, 0.02f, 0), rot);
            // Hand offset from the shoulder in the figure's own axes, before scaling by s. Holding
            // matters only for Stand and Walk. Adding side to the sine's phase keeps the two hands
            // from moving together, and the last case swings each arm against the leg on its side.
            Vector3 handLocal = pose switch
            {
                FigurePose.Stand or FigurePose.Walk when holding => new Vector3(side * 0.16f, 0.1f, 0.4f),
                FigurePose.Cheer or FigurePose.SitCheer => new Vector3(side * 0.2f, 0.55f + (0.1f * MathF.Sin((phase * 8f) + side)), 0.05f),
                FigurePose.Dance => new Vector3(side * 0.35f, 0.25f + (0.3f * MathF.Sin((phase * 6f) + side)), 0.1f),
                FigurePose.Carried => new Vector3(side * 0.12f, -0.3f, 0.25f),
                _ => new Vector3(side * 0.06f, -0.55f, -side * swing * 0.25f),
            };
            Limb(list, shoulder, shoulder + Vector3.Transform(handLocal * s, rot), 0.11f * s, skin);
        }

        var head = chest + new Vector3(0, 0.3f * s, 0);
        list.Solid(SolidShape.Sphere, head, rot, new Vector3(0.3f * s), skin, lowDetail: true);
        // Hair is a larger sphere moved up and back. At full size its front reaches 0.125 while
        // the head's reaches 0.15, which leaves the face showing.
        list.Solid(SolidShape.Sphere, head + Vector3.Transform(new Vector3(0, 0.05f, -0.04f) * s, rot), rot, new Vector3(0.33f * s, 0.3f * s, 0.33f * s), hair, lowDetail: true);
    }

    /// <summary>A rounded limb between two world points.</summary>
    public static void Limb(DrawList list, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var axis = to - from;
        var length = axis.Length();
        // Points this close give no usable direction, and dividing by a zero length would spoil
        // the rotation.
        if (length < 1e-4f)
            return;
        var rot = FromTo(Vector3.UnitY, axis / length);
        // Half the thickness is added at each end, so the centres of the round caps lie on the two
        // points and limbs meeting at a joint overlap. A length of 0.8 and thickness of 0.15 give
        // 0.95.
        list.Solid(SolidShape.Capsule, (from + to) * 0.5f, rot, new Vector3(thickness, length + thickness, thickness), color, lowDetail: true);
    }

    /// <summary>The turn that takes direction a to direction b (both unit length).</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var dot = Vector3.Dot(a, b);
        if (dot > 0.99999f)
            return Quaternion.Identity;
        // Opposite directions have a cross product near zero, so it gives no axis. A half turn
        // about an axis across a is used instead; X serves unless a itself lies close to X.
        if (dot < -0.99999f)
            return Quaternion.CreateFromAxisAngle(MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, MathF.PI);
        var axis = Vector3.Cross(a, b);
        // Normalising (a × b, 1 + dot) gives the half-angle form without trigonometry. At 90
        // degrees both parts have length 1 and become 0.707.
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    /// <summary>A zone marker on the floor: a glowing ring whose inner disc fills with progress.</summary>
    public static void ZoneMarker(DrawList list, Vector3 center, float diameter, float fill, Color color, float time)
    {
        // Clamp lets NaN through, so a fill that is not finite is first replaced by 0.
        fill = float.IsFinite(fill) ? Math.Clamp(fill, 0f, 1f) : 0f;
        var pulse = 0.6f + (0.4f * MathF.Sin(time * 4f));
        list.Solid(SolidShape.Cylinder, center + new Vector3(0, 0.02f, 0), Quaternion.Identity, new Vector3(diameter, 0.03f, diameter), Dim(color, 0.9f), 0.5f + (0.5f * pulse));
        // The dark disc lies higher than the glowing one and covers all but a rim 7% of the
        // diameter wide.
        list.Solid(SolidShape.Cylinder, center + new Vector3(0, 0.035f, 0), Quaternion.Identity, new Vector3(diameter * 0.86f, 0.03f, diameter * 0.86f), FloorDark);
        // The diameter grows with fill, so the area grows with its square: half full covers a
        // quarter of the inner disc.
        if (fill > 0f)
            list.Solid(SolidShape.Cylinder, center + new Vector3(0, 0.05f, 0), Quaternion.Identity, new Vector3(diameter * 0.86f * fill, 0.03f, diameter * 0.86f * fill), color, 0.9f);
    }

    private static readonly Color MarkerColor = new(150, 255, 70, 255);
    /// <summary>
    /// The cone's tip is at +y, so a half turn about x makes it point at the player.
    /// </summary>
    private static readonly Quaternion PointDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);

    /// <summary>The player in a crowd: a glowing ring at the feet and a bobbing arrow over the head.</summary>
    public static void PlayerMarker(DrawList list, Vector3 feet, float height, float time)
    {
        var pulse = 0.75f + (0.25f * MathF.Sin(time * 5f));
        list.Solid(SolidShape.Cylinder, feet + new Vector3(0, 0.03f, 0), Quaternion.Identity, new Vector3(1.25f, 0.03f, 1.25f), MarkerColor, pulse);
        list.Solid(SolidShape.Cylinder, feet + new Vector3(0, 0.045f, 0), Quaternion.Identity, new Vector3(1.0f, 0.03f, 1.0f), FloorDark);
        var bob = 0.12f * MathF.Sin(time * 4f);
        // The cone is 0.5 tall, so its tip hangs 0.5 above height and still clears it by 0.38 at
        // the lowest bob.
        list.Solid(SolidShape.Cone, feet + new Vector3(0, height + 0.75f + bob, 0), PointDown, new Vector3(0.45f, 0.5f, 0.45f), MarkerColor, 1f);
    }

    /// <summary>
    /// The top surface lies 0.45 above center, which is where a performer's feet belong. The neon
    /// disc beneath is wider than the top one, so only its rim shows.
    /// </summary>
    public static void Stage(DrawList list, Vector3 center, float diameter, Color neon, bool withPole, float time)
    {
        list.Solid(SolidShape.Cylinder, center + new Vector3(0, 0.2f, 0), Quaternion.Identity, new Vector3(diameter, 0.4f, diameter), new Color(60, 30, 80, 255));
        list.Solid(SolidShape.Cylinder, center + new Vector3(0, 0.41f, 0), Quaternion.Identity, new Vector3(diameter * 1.02f, 0.04f, diameter * 1.02f), neon, 0.6f + (0.3f * MathF.Sin(time * 3f)));
        list.Solid(SolidShape.Cylinder, center + new Vector3(0, 0.43f, 0), Quaternion.Identity, new Vector3(diameter * 0.92f, 0.04f, diameter * 0.92f), new Color(90, 50, 110, 255));
        if (withPole)
            list.Solid(SolidShape.Cylinder, center + new Vector3(0, 2.2f, 0), Quaternion.Identity, new Vector3(0.08f, 3.6f, 0.08f), new Color(230, 230, 240, 255), 0.35f);
    }

    /// <summary>
    /// Center is on the floor and the backrest is at local -z. The seat top at 0.48 lies just under
    /// the hip of a seated full-size figure, so a sitter can share the bench's center and heading.
    /// </summary>
    public static void Bench(DrawList list, Vector3 center, float headingDegrees, Color neon)
    {
        var rot = Heading(headingDegrees);
        list.Solid(SolidShape.Cube, center + new Vector3(0, 0.42f, 0), rot, new Vector3(1.4f, 0.12f, 0.55f), new Color(80, 40, 70, 255));
        list.Solid(SolidShape.Cube, center + new Vector3(0, 0.2f, 0), rot, new Vector3(1.3f, 0.4f, 0.45f), new Color(40, 22, 44, 255));
        list.Solid(SolidShape.Cube, center + Vector3.Transform(new Vector3(0, 0.75f, -0.26f), rot), rot, new Vector3(1.4f, 0.6f, 0.1f), new Color(80, 40, 70, 255));
        list.Solid(SolidShape.Cube, center + Vector3.Transform(new Vector3(0, 0.05f, 0.3f), rot), rot, new Vector3(1.4f, 0.04f, 0.04f), neon, 1f);
    }

    public static void Seat(DrawList list, Vector3 center, Color color)
    {
        list.Solid(SolidShape.Cylinder, center + new Vector3(0, 0.25f, 0), Quaternion.Identity, new Vector3(0.5f, 0.5f, 0.5f), color);
    }

    public static void Bill(DrawList list, Vector3 center, float spinDegrees)
    {
        list.Solid(SolidShape.Cube, center, Heading(spinDegrees), new Vector3(0.32f, 0.03f, 0.16f), new Color(90, 200, 90, 255), 0.3f);
    }

    /// <summary>A small burst of glowing sparks; <paramref name="age"/> 0..1 over the burst's life.</summary>
    public static void Sparks(DrawList list, Vector3 origin, int count, float age, Color color, int seed, float spread = 1f)
    {
        age = Math.Clamp(age, 0f, 1f);
        var size = 0.12f * (1f - age);
        // Sparks shrink as they age, and from an age of about 0.96 they are too small to draw.
        if (size <= 0.005f)
            return;
        for (var i = 0; i < count; i++)
        {
            // A cheap hash gives each spark a fixed direction without keeping state.
            var h = (uint)((seed * 73856093) ^ (i * 19349663));
            var a = (h % 360) * MathF.PI / 180f;
            var up = 2f + ((h >> 9) % 100 / 40f);
            var r = (1f + ((h >> 17) % 100 / 60f)) * (float.IsFinite(spread) ? Math.Clamp(spread, 0f, 10f) : 1f);
            // Lift minus a squared fall makes an arc: with up = 2 a spark peaks at age 0.33,
            // passes its starting height at 0.67 and ends below it.
            var p = origin + new Vector3(MathF.Cos(a) * r * age, (up * age) - (3f * age * age), MathF.Sin(a) * r * age);
            list.Solid(SolidShape.Cube, p, Heading(age * 360f), new Vector3(size), color, 1f);
        }
    }

    /// <summary>
    /// Scales red, green and blue but keeps alpha. The clamp keeps the results within a byte, and
    /// fractions are cut off: Amber at 0.5 becomes 127, 90, 20.
    /// </summary>
    public static Color Dim(Color c, float factor)
    {
        factor = Math.Clamp(factor, 0f, 1f);
        return new Color((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);
    }
}
