/*
 * Checks the notification order and listener bookkeeping of StatusUpdater, and the type comparison
 * of StatusABS, through small private subclasses. The updater's own hook and its listeners write
 * to one shared list, so a single comparison shows who was told and in which order.
 */
using Quarnwell.Status;
using Quarnwell.Types.Statuses;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Fixtures;

namespace Velvetine.Tests.Framework.Combat;

public class StatusUpdaterTests
{
    private sealed class TestStatusTypeSO : StatusTypeSO;

    private sealed class Updater : StatusUpdater<TestStatusTypeSO>
    {
        /// <summary>
        /// Listeners are given this same list as their log, which is what makes the relative order
        /// visible.
        /// </summary>
        public readonly List<string> Heard = new();
        protected override void OnStatusTypeChanged() => Heard.Add("changed:" + statusType);
    }

    private sealed class Listener : Component, IStatusUpdateListener
    {
        public string label = "";
        /// <summary>
        /// Must be set before the listener can be notified, since OnStatusUpdated uses it without a
        /// null check.
        /// </summary>
        public List<string>? log;
        public void OnStatusUpdated(StatusTypeSO? newStatusType) => log!.Add($"{label}:{newStatusType}");
    }

    /// <summary>
    /// The overrides are empty because only IsSameType is under test.
    /// </summary>
    private sealed class Status : StatusABS<TestStatusTypeSO>
    {
        public override void Activate() { }
        public override void Deactivate() { }
    }

    private static readonly TestStatusTypeSO Open = new() { name = "Open" };
    private static readonly TestStatusTypeSO Closed = new() { name = "Closed" };

    [Fact]
    public void AChangeRunsTheSubclassFirstThenTellsListenersNewestFirst()
    {
        var scene = Scene(out var host);
        var updater = scene.Add<Updater>();
        var log = updater.Heard;
        var a = scene.Add<Listener>(l => { l.label = "A"; l.log = log; });
        var b = scene.Add<Listener>(l => { l.label = "B"; l.log = log; });
        updater.RegisterStatusUpdateEvent(a);
        updater.RegisterStatusUpdateEvent(b);
        // Registering A again neither doubles it nor makes it the newest; otherwise A would appear
        // twice or ahead of B.
        updater.RegisterStatusUpdateEvent(a);

        updater.SetStatusType(Open);
        // Setting the type already held is silent, so the log has one round of three entries and
        // not two.
        updater.SetStatusType(Open);

        Assert.Equal(new[] { "changed:Open", "B:Open", "A:Open" }, log);
        Assert.Same(Open, updater.StatusType);
    }

    [Fact]
    public void UnregisteringSaysWhetherTheListenerWasThere()
    {
        var scene = Scene(out var host);
        var updater = scene.Add<Updater>();
        var a = scene.Add<Listener>(l => l.log = updater.Heard);

        Assert.False(updater.UnregisterStatusUpdateEvent(a));
        updater.RegisterStatusUpdateEvent(a);
        Assert.True(updater.UnregisterStatusUpdateEvent(a));
        // The second removal finds nothing, which shows that the first one really took the
        // listener out.
        Assert.False(updater.UnregisterStatusUpdateEvent(a));

        updater.SetStatusType(Closed);
        Assert.Equal(new[] { "changed:Closed" }, updater.Heard);
    }

    [Fact]
    public void ListenersWhoseObjectsAreGoneAreDroppedOnTheWay()
    {
        var scene = Scene(out var host);
        var updater = scene.Add<Updater>();
        var gone = scene.Add<Listener>(l => { l.label = "gone"; l.log = updater.Heard; });
        var kept = scene.Add<Listener>(l => { l.label = "kept"; l.log = updater.Heard; });
        updater.RegisterStatusUpdateEvent(gone);
        updater.RegisterStatusUpdateEvent(kept);
        scene.Destroy(gone.SceneObject);
        // One run lets the destruction take effect before the next notification.
        host.Run(1);

        updater.SetStatusType(Open);

        Assert.Equal(new[] { "changed:Open", "kept:Open" }, updater.Heard);
        // False here means that notifying already removed the dead listener from the
        // registrations, not merely skipped it.
        Assert.False(updater.UnregisterStatusUpdateEvent(gone));
    }

    [Fact]
    public void AStatusMatchesOnlyItsOwnToken()
    {
        var scene = Scene(out _);
        var status = scene.Add<Status>(s => s.statusType = Open);
        Assert.True(status.IsSameType(Open));
        Assert.False(status.IsSameType(Closed));
        Assert.False(status.IsSameType(null));
    }
}
