using System.Numerics;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubFloor;

public class ClubCycleTests
{
    [Fact]
    public void AWholeCycleFromSpawnToTheDancerBackOnHerBench()
    {
        var t = new ClubAssets();
        var bill = ClubBuild.BillTemplate();
        AreaParts area = null!;
        DancerParts dancer = null!;
        PlayerParts player = null!;
        CustomerSpawner spawner = null!;
        var host = ClubBuild.Load(scene =>
        {
            area = ClubBuild.Area(scene, t, AreaKind.Pole, Vector3.Zero, seats: 3, moneyMultiplier: 2);
            var room = ClubBuild.DressingRoom(scene, new Vector3(10, 0, -5));
            dancer = ClubBuild.PoleDancer(scene, t, new Vector3(-8, 0, 5), room, workingTime: 5f);
            player = ClubBuild.Player(scene, new Vector3(-20, 0, 20));
            spawner = ClubBuild.Spawner(scene, new Vector3(0, 0, 20), 1.5f, ClubBuild.CustomerTemplate(t, bill));
            ClubBuild.Registry(scene, spawner);
            ClubBuild.Door(scene, new Vector3(0, 0, 15));
        });

        // Customers come one by one until every seat is taken; the next one finds none and spawning stops.
        host.RunUntil(() => host.Customers().Count == 3 && host.Customers().All(c => c.isSitAndWaiting), 20);
        var audience = host.Customers();
        Assert.Equal(audience.Select(c => c.SceneObject), area.Manager.registeredCustomers);
        host.RunFor(3);
        Assert.Equal(audience, host.Customers());
        Assert.False(spawner.isAvaliableToSpawn);

        // The player takes the dancer from her bench to the stage.
        host.PickUp(player, dancer);
        Assert.Equal(new[] { dancer.Root }, player.Carry.ItemList);
        double delivered = host.Deliver(player, area)!.Value;
        host.StepAway(player);
        Assert.Same(dancer.Root, area.Manager.currentDancer);
        Assert.All(audience, c => Assert.Equal("Enjoy", Triggers(c)[^1]));

        // The show ends five seconds after the delivery: bills onto the pile, seats free, spawning allowed.
        host.RunUntil(() => area.Manager.currentDancer == null, 10);
        Assert.Equal(delivered + 5, host.Clock.Time, 6);
        Assert.Equal(1, area.Finish.PlayCount);
        Assert.Equal(new[] { false, false, false }, area.Manager.seatsAvaliableSituations);
        Assert.True(spawner.isAvaliableToSpawn);
        var bills = host.Bills();
        Assert.Equal(6, bills.Count);
        host.RunFor(0.5);
        for (int i = 0; i < 6; i++) Assert.Equal(area.MoneyBox.transformList[i].Transform.Position, bills[i].Transform.Position);

        // The dancer finishes on her own clock, dresses and is back on her bench, ready to be picked up again.
        host.RunUntil(() => dancer.Zone.SceneObject.ActiveSelf, 30);
        Assert.True(ReferenceEquals(dancer.Scheduler.currentState, dancer.Waiting));
        Assert.True(Vector3.Distance(dancer.Bench.Position, dancer.Root.Transform.Position) <= 0.1f);
        Assert.True(MathUtil.Angle(dancer.Root.Transform.Rotation, MathUtil.FromEuler(0, 180, 0)) < 0.1f);
        Assert.All(host.ActiveScene!.FindObjectOfType<DressingRoom>()!.availableSeats, s => Assert.True(s.isEmpty));

        // The audience walked out and is gone; new customers are on their way.
        host.RunUntil(() => audience.All(c => !c.SceneObject.Exists), 30);
        Assert.Equal(3, host.Log.Count("destroyigngg"));
        host.RunFor(3);
        Assert.NotEmpty(host.Customers());
        Assert.Equal(0, host.ExceptionCount);

        host.PickUp(player, dancer);
        Assert.Equal(new[] { dancer.Root }, player.Carry.ItemList);
    }

    private static List<string> Triggers(NormalCustomer c) =>
        c.myAnim.History.Where(h => h.Kind == AnimatorParameterKind.Trigger).Select(h => h.Name).ToList();
}
