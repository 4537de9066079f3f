using System.Numerics;
using Quarnwell.Util.Money;
using Velvetine.Engine;
using T = Velvetine.Game.Scenes.ClubTuning;

namespace Velvetine.Game.Scenes;

/// <summary>The entrance: the sliding door, the spawner and its customer templates, and the bills they throw.</summary>
public sealed partial class ClubSceneBuilder
{
    private void BuildEntrance()
    {
        BuildDoor(T.DoorCenter);
        spawner = BuildSpawner(T.CustomerSpawnPoint, T.SpawnInterval);
        registry.customerSpawner = spawner;
    }

    /// <summary>Two leaves that slide apart along the wall for every customer passing.</summary>
    private Door BuildDoor(Vector3 center)
    {
        var door = Obj("Entrance door", null, center);
        door.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(3f, 2.5f, T.DoorGap);
            v.Center = new Vector3(0f, 1.25f, 0f);
        });
        float half = T.DoorGap * 0.5f;
        var leafSize = new Vector3(T.WallThickness + 0.12f, 2.6f, half);
        var left = Obj("Door left", door.Transform);
        Shape(left, LookShape.Box, leafSize, new Color(70, 40, 110), 0.15f, new Vector3(0f, 1.3f, -half * 0.5f));
        var right = Obj("Door right", door.Transform);
        Shape(right, LookShape.Box, leafSize, new Color(70, 40, 110), 0.15f, new Vector3(0f, 1.3f, half * 0.5f));
        var leaves = door.AddComponent<Door>(d =>
        {
            d.leftDoor = left;
            d.rightDoor = right;
        });
        var sign = WorldCanvas("Door sign", door.Transform, new Vector3(-0.6f, 3.4f, 0f));
        Label("Door sign text", sign.Transform, "VELVETINE", 40f, T.BackNeon, Vector2.Zero, new Vector2(300f, 56f), new Color(16, 8, 28, 200));
        return leaves;
    }

    /// <summary>The spawner sending one of <paramref name="templates"/> (the tuning's customers when not given) every <paramref name="interval"/> seconds.</summary>
    private CustomerSpawner BuildSpawner(Vector3 at, float interval, List<SceneObject>? templates = null)
    {
        var o = Obj("Customer spawner", null, at);
        var spawnPos = Obj("Spawn point", o.Transform).Transform;
        if (templates == null)
        {
            templates = new List<SceneObject>();
            foreach (var look in T.Customers) templates.Add(CustomerTemplate(look.Name, look.Outfit, look.Hair, look.Speed));
        }
        return o.AddComponent<CustomerSpawner>(s =>
        {
            s.customerSpawnPos = spawnPos;
            s.customerList = templates;
            s.spawnFrequent = interval;
        });
    }

    /// <summary>
    /// A normal customer: a figure as first child, a kinematic body whose capsule is a trigger (the door sees it,
    /// the player walks through it), agent, animator, mover, and the four states, starting in the coming state.
    /// </summary>
    private SceneObject CustomerTemplate(string name, Color outfit, Color hair, float speed)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Tag = CustomerTag;
        var body = SceneObject.CreateTemplate("Body", o.Transform);
        Shape(body, LookShape.Figure, new Vector3(1f, 1.7f, 1f), outfit, style: "customer-" + name[(name.LastIndexOf(' ') + 1)..].ToLowerInvariant(), accent: hair);
        o.AddComponent<Body>(b => b.IsKinematic = true);
        o.AddComponent<CapsuleVolume>(v =>
        {
            v.IsTrigger = true;
            v.Radius = 0.3f;
            v.Height = 1.7f;
            v.Center = new Vector3(0f, 0.85f, 0f);
        });
        o.AddComponent<NavAgent>(a => a.Speed = speed);
        var anim = o.AddComponent<Animator>();
        o.AddComponent<AIMover>(m => m.rangeToReact = T.CustomerReach);
        var scheduler = o.AddComponent<StateScheduler>();
        o.AddComponent<NormalCustomer>(c =>
        {
            c.customerType = assets.CustomerKind;
            c.customerStateType = assets.Coming;
            c.carriableType = assets.CustomerCarry;
            c.myAnim = anim;
            c.comingStateType = assets.Coming;
            c.enjoyingStateType = assets.Enjoying;
            c.waitingStateType = assets.CustomerWaiting;
            c.goingbackStateType = assets.Goingback;
        });
        State<NormalCustomerComingState, NormalCustomerStateTypeSO>(o, assets.Coming, scheduler);
        State<NormalCustomerWaitingState, NormalCustomerStateTypeSO>(o, assets.CustomerWaiting, scheduler);
        State<NormalCustomerEnjoyingState, NormalCustomerStateTypeSO>(o, assets.Enjoying, scheduler);
        State<NormalCustomerGoingbackState, NormalCustomerStateTypeSO>(o, assets.Goingback, scheduler, s => s.money = bill);
        o.AddComponent<CustomerTally>();
        return o;
    }

    private static TState State<TState, TToken>(SceneObject owner, TToken token, StateScheduler scheduler, Action<TState>? configure = null)
        where TState : StateABS<TToken>, new()
        where TToken : StateTypeSO
    {
        return owner.AddComponent<TState>(s =>
        {
            s.stateTypeSO = token;
            s.stateScheduler = scheduler;
            configure?.Invoke(s);
        });
    }

    /// <summary>The bill customers throw onto a money pile: the player's collector picks it up by its trigger box.</summary>
    private static SceneObject BuildBillTemplate()
    {
        var o = SceneObject.CreateTemplate("Bill");
        Shape(o, LookShape.Bill, Vector3.One, T.BillColor, 0.3f);
        o.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(0.6f, 0.5f, 0.6f);
        });
        o.AddComponent<Money>();
        o.AddComponent<BillTally>();
        return o;
    }

    /// <summary>A tip bill: booked by the tip box as it is made, so it has no trigger for the collector to book it again.</summary>
    private static SceneObject TipBillTemplate()
    {
        var o = SceneObject.CreateTemplate("Tip bill");
        Shape(o, LookShape.Bill, Vector3.One, new Color(120, 230, 120), 0.5f);
        o.AddComponent<Money>();
        return o;
    }

    /// <summary>A bill flying from the wallet into a buy zone: it only shows the payment.</summary>
    private static SceneObject PaidBillTemplate()
    {
        var o = SceneObject.CreateTemplate("Paid bill");
        Shape(o, LookShape.Bill, Vector3.One, T.BillColor, 0.4f);
        return o;
    }
}
