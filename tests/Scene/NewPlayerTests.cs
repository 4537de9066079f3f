using System.Numerics;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubScene;

/// <summary>What a first-time player meets: hint cards, the tutorial's order, feedback, the settings panel and carrying.</summary>
public sealed class NewPlayerTests : IDisposable
{
    private readonly ClubRun run = new();

    public void Dispose() => run.Dispose();

    private ClubDirectory D => run.Directory;

    private ClubDancer FirstDancer(AreaKind kind) => D.dancers.First(d => d.kind == kind);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.55f, 0.4f)]
    [InlineData(-0.6f, -0.45f)]
    public void StandingStillOnThePileCollectsEveryBillThatLandsOnIt(float x, float z)
    {
        run.Frame();
        var area = D.Area(AreaKind.Pole);
        Assert.True(run.RunUntil(() => area.manager!.registeredCustomers.Count == area.manager.customerSeats.Count, 30));
        run.StandIn(FirstDancer(AreaKind.Pole).pickUpZone!);
        run.StandIn(area.stageZone!);
        run.Teleport(area.moneyBox!.Transform.Position + new Vector3(x, 0f, z));
        Assert.True(run.RunUntil(() => area.manager!.currentDancer == null, ClubTuning.Area(AreaKind.Pole).WorkingTime + 10));
        run.RunSeconds(4);
        Assert.True(run.Stats.billsThrown > 0);
        Assert.Equal(run.Stats.billsThrown, run.Stats.billsCollected);
    }

    [Fact]
    public void AfterTheFirstShowTheArrowsSendAPlayerWhoCannotPayBackToThePoleRatherThanToTheBuyZone()
    {
        run.Frame();
        var pole = D.Area(AreaKind.Pole);
        var arrows = D.tutorial!.targetPointerSpawner!;
        Assert.True(run.RunUntil(() => pole.manager!.registeredCustomers.Count > 0, 30));
        run.StandIn(FirstDancer(AreaKind.Pole).pickUpZone!);
        run.StandIn(pole.stageZone!);
        Assert.Same(pole.moneyBox!.Transform, arrows.target);
        Assert.True(run.RunUntil(() => pole.manager!.currentDancer == null, ClubTuning.Area(AreaKind.Pole).WorkingTime + 5));
        run.RunSeconds(2);
        D.wallet!.CurrentMoney = 0;
        run.StandIn(pole.moneyBox, 1);
        Assert.True(D.wallet.CurrentMoney < D.Area(AreaKind.Private).buyZone!.price);
        Assert.Equal(TutorialGuide.Step.TakePoleDancer, D.tutorialGuide!.Current);
        Assert.Same(FirstDancer(AreaKind.Pole).root!.Transform, arrows.target);
    }
}
