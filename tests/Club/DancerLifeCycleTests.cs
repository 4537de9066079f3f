/*
 * Follows a dancer through her cycle: waiting at the bench, being carried, performing, dressing,
 * and walking back to the bench. DancerFixture builds the stage, dressing room and player and lets
 * one second pass, so every test begins with her settled. Progress is read in two ways: InState
 * compares the scheduler's current state, and the last entry of Triggers() tells which step within
 * that state she has reached. RunUntil returns the clock time at which its condition held, and the
 * exact durations are measured from that.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.ClubFloor;

public class DancerLifeCycleTests
{
    /// <summary>
    /// Taken from the enum itself, so a new kind joins these theories by itself and needs support
    /// in the fixture's builders.
    /// </summary>
    public static TheoryData<DancerKind> Kinds => new(Enum.GetValues<DancerKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OnHerBenchAtStartOnlyTheExtremeDancerRunsTheArrivalSteps(DancerKind kind)
    {
        var f = DancerFixture.Build(kind);
        Assert.True(f.InState(f.Dancer.Waiting));
        Assert.True(f.Dancer.Zone.SceneObject.ActiveSelf);
        // The second run by the fixture is enough for her to walk, settle and move her body back
        // by 0.4; the other kinds fire no trigger at all.
        if (kind == DancerKind.Extreme)
        {
            Assert.Equal(new[] { "Walking", "Waiting" }, f.Dancer.Triggers());
            Assert.Equal(-0.4f, f.Dancer.Body.LocalPosition.Z, 4);
        }
        else
        {
            Assert.Empty(f.Dancer.Triggers());
            Assert.Equal(0f, f.Dancer.Body.LocalPosition.Z);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void PickingHerUpPutsHerOnTheStackWithHerZoneHiddenAndAgentOff(DancerKind kind)
    {
        var f = DancerFixture.Build(kind);
        // Read before the pick-up because the kinds start differently: the body goes from -0.4 to
        // 0 for the extreme dancer and from 0 to 0.4 for the others.
        float bodyZ = f.Dancer.Body.LocalPosition.Z;
        f.Host.PickUp(f.Player, f.Dancer);

        Assert.True(f.InState(f.Dancer.Transport));
        Assert.Equal(new[] { f.Dancer.Root }, f.Player.Carry.ItemList);
        Assert.Equal("Carry anchor", f.Dancer.Root.Transform.Parent!.Name);
        Assert.False(f.Dancer.Zone.SceneObject.ActiveSelf);
        Assert.False(f.Dancer.Agent.Enabled);
        Assert.Equal("Carrying", f.Dancer.Triggers()[^1]);
        Assert.Equal(bodyZ + 0.4f, f.Dancer.Body.LocalPosition.Z, 4);

        // Lifting a dancer who is already carried must change nothing, so the trigger count has to
        // stay the same.
        int triggers = f.Dancer.Triggers().Count;
        f.Dancer.Carriable.Lift();
        Assert.Equal(triggers, f.Dancer.Triggers().Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DroppedSheWalksBackTurnsAndShowsHerZoneOnlyAfterTheTurn(DancerKind kind)
    {
        var f = DancerFixture.Build(kind);
        f.Host.PickUp(f.Player, f.Dancer);
        // Moves the drop point seven units from her bench, so that she has a real walk back and
        // the zone can be watched during it.
        f.Player.MoveTo(new Vector3(-8, 0, 12));
        f.Host.RunFor(ClubBuild.Step);
        f.Player.Carry.DropAllItem();

        Assert.True(f.InState(f.Dancer.Waiting));
        Assert.Null(f.Dancer.Root.Transform.Parent);
        Assert.True(f.Dancer.Agent.Enabled);
        Assert.Equal(0f, f.Dancer.Root.Transform.Position.Y);
        Assert.Equal("Walking", f.Dancer.Triggers()[^1]);

        double arrived = f.Host.RunUntil(() => f.Dancer.Triggers()[^1] == "Waiting", 5);
        Assert.False(f.Dancer.Zone.SceneObject.ActiveSelf);
        // The turn is half a second, counted from the arrival frame.
        f.Host.RunFor(0.5 - ClubBuild.Step);
        Assert.False(f.Dancer.Zone.SceneObject.ActiveSelf);
        f.Host.RunFor(ClubBuild.Step);
        Assert.True(f.Dancer.Zone.SceneObject.ActiveSelf);
        Assert.Equal(0.5, f.Host.Clock.Time - arrived, 6);
        Assert.True(MathUtil.Angle(f.Dancer.Root.Transform.Rotation, MathUtil.FromEuler(0, 180, 0)) < 0.1f);
        Assert.True(Vector3.Distance(DancerFixture.BenchPos, f.Dancer.Root.Transform.Position) <= 0.1f);

        // Dropping a waiting dancer changes nothing.
        int triggers = f.Dancer.Triggers().Count;
        f.Dancer.Carriable.Drop();
        Assert.Equal(triggers, f.Dancer.Triggers().Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AfterHerShowSheDressesFiveSecondsThenGoesBackToHerBench(DancerKind kind)
    {
        var f = DancerFixture.Build(kind, workingTime: 2f);
        f.PickUpAndDeliver();
        // Showering begins when she leaves the stage, not when she sits down. The seat is already
        // reserved during the walk, and the five seconds count from the Makeup trigger.
        f.Host.RunUntil(() => f.InState(f.Dancer.Showering), 10);
        Assert.Null(f.Dancer.Root.Transform.Parent);
        Assert.True(f.Dancer.Agent.Enabled);
        var seat = f.Room.availableSeats[0];
        Assert.False(seat.isEmpty);

        double dressing = f.Host.RunUntil(() => f.Dancer.Triggers()[^1] == "Makeup", 10);
        Assert.True(Vector3.Distance(seat.Transform.Position, f.Dancer.Root.Transform.Position) <= 0.1f);
        f.Host.RunFor(0.5);
        Assert.True(MathUtil.Angle(f.Dancer.Root.Transform.LocalRotation, MathUtil.FromEuler(0, -90, 0)) < 0.1f);
        // The half second of turning belongs to the five seconds: 0.5 + (4.5 - Step) + Step = 5.
        // The seat is therefore still taken one frame before the end and free in the next.
        f.Host.RunFor(4.5 - ClubBuild.Step);
        Assert.False(seat.isEmpty);
        Assert.True(f.InState(f.Dancer.Showering));
        f.Host.RunFor(ClubBuild.Step);
        Assert.True(seat.isEmpty);
        Assert.True(f.InState(f.Dancer.Waiting));
        Assert.Equal("Walking", f.Dancer.Triggers()[^1]);
        Assert.Equal(5.0, f.Host.Clock.Time - dressing, 6);

        f.Host.RunUntil(() => f.Dancer.Zone.SceneObject.ActiveSelf, 10);
        Assert.True(Vector3.Distance(DancerFixture.BenchPos, f.Dancer.Root.Transform.Position) <= 0.1f);
        // The body came forward on pick-up and went back at the bench.
        float start = kind == DancerKind.Extreme ? -0.4f : 0f;
        f.Host.RunFor(0.5);
        Assert.Equal(start, f.Dancer.Body.LocalPosition.Z, 4);
    }

    /// <summary>
    /// With the only seat taken, the second dancer gets the same seat instead of none, so isEmpty
    /// can be true while she is still using it. Each state keeps its own Seat reference and clears
    /// it when she is done.
    /// </summary>
    [Fact]
    public void TwoDancersShareTheOnlyDressingSeatAndTheFirstDoneFreesIt()
    {
        DancerParts second = null!;
        var f = DancerFixture.Build(DancerKind.Pole, dressingSeats: 1, more: (scene, fx) =>
            second = ClubBuild.PoleDancer(scene, fx.T, new Vector3(-12, 0, 5), fx.Room, 2f, name: "Second"));
        f.Host.RunFor(ClubBuild.Step);
        var firstDancer = (PoleDancer)f.Dancer.Dancer;
        var secondDancer = (PoleDancer)second.Dancer;
        // Both are sent to dress directly, without a show, so that they ask for the seat in the
        // same frame. The second starts four units farther from the room and so arrives, and
        // finishes, later.
        firstDancer.UpdateEmployeeState(firstDancer.showeringStateType, null, true);
        secondDancer.UpdateEmployeeState(secondDancer.showeringStateType, null, true);
        var seat = f.Room.availableSeats[0];
        var firstShower = f.Dancer.State<PoleDancerShoweringState>();
        var secondShower = second.State<PoleDancerShoweringState>();
        Assert.Same(seat, firstShower.Seat);
        Assert.Same(seat, secondShower.Seat);

        f.Host.RunUntil(() => f.InState(f.Dancer.Waiting), 20);
        Assert.True(seat.isEmpty);
        Assert.Same(seat, secondShower.Seat);
        Assert.Equal("Makeup", second.Triggers()[^1]);
        f.Host.RunUntil(() => ReferenceEquals(second.Scheduler.currentState, second.Waiting), 20);
        Assert.True(seat.isEmpty);
        Assert.Null(secondShower.Seat);
    }
}
