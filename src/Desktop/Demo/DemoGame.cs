/*
 * Builds a small club scene in code and offers a bot to play it, through the IGameEntry methods.
 * RegisterScenes hands Build to the host, and Build creates the room, the stage with its audience,
 * the walkers, the tip zone, the screen UI, the player and the camera in that order. The order
 * matters, because later objects take references to earlier ones: the zone's script needs the bar,
 * burst and money label, and the camera needs the player. Behaviour lives in the Demo components
 * attached here.
 */
using System.Globalization;
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Desktop.Demo;

/// <summary>
/// A stand-in club used while the game assembly has no <see cref="IGameEntry"/>: it exercises the
/// window, the drawing of looks, lights, particles and UI data, the stick and the screenshot check.
/// Delete this folder once the designed scene is wired in.
/// </summary>
public sealed class DemoGame : IGameEntry
{
    public const int SceneIndex = 0;

    public void RegisterScenes(GameHost host) => host.RegisterScene(SceneIndex, "Demo club", Build);

    /// <summary>
    /// A new pilot for each call, since a pilot remembers its place in the lap and the payouts it
    /// has seen.
    /// </summary>
    public IAutoplayPilot? CreateAutoplay(GameHost host) => new DemoPilot();

    private static readonly Color Pink = new(255, 46, 160);
    private static readonly Color Cyan = new(40, 230, 255);
    private static readonly Color Violet = new(150, 70, 255);
    private static readonly Color Amber = new(255, 180, 40);
    private static readonly Color Lime = new(140, 255, 80);
    private static readonly Color Wall = new(38, 24, 58);

    private static void Build(Scene scene)
    {
        // The walkable area stops 0.25 short of the inner wall faces: the side walls stand at x =
        // ±11 and are 0.5 thick, so their faces are at ±10.75 and the floor ends at ±10.5.
        scene.Navigation.CreateFloor(new Vector2(-10.5f, -12.5f), new Vector2(10.5f, 7.5f), 0.5f);

        // The box is 0.2 high and placed at −0.1, which puts its top at height 0, where the
        // figures stand.
        Box(scene, "Floor", new Vector3(0, -0.1f, -2.5f), new Vector3(22, 0.2f, 21), new Color(58, 40, 78));
        var floor = scene.CreateObject("Dance floor");
        floor.Transform.Position = new Vector3(0, 0.04f, -6);
        floor.AddComponent<Look>(l => { l.Shape = LookShape.Box; l.Size = new Vector3(8, 0.05f, 8); l.Style = "dance-floor"; });

        // Only three sides get a wall; the +z side stays open for the camera. "Left" is +x here,
        // in keeping with DemoMover, where stick right is −x.
        Wall3(scene, "Back wall", new Vector3(0, 2, -13), new Vector3(22, 4, 0.5f), Pink);
        Wall3(scene, "Left wall", new Vector3(11, 2, -2.5f), new Vector3(0.5f, 4, 21), Violet);
        Wall3(scene, "Right wall", new Vector3(-11, 2, -2.5f), new Vector3(0.5f, 4, 21), Cyan);

        // Stage with a pole and a dancer.
        var stage = scene.CreateObject("Pole stage");
        stage.Transform.Position = new Vector3(0, 0, -6);
        stage.AddComponent<Look>(l => { l.Shape = LookShape.Cylinder; l.Size = new Vector3(2.6f, 0.4f, 2.6f); l.Color = Pink; l.Style = "pole-stage"; });
        // Half extents of 1.4 against the stage's radius of 1.3 leave walkers a margin of 0.1
        // round the edge.
        stage.AddComponent<NavObstacle>(o => o.HalfExtents = new Vector2(1.4f, 1.4f));
        // Lifting the centre by half the height makes the volume reach from the floor to 1, and
        // not half below it.
        stage.AddComponent<BoxVolume>(v => { v.Size = new Vector3(2.6f, 1f, 2.6f); v.Center = new Vector3(0, 0.5f, 0); });
        var dancer = scene.CreateObject("Pole dancer", stage.Transform);
        // The same place DemoSpin computes for angle 0. DemoSpin writes the position on every
        // update, so changing the radius or height here alone has no lasting effect.
        dancer.Transform.LocalPosition = new Vector3(0.35f, 0.45f, 0);
        dancer.AddComponent<Look>(l => { l.Shape = LookShape.Figure; l.Size = new Vector3(1, 1.7f, 1); l.Color = Pink; l.Accent = new Color(60, 20, 20); l.Style = "pole"; });
        dancer.AddComponent<Animator>().SetTrigger("Working");
        dancer.AddComponent<DemoSpin>();
        var sparks = scene.CreateObject("Show sparks", stage.Transform);
        sparks.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // Loops from creation and needs no script, unlike the zone's burst further down.
        sparks.AddComponent<ParticleEffect>(p => { p.Color = Amber; p.Duration = 1.5f; p.Count = 24; p.Loop = true; p.PlayOnCreate = true; });

        Light(scene, new Vector3(0, 4, -6), Pink, 14);
        Light(scene, new Vector3(-7, 4, 1), Cyan, 13);
        Light(scene, new Vector3(7, 4, 1), Violet, 13);
        Light(scene, new Vector3(0, 4, 6), Amber, 12);

        // Seated audience around the stage.
        Color[] outfits = [Cyan, Amber, Lime, new Color(220, 220, 235), Violet];
        for (var i = 0; i < 10; i++)
        {
            // Dividing by 10f keeps the fraction; whole-number division would put every seat at
            // angle 0. The ten seats stand 36 degrees apart.
            var angle = i / 10f * MathF.Tau;
            var seat = scene.CreateObject($"Seat {i}");
            // A ring of radius 3.2 round the stage centre at z = −6: seat 0 is at (3.2, 0, −6),
            // and the ring clears the stage's obstacle of 1.4.
            seat.Transform.Position = new Vector3(MathF.Cos(angle) * 3.2f, 0, -6 + (MathF.Sin(angle) * 3.2f));
            seat.AddComponent<Look>(l => { l.Shape = LookShape.Cylinder; l.Size = new Vector3(0.5f, 0.5f, 0.5f); l.Color = new Color(70, 40, 90); l.Style = "seat"; });
            var customer = scene.CreateObject($"Customer {i}");
            customer.Transform.Position = seat.Transform.Position + new Vector3(0, 0.05f, 0);
            // Stage centre minus seat gives the direction to look in. Both points are at height 0,
            // so the customer does not tilt.
            customer.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, 0, -6) - seat.Transform.Position, Vector3.UnitY);
            // Five outfits over ten seats repeat once, so seats 0 and 5, which face each other
            // across the stage, wear the same colour.
            var outfit = outfits[i % outfits.Length];
            // The callback reads the loop's own i, which is one variable shared by all rounds. It
            // must therefore run before the loop moves on, or the styles would carry a later
            // number.
            customer.AddComponent<Look>(l => { l.Shape = LookShape.Figure; l.Size = new Vector3(1, 1.7f, 1); l.Color = outfit; l.Accent = new Color(30, 20, 15); l.Style = $"customer-{i}"; });
            // Seats 0, 3, 6 and 9 clap; the other six get "Enjoy".
            customer.AddComponent<Animator>().SetTrigger(i % 3 == 0 ? "SitClap" : "Enjoy");
        }

        // Two wanderers walking the navigation floor.
        for (var i = 0; i < 2; i++)
        {
            var walker = scene.CreateObject($"Walker {i}");
            walker.Transform.Position = new Vector3(i == 0 ? 7 : -7, 0, 4);
            walker.AddComponent<Look>(l => { l.Shape = LookShape.Figure; l.Size = new Vector3(1, 1.7f, 1); l.Color = i == 0 ? Amber : Lime; l.Accent = new Color(200, 160, 40); l.Style = $"walker-{i}"; });
            walker.AddComponent<Animator>();
            // Goes on before DemoWander, which looks up its NavAgent once in OnCreate and stays
            // idle if it finds none.
            walker.AddComponent<NavAgent>(a => a.Speed = 2.2f);
            walker.AddComponent<DemoWander>();
        }

        // The tip zone the player stands in to earn money.
        var zone = scene.CreateObject("Tip zone");
        // DemoPilot's Lap repeats this position in its first and last entries. Move the zone
        // without them and the bot waits in the wrong place.
        zone.Transform.Position = new Vector3(5, 0, 2);
        zone.AddComponent<Look>(l => { l.Shape = LookShape.Cylinder; l.Size = new Vector3(2.2f, 0.03f, 2.2f); l.Color = Lime; l.Style = "zone"; });
        // A trigger, so it reports who enters and leaves to DemoZone. The radius is half the 2.2
        // width of the disc, so the drawn edge is the real one.
        zone.AddComponent<SphereVolume>(v => { v.IsTrigger = true; v.Radius = 1.1f; });
        var burst = scene.CreateObject("Zone burst", zone.Transform);
        burst.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        // Neither loops nor plays on creation; DemoZone plays it at each payout.
        burst.AddComponent<ParticleEffect>(p => { p.Color = Lime; p.Duration = 0.8f; p.Count = 20; p.Spread = 0.8f; });
        var zoneCanvas = scene.CreateObject("Zone canvas", zone.Transform);
        zoneCanvas.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        // At a scale of 0.01 the sizes below can be given as on a screen: the 160 × 50 label
        // becomes 1.6 × 0.5 in the world.
        zoneCanvas.AddComponent<Canvas>(c => { c.Space = CanvasSpace.World; c.Scale = 0.01f; });
        var zoneLabel = scene.CreateObject("Zone label", zoneCanvas.Transform);
        zoneLabel.AddComponent<UIRect>(r => { r.Size = new Vector2(160, 50); r.Offset = new Vector2(0, 30); });
        zoneLabel.AddComponent<UIPanel>(p => p.Color = new Color(16, 8, 28, 190));
        zoneLabel.AddComponent<TextLabel>(t => { t.Text = "TIPS"; t.Color = Lime; t.FontSize = 34; });
        var zoneBar = scene.CreateObject("Zone bar", zoneCanvas.Transform);
        zoneBar.AddComponent<UIRect>(r => { r.Size = new Vector2(160, 22); r.Offset = new Vector2(0, -12); });
        // Kept in a variable because DemoZone sets its FillAmount on every update; it starts at 0
        // like the zone's progress.
        var bar = zoneBar.AddComponent<UIImage>(i => { i.Color = Lime; i.FillMethod = ImageFill.Horizontal; i.FillAmount = 0; });

        // Screen UI: the money label at the top centre.
        var hud = scene.CreateObject("HUD");
        hud.AddComponent<Canvas>(c => c.Space = CanvasSpace.Screen);
        var moneyPlate = scene.CreateObject("Money plate", hud.Transform);
        moneyPlate.AddComponent<UIRect>(r => { r.Anchor = new Vector2(0.5f, 1f); r.Offset = new Vector2(0, -46); r.Size = new Vector2(220, 64); });
        moneyPlate.AddComponent<UIPanel>(p => p.Color = new Color(16, 8, 28, 200));
        // Must agree with DemoZone's starting Wallet of 120 and with the form Money gives, since
        // the label is not written again before the first payout.
        var moneyText = moneyPlate.AddComponent<TextLabel>(t => { t.Text = "$ 120"; t.FontSize = 40; t.Color = Color.White; });

        var settings = scene.CreateObject("Settings panel", hud.Transform);
        settings.Tag = "SettingsPanel";
        settings.AddComponent<UIRect>(r => r.Size = new Vector2(420, 260));
        settings.AddComponent<UIPanel>(p => p.Color = new Color(20, 10, 34, 235));
        var title = scene.CreateObject("Settings title", settings.Transform);
        title.AddComponent<UIRect>(r => { r.Anchor = new Vector2(0.5f, 1f); r.Offset = new Vector2(0, -40); r.Size = new Vector2(300, 40); });
        title.AddComponent<TextLabel>(t => { t.Text = "SETTINGS"; t.FontSize = 34; t.Color = Pink; });
        var close = scene.CreateObject("Settings close", settings.Transform);
        close.AddComponent<UIRect>(r => { r.Anchor = new Vector2(0.5f, 0f); r.Offset = new Vector2(0, 50); r.Size = new Vector2(180, 50); });
        close.AddComponent<TextLabel>(t => { t.Text = "CLOSE"; t.FontSize = 26; t.Color = Color.White; });
        // Hides the whole panel and not only the button; the objects stay in the scene, so it can
        // be made active again.
        close.AddComponent<UIButton>().OnClick.AddListener(() => settings.SetActive(false));
        // Hidden only after its children are in place, so the scene starts with the panel closed.
        settings.SetActive(false);

        // The player, its stick and the camera behind it on the +z side.
        var joystick = scene.CreateObject("Joystick", hud.Transform).AddComponent<Joystick>();
        var player = scene.CreateObject("Player");
        // DemoPilot finds the player by this tag and holds the stick still when there is none.
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0, 0, 4);
        // Half a turn from +z, so the player starts facing the stage with their back to the
        // camera.
        player.Transform.Rotation = MathUtil.Yaw(180);
        player.AddComponent<Look>(l => { l.Shape = LookShape.Figure; l.Size = new Vector3(1, 1.75f, 1); l.Color = new Color(250, 250, 255); l.Accent = new Color(25, 25, 30); l.Style = "player"; });
        player.AddComponent<Animator>();
        // Added, like the Animator, before DemoMover, which fetches both in OnCreate and cannot
        // move without a Body.
        player.AddComponent<Body>();
        // A centre at half the height of 1.7 puts the capsule's lower end at the player's feet.
        player.AddComponent<CapsuleVolume>(v => { v.Radius = 0.35f; v.Height = 1.7f; v.Center = new Vector3(0, 0.85f, 0); });
        player.AddComponent<DemoMover>(m => { m.joystick = joystick; m.speed = 5f; });
        // A child of the player, so the light travels along without a script.
        var glow = scene.CreateObject("Player light", player.Transform);
        glow.Transform.LocalPosition = new Vector3(0, 3, 0);
        glow.AddComponent<LightSource>(l => { l.Color = new Color(255, 235, 210); l.Range = 8; });
        // Attached this late because the money label is made after the zone. The variable burst is
        // the scene object, so its ParticleEffect has to be fetched from it.
        zone.AddComponent<DemoZone>(z => { z.bar = bar; z.burst = burst.GetComponent<ParticleEffect>(); z.money = moneyText; });

        var camera = scene.CreateObject("Main Camera");
        // This offset of 9 up and 8 back is the one DemoFollow keeps, so the position must be set
        // before that component is added.
        camera.Transform.Position = player.Transform.Position + new Vector3(0, 9, 8);
        // Aims 1.5 beyond the player, towards the stage, which leaves more of the view ahead than
        // behind. DemoFollow changes only the position, so this angle stays for the whole run.
        camera.Transform.Rotation = MathUtil.LookRotation(player.Transform.Position + new Vector3(0, 0, -1.5f) - camera.Transform.Position, Vector3.UnitY);
        camera.AddComponent<Engine.Camera>(c => { c.FieldOfView = 50; c.Background = new Color(12, 8, 20); });
        camera.AddComponent<DemoFollow>(f => f.target = player.Transform);
    }

    /// <summary>
    /// Adds a look and no volume, so the box is only drawn; Wall3 is the one that also blocks.
    /// </summary>
    private static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, Color color)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<Look>(l => { l.Shape = LookShape.Box; l.Size = size; l.Color = color; });
        return o;
    }

    /// <summary>
    /// The volume takes the same size as the look, so what stops the player is exactly what is
    /// drawn. The neon colour goes into the accent, while the wall's base colour is shared.
    /// </summary>
    private static void Wall3(Scene scene, string name, Vector3 position, Vector3 size, Color neon)
    {
        var wall = scene.CreateObject(name);
        wall.Transform.Position = position;
        wall.AddComponent<Look>(l => { l.Shape = LookShape.Box; l.Size = size; l.Color = Wall; l.Accent = neon; l.Style = "wall"; });
        wall.AddComponent<BoxVolume>(v => v.Size = size);
    }

    private static void Light(Scene scene, Vector3 position, Color color, float range)
    {
        var o = scene.CreateObject("Light");
        o.Transform.Position = position;
        o.AddComponent<LightSource>(l => { l.Color = color; l.Range = range; });
    }

    /// <summary>
    /// Groups thousands with a comma whatever the system's language: 1245 becomes "$ 1,245" and 120
    /// becomes "$ 120".
    /// </summary>
    internal static string Money(int amount) => "$ " + amount.ToString("N0", CultureInfo.InvariantCulture);
}
