/*
 * Checks how a seated customer behaves from arrival to removal, against one pole stage with three
 * seats and no player or working dancer. Build loads the scene and runs one frame. Spawn then adds
 * customers by hand, and StartShow sets the show's length directly on the area manager. Tests move
 * time on in steps of 1/32 second and read the outcome from the animator's trigger history, the
 * manager's seat and registration lists, the bills at the scene root and the host's log. Because
 * state changes are tied to elapsed time, the order and length of the waits in each test matter.
 */
using System.Numerics;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubFloor;

public class CustomerLifeCycleTests
{
    private static readonly Vector3 Entrance = new(0, 0, 20);

    private sealed class Fixture
    {
        public GameHost Host = null!;
        public AreaParts Area = null!;
        public SceneObject Template = null!;
        public SceneObject Dancer = null!;

        public NormalCustomer Spawn()
        {
            var copy = Host.ActiveScene!.Instantiate(Template, Entrance, Quaternion.Identity);
            // Its start-up (choosing the area, claiming a seat) runs in the next frame.
            Host.RunFor(ClubBuild.Step);
            return copy.GetComponent<NormalCustomer>()!;
        }

        /// <summary>
        /// Puts a dancer on the stage without a pick-up or delivery. The dancer is assigned before
        /// the show starts, so the manager has a current dancer for the whole show; a test can then
        /// see the field return to null at the end.
        /// </summary>
        public void StartShow(float seconds)
        {
            Area.Manager.currentDancer = Dancer;
            Area.Manager.SetShowStart(seconds);
        }
    }

    /// <summary>Remembers where its bill was made.</summary>
    private sealed class BirthPlace : Component
    {
        /// <summary>
        /// World position at creation. The bill moves on to the pile afterwards, so its own
        /// transform can't tell later where it was thrown from.
        /// </summary>
        public Vector3 at;

        protected internal override void OnCreate() => at = Transform.Position;
    }

    private static Fixture Build(int moneyMultiplier = 4)
    {
        var t = new ClubAssets();
        var bill = ClubBuild.BillTemplate();
        // Added to the template so that the copies thrown by customers carry it too.
        bill.AddComponent<BirthPlace>();
        var f = new Fixture { Template = ClubBuild.CustomerTemplate(t, bill) };
        f.Host = ClubBuild.Load(scene =>
        {
            f.Area = ClubBuild.Area(scene, t, AreaKind.Pole, Vector3.Zero, moneyMultiplier: moneyMultiplier);
            // The spawner gets no customer templates, so the only customers in the scene are those
            // a test makes through Spawn.
            var spawner = ClubBuild.Spawner(scene, Entrance, 1000f);
            ClubBuild.Registry(scene, spawner);
            f.Dancer = scene.CreateObject("Dancer");
        });
        f.Host.RunFor(ClubBuild.Step);
        return f;
    }

    /// <summary>
    /// Keeps only the triggers from the animator's history, in the order they were set, so a test
    /// can compare a whole sequence or take the latest with [^1].
    /// </summary>
    private static List<string> Triggers(NormalCustomer c) =>
        c.myAnim.History.Where(h => h.Kind == AnimatorParameterKind.Trigger).Select(h => h.Name).ToList();

    [Fact]
    public void ComesToTheFirstFreeSeatSitsAndFacesTheStage()
    {
        var f = Build();
        var c = f.Spawn();
        Assert.Same(f.Area.Manager, c.customerDesireArea);
        Assert.Equal(new[] { c.SceneObject }, f.Area.Manager.registeredCustomers);
        // True marks a taken seat, despite the list's name: one customer has claimed the first of
        // three.
        Assert.Equal(new[] { true, false, false }, f.Area.Manager.seatsAvaliableSituations);
        Assert.Equal(Entrance, c.startPos);
        Assert.Empty(Triggers(c));

        f.Host.RunFor(3);
        Assert.Equal(new[] { "Walk", "Sit" }, Triggers(c));
        Assert.True(c.isSitAndWaiting);
        Assert.True(Vector3.Distance(f.Area.Seats[0].Transform.Position, c.Transform.Position) <= ClubTuning.CustomerReach, "sits within the mover's reach of its seat");
        Assert.Equal(-0.4f, c.Transform.GetChild(0).LocalPosition.Z, 4);
        var toStage = Vector3.Normalize(f.Area.WorkPos.Position - c.Transform.Position);
        Assert.True(Vector3.Dot(c.Transform.Forward, toStage) > 0.999f);

        // The same state again with the check does nothing; without it the state starts over.
        c.UpdateCustomerState(c.waitingStateType, null, true);
        Assert.Single(Triggers(c), "Sit");
        // Restarting the waiting state sets Sit again, which makes two in the history.
        c.UpdateCustomerState(c.waitingStateType, null, false);
        Assert.Equal(2, Triggers(c).Count(x => x == "Sit"));
    }

    [Fact]
    public void SeatedCustomerCheersThrowsItsBillsClapsAndWalksOut()
    {
        var f = Build(moneyMultiplier: 4);
        var c = f.Spawn();
        f.Host.RunFor(3);
        f.StartShow(3f);
        // No frame has run since the show started, so the cheer must be set within that call.
        Assert.Equal("Enjoy", Triggers(c)[^1]);

        f.Host.RunFor(3);
        // The show is over before the cheering (5 to 19 seconds): the customer goes at once.
        Assert.Equal("Clap", Triggers(c)[^1]);
        Assert.DoesNotContain("SitClap", Triggers(c));
        var bills = f.Host.Bills();
        // One customer at a money multiplier of 4 throws four bills.
        Assert.Equal(4, bills.Count);
        Assert.Equal(new[] { false, false, false }, f.Area.Manager.seatsAvaliableSituations);
        f.Host.RunFor(0.5);
        for (int i = 0; i < 4; i++) Assert.Equal(f.Area.MoneyBox.transformList[i].Transform.Position, bills[i].Transform.Position);

        // The cheering's late clap may come in between; it changes nothing.
        f.Host.RunFor(4 - 0.5 - ClubBuild.Step);
        Assert.Equal("Clap", Triggers(c).Last(x => x != "SitClap"));
        f.Host.RunFor(ClubBuild.Step);
        Assert.Equal("Walk", Triggers(c).Last(x => x != "SitClap"));
        Assert.False(f.Host.Log.Contains("destroyigngg"));

        f.Host.RunFor(16);
        Assert.Equal(1, f.Host.Log.Count("destroyigngg"));
        Assert.False(c.SceneObject.Exists);
        Assert.Empty(f.Host.Customers());
        Assert.Equal(0, f.Host.ExceptionCount);
    }

    [Fact]
    public void TheLateClapStillComesWhenTheCheeringWaitEnds()
    {
        var f = Build();
        var c = f.Spawn();
        f.Host.RunFor(3);
        f.StartShow(30f);
        // Past the longest cheering wait of 19 seconds but well inside the 30-second show, so
        // SitClap has come and Clap has not.
        f.Host.RunFor(19.5);
        var triggers = Triggers(c);
        Assert.Equal(new[] { "Walk", "Sit", "Enjoy", "SitClap" }, triggers);
    }

    [Fact]
    public void CustomerStillWalkingWhenTheShowStartsSitsWithoutCheeringAndLeavesAtItsEnd()
    {
        var f = Build();
        var c = f.Spawn();
        f.Host.RunFor(1);
        // The customer is still on its way here. It sits within the next three seconds, and the
        // two after that bring the five-second show to its end.
        f.StartShow(5f);
        f.Host.RunFor(3);
        Assert.Equal(new[] { "Walk", "Sit" }, Triggers(c));
        Assert.True(c.isSitAndWaiting);

        f.Host.RunFor(2);
        Assert.Equal("Clap", Triggers(c)[^1]);
        Assert.DoesNotContain("Enjoy", Triggers(c));
    }

    [Fact]
    public void CustomerWhoCameDuringTheShowAndIsStillWalkingAtItsEndThrowsWhereItIsThenSitsThenLeaves()
    {
        var f = Build(moneyMultiplier: 2);
        var seated = f.Spawn();
        f.Host.RunFor(3);
        f.StartShow(1.5f);
        // Spawn runs one frame of the show, which is why the wait below is 1.5 seconds less one
        // step.
        var late = f.Spawn();
        Assert.Equal(2, f.Area.Manager.registeredCustomers.Count);
        // Skips the Walk and Sit from before the show.
        Assert.Equal(new[] { "Enjoy" }, Triggers(seated).Skip(2));

        f.Host.RunFor(1.5 - ClubBuild.Step);
        var whereItWas = late.Transform.Position;
        Assert.True(Vector3.Distance(whereItWas, f.Area.Seats[1].Transform.Position) > 1f, "still on its way");
        Assert.Equal(new[] { "Clap" }, Triggers(late));
        // At a multiplier of 2 the first two bills belong to the seated customer and the rest to
        // the late one.
        var lateBills = f.Host.Bills().Skip(2).ToList();
        Assert.Equal(2, lateBills.Count);
        Assert.All(lateBills, b => Assert.True(Vector3.Distance(b.GetComponent<BirthPlace>()!.at, whereItWas) < 0.3f));

        // It reaches its seat within the four seconds of clapping, sits down, and still leaves on time.
        f.Host.RunFor(2);
        Assert.Equal(new[] { "Clap", "Walk", "Sit" }, Triggers(late));
        // Completes the four seconds since the show's end, when the second Walk is due.
        f.Host.RunFor(2);
        Assert.Equal(new[] { "Clap", "Walk", "Sit", "Walk" }, Triggers(late));
        f.Host.RunFor(12);
        Assert.False(late.SceneObject.Exists);
        Assert.False(seated.SceneObject.Exists);
        Assert.Equal(2, f.Host.Log.Count("destroyigngg"));
    }

    [Fact]
    public void DeliverLogsAndEnjoysAndCarryingDoesNothing()
    {
        var f = Build();
        var c = f.Spawn();
        f.Host.RunFor(3);
        c.Lift();
        c.Drop();
        Assert.Equal(new[] { "Walk", "Sit" }, Triggers(c));
        // Enjoy follows from the delivery alone, as no show is running.
        c.Deliver(null);
        Assert.True(f.Host.Log.Contains("customer deliver"));
        Assert.Equal("Enjoy", Triggers(c)[^1]);
    }

    [Fact]
    public void ComingWithoutAFreeSeatInTheAreaRemovesTheCustomer()
    {
        var f = Build();
        var c = f.Spawn();
        // Called for its effect: the spawned customer holds one of the three seats, and these two
        // claims fill the area.
        for (int i = 0; i < 2; i++) f.Area.Manager.CustomerAvailableSeat();
        // The registry only offers areas with a free seat, so this takes a second coming into a full area.
        c.UpdateCustomerState(c.comingStateType, null, false);
        Assert.Equal(1, f.Host.Log.Count("NULL!"));
        f.Host.RunFor(ClubBuild.Step);
        Assert.False(c.SceneObject.Exists);
    }

    [Fact]
    public void ACustomerRemovedOnItsWayDoesNotHoldUpTheShowNorItsSeat()
    {
        var f = Build(moneyMultiplier: 1);
        var gone = f.Spawn();
        var stays = f.Spawn();
        // Long enough to be under way but not seated; its seat was claimed in its first frame.
        f.Host.RunFor(0.25);
        f.Host.ActiveScene!.Destroy(gone.SceneObject);
        f.Host.RunFor(ClubBuild.Step);
        // The club's seats ring the stage, so the walk round the fence may outlast the show: let her sit first.
        f.Host.RunUntil(() => Triggers(stays).Contains("Sit"), 10);

        f.StartShow(2f);
        f.Host.RunFor(2 + ClubBuild.Step);
        Assert.Null(f.Area.Manager.currentDancer);
        Assert.Empty(f.Area.Manager.registeredCustomers);
        Assert.Equal(new[] { false, false, false }, f.Area.Manager.seatsAvaliableSituations);
        // With a multiplier of 1, a single bill shows that only the remaining customer paid.
        Assert.Single(f.Host.Bills());
        Assert.Equal("Clap", Triggers(stays).Last(x => x != "SitClap"));
        Assert.Equal(0, f.Host.ExceptionCount);
    }
}
