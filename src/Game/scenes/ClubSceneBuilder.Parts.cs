using System.Numerics;
using Quarnwell.UI;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Timing;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>Small pieces every builder uses: objects, looks, zones, labels, lights and effects.</summary>
public sealed partial class ClubSceneBuilder
{
    public const string PlayerTag = "Player";
    public const string CustomerTag = "Customer";
    public const string CarriableTag = "Carriable";
    public const string SettingsPanelTag = "SettingsPanel";

    private SceneObject Obj(string name, Transform? parent = null, Vector3 localPosition = default)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>An object placed at a world position under <paramref name="parent"/>.</summary>
    private SceneObject At(string name, Transform? parent, Vector3 worldPosition)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = worldPosition;
        return o;
    }

    private static Look Shape(SceneObject o, LookShape shape, Vector3 size, Color color, float glow = 0f, Vector3 offset = default,
        string style = "", Color? accent = null)
    {
        return o.AddComponent<Look>(l =>
        {
            l.Shape = shape;
            l.Size = size;
            l.Color = color;
            l.Glow = glow;
            l.Offset = offset;
            l.Style = style;
            l.Accent = accent ?? color;
        });
    }

    /// <summary>A decoration: an object with a look and nothing else.</summary>
    private SceneObject Prop(string name, Transform? parent, Vector3 localPosition, LookShape shape, Vector3 size, Color color, float glow = 0f,
        string style = "", Color? accent = null)
    {
        var o = Obj(name, parent, localPosition);
        Shape(o, shape, size, color, glow, style: style, accent: accent);
        return o;
    }

    /// <summary>A solid box the player slides along (walls, stage bases, the bar); agents are not stopped by it.</summary>
    private static BoxVolume Solid(SceneObject o, Vector3 size, Vector3 center = default) =>
        o.AddComponent<BoxVolume>(v =>
        {
            v.Size = size;
            v.Center = center;
        });

    /// <summary>A box cut out of the walkable floor (walls, the bar, the fences round the stages).</summary>
    private static NavObstacle Obstacle(SceneObject o, Vector2 halfExtents) => o.AddComponent<NavObstacle>(n => n.HalfExtents = halfExtents);

    /// <summary>
    /// A zone on the floor: trigger box, fill timer, lock, fill bar and the point itself, drawn as a glowing ring
    /// whose inside fills. The bar's image comes first under the zone, which is where the ring reads its fill.
    /// </summary>
    private T Zone<T>(string name, Transform? parent, Vector3 localPosition, Vector2 size, float fillTime, Color color, params string[] tags)
        where T : InteractionPoint, new()
    {
        var o = Obj(name, parent, localPosition);
        var fill = Obj(name + " fill", o.Transform).AddComponent<UIImage>(i =>
        {
            i.FillMethod = ImageFill.Radial;
            i.FillAmount = 0f;
            i.Color = color;
        });
        o.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(size.X, 2.5f, size.Y);
            v.Center = new Vector3(0f, 1.25f, 0f);
        });
        var ring = Shape(o, LookShape.Cylinder, new Vector3(MathF.Min(size.X, size.Y), 0.03f, MathF.Min(size.X, size.Y)), color, 0.8f, style: "zone");
        var timer = o.AddComponent<PingPongTimer>(t => t.timeToInteract = fillTime);
        var status = o.AddComponent<InteractionPointStatusController>();
        var bar = o.AddComponent<FillBarUIController>(b =>
        {
            b.fillImage = fill;
            b.fillDirectly = true;
        });
        var point = o.AddComponent<T>(p =>
        {
            p.interactibleTags = tags.Length == 0 ? [PlayerTag] : tags;
            p.pingPongTimer = timer;
            p.statusController = status;
            p.fillBarUIController = bar;
        });
        var pulse = o.AddComponent<ZonePulse>(z => z.look = ring);
        point.onInteractionCompleteExtraEvent.AddListener(pulse, nameof(ZonePulse.Pulse));
        return point;
    }

    /// <summary>A canvas hanging in the world over its parent, for labels and bars above zones.</summary>
    private Canvas WorldCanvas(string name, Transform parent, Vector3 localPosition, float scale = 0.01f)
    {
        var o = Obj(name, parent, localPosition);
        return o.AddComponent<Canvas>(c =>
        {
            c.Space = CanvasSpace.World;
            c.Scale = scale;
        });
    }

    private TextLabel Label(string name, Transform parent, string text, float fontSize, Color color, Vector2 offset, Vector2 size, Color? plate = null)
    {
        var o = Obj(name, parent);
        o.AddComponent<UIRect>(r =>
        {
            r.Offset = offset;
            r.Size = size;
        });
        if (plate is { } p) o.AddComponent<UIPanel>(panel => panel.Color = p);
        return o.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
        });
    }

    /// <summary>A screen element laid out from an anchor of its parent (0..1 from the bottom left).</summary>
    private SceneObject ScreenRect(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = Obj(name, parent);
        o.AddComponent<UIRect>(r =>
        {
            r.Anchor = anchor;
            r.Offset = offset;
            r.Size = size;
        });
        return o;
    }

    private void Light(string name, Transform? parent, Vector3 localPosition, Color color, float range, float intensity = 1f)
    {
        Obj(name, parent, localPosition).AddComponent<LightSource>(l =>
        {
            l.Color = color;
            l.Range = range;
            l.Intensity = intensity;
        });
    }

    private ParticleEffect Effect(string name, Transform parent, Vector3 localPosition, Color color, float duration, int count, float spread)
    {
        return Obj(name, parent, localPosition).AddComponent<ParticleEffect>(p =>
        {
            p.Color = color;
            p.Duration = duration;
            p.Count = count;
            p.Spread = spread;
        });
    }

    private static Color Dim(Color c, float factor) =>
        new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);
}
