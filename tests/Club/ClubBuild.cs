using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Timing;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubFloor;

/// <summary>
/// Builders for the pieces of a club scene, each small and named, to be called inside a scene's build step (or on
/// a live scene). Every value that a designer would tune is a parameter with a plain default. Zones, customers and
/// drinks are the production builder's own (<see cref="ClubSceneBuilder.Pieces"/>); the rest places the game's
/// components in small layouts whose distances the tests read.
/// </summary>
internal static class ClubBuild
{
    /// <summary>A frame step that sums exactly in binary, so waits end on the frame they name.</summary>
    public const float Step = 1f / 32f;

    public const string PlayerTag = "Player";
    public const string CustomerTag = "Customer";

    /// <summary>The tag of carriable zones (dancers' benches, the bar), which the player's controller reacts to.</summary>
    public const string CarriableTag = "Carriable";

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

    // A zone uses no tokens and throws no bills; making the club's assets (their sounds) once is enough.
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
    /// A dance area at <paramref name="at"/>: the stage of type <typeparamref name="TStage"/> and its manager on one
    /// object; a work position 0.5 to the side; <paramref name="seats"/> seats 4 units in front (+z); the stage zone
    /// 2 units in front; a money box with twelve places 3 units behind; a finish effect; and the stage's moving part.
    /// </summary>
    public static AreaParts Area<TStage>(Scene scene, EmployeeTypeSO kind, Vector3 at, int seats = 3, int moneyMultiplier = 1,
        float fillTime = 1f, string? name = null) where TStage : DancerArea, new()
    {
        var parts = new AreaParts();
        var root = scene.CreateObject(name ?? typeof(TStage).Name);
        root.Transform.Position = at;
        parts.Root = root;

        parts.WorkPos = scene.CreateObject("WorkPos", root.Transform).Transform;
        parts.WorkPos.LocalPosition = new Vector3(0.5f, 0f, 0f);
        for (int i = 0; i < seats; i++)
        {
            var seat = scene.CreateObject("Seat" + i, root.Transform);
            seat.Transform.LocalPosition = new Vector3(-2f + 2f * i, 0f, 4f);
            parts.Seats.Add(seat);
        }
        parts.Zone = Zone<DancerInteractionPoint>(scene, "StageZone", root.Transform, new Vector3(0f, 0f, 2f), fillTime);
        parts.MoneyBox = MoneyBox(scene, root.Transform, new Vector3(0f, 0f, -3f));
        parts.Finish = scene.CreateObject("Finish", root.Transform).AddComponent<ParticleEffect>();

        parts.Stage = root.AddComponent<TStage>(stage =>
        {
            stage.acceptibleEmployeeType = kind;
            stage.interactionPoint = parts.Zone;
            stage.workPos = parts.WorkPos;
            stage.finishParticle = parts.Finish;
        });
        switch (parts.Stage)
        {
            case PoleDancerArea pole:
                // The pole rests at local (0, 0, 0) and spins about its local z axis; its base turns that axis up.
                var poleBase = scene.CreateObject("PoleBase", root.Transform);
                poleBase.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
                var strip = scene.CreateObject("Pole", poleBase.Transform);
                pole.strip = strip;
                parts.MovingPart = strip;
                break;
            case AcrobatDancerArea acrobat:
                acrobat.platform = scene.CreateObject("Platform", root.Transform);
                parts.MovingPart = acrobat.platform;
                break;
            case ExtremeDancerArea extreme:
                extreme.cageGround = scene.CreateObject("Cage", root.Transform);
                parts.MovingPart = extreme.cageGround;
                break;
            case PrivateDancerArea privateStage:
                parts.Mesh = scene.CreateObject("Mesh", root.Transform).AddComponent<BlendShapeMesh>();
                privateStage.blendShape = parts.Mesh;
                break;
        }
        parts.Manager = root.AddComponent<DancerAreaManager>(m =>
        {
            m.customerSeats = new List<SceneObject>(parts.Seats);
            m.moneyBox = parts.MoneyBox;
            m.moneyMultiplier = moneyMultiplier;
        });
        parts.Stage.areaManager = parts.Manager;
        return parts;
    }

    /// <summary>A money box with twelve places in a 4 × 3 grid, 0.3 apart.</summary>
    public static AreaMoneyBox MoneyBox(Scene scene, Transform? parent, Vector3 localPosition)
    {
        var box = scene.CreateObject("MoneyBox", parent);
        box.Transform.LocalPosition = localPosition;
        box.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(1.5f, 1f, 1.5f);
        });
        var places = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            var place = scene.CreateObject("Place" + i, box.Transform);
            place.Transform.LocalPosition = new Vector3(0.3f * (i % 4), 0f, 0.3f * (i / 4));
            places.Add(place);
        }
        return box.AddComponent<AreaMoneyBox>(m => m.transformList = places);
    }

    public static DressingRoom DressingRoom(Scene scene, Vector3 at, int seats = 3)
    {
        var room = scene.CreateObject("DressingRoom");
        room.Transform.Position = at;
        var list = new List<DressingRoomSeat>();
        for (int i = 0; i < seats; i++)
        {
            var seat = scene.CreateObject("DressingSeat" + i, room.Transform);
            seat.Transform.LocalPosition = new Vector3(1.5f * i, 0f, 0f);
            list.Add(seat.AddComponent<DressingRoomSeat>(s => s.pos = seat.Transform));
        }
        return room.AddComponent<DressingRoom>(r => r.availableSeats = list);
    }

    /// <summary>
    /// A dancer on her bench at <paramref name="bench"/> (or at <paramref name="start"/>), facing the floor. Her first
    /// child is the body that slides on pick-up; the second holds her pick-up zone.
    /// </summary>
    public static DancerParts Dancer<TDancer, TToken, TTransport, TShowering, TWaiting, TWorking>(Scene scene,
        DancerTokens<TToken> tokens, EmployeeTypeSO kind, CarriableTypeSO carry, Vector3 bench, DressingRoom room,
        Action<TWorking> configureWork, Vector3? start = null, float speed = 4f, float fillTime = 1f, string name = "Dancer")
        where TDancer : Employee<TToken>, new()
        where TToken : EmployeeStateTypeSO, new()
        where TTransport : EmployeeStateABS<TToken>, new()
        where TShowering : EmployeeStateABS<TToken>, new()
        where TWaiting : EmployeeStateABS<TToken>, new()
        where TWorking : EmployeeStateABS<TToken>, new()
    {
        var parts = new DancerParts();
        var benchObj = scene.CreateObject(name + "Bench");
        benchObj.Transform.Position = bench;
        parts.Bench = benchObj.Transform;

        var root = scene.CreateObject(name);
        root.Transform.Position = start ?? bench;
        root.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        parts.Root = root;
        parts.Body = scene.CreateObject("Body", root.Transform).Transform;
        parts.Zone = Zone<CarriableInteractionPoint>(scene, "PickUpZone", root.Transform, Vector3.Zero, fillTime, new Vector3(1.5f, 2f, 1.5f));
        parts.Zone.SceneObject.Tag = CarriableTag;

        parts.Agent = root.AddComponent<NavAgent>(a => a.Speed = speed);
        parts.Anim = root.AddComponent<Animator>();
        parts.Mover = root.AddComponent<AIMover>(m => m.rangeToReact = 0.1f);
        parts.Scheduler = root.AddComponent<StateScheduler>();
        var dancer = root.AddComponent<TDancer>(d =>
        {
            d.interactionPoint = parts.Zone;
            d.employeeType = kind;
            d.employeStateType = tokens.Waiting;
            d.carriableType = carry;
            d.startTransform = parts.Bench;
            d.dressingRoom = room;
            d.myAnim = parts.Anim;
            d.transportStateType = tokens.Transport;
            d.showeringStateType = tokens.Showering;
            d.waitingStateType = tokens.Waiting;
            d.workingStateType = tokens.Working;
        });
        parts.Dancer = dancer;
        parts.Carriable = dancer;
        parts.Transport = State<TTransport, TToken>(root, tokens.Transport, parts.Scheduler, null);
        parts.Showering = State<TShowering, TToken>(root, tokens.Showering, parts.Scheduler, null);
        parts.Waiting = State<TWaiting, TToken>(root, tokens.Waiting, parts.Scheduler, null);
        parts.Working = State<TWorking, TToken>(root, tokens.Working, parts.Scheduler, configureWork);
        return parts;
    }

    private static TState State<TState, TToken>(SceneObject root, TToken token, StateScheduler scheduler, Action<TState>? configure)
        where TState : StateABS<TToken>, new()
        where TToken : StateTypeSO
    {
        return root.AddComponent<TState>(s =>
        {
            s.stateTypeSO = token;
            s.stateScheduler = scheduler;
            configure?.Invoke(s);
        });
    }

    public static DancerParts PoleDancer(Scene scene, ClubAssets t, Vector3 bench, DressingRoom room, float workingTime, Vector3? start = null, string name = "PoleDancer") =>
        Dancer<PoleDancer, PoleDancerStateTypeSO, PoleDancerTransportState, PoleDancerShoweringState, PoleDancerWaitingState, PoleDancerWorkingState>(
            scene, t.Pole, t.Kind(AreaKind.Pole), t.DancerCarry, bench, room, w => w.workingTime = workingTime, start, name: name);

    public static DancerParts PrivateDancer(Scene scene, ClubAssets t, Vector3 bench, DressingRoom room, float workingTime, Vector3? start = null, string name = "PrivateDancer") =>
        Dancer<PrivateDancer, PrivateDancerStateTypeSO, PrivateDancerTransportState, PrivateDancerShoweringState, PrivateDancerWaitingState, PrivateDancerWorkingState>(
            scene, t.Private, t.Kind(AreaKind.Private), t.DancerCarry, bench, room, w => w.workingTime = workingTime, start, name: name);

    /// <summary>An acrobat; her hula starts hidden at scale 0 unless <paramref name="hula"/> is given.</summary>
    public static DancerParts AcrobaticDancer(Scene scene, ClubAssets t, Vector3 bench, DressingRoom room, float workingTime, Vector3? start = null, string name = "AcrobaticDancer")
    {
        var hula = scene.CreateObject(name + "Hula");
        hula.Transform.LocalScale = Vector3.Zero;
        hula.SetActive(false);
        var flame = scene.CreateObject(name + "Flame").AddComponent<ParticleEffect>();
        return Dancer<AcrobaticDancer, AcrobaticDancerStateTypeSO, AcrobaticDancerTransportState, AcrobaticDancerShoweringState, AcrobaticDancerWaitingState, AcrobaticDancerWorkingState>(
            scene, t.Acrobat, t.Kind(AreaKind.Acrobatic), t.DancerCarry, bench, room, w =>
            {
                w.workingTime = workingTime;
                w.hula = hula;
                w.flame = flame;
            }, start, name: name);
    }

    public static DancerParts ExtremeDancer(Scene scene, ClubAssets t, Vector3 bench, DressingRoom room, float workingTime, Vector3? start = null, string name = "ExtremeDancer") =>
        Dancer<ExtremeDancer, ExtremeDancersStateTypeSO, ExtremeDancerTransportState, ExtremeDancerShoweringState, ExtremeDancerWaitingState, ExtremeDancerWorkingState>(
            scene, t.Extreme, t.Kind(AreaKind.Extreme), t.DancerCarry, bench, room, w => w.workingTime = workingTime, start, name: name);

    public static DancerParts Streamer(Scene scene, ClubAssets t, Vector3 bench, DressingRoom room, float workingTime, Vector3? start = null, string name = "Streamer") =>
        Dancer<Streamer, StreamerStateTypeSO, StreamerTransportState, StreamerShoweringState, StreamerWaitingState, StreamerWorkingState>(
            scene, t.Streamer, t.Kind(AreaKind.Streamer), t.DancerCarry, bench, room, w => w.workingTime = workingTime, start, name: name);

    /// <summary>A dancer of <paramref name="kind"/>.</summary>
    public static DancerParts DancerOf(DancerKind kind, Scene scene, ClubAssets t, Vector3 bench, DressingRoom room, float workingTime, Vector3? start = null, string? name = null) => kind switch
    {
        DancerKind.Pole => PoleDancer(scene, t, bench, room, workingTime, start, name ?? "PoleDancer"),
        DancerKind.Private => PrivateDancer(scene, t, bench, room, workingTime, start, name ?? "PrivateDancer"),
        DancerKind.Acrobat => AcrobaticDancer(scene, t, bench, room, workingTime, start, name ?? "AcrobaticDancer"),
        DancerKind.Extreme => ExtremeDancer(scene, t, bench, room, workingTime, start, name ?? "ExtremeDancer"),
        _ => Streamer(scene, t, bench, room, workingTime, start, name ?? "Streamer"),
    };

    /// <summary>The stage for dancers of <paramref name="kind"/>.</summary>
    public static AreaParts AreaOf(DancerKind kind, Scene scene, ClubAssets t, Vector3 at, int seats = 3, int moneyMultiplier = 1, string? name = null) => kind switch
    {
        DancerKind.Pole => Area<PoleDancerArea>(scene, t.Kind(AreaKind.Pole), at, seats, moneyMultiplier, name: name),
        DancerKind.Private => Area<PrivateDancerArea>(scene, t.Kind(AreaKind.Private), at, seats, moneyMultiplier, name: name),
        DancerKind.Acrobat => Area<AcrobatDancerArea>(scene, t.Kind(AreaKind.Acrobatic), at, seats, moneyMultiplier, name: name),
        DancerKind.Extreme => Area<ExtremeDancerArea>(scene, t.Kind(AreaKind.Extreme), at, seats, moneyMultiplier, name: name),
        _ => Area<StreamerArea>(scene, t.Kind(AreaKind.Streamer), at, seats, moneyMultiplier, name: name),
    };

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

    /// <summary>The bar: a drink template of the drink kind and a carriable zone tagged for the player's controller.</summary>
    public static BarDrinkArea Bar(Scene scene, ClubAssets t, Vector3 at, float fillTime = 1f)
    {
        var drink = ClubSceneBuilder.Templates(t, ZoneBill).Drink();
        var bar = scene.CreateObject("Bar");
        bar.Transform.Position = at;
        var zone = Zone<CarriableInteractionPoint>(scene, "BarZone", bar.Transform, Vector3.Zero, fillTime);
        zone.SceneObject.Tag = CarriableTag;
        return bar.AddComponent<BarDrinkArea>(b =>
        {
            b.interactionPoint = zone;
            b.Drink = drink;
        });
    }

    public static GarbageBox GarbageBox(Scene scene, Vector3 at, float fillTime = 1f)
    {
        var box = scene.CreateObject("GarbageBox");
        box.Transform.Position = at;
        var zone = Zone<InteractionPoint>(scene, "GarbageZone", box.Transform, Vector3.Zero, fillTime);
        return box.AddComponent<GarbageBox>(g => g.interactionPoint = zone);
    }

    /// <summary>The entrance door: a trigger box and two leaves that slide along their local z.</summary>
    public static Door Door(Scene scene, Vector3 at)
    {
        var door = scene.CreateObject("Door");
        door.Transform.Position = at;
        door.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(3f, 2f, 2f);
        });
        var left = scene.CreateObject("LeftDoor", door.Transform);
        var right = scene.CreateObject("RightDoor", door.Transform);
        return door.AddComponent<Door>(d =>
        {
            d.leftDoor = left;
            d.rightDoor = right;
        });
    }

    /// <summary>A plain bill: what customers throw onto money piles.</summary>
    public static SceneObject BillTemplate(string name = "Bill") => SceneObject.CreateTemplate(name);

    /// <summary>The club's own customer template, with the test's tokens and bill: it starts in the coming state.</summary>
    public static SceneObject CustomerTemplate(ClubAssets t, SceneObject bill, float speed = 8f, string name = "Customer") =>
        ClubSceneBuilder.Templates(t, bill).Customer(name, speed);

    public static CustomerSpawner Spawner(Scene scene, Vector3 at, float spawnFrequent, params SceneObject[] templates)
    {
        var o = scene.CreateObject("CustomerSpawner");
        o.Transform.Position = at;
        var spawnPos = scene.CreateObject("SpawnPos", o.Transform).Transform;
        return o.AddComponent<CustomerSpawner>(s =>
        {
            s.customerSpawnPos = spawnPos;
            s.customerList = templates.ToList();
            s.spawnFrequent = spawnFrequent;
        });
    }

    public static VelvetineAreaManager Registry(Scene scene, CustomerSpawner? spawner) =>
        scene.CreateObject("Club").AddComponent<VelvetineAreaManager>(r => r.customerSpawner = spawner);

    /// <summary>
    /// A player tagged "Player" that stands still (its mover says so) unless a test says otherwise: kinematic body,
    /// capsule, carry stack with its anchor, and the carriable-zone controller.
    /// </summary>
    public static PlayerParts Player(Scene scene, Vector3 at, int capacity = 5)
    {
        var parts = new PlayerParts();
        var root = scene.CreateObject("Player");
        root.Tag = PlayerTag;
        root.Transform.Position = at;
        parts.Root = root;
        var spot = scene.CreateObject("ItemSpot", root.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, 1f, -0.4f);
        scene.CreateObject("ItemAnchor", spot.Transform);
        root.AddComponent<Body>(b => b.IsKinematic = true);
        parts.Volume = root.AddComponent<CapsuleVolume>(v =>
        {
            v.Radius = 0.4f;
            v.Height = 1.8f;
        });
        parts.Mover = root.AddComponent<FakeMover>();
        parts.Carry = root.AddComponent<CharacterCarryController>(c =>
        {
            c._itemSpot = spot;
            c._limitMaxCarry = capacity;
        });
        parts.Interaction = root.AddComponent<CharacterCarriableInteractionController>(c =>
        {
            c.interactibleTags = [CarriableTag];
            c.body = parts.Volume;
            c.characterCarryController = parts.Carry;
        });
        return parts;
    }

    /// <summary>The streamer area's online audience, registered with <paramref name="area"/>'s manager for every show.</summary>
    public static OnlineCustomer OnlineAudience(Scene scene, AreaParts area, SceneObject bill, bool registerEveryShow = true)
    {
        var o = scene.CreateObject("OnlineAudience", area.Root.Transform);
        o.Transform.LocalPosition = new Vector3(0f, 3f, -3f);
        return o.AddComponent<OnlineCustomer>(c =>
        {
            c.money = bill;
            c.moneyBox = area.MoneyBox;
            c.areaManager = registerEveryShow ? area.Manager : null;
        });
    }

    /// <summary>Every live customer of the scene.</summary>
    public static List<NormalCustomer> Customers(this GameHost host) => host.ActiveScene!.FindObjectsOfType<NormalCustomer>();

    /// <summary>Live bills at the scene root.</summary>
    public static List<SceneObject> Bills(this GameHost host, string name = "Bill") =>
        host.ActiveScene!.Roots.Where(r => r.Exists && r.Name == name).ToList();
}
