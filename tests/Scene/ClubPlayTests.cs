using System.Numerics;
using Quarnwell.Util.Money;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubScene;

/// <summary>Playing the designed club by hand: carrying, shows, buying, the tutorial and the settings panel.</summary>
public sealed class ClubPlayTests : IDisposable
{
    private readonly ClubRun run = new();

    public void Dispose() => run.Dispose();

    private ClubDirectory D => run.Directory;

    private ClubDancer FirstDancer(AreaKind kind) => D.dancers.First(d => d.kind == kind);

    private void BuyPrivateArea()
    {
        D.wallet!.CurrentMoney = 5000;
        run.StandIn(D.Area(AreaKind.Private).buyZonePoint!, 6);
        Assert.True(D.Area(AreaKind.Private).IsOpen);
    }

    private void WaitForCustomers(params AreaKind[] kinds) =>
        Assert.True(run.RunUntil(() => kinds.All(k => D.Area(k).manager!.registeredCustomers.Count > 0), 60));

    [Fact]
    public void DancersOfTwoTypesRideTogetherAndAreHandedOverInEitherOrder()
    {
        run.Frame();
        BuyPrivateArea();
        WaitForCustomers(AreaKind.Pole, AreaKind.Private);
        var pole = FirstDancer(AreaKind.Pole);
        var booth = FirstDancer(AreaKind.Private);

        run.StandIn(pole.pickUpZone!);
        run.StandIn(booth.pickUpZone!);
        Assert.Equal([pole.root!, booth.root!], D.carry!.ItemList);

        // The pole stage takes the one below; the private dancer moves down to the bottom.
        run.StandIn(D.Area(AreaKind.Pole).stageZone!);
        Assert.Equal([booth.root!], D.carry.ItemList);
        Assert.Same(pole.root, D.Area(AreaKind.Pole).manager!.currentDancer);
        Assert.Equal(Vector3.Zero, booth.root!.Transform.LocalPosition);

        run.StandIn(D.Area(AreaKind.Private).stageZone!);
        Assert.Empty(D.carry.ItemList);
        Assert.Same(booth.root, D.Area(AreaKind.Private).manager!.currentDancer);

        // The stack keeps its carried kind, and that kind lets the bar's drinks on.
        Assert.NotNull(D.carry.currentCarriableType);
        var bar = run.Scene.FindObjectOfType<BarDrinkArea>()!;
        run.StandIn(bar.interactionPoint);
        var drink = Assert.Single(D.carry.ItemList);
        Assert.NotNull(drink.GetComponent<Drink>());
    }

    [Fact]
    public void AShowOnThePoleEndsWithTheDancerDressingAndTheCustomersBillsOnThePile()
    {
        run.Frame();
        var area = D.Area(AreaKind.Pole);
        Assert.True(run.RunUntil(() => area.manager!.registeredCustomers.Count == area.manager.customerSeats.Count, 30));
        var dancer = FirstDancer(AreaKind.Pole);
        run.StandIn(dancer.pickUpZone!);
        run.StandIn(area.stageZone!);
        Assert.Same(dancer.root, area.manager!.currentDancer);
        int customers = area.manager.registeredCustomers.Count;
        int walletAtDelivery = D.wallet!.CurrentMoney;

        // On the pole she turns with it, close to its axis.
        var strip = ((PoleDancerArea)area.stage!).strip;
        Assert.True(run.RunUntil(() => dancer.root!.Transform.Parent == strip.Transform, 8));
        run.RunSeconds(1);
        var axis = strip.Transform.Position;
        float radius = Vector2.Distance(new Vector2(axis.X, axis.Z), new Vector2(dancer.root!.Transform.Position.X, dancer.root.Transform.Position.Z));
        Assert.InRange(radius, ClubTuning.PoleDancerRadius - 0.05f, ClubTuning.PoleDancerRadius + 0.05f);

        // The show ends, the customers pay onto the pile, and walking over it fills the wallet (bills flying past
        // the player on their way to the pile are caught in the air).
        Assert.True(run.RunUntil(() => area.manager.currentDancer == null, ClubTuning.Area(AreaKind.Pole).WorkingTime + 1));
        run.RunSeconds(1);
        int thrown = customers * area.manager.moneyMultiplier;
        Assert.Equal(thrown, run.Stats.billsThrown);
        run.StandIn(area.moneyBox!, 1);
        Assert.Equal(walletAtDelivery + (thrown * 3), D.wallet.CurrentMoney);
        Assert.Equal(thrown, run.Stats.billsCollected);

        // She dresses and comes back to her bench, ready to be picked up again.
        Assert.True(run.RunUntil(() => dancer.pickUpZone!.SceneObject.ActiveInHierarchy, 40));
        Assert.True(Vector3.Distance(dancer.bench!.Position, dancer.root.Transform.Position) <= ClubTuning.DancerReach + 0.01f);
        Assert.Equal(1, run.Stats.shows[(int)AreaKind.Pole]);
    }

    [Fact]
    public void BuyingAnAreaShowsItsStageHidesItsZoneAndLetsItsCustomersIn()
    {
        run.Frame();
        var area = D.Area(AreaKind.Private);
        Assert.False(area.IsOpen);
        D.wallet!.CurrentMoney = area.buyZone!.price + 10;
        run.StandIn(area.buyZonePoint!, 6);
        Assert.True(area.IsOpen);
        Assert.False(area.buyZonePoint!.SceneObject.ActiveInHierarchy);
        Assert.Equal(10, D.wallet.CurrentMoney);
        Assert.Equal(1, area.buyer!.openParticleEffect!.PlayCount);
        Assert.True(run.RunUntil(() => area.manager!.registeredCustomers.Count > 0, 30));
        Assert.Contains(run.Host.Log.Lines, l => l.Contains("Private Area Bought", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTutorialFollowsThePlayerStepByStepAndIsSavedAtItsEnd()
    {
        run.Frame();
        var tutorial = D.tutorial!;
        var arrows = tutorial.targetPointerSpawner!;
        var pole = D.Area(AreaKind.Pole);
        var booth = D.Area(AreaKind.Private);
        Assert.Same(FirstDancer(AreaKind.Pole).root!.Transform, arrows.target);

        WaitForCustomers(AreaKind.Pole);
        run.StandIn(FirstDancer(AreaKind.Pole).pickUpZone!);
        Assert.Same(pole.stageZone!.Transform, arrows.target);

        run.StandIn(pole.stageZone);
        // The show's bills come first: the arrows wait at the pile until it has been filled and picked up.
        Assert.Same(pole.moneyBox!.Transform, arrows.target);
        Assert.True(run.RunUntil(() => pole.manager!.currentDancer == null, ClubTuning.Area(AreaKind.Pole).WorkingTime + 5));
        run.RunSeconds(2);
        Assert.Same(pole.moneyBox.Transform, arrows.target);
        D.wallet!.CurrentMoney = booth.buyZone!.price;
        run.StandIn(pole.moneyBox, 1);
        Assert.Same(booth.buyZonePoint!.Transform, arrows.target);

        // Picking up the other pole dancer now does not send the arrows back.
        run.StandIn(D.dancers.Where(d => d.kind == AreaKind.Pole).Last().pickUpZone!);
        Assert.Same(booth.buyZonePoint.Transform, arrows.target);

        BuyPrivateArea();
        Assert.Same(FirstDancer(AreaKind.Private).root!.Transform, arrows.target);
        WaitForCustomers(AreaKind.Private);
        run.StandIn(FirstDancer(AreaKind.Private).pickUpZone!);
        Assert.Same(booth.stageZone!.Transform, arrows.target);
        Assert.False(tutorial.isTutorialDone);

        run.StandIn(booth.stageZone);
        Assert.Same(pole.moneyBox!.Transform, arrows.target);
        Assert.True(tutorial.isTutorialDone);
        // Saved at once: the tutorial's object is gone ten seconds later and a later save would not find it.
        Assert.True(File.Exists(Path.Combine(run.DataFolder, "Xsave")));
        run.RunSeconds(11);
        Assert.False(tutorial.Exists);
        Assert.True(run.Stats.TutorialDone);
    }

    [Fact]
    public void APrivateAreaBoughtBeforeItsStepIsSkippedByTheTutorial()
    {
        run.Frame();
        BuyPrivateArea();
        var arrows = D.tutorial!.targetPointerSpawner!;
        Assert.Same(FirstDancer(AreaKind.Pole).root!.Transform, arrows.target);
        WaitForCustomers(AreaKind.Pole);
        run.StandIn(FirstDancer(AreaKind.Pole).pickUpZone!);
        run.StandIn(D.Area(AreaKind.Pole).stageZone!);
        // Not at the hidden buy zone: on to the private dancer.
        Assert.Same(FirstDancer(AreaKind.Private).root!.Transform, arrows.target);
    }

    [Fact]
    public void TheSettingsPanelOpensAndClosesWithEscAndItsButtonsFlipTheFlags()
    {
        run.Frame();
        var panel = D.settingsPanel!;
        Assert.False(panel.SceneObject.ActiveSelf);
        run.Entry.ToggleSettings(run.Host);
        Assert.True(panel.SceneObject.ActiveSelf);

        var soundButton = panel.SceneObject.Transform.Children.Select(c => c.SceneObject).First(o => o.Name == "SOUND button");
        soundButton.GetComponent<Velvetine.Engine.UIButton>()!.Click();
        Assert.False(GeneralSettings.Instance!.Sound);
        var on = soundButton.Transform.Children.First(c => c.Name == "SOUND on");
        Assert.False(on.SceneObject.ActiveSelf);

        run.Entry.ToggleSettings(run.Host);
        Assert.False(panel.SceneObject.ActiveSelf);
        // Reopened, one press flips the flag once.
        run.Entry.ToggleSettings(run.Host);
        soundButton.GetComponent<Velvetine.Engine.UIButton>()!.Click();
        Assert.True(GeneralSettings.Instance.Sound);
    }

    [Fact]
    public void TheWalletIsShownOnTheScreen()
    {
        run.Frame();
        var label = run.Scene.FindObjectOfType<MoneyUIManager>()!.moneyText!;
        Assert.Equal("1,000", label.Text);
        D.wallet!.AddToMoney(25);
        Assert.Equal("1,025", label.Text);
    }
}
