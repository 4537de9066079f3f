using System.Numerics;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Money;
using Velvetine.Engine;
using Velvetine.Game.Growth;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The autoplay bot. It looks at the club as it stands and steers only through the stick a person uses: it hands
/// a carried dancer to her stage when the stage is free and has customers, buys the next area when the wallet
/// covers the rest of its price, picks up dancers whose stage has customers waiting, collects the money piles and
/// the tips, and otherwise waits by the first stage. A job that makes no progress is dropped and its target left
/// alone for a while; a zone that does not start filling is left and entered again.
/// </summary>
public sealed partial class ClubPilot : IAutoplayPilot
{
    private enum Job
    {
        Deliver,
        Buy,
        Grow,
        Lounge,
        PickUp,
        CollectPile,
        Counter,
        PickUpEarly,
        Tips,
        CollectAny,
        Idle,
        StepOut,
    }

    /// <summary>A job, where to stand for it, and what it is about (an area, a dancer, a pile); a value, as one is weighed every think.</summary>
    private readonly record struct Goal(Job Job, Vector3 Target, float StopWithin, object Subject, float Timeout);

    private const float ThinkInterval = 0.25f;
    private const float PileScanInterval = 0.5f;
    private const float BigPile = 10;
    private const double MoneyWaitsAtMost = 40;
    private const float TipsWorthAWalk = 60;
    private const float FillGrace = 1.0f;
    private const float BlockSeconds = 6f;

    private readonly Dictionary<object, double> blockedUntil = new(16, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, ClubDancer> dancerByRoot = new();
    private readonly List<Volume> near = new(256); // a full money box's bills
    private int[] pileBills = [];
    private bool[] pileStale = [];
    private Scene? scene;
    private ClubDirectory? directory;
    private PilotNavigator? navigator;
    private Goal? goal;
    private Goal? resumeAfterStepOut;
    private double goalSince;
    private double resumeSince;
    private double standingSince = double.NaN;
    private double nextThink;
    private double nextPileScan;
    private int deliveries;
    private int pickUps;
    private int purchases;
    private int abandoned;
    private int stepOuts;

    public Vector2 Steer(GameHost host)
    {
        var current = host.ActiveScene;
        if (current == null) return Vector2.Zero;
        if (current != scene) Attach(current);
        if (directory?.player == null || !directory.player.Exists || navigator == null) return Vector2.Zero;
        if (AnswerWelcomeBack()) return Vector2.Zero;

        double now = host.Clock.Time;
        var position = directory.player.Transform.Position;
        if (now >= nextPileScan) ScanPiles(now);
        if (goal is { } held && Done(held, now)) Finish();
        if (goal == null || now >= nextThink) Think(position, now);
        if (goal is not { } active) return Vector2.Zero;
        if (now - goalSince > active.Timeout)
        {
            Abandon(now);
            return Vector2.Zero;
        }

        var stick = navigator.SteerTo(current, position, active.Target, active.StopWithin, now);
        if (stick != Vector2.Zero)
        {
            standingSince = double.NaN;
            return stick;
        }
        if (double.IsNaN(standingSince)) standingSince = now;
        if (now - standingSince > FillGrace && ZoneIsStuck(active)) StepOut(position, now);
        return Vector2.Zero;
    }

    /// <summary>The bot's own counters; the club's figures come from the game entry, bot or not.</summary>
    public void FillReport(IDictionary<string, object?> report)
    {
        report["botDeliveries"] = deliveries;
        report["botPickUps"] = pickUps;
        report["botPurchases"] = purchases;
        report["botJobsAbandoned"] = abandoned;
        report["botStepOuts"] = stepOuts;
        report["botGrowthPurchases"] = growthPurchases;
        report["botEscapes"] = navigator?.Escapes ?? 0;
        report["botLoungeErrands"] = loungeErrands;
        report["botLoungeErrandsByPlace"] = new Dictionary<string, int>(loungeErrandsByPlace);
    }

    private void Attach(Scene current)
    {
        scene = current;
        directory = current.FindObjectOfType<ClubDirectory>();
        navigator = new PilotNavigator(directory?.keepOut ?? new List<(Vector3, Vector2)>());
        dancerByRoot.Clear();
        if (directory == null) return;
        foreach (var dancer in directory.dancers)
        {
            if (dancer.root != null) dancerByRoot[dancer.root] = dancer;
        }
        pileBills = new int[directory.areas.Count];
        pileStale = new bool[directory.areas.Count];
        loungeDirectory = current.FindObjectOfType<Lounge.LoungeDirectory>();
        goal = null;
        AttachGrowth(current);
    }

    // ------------------------------------------------------------------ choosing

    private void Think(Vector3 position, double now)
    {
        nextThink = now + ThinkInterval;
        if (goal?.Job == Job.StepOut) return;
        if (Choose(position, now) is not { } best) return;
        // Keep to the job in hand unless something more urgent has come up.
        if (goal is { } held)
        {
            if (best.Job >= held.Job && !ReferenceEquals(best.Subject, held.Subject) && held.Job != Job.Idle) return;
            if (ReferenceEquals(best.Subject, held.Subject) && best.Job == held.Job) return;
        }
        Start(best, now);
    }

    private Goal? Choose(Vector3 position, double now) =>
        Deliver(position, now)
        ?? StalePile(position, now)
        ?? Buy(now)
        ?? Grow(position, now)
        ?? LoungeTurn(position, now)
        ?? PickUp(position, now, readyOnly: true)
        ?? CollectPile(position, now, BigPile)
        ?? Counter(now)
        ?? PickUp(position, now, readyOnly: false)
        ?? Tips(now)
        ?? CollectPile(position, now, 1)
        ?? Idle();

    /// <summary>A carried dancer whose stage is free and has customers: the nearest such stage.</summary>
    private Goal? Deliver(Vector3 position, double now)
    {
        var carry = directory!.carry;
        if (carry == null) return null;
        Goal? best = null;
        float bestDistance = float.MaxValue;
        foreach (var item in carry.ItemList)
        {
            if (!dancerByRoot.TryGetValue(item, out var dancer)) continue;
            var area = directory.Area(dancer.kind);
            if (!StageReady(area) || Blocked(area, now)) continue;
            var target = area.stageZone!.Transform.Position;
            float d = PilotNavigator.FlatDistance(position, target);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = new Goal(Job.Deliver, target, 0.25f, area, 20f);
        }
        return best;
    }

    /// <summary>The cheapest closed area whose rest of the price the wallet covers.</summary>
    private Goal? Buy(double now)
    {
        int money = directory!.wallet?.CurrentMoney ?? 0;
        Goal? best = null;
        int cheapest = int.MaxValue;
        foreach (var area in directory.areas)
        {
            if (!BuyZoneOpen(area) || Blocked(area.buyZone!, now)) continue;
            int rest = area.buyZone!.price - area.buyZone.totalPaid;
            if (rest > money || rest >= cheapest) continue;
            cheapest = rest;
            best = new Goal(Job.Buy, area.buyZonePoint!.Transform.Position, 0.3f, area.buyZone, 30f);
        }
        return best;
    }

    /// <summary>
    /// A dancer on her bench whose stage has customers: free now (<paramref name="readyOnly"/>) or busy with a show
    /// that will end. One dancer of each type rides along at a time.
    /// </summary>
    private Goal? PickUp(Vector3 position, double now, bool readyOnly)
    {
        var carry = directory!.carry;
        if (carry == null || carry.IsFull) return null;
        Goal? best = null;
        float bestDistance = float.MaxValue;
        foreach (var dancer in directory.dancers)
        {
            var zone = dancer.pickUpZone;
            if (zone == null || !zone.SceneObject.ActiveInHierarchy || Blocked(dancer, now) || CarryingFor(dancer.kind)) continue;
            var area = directory.Area(dancer.kind);
            if (!area.IsOpen || area.manager!.registeredCustomers.Count == 0) continue;
            if (readyOnly && !StageReady(area)) continue;
            var target = zone.Transform.Position;
            float d = PilotNavigator.FlatDistance(position, target);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = new Goal(readyOnly ? Job.PickUp : Job.PickUpEarly, target, 0.3f, dancer, 20f);
        }
        return best;
    }

    /// <summary>A pile whose oldest money has waited too long: fetched before anything but a delivery, so none rots.</summary>
    private Goal? StalePile(Vector3 position, double now)
    {
        for (int i = 0; i < pileStale.Length; i++)
        {
            var box = directory!.areas[i].moneyBox;
            if (!pileStale[i] || box == null || Blocked(box, now)) continue;
            return new Goal(Job.CollectPile, box.Transform.Position, 0.2f, box, 15f);
        }
        return null;
    }

    /// <summary>The biggest money pile with at least <paramref name="minimum"/> bills on it.</summary>
    private Goal? CollectPile(Vector3 position, double now, float minimum)
    {
        Goal? best = null;
        float bestScore = float.MinValue;
        for (int i = 0; i < pileBills.Length; i++)
        {
            var box = directory!.areas[i].moneyBox;
            if (pileBills[i] < minimum || box == null || !box.SceneObject.ActiveInHierarchy || Blocked(box, now)) continue;
            var target = box.Transform.Position;
            float score = pileBills[i] - (PilotNavigator.FlatDistance(position, target) * 0.5f);
            if (score <= bestScore) continue;
            bestScore = score;
            best = new Goal(minimum >= BigPile ? Job.CollectPile : Job.CollectAny, target, 0.2f, box, 15f);
        }
        return best;
    }

    private Goal? Tips(double now)
    {
        var tipBox = directory!.tipBox;
        if (tipBox == null || tipBox.currentTip < TipsWorthAWalk || Blocked(tipBox, now)) return null;
        return new Goal(Job.Tips, tipBox.Transform.Position, 0.3f, tipBox, 15f);
    }

    /// <summary>Waits just in front of the first stage, between its benches and its zone.</summary>
    private Goal? Idle()
    {
        var pole = directory!.Area(AreaKind.Pole);
        if (pole.stageZone == null) return null;
        return new Goal(Job.Idle, pole.stageZone.Transform.Position + new Vector3(-1f, 0f, 1.8f), 0.4f, pole, 8f);
    }

    // ------------------------------------------------------------------ progress

    private bool Done(Goal g, double now)
    {
        switch (g.Job)
        {
            case Job.Deliver:
                var area = (ClubArea)g.Subject;
                return !StageReady(area) || !CarryingFor(area.kind);
            case Job.Buy:
                var zone = (Quarnwell.Transferer.Money.MoneyTransferer)g.Subject;
                return !zone.SceneObject.ActiveInHierarchy || (directory!.wallet?.CurrentMoney ?? 0) == 0;
            case Job.PickUp:
            case Job.PickUpEarly:
                var dancer = (ClubDancer)g.Subject;
                return directory!.carry!.ItemList.Contains(dancer.root!) || !dancer.pickUpZone!.SceneObject.ActiveInHierarchy
                    || directory.carry.IsFull;
            case Job.CollectPile:
            case Job.CollectAny:
                return PileOf((AreaMoneyBox)g.Subject) == 0 && !double.IsNaN(standingSince) && now - standingSince > 0.3;
            case Job.Tips:
                return ((TipBox)g.Subject).currentTip < 10;
            case Job.Grow:
                return GrowDone(g);
            case Job.Counter:
                return ((CashCounter)g.Subject).Amount == 0;
            case Job.StepOut:
                return !double.IsNaN(standingSince);
            case Job.Lounge:
                return LoungeDone(g, now);
            default:
                return false;
        }
    }

    private void Start(Goal next, double now)
    {
        goal = next;
        goalSince = now;
        standingSince = double.NaN;
        navigator!.Reset();
    }

    private void Finish()
    {
        var finished = goal!.Value;
        switch (finished.Job)
        {
            case Job.Deliver when !CarryingFor(((ClubArea)finished.Subject).kind):
                deliveries++;
                break;
            case Job.PickUp or Job.PickUpEarly when directory!.carry!.ItemList.Contains(((ClubDancer)finished.Subject).root!):
                pickUps++;
                break;
            case Job.Buy when !((Quarnwell.Transferer.Money.MoneyTransferer)finished.Subject).SceneObject.ActiveInHierarchy:
                purchases++;
                break;
            case Job.Lounge:
                CountLoungeErrand(finished);
                break;
            case Job.Grow:
                FinishGrow(finished, now: nextThink);
                break;
        }
        goal = null;
        if (finished.Job == Job.StepOut && resumeAfterStepOut != null)
        {
            // The job's clock keeps running across the step out, so a zone that never fills is given up.
            goal = resumeAfterStepOut;
            goalSince = resumeSince;
            resumeAfterStepOut = null;
            standingSince = double.NaN;
            navigator!.Reset();
        }
    }

    private void Abandon(double now)
    {
        var dropped = goal!.Value;
        if (dropped.Job != Job.Idle) abandoned++;
        if (dropped.Job != Job.Idle && dropped.Job != Job.StepOut) blockedUntil[dropped.Subject] = now + BlockSeconds;
        goal = null;
        resumeAfterStepOut = null;
    }

    /// <summary>
    /// The zones decide only when the player walks in; one entered too early (before the first customer, before
    /// the dancer sat down) never starts. Standing in it is then no use: walk out and in again.
    /// </summary>
    private bool ZoneIsStuck(Goal g)
    {
        var zone = g.Job switch
        {
            Job.Deliver => ((ClubArea)g.Subject).stageZone,
            Job.PickUp or Job.PickUpEarly => ((ClubDancer)g.Subject).pickUpZone,
            Job.Buy => BuyZonePointOf(g.Subject),
            Job.Grow => GrowZoneOf(g.Subject),
            Job.Lounge => LoungeZoneOf(g.Subject),
            _ => null,
        };
        if (zone?.pingPongTimer == null) return false;
        return zone.pingPongTimer.timeRate < 0.05f;
    }

    private InteractionPoint? BuyZonePointOf(object transferer)
    {
        foreach (var area in directory!.areas)
        {
            if (ReferenceEquals(area.buyZone, transferer)) return area.buyZonePoint;
        }
        return null;
    }

    private void StepOut(Vector3 position, double now)
    {
        stepOuts++;
        resumeAfterStepOut = goal;
        resumeSince = goalSince;
        // Towards the camera is open floor in front of every zone.
        var away = position + new Vector3(0f, 0f, 2.6f);
        Start(new Goal(Job.StepOut, away, 0.4f, goal!.Value.Subject, 4f), now);
    }

    // ------------------------------------------------------------------ reading the club

    private static bool StageReady(ClubArea area) =>
        area.IsOpen && area.manager != null && area.manager.currentDancer == null && area.manager.registeredCustomers.Count > 0;

    private static bool BuyZoneOpen(ClubArea area) =>
        area.buyer != null && !area.buyer.isAreaOpen && area.buyZone != null && area.buyZonePoint != null && area.buyZonePoint.SceneObject.ActiveInHierarchy;

    private bool CarryingFor(AreaKind kind)
    {
        foreach (var item in directory!.carry!.ItemList)
        {
            if (dancerByRoot.TryGetValue(item, out var d) && d.kind == kind) return true;
        }
        return false;
    }

    private bool Blocked(object subject, double now) => blockedUntil.TryGetValue(subject, out double until) && now < until;

    private int PileOf(AreaMoneyBox box)
    {
        for (int i = 0; i < pileBills.Length; i++)
        {
            if (ReferenceEquals(directory!.areas[i].moneyBox, box)) return pileBills[i];
        }
        return 0;
    }

    /// <summary>Counts the bills lying on each open area's pile (bills in flight to it included).</summary>
    private void ScanPiles(double now)
    {
        nextPileScan = now + PileScanInterval;
        for (int i = 0; i < pileBills.Length; i++)
        {
            var box = directory!.areas[i].moneyBox;
            pileBills[i] = 0;
            pileStale[i] = false;
            if (box == null || !box.SceneObject.ActiveInHierarchy) continue;
            if (box is MoneyPile pile)
            {
                // A bundle counts by the bills it stands for, so a big one is worth the walk.
                pileBills[i] = pile.BillsOnPile + (pile.BundledAmount / MoneyPile.BillValue);
                pileStale[i] = pile.Waiting > MoneyWaitsAtMost;
                continue;
            }
            scene!.Physics.OverlapSphere(box.Transform.Position, 3f, near);
            foreach (var volume in near)
            {
                var bill = volume.GetComponent<Money>();
                if (bill != null && !bill.isActive) pileBills[i]++;
            }
        }
    }
}
