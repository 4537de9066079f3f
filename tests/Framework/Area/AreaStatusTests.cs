/*
 * Checks how an AreaStatusController spreads a status change to its status components and
 * listeners, and how conditions move it from one status to another. Status and Controller build
 * the parts on scene objects, and the spies at the end write what they are told into lists that
 * the tests compare in order. The last tests join the pieces: one area's status reaches a
 * listener, which completes a condition, which changes a second area, and real status components
 * switch their objects. Tests that depend on the initial status run a frame before looking at it.
 */
using Quarnwell.Area.Condition;
using Quarnwell.Area.Controller;
using Quarnwell.Area.Status;
using Quarnwell.Condition;
using Quarnwell.Types.Statuses;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Interact.World;

namespace Velvetine.Tests.Framework.Area;

public class AreaStatusTests
{
    private readonly AreaStatusTypeSO invisible = new() { name = "invisible" };
    private readonly AreaStatusTypeSO visible = new() { name = "visible" };
    private readonly AreaStatusTypeSO buyable = new() { name = "buyable" };
    private readonly AreaStatusTypeSO bought = new() { name = "bought" };

    private readonly GameHost host;
    private readonly Scene scene;
    /// <summary>
    /// Shared by the recording statuses and the listener spies of a test, so the order between them
    /// can be compared as well.
    /// </summary>
    private readonly List<string> log = new();

    public AreaStatusTests() => scene = Live(out host);

    private RecordingStatus Status(SceneObject on, string label, AreaStatusTypeSO type)
    {
        // Label and log are assigned after the component is added but before a frame runs; until
        // then the status would write to a list of its own that nobody reads.
        var status = on.AddComponent<RecordingStatus>(s => s.statusType = type);
        status.label = label;
        status.log = log;
        return status;
    }

    /// <summary>
    /// Takes a function for the statuses because they are components of the object created here and
    /// must exist before the controller receives them. Conditions may be left out, which passes an
    /// empty array.
    /// </summary>
    private AreaStatusController Controller(string name, AreaStatusTypeSO? initial, Func<SceneObject, AreaStatusABS[]> statuses, params AreaConditionListenData[] conditions)
    {
        var obj = scene.CreateObject(name);
        var built = statuses(obj);
        return obj.AddComponent<AreaStatusController>(c =>
        {
            c.initialType = initial;
            c.statuses = built;
            c.conditionListenDatas = conditions;
        });
    }

    [Fact]
    public void EveryStatusIsToldOnEveryChangeAndBothOfTheInitialTypeStartOn()
    {
        var controller = Controller("area", visible, o => [Status(o, "lock", invisible), Status(o, "shown", visible), Status(o, "sign", visible), Status(o, "zone", buyable)]);
        host.Frames(1);
        // Statuses that do not match are switched off explicitly in the first frame too, in the
        // order of the array.
        Assert.Equal(new[] { "lock off", "shown on", "sign on", "zone off" }, log);

        log.Clear();
        controller.SetStatusType(buyable);
        // "lock off" appears again although the lock was off already: statuses are told regardless
        // of the state they are in.
        Assert.Equal(new[] { "lock off", "shown off", "sign off", "zone on" }, log);
        Assert.Same(buyable, controller.StatusType);
    }

    [Fact]
    public void SettingTheCurrentStatusTellsNobody()
    {
        var controller = Controller("area", visible, o => [Status(o, "shown", visible)]);
        var listener = new ListenerSpy("spy", log);
        host.Frames(1);
        controller.RegisterStatusUpdateEvent(listener);
        // Removes what the first frame logged, so that an empty log afterwards means neither the
        // status nor the spy was told.
        log.Clear();
        controller.SetStatusType(visible);
        Assert.Empty(log);
    }

    [Fact]
    public void ListenersHearChangesNewestFirstAndGoneOnesAreDropped()
    {
        // No initial type and no status components, so the log holds only what listeners write.
        var controller = Controller("area", null, _ => []);
        host.Frames(1);
        var a = new ListenerSpy("A", log);
        var b = new ListenerSpy("B", log);
        controller.RegisterStatusUpdateEvent(a);
        controller.RegisterStatusUpdateEvent(b);
        // Registering A again adds no second entry and does not make it the newest: B is still
        // told before A, and each only once.
        controller.RegisterStatusUpdateEvent(a);
        var gone = scene.Add<AreaStatusListener>(l => l.targetStatusType = bought);
        controller.RegisterStatusUpdateEvent(gone);
        int reached = 0;
        gone.onReachedToTargetType += _ => reached++;
        scene.Destroy(gone.SceneObject);
        // Finishes the destruction while the listener is still registered, so the next broadcast
        // meets one that is gone.
        host.Frames(1);

        controller.SetStatusType(bought);
        Assert.Equal(new[] { "B heard bought", "A heard bought" }, log);
        Assert.Equal(0, reached);
        // False because the broadcast has already dropped the destroyed listener; A, still
        // registered, can be removed once and not twice.
        Assert.False(controller.UnregisterStatusUpdateEvent(gone));
        Assert.True(controller.UnregisterStatusUpdateEvent(a));
        Assert.False(controller.UnregisterStatusUpdateEvent(a));
    }

    [Fact]
    public void AListenerThatMovesTheAreaOnLeavesTheOthersHearingEachChangeOnce()
    {
        var controller = Controller("area", null, _ => []);
        var a = new ListenerSpy("A", log);
        controller.RegisterStatusUpdateEvent(a);
        var watcher = scene.Add<AreaStatusListener>(l =>
        {
            l.areaStatusController = controller;
            l.targetStatusType = bought;
        });
        int reached = 0;
        watcher.onReachedToTargetType += _ => reached++;
        host.Frames(1);
        // Registered last and therefore told first: it moves the area on to bought before the
        // older listeners have heard about buyable.
        controller.RegisterStatusUpdateEvent(new MoveOnListener(controller, buyable, bought));

        controller.SetStatusType(buyable);
        Assert.Same(bought, controller.StatusType);
        // The watcher hears both broadcasts, but only the one for bought matches its target.
        Assert.Equal(1, reached);
        // The inner broadcast runs to its end before the outer one goes on, so A hears bought
        // first. The outer one still passes buyable, the status it was started with, although the
        // controller is at bought by then.
        Assert.Equal(new[] { "A heard bought", "A heard buyable" }, log);
    }

    [Fact]
    public void OnlyTheFirstEntryForAConditionAndStateCounts()
    {
        var condition = scene.Add<ManualCondition>();
        var controller = Controller("area", invisible, _ => [],
            new AreaConditionListenData { condition = condition, statusType = ConditionStatusType.Active, areaStatusType = visible },
            new AreaConditionListenData { condition = condition, statusType = ConditionStatusType.Completed, areaStatusType = buyable },
            new AreaConditionListenData { condition = condition, statusType = ConditionStatusType.Completed, areaStatusType = bought });
        host.Frames(1);

        condition.SetConditionStatus(ConditionStatusType.Completed);
        Assert.Same(buyable, controller.StatusType);
        // Another condition with the state Active: matching by state alone would pick the first
        // entry and make the area visible.
        controller.OnConditionUpdated(scene.Add<ManualCondition>(), ConditionStatusType.Active);
        Assert.Same(buyable, controller.StatusType);
    }

    [Fact]
    public void AConditionTellsEachListenerOncePerChange()
    {
        var condition = scene.Add<ManualCondition>();
        var heard = new List<ConditionStatusType>();
        var listener = new ConditionSpy(heard);
        condition.RegisterListener(listener);
        // A repeated registration is ignored; otherwise every status would show up twice in heard.
        condition.RegisterListener(listener);
        var target = scene.Add<AreaStatusConditionListener>(l => l.targetConditionStatusType = ConditionStatusType.Completed);
        int reached = 0;
        target.onTargetReached += () => reached++;
        condition.RegisterListener(target);

        // The condition is already in this state at the start, so this call and the second Active
        // below announce nothing.
        condition.SetConditionStatus(ConditionStatusType.NotActive);
        condition.SetConditionStatus(ConditionStatusType.Active);
        condition.SetConditionStatus(ConditionStatusType.Active);
        condition.SetConditionStatus(ConditionStatusType.Completed);
        Assert.Equal(new[] { ConditionStatusType.Active, ConditionStatusType.Completed }, heard);
        Assert.Equal(1, reached);

        condition.UnregisterListener(listener);
        // Unregistering a listener that has already left does nothing and does not throw.
        condition.UnregisterListener(listener);
        condition.SetConditionStatus(ConditionStatusType.NotActive);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void AConditionListenerLeavingOrJoiningDuringABroadcastChangesOnlyTheNextOne()
    {
        var condition = scene.Add<ManualCondition>();
        var heard = new List<ConditionStatusType>();
        var late = new ConditionSpy(heard);
        var leaver = new LeavingConditionListener(condition, joiner: late);
        var after = new List<ConditionStatusType>();
        // The leaver is registered ahead of the second spy, so its removal happens while the
        // broadcast still has that spy to reach.
        condition.RegisterListener(leaver);
        condition.RegisterListener(new ConditionSpy(after));

        condition.SetConditionStatus(ConditionStatusType.Active);
        Assert.Equal(1, leaver.Heard);
        // The removal did not make the broadcast skip the next listener.
        Assert.Equal(new[] { ConditionStatusType.Active }, after);
        // The joiner was registered during the broadcast and was not told about it; the next one,
        // for Completed, is the first it hears.
        Assert.Empty(heard);

        condition.SetConditionStatus(ConditionStatusType.Completed);
        Assert.Equal(1, leaver.Heard);
        Assert.Equal(new[] { ConditionStatusType.Active, ConditionStatusType.Completed }, after);
        Assert.Equal(new[] { ConditionStatusType.Completed }, heard);
    }

    [Fact]
    public void BuyingOneAreaMakesTheNextBuyable()
    {
        var first = Controller("A", buyable, o => [Status(o, "A zone", buyable), Status(o, "A room", bought)]);
        var listenerObject = scene.CreateObject("A bought?");
        var listener = listenerObject.AddComponent<AreaStatusListener>(l =>
        {
            l.areaStatusController = first;
            l.targetStatusType = bought;
        });
        // Links the two areas: the listener watches the first one for bought, and this condition
        // completes when that happens.
        var condition = scene.Add<AreaStatusCondition>(c => c.areaStatusListener = listener);
        var second = Controller("B", invisible, o => [Status(o, "B hidden", invisible), Status(o, "B zone", buyable)],
            new AreaConditionListenData { condition = condition, statusType = ConditionStatusType.Completed, areaStatusType = buyable });
        var heard = new List<ConditionStatusType>();
        condition.RegisterListener(new ConditionSpy(heard));
        host.Frames(1);
        Assert.Same(invisible, second.StatusType);
        // The condition becomes Active by itself in the first frame. The second area has an entry
        // only for Completed, so it stays invisible.
        Assert.Equal(new[] { ConditionStatusType.Active }, heard);

        // The whole chain runs inside this call: listener, condition and second area have all
        // changed before any further frame.
        first.SetStatusType(bought);
        Assert.Same(buyable, second.StatusType);
        Assert.Contains("B zone on", log);

        // Reaching the target again: the condition is already completed and tells nobody.
        second.SetStatusType(invisible);
        // The second area was put back to invisible by hand, so a second completion would be
        // visible as a change to buyable.
        first.SetStatusType(buyable);
        first.SetStatusType(bought);
        Assert.Same(invisible, second.StatusType);
        Assert.Equal(new[] { ConditionStatusType.Active, ConditionStatusType.Completed }, heard);
    }

    [Fact]
    public void TheStatusComponentsSwitchTheirObjects()
    {
        var shown = scene.CreateObject("shown");
        var hidden = scene.CreateObject("hidden");
        var lockObject = scene.CreateObject("lock");
        var room = scene.CreateObject("room");
        AreaLockStatus? lockStatus = null;
        // The lock status is also kept in a variable, because its isActive flag is checked besides
        // the object it switches.
        var controller = Controller("area", visible, o =>
        [
            o.AddComponent<AreaVisibilityStatus>(s => { s.statusType = visible; s.visibleArea = shown; }),
            o.AddComponent<AreaInvisibilityStatus>(s => { s.statusType = invisible; s.invisibleArea = hidden; }),
            lockStatus = o.AddComponent<AreaLockStatus>(s => { s.statusType = buyable; s.lockArea = lockObject; }),
            o.AddComponent<AreaBoughtStatus>(s => { s.statusType = bought; s.boughtArea = room; }),
        ]);
        host.Frames(1);
        // The four flags are in the order shown, hidden, lock, room. Here and after each change
        // exactly one is true, that of the status whose type is current.
        Assert.Equal(new[] { true, false, false, false }, new[] { shown, hidden, lockObject, room }.Select(x => x.ActiveSelf));
        controller.SetStatusType(buyable);
        Assert.Equal(new[] { false, false, true, false }, new[] { shown, hidden, lockObject, room }.Select(x => x.ActiveSelf));
        Assert.True(lockStatus!.isActive);
        controller.SetStatusType(invisible);
        Assert.Equal(new[] { false, true, false, false }, new[] { shown, hidden, lockObject, room }.Select(x => x.ActiveSelf));
        Assert.False(lockStatus.isActive);
    }
}

/// <summary>
/// Turns each call from the controller into a line such as "zone on", which makes the order of
/// calls comparable.
/// </summary>
internal sealed class RecordingStatus : AreaStatusABS
{
    public string label = "";
    public List<string> log = new();

    public override void Activate() => log.Add(label + " on");

    public override void Deactivate() => log.Add(label + " off");
}

internal sealed class ListenerSpy : IStatusUpdateListener
{
    private readonly string name;
    private readonly List<string> log;

    public ListenerSpy(string name, List<string> log)
    {
        this.name = name;
        this.log = log;
    }

    /// <summary>
    /// The status is written through its ToString, which gives the asset's name for the types used
    /// here; null would leave the end of the line empty.
    /// </summary>
    public void OnStatusUpdated(StatusTypeSO? newStatusType) => log.Add($"{name} heard {newStatusType}");
}

/// <summary>Moves its controller straight on from one status to another.</summary>
internal sealed class MoveOnListener : IStatusUpdateListener
{
    private readonly AreaStatusController controller;
    private readonly AreaStatusTypeSO from;
    private readonly AreaStatusTypeSO to;

    public MoveOnListener(AreaStatusController controller, AreaStatusTypeSO from, AreaStatusTypeSO to)
    {
        this.controller = controller;
        this.from = from;
        this.to = to;
    }

    public void OnStatusUpdated(StatusTypeSO? newStatusType)
    {
        // Acts only on from, compared by reference. The nested broadcast for to passes through
        // here without effect, so the recursion stops after one step.
        if (ReferenceEquals(newStatusType, from)) controller.SetStatusType(to);
    }
}

/// <summary>
/// Adds nothing to ConditionABS and only makes it concrete, so that a test can set the status
/// itself.
/// </summary>
internal sealed class ManualCondition : ConditionABS;

internal sealed class ConditionSpy : IConditionListener
{
    private readonly List<ConditionStatusType> heard;

    public ConditionSpy(List<ConditionStatusType> heard) => this.heard = heard;

    /// <summary>
    /// Keeps only the status and ignores which condition sent it, so one spy should listen to a
    /// single condition.
    /// </summary>
    public void OnConditionUpdated(ConditionABS conditionABS, ConditionStatusType conditionStatusType) => heard.Add(conditionStatusType);
}

/// <summary>Unregisters itself and registers another listener on the first broadcast it hears.</summary>
internal sealed class LeavingConditionListener(ConditionABS condition, IConditionListener joiner) : IConditionListener
{
    /// <summary>
    /// Stays at 1 as long as unregistering from inside the callback works; a second broadcast
    /// reaching this listener would raise it.
    /// </summary>
    public int Heard;

    public void OnConditionUpdated(ConditionABS conditionABS, ConditionStatusType conditionStatusType)
    {
        Heard++;
        condition.UnregisterListener(this);
        condition.RegisterListener(joiner);
    }
}
