using System.Numerics;

namespace Velvetine.Engine;

/// <summary>Draws one look on a canvas; called by the desktop, never by the game itself.</summary>
public delegate void ArtDrawer(IArtCanvas canvas, in ArtContext context);

/// <summary>Draws one playing particle effect.</summary>
public delegate void EffectDrawer(IArtCanvas canvas, in EffectContext context);

/// <summary>Which colour of the look a part takes.</summary>
public enum ArtTint : byte
{
    /// <summary>The part's own colour.</summary>
    Fixed,

    /// <summary>The look's colour.</summary>
    LookColor,

    /// <summary>The look's accent.</summary>
    LookAccent,
}

/// <summary>
/// One piece of a prop described as data: a shape at an offset from the object, turned with it. Offset and
/// size are in metres and do not follow the look's size.
/// </summary>
public readonly record struct ArtPart(ArtShape Shape, Vector3 Offset, Vector3 Size, Color Color, float Glow = 0f, ArtTint Tint = ArtTint.Fixed)
{
    public Color ColorFor(in ArtContext context) => Tint switch
    {
        ArtTint.LookColor => context.Color,
        ArtTint.LookAccent => context.Accent,
        _ => Color,
    };
}

/// <summary>
/// A prop's drawers. <see cref="Still"/> draws what changes only when the object's place or look does:
/// the desktop builds it into fixed geometry once and draws that until it changes. <see cref="Moving"/>
/// is drawn every frame (pulses, fills, anything that reads <see cref="ArtContext.Time"/>).
/// </summary>
public sealed class ArtProp(ArtDrawer? still, ArtDrawer? moving)
{
    public ArtDrawer? Still { get; } = still;
    public ArtDrawer? Moving { get; } = moving;
}

/// <summary>
/// Everything a game's pictures are made of, as the desktop draws them: props chosen by
/// <see cref="Look.Style"/>, drawers for whole shapes (figures), the particle drawer, the pose per animator
/// trigger and a palette of named colours. The game fills it in <see cref="IGameEntry.RegisterArt"/>; the
/// desktop knows none of the names.
/// </summary>
/// <remarks>
/// <para>A look with a style registered here is drawn by its prop; any other look is drawn as its plain
/// shape, or by the drawer registered for its shape.</para>
/// <para>To add a prop look: give the object a <see cref="Look"/> with a new style, and register it, as data
/// (<c>art.Prop("stool", new ArtPart(ArtShape.Cylinder, new(0, 0.3f, 0), new(0.4f, 0.6f, 0.4f), default, Tint: ArtTint.LookColor))</c>)
/// or as drawers (<c>art.Prop("jukebox", still: DrawCabinet, moving: DrawLights)</c>). Keep what never moves
/// in the still drawer: it costs nothing per frame.</para>
/// <para>To add a pose: map the animator trigger to a pose name the game's figure drawer knows
/// (<c>art.Pose("Mopping", "Dance")</c>); a new pose name also needs a case in that drawer.</para>
/// </remarks>
public sealed class ArtRegistry
{
    private readonly Dictionary<string, ArtProp> props = new(StringComparer.Ordinal);
    private readonly Dictionary<LookShape, ArtDrawer> shapes = new();
    private readonly Dictionary<string, string> poses = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Color> palette = new(StringComparer.Ordinal);

    /// <summary>Draws every playing particle effect, or null to show none.</summary>
    public EffectDrawer? Particles { get; set; }

    /// <summary>The style of the figure that on-screen labels keep clear of (the one the player steers), or null.</summary>
    public string? KeepClearStyle { get; set; }

    public int PropCount => props.Count;

    /// <summary>Registers (or replaces) the prop drawn for looks of <paramref name="style"/>.</summary>
    public ArtRegistry Prop(string style, ArtDrawer? still = null, ArtDrawer? moving = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(style);
        if (still is null && moving is null)
            throw new ArgumentException($"The prop '{style}' needs a still or a moving drawer.", nameof(still));
        props[style] = new ArtProp(still, moving);
        return this;
    }

    /// <summary>Registers a prop made of fixed parts only; it never changes by itself, so it is drawn as still.</summary>
    public ArtRegistry Prop(string style, params ArtPart[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0)
            throw new ArgumentException($"The prop '{style}' has no parts.", nameof(parts));
        var copy = parts.ToArray();
        return Prop(style, still: (IArtCanvas canvas, in ArtContext c) => DrawParts(canvas, c, copy));
    }

    /// <summary>Draws <paramref name="parts"/> turned and placed with the look.</summary>
    public static void DrawParts(IArtCanvas canvas, in ArtContext context, ReadOnlySpan<ArtPart> parts)
    {
        foreach (var part in parts)
        {
            canvas.Solid(part.Shape, context.Position + Vector3.Transform(part.Offset, context.Rotation), context.Rotation, part.Size,
                part.ColorFor(context), part.Glow);
        }
    }

    public bool TryGetProp(string style, out ArtProp prop) => props.TryGetValue(style, out prop!);

    /// <summary>Registers the drawer for looks of <paramref name="shape"/> whose style has no prop.</summary>
    public ArtRegistry Shape(LookShape shape, ArtDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        shapes[shape] = drawer;
        return this;
    }

    public bool TryGetShape(LookShape shape, out ArtDrawer drawer) => shapes.TryGetValue(shape, out drawer!);

    /// <summary>Maps an animator trigger (any letter case) to a pose name of the game's figure drawer.</summary>
    public ArtRegistry Pose(string trigger, string pose)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        ArgumentException.ThrowIfNullOrEmpty(pose);
        poses[trigger] = pose;
        return this;
    }

    /// <summary>The pose for <paramref name="trigger"/>, or false for a trigger with no pose of its own.</summary>
    public bool TryGetPose(string? trigger, out string pose)
    {
        if (trigger is not null && poses.TryGetValue(trigger, out pose!))
            return true;
        pose = "";
        return false;
    }

    public IReadOnlyDictionary<string, string> Poses => poses;

    /// <summary>Names a colour of the game's palette.</summary>
    public ArtRegistry Color(string name, Color color)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        palette[name] = color;
        return this;
    }

    /// <summary>The named colour, or <paramref name="fallback"/> when the game has none by that name.</summary>
    public Color ColorOr(string name, Color fallback) => palette.TryGetValue(name, out var c) ? c : fallback;

    public IReadOnlyDictionary<string, Color> Palette => palette;
}
