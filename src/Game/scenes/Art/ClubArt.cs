/*
 * Draws the club's floor, stages, walls, zones, people and sparks as simple solids on a canvas.
 * Register must run first: it hands the drawing methods to the registry, which is how they get
 * called with a context holding position, size, colour and time. Looks with animation are split
 * into a still drawer, which reads no time, and a moving one, which does, and the two are layered
 * by small height differences. People go from the registered Figure overload, which works out
 * pose, skin and phase, to the public one, which builds the body from Limb and FromTo. No drawing
 * state is kept between calls.
 */
using System.Numerics;
using Velvetine.Engine;
using P = Velvetine.Game.Scenes.ClubPalette;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The club's visual vocabulary, built from the canvas's shapes. Every position is a world position
/// (left-handed, y up); headings are the game's degrees about y, 0 facing world +z.
/// </summary>
public static class ClubArt
{
    /// <summary>
    /// Converts degrees to radians for a turn about the y axis: 0 leaves +z as it is, and 90 turns
    /// it to world +x.
    /// </summary>
    public static Quaternion Heading(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>The prop looks by style, and the drawers for figures and sparks.</summary>
    public static void Register(ArtRegistry art)
    {
        foreach (var (name, color) in P.Named)
            art.Color(name, color);
        FigurePoses.Register(art);
        StaffPoses.Register(art);
        LoungeArt.Register(art);

        // Both halves call the same method with opposite lit flags, so between them they cover
        // each tile exactly once.
        art.Prop("dance-floor", still: static (IArtCanvas c, in ArtContext x) => DanceFloor(c, x, lit: false),
            moving: static (IArtCanvas c, in ArtContext x) => DanceFloor(c, x, lit: true));
        // Both stage styles share one deck, and only the moving half differs, by whether it adds
        // the pole.
        art.Prop("stage", still: StageDeck, moving: static (IArtCanvas c, in ArtContext x) => StageNeon(c, x, withPole: false));
        art.Prop("pole-stage", still: StageDeck, moving: static (IArtCanvas c, in ArtContext x) => StageNeon(c, x, withPole: true));
        art.Prop("wall", still: static (IArtCanvas c, in ArtContext x) => WallBlock(c, x.Position, x.Size, x.Accent));
        // The still disc and the moving ring overlap by design, so changing the height or the 0.86
        // scale in one means changing the other.
        art.Prop("zone", still: ZoneInside, moving: ZoneRing);
        art.Prop("bench", BenchParts);
        art.Prop("seat", new ArtPart(ArtShape.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.5f), default, Tint: ArtTint.LookColor));
        // This lambda cannot be static like those above, because it captures the registry that
        // Figure needs to resolve poses.
        art.Shape(LookShape.Figure, (IArtCanvas c, in ArtContext x) => Figure(art, c, x));
        art.Particles = Sparks;
        // The same style string is tested in Figure to draw the player's marker, so rename it in
        // both places together.
        art.KeepClearStyle = "player";
    }

    /// <summary>
    /// Offsets are relative to the bench's own origin on the floor. The backrest sits at z -0.26
    /// and the accent strip at z 0.3, so whoever sits here faces local +z.
    /// </summary>
    private static readonly ArtPart[] BenchParts =
    [
        new(ArtShape.Cube, new Vector3(0, 0.42f, 0), new Vector3(1.4f, 0.12f, 0.55f), P.BenchCushion),
        new(ArtShape.Cube, new Vector3(0, 0.2f, 0), new Vector3(1.3f, 0.4f, 0.45f), P.BenchBase),
        new(ArtShape.Cube, new Vector3(0, 0.75f, -0.26f), new Vector3(1.4f, 0.6f, 0.1f), P.BenchCushion),
        new(ArtShape.Cube, new Vector3(0, 0.05f, 0.3f), new Vector3(1.4f, 0.04f, 0.04f), default, 1f, ArtTint.LookAccent),
    ];

    /// <summary>
    /// A checkered dance floor, one tile per unit of the look's x and z size. The dark tiles stay; the lit
    /// ones pulse in neon colours.
    /// </summary>
    private static void DanceFloor(IArtCanvas canvas, in ArtContext context, bool lit)
    {
        const float tile = 1f;
        // At least one tile is laid even for a zero size. Halves round to the even number, so a
        // size of 2.5 gives 2 tiles and 3.5 gives 4.
        int tilesX = Math.Max(1, (int)MathF.Round(context.Size.X));
        int tilesZ = Math.Max(1, (int)MathF.Round(context.Size.Z));
        var center = context.Position;
        var palette = P.DanceTiles;
        for (int x = 0; x < tilesX; x++)
        {
            for (int z = 0; z < tilesZ; z++)
            {
                // Tiles with an even x + z belong to the lit pass and odd ones to the dark pass.
                // Tile (0,0) is therefore skipped when lit is false and drawn when it is true.
                if ((((x + z) & 1) == 0) != lit)
                    continue;
                // Subtracting half of (count - 1) centres the grid on the position: 4 tiles land
                // at -1.5, -0.5, 0.5 and 1.5. Lowering by half the tile's thickness puts its top
                // level with the position's y.
                var p = center + new Vector3((x - ((tilesX - 1) * 0.5f)) * tile, -0.05f, (z - ((tilesZ - 1) * 0.5f)) * tile);
                var size = new Vector3(tile * 0.96f, 0.1f, tile * 0.96f);
                if (!lit)
                {
                    canvas.Solid(ArtShape.Cube, p, Quaternion.Identity, size, P.FloorDark);
                    continue;
                }

                // Runs from 0 to 1. The x and z terms shift each tile's phase, so the pulse
                // travels diagonally across the floor instead of blinking all at once.
                float wave = 0.5f + (0.5f * MathF.Sin((context.Time * 2.2f) + (x * 0.9f) + (z * 1.3f)));
                // Integer division groups tiles in 2 by 2 blocks, so lit tiles (0,0) and (1,1)
                // share colour 0 while (2,0) takes the next. The remainder wraps round the
                // palette, which must not be empty.
                var color = palette[((x / 2) + (z / 2)) % palette.Length];
                canvas.Solid(ArtShape.Cube, p, Quaternion.Identity, size, P.Dim(color, 0.35f + (0.4f * wave)), 0.25f + (0.5f * wave));
            }
        }
    }

    public static void WallBlock(IArtCanvas canvas, Vector3 center, Vector3 size, Color neon)
    {
        canvas.Solid(ArtShape.Cube, center, Quaternion.Identity, size, P.Wall);
        // A neon strip along the top edge, facing the room.
        canvas.Solid(ArtShape.Cube, center + new Vector3(0, (size.Y * 0.5f) - 0.25f, 0), Quaternion.Identity,
            new Vector3(size.X + 0.02f, 0.08f, size.Z + 0.02f), neon, 1f);
    }

    /// <summary>A round stage, the look's size x across: the deck stays, its neon rim pulses.</summary>
    private static void StageDeck(IArtCanvas canvas, in ArtContext context)
    {
        var center = context.Position;
        float diameter = context.Size.X;
        canvas.Solid(ArtShape.Cylinder, center + new Vector3(0, 0.2f, 0), Quaternion.Identity, new Vector3(diameter, 0.4f, diameter), P.StageBase);
        // Slightly narrower than the base and reaching 0.45, this disc covers the middle of the
        // neon disc that StageNeon draws up to 0.43, leaving only the rim visible.
        canvas.Solid(ArtShape.Cylinder, center + new Vector3(0, 0.43f, 0), Quaternion.Identity, new Vector3(diameter * 0.92f, 0.04f, diameter * 0.92f), P.StageTop);
    }

    private static void StageNeon(IArtCanvas canvas, in ArtContext context, bool withPole)
    {
        var center = context.Position;
        float diameter = context.Size.X;
        canvas.Solid(ArtShape.Cylinder, center + new Vector3(0, 0.41f, 0), Quaternion.Identity, new Vector3(diameter * 1.02f, 0.04f, diameter * 1.02f),
            context.Color, 0.6f + (0.3f * MathF.Sin(context.Time * 3f)));
        // Centred at 2.2 and 3.6 tall, the pole runs from 0.4, the top of the stage base, up to
        // 4.0.
        if (withPole)
            canvas.Solid(ArtShape.Cylinder, center + new Vector3(0, 2.2f, 0), Quaternion.Identity, new Vector3(0.08f, 3.6f, 0.08f), P.Pole, 0.35f);
    }

    /// <summary>
    /// A zone marker on the floor, the look's size x across: a glowing ring whose inner disc fills with the
    /// first <see cref="UIImage"/> under the object.
    /// </summary>
    private static void ZoneRing(IArtCanvas canvas, in ArtContext context)
    {
        var center = context.Position;
        float diameter = context.Size.X;
        var color = context.Color;
        float pulse = 0.6f + (0.4f * MathF.Sin(context.Time * 4f));
        canvas.Solid(ArtShape.Cylinder, center + new Vector3(0, 0.02f, 0), Quaternion.Identity, new Vector3(diameter, 0.03f, diameter), P.Dim(color, 0.9f), 0.5f + (0.5f * pulse));
        // The fill is read from the object's UIImage on each draw, so the disc follows that image;
        // with no image it counts as empty.
        float fill = context.Object.GetComponentInChildren<UIImage>()?.FillAmount ?? 0f;
        // Clamp lets NaN through, so non-finite values are turned into 0 before they can reach the
        // disc's size.
        fill = float.IsFinite(fill) ? Math.Clamp(fill, 0f, 1f) : 0f;
        // Fill scales the diameter, not the area: at 0.5 a zone 2 across gets a disc 0.86 across.
        // It sits above the dark disc from ZoneInside, which would otherwise cover it.
        if (fill > 0f)
            canvas.Solid(ArtShape.Cylinder, center + new Vector3(0, 0.05f, 0), Quaternion.Identity, new Vector3(diameter * 0.86f * fill, 0.03f, diameter * 0.86f * fill), color, 0.9f);
    }

    private static void ZoneInside(IArtCanvas canvas, in ArtContext context)
    {
        float diameter = context.Size.X;
        canvas.Solid(ArtShape.Cylinder, context.Position + new Vector3(0, 0.035f, 0), Quaternion.Identity, new Vector3(diameter * 0.86f, 0.03f, diameter * 0.86f), P.FloorDark);
    }

    /// <summary>A figure: its pose from its animator, its skin from its style; the player also gets a marker.</summary>
    private static void Figure(ArtRegistry art, IArtCanvas canvas, in ArtContext context)
    {
        var obj = context.Object;
        var look = context.Look;
        var animator = obj.GetComponentInParent<Animator>();
        var pose = FigurePoses.Resolve(art, animator, context.Moved);
        bool holding = animator?.GetBool("Carry") ?? false;
        // The style picks the skin, or the object's name when the style is empty, so figures
        // sharing a style share a tone. The cast to uint matters because a negative hash would
        // give a negative index.
        var skin = P.SkinTones[(int)((uint)StableHash(look.Style.Length > 0 ? look.Style : obj.Name) % P.SkinTones.Length)];
        // Walking uses the context's walk phase; other poses run on time, shifted by the object's
        // id so that neighbours do not move in step.
        float phase = pose == FigurePose.Walk ? context.WalkPhase : context.Time + (obj.Id * 0.37f);
        if (look.Style == "player")
            PlayerMarker(canvas, context.Position, context.Size.Y, context.Time);
        Figure(canvas, context.Position, context.Rotation, context.Color, skin, context.Accent, pose, phase, context.Size.Y, holding);
    }

    private static int StableHash(string s)
    {
        // string.GetHashCode changes per process; looks must not.
        int h = 17;
        // Overflow wraps deliberately, so long names still give a value, possibly a negative one.
        // For "a" the result is 17 * 31 + 97 = 624.
        foreach (char ch in s)
            h = unchecked((h * 31) + ch);
        return h;
    }

    /// <summary>A stylised person standing on <paramref name="feet"/>, facing its local +z.</summary>
    public static void Figure(IArtCanvas canvas, Vector3 feet, Quaternion rot, Color body, Color skin, Color hair, FigurePose pose, float phase, float height, bool holding)
    {
        // Body measurements below are for a person 1.7 tall and are multiplied by s, so a height
        // of 0.85 halves them.
        float s = height / 1.7f;
        // A carried figure is off the floor, so it gets no shadow disc.
        if (pose != FigurePose.Carried)
            canvas.Solid(ArtShape.Cylinder, feet + new Vector3(0, 0.01f, 0), Quaternion.Identity, new Vector3(0.7f * s, 0.02f, 0.7f * s), P.Shadow, lowDetail: true);

        bool sit = pose is FigurePose.Sit or FigurePose.SitCheer;
        var hip = feet + new Vector3(0, (sit ? 0.5f : 0.85f) * s, 0);
        float swing = pose switch
        {
            FigurePose.Walk => MathF.Sin(phase * 9f) * 0.5f,
            FigurePose.Dance => MathF.Sin(phase * 6f) * 0.35f,
            _ => 0f,
        };
        // The absolute value keeps the bob upward only, so the body never dips below its resting
        // height, and it peaks twice per swing cycle.
        float bob = pose switch
        {
            FigurePose.Dance => MathF.Abs(MathF.Sin(phase * 6f)) * 0.08f * s,
            FigurePose.Cheer or FigurePose.SitCheer => MathF.Abs(MathF.Sin(phase * 8f)) * 0.05f * s,
            FigurePose.Walk => MathF.Abs(MathF.Sin(phase * 9f)) * 0.03f * s,
            _ => 0f,
        };
        hip.Y += bob;

        // Legs: straight down when standing, forward when seated.
        for (int side = -1; side <= 1; side += 2)
        {
            var hipSide = hip + Vector3.Transform(new Vector3(side * 0.11f * s, 0, 0), rot);
            if (sit)
            {
                var knee = hipSide + Vector3.Transform(new Vector3(0, 0, 0.42f * s), rot);
                Limb(canvas, hipSide, knee, 0.16f * s, body);
                // The shin drops straight down in world space to just above the feet, so a
                // cheering sitter's knees bob while the feet stay planted.
                Limb(canvas, knee, new Vector3(knee.X, feet.Y + 0.05f, knee.Z), 0.13f * s, skin);
            }
            else
            {
                // The side's sign sends the legs in opposite directions. The default arm pose uses
                // the opposite sign, so each arm swings against the leg on its own side.
                float stride = side * swing;
                var foot = hipSide + Vector3.Transform(new Vector3(0, -0.8f * s, stride * 0.35f * s), rot);
                Limb(canvas, hipSide, foot, 0.15f * s, body);
            }
        }

        var chest = hip + new Vector3(0, 0.42f * s, 0);
        canvas.Solid(ArtShape.Capsule, ((hip + chest) * 0.5f) + new Vector3(0, 0.05f * s, 0), rot, new Vector3(0.42f * s, 0.75f * s, 0.28f * s), body, lowDetail: true);

        // Arms: up when cheering, waving while dancing, hanging otherwise.
        for (int side = -1; side <= 1; side += 2)
        {
            var shoulder = chest + Vector3.Transform(new Vector3(side * 0.26f * s, 0.02f, 0), rot);
            // The first match wins and the guard covers both Stand and Walk, so holding changes
            // the arms only in those poses. Adding side inside the sines puts the two hands out of
            // step. Poses without their own case, such as Sit, use the hanging arms.
            var handLocal = pose switch
            {
                FigurePose.Stand or FigurePose.Walk when holding => new Vector3(side * 0.16f, 0.1f, 0.4f),
                FigurePose.Cheer or FigurePose.SitCheer => new Vector3(side * 0.2f, 0.55f + (0.1f * MathF.Sin((phase * 8f) + side)), 0.05f),
                FigurePose.Dance => new Vector3(side * 0.35f, 0.25f + (0.3f * MathF.Sin((phase * 6f) + side)), 0.1f),
                FigurePose.Carried => new Vector3(side * 0.12f, -0.3f, 0.25f),
                FigurePose.Bow => new Vector3(side * 0.05f, -0.38f, 0.3f),
                FigurePose.Tally => new Vector3(side * 0.07f, 0.02f + (0.05f * MathF.Sin((phase * 10f) + side)), 0.36f),
                _ => new Vector3(side * 0.06f, -0.55f, -side * swing * 0.25f),
            };
            Limb(canvas, shoulder, shoulder + Vector3.Transform(handLocal * s, rot), 0.11f * s, skin);
        }

        var head = chest + (pose == FigurePose.Bow ? Vector3.Transform(new Vector3(0, 0.24f * s, 0.12f * s), rot) : new Vector3(0, 0.3f * s, 0));
        canvas.Solid(ArtShape.Sphere, head, rot, new Vector3(0.3f * s), skin, lowDetail: true);
        // Hair is a slightly larger sphere pushed up and back, which leaves the front of the head
        // showing as a face.
        canvas.Solid(ArtShape.Sphere, head + Vector3.Transform(new Vector3(0, 0.05f, -0.04f) * s, rot), rot, new Vector3(0.33f * s, 0.3f * s, 0.33f * s), hair, lowDetail: true);
    }

    /// <summary>A rounded limb between two world points.</summary>
    public static void Limb(IArtCanvas canvas, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var axis = to - from;
        float length = axis.Length();
        // Guards the division below, since a limb of no length has no direction.
        if (length < 1e-4f)
            return;
        var rot = FromTo(Vector3.UnitY, axis / length);
        // Adding the thickness extends the capsule half a thickness past each end, so the rounded
        // ends of limbs overlap at the joints.
        canvas.Solid(ArtShape.Capsule, (from + to) * 0.5f, rot, new Vector3(thickness, length + thickness, thickness), color, lowDetail: true);
    }

    /// <summary>The turn that takes direction a to direction b (both unit length).</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float dot = Vector3.Dot(a, b);
        if (dot > 0.99999f)
            return Quaternion.Identity;
        // For opposite directions the cross product vanishes and the formula below has nothing to
        // normalise. A straight standing leg hits this case: UnitY to straight down becomes a half
        // turn about UnitX.
        if (dot < -0.99999f)
            return Quaternion.CreateFromAxisAngle(MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, MathF.PI);
        var axis = Vector3.Cross(a, b);
        // Normalising (cross, 1 + dot) gives the half-angle quaternion without trigonometry. From
        // UnitY to UnitX it is (0, 0, -1, 1) before normalising, a quarter turn about -z.
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    private static readonly Quaternion PointDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);

    /// <summary>The player in a crowd: a glowing ring at the feet and a bobbing arrow over the head.</summary>
    public static void PlayerMarker(IArtCanvas canvas, Vector3 feet, float height, float time)
    {
        float pulse = 0.75f + (0.25f * MathF.Sin(time * 5f));
        canvas.Solid(ArtShape.Cylinder, feet + new Vector3(0, 0.03f, 0), Quaternion.Identity, new Vector3(1.25f, 0.03f, 1.25f), P.PlayerLime, pulse);
        // The dark disc lies just above the lime one and is 0.25 narrower, leaving a ring 0.125
        // wide.
        canvas.Solid(ArtShape.Cylinder, feet + new Vector3(0, 0.045f, 0), Quaternion.Identity, new Vector3(1.0f, 0.03f, 1.0f), P.FloorDark);
        float bob = 0.12f * MathF.Sin(time * 4f);
        canvas.Solid(ArtShape.Cone, feet + new Vector3(0, height + 0.75f + bob, 0), PointDown, new Vector3(0.45f, 0.5f, 0.45f), P.PlayerLime, 1f);
    }

    /// <summary>A small burst of glowing sparks flying out and falling back.</summary>
    public static void Sparks(IArtCanvas canvas, in EffectContext context)
    {
        float age = Math.Clamp(context.Age, 0f, 1f);
        float size = 0.12f * (1f - age);
        // Sparks shrink as they age and are dropped from an age of about 0.96, when they are
        // almost too small to see.
        if (size <= 0.005f)
            return;
        float spread = float.IsFinite(context.Spread) ? Math.Clamp(context.Spread, 0f, 10f) : 1f;
        for (int i = 0; i < context.Count; i++)
        {
            // A cheap hash gives each spark a fixed direction without keeping state.
            uint h = (uint)((context.Seed * 73856093) ^ (i * 19349663));
            float a = (h % 360) * MathF.PI / 180f;
            float up = 2f + ((h >> 9) % 100 / 40f);
            float r = (1f + ((h >> 17) % 100 / 60f)) * spread;
            // Height is up * age - 3 * age², which peaks at age up / 6. With up = 2 a spark tops
            // out at 0.33 at a third of its life, then passes its starting height again at two
            // thirds.
            var p = context.Origin + new Vector3(MathF.Cos(a) * r * age, (up * age) - (3f * age * age), MathF.Sin(a) * r * age);
            canvas.Solid(ArtShape.Cube, p, Heading(age * 360f), new Vector3(size), context.Color, 1f);
        }
    }
}
