using System.Numerics;
using Velvetine.Engine;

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
            fx.Area.Manager.moneyMultiplier = 2;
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
        Assert.Equal(60 + 3 * 2, f.Host.Bills().Count);
        Assert.Equal(new[] { false, false, false }, manager.seatsAvaliableSituations);
        Assert.Equal(new[] { online.SceneObject }, manager.registeredCustomers);

        // Next show with nobody seated: the online audience alone is an audience, and pays again.
        f.Host.RunUntil(() => f.Dancer.Zone.SceneObject.ActiveSelf, 30);
        Assert.Empty(f.Host.Customers());
        f.Host.StepAway(f.Player);
        f.PickUpAndDeliver();
        f.Host.RunUntil(() => manager.currentDancer == null, 3);
        Assert.Equal(2 * 60 + 3 * 2, f.Host.Bills().Count);
        Assert.Equal(new[] { online.SceneObject }, manager.registeredCustomers);

        // 126 bills: ten full layers of twelve and six on the eleventh.
        Assert.Equal(6, f.Area.MoneyBox.moneyIndex);
        Assert.Equal(0.5f, f.Area.MoneyBox.offset, 4);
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
