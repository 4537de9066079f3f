/*
 * Builds the places where the player or the dancers are served: dressing room, bar, garbage box
 * and tip box. Each builder creates a root object, hangs props and signs on it as children, then
 * adds the component that runs it and hands over its zone, seats or template. The bar and garbage
 * zones are also listed in the directory's keep-out rectangles, and the tip box is published
 * there, so the directory must exist before these steps run. Positions of child pieces are
 * relative to their root, so moving a centre in ClubTuning moves the whole piece.
 */
using System.Numerics;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;
using T = Velvetine.Game.Scenes.ClubTuning;

namespace Velvetine.Game.Scenes;

/// <summary>The service points: dressing room, bar, garbage box and tip box.</summary>
public sealed partial class ClubSceneBuilder
{
    /// <summary>A row of stools before a lit mirror, against the back wall; dancers dress here after a show.</summary>
    private void BuildDressingRoom() => dressingRoom = BuildDressingRoom(T.DressingRoomCenter, T.DressingSeats);

    /// <summary>
    /// Takes centre and seat count as arguments and returns the component; the overload without
    /// parameters supplies the tuning values and keeps the result in the dressingRoom field.
    /// </summary>
    private DressingRoom BuildDressingRoom(Vector3 center, int seatCount)
    {
        var room = Obj("Dressing room", null, center);
        // Rug, mirror and vanity are all sized from this, so they grow with the number of seats.
        float width = (seatCount * T.DressingSeatSpacing) + 0.8f;
        Prop("Dressing rug", room.Transform, new Vector3(0f, 0.01f, 0f), LookShape.Box, new Vector3(width, 0.02f, 2.2f), new Color(70, 30, 60));
        Prop("Mirror", room.Transform, new Vector3(0f, 1.7f, -1.35f), LookShape.Box, new Vector3(width - 0.4f, 1.0f, 0.08f), new Color(200, 220, 255), 0.6f);
        Prop("Vanity", room.Transform, new Vector3(0f, 0.45f, -1.15f), LookShape.Box, new Vector3(width - 0.4f, 0.9f, 0.5f), new Color(90, 50, 80));
        var seats = new List<DressingRoomSeat>();
        for (int i = 0; i < seatCount; i++)
        {
            // Centres the row on the room: four seats stand at -1.5, -0.5, 0.5 and 1.5 spacings,
            // three at -1, 0 and 1.
            float x = (i - ((seatCount - 1) * 0.5f)) * T.DressingSeatSpacing;
            var seat = Obj("Dressing seat " + i, room.Transform, new Vector3(x, 0f, -0.3f));
            Shape(seat, LookShape.Cylinder, new Vector3(0.45f, 0.45f, 0.45f), new Color(150, 60, 110), style: "seat");
            // Each seat uses its own transform as its position, and the list keeps the seats in
            // order of rising x.
            seats.Add(seat.AddComponent<DressingRoomSeat>(s => s.pos = seat.Transform));
        }
        var dressing = room.AddComponent<DressingRoom>(r => r.availableSeats = seats);
        var sign = WorldCanvas("Dressing sign", room.Transform, new Vector3(0f, 3f, -1.3f));
        Label("Dressing sign text", sign.Transform, "DRESSING ROOM", 30f, new Color(255, 220, 240), Vector2.Zero, new Vector2(300f, 44f));
        return dressing;
    }

    /// <summary>The bar in the corner, off the dancers' routes: its zone hands out drinks.</summary>
    private void BuildBar() => BuildBar(T.BarCenter, T.ServiceFillTime);

    private BarDrinkArea BuildBar(Vector3 center, float fillTime)
    {
        var bar = Obj("Bar", null, center);
        // One size drives the drawn counter, the solid body and the obstacle, so they change
        // together.
        var counter = new Vector3(1.2f, 1.1f, 3.4f);
        Prop("Counter", bar.Transform, new Vector3(0f, counter.Y * 0.5f, 0f), LookShape.Box, counter, new Color(60, 30, 50));
        Prop("Counter neon", bar.Transform, new Vector3(0.62f, 0.15f, 0f), LookShape.Box, new Vector3(0.04f, 0.06f, 3.4f), T.BarNeon, 1f);
        Prop("Shelf", bar.Transform, new Vector3(-1.2f, 1.6f, 0f), LookShape.Box, new Vector3(0.4f, 1.6f, 3.4f), new Color(45, 25, 45));
        // Five bottles from z = -1.2 to 1.2 in steps of 0.6; even ones take the bar's neon, odd
        // ones pink.
        for (int i = 0; i < 5; i++)
            Prop("Bottle " + i, bar.Transform, new Vector3(-1.1f, 1.9f, -1.2f + (i * 0.6f)), LookShape.Cylinder, new Vector3(0.14f, 0.4f, 0.14f), i % 2 == 0 ? T.BarNeon : new Color(255, 120, 200), 0.7f);
        // Solid is padded to 1.4 by 1.6 by 3.6, a little larger than the counter, while the
        // obstacle below keeps the counter's exact footprint as half extents, 0.6 by 1.7.
        Solid(bar, counter + new Vector3(0.2f, 0.5f, 0.2f), new Vector3(0f, 0.5f, 0f));
        Obstacle(bar, new Vector2(counter.X * 0.5f, counter.Z * 0.5f));

        var drink = DrinkTemplate();
        var zone = Zone<CarriableInteractionPoint>("Bar zone", bar.Transform, T.BarZoneOffset, T.BarZoneSize, fillTime, T.BarNeon, PlayerTag);
        // Tags the zone's own object; this is separate from the PlayerTag passed to Zone above.
        zone.SceneObject.Tag = CarriableTag;
        // Must get the same size the zone was built with, or the bot's rectangle no longer matches
        // the zone.
        KeepOut(zone, T.BarZoneSize);
        var drinks = bar.AddComponent<BarDrinkArea>(b =>
        {
            b.interactionPoint = zone;
            b.Drink = drink;
        });
        var sign = WorldCanvas("Bar sign", bar.Transform, new Vector3(0.5f, 2.8f, 0f));
        Label("Bar sign text", sign.Transform, "BAR", 36f, T.BarNeon, Vector2.Zero, new Vector2(140f, 50f), new Color(16, 8, 28, 200));
        return drinks;
    }

    /// <summary>
    /// Creates the template that the bar's component holds as its Drink. The shape is raised by
    /// 0.15, half its height, so the origin is at the base of the glass and a drink placed at a
    /// point stands on it.
    /// </summary>
    private SceneObject DrinkTemplate()
    {
        var o = SceneObject.CreateTemplate("Drink");
        Shape(o, LookShape.Cylinder, new Vector3(0.22f, 0.3f, 0.22f), new Color(255, 120, 200), 0.6f, new Vector3(0f, 0.15f, 0f));
        o.AddComponent<Drink>(d => d.carriableType = assets.DrinkCarry);
        return o;
    }

    /// <summary>Standing in it empties the carry stack: where a tray of drinks goes.</summary>
    private void BuildGarbageBox() => BuildGarbageBox(T.GarbageCenter, T.ServiceFillTime);

    /// <summary>
    /// The bin sits 0.2 to the -x side of the root. Its top is at 0.9, where the lid's underside
    /// begins, so a new bin height needs a new lid height.
    /// </summary>
    private GarbageBox BuildGarbageBox(Vector3 center, float fillTime)
    {
        var box = Obj("Garbage box", null, center);
        Prop("Bin", box.Transform, new Vector3(-0.2f, 0.45f, 0f), LookShape.Box, new Vector3(0.8f, 0.9f, 0.8f), new Color(40, 70, 60));
        Prop("Bin lid", box.Transform, new Vector3(-0.2f, 0.93f, 0f), LookShape.Box, new Vector3(0.86f, 0.06f, 0.86f), new Color(90, 255, 170), 0.6f);
        var zone = Zone<InteractionPoint>("Garbage zone", box.Transform, T.GarbageZoneOffset, T.GarbageZoneSize, fillTime, new Color(90, 255, 170));
        var garbage = box.AddComponent<GarbageBox>(g => g.interactionPoint = zone);
        // Passes the full size; KeepOut halves it and stores it with the zone's position as read
        // at this moment, so the zone must already be in place.
        KeepOut(zone, T.GarbageZoneSize);
        return garbage;
    }

    /// <summary>Standing in this zone has side effects, so the bot walks round it: the rectangle is the zone's own.</summary>
    private void KeepOut(Component zone, Vector2 size) => directory.keepOut.Add((zone.Transform.Position, size * 0.5f));

    /// <summary>A jar by the lobby that fills with tips over time and pays them out when the player steps on it.</summary>
    private void BuildTipBox()
    {
        var o = Obj("Tip box", null, T.TipBoxCenter);
        Shape(o, LookShape.Cylinder, new Vector3(1.8f, 0.03f, 1.8f), T.BarNeon, 0.8f, style: "zone");
        Prop("Tip jar", o.Transform, new Vector3(0f, 0.35f, 0f), LookShape.Cylinder, new Vector3(0.55f, 0.7f, 0.55f), new Color(180, 255, 200), 0.35f);
        // Bills start at height 0.8, just above the jar's rim at 0.7.
        var spawnPos = Obj("Tip spawn", o.Transform, new Vector3(0f, 0.8f, 0f)).Transform;
        // The trigger reaches from the floor to height 2. It is a square as wide as the round pad,
        // so its corners stick out slightly past the drawn disc.
        o.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(1.8f, 2f, 1.8f);
            v.Center = new Vector3(0f, 1f, 0f);
        });
        var tipBox = o.AddComponent<TipBox>(t =>
        {
            t.Money = TipBillTemplate();
            t.moneySpawnPos = spawnPos;
            t.moneyFlowSpeed = T.TipFlowSpeed;
        });
        // Makes the box reachable for code that works through the directory.
        directory.tipBox = tipBox;
        var sign = WorldCanvas("Tip sign", o.Transform, new Vector3(0f, 2.0f, 0f));
        Label("Tip sign text", sign.Transform, "TIPS", 30f, T.BarNeon, Vector2.Zero, new Vector2(120f, 44f), new Color(16, 8, 28, 200));
    }
}
