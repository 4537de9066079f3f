using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Timing;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubFloor;

/// <summary>
/// The pieces of a club scene, to be called inside a scene's build step (or on a live scene). Each is the club
/// builder's own (<see cref="ClubSceneBuilder.Pieces"/>), placed where a test says; what a test needs other than
/// the club (a round fill time, fewer stools) is a named value here.
/// </summary>
internal static class ClubBuild
{
    /// <summary>A frame step that sums exactly in binary, so waits end on the frame they name.</summary>
    public const float Step = 1f / 32f;

    public const string PlayerTag = ClubSceneBuilder.PlayerTag;
    public const string CustomerTag = ClubSceneBuilder.CustomerTag;

    /// <summary>The tag of carriable zones (dancers' benches, the bar), which the player's controller reacts to.</summary>
    public const string CarriableTag = ClubSceneBuilder.CarriableTag;

    /// <summary>
    /// Loads a scene built by <paramref name="build"/>. Analytics go to <paramref name="analytics"/> (a fresh
    /// recorder when not given), never to the data folder.
    /// </summary>
    public static GameHost Load(Action<Scene> build, int seed = 1, RecordingAnalytics? analytics = null, bool floor = true)
    {
        var host = new GameHost(seed, dataFolder: Path.GetTempPath());
        analytics ??= new RecordingAnalytics();
        var services = AnalyticsServices.For(host);
        services.Progression = analytics;
        services.NamedEvents = analytics;
        host.LoadScene(0, "club fixture", scene =>
        {
            if (floor) Floor(scene);
            build(scene);
        });
        return host;
    }

    public static void RunFor(this GameHost host, double seconds) => host.RunSeconds(seconds, Step);

    /// <summary>A walkable floor at height 0 over the whole fixture, without obstacles.</summary>
    public static void Floor(Scene scene) => scene.Navigation.CreateFloor(new Vector2(-40f, -40f), new Vector2(40f, 40f), 0.5f);

    // Zones, doors, rooms, spawners and the player use no tokens and throw no bills; making the club's assets (their
    // sounds) once is enough for them.
    private static readonly ClubAssets ZoneAssets = new();
    private static readonly SceneObject ZoneBill = BillTemplate();

    /// <summary>A zone as the club builds it: trigger box, fill timer, lock, fill bar and point of type <typeparamref name="T"/>.</summary>
    public static T Zone<T>(Scene scene, string name, Transform? parent, Vector3 localPosition, float fillTime, Vector3? size = null, params string[] tags)
        where T : InteractionPoint, new()
    {
        var floor = size ?? new Vector3(2f, 2f, 2f);
        return ClubSceneBuilder.Pieces(scene, ZoneAssets, ZoneBill)
            .FloorZone<T>(name, parent, localPosition, new Vector2(floor.X, floor.Z), fillTime, tags.Length == 0 ? [PlayerTag] : tags);
    }

    /// <summary>
    /// The fill time of every zone these pieces make, a round second the tests' waits are written in (the club's
    /// own zones fill faster).
    /// </summary>
    public const float FillTime = 1f;

    /// <summary>The stools of a test's dressing room, fewer than the club's so that the last, shared stool is reached soon.</summary>
    public const int DressingSeats = 3;

    private static ClubSceneBuilder Pieces(Scene scene, ClubAssets? t = null) => ClubSceneBuilder.Pieces(scene, t ?? ZoneAssets, ZoneBill);

    /// <summary>The club's tuning of the area where dancers of <paramref name="kind"/> work.</summary>
    public static AreaTuning Tuning(AreaKind kind) => ClubTuning.Areas.First(a => a.Kind == kind);

    public static AreaKind AreaKindOf(DancerKind kind) => kind switch
    {
        DancerKind.Pole => AreaKind.Pole,
        DancerKind.Private => AreaKind.Private,
        DancerKind.Acrobat => AreaKind.Acrobatic,
        DancerKind.Extreme => AreaKind.Extreme,
        _ => AreaKind.Streamer,
    };

    /// <summary>
    /// The club's stage of <paramref name="kind"/> centred on <paramref name="at"/>, with <paramref name="seats"/>
    /// seats; its manager, money pile, stage zone and finish effect are the club's own.
    /// </summary>
    public static AreaParts Area(Scene scene, ClubAssets t, AreaKind kind, Vector3 at, int seats = 3, int moneyMultiplier = 1,
        float fillTime = FillTime, string? name = null)
    {
        var tuning = Tuning(kind) with { Center = at, Seats = seats, MoneyMultiplier = moneyMultiplier, Name = name ?? Tuning(kind).Name };
        var built = Pieces(scene, t).StageAt(tuning, fillTime);
        var area = built.Area;
        var stage = area.stage!;
        var parts = new AreaParts
        {
            Built = built,
            Root = area.stageRoot!,
            Manager = area.manager!,
            Stage = stage,
            Zone = area.stageZone!,
            WorkPos = built.WorkPos,
            MoneyBox = area.moneyBox!,
            Finish = stage.finishParticle!,
            Seats = area.manager!.customerSeats,
        };
        switch (stage)
        {
            case PoleDancerArea pole:
                parts.MovingPart = pole.strip;
                break;
            case AcrobatDancerArea acrobat:
                parts.MovingPart = acrobat.platform;
                break;
            case ExtremeDancerArea extreme:
                parts.MovingPart = extreme.cageGround;
                break;
            case PrivateDancerArea privateStage:
                parts.Mesh = privateStage.blendShape;
                break;
        }
        return parts;
    }

    /// <summary>The club's money tray holding a plain box of type <typeparamref name="TBox"/>: twelve places in a 4 × 3 grid.</summary>
    public static TBox MoneyBox<TBox>(Scene scene, Transform? parent, Vector3 localPosition) where TBox : AreaMoneyBox, new() =>
        Pieces(scene).MoneyTrayAt<TBox>(parent, localPosition);

    /// <summary>The club's money pile of the pole area on its own, at <paramref name="at"/>, holding at most <paramref name="capacity"/> loose bills.</summary>
    public static MoneyPile MoneyPile(Scene scene, Vector3 at, int capacity = ClubTuning.PileBillCapacity) =>
        Pieces(scene).MoneyPileAt(AreaKind.Pole, null, at, capacity);

    public static DressingRoom DressingRoom(Scene scene, Vector3 at, int seats = DressingSeats) => Pieces(scene).DressingRoomAt(at, seats);

    /// <summary>
    /// A dancer of <paramref name="kind"/> on her bench at <paramref name="bench"/> (standing at <paramref name="start"/>
    /// when given), facing the floor. Her first child is the body that slides on pick-up. An acrobat takes her hoop
    /// and flame from <paramref name="area"/>.
    /// </summary>
    public static DancerParts DancerOf(DancerKind kind, Scene scene, ClubAssets t, Vector3 bench, DressingRoom room, float workingTime,
        Vector3? start = null, string? name = null, AreaParts? area = null)
    {
        var areaKind = AreaKindOf(kind);
        var tuning = Tuning(areaKind) with { WorkingTime = workingTime };
        var built = Pieces(scene, t).DancerAt(tuning, bench, room, name ?? kind + "Dancer", FillTime, area?.Built);
        var root = built.root!;
        if (start is { } at) root.Transform.Position = at;
        var scheduler = root.GetComponent<StateScheduler>()!;
        var states = StatesOf(root);
        return new DancerParts
        {
            Root = root,
            Body = root.Transform.GetChild(0),
            Bench = built.bench!,
            Anim = root.GetComponent<Animator>()!,
            Mover = root.GetComponent<AIMover>()!,
            Agent = root.GetComponent<NavAgent>()!,
            Scheduler = scheduler,
            Zone = built.pickUpZone!,
            Carriable = built.carriable!,
            Dancer = (Component)built.carriable!,
            Transport = states[0],
            Showering = states[1],
            Waiting = states[2],
            Working = states[3],
        };
    }

    /// <summary>Her four states in the order the club adds them: transport, showering, waiting, working.</summary>
    private static List<IState> StatesOf(SceneObject root)
    {
        var states = root.GetComponents<Component>().OfType<IState>().ToList();
        Assert.Equal(4, states.Count);
        return states;
    }

    public static DancerParts PoleDancer(Scene scene, ClubAssets t, Vector3 bench, DressingRoom room, float workingTime, Vector3? start = null, string name = "PoleDancer") =>
        DancerOf(DancerKind.Pole, scene, t, bench, room, workingTime, start, name);

    public static DancerParts PrivateDancer(Scene scene, ClubAssets t, Vector3 bench, DressingRoom room, float workingTime, Vector3? start = null, string name = "PrivateDancer") =>
        DancerOf(DancerKind.Private, scene, t, bench, room, workingTime, start, name);

    /// <summary>The stage for dancers of <paramref name="kind"/>.</summary>
    public static AreaParts AreaOf(DancerKind kind, Scene scene, ClubAssets t, Vector3 at, int seats = 3, int moneyMultiplier = 1, string? name = null) =>
        Area(scene, t, AreaKindOf(kind), at, seats, moneyMultiplier, name: name);

    /// <summary>
    /// Walks (teleports) the player into the dancer's bench zone and stands there until the fill of
    /// <paramref name="fillTime"/> seconds is done and she has grown onto the player's stack.
    /// </summary>
    public static void PickUp(this GameHost host, PlayerParts player, DancerParts dancer, float fillTime = 1f)
    {
        player.MoveTo(dancer.Root.Transform.Position);
        host.RunFor(fillTime + 0.25);
    }

    /// <summary>Stands the player in the stage's zone until its fill is done; returns the game time of the hand-over, or null.</summary>
    public static double? Deliver(this GameHost host, PlayerParts player, AreaParts area, float fillTime = 1f)
    {
        double? at = null;
        ParamIncludedVoidDelegate<SceneObject> record = _ => at = host.Clock.Time;
        area.Zone.onInteractionCompleteWithTarget += record;
        player.MoveTo(area.Zone.Transform.Position);
        host.RunFor(fillTime + 2 * Step);
        area.Zone.onInteractionCompleteWithTarget -= record;
        return at;
    }

    /// <summary>Runs frame by frame until <paramref name="condition"/> holds; returns the game time then, or fails after <paramref name="maxSeconds"/>.</summary>
    public static double RunUntil(this GameHost host, Func<bool> condition, double maxSeconds = 60)
    {
        double end = host.Clock.Time + maxSeconds;
        while (!condition())
        {
            if (host.Clock.Time >= end) throw new Xunit.Sdk.XunitException($"condition not met within {maxSeconds} s");
            host.Step(Step);
        }
        return host.Clock.Time;
    }

    /// <summary>Puts the player somewhere no zone reaches.</summary>
    public static void StepAway(this GameHost host, PlayerParts player)
    {
        player.MoveTo(new Vector3(-30f, 0f, 30f));
        host.RunFor(Step);
    }

    /// <summary>The club's bar, its counter at <paramref name="at"/> and its zone beside it, handing out the caller's drinks.</summary>
    public static BarDrinkArea Bar(Scene scene, ClubAssets t, Vector3 at, float fillTime = FillTime) => Pieces(scene, t).BarAt(at, fillTime);

    /// <summary>The club's garbage box, its bin at <paramref name="at"/> and its zone beside it.</summary>
    public static GarbageBox GarbageBox(Scene scene, Vector3 at, float fillTime = FillTime) => Pieces(scene).GarbageBoxAt(at, fillTime);

    /// <summary>The club's entrance door: a trigger box and two leaves that slide along their local z.</summary>
    public static Door Door(Scene scene, Vector3 at) => Pieces(scene).DoorAt(at);

    /// <summary>A plain bill: what customers throw onto money piles.</summary>
    public static SceneObject BillTemplate(string name = "Bill") => SceneObject.CreateTemplate(name);

    /// <summary>The club's own customer template, with the test's tokens and bill: it starts in the coming state.</summary>
    public static SceneObject CustomerTemplate(ClubAssets t, SceneObject bill, float speed = 8f, string name = "Customer") =>
        ClubSceneBuilder.Templates(t, bill).Customer(name, speed);

    public static CustomerSpawner Spawner(Scene scene, Vector3 at, float spawnFrequent, params SceneObject[] templates) =>
        Pieces(scene).SpawnerAt(at, spawnFrequent, templates.ToList());

    public static VelvetineAreaManager Registry(Scene scene, CustomerSpawner? spawner) =>
        scene.CreateObject("Club").AddComponent<VelvetineAreaManager>(r => r.customerSpawner = spawner);

    /// <summary>
    /// The club's player rig (without the screen) at <paramref name="at"/>: it stands still, as nobody touches its
    /// stick, and goes where a test puts it.
    /// </summary>
    public static PlayerParts Player(Scene scene, Vector3 at, int capacity = 5)
    {
        var root = Pieces(scene).PlayerAt(at, capacity);
        return new PlayerParts
        {
            Root = root,
            Volume = root.GetComponent<CapsuleVolume>()!,
            Mover = root.GetComponent<Quarnwell.Character.Action.Mover>()!,
            Carry = root.GetComponent<CharacterCarryController>()!,
            Interaction = root.GetComponent<CharacterCarriableInteractionController>()!,
        };
    }

    /// <summary>The streamer stage's online audience, which joins every show of <paramref name="area"/> unless told not to.</summary>
    public static OnlineCustomer OnlineAudience(Scene scene, AreaParts area, SceneObject bill, bool registerEveryShow = true) =>
        ClubSceneBuilder.Pieces(scene, ZoneAssets, bill).OnlineAudienceAt(area.Built, registerEveryShow);

    /// <summary>Every live customer of the scene.</summary>
    public static List<NormalCustomer> Customers(this GameHost host) => host.ActiveScene!.FindObjectsOfType<NormalCustomer>();

    /// <summary>Live bills at the scene root.</summary>
    public static List<SceneObject> Bills(this GameHost host, string name = "Bill") =>
        host.ActiveScene!.Roots.Where(r => r.Exists && r.Name == name).ToList();
}
