using System.Numerics;
using Velvetine.Desktop.Shell;
using Velvetine.Engine;
using EColor = Velvetine.Engine.Color;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Velvetine.Desktop.Drawing;

/// <summary>
/// Reads what the scene holds (looks, lights, the camera, particles, UI data) and records it into a
/// draw list. Reading only: nothing in the scene changes, which is what keeps the game headless-safe.
/// </summary>
public sealed partial class SceneDrawer
{
    private readonly ArtRegistry art;
    private readonly Dictionary<int, Motion> motion = [];
    private readonly List<(Vector3 Position, RlColor Color, float Range, float Distance)> lights = [];
    private readonly List<(Rectangle Rect, UIButton Button)> buttons = [];
    private readonly List<int> stale = [];
    private readonly LabelLayout labels = new();
    private long frame;

    private struct Motion
    {
        public Vector3 Position;
        public float Phase;
        public long Frame;
        public bool Displaced;
    }

    /// <param name="art">What the game registered to draw its looks with; without it every look is its plain shape.</param>
    public SceneDrawer(ArtRegistry? art = null)
    {
        this.art = art ?? new ArtRegistry();
    }

    /// <summary>Where world labels went in the last frame (how many had no room).</summary>
    public LabelLayout Labels => labels;

    /// <summary>Buttons as laid out by the last recorded frame, topmost last.</summary>
    public IReadOnlyList<(Rectangle Rect, UIButton Button)> Buttons => buttons;

    public void Record(Scene? scene, DrawList list, FrameView view, float deltaSeconds)
    {
        frame++;
        lights.Clear();
        buttons.Clear();
        labels.BeginFrame(view.UiScale);
        if (scene is null)
        {
            SettleFixed(list);
            return;
        }

        var camera = FindCamera(scene);
        if (camera is not null)
        {
            var t = camera.Transform;
            list.Camera = WorldFrame.Camera(t.Position, t.Forward, t.Up, camera.FieldOfView);
            var bg = ToRl(camera.Background);
            list.Background = bg;
            list.FogColor = bg;
        }

        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            Visit(roots[i], list, view, deltaSeconds);

        AddLights(list);
        if (view.DebugOverlay)
            DebugShapes(scene, list);
        ForgetStale();
        SettleFixed(list);
    }

    /// <summary>
    /// The first camera in tree order whose root holds no earlier camera, when it is enabled: what a search of
    /// each root in turn finds. The scene's type index answers without walking the whole tree each frame.
    /// </summary>
    private Engine.Camera? FindCamera(Scene scene)
    {
        scene.FindObjectsOfType(cameras);
        Transform? spentRoot = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var root = camera.Transform.Root;
            if (root == spentRoot)
                continue;
            if (camera.Enabled)
                return camera;
            spentRoot = root;
        }

        return null;
    }

    private readonly List<Engine.Camera> cameras = [];

    private void Visit(SceneObject obj, DrawList list, FrameView view, float deltaSeconds)
    {
        if (!obj.ActiveSelf)
            return;
        var components = obj.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (!component.Enabled)
                continue;
            switch (component)
            {
                case Look look:
                    DrawLook(obj, look, list, view, deltaSeconds);
                    break;
                case LightSource light:
                    var color = ToRl(light.Color);
                    float k = Math.Clamp(light.Intensity, 0f, 4f);
                    lights.Add((obj.Transform.Position, new RlColor(Byte(color.R * k), Byte(color.G * k), Byte(color.B * k), (byte)255), light.Range, 0f));
                    break;
                case ParticleEffect effect when effect.IsPlaying && !effect.Stopped && art.Particles is { } particles:
                    float age = (float)((scene(obj)?.Host.Clock.Time ?? 0) - effect.StartTime);
                    float duration = MathF.Max(0.05f, effect.Duration);
                    float phase = effect.Loop ? age % duration / duration : age / duration;
                    int seed = (obj.Id * 31) + effect.PlayCount + (effect.Loop ? (int)(age / duration) : 0);
                    if (!IsBroken(ParticlesKey))
                    {
                        try
                        {
                            particles(list, new EffectContext(effect, obj.Transform.Position, Math.Clamp(effect.Count, 0, 64), phase, seed));
                        }
                        catch (Exception e) when (e is not OutOfMemoryException)
                        {
                            Broke(ParticlesKey, e, obj);
                        }
                    }

                    break;
                case Canvas canvas:
                    DrawCanvas(obj, canvas, list, view);
                    return; // a canvas owns its subtree
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, list, view, deltaSeconds);

        static Scene? scene(SceneObject o) => o.Scene;
    }

    private void DrawLook(SceneObject obj, Look look, DrawList list, FrameView view, float deltaSeconds)
    {
        var t = obj.Transform;
        var position = t.TransformPoint(look.Offset);
        var rotation = t.Rotation;
        var size = look.Size * Vector3.Abs(t.LossyScale);
        var color = look.Color;
        var blend = obj.GetComponent<BlendShapeMesh>();
        if (blend is not null)
            color = Mix(color, look.Accent, blend.GetBlendShapeWeight(0) / 100f);

        // A figure's style picks its skin, not a prop.
        if (look.Shape != LookShape.Figure && look.Style.Length > 0 && art.TryGetProp(look.Style, out var prop) && !IsBroken(look.Style))
        {
            var context = new ArtContext(obj, look, position, rotation, size, color, view.VisualTime);
            if (prop.Still is { } still && !IsFixed(look, still, position, rotation, size, color))
                TryDraw(still, list, context, look.Style);
            if (prop.Moving is { } moving)
                TryDraw(moving, list, context, look.Style);
            return;
        }

        // Labels keep off the figure the game names (the player).
        if (look.Shape == LookShape.Figure && art.KeepClearStyle is { } clear && look.Style == clear)
            NotePlayer(list, view, position, size.Y);

        if (art.TryGetShape(look.Shape, out var drawer) && !IsBroken(ShapeKey(look.Shape)))
        {
            if (look.Shape == LookShape.Figure)
            {
                var motion = Track(obj, position, deltaSeconds);
                TryDraw(drawer, list, new ArtContext(obj, look, position, rotation, size, color, view.VisualTime, motion.Phase, motion.Displaced), ShapeKey(look.Shape));
            }
            else
            {
                TryDraw(drawer, list, new ArtContext(obj, look, position, rotation, size, color, view.VisualTime), ShapeKey(look.Shape));
            }

            return;
        }

        // Bills fly and figures walk; any other plain shape may stay put.
        if (look.Shape is not (LookShape.Bill or LookShape.Figure) && IsFixed(look, null, position, rotation, size, color))
            return;
        DrawPlain(list, look.Shape, position, rotation, size, color, look.Glow);
    }

    private static void DrawPlain(DrawList list, LookShape shape, Vector3 position, Quaternion rotation, Vector3 size, EColor color, float glow)
    {
        var rl = ToRl(color);
        glow = float.IsFinite(glow) ? Math.Clamp(glow, 0f, 1f) : 0f;
        switch (shape)
        {
            case LookShape.Plane:
                list.Solid(SolidShape.Cube, position, rotation, new Vector3(size.X, 0.02f, size.Z), rl, glow);
                break;
            case LookShape.Bill:
                list.Solid(SolidShape.Cube, position, rotation, new Vector3(0.32f, 0.03f, 0.16f) * MathF.Max(0.1f, size.X), rl, MathF.Max(glow, 0.3f));
                break;
            default:
                // A figure with no drawer of the game's own stands as a capsule its height.
                list.Solid(shape switch
                {
                    LookShape.Cylinder => SolidShape.Cylinder,
                    LookShape.Sphere => SolidShape.Sphere,
                    LookShape.Capsule or LookShape.Figure => SolidShape.Capsule,
                    LookShape.Cone => SolidShape.Cone,
                    _ => SolidShape.Cube,
                }, position, rotation, size, rl, glow);
                break;
        }
    }

    /// <summary>Per-figure walking phase from how far it moved, so legs keep pace with the feet.</summary>
    private Motion Track(SceneObject obj, Vector3 position, float deltaSeconds)
    {
        if (!motion.TryGetValue(obj.Id, out var m))
            m = new Motion { Position = position };
        float step = Vector3.Distance(new Vector3(position.X, 0, position.Z), new Vector3(m.Position.X, 0, m.Position.Z));
        // A jump of several units is a teleport (a warp, a re-parent), not a walk.
        m.Displaced = step > 0.002f && step < 2f && deltaSeconds > 0f;
        if (m.Displaced)
            m.Phase += step * 0.9f;
        m.Position = position;
        m.Frame = frame;
        motion[obj.Id] = m;
        return m;
    }

    private void ForgetStale()
    {
        if (frame % 120 != 0)
            return;
        stale.Clear();
        foreach (var (id, m) in motion)
        {
            if (frame - m.Frame > 60)
                stale.Add(id);
        }

        foreach (int id in stale)
            motion.Remove(id);
    }

    private void AddLights(DrawList list)
    {
        // Only a few lights fit the shader; keep those nearest to what the camera looks at.
        var focus = WorldFrame.ToRaylib(list.Camera.Target);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            lights[i] = l with { Distance = Vector3.DistanceSquared(l.Position, focus) };
        }

        if (lights.Count > DrawList.MaxLights)
            lights.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var l in lights)
        {
            if (!list.Light(l.Position, l.Color, l.Range))
                break;
        }
    }

    // ---------------------------------------------------------------- UI

    private void DrawCanvas(SceneObject canvasObj, Canvas canvas, DrawList list, FrameView view)
    {
        if (canvas.Space == CanvasSpace.Screen)
        {
            var reference = canvas.ReferenceSize;
            float scale = reference.X > 0 && reference.Y > 0
                ? Math.Clamp(MathF.Min(view.Width / reference.X, view.Height / reference.Y), 0.35f, 4f)
                : view.UiScale;
            var screen = new Rectangle(0, 0, view.Width, view.Height);
            var children = canvasObj.Transform.Children;
            for (int i = 0; i < children.Count; i++)
                DrawScreenElement(children[i].SceneObject, screen, scale, list);
        }
        else
        {
            DrawWorldElements(canvasObj, canvas, list, view);
        }
    }

    /// <summary>Anchor layout: anchors 0..1 in the parent (y from the bottom), offsets in UI units, y up.</summary>
    public static Rectangle LayoutRect(Rectangle parent, UIRect? rect, float scale)
    {
        if (rect is null)
            return parent;
        float cx = parent.X + (rect.Anchor.X * parent.Width) + (rect.Offset.X * scale);
        float cy = parent.Y + ((1f - rect.Anchor.Y) * parent.Height) - (rect.Offset.Y * scale);
        float w = MathF.Abs(rect.Size.X) * scale;
        float h = MathF.Abs(rect.Size.Y) * scale;
        return new Rectangle(cx - (w * 0.5f), cy - (h * 0.5f), w, h);
    }

    private void DrawScreenElement(SceneObject obj, Rectangle parent, float scale, DrawList list)
    {
        if (!obj.ActiveSelf)
            return;
        var rect = LayoutRect(parent, obj.GetComponent<UIRect>(), scale);
        if (obj.GetComponent<UIPanel>() is not null || obj.GetComponent<UIImage>() is not null || obj.GetComponent<UIButton>() is not null
            || obj.GetComponent<TextLabel>() is { Text.Length: > 0 })
            labels.NoteObstacle(new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width, rect.Y + rect.Height));
        DrawWidget(obj, rect, scale, list, 1f);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            DrawScreenElement(children[i].SceneObject, rect, scale, list);
    }

    private void DrawWidget(SceneObject obj, Rectangle rect, float scale, DrawList list, float fontScale)
    {
        // Backgrounds first, text on top, whatever order the components were added in.
        TextLabel? text = null;
        bool darkPlate = false;
        var components = obj.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (!component.Enabled)
                continue;
            switch (component)
            {
                case UIPanel panel:
                    list.RoundRect(rect, 0.15f, ToRl(panel.Color));
                    darkPlate |= IsDarkPlate(ToRl(panel.Color));
                    break;
                case UIImage image:
                    DrawImage(image, rect, list);
                    break;
                case TextLabel label when !string.IsNullOrEmpty(label.Text):
                    text = label;
                    break;
                case UIButton button:
                    if (obj.GetComponent<UIImage>() is null && obj.GetComponent<UIPanel>() is null)
                    {
                        var plate = button.Interactable ? new RlColor(90, 40, 130, 230) : new RlColor(60, 50, 70, 200);
                        list.RoundRect(rect, 0.4f, plate);
                        darkPlate |= IsDarkPlate(plate);
                    }

                    buttons.Add((rect, button));
                    break;
            }
        }

        if (text is not null)
        {
            var center = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
            float fontSize = MathF.Max(labels.MinFontPixels, text.FontSize * scale * fontScale);
            // A soft shadow keeps light text readable over the bright floor; on a dark plate of its own it
            // would not show, and every glyph costs the rasteriser its quad.
            if (!darkPlate)
                list.Text(text.Text, center + new Vector2(0, fontSize * 0.06f), fontSize, new RlColor(0, 0, 0, 160));
            list.Text(text.Text, center, fontSize, ToRl(text.Color));
        }
    }

    /// <summary>Mostly opaque and dark (luma under 100 of 255): the floor shows through it too little to need a text shadow.</summary>
    private static bool IsDarkPlate(RlColor c) => c.A >= 160 && ((c.R * 3) + (c.G * 6) + c.B) < 1000;

    private static void DrawImage(UIImage image, Rectangle rect, DrawList list)
    {
        var color = ToRl(image.Color);
        switch (image.FillMethod)
        {
            case ImageFill.Horizontal:
                Hud.Bar(list, new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f)), new Vector2(rect.Width, rect.Height), image.FillAmount, color);
                break;
            case ImageFill.Radial:
                var c = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
                float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
                list.Ring(c, r, MathF.Max(2f, r * 0.25f), Hud.Plate);
                list.Arc(c, r, MathF.Max(2f, r * 0.25f), image.FillAmount, color);
                break;
            default:
                list.RoundRect(rect, 0.3f, color);
                break;
        }
    }

    private void DrawWorldElements(SceneObject canvasObj, Canvas canvas, DrawList list, FrameView view)
    {
        var anchor = canvasObj.Transform.Position;
        if (!list.Camera.Project(WorldFrame.ToRaylib(anchor), view.Width, view.Height, out var anchorScreen))
            return;
        // Pixels per world unit at the canvas's depth, so world UI keeps its size in the world.
        var right = Vector3.Normalize(Vector3.Cross(list.Camera.Target - list.Camera.Position, list.Camera.Up));
        if (!float.IsFinite(right.X) || !list.Camera.Project(WorldFrame.ToRaylib(anchor) + right, view.Width, view.Height, out var side))
            return;
        float pixelsPerUnit = Vector2.Distance(anchorScreen, side);
        float scale = MathF.Max(0.0001f, canvas.Scale) * pixelsPerUnit;
        // Far labels grow to the smallest readable size, plate and all.
        float smallest = SmallestFont(canvasObj, float.PositiveInfinity);
        if (float.IsFinite(smallest) && smallest * scale < labels.MinFontPixels)
            scale = labels.MinFontPixels / smallest;
        var children = canvasObj.Transform.Children;
        var bounds = new WorldUiBounds();
        for (int i = 0; i < children.Count; i++)
            MeasureWorldElement(children[i].SceneObject, anchorScreen, scale, labels.MinFontPixels, ref bounds);
        // Only a canvas whose place is in view, or that shows in part, is pulled inside (a label cut by the edge
        // reads as nothing), and the layout pass keeps those from piling up along the edge; one whose area is off
        // screen is not drawn at all.
        bool inView = anchorScreen.X >= 0f && anchorScreen.X <= view.Width && anchorScreen.Y >= 0f && anchorScreen.Y <= view.Height;
        bool inPart = bounds.Any && bounds.Max.X > 0f && bounds.Min.X < view.Width && bounds.Max.Y > 0f && bounds.Min.Y < view.Height;
        // Nothing of it would show: drawing it costs time and would take no room from the labels that do.
        if (!inView && !inPart)
            return;
        var shift = KeepOnScreen(bounds, view.Width, view.Height, view.UiScale * ScreenMargin);
        var nudge = Vector2.Zero;
        if (bounds.Any && !labels.Place(bounds.Min + shift, bounds.Max + shift, view.Height, out nudge))
            return;
        anchorScreen += shift + nudge;
        for (int i = 0; i < children.Count; i++)
            DrawWorldElement(children[i].SceneObject, anchorScreen, scale, list, view);
    }

    private static int LongestLine(string text)
    {
        int longest = 0, run = 0;
        foreach (char c in text)
        {
            run = c == '\n' ? 0 : run + 1;
            longest = Math.Max(longest, run);
        }

        return longest;
    }

    private static int LineCount(string text)
    {
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n') lines++;
        }

        return lines;
    }

    /// <summary>The smallest font size (UI units) of the visible labels under <paramref name="obj"/>.</summary>
    private static float SmallestFont(SceneObject obj, float smallest)
    {
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf)
                continue;
            if (child.GetComponent<TextLabel>() is { Enabled: true } label && label.FontSize > 0f && !string.IsNullOrEmpty(label.Text))
                smallest = MathF.Min(smallest, label.FontSize);
            smallest = SmallestFont(child, smallest);
        }

        return smallest;
    }

    /// <summary>The player's figure on the screen, from the feet to above the head, for labels to keep off.</summary>
    private void NotePlayer(DrawList list, FrameView view, Vector3 feet, float height)
    {
        if (!list.Camera.Project(WorldFrame.ToRaylib(feet), view.Width, view.Height, out var bottom)
            || !list.Camera.Project(WorldFrame.ToRaylib(feet + new Vector3(0f, height * 1.15f, 0f)), view.Width, view.Height, out var top))
            return;
        float half = MathF.Abs(bottom.Y - top.Y) * 0.3f;
        labels.NoteObstacle(new Vector2(MathF.Min(bottom.X, top.X) - half, MathF.Min(bottom.Y, top.Y)), new Vector2(MathF.Max(bottom.X, top.X) + half, MathF.Max(bottom.Y, top.Y)));
    }

    // Pixels (before UI scale) kept between a world label and the window edge.
    private const float ScreenMargin = 6f;

    private struct WorldUiBounds
    {
        public bool Any;
        public Vector2 Min;
        public Vector2 Max;

        public void Add(Vector2 min, Vector2 max)
        {
            Min = Any ? Vector2.Min(Min, min) : min;
            Max = Any ? Vector2.Max(Max, max) : max;
            Any = true;
        }
    }

    /// <summary>
    /// The shift that brings a world canvas's drawn extent inside the window, so the labels of areas at
    /// the back of the club stay readable; a canvas larger than the window keeps its top-left in view.
    /// </summary>
    public static Vector2 KeepOnScreen(Vector2 min, Vector2 max, float width, float height, float margin) =>
        new(Axis(min.X, max.X, width, margin), Axis(min.Y, max.Y, height, margin));

    private static Vector2 KeepOnScreen(in WorldUiBounds bounds, float width, float height, float margin) =>
        bounds.Any ? KeepOnScreen(bounds.Min, bounds.Max, width, height, margin) : Vector2.Zero;

    private static float Axis(float min, float max, float size, float margin)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
            return 0f;
        if (min < margin)
            return margin - min;
        if (max > size - margin)
            return MathF.Max(margin - min, size - margin - max);
        return 0f;
    }

    private static void MeasureWorldElement(SceneObject obj, Vector2 parentCenter, float scale, float minFont, ref WorldUiBounds bounds)
    {
        if (!obj.ActiveSelf)
            return;
        var rect = obj.GetComponent<UIRect>();
        var size = (rect?.Size ?? new Vector2(100, 30)) * scale;
        var offset = rect?.Offset ?? Vector2.Zero;
        var center = parentCenter + new Vector2(offset.X, -offset.Y) * scale;
        var half = size * 0.5f;
        if (obj.GetComponent<TextLabel>() is { Enabled: true } label && !string.IsNullOrEmpty(label.Text))
        {
            float px = MathF.Max(minFont, label.FontSize * scale);
            half.Y = MathF.Max(half.Y, LineCount(label.Text) * px * 0.6f);
            // Text wider than its rect still counts, at a generous width per letter (no measuring: this runs per frame).
            half.X = MathF.Max(half.X, LongestLine(label.Text) * px * 0.31f);
        }
        if (obj.GetComponent<UIPanel>() is not null || obj.GetComponent<UIImage>() is not null || obj.GetComponent<TextLabel>() is not null)
            bounds.Add(center - half, center + half);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            MeasureWorldElement(children[i].SceneObject, center, scale, minFont, ref bounds);
    }

    private void DrawWorldElement(SceneObject obj, Vector2 parentCenter, float scale, DrawList list, FrameView view)
    {
        if (!obj.ActiveSelf)
            return;
        var rect = obj.GetComponent<UIRect>();
        var size = (rect?.Size ?? new Vector2(100, 30)) * scale;
        var offset = rect?.Offset ?? Vector2.Zero;
        var center = parentCenter + new Vector2(offset.X, -offset.Y) * scale;
        var r = new Rectangle(center.X - (size.X * 0.5f), center.Y - (size.Y * 0.5f), size.X, size.Y);
        DrawWidget(obj, r, scale, list, 1f);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            DrawWorldElement(children[i].SceneObject, center, scale, list, view);
    }

    // ---------------------------------------------------------------- debug

    private static void DebugShapes(Scene scene, DrawList list)
    {
        var trigger = new RlColor(120, 255, 120, 255);
        var solid = new RlColor(255, 110, 90, 255);
        var volumes = scene.Physics.Volumes;
        for (int v = 0; v < volumes.Count; v++)
        {
            var volume = volumes[v];
            if (!volume.IsActiveAndEnabled)
                continue;
            var color = volume.IsTrigger ? trigger : solid;
            switch (volume)
            {
                case BoxVolume box:
                    list.WireBox(box.WorldCenter, box.WorldRotation, box.HalfExtents * 2f, color);
                    break;
                case SphereVolume sphere:
                    list.WireSphere(sphere.WorldCenter, sphere.WorldRadius, color);
                    break;
                case CapsuleVolume capsule:
                    var up = capsule.Transform.Up * MathF.Max(0f, (capsule.WorldHeight * 0.5f) - capsule.WorldRadius);
                    list.WireSphere(capsule.WorldCenter + up, capsule.WorldRadius, color);
                    list.WireSphere(capsule.WorldCenter - up, capsule.WorldRadius, color);
                    list.Line(capsule.WorldCenter + up, capsule.WorldCenter - up, color);
                    break;
            }
        }

        var pathColor = new RlColor(80, 220, 255, 255);
        var agents = scene.Navigation.Agents;
        for (int a = 0; a < agents.Count; a++)
        {
            var agent = agents[a];
            if (!agent.IsActiveAndEnabled || !agent.HasPath)
                continue;
            var from = agent.Transform.Position + new Vector3(0, 0.1f, 0);
            for (int i = agent.CurrentCorner; i < agent.Path.Count; i++)
            {
                var to = agent.Path[i] + new Vector3(0, 0.1f, 0);
                list.Line(from, to, pathColor);
                from = to;
            }

            list.WireSphere(from, 0.15f, pathColor);
        }
    }

    // ---------------------------------------------------------------- helpers

    public static RlColor ToRl(EColor c) => new(c.R, c.G, c.B, c.A);

    private static byte Byte(float v) => (byte)Math.Clamp(v, 0f, 255f);

    private static EColor Mix(EColor a, EColor b, float t)
    {
        t = float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 0f;
        return new EColor(Byte(a.R + ((b.R - a.R) * t)), Byte(a.G + ((b.G - a.G) * t)), Byte(a.B + ((b.B - a.B) * t)), a.A);
    }
}

