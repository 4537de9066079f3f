/*
 * Builds the hired staff, the upgrade pads, the cash counter and the pay for time away, and works
 * out what the club earns per minute. BuildGrowth is the entry: it fills the growth field that the
 * other builders here read, and BuildHireZone also serves the lounge's bouncer, so the growth has
 * to be built before the lounge. The shared directory must already hold the areas, dancers,
 * player, carry controller, tip box and wallet. One set of stat tokens, one stat board and one
 * list of staff agents pass through the builders and meet in GrowthEffects. OfflineRate and
 * HostedAreaRate run later, when the offline pay asks for its rate.
 */
using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Character.Action;
using Quarnwell.Level;
using Quarnwell.Save;
using Quarnwell.Transferer;
using Quarnwell.Transferer.Money;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.UI;
using Velvetine.Engine;
using Velvetine.Game.Growth;
using T = Velvetine.Game.Scenes.ClubTuning;

namespace Velvetine.Game.Scenes;

/// <summary>The fixed identifiers of the growth's saveable entities.</summary>
public static partial class SaveIds
{
    public const string HireRunner = "club-hire-runner";
    public const string CashCounter = "club-cash-counter";
    public const string Offline = "club-offline";

    /// <summary>
    /// The enum member's name becomes part of the id, so a kind named Stage would give
    /// "club-hire-host-stage". Renaming a member of AreaKind therefore changes the key its hire
    /// zone is saved under. The invariant lower-casing gives the same id whatever language the
    /// system runs in.
    /// </summary>
    public static string HireHost(AreaKind kind) => "club-hire-host-" + kind.ToString().ToLowerInvariant();

    /// <summary>
    /// The upgrade station puts this id on the pad's holder and the same id with "-paid" on the pad
    /// itself, so the ids in the tuning table have to differ from one another and stay as they are
    /// once saves exist.
    /// </summary>
    public static string Upgrade(string id) => "club-upgrade-" + id;
}

/// <summary>
/// The club's growth: hire zones for hosts (one per area) and runners, the cash counter the runners fill, the
/// upgrade station, what the upgrades change, and the pay for the time the game was closed.
/// </summary>
public sealed partial class ClubSceneBuilder
{
    /// <summary>
    /// Null until BuildGrowth has run. The zone, staff and counter builders read it without a
    /// check, and so does the lounge through BuildHireZone.
    /// </summary>
    private GrowthDirectory growth = null!;

    /// <summary>
    /// The order matters. The roles component and the two role objects come first because
    /// BuildHireZone registers with the one and StaffMember takes its badge text from the other.
    /// The counter comes before the runners, who are given its transform as the spot to walk to.
    /// </summary>
    private void BuildGrowth()
    {
        var hub = Obj("Growth");
        growth = hub.AddComponent<GrowthDirectory>();
        growth.roles = hub.AddComponent<StaffRoles>();
        growth.log = hub.AddComponent<ProgressionLog>(l => l.tipBox = directory.tipBox);
        growth.host = new StaffRoleSO { id = "host", title = "HOST" };
        growth.runner = new StaffRoleSO { id = "runner", title = "RUNNER" };

        var types = new GrowthStatTypes();
        var board = BuildStatBoard(types);
        growth.board = board;
        // One list for hosts and runners alike: StaffMember adds an agent for each person it
        // makes, and GrowthEffects below receives the same list, so it can reach them all when the
        // staff speed changes.
        var staffAgents = new List<NavAgent>();
        growth.counter = BuildCashCounter();
        foreach (var area in directory.areas) BuildHostZone(area, staffAgents);
        BuildRunnerZone(staffAgents);
        BuildUpgradeStation(types, board);
        hub.AddComponent<GrowthEffects>(e =>
        {
            e.board = board;
            e.walkSpeed = types.Walk;
            e.carryCapacity = types.Carry;
            e.fillSpeed = types.Fill;
            e.staffSpeed = types.Staff;
            e.billsPerGuest = types.Bills;
            e.playerMover = directory.player!.GetComponent<Mover>();
            e.playerCarry = directory.carry;
            e.staffAgents = staffAgents;
            // The same tuning value every agent starts with in StaffMember. The board's staff
            // entry starts at 1, so the actual speed has to be supplied separately here.
            e.staffBaseSpeed = T.StaffSpeed;
            foreach (var area in directory.areas) e.areas.Add(area.manager!);
        });
        BuildWelcomeBack();
    }

    /// <summary>The five values upgrades improve, as stat tokens.</summary>
    private sealed class GrowthStatTypes
    {
        public readonly ClubStatTypeSO Walk = new() { id = "walk" };
        public readonly ClubStatTypeSO Carry = new() { id = "carry" };
        public readonly ClubStatTypeSO Fill = new() { id = "fill" };
        public readonly ClubStatTypeSO Staff = new() { id = "staff" };
        /// <summary>
        /// The id of this token is "income" although the field is called Bills; look for "income"
        /// when searching by id.
        /// </summary>
        public readonly ClubStatTypeSO Bills = new() { id = "income" };
    }

    /// <summary>
    /// Sets the starting values. Walking speed and carrying capacity start from their tuned
    /// amounts, filling and staff speed from 1, and the bills per guest from 0. Bills are raised by
    /// flat steps in BuildUpgradeStation, since a percentage of 0 would stay 0. The tokens must be
    /// the ones given to GrowthEffects and the upgrade tracks, which is why they are passed in and
    /// not made here.
    /// </summary>
    private static ClubStatBoard BuildStatBoard(GrowthStatTypes types)
    {
        var board = new ClubStatBoard();
        board.Add(types.Walk, T.PlayerSpeed);
        board.Add(types.Carry, T.CarryCapacity);
        board.Add(types.Fill, 1f);
        board.Add(types.Staff, 1f);
        board.Add(types.Bills, 0f);
        return board;
    }

    // ------------------------------------------------------------------ staff

    /// <summary>A buy zone that hires one role: price label, paid bar, paying flights, the hire zone's own sign.</summary>
    private HireZone BuildHireZone(string saveId, string label, string title, StaffRoleSO role, Vector3 at, int[] prices, Color color,
        List<SceneObject> staff, SceneObject? serves)
    {
        // Two objects are made: the holder, which stays on and carries the HireZone, and below it
        // the zone with its price, bar and money transfer. The HireZone gets the zone as zoneRoot,
        // so the zone can be switched on and off without touching the object that runs it.
        var holder = Obj("Hire " + label, null, at);
        holder.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = saveId);
        var zone = Zone<InteractionPoint>("Hire " + label + " zone", holder.Transform, Vector3.Zero, new Vector2(T.HireZoneDiameter, T.HireZoneDiameter),
            T.BuyZoneFillTime, color);
        var zoneObj = zone.SceneObject;
        // The holder and the zone are saved as two entities, so the second needs an id of its own.
        // For the runners the pair is "club-hire-runner" and "club-hire-runner-paid".
        zoneObj.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = saveId + "-paid");
        var canvas = WorldCanvas("Hire " + label + " price", zoneObj.Transform, new Vector3(0f, 1.6f, 0f));
        Label("Hire " + label + " title", canvas.Transform, "HIRE " + title, 30f, color, new Vector2(0f, 52f), new Vector2(260f, 40f), new Color(16, 8, 28, 200));
        var (text, look) = BuildPriceLabel(canvas, zone);
        var bar = BuildPaidBar(color, canvas);
        var transferer = zoneObj.AddComponent<MoneyTransferer>(m =>
        {
            m.interactionPoint = zone;
            m.textController = text;
            m.transferableAreaUIController = look;
            m.collectibleTransferer = BuildPaymentFlights(zoneObj);
            // The transferer starts with the first hire's price, or 0 when the table is empty. The
            // whole table goes to the HireZone below, together with the staff list. The callers
            // here pass as many prices as people, so position i in one belongs to position i in
            // the other.
            m.price = prices.Length > 0 ? prices[0] : 0;
            m.moneyFlowAudio = assets.MoneyFlowSound;
            m.moneyFlowVibration = assets.MoneyFlowVibration;
            // A dearer hire is paid at a higher end rate, with 10 as the floor. The division is
            // between integers: a price of 300 gives 5 and is lifted to 10, while 1800 gives 30.
            m.buyingSpeedEndRate = Math.Max(10, (prices.Length > 0 ? prices[0] : 0) / 60);
        });
        zoneObj.AddComponent<BuyZoneProgress>(p =>
        {
            p.transferer = transferer;
            p.bar = bar;
        });
        var hire = holder.AddComponent<HireZone>(h =>
        {
            h.role = role;
            h.prices = prices;
            h.staff = staff;
            h.serves = serves;
            h.zoneRoot = zoneObj;
            h.transferer = transferer;
            h.label = label;
        });
        // The zone is built switched off, after all its components are in place; the HireZone
        // holds both it and its transferer. Registering with growth.roles comes last and needs
        // BuildGrowth to have created that component.
        zoneObj.SetActive(false);
        growth.roles!.Add(hire);
        return hire;
    }

    /// <summary>
    /// Makes the hosts for one area, then the single zone that sells them one after another. The
    /// zone's save id comes from area.kind, so two areas must not share a kind.
    /// </summary>
    private void BuildHostZone(ClubArea area, List<NavAgent> staffAgents)
    {
        var t = T.Area(area.kind);
        var staff = new List<SceneObject>();
        for (int i = 0; i < T.HostsPerArea; i++)
        {
            // Posts stand in a row 0.9 apart towards negative X: host 0 at the tuned post, host 1
            // at -0.9, host 2 at -1.8.
            var post = At($"{t.Name} host post {i}", null, t.Center + T.HostPost + new Vector3(-0.9f * i, 0f, 0f));
            var o = StaffMember($"{t.Name} host {i + 1}", post.Position, growth.host!, T.HostUniform, T.HostHair, "staff-host", staffAgents, withCarry: true);
            var hostedDancers = new List<HostedDancer>();
            foreach (var d in directory.dancers)
            {
                // A host gets only the dancers of its own area, as pairs of the ring to fetch her
                // from and the dancer to carry. Each host has a list of its own, though hosts of
                // one area name the same dancers.
                if (d.kind == area.kind) hostedDancers.Add(new HostedDancer { pickUpZone = d.pickUpZone, dancer = d.carriable });
            }
            growth.hosts.Add(o.AddComponent<ClubHost>(h =>
            {
                h.area = area.manager;
                h.stageZone = area.stageZone;
                h.dancers = hostedDancers;
                h.carry = o.GetComponent<CharacterCarryController>();
                h.post = post.Transform;
                h.anim = o.GetComponent<Animator>();
                h.thinkInterval = T.StaffThinkInterval;
            }));
            staff.Add(o);
        }
        // The enum's number is the index into the price table, and a kind beyond its end takes the
        // last price. With three entries, kind 1 takes the second and kind 4 the third. The table
        // needs at least one entry, as the fallback reads its last one.
        int price = (int)area.kind < T.HostPrices.Length ? T.HostPrices[(int)area.kind] : T.HostPrices[^1];
        int[] prices = new int[T.HostsPerArea];
        // Later hosts of an area cost more in equal steps: a base of 200 gives 200, 400, 600.
        for (int i = 0; i < prices.Length; i++) prices[i] = price * (i + 1);
        BuildHireZone(SaveIds.HireHost(area.kind), "host " + t.Name.ToLowerInvariant(), t.Name.ToUpperInvariant() + " HOST", growth.host!,
            t.Center + T.HostZoneOffset, prices, T.HostHair, staff, area.stageRoot);
    }

    /// <summary>
    /// The number of runners is the length of the price table, so adding a price adds a runner. All
    /// runners share one list of the areas' money boxes and one counter, and the zone is given no
    /// area to serve because they work for the whole club.
    /// </summary>
    private void BuildRunnerZone(List<NavAgent> staffAgents)
    {
        var staff = new List<SceneObject>();
        var piles = new List<AreaMoneyBox>();
        foreach (var area in directory.areas) piles.Add(area.moneyBox!);
        for (int i = 0; i < T.RunnerPrices.Length; i++)
        {
            var post = At("Runner post " + i, null, T.RunnerPost + new Vector3(0f, 0f, -0.9f * i));
            var o = StaffMember("Runner " + (i + 1), post.Position, growth.runner!, T.RunnerUniform, T.RunnerHair, "staff-runner", staffAgents, withCarry: false);
            var bundle = Prop("Runner bundle", o.Transform, new Vector3(0f, 1.1f, -0.35f), LookShape.Box, new Vector3(0.45f, 0.3f, 0.25f), T.BillColor, 0.4f);
            // The bundle hangs at the runner's back and starts hidden; ClubRunner receives it to
            // show that money is being carried.
            bundle.SetActive(false);
            growth.runners.Add(o.AddComponent<ClubRunner>(r =>
            {
                r.piles = piles;
                r.counter = growth.counter;
                r.counterSpot = growth.counter!.Transform;
                r.post = post.Transform;
                r.anim = o.GetComponent<Animator>();
                r.tripMoney = T.RunnerTripMoney;
                r.loadLimit = T.RunnerLoadLimit;
                r.bundle = bundle;
                r.thinkInterval = T.StaffThinkInterval;
            }));
            staff.Add(o);
        }
        BuildHireZone(SaveIds.HireRunner, "runner", "RUNNER", growth.runner!, T.RunnerZoneCenter, T.RunnerPrices, T.RunnerUniform, staff, null);
    }

    /// <summary>
    /// A staff member in uniform (outfit colour, hair colour), hidden until hired: agent, mover, animator, a badge
    /// with the role over the head that shows when the player is near, and for hosts a carry stack of one.
    /// </summary>
    private SceneObject StaffMember(string name, Vector3 at, StaffRoleSO role, Color uniform, Color hair, string style, List<NavAgent> staffAgents, bool withCarry)
    {
        // Builds the person switched off and returns the object, so that the caller can add the
        // brain, ClubHost or ClubRunner, and put it on the staff list of a hire zone. Needs
        // directory.player, which the badge measures its distance from.
        var o = Obj(name, null, at);
        o.Transform.Rotation = MathUtil.Yaw(180f);
        var body = Obj("Body", o.Transform);
        Shape(body, LookShape.Figure, new Vector3(1f, 1.78f, 1f), uniform, style: style, accent: hair);
        // A collar in the role's colour so a host reads apart from a customer in a dark suit.
        Prop("Collar", o.Transform, new Vector3(0f, 1.38f, 0f), LookShape.Cylinder, new Vector3(0.42f, 0.06f, 0.42f), hair, 0.9f);
        staffAgents.Add(o.AddComponent<NavAgent>(a => a.Speed = T.StaffSpeed));
        o.AddComponent<Animator>();
        o.AddComponent<AIMover>(m => m.rangeToReact = T.StaffReach);
        // Only hosts get a carry stack, limited to one, so a host moves one dancer at a time.
        // Runners are made without it, and their load is shown by the bundle prop instead.
        if (withCarry)
        {
            var spot = Obj("Carry spot", o.Transform, T.CarryAnchor);
            Obj("Carry anchor", spot.Transform);
            o.AddComponent<CharacterCarryController>(c =>
            {
                c._itemSpot = spot;
                c._limitMaxCarry = 1;
            });
        }
        var canvas = WorldCanvas(name + " badge", o.Transform, new Vector3(0f, 2.35f, 0f));
        var badge = Label(name + " badge text", canvas.Transform, role.title, 28f, hair, Vector2.Zero, new Vector2(150f, 40f), new Color(16, 8, 28, 210));
        badge.SceneObject.SetActive(false);
        o.AddComponent<StaffBadge>(b =>
        {
            b.label = badge.SceneObject;
            b.player = directory.player!.Transform;
            b.range = T.StaffLabelRange;
        });
        // Being active is what marks a person as hired: OfflineRate reads ActiveSelf on hosts and
        // runners to decide what counts. Anything that hides a hired person for another reason
        // would lower the offline pay.
        o.SetActive(false);
        return o;
    }

    /// <summary>A desk by the entrance with a mat in front: runners leave money on it, the player steps on the mat to take it.</summary>
    private CashCounter BuildCashCounter()
    {
        var o = Obj("Cash counter", null, T.CashCounterCenter);
        o.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = SaveIds.CashCounter);
        Shape(o, LookShape.Cylinder, new Vector3(1.7f, 0.03f, 1.7f), T.BillColor, 0.8f, style: "zone");
        var desk = new Color(70, 50, 30);
        Prop("Counter desk", o.Transform, new Vector3(1.35f, 0.5f, 0f), LookShape.Box, new Vector3(0.7f, 1.0f, 1.8f), desk);
        Prop("Counter top", o.Transform, new Vector3(1.35f, 1.03f, 0f), LookShape.Box, new Vector3(0.8f, 0.06f, 1.9f), T.BillColor, 0.7f);
        Prop("Counter till", o.Transform, new Vector3(1.45f, 1.2f, 0.4f), LookShape.Box, new Vector3(0.4f, 0.3f, 0.4f), new Color(40, 40, 50));
        // The trigger covers the mat and reaches from the floor to a height of 2, since its centre
        // is at 1. The desk begins at X 1.0 (1.35 less half of 0.7), outside the trigger's edge at
        // 0.85, so one has to stand on the mat and not merely behind the desk.
        o.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(1.7f, 2f, 1.7f);
            v.Center = new Vector3(0f, 1f, 0f);
        });
        var canvas = WorldCanvas("Counter sign", o.Transform, new Vector3(1.0f, 2.3f, 0f));
        Label("Counter sign text", canvas.Transform, "CASH", 30f, T.BillColor, new Vector2(0f, 24f), new Vector2(150f, 42f), new Color(16, 8, 28, 200));
        var amount = Label("Counter amount", canvas.Transform, "", 30f, Color.White, new Vector2(0f, -22f), new Vector2(150f, 42f));
        var spawn = Obj("Counter bill spawn", o.Transform, new Vector3(1.3f, 1.2f, 0f)).Transform;
        return o.AddComponent<CashCounter>(c =>
        {
            c.capacity = T.CashCounterCapacity;
            c.billTemplate = TipBillTemplate();
            c.billSpawn = spawn;
            c.flights = T.CashCounterFlights;
            c.amountLabel = amount;
        });
    }

    // ------------------------------------------------------------------ upgrades

    /// <summary>
    /// A row of pads, one per upgrade, each under a sign with the upgrade's level, the next level's effect and its
    /// price; a pad whose upgrade is complete hides and its sign says so.
    /// </summary>
    private void BuildUpgradeStation(GrowthStatTypes types, ClubStatBoard board)
    {
        var station = Obj("Upgrade station", null, T.UpgradeStationStart);
        var upgrades = T.Upgrades;
        // This array and the next run parallel to T.Upgrades by position: upgrade 0 improves
        // walking by percent, upgrade 1 carrying by a flat amount, and so on. Reordering the
        // tuning table means reordering both, and a sixth upgrade without a sixth entry in each
        // would throw an index error.
        ClubStatTypeSO[] stat = [types.Walk, types.Carry, types.Fill, types.Staff, types.Bills];
        UpgradeKind[] kind = [UpgradeKind.Percent, UpgradeKind.Flat, UpgradeKind.Percent, UpgradeKind.Percent, UpgradeKind.Flat];
        for (int i = 0; i < upgrades.Length; i++)
        {
            var u = upgrades[i];
            var holder = Obj("Upgrade " + u.Id, station.Transform, new Vector3(T.UpgradePadSpacing * i, 0f, 0f));
            holder.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = SaveIds.Upgrade(u.Id));
            var zone = Zone<InteractionPoint>("Upgrade " + u.Id + " pad", holder.Transform, Vector3.Zero, new Vector2(T.UpgradePadDiameter, T.UpgradePadDiameter),
                T.BuyZoneFillTime, T.UpgradeColor);
            var zoneObj = zone.SceneObject;
            zoneObj.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = SaveIds.Upgrade(u.Id) + "-paid");
            var priceCanvas = WorldCanvas("Upgrade " + u.Id + " price", zoneObj.Transform, new Vector3(0f, 0.9f, 0.4f), 0.008f);
            var (text, look) = BuildPriceLabel(priceCanvas, zone);
            var signCanvas = WorldCanvas("Upgrade " + u.Id + " sign", holder.Transform, new Vector3(0f, 2.25f, -0.2f), 0.008f);
            var sign = Label("Upgrade " + u.Id + " sign text", signCanvas.Transform, u.Name, 20f, T.UpgradeColor, Vector2.Zero, new Vector2(168f, 84f), new Color(16, 8, 28, 215));
            var transferer = zoneObj.AddComponent<MoneyTransferer>(m =>
            {
                m.interactionPoint = zone;
                m.textController = text;
                m.transferableAreaUIController = look;
                m.collectibleTransferer = BuildPaymentFlights(zoneObj);
                m.price = u.Prices.Length > 0 ? u.Prices[0] : 0;
                m.moneyFlowAudio = assets.MoneyFlowSound;
                m.moneyFlowVibration = assets.MoneyFlowVibration;
                // The rate is taken from the last and not the first price, so it suits the final
                // level too. With 2000 as the last price it is 25; with 400 the quotient is 5 and
                // the floor of 10 applies.
                m.buyingSpeedEndRate = Math.Max(10, (u.Prices.Length > 0 ? u.Prices[^1] : 0) / 80);
            });
            // The controller's debug key would sell levels for nothing in the window: it only counts, LevelUp still works.
            var controller = holder.AddComponent<LevelController>(c => c._level = 1);
            controller.Enabled = false;
            // The callbacks here read stat[i] and kind[i] through the loop's own variable, which
            // all turns share. That works because a callback has to run before the loop moves on;
            // keeping one for later would make it read a different index.
            var stats = holder.AddComponent<UpgradeStats>(s => s.baseStatContainer = UpgradeTableSO.For(stat[i], u.Bonus));
            stats.Enabled = false;
            var track = holder.AddComponent<UpgradeTrack>(tr =>
            {
                tr.id = u.Id;
                tr.title = u.Name;
                tr.unit = u.Unit;
                tr.statType = stat[i];
                tr.kind = kind[i];
                tr.bonusByLevel = u.Bonus;
                tr.prices = u.Prices;
                tr.levelController = controller;
                tr.stats = stats;
                tr.transferer = transferer;
                tr.sign = sign;
                // The pad is zoneObj, which carries the price, while the sign hangs on the holder.
                // Hiding a finished pad therefore leaves its sign standing to report the completed
                // upgrade.
                tr.padRoot = zoneObj;
                tr.board = board;
            });
            growth.upgrades.Add(track);
        }
    }

    // ------------------------------------------------------------------ offline earnings

    /// <summary>The save's time stamp, the pay for the time away and the welcome-back panel that hands it over.</summary>
    private void BuildWelcomeBack()
    {
        // The save entity and the clock sit on one object, the panel on a screen canvas of its
        // own. The panel starts hidden and OfflineEarnings receives it along with the label it
        // writes the message into.
        var o = Obj("Offline earnings");
        o.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = SaveIds.Offline);
        var clock = o.AddComponent<SaveClock>();
        var hud = Obj("Welcome HUD");
        hud.AddComponent<Canvas>(c => c.Space = CanvasSpace.Screen);
        var panel = ScreenRect("Welcome back panel", hud.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 300f));
        panel.AddComponent<UIPanel>(p => p.Color = new Color(20, 10, 34, 240));
        var title = ScreenRect("Welcome back title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(420f, 48f));
        title.AddComponent<TextLabel>(t =>
        {
            t.Text = "WELCOME BACK";
            t.FontSize = 38f;
            t.Color = T.BackNeon;
        });
        var text = ScreenRect("Welcome back text", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(460f, 100f));
        var message = text.AddComponent<TextLabel>(t =>
        {
            t.FontSize = 28f;
            t.Color = Color.White;
        });
        var button = ScreenRect("Welcome back collect", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(220f, 60f));
        button.AddComponent<UIImage>(i => i.Color = T.BarNeon);
        button.AddComponent<TextLabel>(t =>
        {
            t.Text = "COLLECT";
            t.FontSize = 30f;
            t.Color = new Color(16, 8, 28);
        });
        var collect = button.AddComponent<UIButton>();
        panel.SetActive(false);
        var offline = o.AddComponent<OfflineEarnings>(e =>
        {
            e.saveClock = clock;
            e.wallet = directory.wallet;
            e.capSeconds = T.OfflineCapSeconds;
            e.minimumSeconds = T.OfflineMinimumSeconds;
            e.panel = panel;
            e.message = message;
        });
        // The delegate captures these two locals and not the builder's fields, so it keeps reading
        // the same two directories. The rate is worked out at each call, which lets staff hired
        // and areas opened after the build count.
        var dir = directory;
        var grown = growth;
        offline.ratePerMinute = () => OfflineRate(dir, grown);
        collect.OnClick.AddListener(offline, nameof(OfflineEarnings.Collect));
        growth.offline = offline;
        growth.collectButton = collect;
    }

    /// <summary>
    /// What the club earns per minute as it stands: the tip box always; each area with a host runs shows on its
    /// own, every seat throwing its bills per show; without a runner only part of that counts, as the piles wait.
    /// </summary>
    /// <summary>
    /// A hosted area's takings per minute: every seat throws its bills once a show. A show follows the last at
    /// best a moment after it ends; with one dancer she must also dress and be fetched again, with more they take turns.
    /// </summary>
    internal static float HostedAreaRate(DancerAreaManager area, AreaTuning t)
    {
        // Money thrown in one show. With 4 seats, a multiplier of 2 and bills worth 5 it is 40; an
        // area without seats earns 0.
        float perShow = area.customerSeats.Count * area.moneyMultiplier * MoneyPile.BillValue;
        // The longer of two limits wins: the stage can't take a new show before the last one and
        // the gap are over, and a dancer can't return before her own round is done, shared among
        // the benches. With 20 s of work, a gap of 2 and an overhead of 16, one bench gives
        // max(22, 36) = 36 s and two give max(22, 18) = 22 s. At 40 a show, 22 s means about 109 a
        // minute. Math.Max(1, ...) prevents a division by zero when there are no benches.
        float cycle = MathF.Max(t.WorkingTime + T.ShowGap, (t.WorkingTime + T.HostedCycleOverhead) / Math.Max(1, t.Benches.Length));
        return perShow * 60f / cycle;
    }

    /// <summary>
    /// Starts from the tips, then goes through the hosts on duty and adds the rate of the open area
    /// each one works in. With tips of 20, one hosted area worth 600 and a runnerless share of 0.5,
    /// the result is 320 without a runner and 620 with one.
    /// </summary>
    internal static float OfflineRate(ClubDirectory directory, GrowthDirectory growth)
    {
        float rate = T.TipsPerMinute;
        bool runner = false;
        // One active runner is enough; a second or third does not raise the rate.
        foreach (var r in growth.runners) runner |= r.SceneObject.ActiveSelf;
        foreach (var host in growth.hosts)
        {
            if (!host.SceneObject.ActiveSelf || host.area == null) continue;
            ClubArea? area = null;
            // A host knows its area's manager but not the ClubArea, which holds the kind and
            // whether it is open, so the directory is searched for the area with that manager. No
            // match, or an area still closed, adds nothing.
            foreach (var a in directory.areas)
            {
                if (a.manager == host.area) area = a;
            }
            if (area == null || !area.IsOpen) continue;
            var t = T.Area(area.kind);
            rate += HostedAreaRate(host.area, t) * (runner ? 1f : T.RunnerlessShare);
        }
        return rate;
    }
}
