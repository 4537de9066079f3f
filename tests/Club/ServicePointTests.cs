/*
 * Tests the places that act on whoever enters or asks: the bar, the garbage box, the door and the
 * dressing room. The bar and garbage tests share a fixture with one player, who is moved into a
 * zone, left there until the fill completes, and moved away so that it can drain before the next
 * visit. The garbage box is also tried with a carried dancer. The door is driven by placing tagged
 * walkers in it, and the dressing room by asking for seats repeatedly.
 */
using System.Numerics;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubFloor;

public class ServicePointTests
{
    /// <summary>
    /// Static fields are initialised from top to bottom, so the two positions must stay above the
    /// zones computed from them; otherwise the zones would be built from zero vectors.
    /// </summary>
    private static readonly Vector3 BarPos = new(5, 0, 10);
    private static readonly Vector3 GarbagePos = new(-5, 0, 10);

    // Where the player stands: the club puts each zone beside its counter or bin.
    private static readonly Vector3 BarZone = BarPos + ClubTuning.BarZoneOffset;
    private static readonly Vector3 GarbageZone = GarbagePos + ClubTuning.GarbageZoneOffset;

    private sealed class Fixture
    {
        public GameHost Host = null!;
        public ClubAssets T = new();
        public PlayerParts Player = null!;
        public BarDrinkArea Bar = null!;
        public GarbageBox Garbage = null!;
    }

    /// <summary>
    /// The one step at the end lets the first frame pass with the player at (0, 0, 20), away from
    /// the bar and the garbage box.
    /// </summary>
    private static Fixture Build(int capacity = 5)
    {
        var f = new Fixture();
        f.Host = ClubBuild.Load(scene =>
        {
            f.Player = ClubBuild.Player(scene, new Vector3(0, 0, 20), capacity);
            f.Bar = ClubBuild.Bar(scene, f.T, BarPos);
            f.Garbage = ClubBuild.GarbageBox(scene, GarbagePos);
        });
        f.Host.RunFor(ClubBuild.Step);
        return f;
    }

    /// <summary>
    /// Moves the player at once, without walking. The default 1.25 seconds is enough for one fill
    /// to complete; a second one needs the player to leave first.
    /// </summary>
    private static void StandIn(Fixture f, Vector3 at, double seconds = 1.25)
    {
        f.Player.MoveTo(at);
        f.Host.RunFor(seconds);
    }

    [Fact]
    public void TheBarHandsOutOneDrinkPerFillUpToTheStacksCapacity()
    {
        var f = Build(capacity: 2);
        StandIn(f, BarZone);
        Assert.Single(f.Player.Carry.ItemList);
        Assert.Equal(1, f.Host.Log.Count("drinks lifting"));
        Assert.Same(f.T.DrinkCarry, f.Player.Carry.currentCarriableType);
        Assert.Same(f.T.DrinkCarry, f.Bar.CarriableType);

        // Staying adds nothing more.
        f.Host.RunFor(3);
        Assert.Single(f.Player.Carry.ItemList);

        // Away long enough for the fill to drain, then back: another drink, then the stack is full.
        for (int i = 0; i < 2; i++)
        {
            // The first round brings the second drink and fills the stack of two. The second round
            // comes with a full stack, so the count must stay at 2.
            f.Host.StepAway(f.Player);
            f.Host.RunFor(1.5);
            StandIn(f, BarZone);
        }
        Assert.Equal(2, f.Player.Carry.ItemList.Count);
        Assert.All(f.Player.Carry.ItemList, d => Assert.NotNull(d.GetComponent<Drink>()));
        // No copy is left standing in the bar when the stack is full.
        Assert.DoesNotContain(f.Bar.Transform.Children, c => c.SceneObject.GetComponent<Drink>() != null);
    }

    [Fact]
    public void TheGarbageBoxEmptiesTheStackAndLeavesTheDrinksWhereTheyWere()
    {
        var f = Build();
        for (int i = 0; i < 3; i++)
        {
            StandIn(f, BarZone);
            f.Host.StepAway(f.Player);
            f.Host.RunFor(1.5);
        }
        // The list is copied because the garbage box empties the carried one, and the same drinks
        // are examined afterwards.
        var drinks = f.Player.Carry.ItemList.ToList();
        Assert.Equal(3, drinks.Count);

        StandIn(f, GarbageZone);
        Assert.Empty(f.Player.Carry.ItemList);
        Assert.Null(f.Player.Carry.currentCarriableType);
        Assert.False(f.Player.Carry.isCarrying);
        Assert.Same(f.Player.Carry, f.Garbage.characterCarryController);
        Assert.All(drinks, d =>
        {
            Assert.True(d.Exists);
            // The drinks are detached from the player, not destroyed, and stay within two units of
            // where he stood.
            Assert.Null(d.Transform.Parent);
            Assert.True(Vector3.Distance(d.Transform.Position, GarbageZone) < 2f);
        });
    }

    [Fact]
    public void ADancerThrownIntoTheGarbageBoxWalksBackToHerBench()
    {
        var f = DancerFixture.Build(DancerKind.Pole, more: (scene, _) => ClubBuild.GarbageBox(scene, GarbagePos));
        f.Host.PickUp(f.Player, f.Dancer);
        Assert.Equal(new[] { f.Dancer.Root }, f.Player.Carry.ItemList);

        f.Player.MoveTo(GarbageZone);
        f.Host.RunFor(1.25);
        Assert.Empty(f.Player.Carry.ItemList);
        Assert.Null(f.Dancer.Root.Transform.Parent);
        // Being dropped puts her back in the waiting state with her agent on, which is what lets
        // her walk to the bench.
        Assert.True(f.InState(f.Dancer.Waiting));
        Assert.True(f.Dancer.Agent.Enabled);

        // Her zone is shown again only when she is back at the bench, so waiting for it is waiting
        // for the end of the walk. After that she can be picked up as before.
        f.Host.RunUntil(() => f.Dancer.Zone.SceneObject.ActiveSelf, 10);
        Assert.True(Vector3.Distance(f.Dancer.Bench.Position, f.Dancer.Root.Transform.Position) <= 0.1f);
        f.Host.StepAway(f.Player);
        f.Host.PickUp(f.Player, f.Dancer);
        Assert.Equal(new[] { f.Dancer.Root }, f.Player.Carry.ItemList);
        Assert.Equal(0, f.Host.Log.Count("drop"));
    }

    [Fact]
    public void DrinksOnlyLogWhatHappensToThem()
    {
        var f = Build();
        StandIn(f, BarZone);
        var drink = f.Player.Carry.ItemList[0].GetComponent<Drink>()!;
        // Lift and Deliver are called directly because only their log lines matter; the "drop"
        // line comes from the stack emptying itself.
        drink.Lift();
        drink.Deliver(null);
        f.Player.Carry.DropAllItem();
        // Whole lines are compared, so "drinks lifting", logged when the bar hands the drink out,
        // is not mistaken for "lift".
        Assert.Equal(new[] { "drinks lifting", "lift", "deliver", "drop" },
            f.Host.Log.Lines.Where(l => l is "drinks lifting" or "lift" or "deliver" or "drop"));
        Assert.True(drink.SceneObject.Exists);
    }

    [Fact]
    public void TheDoorOpensForCustomersAndClosesWhenTheLastToEnterLeaves()
    {
        Door door = null!;
        SceneObject first = null!, second = null!, stranger = null!;
        var host = ClubBuild.Load(scene =>
        {
            door = ClubBuild.Door(scene, new Vector3(0, 0, 15));
            first = Walker(scene, "First", ClubBuild.CustomerTag);
            second = Walker(scene, "Second", ClubBuild.CustomerTag);
            stranger = Walker(scene, "Stranger", ClubBuild.PlayerTag);
        });
        var left = door.leftDoor.Transform;
        var right = door.rightDoor.Transform;
        host.RunFor(ClubBuild.Step);

        // The stranger stands in the doorway with the player's tag and stays there for the rest of
        // the test, so he must neither open the door nor keep it open.
        stranger.Transform.Position = door.Transform.Position;
        host.RunFor(1);
        Assert.Equal(0f, left.LocalPosition.Z);

        first.Transform.Position = door.Transform.Position;
        // The doors need half a second to slide; the extra step covers the frame in which the
        // customer is noticed. The two halves move 3.5 units in opposite directions.
        host.RunFor(0.5 + ClubBuild.Step);
        Assert.Same(first, door.currentCustomer);
        Assert.Equal(-3.5f, left.LocalPosition.Z, 4);
        Assert.Equal(3.5f, right.LocalPosition.Z, 4);

        second.Transform.Position = door.Transform.Position;
        host.RunFor(ClubBuild.Step);
        // Only the latest customer to enter is remembered. When the first one leaves he no longer
        // matches, so the door stays open until the second leaves.
        Assert.Same(second, door.currentCustomer);
        first.Transform.Position = new Vector3(0, 0, 30);
        host.RunFor(1);
        Assert.Equal(-3.5f, left.LocalPosition.Z, 4);

        second.Transform.Position = new Vector3(0, 0, 30);
        host.RunFor(0.5 + ClubBuild.Step);
        Assert.Equal(0f, left.LocalPosition.Z, 4);
        Assert.Equal(0f, right.LocalPosition.Z, 4);
    }

    /// <summary>
    /// Walkers start at z 30, fifteen units from the door at z 15, so none is in the doorway until
    /// a test puts it there.
    /// </summary>
    private static SceneObject Walker(Scene scene, string name, string tag)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = new Vector3(0, 0, 30);
        o.AddComponent<Body>(b => b.IsKinematic = true);
        o.AddComponent<CapsuleVolume>(v => v.Radius = 0.3f);
        return o;
    }

    /// <summary>
    /// With three seats, 0 and 1 are handed out once and seat 2 to everyone after that. With one
    /// seat the first is also the last, so everyone gets seat 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 2, 2 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void DressingRoomHandsOutAllButTheLastSeatOnceAndTheLastToEverybody(int seats, int[] handedOut)
    {
        DressingRoom room = null!;
        var host = ClubBuild.Load(scene => room = ClubBuild.DressingRoom(scene, Vector3.Zero, seats));
        host.RunFor(ClubBuild.Step);
        // Only the length of the expected list is used here, as the number of requests; ToArray
        // makes each request run exactly once and in order.
        int[] got = handedOut.Select(_ => room.availableSeats.IndexOf(room.GetAvaliableSeat())).ToArray();
        Assert.Equal(handedOut, got);
        // The last seat is never marked taken.
        Assert.True(room.availableSeats[^1].isEmpty);
        // With a single seat there is nothing before the last, so this check passes on an empty
        // sequence.
        Assert.All(room.availableSeats.Take(seats - 1), s => Assert.False(s.isEmpty));
    }
}
