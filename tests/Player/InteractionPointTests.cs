/*
 * Runs the interaction point in a small simulated scene and checks when it fills, drains,
 * completes and reports a leave. Build assembles the zone, its timer, bar and status controller
 * together with a player, and hands them back in a Rig whose event list records what the point
 * raises. Tests then move bodies with Place, advance time with Frames and compare the fill, the
 * recorded body and the event list. The counts rely on a step of 1/16 second, so a one-second fill
 * gains exactly 1/16 per frame and float values can be compared for equality. The enter frame
 * itself adds no fill, so counting starts with the frame after Place.
 */
using System.Numerics;
using Quarnwell.Character.Action;
using Quarnwell.UI;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Timing;
using Velvetine.Engine;

namespace Velvetine.Tests.Player;

public class InteractionPointTests
{
    private static readonly Vector3 Inside = Vector3.Zero;
    /// <summary>
    /// Far beyond the zone's half width of 1 plus the capsule radius of 0.3, so a body here cannot
    /// touch the trigger.
    /// </summary>
    private static readonly Vector3 Outside = new(10, 0, 0);

    /// <summary>
    /// Holds one test's scene and handles. The fields are filled while Build loads the scene, so
    /// they are null until the load callback has run.
    /// </summary>
    internal sealed class Rig
    {
        public GameHost host = null!;
        public InteractionPoint point = null!;
        public PingPongTimer timer = null!;
        public UIImage bar = null!;
        public InteractionPointStatusController status = null!;
        public SceneObject lockedDecor = null!, unlockedDecor = null!;
        public SceneObject player = null!;
        public FakeMover mover = null!;
        public Volume playerVolume = null!;
        /// <summary>
        /// Names of the raised events in the order they arrived. Tests compare the whole list, so a
        /// repeated or reordered event fails them too.
        /// </summary>
        public List<string> events = new();

        public void Frames(int n) => host.Run(n, PlayerFixture.Step);

        public void Place(SceneObject who, Vector3 at)
        {
            who.Transform.Position = at;
            Frames(1); // the enter or exit is reported in this frame's physics step
        }

        /// <summary>
        /// Read from the timer rather than the image, so a test can tell the real progress from
        /// what the bar displays.
        /// </summary>
        public float Fill => timer.timeRate;
    }

    /// <summary>A zone with a 1-second fill (16 frames of the fixture step) and a player standing outside it.</summary>
    internal static Rig Build<TPoint>(bool locked = false) where TPoint : InteractionPoint, new()
    {
        var rig = new Rig();
        rig.host = PlayerFixture.Load(s =>
        {
            // The timer, bar, fill controller and status controller are added before the point,
            // because the point's own set-up copies these references.
            var zone = s.CreateObject("Zone");
            zone.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(2, 2, 2); });
            rig.timer = zone.AddComponent<PingPongTimer>(t => t.timeToInteract = 1f);
            rig.bar = zone.AddComponent<UIImage>(i => i.FillAmount = 0f);
            var fill = zone.AddComponent<FillBarUIController>(f => { f.fillImage = rig.bar; f.fillDirectly = true; });
            rig.lockedDecor = s.CreateObject("LockedDecor");
            rig.unlockedDecor = s.CreateObject("UnlockedDecor");
            rig.status = zone.AddComponent<InteractionPointStatusController>(c =>
            {
                c.locked = locked;
                c.lockedObjects = [rig.lockedDecor];
                c.unlockedObjects = [rig.unlockedDecor];
            });
            rig.point = zone.AddComponent<TPoint>(p =>
            {
                // Two accepted tags let a test bring in a second valid body that is not tagged as
                // the player.
                p.interactibleTags = ["Enemy", "Player"];
                p.pingPongTimer = rig.timer;
                p.fillBarUIController = fill;
                p.statusController = rig.status;
            });
            rig.player = MakeBody(s, "Player", "Player", withMover: true);
            rig.mover = rig.player.GetComponent<FakeMover>()!;
            rig.playerVolume = rig.player.GetComponent<Volume>()!;
        });
        // These are separate channels on the point, so their order in the list is the order in
        // which the point raises them, not the order of subscription here.
        rig.point.onInteractionComplete += () => rig.events.Add("complete");
        rig.point.onInteractionCompleteWithTarget += o => rig.events.Add("target:" + o?.Name);
        rig.point.onInteractionCompleteExtraEvent.AddListener(() => rig.events.Add("extra"));
        rig.point.onLeave += () => rig.events.Add("leave");
        // One frame with the player outside lets the scene settle before a test starts counting.
        rig.Frames(1);
        return rig;
    }

    internal static SceneObject MakeBody(Scene s, string name, string tag, bool withMover)
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = Outside;
        // Kinematic, so the body stays where Place puts it and only the tests move it.
        o.AddComponent<Body>(b => b.IsKinematic = true);
        o.AddComponent<CapsuleVolume>(v => v.Radius = 0.3f);
        // The point fills only for a body with a mover, so leaving it out gives the case of a body
        // that is recorded but never fills.
        if (withMover) o.AddComponent<FakeMover>();
        return o;
    }

    /// <summary>
    /// Enter, then 15 frames reach 15/16 with no event, and the 16th reaches 1 and raises all
    /// three. Walking and stopping again afterwards neither drains the bar nor completes a second
    /// time while the body stays inside.
    /// </summary>
    [Fact]
    public void StandingStillCompletesOnceInOrderAndStayingRepeatsNothing()
    {
        var rig = Build<InteractionPoint>();
        rig.Place(rig.player, Inside);
        Assert.Same(rig.player, rig.point.currentInteractObject);
        Assert.True(rig.point.Interacting);
        rig.Frames(15);
        Assert.Empty(rig.events);
        rig.Frames(1);
        Assert.Equal(new[] { "complete", "target:Player", "extra" }, rig.events);
        Assert.Equal(1f, rig.bar.FillAmount);

        rig.mover.moving = true;
        rig.Frames(10);
        rig.mover.moving = false;
        // Longer than two full fills, so a restarted timer would show up as extra events.
        rig.Frames(40);
        Assert.Equal(3, rig.events.Count);
        Assert.Equal(1f, rig.bar.FillAmount);
        Assert.Same(rig.player, rig.point.currentInteractObject);
    }

    /// <summary>
    /// Movement reverses the fill at the same rate: 8 frames up give 8/16, 4 frames of walking
    /// bring it to 4/16, and 12 more frames of standing are needed to reach 16/16.
    /// </summary>
    [Fact]
    public void WalkingInsideMakesTheBarFallAndStoppingResumesFromThere()
    {
        var rig = Build<InteractionPoint>();
        rig.Place(rig.player, Inside);
        rig.Frames(8);
        Assert.Equal(0.5f, rig.bar.FillAmount);
        rig.mover.moving = true;
        rig.Frames(4);
        Assert.Equal(0.25f, rig.bar.FillAmount);
        rig.mover.moving = false;
        rig.Frames(11);
        Assert.Empty(rig.events);
        rig.Frames(1);
        Assert.Contains("complete", rig.events);
    }

    [Fact]
    public void LeavingAtHalfAndReturningResumesFromTheRemainingFill()
    {
        var rig = Build<InteractionPoint>();
        rig.Place(rig.player, Inside);
        rig.Frames(8);
        rig.Place(rig.player, Outside); // this frame still filled once more before the exit
        Assert.Equal(new[] { "leave" }, rig.events);
        Assert.Null(rig.point.currentInteractObject);
        // The exit frame had raised the fill to 9/16, and two draining frames leave 7/16.
        rig.Frames(2);
        Assert.Equal(7f / 16f, rig.Fill);

        rig.Place(rig.player, Inside); // drains once more before the enter: 6/16 left
        // From 6/16, nine frames give 15/16, one short of completing, and the tenth completes.
        rig.Frames(9);
        Assert.Equal(new[] { "leave" }, rig.events);
        rig.Frames(1);
        Assert.Equal(new[] { "leave", "complete", "target:Player", "extra" }, rig.events);
    }

    /// <summary>
    /// Leaving re-arms a completed point without waiting for an empty bar. The fill is 12/16 on
    /// return, so the fourth frame reaches 16/16 and completes again.
    /// </summary>
    [Fact]
    public void AfterCompletionReturningBeforeEmptyCompletesAgainAfterRefilling()
    {
        var rig = Build<InteractionPoint>();
        rig.Place(rig.player, Inside);
        rig.Frames(16);
        rig.Place(rig.player, Outside);
        rig.Frames(3); // drained 4/16 in all
        rig.Place(rig.player, Inside);
        // Drops the first completion and the leave, so the list shows only what the return causes.
        rig.events.Clear();
        rig.Frames(3);
        Assert.Empty(rig.events);
        rig.Frames(1);
        Assert.Equal(new[] { "complete", "target:Player", "extra" }, rig.events);
    }

    [Fact]
    public void DrainedPointGoesIdle()
    {
        var rig = Build<InteractionPoint>();
        rig.Place(rig.player, Inside);
        rig.Frames(4);
        rig.Place(rig.player, Outside);
        // The fill stands at 5/16 after the exit frame, so five frames empty it and the sixth runs
        // on an empty bar.
        rig.Frames(6);
        Assert.Equal(0f, rig.Fill);
        Assert.False(rig.point.Interacting);
    }

    [Fact]
    public void BodyWithAnotherTagChangesNothing()
    {
        var rig = Build<InteractionPoint>();
        SceneObject guest = null!;
        guest = rig.player.Scene!.CreateObject("Guest");
        guest.Tag = "Customer";
        // Apart from the tag, the guest has what a valid body needs, a mover included, so the tag
        // alone must keep it out.
        guest.AddComponent<Body>(b => b.IsKinematic = true);
        guest.AddComponent<CapsuleVolume>();
        guest.AddComponent<FakeMover>();
        rig.Place(guest, Inside);
        rig.Frames(20);
        rig.Place(guest, Outside);
        Assert.Null(rig.point.currentInteractObject);
        Assert.False(rig.point.Interacting);
        Assert.Empty(rig.events);
    }

    [Fact]
    public void BodyWithoutMoverIsRecordedButNeverFills()
    {
        var rig = Build<InteractionPoint>();
        // Carries an accepted tag, so it is recorded on entry. The 20 frames that follow exceed a
        // full fill and still leave the timer at 0.
        var crate = MakeBody(rig.player.Scene!, "Crate", "Player", withMover: false);
        rig.Place(crate, Inside);
        Assert.Same(crate, rig.point.currentInteractObject);
        rig.Frames(20);
        Assert.Equal(0f, rig.Fill);
        Assert.False(rig.point.Interacting);
    }

    /// <summary>
    /// The lock is checked on entry: the body is recorded but no fill starts. Unlocking later swaps
    /// the decor objects without looking at who is already inside, so the player would have to
    /// enter again to start a fill.
    /// </summary>
    [Fact]
    public void LockedPointRecordsTheBodyShowsNoFillAndStillFiresLeave()
    {
        var rig = Build<InteractionPoint>(locked: true);
        Assert.True(rig.point.IsLocked);
        Assert.True(rig.lockedDecor.ActiveSelf);
        Assert.False(rig.unlockedDecor.ActiveSelf);

        rig.Place(rig.player, Inside);
        Assert.Same(rig.player, rig.point.currentInteractObject);
        rig.Frames(20);
        Assert.Equal(0f, rig.bar.FillAmount);

        rig.point.SetLockStatus(false); // unlocking with the player inside starts nothing
        Assert.False(rig.lockedDecor.ActiveSelf);
        Assert.True(rig.unlockedDecor.ActiveSelf);
        rig.Frames(20);
        Assert.Equal(0f, rig.Fill);

        rig.Place(rig.player, Outside);
        Assert.Equal(new[] { "leave" }, rig.events);
    }

    [Fact]
    public void LockingDuringAFillDoesNotStopIt()
    {
        var rig = Build<InteractionPoint>();
        rig.Place(rig.player, Inside);
        rig.Frames(4);
        rig.point.SetLockStatus(true);
        Assert.True(rig.point.IsLocked);
        // With the 4 frames before the lock this makes the full 16, so the lock has neither paused
        // nor slowed the fill.
        rig.Frames(12);
        Assert.Contains("complete", rig.events);
    }

    /// <summary>
    /// SetDisable acts like an exit for an accepted tag, with a leave event and a falling fill, but
    /// unlike a real exit it keeps the recorded body. SetDisabled only turns the timer round.
    /// </summary>
    [Fact]
    public void SetDisableChecksTheTagAndKeepsTheBodyRecorded()
    {
        var rig = Build<InteractionPoint>();
        rig.Place(rig.player, Inside);
        rig.Frames(4);

        var stranger = MakeBody(rig.player.Scene!, "Stranger", "Untagged", withMover: true);
        rig.Frames(1);
        rig.point.SetDisable(stranger.GetComponent<Volume>()!);
        Assert.Empty(rig.events);
        Assert.True(rig.timer.toPositive);

        rig.point.SetDisable(rig.playerVolume);
        Assert.Equal(new[] { "leave" }, rig.events);
        Assert.Same(rig.player, rig.point.currentInteractObject);
        rig.Frames(1);
        // The fill was 5/16 when disabled, 4 frames plus the one run for the stranger, so any
        // lower value proves it is draining.
        Assert.True(rig.Fill < 5f / 16f);

        rig.point.SetEnable(rig.playerVolume);
        rig.point.SetDisabled(); // no tag check, no event
        Assert.Single(rig.events);
        Assert.False(rig.timer.toPositive);
    }

    [Fact]
    public void ShowingAHiddenPointFiresLeaveOnceAndForgetsTheBody()
    {
        var rig = Build<InteractionPoint>();
        rig.Place(rig.player, Inside);
        rig.Frames(4);
        rig.point.SetInteractıonPoint(false);
        Assert.False(rig.point.SceneObject.ActiveSelf);
        rig.Frames(3);
        // Whether hiding reports an exit is the engine's business (ours does, to the zone's own components too);
        // as if it had not, the point still holds the player and a rising fill when it is shown again.
        rig.point.SetEnable(rig.playerVolume);
        // Removes whatever hiding reported, so the single leave below can come only from showing
        // the point.
        rig.events.Clear();

        rig.point.SetInteractıonPoint(true);
        Assert.Equal(new[] { "leave" }, rig.events);
        Assert.Null(rig.point.currentInteractObject);
        Assert.False(rig.timer.toPositive);
    }

    /// <summary>
    /// The point keeps one recorded body, not a set. The later entry replaces the earlier one, and
    /// the exit of either accepted body clears the record and drains the fill, even with the other
    /// still inside.
    /// </summary>
    [Fact]
    public void TwoBodiesLastInIsRecordedFirstOutGivesUpForBoth()
    {
        var rig = Build<InteractionPoint>();
        var second = MakeBody(rig.player.Scene!, "Second", "Enemy", withMover: true);
        rig.Place(rig.player, Inside);
        rig.Place(second, new Vector3(0.5f, 0, 0));
        Assert.Same(second, rig.point.currentInteractObject);
        rig.Frames(4);
        rig.Place(rig.player, Outside);
        Assert.Equal(new[] { "leave" }, rig.events);
        Assert.Null(rig.point.currentInteractObject);
        rig.Frames(20);
        Assert.Equal(0f, rig.Fill);
    }

    [Fact]
    public void HighlightFiresOnlyOnChange()
    {
        var rig = Build<InteractionPoint>();
        var seen = new List<bool>();
        rig.point.onHightlightStatusChanged += seen.Add;
        // Sets the value it already has, so no notification is expected, just as for the repeated
        // true.
        rig.point.HightLighted = false;
        rig.point.HightLighted = true;
        rig.point.HightLighted = true;
        rig.point.HightLighted = false;
        Assert.Equal(new[] { true, false }, seen);
    }

    /// <summary>
    /// Minimal carriable, needed only so that the lookup through the parent has something to find.
    /// </summary>
    private sealed class Crate : Component, ICarriable
    {
        public CarriableTypeSO? CarriableType => null;
        public void Lift() { }
        public void Drop() { }
        public void Deliver(object? workPos) { }
    }

    /// <summary>
    /// This variant does not react to bodies entering or leaving its volume. Only SetEnable and
    /// SetDisable start the fill and raise the leave, and its carriable is looked up among the
    /// objects above it in the hierarchy.
    /// </summary>
    [Fact]
    public void CarriablePointIgnoresItsVolumeAndFindsItsCarriableAbove()
    {
        var rig = Build<CarriableInteractionPoint>();
        var point = (CarriableInteractionPoint)rig.point;
        Assert.Null(point.Carriable);

        rig.Place(rig.player, Inside);
        rig.Frames(20);
        Assert.Null(point.currentInteractObject);
        Assert.Equal(0f, rig.Fill);

        point.SetEnable(rig.playerVolume);
        rig.Frames(16);
        Assert.Contains("complete", rig.events);
        rig.Place(rig.player, Outside);
        Assert.DoesNotContain("leave", rig.events);
        point.SetDisable(rig.playerVolume);
        Assert.Contains("leave", rig.events);

        // The carriable sits on the parent and the point on the child, so finding it proves the
        // search goes upwards.
        var dancer = rig.player.Scene!.CreateObject("Dancer");
        var carriable = dancer.AddComponent<Crate>();
        var zone = rig.player.Scene!.CreateObject("Zone", dancer.Transform);
        var own = zone.AddComponent<CarriableInteractionPoint>();
        Assert.Same(carriable, own.Carriable);
    }

    /// <summary>
    /// Uses the real stick and mover in place of the fake one. At 4 units per second a frame covers
    /// up to 0.25, so 12 frames bring the walker from x = 4 to about 1, inside the 1.3 at which its
    /// capsule meets the zone.
    /// </summary>
    [Fact]
    public void PlayerSteeredWithTheStickFillsTheZoneOnceItStandsStill()
    {
        var rig = Build<InteractionPoint>();
        var scene = rig.player.Scene!;
        var stick = scene.CreateObject("Stick").AddComponent<Joystick>();
        var walker = scene.CreateObject("Walker");
        walker.Tag = "Player";
        walker.Transform.Position = new Vector3(4, 0, 0);
        walker.AddComponent<Body>();
        walker.AddComponent<CapsuleVolume>(v => v.Radius = 0.3f);
        walker.AddComponent<Mover>(m => { m.joystick = stick; m.movementSpeed = 4f; });
        rig.Frames(1);

        stick.SetAxes(1f, 0f); // towards −x, into the zone
        rig.Frames(12);
        Assert.Same(walker, rig.point.currentInteractObject);
        Assert.Equal(0f, rig.Fill); // walking inside does not fill
        stick.Release();
        // One frame more than the 16 a full fill takes.
        rig.Frames(17);
        Assert.Equal(new[] { "complete", "target:Walker", "extra" }, rig.events);
    }
}
