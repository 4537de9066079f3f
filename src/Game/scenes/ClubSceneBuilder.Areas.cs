using System.Numerics;
using Quarnwell.Save;
using Quarnwell.Transferer;
using Quarnwell.Transferer.Money;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.UI;
using Velvetine.Engine;
using T = Velvetine.Game.Scenes.ClubTuning;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The five dance areas. Each area's stage and everything that belongs to it (deck, moving part, seats, money box,
/// benches and dancers) sits under one object that the area's buyer shows once the price is paid; the buy zone and
/// the sign stay beside it.
/// </summary>
public sealed partial class ClubSceneBuilder
{
    /// <summary>What a stage builder made besides the stage: the dancer's work position and the acrobat's props.</summary>
    internal sealed class StageParts
    {
        public DancerArea stage = null!;
        public Transform workPos = null!;
        public SceneObject? hula;
        public ParticleEffect? flame;
    }

    private void BuildArea(AreaTuning t)
    {
        var root = Obj("Area " + t.Name, null, t.Center);
        var (area, parts) = BuildStage(t, root, T.StageFillTime, onlineAudience: true);
        var stageRoot = area.stageRoot!;
        for (int i = 0; i < t.Benches.Length; i++) BuildDancer(t, stageRoot, t.Benches[i], i, parts);
        BuildAreaSign(t, stageRoot);
        Light(t.Name + " light", root.Transform, new Vector3(0f, 4.2f, 1.2f), t.Neon, 9f);
        if (t.Price > 0) BuildBuyZone(t, root, area);
    }

    /// <summary>The area's plinth on <paramref name="root"/>, and under it the stage with its seats, zone, money pile and manager.</summary>
    private (ClubArea Area, StageParts Parts) BuildStage(AreaTuning t, SceneObject root, float fillTime, bool onlineAudience)
    {
        var stageRoot = Obj(t.Name + " stage", root.Transform);
        var area = new ClubArea { kind = t.Kind, name = t.Name, stageRoot = stageRoot };
        directory.areas.Add(area);

        BuildPlinth(t, root);
        BuildStageFence(stageRoot);
        var parts = t.Kind switch
        {
            AreaKind.Pole => BuildPoleStage(t, stageRoot),
            AreaKind.Private => BuildPrivateStage(t, stageRoot),
            AreaKind.Acrobatic => BuildAcrobatStage(t, stageRoot),
            AreaKind.Extreme => BuildExtremeStage(t, stageRoot),
            _ => BuildStreamerStage(t, stageRoot),
        };
        var seats = BuildSeats(t, stageRoot);
        area.stageZone = Zone<DancerInteractionPoint>(t.Name + " stage zone", stageRoot.Transform, T.StageZoneOffset, T.StageZoneSize, fillTime, t.Neon);
        area.moneyBox = BuildMoneyBox(t, stageRoot);
        var finish = Effect(t.Name + " finish", stageRoot.Transform, new Vector3(0f, 1.6f, 0f), t.Neon, 1.2f, 40, 1.6f);
        area.manager = stageRoot.AddComponent<DancerAreaManager>(m =>
        {
            m.customerSeats = seats;
            m.moneyBox = area.moneyBox;
            m.moneyMultiplier = t.MoneyMultiplier;
        });
        var stage = parts.stage;
        stage.acceptibleEmployeeType = assets.Kind(t.Kind);
        stage.interactionPoint = area.stageZone;
        stage.workPos = parts.workPos;
        stage.areaManager = area.manager;
        stage.finishParticle = finish;
        area.stage = stage;
        if (onlineAudience && t.Kind == AreaKind.Streamer) BuildOnlineAudience(stageRoot, area);
        return (area, parts);
    }

    /// <summary>A dim disc marking the area on the floor, open or not.</summary>
    private void BuildPlinth(AreaTuning t, SceneObject root)
    {
        float d = (T.StageRadius * 2f) + 1.4f;
        Prop(t.Name + " plinth", root.Transform, new Vector3(0f, 0.005f, 0f), LookShape.Cylinder, new Vector3(d, 0.01f, d), Dim(t.Neon, 0.25f), 0.2f);
    }

    /// <summary>
    /// The stage stops the player; for the walkers it is fenced on the front and sides only, so customers go round
    /// it to their seats while the dancer walks in from the back to her work position.
    /// </summary>
    private void BuildStageFence(SceneObject stageRoot)
    {
        float r = T.StageRadius;
        Solid(stageRoot, new Vector3(r * 1.8f, 1.2f, r * 1.8f), new Vector3(0f, 0.6f, 0f));
        Obstacle(Obj("Fence front", stageRoot.Transform, new Vector3(0f, 0f, r - 0.15f)), new Vector2(r, 0.15f));
        Obstacle(Obj("Fence left", stageRoot.Transform, new Vector3(r - 0.15f, 0f, -0.1f)), new Vector2(0.15f, r - 0.2f));
        Obstacle(Obj("Fence right", stageRoot.Transform, new Vector3(-(r - 0.15f), 0f, -0.1f)), new Vector2(0.15f, r - 0.2f));
    }

    /// <summary>A low round deck drawn in the area's colour.</summary>
    private void Deck(AreaTuning t, SceneObject stageRoot, string style = "stage", Color? color = null)
    {
        float d = T.StageRadius * 2f;
        Prop(t.Name + " deck", stageRoot.Transform, new Vector3(0f, -0.3f, 0f), LookShape.Cylinder, new Vector3(d, 0.4f, d), color ?? t.Neon, style: style);
    }

    /// <summary>
    /// The pole turns about its own z axis, so it hangs under a mount that points z up; at rest its own rotation is
    /// zero, which is where the routine turns it back to. The work position is on the pole: she is set there when
    /// she takes hold of it.
    /// </summary>
    private StageParts BuildPoleStage(AreaTuning t, SceneObject stageRoot)
    {
        Deck(t, stageRoot, "pole-stage");
        var mount = Obj("Pole mount", stageRoot.Transform);
        mount.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var strip = Obj("Pole", mount.Transform);
        var workPos = At("Pole work position", strip.Transform, t.Center + new Vector3(0f, 0f, T.PoleDancerRadius)).Transform;
        var stage = stageRoot.AddComponent<PoleDancerArea>(s => s.strip = strip);
        return new StageParts { stage = stage, workPos = workPos };
    }

    /// <summary>A booth with a back wall, posts and a half-height curtain that the stage's blend shape draws open.</summary>
    private StageParts BuildPrivateStage(AreaTuning t, SceneObject stageRoot)
    {
        Deck(t, stageRoot);
        var frame = new Color(60, 20, 40);
        float w = T.StageRadius * 0.9f;
        Prop("Booth back", stageRoot.Transform, new Vector3(0f, 1.3f, -1.0f), LookShape.Box, new Vector3(w * 2f, 2.6f, 0.15f), frame);
        Prop("Booth post left", stageRoot.Transform, new Vector3(w, 1.3f, 0.7f), LookShape.Box, new Vector3(0.14f, 2.6f, 0.14f), frame);
        Prop("Booth post right", stageRoot.Transform, new Vector3(-w, 1.3f, 0.7f), LookShape.Box, new Vector3(0.14f, 2.6f, 0.14f), frame);
        Prop("Booth beam", stageRoot.Transform, new Vector3(0f, 2.62f, 0.7f), LookShape.Box, new Vector3(w * 2f + 0.2f, 0.12f, 0.14f), t.Neon, 1f);
        var curtain = Obj("Curtain", stageRoot.Transform, new Vector3(0f, 0f, 0.7f));
        var mesh = curtain.AddComponent<BlendShapeMesh>();
        var curtainColor = new Color(150, 10, 50);
        var left = Prop("Curtain left", curtain.Transform, new Vector3(w * 0.5f, 0.75f, 0f), LookShape.Box, new Vector3(w, 1.5f, 0.06f), curtainColor, 0.15f);
        var right = Prop("Curtain right", curtain.Transform, new Vector3(-w * 0.5f, 0.75f, 0f), LookShape.Box, new Vector3(w, 1.5f, 0.06f), curtainColor, 0.15f);
        curtain.AddComponent<CurtainDrape>(c =>
        {
            c.mesh = mesh;
            c.leftHalf = left.Transform;
            c.rightHalf = right.Transform;
            c.halfWidth = w;
        });
        var workPos = Obj("Booth work position", stageRoot.Transform, new Vector3(0f, 0f, -0.2f)).Transform;
        var stage = stageRoot.AddComponent<PrivateDancerArea>(s => s.blendShape = mesh);
        return new StageParts { stage = stage, workPos = workPos };
    }

    /// <summary>A truss with a platform in the deck that lifts her, a hoop that grows in and a flame jet above.</summary>
    private StageParts BuildAcrobatStage(AreaTuning t, SceneObject stageRoot)
    {
        Deck(t, stageRoot);
        var truss = new Color(90, 90, 110);
        Prop("Truss left", stageRoot.Transform, new Vector3(1.35f, 1.7f, -0.6f), LookShape.Box, new Vector3(0.16f, 3.4f, 0.16f), truss);
        Prop("Truss right", stageRoot.Transform, new Vector3(-1.35f, 1.7f, -0.6f), LookShape.Box, new Vector3(0.16f, 3.4f, 0.16f), truss);
        Prop("Truss top", stageRoot.Transform, new Vector3(0f, 3.4f, -0.6f), LookShape.Box, new Vector3(2.9f, 0.16f, 0.16f), t.Neon, 0.8f);
        var platform = Obj("Platform", stageRoot.Transform);
        Shape(platform, LookShape.Cylinder, new Vector3(1.5f, 0.12f, 1.5f), new Color(230, 220, 240), 0.3f, new Vector3(0f, -0.06f, 0f));
        var hula = Prop("Hoop", platform.Transform, new Vector3(0f, 1.0f, 0f), LookShape.Cylinder, new Vector3(1.1f, 0.04f, 1.1f), t.Neon, 1f);
        hula.Transform.LocalScale = Vector3.Zero;
        hula.SetActive(false);
        var flame = Effect("Flame", platform.Transform, new Vector3(0f, 2.2f, 0f), new Color(255, 120, 30), 0.9f, 36, 0.7f);
        var workPos = Obj("Platform work position", stageRoot.Transform).Transform;
        var stage = stageRoot.AddComponent<AcrobatDancerArea>(s => s.platform = platform);
        return new StageParts { stage = stage, workPos = workPos, hula = hula, flame = flame };
    }

    /// <summary>A barred cage standing on the deck; it rises with her to hang over the customers.</summary>
    private StageParts BuildExtremeStage(AreaTuning t, SceneObject stageRoot)
    {
        Deck(t, stageRoot, color: new Color(90, 20, 20));
        var cage = Obj("Cage", stageRoot.Transform);
        Shape(cage, LookShape.Cylinder, new Vector3(1.7f, 0.12f, 1.7f), new Color(60, 60, 70), 0.2f, new Vector3(0f, 0.06f, 0f));
        const int bars = 10;
        for (int i = 0; i < bars; i++)
        {
            float a = i * MathF.Tau / bars;
            Prop("Cage bar " + i, cage.Transform, new Vector3(MathF.Sin(a) * 0.8f, 1.25f, MathF.Cos(a) * 0.8f), LookShape.Cylinder,
                new Vector3(0.05f, 2.5f, 0.05f), new Color(190, 190, 200), 0.3f);
        }
        Prop("Cage crown", cage.Transform, new Vector3(0f, 2.5f, 0f), LookShape.Cylinder, new Vector3(1.75f, 0.1f, 1.75f), t.Neon, 0.9f);
        var workPos = Obj("Cage work position", stageRoot.Transform).Transform;
        var stage = stageRoot.AddComponent<ExtremeDancerArea>(s => s.cageGround = cage);
        return new StageParts { stage = stage, workPos = workPos };
    }

    /// <summary>A streaming desk: she turns to face its screen (+x) and performs for the online audience.</summary>
    private StageParts BuildStreamerStage(AreaTuning t, SceneObject stageRoot)
    {
        Deck(t, stageRoot);
        Prop("Desk", stageRoot.Transform, new Vector3(0.75f, 0.4f, 0f), LookShape.Box, new Vector3(0.7f, 0.8f, 1.6f), new Color(40, 40, 60));
        Prop("Monitor", stageRoot.Transform, new Vector3(0.95f, 1.2f, 0f), LookShape.Box, new Vector3(0.08f, 0.7f, 1.1f), t.Neon, 1f);
        Prop("Ring light", stageRoot.Transform, new Vector3(0.9f, 1.7f, 0f), LookShape.Cylinder, new Vector3(0.5f, 0.05f, 0.5f), Color.White, 1f);
        Prop("Chair", stageRoot.Transform, new Vector3(-0.55f, 0.25f, 0f), LookShape.Box, new Vector3(0.5f, 0.5f, 0.5f), new Color(80, 30, 90));
        var screen = Prop("Audience screen", stageRoot.Transform, new Vector3(0f, 3.0f, -1.2f), LookShape.Box, new Vector3(2.6f, 1.4f, 0.1f), new Color(20, 40, 60), 0.5f);
        var live = WorldCanvas("Live sign", screen.Transform, new Vector3(0f, 0f, 0.1f));
        Label("Live text", live.Transform, "LIVE", 44f, new Color(255, 60, 80), new Vector2(0f, -40f), new Vector2(150f, 56f));
        var workPos = Obj("Desk work position", stageRoot.Transform, new Vector3(-0.1f, 0f, 0f)).Transform;
        var stage = stageRoot.AddComponent<StreamerArea>();
        return new StageParts { stage = stage, workPos = workPos };
    }

    /// <summary>The streamer's online watchers: always in her area's audience, they throw a pile of bills after every show.</summary>
    private OnlineCustomer BuildOnlineAudience(SceneObject stageRoot, ClubArea area, bool registered = true)
    {
        return Obj("Online audience", stageRoot.Transform, new Vector3(0f, 3.0f, -1.1f)).AddComponent<OnlineCustomer>(c =>
        {
            c.money = bill;
            c.moneyBox = area.moneyBox!;
            c.areaManager = registered ? area.manager : null;
        });
    }

    private List<SceneObject> BuildSeats(AreaTuning t, SceneObject stageRoot)
    {
        var seats = new List<SceneObject>();
        float[] angles = T.SeatAngles(t.Seats);
        for (int i = 0; i < t.Seats; i++)
        {
            float a = angles[i] * MathUtil.Deg2Rad;
            var seat = Obj($"{t.Name} seat {i}", stageRoot.Transform, new Vector3(MathF.Sin(a) * T.SeatRadius, 0f, MathF.Cos(a) * T.SeatRadius));
            Shape(seat, LookShape.Cylinder, new Vector3(0.55f, 0.5f, 0.55f), Dim(t.Neon, 0.45f), style: "seat");
            seats.Add(seat);
        }
        return seats;
    }

    /// <summary>A gold tray with twelve places in a 4 × 3 grid, a few layers high, and the bundle that gathers the rest.</summary>
    private AreaMoneyBox BuildMoneyBox(AreaTuning t, SceneObject stageRoot) =>
        BuildMoneyPile(t.Kind, t.Name + " money box", stageRoot.Transform, T.MoneyBoxOffset, T.PileBillCapacity);

    private MoneyPile BuildMoneyPile(AreaKind kind, string name, Transform? parent, Vector3 localPosition, int capacity)
    {
        var pile = BuildMoneyTray<MoneyPile>(name, parent, localPosition, m => m.billCapacity = capacity);
        BuildPileBundle(kind, pile.SceneObject, pile);
        return pile;
    }

    /// <summary>The tray alone, holding a box of type <typeparamref name="TBox"/>.</summary>
    private TBox BuildMoneyTray<TBox>(string name, Transform? parent, Vector3 localPosition, Action<TBox>? configure = null)
        where TBox : AreaMoneyBox, new()
    {
        var o = Obj(name, parent, localPosition);
        Shape(o, LookShape.Box, new Vector3(1.3f, 0.04f, 1.0f), new Color(255, 200, 60), 0.6f, new Vector3(0f, 0.02f, 0f));
        o.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(1.4f, 1f, 1.1f);
            v.Center = new Vector3(0f, 0.5f, 0f);
        });
        var placesRoot = Obj("Places", o.Transform);
        var places = new List<SceneObject>();
        float s = T.MoneyPlaceSpacing;
        for (int i = 0; i < 12; i++)
            places.Add(Obj("Place " + i, placesRoot.Transform, new Vector3(((i % 4) - 1.5f) * s, 0.06f, ((i / 4) - 1f) * s)));
        return o.AddComponent<TBox>(m =>
        {
            m.transformList = places;
            configure?.Invoke(m);
        });
    }

    /// <summary>
    /// The area's name over its stage, shown with the stage; while the area is closed its name stands on the buy
    /// zone's price plate instead, so a name is never read beside another area's price.
    /// </summary>
    private void BuildAreaSign(AreaTuning t, SceneObject stageRoot)
    {
        var canvas = WorldCanvas(t.Name + " sign", stageRoot.Transform, T.AreaSignOffset);
        Label(t.Name + " sign text", canvas.Transform, t.Name.ToUpperInvariant(), 40f, t.Neon, Vector2.Zero, new Vector2(320f, 58f), new Color(16, 8, 28, 190));
    }

    /// <summary>
    /// A closed area's buy zone in front of where its stage will stand: the price label, a bar of what has been paid,
    /// bills flying in while paying, a silhouette of the stage, and the buyer that opens the area once it is paid.
    /// </summary>
    private void BuildBuyZone(AreaTuning t, SceneObject root, ClubArea area)
    {
        var zone = Zone<InteractionPoint>(t.Name + " buy zone", root.Transform, T.BuyZoneOffset, new Vector2(T.BuyZoneDiameter, T.BuyZoneDiameter),
            T.BuyZoneFillTime, t.Neon);
        var zoneObj = zone.SceneObject;
        zoneObj.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = SaveIds.BuyZone(t.Kind));
        var canvas = WorldCanvas(t.Name + " price", zoneObj.Transform, new Vector3(0f, 1.6f, 0f));
        var (text, look) = BuildPriceLabel(canvas, zone, T.PriceFormat, 350f);
        Label(t.Name + " buy sign", canvas.Transform, t.Name.ToUpperInvariant(), 36f, t.Neon, new Vector2(0f, 62f), new Vector2(260f, 50f), new Color(16, 8, 28, 190));
        var bar = BuildPaidBar(t.Neon, canvas);
        var transferer = zoneObj.AddComponent<MoneyTransferer>(m =>
        {
            m.interactionPoint = zone;
            m.textController = text;
            m.transferableAreaUIController = look;
            m.collectibleTransferer = BuildPaymentFlights(zoneObj);
            m.objectSilhouette = BuildSilhouette(t, root);
            m.price = t.Price;
            m.moneyFlowAudio = assets.MoneyFlowSound;
            m.moneyFlowVibration = assets.MoneyFlowVibration;
            m.buyingSpeedEndRate = t.PayRate;
        });
        zoneObj.AddComponent<BuyZoneProgress>(p =>
        {
            p.transferer = transferer;
            p.bar = bar;
        });
        area.buyer = BuildBuyer(t, root, area.stageRoot!, transferer);
        area.buyZone = transferer;
        area.buyZonePoint = zone;
        area.stageRoot!.SetActive(false);
    }

    /// <summary>The rest of the price on a plate that turns red while the wallet is empty.</summary>
    private (TextController Text, TransferableAreaUIController Look) BuildPriceLabel(Canvas canvas, InteractionPoint zone,
        string format = T.AmountFormat, float width = 220f)
    {
        var plate = Obj("Price plate", canvas.Transform);
        plate.AddComponent<UIRect>(r => r.Size = new Vector2(width, 64f));
        var plateImage = plate.AddComponent<UIImage>(i => i.Color = new Color(24, 12, 40, 220));
        var priceLabel = Label("Price", plate.Transform, "", 36f, Color.White, new Vector2(0f, 6f), new Vector2(width, 50f));
        priceLabel.NumberFormat = format;
        var zoneObj = zone.SceneObject;
        var text = zoneObj.AddComponent<TextController>(c =>
        {
            c.textGO = priceLabel.SceneObject;
            c.text = priceLabel;
        });
        var look = zoneObj.AddComponent<TransferableAreaUIController>(c =>
        {
            c.targetImage = plateImage;
            c.passiveImageColor = new Color(60, 16, 24, 220);
            c.targetText = priceLabel;
            c.passiveTextColor = new Color(255, 110, 110);
            c.normalTextColor = Color.White;
        });
        zone.onLeave += look.OnLeave;
        return (text, look);
    }

    /// <summary>The bar under a buy zone's price that fills as the price is paid.</summary>
    private UIImage BuildPaidBar(Color color, Canvas canvas)
    {
        var barObj = Obj("Paid bar", canvas.Transform);
        barObj.AddComponent<UIRect>(r =>
        {
            r.Offset = new Vector2(0f, -42f);
            r.Size = new Vector2(200f, 14f);
        });
        return barObj.AddComponent<UIImage>(i =>
        {
            i.FillMethod = ImageFill.Horizontal;
            i.FillAmount = 0f;
            i.Color = color;
        });
    }

    /// <summary>Bills flying from the player into the zone while paying.</summary>
    private CollectibleTransferer BuildPaymentFlights(SceneObject zoneObj)
    {
        var target = Obj("Pay target", zoneObj.Transform, new Vector3(0f, 0.3f, 0f)).Transform;
        return zoneObj.AddComponent<CollectibleTransferer>(c =>
        {
            c.targetPoint = target;
            c.collectiblePrefab = PaidBillTemplate();
            c.additionalSpawnPosition = new Vector3(0f, 1.2f, 0f);
            c.eachSpawnTime = 0.12f;
            c.randomizedRate = T.PaidBillSpread;
            c.transferSpeed = T.PaidBillFlightSpeed;
            c.transferRotation = new Vector3(180f, 360f, 180f);
        });
    }

    /// <summary>Opens the area once paid (saved), with an opening burst, a sound and an analytics event.</summary>
    private DancerAreaBuyer BuildBuyer(AreaTuning t, SceneObject root, SceneObject stageRoot, MoneyTransferer transferer)
    {
        var openCue = root.AddComponent<FeedbackCue>(c => c.sound = assets.AreaOpenSound);
        root.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = SaveIds.AreaBuyer(t.Kind));
        var opening = Effect(t.Name + " opening", root.Transform, new Vector3(0f, 1.2f, 0f), new Color(255, 220, 90), 1.6f, 60, 2.4f);
        var buyer = root.AddComponent<DancerAreaBuyer>(b =>
        {
            b.moneyTransferer = transferer;
            b.openObj = stageRoot;
            b.transferArea = transferer.SceneObject;
            b.openParticleEffect = opening;
        });
        string eventName = t.Name + " Area Bought";
        buyer.AnalyticsEvent.AddListener(() => analytics.SendAnalyticsMessage(eventName));
        buyer.AnalyticsEvent.AddListener(openCue, nameof(FeedbackCue.Play));
        return buyer;
    }

    /// <summary>A glowing outline of the stage to come, shown while the player pays for it.</summary>
    private SceneObject BuildSilhouette(AreaTuning t, SceneObject root)
    {
        var o = Obj(t.Name + " silhouette", root.Transform);
        float d = T.StageRadius * 2f;
        Shape(o, LookShape.Cylinder, new Vector3(d, 0.3f, d), t.Neon.WithAlpha(0.35f), 0.7f, new Vector3(0f, 0.15f, 0f));
        var ghost = t.Neon.WithAlpha(0.35f);
        Prop("Silhouette figure", o.Transform, new Vector3(0f, 1.15f, 0f), LookShape.Capsule, new Vector3(0.5f, 1.7f, 0.5f), ghost, 0.8f);
        // The stage's own outline, so the player sees what the money buys.
        void Part(string name, Vector3 at, LookShape shape, Vector3 size) => Prop("Silhouette " + name, o.Transform, at, shape, size, ghost, 0.8f);
        switch (t.Kind)
        {
            case AreaKind.Pole:
                Part("pole", new Vector3(0f, 1.9f, 0f), LookShape.Cylinder, new Vector3(0.1f, 3.6f, 0.1f));
                break;
            case AreaKind.Private:
                float w = T.StageRadius * 0.9f;
                Part("booth back", new Vector3(0f, 1.3f, -1.0f), LookShape.Box, new Vector3(w * 2f, 2.6f, 0.15f));
                Part("booth beam", new Vector3(0f, 2.62f, 0.7f), LookShape.Box, new Vector3(w * 2f + 0.2f, 0.12f, 0.14f));
                Part("curtain", new Vector3(0f, 0.75f, 0.7f), LookShape.Box, new Vector3(w * 2f, 1.5f, 0.06f));
                break;
            case AreaKind.Acrobatic:
                Part("truss left", new Vector3(1.35f, 1.7f, -0.6f), LookShape.Box, new Vector3(0.16f, 3.4f, 0.16f));
                Part("truss right", new Vector3(-1.35f, 1.7f, -0.6f), LookShape.Box, new Vector3(0.16f, 3.4f, 0.16f));
                Part("truss top", new Vector3(0f, 3.4f, -0.6f), LookShape.Box, new Vector3(2.9f, 0.16f, 0.16f));
                break;
            case AreaKind.Extreme:
                Part("cage", new Vector3(0f, 1.25f, 0f), LookShape.Cylinder, new Vector3(1.7f, 2.5f, 1.7f));
                break;
            default:
                Part("desk", new Vector3(0.75f, 0.4f, 0f), LookShape.Box, new Vector3(0.7f, 0.8f, 1.6f));
                Part("screen", new Vector3(0f, 3.0f, -1.2f), LookShape.Box, new Vector3(2.6f, 1.4f, 0.1f));
                break;
        }
        o.SetActive(false);
        return o;
    }
}
