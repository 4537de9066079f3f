/*
 * Runs whole Streamer shows against an audience member that is registered without taking a seat,
 * and counts the bills that reach the area's pile. The first test plays two shows in one scene,
 * one with all seats taken and one with none, so the counts in the pile add up across both. The
 * second calls the audience's methods directly with no show running and expects no bills.
 */
using System.Numerics;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubFloor;

public class OnlineAudienceTests
{
    [Fact]
    public void TheOnlineAudienceThrowsSixtyBillsAtTheEndOfEveryStreamerShow()
    {
        OnlineCustomer online = null!;
        SceneObject customer = null!;
        var bill = ClubBuild.BillTemplate();
        var f = DancerFixture.Build(DancerKind.Streamer, workingTime: 2f, audience: false, more: (scene, fx) =>
        {
            online = ClubBuild.OnlineAudience(scene, fx.Area, bill);
            customer = ClubBuild.CustomerTemplate(fx.T, bill);
            // The multiplier scales what seated customers throw, not the online audience's sixty:
            // three customers give 3 * 2 = 6, so the first show brings 66.
            fx.Area.Manager.moneyMultiplier = 2;
            // An interval of 1000 seconds keeps the spawner from adding customers of its own,
            // which would upset the counts below.
            var spawner = ClubBuild.Spawner(scene, new Vector3(0, 0, 20), 1000f);
            ClubBuild.Registry(scene, spawner);
        });
        var manager = f.Area.Manager;
        Assert.Equal(new[] { online.SceneObject }, manager.registeredCustomers);

        // Every seat taken: one more registered audience than there are seats.
        for (int i = 0; i < 3; i++) f.Host.ActiveScene!.Instantiate(customer, new Vector3(0, 0, 20), Quaternion.Identity);
        f.Host.RunFor(3);
        Assert.Equal(4, manager.registeredCustomers.Count);
        Assert.False(manager.ItHasEmptySeat());

        f.PickUpAndDeliver();
        f.Host.RunUntil(() => manager.currentDancer == null, 3);
        Assert.Equal(0, f.Host.ExceptionCount);
        Assert.Equal(60 + 3 * 2, Thrown(f.Area));
        Assert.Equal(new[] { false, false, false }, manager.seatsAvaliableSituations);
        Assert.Equal(new[] { online.SceneObject }, manager.registeredCustomers);

        // Next show with nobody seated: the online audience alone is an audience, and pays again.
        f.Host.RunUntil(() => f.Dancer.Zone.SceneObject.ActiveSelf, 30);
        Assert.Empty(f.Host.Customers());
        f.Host.StepAway(f.Player);
        f.PickUpAndDeliver();
        f.Host.RunUntil(() => manager.currentDancer == null, 3);
        // Nobody empties the pile between the shows, so this is the running total: 66 from the
        // first show and 60 from the second, 126 in all.
        Assert.Equal(2 * 60 + 3 * 2, Thrown(f.Area));
        Assert.Equal(new[] { online.SceneObject }, manager.registeredCustomers);

        // 126 bills: a full tray, and the rest in its bundle once they have landed.
        f.Host.RunFor(0.5 + ClubBuild.Step);
        var pile = (MoneyPile)f.Area.MoneyBox;
        Assert.Equal(ClubTuning.PileBillCapacity, pile.BillsOnPile);
        Assert.Equal(126 - ClubTuning.PileBillCapacity, pile.BillsBundled);
        Assert.Equal(126 * MoneyPile.BillValue, pile.Amount);
    }

    /// <summary>Bills thrown onto the area's pile so far, lying, flying or bundled; nobody takes any here.</summary>
    private static int Thrown(AreaParts area)
    {
        // Bundled bills are kept as an amount of money, so dividing by the value of one bill turns
        // them back into a count.
        var pile = (MoneyPile)area.MoneyBox;
        return pile.BillsOnPile + (pile.BundledAmount / MoneyPile.BillValue);
    }

    [Fact]
    public void OnlineAudienceDoesNothingWhileAShowRunsNorWhenCarried()
    {
        OnlineCustomer online = null!;
        var f = DancerFixture.Build(DancerKind.Streamer, audience: false, more: (scene, fx) =>
            online = ClubBuild.OnlineAudience(scene, fx.Area, ClubBuild.BillTemplate()));
        online.Enjoying();
        online.Lift();
        online.Drop();
        online.Deliver(null);
        Assert.Null(online.CarriableType);
        Assert.Empty(f.Host.Bills());
    }
}
