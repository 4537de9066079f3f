/*
 * Checks what each kind of dancer does between her delivery to the stage and her leaving for the
 * dressing room, together with the stage part that moves with her. Two clocks run side by side:
 * the area manager's show for the customers starts at the delivery, while the dancer's own routine
 * starts at her arrival, except for the extreme dancer, whose routine also counts from the
 * delivery. The tests keep both moments as `delivered` and `arrived` and measure from them. Times
 * that follow a rise or descent are allowed one step either way; the others must match the frame.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.ClubFloor;

public class DancerRoutineTests
{
    private const float Step = ClubBuild.Step;

    /// <summary>
    /// Returns the clock time at which the given trigger became the latest one. It looks at the
    /// last entry alone, so call it while another trigger is still last, otherwise the condition
    /// holds at once.
    /// </summary>
    private static double Arrival(DancerFixture f, string trigger) => f.Host.RunUntil(() => f.Dancer.Triggers()[^1] == trigger, 5);

    /// <summary>
    /// Measures around the world origin, where the fixture puts the area, in degrees from -180 to
    /// 180: a point at +z gives 90 and one at -z gives -90.
    /// </summary>
    private static float AngleAroundPole(Vector3 p) => MathF.Atan2(p.Z, p.X) * MathUtil.Rad2Deg;

    [Fact]
    public void PoleDancerSpinsWithThePoleForHerWorkingTimeFromHerArrival()
    {
        var f = DancerFixture.Build(DancerKind.Pole, workingTime: 10f);
        var pole = f.Area.MovingPart!.Transform;
        double delivered = f.PickUpAndDeliver();
        Assert.Equal(new[] { "Carrying", "Walking" }, f.Dancer.Triggers());
        Assert.Null(f.Dancer.Root.Transform.Parent);

        double arrived = Arrival(f, "Working");
        Assert.Same(pole, f.Dancer.Root.Transform.Parent);
        Assert.Equal(f.Area.WorkPos.LocalPosition, f.Dancer.Root.Transform.LocalPosition);
        Assert.True(f.Dancer.Agent.Enabled);

        // A quarter of a second of rest, then half a turn a second: she goes round with the pole. The club's work
        // position is in front of the pole (+z).
        f.Host.RunFor(0.25);
        float rest = AngleAroundPole(f.Dancer.Root.Transform.Position);
        Assert.Equal(90f, rest, 2);
        f.Host.RunFor(1);
        // Half a turn takes 90 to -90. Negating the angle works only because she rests at 90; from
        // another angle half a turn would not simply change the sign. Precision 0 compares whole
        // degrees.
        Assert.Equal(-rest, AngleAroundPole(f.Dancer.Root.Transform.Position), 0);

        // The customers' show ends ten seconds after the delivery, while she is still on the pole.
        f.Host.RunUntil(() => f.Area.Manager.currentDancer == null, 10);
        // The customers' show is over at delivery plus ten, earlier than her own end by the time
        // she spent walking to the pole. The manager lets go of her then, but her routine goes on.
        Assert.Equal(delivered + 10, f.Host.Clock.Time, 6);
        Assert.Same(pole, f.Dancer.Root.Transform.Parent);

        // Her own ten seconds started at her arrival: 9.75 s of turning, 4.875 turns, the last frame's worth of which
        // never comes, since she leaves (and the pole stops) in the frame that reaches her ten seconds.
        f.Host.RunFor(arrived + 10 - Step - f.Host.Clock.Time);
        Assert.Same(pole, f.Dancer.Root.Transform.Parent);
        // 9.75 s at 180 degrees a second makes 1755 degrees, turned in the negative direction.
        // That is 45 degrees short of five full turns, so the pole reads +45, and the frame that
        // never comes leaves it 180 * Step further from zero.
        Assert.True(MathUtil.Angle(pole.LocalRotation, MathUtil.FromEuler(0, 0, 45 + 180 * Step)) < 0.5f);
        f.Host.RunFor(Step);
        Assert.Null(f.Dancer.Root.Transform.Parent);
        Assert.True(f.InState(f.Dancer.Showering));
        Assert.Equal(new[] { "Carrying", "Walking", "Working", "Walking", "Walking" }, f.Dancer.Triggers());
        f.Host.RunFor(0.1);
        // The pole must return to its rest rotation soon after she leaves, and the later check
        // proves that no leftover spin carries it away again.
        Assert.True(MathUtil.Angle(pole.LocalRotation, Quaternion.Identity) < 0.01f);
        f.Host.RunFor(2);
        Assert.True(MathUtil.Angle(pole.LocalRotation, Quaternion.Identity) < 0.01f);
    }

    /// <summary>
    /// Counted from her arrival: she stands while the platform rises 0.75 in 1.5 s, works until 4
    /// s, then stands again while it sinks for one second, and leaves at 5 s. The rise is part of
    /// her working time, so a 4 s show has 2.5 s of actual work.
    /// </summary>
    [Fact]
    public void AcrobatRidesThePlatformUpWithTheHulaAndDownAfterHerTime()
    {
        var f = DancerFixture.Build(DancerKind.Acrobat, workingTime: 4f);
        var platform = f.Area.MovingPart!.Transform;
        var work = f.Dancer.State<AcrobaticDancerWorkingState>();
        var hula = work.hula!;
        f.PickUpAndDeliver();
        double arrived = Arrival(f, "Stand");
        Assert.Same(platform, f.Dancer.Root.Transform.Parent);
        Assert.False(f.Dancer.Agent.Enabled);
        Assert.False(hula.ActiveSelf);

        double working = Arrival(f, "Working");
        Assert.InRange(working - arrived, 1.5 - Step, 1.5 + Step);
        Assert.True(hula.ActiveSelf);
        Assert.Equal(0.75f, platform.Position.Y, 4);
        Assert.Equal(0.75f, f.Dancer.Root.Transform.Position.Y, 4);
        // The hula grows to full size in a quarter of a second and takes as long to vanish; the
        // extra step covers the frame in which that ends.
        f.Host.RunFor(0.25 + Step);
        Assert.Equal(Vector3.One, hula.Transform.LocalScale);

        f.Host.RunFor(arrived + 4 - f.Host.Clock.Time);
        Assert.Equal("Stand", f.Dancer.Triggers()[^1]);
        f.Host.RunFor(0.25 + Step);
        Assert.False(hula.ActiveSelf);
        Assert.Same(platform, f.Dancer.Root.Transform.Parent);

        f.Host.RunUntil(() => f.InState(f.Dancer.Showering), 2);
        Assert.InRange(f.Host.Clock.Time - arrived, 5 - Step, 5 + Step);
        Assert.Null(f.Dancer.Root.Transform.Parent);
        Assert.True(f.Dancer.Agent.Enabled);
        Assert.Equal(0f, platform.Position.Y, 4);
        Assert.Equal(0f, f.Dancer.Root.Transform.Position.Y, 4);
        Assert.Equal(new[] { "Carrying", "Walking", "Stand", "Working", "Stand", "Walking" }, f.Dancer.Triggers());
    }

    [Fact]
    public void AcrobatShowShorterThanTheRiseLeavesThePlatformOffItsHeight()
    {
        // One second of working time is over before the 1.5 s rise is, so the descent starts from
        // an unfinished rise. The absolute value accepts an offset above or below the floor, and
        // the extra second shows that it stays.
        var f = DancerFixture.Build(DancerKind.Acrobat, workingTime: 1f);
        var platform = f.Area.MovingPart!.Transform;
        f.PickUpAndDeliver();
        f.Host.RunUntil(() => f.InState(f.Dancer.Showering), 5);
        f.Host.RunFor(1);
        Assert.True(MathF.Abs(platform.Position.Y) > 0.1f, $"platform at {platform.Position.Y}");
    }

    [Fact]
    public void FlameThrowPlaysWhenAClipEventReachesIt()
    {
        // The club's acrobat act calls the flame 0.8 s and 2.6 s into her working clip.
        var f = DancerFixture.Build(DancerKind.Acrobat, workingTime: 4f);
        var flame = f.Dancer.State<AcrobaticDancerWorkingState>().flame!;
        f.PickUpAndDeliver();
        Arrival(f, "Working");
        Assert.Equal(0, flame.PlayCount);
        // The waits bracket the clip's event times: 0.75 s is just before the first call, 0.8 s
        // plus a step just after it, and another 1.8 s leads just past the second at 2.6 s.
        f.Host.RunFor(0.75);
        Assert.Equal(0, flame.PlayCount);
        f.Host.RunFor(0.05 + Step);
        Assert.Equal(1, flame.PlayCount);
        f.Host.RunFor(1.8);
        Assert.Equal(2, flame.PlayCount);
    }

    [Fact]
    public void ExtremeDancersClockStartsAtTheDelivery()
    {
        var f = DancerFixture.Build(DancerKind.Extreme, workingTime: 6f);
        var cage = f.Area.MovingPart!.Transform;
        double delivered = f.PickUpAndDeliver();
        double arrived = Arrival(f, "Stand");
        Assert.Same(cage, f.Dancer.Root.Transform.Parent);
        Assert.False(f.Dancer.Agent.Enabled);
        double working = Arrival(f, "Working");
        Assert.InRange(working - arrived, 1.5 - Step, 1.5 + Step);
        Assert.Equal(2.25f, cage.LocalPosition.Y, 4);

        // Her time is up at delivery plus six however long she walked. The cage then needs one
        // more second to come down, which is why she leaves at about seven.
        f.Host.RunFor(delivered + 6 - Step - f.Host.Clock.Time);
        Assert.Equal("Working", f.Dancer.Triggers()[^1]);
        f.Host.RunFor(Step);
        Assert.Equal("Stand", f.Dancer.Triggers()[^1]);
        Assert.Same(cage, f.Dancer.Root.Transform.Parent);

        f.Host.RunUntil(() => f.InState(f.Dancer.Showering), 2);
        Assert.InRange(f.Host.Clock.Time - delivered, 7 - Step, 7 + Step);
        Assert.Null(f.Dancer.Root.Transform.Parent);
        Assert.True(f.Dancer.Agent.Enabled);
        Assert.Equal(0f, cage.LocalPosition.Y, 4);
    }

    [Fact]
    public void ExtremeDancerStillWalkingWhenHerTimeIsUpNeverRidesTheSinkingCage()
    {
        // A quarter of a second is over before she reaches the cage, so the descent comes without
        // any rise.
        var f = DancerFixture.Build(DancerKind.Extreme, workingTime: 0.25f);
        var cage = f.Area.MovingPart!.Transform;
        f.PickUpAndDeliver();
        bool rode = false;
        f.Host.RunUntil(() =>
        {
            // The condition doubles as a probe: it is evaluated throughout the run, so even a
            // brief ride on the cage would be remembered.
            rode |= f.Dancer.Root.Transform.Parent == cage;
            return f.InState(f.Dancer.Showering);
        }, 3);
        Assert.False(rode);
        // The descent is a move by 2.25, not a move to the floor: after a full rise it ends at 0,
        // but from 0 it ends at -2.25.
        Assert.Equal(-2.25f, cage.LocalPosition.Y, 4);
        Assert.Equal(new[] { "Walking", "Waiting", "Carrying", "Walking", "Stand", "Walking" }, f.Dancer.Triggers());
        f.Host.RunFor(3);
        Assert.Equal(-2.25f, cage.LocalPosition.Y, 4);
    }

    [Fact]
    public void PrivateStageMeshHoldsItsShapeFromDeliveryUntilSheArrives()
    {
        var f = DancerFixture.Build(DancerKind.Private, workingTime: 3f);
        var mesh = f.Area.Mesh!;
        Assert.Equal(0f, mesh.GetBlendShapeWeight(0));
        f.Host.PickUp(f.Player, f.Dancer);
        // The player is moved by hand instead of through PickUpAndDeliver so that the run can stop
        // in the very frame of her Walking trigger, when the shape must already be at 100.
        f.Player.MoveTo(f.Area.Zone.Transform.Position);
        f.Host.RunUntil(() => f.Dancer.Triggers()[^1] == "Walking", 3);
        Assert.Equal(100f, mesh.GetBlendShapeWeight(0));
        f.Host.RunFor(Step);
        Assert.Equal(100f, mesh.GetBlendShapeWeight(0));

        double arrived = Arrival(f, "Working");
        Assert.Equal(0f, mesh.GetBlendShapeWeight(0));
        Assert.Null(f.Dancer.Root.Transform.Parent);
        Assert.True(f.Dancer.Agent.Enabled);
        f.Host.RunUntil(() => f.InState(f.Dancer.Showering), 5);
        Assert.Equal(3.0, f.Host.Clock.Time - arrived, 6);
        Assert.Equal(0f, mesh.GetBlendShapeWeight(0));
    }

    [Fact]
    public void StreamerTurnsToHerCameraAndLogsOnceAtEveryArrival()
    {
        var f = DancerFixture.Build(DancerKind.Streamer, workingTime: 3f);
        f.PickUpAndDeliver();
        Assert.False(f.Host.Log.Contains("Streamer WOrk"));
        double arrived = Arrival(f, "Working");
        Assert.Equal(1, f.Host.Log.Count("Streamer WOrk"));
        Assert.Null(f.Dancer.Root.Transform.Parent);
        f.Host.RunFor(0.5);
        Assert.True(MathUtil.Angle(f.Dancer.Root.Transform.LocalRotation, MathUtil.FromEuler(0, 90, 0)) < 0.1f);
        // Three seconds of frames pass on the stage while the count stays at one, so the line
        // belongs to the arrival and not to each update.
        f.Host.RunUntil(() => f.InState(f.Dancer.Showering), 5);
        Assert.Equal(3.0, f.Host.Clock.Time - arrived, 6);
        Assert.Equal(1, f.Host.Log.Count("Streamer WOrk"));

        // The next show logs again.
        f.Host.RunUntil(() => f.Dancer.Zone.SceneObject.ActiveSelf, 30);
        // The end of the first show emptied the list, so the audience has to be registered again
        // before the next one.
        f.Area.Manager.registeredCustomers.Add(f.Audience.SceneObject);
        f.Host.StepAway(f.Player);
        f.PickUpAndDeliver();
        Arrival(f, "Working");
        Assert.Equal(2, f.Host.Log.Count("Streamer WOrk"));
    }

    /// <summary>
    /// The kinds are listed by hand here, so a new one has to be added for this case to cover it.
    /// </summary>
    [Theory]
    [InlineData(DancerKind.Pole)]
    [InlineData(DancerKind.Private)]
    [InlineData(DancerKind.Acrobat)]
    [InlineData(DancerKind.Extreme)]
    [InlineData(DancerKind.Streamer)]
    public void ASecondDancerDeliveredWhileTheFirstIsStillOnTheStageBothFinishTheirCycle(DancerKind kind)
    {
        DancerParts second = null!;
        var f = DancerFixture.Build(kind, workingTime: 4f, more: (scene, fx) =>
            second = ClubBuild.DancerOf(kind, scene, fx.T, new Vector3(-12, 0, 5), fx.Room, 4f, name: "Second", area: fx.Area));
        // The shorter hand-over lets the second delivery fit between the end of the customers'
        // show and the first dancer's leaving. For the extreme dancer that gap is just the one
        // second her cage takes to sink.
        f.Area.Zone.pingPongTimer!.timeToInteract = 0.25f;
        // The stage takes the dancer picked up last, so lifting the second one first makes
        // f.Dancer the first on the stage.
        f.Host.PickUp(f.Player, second);
        f.Host.PickUp(f.Player, f.Dancer);
        f.Host.Deliver(f.Player, f.Area, 0.25f);
        f.Host.StepAway(f.Player);
        f.Host.RunUntil(() => f.Area.Manager.currentDancer == null, 6);
        Assert.True(f.InState(f.Dancer.Working), "the first is still on her routine");
        f.Area.Manager.RegisterCustomer(f.Audience.SceneObject);
        f.Host.Deliver(f.Player, f.Area, 0.25f);
        f.Host.StepAway(f.Player);
        Assert.Same(second.Root, f.Area.Manager.currentDancer);

        // A visible zone means a dancer has finished her walk and turn at the bench, so this waits
        // for both whole cycles, whichever ends first.
        f.Host.RunUntil(() => f.Dancer.Zone.SceneObject.ActiveSelf && second.Zone.SceneObject.ActiveSelf, 40);
        foreach (var d in new[] { f.Dancer, second })
        {
            Assert.Null(d.Root.Transform.Parent);
            Assert.True(Vector3.Distance(d.Bench.Position, d.Root.Transform.Position) <= 0.1f);
        }
        Assert.All(f.Room.availableSeats, s => Assert.True(s.isEmpty));
        if (kind == DancerKind.Pole) Assert.True(MathUtil.Angle(f.Area.MovingPart!.Transform.LocalRotation, Quaternion.Identity) < 0.01f);
        Assert.Equal(0, f.Host.ExceptionCount);
    }
}
