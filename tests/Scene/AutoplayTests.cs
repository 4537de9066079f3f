/*
 * Plays whole games with the bot and judges them mainly by the report taken at the end, looking
 * into the live scene for pile heights and stray bills. Two tests leave the bot in control from
 * the start. The third keeps the pilot off while it sets up a refused hand-over by hand, then
 * gives control back and waits for the bot to get out of it.
 */
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubScene;

/// <summary>The autoplay bot playing the designed club headless, through the stick only.</summary>
public sealed class AutoplayTests
{
    [Fact]
    public void TenMinutesOfAutoplayMakeShowsCollectBillsAndOpenTheSecondArea()
    {
        using var run = new ClubRun(seed: 1, autoplay: true);
        run.RunSeconds(600);

        var report = run.Report();
        var shows = (Dictionary<string, int>)report["showsByArea"]!;
        Assert.True(shows["Pole"] >= 20, $"pole shows {shows["Pole"]}");
        Assert.True(shows["Private"] >= 10, $"private shows {shows["Private"]}");
        Assert.True((int)report["billsCollected"]! > 500);
        Assert.True((int)report["customersServed"]! > 100);
        var open = (List<string>)report["areasOpen"]!;
        Assert.Contains("Private", open);
        var openedAt = (Dictionary<string, double>)report["areaOpenedAt"]!;
        Assert.True(openedAt["Private"] < 180, $"the private area opened at {openedAt["Private"]} s");
        Assert.True((bool)report["tutorialDone"]!);
        // The money has to balance: with 900 earned and 400 spent, the wallet must stand 500 above
        // StartMoney. The wallet is boxed as an int, so it is unboxed as one before it widens; a
        // direct cast to long would throw.
        Assert.Equal((long)(int)report["wallet"]! - ClubTuning.StartMoney, (long)report["moneyEarned"]! - (long)report["moneySpent"]!);
        Assert.Equal(0, run.Host.ExceptionCount);

        // Hundreds of bills have gone over each pile, yet each keeps a few layers within the player's reach and
        // the rest waits in its bundle.
        Assert.True((long)report["billsBundled"]! > 0);
        foreach (var area in run.Directory.areas.Where(a => a.IsOpen))
        {
            var pile = (MoneyPile)area.moneyBox!;
            Assert.True(pile.BillsOnPile <= ClubTuning.PileBillCapacity + 60, $"{pile.BillsOnPile} bills on the {area.name} pile");
            foreach (var place in pile.transformList)
                Assert.True(place.Transform.Position.Y < 1f, $"a place of the {area.name} pile is at height {place.Transform.Position.Y}");
        }
        // Looks for a bill stuck in the air: it still exists, its Money is inactive, it is higher
        // than 1 and no tween is moving it. Bills in flight are up there too, so tweening ones are
        // let through.
        Assert.DoesNotContain(run.Scene.Roots, o => o.Exists && o.GetComponent<Quarnwell.Util.Money.Money>() is { isActive: false }
            && o.Transform.Position.Y > 1f && !o.Transform.IsTweening());
    }

    [Fact]
    public void TheSameSeedPlaysTheSameGame()
    {
        Dictionary<string, object?> Play()
        {
            using var run = new ClubRun(seed: 7, autoplay: true);
            run.RunSeconds(150);
            return run.Report();
        }

        var first = Play();
        var second = Play();
        // Six totals stand for the whole game. A key missing from the report throws here instead
        // of comparing null with null.
        foreach (string? key in new[] { "wallet", "customersSpawned", "customersServed", "billsThrown", "billsCollected", "botDeliveries" })
            Assert.Equal(first[key], second[key]);
    }

    [Fact]
    public void TheBotStepsOutOfAStageZoneItEnteredTooEarlyAndTriesAgain()
    {
        using var run = new ClubRun(seed: 1, autoplay: true) { PilotEnabled = false };
        run.Frame();
        // With the spawner off nobody else can come for the show, so the stage goes on refusing
        // until the late customer is registered.
        run.Scene.FindObjectOfType<CustomerSpawner>()!.isAvaliableToSpawn = false;
        var pole = run.Directory.Area(AreaKind.Pole);
        var dancer = run.Directory.dancers.First(d => d.kind == AreaKind.Pole);
        run.StandIn(dancer.pickUpZone!);
        // In the zone before anybody has come for the show: the stage refuses, and goes on refusing while she stands.
        run.StandIn(pole.stageZone!);
        var customer = run.Scene.CreateObject("Late customer").AddComponent<LateCustomer>();
        pole.manager!.RegisterCustomer(customer.SceneObject);
        run.RunSeconds(1);
        // An audience is there now, yet standing on in the zone has not handed the dancer over.
        // This is the deadlock the bot has to break.
        Assert.Null(pole.manager.currentDancer);

        run.PilotEnabled = true;
        Assert.True(run.RunUntil(() => pole.manager.currentDancer != null, 15), "the bot never handed the dancer over");
        Assert.True((int)run.Report()["botStepOuts"]! >= 1);
    }

    /// <summary>A stand-in audience member that only takes what the area tells it.</summary>
    private sealed class LateCustomer : Velvetine.Engine.Component, ICarriableCustomer
    {
        public CarriableTypeSO? CarriableType => null;

        public void Enjoying() { }

        public void EnjoyDone() { }

        public void Lift() { }

        public void Drop() { }

        public void Deliver(object? workPos) { }
    }
}
