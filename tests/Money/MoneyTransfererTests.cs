using System.Numerics;
using Quarnwell.Manager;
using Quarnwell.Transferer;
using Quarnwell.Transferer.Money;
using Quarnwell.Util.Audio;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Money;
using Quarnwell.Util.Timing;
using Quarnwell.Util.UI;
using Quarnwell.Util.Vibration;
using Velvetine.Engine;

namespace Velvetine.Tests.Money;

/// <summary>The player's movement, switched by the test.</summary>
internal sealed class TestMover : Component, IMover
{
    public bool moving;
    public bool AmIMoving => moving;
}

internal sealed class CountingAudioEvent : AudioEvent
{
    public int plays;
    public override void Play(AudioSource? source) => plays++;
    public override void DestroyCurrentGenerated() { }
}

internal sealed class CountingVibrationEvent : VibrationEvent
{
    public int plays;
    public override void Play() => plays++;
}

public class MoneyTransfererTests
{
    private const float Frame = 1f / 60f;
    private static readonly Color Passive = new(10, 20, 30);

    private sealed class Fixture
    {
        public GameHost Host = null!;
        public Scene Scene = null!;
        public SceneObject Player = null!;
        public TestMover Mover = null!;
        public MoneyManager Wallet = null!;
        public MoneyTransferer Transferer = null!;
        public SceneObject PriceLabelObject = null!;
        public TextLabel PriceLabel = null!;
        public UIImage ZoneImage = null!;
        public SceneObject Silhouette = null!;
        public CollectibleTransferer Bills = null!;
        public CountingAudioEvent Audio = new();
        public CountingVibrationEvent Vibration = new();
        public int completions;

        public static Fixture Create(
            int price = 100,
            int money = 1000,
            Action<MoneyTransferer>? setup = null,
            bool locked = false,
            bool playerHasWallet = true,
            bool settings = false,
            Action<MoneyTransferer>? restore = null)
        {
            var f = new Fixture { Host = new GameHost(seed: 5, dataFolder: Path.GetTempPath()) };
            f.Scene = f.Host.LoadScene(0, "buy zone", s =>
            {
                if (settings)
                {
                    var managers = s.CreateObject("Managers");
                    managers.AddComponent<GeneralSettings>();
                    managers.AddComponent<SoundManager>();
                    managers.AddComponent<VibrationManager>();
                }

                f.Player = s.CreateObject("Player");
                f.Player.Tag = "Player";
                f.Player.Transform.Position = new Vector3(0, 0, 20);
                f.Player.AddComponent<Body>(b => b.IsKinematic = true);
                f.Player.AddComponent<CapsuleVolume>(v => v.Radius = 0.3f);
                f.Mover = f.Player.AddComponent<TestMover>();
                if (playerHasWallet) f.Wallet = f.Player.AddComponent<MoneyManager>(m => m.currentMoney = money);

                var zone = s.CreateObject("BuyZone");
                zone.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(3, 2, 3); });
                var timer = zone.AddComponent<PingPongTimer>(t => t.timeToInteract = 0.5f);
                var status = zone.AddComponent<InteractionPointStatusController>(c => c.locked = locked);
                var point = zone.AddComponent<InteractionPoint>(p =>
                {
                    p.interactibleTags = ["Player"];
                    p.pingPongTimer = timer;
                    p.statusController = status;
                });

                f.PriceLabelObject = s.CreateObject("PriceLabel", zone.Transform);
                f.PriceLabel = f.PriceLabelObject.AddComponent<TextLabel>();
                var text = zone.AddComponent<TextController>(t => { t.textGO = f.PriceLabelObject; t.text = f.PriceLabel; });
                f.ZoneImage = zone.AddComponent<UIImage>();
                var look = zone.AddComponent<TransferableAreaUIController>(u =>
                {
                    u.targetImage = f.ZoneImage;
                    u.passiveImageColor = Passive;
                    u.targetText = f.PriceLabel;
                    u.passiveTextColor = Passive;
                });

                f.Silhouette = s.CreateObject("Silhouette", zone.Transform);
                f.Silhouette.SetActive(false);

                // No target: queued bills stay queued, so the queue counts them.
                f.Bills = s.CreateObject("BillFlow").AddComponent<CollectibleTransferer>(c => c.collectiblePrefab = SceneObject.CreateTemplate("Bill"));

                f.Transferer = zone.AddComponent<MoneyTransferer>(m =>
                {
                    m.interactionPoint = point;
                    m.textController = text;
                    m.transferableAreaUIController = look;
                    m.collectibleTransferer = f.Bills;
                    m.objectSilhouette = f.Silhouette;
                    m.price = price;
                    m.moneyFlowAudio = f.Audio;
                    m.moneyFlowVibration = f.Vibration;
                    setup?.Invoke(m);
                });
                f.Transferer.onBuyComplete += () => f.completions++;
                restore?.Invoke(f.Transferer);
            });
            f.Host.Step(Frame);
            return f;
        }

        public void Enter() => Player.Transform.Position = Vector3.Zero;

        public void Leave() => Player.Transform.Position = new Vector3(0, 0, 20);

        /// <summary>Runs frames and returns what was paid in each.</summary>
        public List<int> Run(int frames)
        {
            var paid = new List<int>(frames);
            for (int i = 0; i < frames; i++)
            {
                int before = Transferer.totalPaid;
                Host.Step(Frame);
                paid.Add(Transferer.totalPaid - before);
            }
            return paid;
        }

        /// <summary>Enters, stands until the zone is full and returns the payments from the first paying frame on.</summary>
        public List<int> EnterAndPay(int frames)
        {
            Enter();
            for (int i = 0; i < 120; i++)
            {
                var first = Run(1)[0];
                if (first > 0) return [first, .. Run(frames - 1)];
            }
            Assert.Fail("nothing was paid");
            return [];
        }
    }

    [Fact]
    public void APriceOfOneHundredCompletesInTheThirtyThirdPayingFrame()
    {
        var f = Fixture.Create(price: 100);
        Assert.Equal("100", f.PriceLabel.Text);
        Assert.True(f.PriceLabelObject.ActiveSelf);

        var paid = f.EnterAndPay(40);
        int last = paid.FindLastIndex(p => p > 0);
        Assert.Equal(32, last);
        Assert.Equal(1, paid[0]);
        Assert.Equal(4, paid[32]); // cut to the rest of the price
        Assert.Equal(100, paid.Sum());
        Assert.Equal(100, f.Transferer.totalPaid);
        Assert.Equal(900, f.Wallet.CurrentMoney);

        Assert.Equal(1, f.completions);
        Assert.False(f.PriceLabelObject.ActiveSelf);
        Assert.Equal("", f.PriceLabel.Text);
        Assert.False(f.Silhouette.ActiveSelf);
    }

    [Fact]
    public void TheRampRisesFromOneToTenOverTheFirstSecondOfPaying()
    {
        var f = Fixture.Create(price: 100_000);
        var paid = f.EnterAndPay(90);
        Assert.Equal(1, paid[0]);
        Assert.All(paid.Take(60), p => Assert.InRange(p, 1, 9));
        Assert.All(paid.Skip(60), p => Assert.Equal(10, p));
        for (int i = 1; i < paid.Count; i++) Assert.True(paid[i] >= paid[i - 1]);
        Assert.Equal((100_000 - f.Transferer.totalPaid).ToString(System.Globalization.CultureInfo.InvariantCulture), f.PriceLabel.Text);
    }

    [Fact]
    public void WhilePayingTheSilhouetteShowsAndTheZoneLooksNormal()
    {
        var f = Fixture.Create(price: 100_000);
        f.ZoneImage.Color = Passive;
        f.EnterAndPay(1);
        Assert.True(f.Silhouette.ActiveSelf);
        Assert.Equal(Color.White, f.ZoneImage.Color);
    }

    [Fact]
    public void MovingPausesWithoutResettingTheRamp()
    {
        var steady = Fixture.Create(price: 100_000).EnterAndPay(30);

        var f = Fixture.Create(price: 100_000);
        var before = f.EnterAndPay(15);
        f.Mover.moving = true;
        Assert.All(f.Run(20), p => Assert.Equal(0, p));
        f.Mover.moving = false;
        var after = f.Run(15);
        Assert.Equal(steady, before.Concat(after));
    }

    [Fact]
    public void LeavingResetsTheRampButKeepsThePaidAmount()
    {
        var f = Fixture.Create(price: 100_000);
        f.EnterAndPay(70);
        f.Leave();
        f.Run(1); // the exit is reported after this frame's payment
        int paid = f.Transferer.totalPaid;
        Assert.All(f.Run(30), p => Assert.Equal(0, p));
        Assert.Equal(paid, f.Transferer.totalPaid);
        Assert.Equal((100_000 - paid).ToString(System.Globalization.CultureInfo.InvariantCulture), f.PriceLabel.Text);
        Assert.False(f.Silhouette.ActiveSelf);

        var again = f.EnterAndPay(5);
        Assert.Equal(1, again[0]);
    }

    [Fact]
    public void AnEmptyWalletTurnsTheZonePassiveUntilMoneyArrives()
    {
        var f = Fixture.Create(price: 100, money: 7, setup: m => m.buyingSpeedStartRate = 10);
        var paid = f.EnterAndPay(3);
        Assert.Equal(new[] { 7, 0, 0 }, paid);
        Assert.Equal(0, f.Wallet.CurrentMoney);
        Assert.Equal(Passive, f.ZoneImage.Color);
        Assert.Equal("93", f.PriceLabel.Text);

        f.Wallet.AddToMoney(50);
        var resumed = f.Run(10);
        Assert.Equal(50, resumed.Sum());
        Assert.Equal(57, f.Transferer.totalPaid);
        Assert.Equal("43", f.PriceLabel.Text);
        Assert.Equal(0, f.completions);
    }

    [Fact]
    public void SoundAndVibrationAreAskedForInEveryFrameThatPays()
    {
        var f = Fixture.Create(price: 100, money: 60, settings: true);
        var paid = f.EnterAndPay(40);
        int paying = paid.Count(p => p > 0);
        Assert.Equal(paying, f.Audio.plays);
        Assert.Equal(paying, f.Vibration.plays);
        Assert.Equal(60, f.Transferer.totalPaid); // the rest of the frames found the wallet empty
    }

    [Fact]
    public void OneBillIsQueuedPerIntervalOfPayingFromTheWallet()
    {
        var f = Fixture.Create(price: 100_000);
        f.EnterAndPay(61);
        // 0.3 s intervals in 61 frames of 1/60 s.
        Assert.Equal(3, f.Bills.queueCount);
        Assert.All(f.Bills.owners, o => Assert.Same(f.Wallet.Transform, o));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 100)]
    [InlineData(100, 150)]
    public void ANothingLeftToPayFinishesAtSetup(int price, int paidByDesign)
    {
        var f = Fixture.Create(price: price, setup: m => m.totalPaid = paidByDesign);
        Assert.Equal(1, f.completions);
        f.Enter();
        f.Run(90);
        Assert.Equal(1000, f.Wallet.CurrentMoney);
        Assert.Equal(paidByDesign, f.Transferer.totalPaid);
    }

    [Fact]
    public void ALockedZoneDoesNotShowItsLabel()
    {
        var f = Fixture.Create(locked: true);
        Assert.False(f.PriceLabelObject.ActiveSelf);
        Assert.Equal("100", f.PriceLabel.Text);
    }

    [Fact]
    public void WithoutAWalletOnThePlayerCompletingDoesNothing()
    {
        var f = Fixture.Create(playerHasWallet: false);
        f.Enter();
        f.Run(90);
        Assert.Equal(0, f.Transferer.totalPaid);
        Assert.False(f.Silhouette.ActiveSelf);
    }

    [Fact]
    public void AFinishedTransfererActivatedAgainFinishesAgainWithoutPaying()
    {
        var f = Fixture.Create(price: 20);
        f.EnterAndPay(30);
        Assert.Equal(1, f.completions);
        f.Transferer.Activate(f.Wallet);
        f.Run(2);
        Assert.Equal(2, f.completions);
        Assert.Equal(980, f.Wallet.CurrentMoney);
    }

    [Fact]
    public void UpdatePriceShowsTheNewRest()
    {
        var f = Fixture.Create(price: 100, setup: m => m.totalPaid = 30);
        Assert.Equal("70", f.PriceLabel.Text);
        f.Transferer.UpdatePrice(250);
        Assert.Equal("220", f.PriceLabel.Text);
        f.Transferer.UpdatePrice(30);
        Assert.Equal(1, f.completions);
    }

    [Fact]
    public void TheSavedStateIsThePaidAmount()
    {
        var f = Fixture.Create(price: 100_000);
        f.EnterAndPay(20);
        var state = f.Transferer.CaptureState();
        Assert.Equal(f.Transferer.totalPaid, Assert.IsType<int>(state));
        Assert.Equal("Quarnwell.Transferer.Money.MoneyTransferer", typeof(MoneyTransferer).FullName);

        f.Transferer.RestoreState(null!);
        Assert.Equal((int)state, f.Transferer.totalPaid);
        Assert.Throws<InvalidCastException>(() => f.Transferer.RestoreState(true));
        Assert.Equal((int)state, f.Transferer.totalPaid);
    }

    [Fact]
    public void ARestoredZoneAsksOnlyForTheRest()
    {
        // Restored during the creation phase, before the zone's first frame.
        var f = Fixture.Create(price: 100, restore: m => m.RestoreState(60));
        Assert.Equal("40", f.PriceLabel.Text);
        f.EnterAndPay(40);
        Assert.Equal(960, f.Wallet.CurrentMoney);
        Assert.Equal(1, f.completions);
    }

    [Fact]
    public void WithoutARestoredStateTheDesignerAmountStands()
    {
        var f = Fixture.Create(price: 100, setup: m => m.totalPaid = 10);
        Assert.Equal("90", f.PriceLabel.Text);
        f.EnterAndPay(40);
        Assert.Equal(910, f.Wallet.CurrentMoney);
    }
}
