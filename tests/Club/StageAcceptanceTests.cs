/*
 * Checks when a stage accepts what the player carries: he must hold a dancer of its kind, an
 * audience must be registered and no show may be running. The conditions are looked at when he
 * enters the zone, after which a fill runs and the matching dancer leaves the stack to become the
 * area's current dancer. The tests break one condition at a time, then try mixed stacks, a passing
 * customer and a second dancer delivered after the first show.
 */
using System.Numerics;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubFloor;

public class StageAcceptanceTests
{
    /// <summary>
    /// Each case other than Accepted spoils a single condition, so a refusal can be traced to it.
    /// </summary>
    public enum Case
    {
        Accepted,
        NoCustomer,
        BusyStage,
        OtherKind,
        DrinksOnly,
    }

    private static SceneObject Drink(Scene scene, ClubAssets t, string name = "Drink")
    {
        var o = scene.CreateObject(name);
        o.AddComponent<Drink>(d => d.carriableType = t.DrinkCarry);
        return o;
    }

    [Theory]
    [InlineData(Case.Accepted)]
    [InlineData(Case.NoCustomer)]
    [InlineData(Case.BusyStage)]
    [InlineData(Case.OtherKind)]
    [InlineData(Case.DrinksOnly)]
    public void StageFillsOnlyForItsKindWithAnAudienceAndNoShowRunning(Case c)
    {
        DancerParts privateDancer = null!;
        var f = DancerFixture.Build(DancerKind.Pole, audience: c != Case.NoCustomer, more: (scene, fx) =>
            privateDancer = ClubBuild.PrivateDancer(scene, fx.T, new Vector3(-4, 0, 8), fx.Room, 3f));
        switch (c)
        {
            case Case.OtherKind:
                f.Host.PickUp(f.Player, privateDancer);
                break;
            case Case.DrinksOnly:
                // Drinks are put straight on the stack without a bar, so the player is carrying
                // something but no dancer at all.
                for (int i = 0; i < 3; i++) f.Player.Carry.AddItem(Drink(f.Host.ActiveScene!, f.T), Vector3.Zero);
                break;
            default:
                f.Host.PickUp(f.Player, f.Dancer);
                break;
        }
        // The object is created in every case but only becomes the current dancer for BusyStage,
        // where it must still be in place at the end.
        var busyWith = f.Host.ActiveScene!.CreateObject("Performing");
        if (c == Case.BusyStage) f.Area.Manager.currentDancer = busyWith;
        // A copy is needed, since the carried list itself may change; comparing it with itself
        // would prove nothing.
        var before = f.Player.Carry.ItemList.ToList();

        f.Player.MoveTo(f.Area.Zone.Transform.Position);
        // Two steps are enough for the zone to notice the player but too few to finish a fill, so
        // Interacting shows whether one has begun.
        f.Host.RunFor(Step2);
        Assert.Equal(c == Case.Accepted, f.Area.Zone.Interacting);
        f.Host.RunFor(1.5);

        if (c == Case.Accepted)
        {
            Assert.Empty(f.Player.Carry.ItemList);
            Assert.Same(f.Dancer.Root, f.Area.Manager.currentDancer);
            Assert.Equal(new[] { "Enjoying" }, f.Audience.calls);
        }
        else
        {
            Assert.Equal(before, f.Player.Carry.ItemList);
            // A refused delivery leaves all as it was: the same stack in the same order, the
            // earlier performer or none, and no call to the audience.
            Assert.Same(c == Case.BusyStage ? busyWith : null, f.Area.Manager.currentDancer);
            Assert.Empty(f.Audience.calls);
        }
    }

    private const double Step2 = 2 * ClubBuild.Step;

    [Fact]
    public void ACustomerWhoRegistersAfterThePlayerEnteredNeedsHimToStepOutAndInAgain()
    {
        var f = DancerFixture.Build(DancerKind.Pole, audience: false);
        f.Host.PickUp(f.Player, f.Dancer);
        f.Player.MoveTo(f.Area.Zone.Transform.Position);
        f.Host.RunFor(Step2);
        // The player is already inside when the customer registers. Two seconds would be ample for
        // a fill, so the dancer still on the stack shows that entry alone decides.
        f.Area.Manager.RegisterCustomer(f.Audience.SceneObject);
        f.Host.RunFor(2);
        Assert.Single(f.Player.Carry.ItemList);

        f.Host.StepAway(f.Player);
        f.Host.Deliver(f.Player, f.Area);
        Assert.Empty(f.Player.Carry.ItemList);
        Assert.Same(f.Dancer.Root, f.Area.Manager.currentDancer);
    }

    [Fact]
    public void FromAMixedStackTheStageTakesItsKindAndTheRestMovesDown()
    {
        DancerParts privateDancer = null!;
        var f = DancerFixture.Build(DancerKind.Pole, more: (scene, fx) =>
            privateDancer = ClubBuild.PrivateDancer(scene, fx.T, new Vector3(-4, 0, 8), fx.Room, 3f));
        f.Host.PickUp(f.Player, f.Dancer);
        f.Host.PickUp(f.Player, privateDancer);
        Assert.Equal(new[] { f.Dancer.Root, privateDancer.Root }, f.Player.Carry.ItemList);

        // Deliver gives back the time of the hand-over, or null if there was none, so this check
        // also confirms that the stage accepted.
        Assert.NotNull(f.Host.Deliver(f.Player, f.Area));
        Assert.Equal(new[] { privateDancer.Root }, f.Player.Carry.ItemList);
        // The pole dancer was picked up first and lay at the bottom. With her gone, the private
        // dancer moves down to the lowest place, which is the local origin.
        Assert.Equal(Vector3.Zero, privateDancer.Root.Transform.LocalPosition);
        Assert.Same(f.Dancer.Root, f.Area.Manager.currentDancer);
        Assert.True(f.InState(f.Dancer.Working));
    }

    [Fact]
    public void WithTwoPoleDancersTheStageTakesTheUpperOne()
    {
        DancerParts second = null!;
        var f = DancerFixture.Build(DancerKind.Pole, more: (scene, fx) =>
            second = ClubBuild.PoleDancer(scene, fx.T, new Vector3(-12, 0, 5), fx.Room, 3f, name: "Second"));
        f.Host.PickUp(f.Player, f.Dancer);
        f.Host.PickUp(f.Player, second);
        f.Host.Deliver(f.Player, f.Area);
        // The one picked up last lies on top, so the search for a matching dancer must run from
        // the top of the stack down.
        Assert.Same(second.Root, f.Area.Manager.currentDancer);
        Assert.Equal(new[] { f.Dancer.Root }, f.Player.Carry.ItemList);
    }

    [Fact]
    public void ACustomerWalkingThroughTheStageZoneChangesNothing()
    {
        var f = DancerFixture.Build(DancerKind.Pole);
        var walker = f.Host.ActiveScene!.CreateObject("Walker");
        walker.Tag = ClubBuild.CustomerTag;
        walker.Transform.Position = new Vector3(0, 0, 10);
        walker.AddComponent<Body>(b => b.IsKinematic = true);
        walker.AddComponent<CapsuleVolume>(v => v.Radius = 0.3f);
        f.Host.RunFor(Step2);
        // The walker has a body and a volume like anyone entering the zone, but carries the
        // customer tag. Two seconds inside must start no fill, and stepping out must raise no
        // exception although no interaction was begun.
        walker.Transform.Position = f.Area.Zone.Transform.Position;
        f.Host.RunFor(2);
        Assert.False(f.Area.Zone.Interacting);
        Assert.Null(f.Area.Zone.currentInteractObject);
        Assert.Null(f.Area.Manager.currentDancer);
        walker.Transform.Position = new Vector3(0, 0, 10);
        f.Host.RunFor(Step2);
        Assert.Equal(0, f.Host.ExceptionCount);
    }

    [Fact]
    public void TheStageTakesTheNextDancerWhenTheShowEndsWhileTheFirstIsStillOnIt()
    {
        DancerParts second = null!;
        var f = DancerFixture.Build(DancerKind.Pole, workingTime: 4f, more: (scene, fx) =>
            second = ClubBuild.PoleDancer(scene, fx.T, new Vector3(-12, 0, 5), fx.Room, 4f, name: "Second"));
        // A short fill keeps the hand-over quick; the same 0.25 is passed to Deliver so that it
        // waits for the matching time.
        f.Area.Zone.pingPongTimer!.timeToInteract = 0.25f;
        // The second dancer is lifted first so that the other one lies above her and is taken for
        // the first show.
        f.Host.PickUp(f.Player, second);
        f.Host.PickUp(f.Player, f.Dancer);
        double delivered = f.Host.Deliver(f.Player, f.Area, 0.25f)!.Value;
        Assert.Same(f.Dancer.Root, f.Area.Manager.currentDancer);

        // Still busy: stepping in again gives no fill.
        f.Host.StepAway(f.Player);
        // Runs up to three seconds after the hand-over, one second before the four-second show
        // ends.
        f.Host.RunFor(delivered + 3 - f.Host.Clock.Time);
        f.Area.Manager.RegisterCustomer(f.Audience.SceneObject);
        f.Player.MoveTo(f.Area.Zone.Transform.Position);
        f.Host.RunFor(Step2);
        Assert.False(f.Area.Zone.Interacting);

        f.Host.RunUntil(() => f.Area.Manager.currentDancer == null, 2);
        Assert.Equal(delivered + 4, f.Host.Clock.Time, 6);
        // The end of the show clears the current dancer at once, but the first dancer is still
        // attached to the moving part. The stage must go by the former, not by who is standing on
        // it.
        Assert.Same(f.Area.MovingPart!.Transform, f.Dancer.Root.Transform.Parent);
        // The end of a show takes seated customers off the register, so the audience has to be
        // registered again before the next delivery can count.
        f.Area.Manager.RegisterCustomer(f.Audience.SceneObject);
        f.Host.StepAway(f.Player);
        f.Host.Deliver(f.Player, f.Area, 0.25f);
        Assert.Same(second.Root, f.Area.Manager.currentDancer);
        Assert.True(ReferenceEquals(second.Scheduler.currentState, second.Working));
        Assert.Equal("Walking", second.Triggers()[^1]);
        Assert.Same(f.Area.MovingPart!.Transform, f.Dancer.Root.Transform.Parent);
    }
}
