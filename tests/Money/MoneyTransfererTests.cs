/*
 * Checks how a buy zone draws its price from the wallet of a player standing in it: the payment
 * per frame, the label, the silhouette, the finish and the saved amount. BuyZoneFixture builds a
 * fresh game for a test, by default with a price of 100 and 1000 in the wallet. EnterAndPay puts
 * the player in the zone and returns what was paid in successive frames, Run continues from the
 * current state and returns the same kind of list, and Leave takes the player out. Index 0 of such
 * a list is therefore the first frame after entering.
 */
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

namespace Velvetine.Tests.Payments;

public class MoneyTransfererTests
{
    private static readonly Color Passive = BuyZoneFixture.Passive;

    [Fact]
    public void APriceOfOneHundredCompletesInTheThirtyThirdPayingFrame()
    {
        var f = BuyZoneFixture.Create(price: 100);
        Assert.Equal("100", f.PriceLabel.Text);
        Assert.True(f.PriceLabelObject.ActiveSelf);

        // The 40 frames leave a few spare after the finish. The first 32 payments add up to 96, so
        // payment 33, at index 32, may only take the remaining 4.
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
        // The price is far out of reach so that no payment is cut to the rest, and 90 frames at no
        // more than 10 cost less than the 1000 in the wallet.
        var f = BuyZoneFixture.Create(price: 100_000);
        var paid = f.EnterAndPay(90);
        Assert.Equal(1, paid[0]);
        // Frames last 1/60 s, so the first 60 payments are the first second; the rate of 10 is
        // reached from payment 61 on.
        Assert.All(paid.Take(60), p => Assert.InRange(p, 1, 9));
        Assert.All(paid.Skip(60), p => Assert.Equal(10, p));
        for (int i = 1; i < paid.Count; i++) Assert.True(paid[i] >= paid[i - 1]);
        Assert.Equal((100_000 - f.Transferer.totalPaid).ToString(System.Globalization.CultureInfo.InvariantCulture), f.PriceLabel.Text);
    }

    [Fact]
    public void WhilePayingTheSilhouetteShowsAndTheZoneLooksNormal()
    {
        var f = BuyZoneFixture.Create(price: 100_000);
        f.ZoneImage.Color = Passive;
        f.EnterAndPay(1);
        Assert.True(f.Silhouette.ActiveSelf);
        Assert.Equal(Color.White, f.ZoneImage.Color);
    }

    [Fact]
    public void MovingPausesWithoutResettingTheRamp()
    {
        // This unbroken run of 30 payments is the reference. The second zone pays 15, pauses for
        // 20 frames and pays 15 more; the joined lists match only if the ramp resumes at the step
        // where it stopped.
        var steady = BuyZoneFixture.Create(price: 100_000).EnterAndPay(30);

        var f = BuyZoneFixture.Create(price: 100_000);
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
        var f = BuyZoneFixture.Create(price: 100_000);
        f.EnterAndPay(70);
        f.Leave();
        f.Run(1); // the exit is reported after this frame's payment
        // Read only after the exit frame, since that frame may still pay; from here on the amount
        // must stand still.
        int paid = f.Transferer.totalPaid;
        Assert.All(f.Run(30), p => Assert.Equal(0, p));
        Assert.Equal(paid, f.Transferer.totalPaid);
        Assert.Equal((100_000 - paid).ToString(System.Globalization.CultureInfo.InvariantCulture), f.PriceLabel.Text);
        Assert.False(f.Silhouette.ActiveSelf);

        // Entering again starts the ramp at 1, although 70 frames had already taken it to 10.
        var again = f.EnterAndPay(5);
        Assert.Equal(1, again[0]);
    }

    [Fact]
    public void AnEmptyWalletTurnsTheZonePassiveUntilMoneyArrives()
    {
        // A start rate of 10 exceeds the 7 in the wallet, so the first frame takes all 7 and
        // leaves 93 to pay.
        var f = BuyZoneFixture.Create(price: 100, money: 7, setup: m => m.buyingSpeedStartRate = 10);
        var paid = f.EnterAndPay(3);
        Assert.Equal(new[] { 7, 0, 0 }, paid);
        Assert.Equal(0, f.Wallet.CurrentMoney);
        Assert.Equal(Passive, f.ZoneImage.Color);
        Assert.Equal("93", f.PriceLabel.Text);

        // The player has not moved, so the new money alone must restart paying. All 50 go in
        // within 10 frames, giving 57 paid and 43 left, which is short of a finish.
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
        // With 60 in the wallet against a price of 100, the 40 frames hold both paying and idle
        // ones, so effects played in idle frames would break the equal counts.
        var f = BuyZoneFixture.Create(price: 100, money: 60, settings: true);
        var paid = f.EnterAndPay(40);
        int paying = paid.Count(p => p > 0);
        Assert.Equal(paying, f.Audio.plays);
        Assert.Equal(paying, f.Vibration.plays);
        Assert.Equal(60, f.Transferer.totalPaid); // the rest of the frames found the wallet empty
    }

    [Fact]
    public void OneBillIsQueuedPerIntervalOfPayingFromTheWallet()
    {
        var f = BuyZoneFixture.Create(price: 100_000);
        // 61 frames last just over one second, which holds the interval ends at 0.3, 0.6 and 0.9 s
        // but not the one at 1.2 s.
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
        // The rest is zero or negative in these cases, so completion is counted before the player
        // enters. An amount above the price, 150 of 100, is kept and not cut down.
        var f = BuyZoneFixture.Create(price: price, setup: m => m.totalPaid = paidByDesign);
        Assert.Equal(1, f.completions);
        f.Enter();
        f.Run(90);
        Assert.Equal(1000, f.Wallet.CurrentMoney);
        Assert.Equal(paidByDesign, f.Transferer.totalPaid);
    }

    [Fact]
    public void ALockedZoneDoesNotShowItsLabel()
    {
        // Locking hides only the label object; its text is still written, ready to be shown.
        var f = BuyZoneFixture.Create(locked: true);
        Assert.False(f.PriceLabelObject.ActiveSelf);
        Assert.Equal("100", f.PriceLabel.Text);
    }

    [Fact]
    public void WithoutAWalletOnThePlayerCompletingDoesNothing()
    {
        var f = BuyZoneFixture.Create(playerHasWallet: false);
        f.Enter();
        f.Run(90);
        Assert.Equal(0, f.Transferer.totalPaid);
        Assert.False(f.Silhouette.ActiveSelf);
    }

    [Fact]
    public void AFinishedTransfererActivatedAgainFinishesAgainWithoutPaying()
    {
        var f = BuyZoneFixture.Create(price: 20);
        f.EnterAndPay(30);
        Assert.Equal(1, f.completions);
        // Activated directly with the wallet, without entering the zone again. Completion is
        // reported a second time, while the wallet stays at 1000 - 20 = 980.
        f.Transferer.Activate(f.Wallet);
        f.Run(2);
        Assert.Equal(2, f.completions);
        Assert.Equal(980, f.Wallet.CurrentMoney);
    }

    [Fact]
    public void UpdatePriceShowsTheNewRest()
    {
        var f = BuyZoneFixture.Create(price: 100, setup: m => m.totalPaid = 30);
        Assert.Equal("70", f.PriceLabel.Text);
        // A new price keeps the 30 already paid: 250 - 30 leaves 220. A price of 30 leaves
        // nothing, so the update itself completes the zone.
        f.Transferer.UpdatePrice(250);
        Assert.Equal("220", f.PriceLabel.Text);
        f.Transferer.UpdatePrice(30);
        Assert.Equal(1, f.completions);
    }

    [Fact]
    public void TheSavedStateIsThePaidAmount()
    {
        var f = BuyZoneFixture.Create(price: 100_000);
        f.EnterAndPay(20);
        object state = f.Transferer.CaptureState();
        Assert.Equal(f.Transferer.totalPaid, Assert.IsType<int>(state));
        // Pins the full type name, so renaming the class or moving its namespace fails here.
        Assert.Equal("Quarnwell.Transferer.Money.MoneyTransferer", typeof(MoneyTransferer).FullName);

        // A null state is ignored, and a state that is not an int throws before the paid amount is
        // touched.
        f.Transferer.RestoreState(null!);
        Assert.Equal((int)state, f.Transferer.totalPaid);
        Assert.Throws<InvalidCastException>(() => f.Transferer.RestoreState(true));
        Assert.Equal((int)state, f.Transferer.totalPaid);
    }

    [Fact]
    public void ARestoredZoneAsksOnlyForTheRest()
    {
        // Restored during the creation phase, before the zone's first frame.
        var f = BuyZoneFixture.Create(price: 100, restore: m => m.RestoreState(60));
        // 60 of 100 came from the restored state, so the label asks for 40 and the wallet ends at
        // 1000 - 40 = 960.
        Assert.Equal("40", f.PriceLabel.Text);
        f.EnterAndPay(40);
        Assert.Equal(960, f.Wallet.CurrentMoney);
        Assert.Equal(1, f.completions);
    }

    [Fact]
    public void WithoutARestoredStateTheDesignerAmountStands()
    {
        // No restore call is made, so the 10 set in the scene counts as paid and the wallet gives
        // only 90.
        var f = BuyZoneFixture.Create(price: 100, setup: m => m.totalPaid = 10);
        Assert.Equal("90", f.PriceLabel.Text);
        f.EnterAndPay(40);
        Assert.Equal(910, f.Wallet.CurrentMoney);
    }
}
