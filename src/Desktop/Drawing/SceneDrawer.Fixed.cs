using System.Numerics;
using Velvetine.Engine;
using EColor = Velvetine.Engine.Color;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// Looks that keep their place and colours are moved into the draw list's fixed solids, which a renderer
/// builds once; a look that changes goes back to being drawn every frame until it has been calm again.
/// </summary>
public sealed partial class SceneDrawer
{
    /// <summary>Frames a look must stay unchanged before it joins the fixed solids.</summary>
    public const int CalmFrames = 30;

    private readonly Dictionary<Look, StillLook> still = new(ReferenceEqualityComparer.Instance);
    private readonly List<Look> gone = [];
    private bool fixedChanged;
    private DrawList? fixedList;
    private int fixedVersion;

    /// <summary>Times the fixed solids were recorded anew, for the report.</summary>
    public int FixedRebuilds { get; private set; }

    private struct StillLook
    {
        public SceneObject Object;
        public ArtDrawer? Drawer;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Size;
        public EColor Color;
        public EColor Accent;
        public float Glow;
        public LookShape Shape;
        public string Style;
        public int Calm;
        public bool Fixed;
        public long Seen;
    }

    /// <summary>
    /// Notes the look as it stands this frame; true when it belongs to the fixed solids, so the caller draws
    /// nothing of its still part now.
    /// </summary>
    private bool IsFixed(Look look, ArtDrawer? drawer, Vector3 position, Quaternion rotation, Vector3 size, EColor color)
    {
        ref var s = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(still, look, out bool known);
        bool same = known && s.Drawer == drawer && s.Position == position && s.Rotation == rotation && s.Size == size
            && s.Color == color && s.Accent == look.Accent && s.Glow.Equals(look.Glow) && s.Shape == look.Shape
            && ReferenceEquals(s.Style, look.Style);
        s.Seen = frame;
        if (same)
        {
            if (!s.Fixed && ++s.Calm >= CalmFrames)
            {
                s.Fixed = true;
                fixedChanged = true;
            }

            return s.Fixed;
        }

        if (s.Fixed)
            fixedChanged = true;
        s = new StillLook
        {
            Object = look.SceneObject,
            Drawer = drawer,
            Position = position,
            Rotation = rotation,
            Size = size,
            Color = color,
            Accent = look.Accent,
            Glow = look.Glow,
            Shape = look.Shape,
            Style = look.Style,
            Seen = frame,
        };
        return false;
    }

    /// <summary>Drops looks not seen this frame and records the fixed solids anew when they changed.</summary>
    private void SettleFixed(DrawList list)
    {
        gone.Clear();
        foreach (var (look, s) in still)
        {
            if (s.Seen != frame)
                gone.Add(look);
        }

        foreach (var look in gone)
        {
            if (still.Remove(look, out var s) && s.Fixed)
                fixedChanged = true;
        }

        // Another list, or one whose fixed part someone else recorded, is filled anew as well.
        if (!fixedChanged && ReferenceEquals(list, fixedList) && list.FixedVersion == fixedVersion)
            return;
        fixedChanged = false;
        fixedList = list;
        var target = list.BeginFixed();
        foreach (var (look, s) in still)
        {
            if (!s.Fixed)
                continue;
            if (s.Drawer is { } drawer)
                TryDraw(drawer, target, new ArtContext(s.Object, look, s.Position, s.Rotation, s.Size, s.Color, 0f), s.Style);
            else
                DrawPlain(target, s.Shape, s.Position, s.Rotation, s.Size, s.Color, s.Glow);
        }

        fixedVersion = list.FixedVersion;
        FixedRebuilds++;
    }
}
