/*
 * Runs a small walkable club scene in two halves that share private fields. Step moves the player
 * by the stick, advances the clock and pays money for waiting in a floor zone. Record only reads
 * that state and turns it into lights, solids and HUD items on the draw list. The two halves
 * repeat some numbers, such as the zone's centre, so a change to one must be matched in the other.
 * The crowd is laid out once in the constructor, and the seed affects nothing but its outfit
 * colours.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velvetine.Desktop.Drawing;
using Velvetine.Desktop.Shell;

namespace Velvetine.Desktop.Demo;

/// <summary>
/// A stand-in club used until the designed scene exists: it exercises the window, the drawing
/// pipeline, the stick and the screenshot check. Delete this folder once the real scene is wired in.
/// </summary>
public sealed class DemoSession : IGameSession
{
    private readonly Random _random;
    private Vector3 _player = new(0, 0, 4);
    private float _heading = 180f;
    private bool _moving;
    private float _time;
    private int _money = 120;
    /// <summary>
    /// Zone progress, kept within 0 to 1 by Step; Record passes it to both the floor marker and the
    /// bar above it.
    /// </summary>
    private float _fill;
    private readonly List<(Vector3 Position, float Heading, Color Color)> _crowd = [];

    public DemoSession(int seed)
    {
        _random = new Random(seed);
        Color[] outfits = [ClubArt.Cyan, ClubArt.Amber, ClubArt.Lime, new Color(220, 220, 235, 255), ClubArt.Violet];
        for (var i = 0; i < 10; i++)
        {
            var angle = i / 10f * MathF.Tau;
            // Ten places on a circle of radius 3.2 around the stage at (0, 0, -6). The heading
            // turns each figure inward: i = 0 stands at x = 3.2 with heading -90, which faces -x,
            // towards the centre.
            _crowd.Add((new Vector3(MathF.Cos(angle) * 3.2f, 0, -6 + (MathF.Sin(angle) * 3.2f)), (angle * -180f / MathF.PI) - 90f, outfits[_random.Next(outfits.Length)]));
        }
    }

    public int ObjectCount => 40 + _crowd.Count;
    public int ExceptionCount => 0;

    public void Step(float deltaSeconds, in FrameInput input)
    {
        _time += deltaSeconds;
        var h = input.Stick.X;
        var v = input.Stick.Y;
        // The squared length is compared, so the stick counts as moved from a length of 1e-5.
        // Below that the old heading stays, since a zero direction has no angle.
        _moving = (h * h) + (v * v) >= 1e-10f;
        if (_moving)
        {
            // Same mapping as the player's mover: stick right is world −x, stick up is world −z.
            var dir = new Vector3(-h, 0, -v);
            _heading = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            // The direction is not normalised, so speed follows the stick's deflection: 5 units
            // per second at length 1, 2.5 at half.
            _player += dir * 5f * deltaSeconds;
            // Stops the player 2 units short of the wall centres at x = ±11 and z = -13, and holds
            // y at 0.
            _player = Vector3.Clamp(_player, new Vector3(-9, 0, -11), new Vector3(9, 0, 7));
        }

        var inZone = Vector3.Distance(_player, new Vector3(5, 0, 2)) < 1.2f;
        // Fills in one second while the player stands still inside the zone and drains at the same
        // rate otherwise, so walking through earns nothing.
        _fill = inZone && !_moving ? MathF.Min(1f, _fill + deltaSeconds) : MathF.Max(0f, _fill - deltaSeconds);
        // Each full second pays 25, taking 120 to 145, and the reset starts the next round from
        // empty.
        if (_fill >= 1f)
        {
            _fill = 0f;
            _money += 25;
        }
    }

    public void Record(DrawList list, FrameView view)
    {
        var t = view.VisualTime;
        var cameraPos = _player + new Vector3(0, 9, 8);
        // The second argument is a direction, not a target. It works out as (0, -9, -9.5) wherever
        // the player is, so the camera follows without turning and the stick mapping in Step stays
        // true on screen.
        list.Camera = WorldFrame.Camera(cameraPos, _player + new Vector3(0, 0, -1.5f) - cameraPos, Vector3.UnitY, 50f);
        list.Light(new Vector3(0, 4, -6), ClubArt.Pink, 14);
        list.Light(new Vector3(-7, 4, 1), ClubArt.Cyan, 13);
        list.Light(new Vector3(7, 4, 1), ClubArt.Violet, 13);
        list.Light(new Vector3(0, 4, 6), ClubArt.Amber, 12);
        list.Light(_player + new Vector3(0, 3, 1.5f), new Color(255, 235, 210, 255), 8);

        ClubArt.FloorSlab(list, new Vector3(0, 0, -2), new Vector2(22, 22), new Color(58, 40, 78, 255));
        ClubArt.DanceFloor(list, new Vector3(0, 0.06f, -6), 8, 8, 1f, t);
        ClubArt.WallBlock(list, new Vector3(0, 2, -13), new Vector3(22, 4, 0.5f), ClubArt.Pink);
        ClubArt.WallBlock(list, new Vector3(-11, 2, -2), new Vector3(0.5f, 4, 22), ClubArt.Cyan);
        ClubArt.WallBlock(list, new Vector3(11, 2, -2), new Vector3(0.5f, 4, 22), ClubArt.Violet);
        ClubArt.Stage(list, new Vector3(0, 0, -6), 2.6f, ClubArt.Pink, true, t);
        // Feet at 0.45 rest on the stage's top disc, and x = 0.35 keeps the dancer beside the
        // pole. At 40 degrees per second a turn takes 9 seconds.
        ClubArt.Figure(list, new Vector3(0.35f, 0.45f, -6), (t * 40f) % 360f, ClubArt.Pink, new Color(240, 190, 160, 255), new Color(60, 20, 20, 255), FigurePose.Dance, t);
        foreach (var (position, heading, color) in _crowd)
        {
            ClubArt.Seat(list, position, new Color(70, 40, 90, 255));
            // Adding position.X to the phase keeps the whole crowd from bobbing in step.
            ClubArt.Figure(list, position + new Vector3(0, 0.05f, 0), heading, color, new Color(200, 150, 120, 255), new Color(30, 20, 15, 255), FigurePose.Cheer, t + position.X);
        }

        ClubArt.Bench(list, new Vector3(-6, 0, 3), 90f, ClubArt.Cyan);
        ClubArt.Figure(list, new Vector3(-6, 0, 3), 90f, ClubArt.Violet, new Color(230, 180, 150, 255), new Color(200, 160, 40, 255), FigurePose.Sit, t);
        ClubArt.ZoneMarker(list, new Vector3(5, 0, 2), 2.2f, _fill, ClubArt.Lime, t);
        for (var i = 0; i < 6; i++)
            ClubArt.Bill(list, new Vector3(-1.5f + (i * 0.25f), 0.5f + (0.05f * i), -3.8f), (t * 90f) + (i * 40f));
        // Splits time into bursts of 1.5 seconds: at t = 4 the age is 1 / 1.5 = 0.67 and the seed
        // is 2. The seed must hold for a whole burst, or the sparks would jump to new paths.
        ClubArt.Sparks(list, new Vector3(0, 0.5f, -6), 24, t % 1.5f / 1.5f, ClubArt.Amber, (int)(t / 1.5f));
        ClubArt.Figure(list, _player, _heading, new Color(250, 250, 255, 255), new Color(235, 185, 150, 255), new Color(25, 25, 30, 255), _moving ? FigurePose.Walk : FigurePose.Stand, _time);

        view.Hud.WorldLabel(list, new Vector3(5, 2.2f, 2), "TIPS", view.UiScale, ClubArt.Lime, view.Width, view.Height);
        view.Hud.WorldBar(list, new Vector3(5, 1.7f, 2), _fill, view.UiScale, ClubArt.Lime, view.Width, view.Height);
        view.Hud.WorldLabel(list, new Vector3(0, 4.1f, -6), "POLE", view.UiScale, ClubArt.Pink, view.Width, view.Height);
        // The invariant culture keeps the grouping the same on every machine, as in 1,200.
        view.Hud.Money(list, _money.ToString("N0", CultureInfo.InvariantCulture), view.UiScale, view.Width);
    }

    public void FocusLost()
    {
    }

    public void ToggleSettings()
    {
    }

    public void DrainVibrations(List<(float Duration, float Intensity)> into)
    {
    }

    public void DrainSounds(List<SoundRequest> into)
    {
    }

    public void FillReport(IDictionary<string, object?> report)
    {
        report["scene"] = "demo";
        report["money"] = _money;
    }

    public void Dispose()
    {
    }
}
