/*
 * Checks the wallet's arithmetic, its change event, its saved state and the label that follows it.
 * The Wallet helper loads a scene with one wallet and records the balances reported by
 * onMoneyUpdated, so tests can compare both the result and the notifications. Two rules run
 * through the cases: the balance stays between 0 and int.MaxValue, and the event fires only when
 * the stored value really changes.
 */
using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Tests.Payments;

public class WalletTests
{
    /// <summary>
    /// The recorder subscribes after the scene has loaded, so the starting amount never appears in
    /// the list.
    /// </summary>
    private static (GameHost host, MoneyManager wallet, List<int> events) Wallet(int money)
    {
        var host = new GameHost(seed: 1, dataFolder: Path.GetTempPath());
        MoneyManager wallet = null!;
        host.LoadScene(0, "wallet", s => wallet = s.CreateObject("Player").AddComponent<MoneyManager>(m => m.currentMoney = money));
        var events = new List<int>();
        wallet.onMoneyUpdated += events.Add;
        return (host, wallet, events);
    }

    [Theory]
    [InlineData(30, 50, 20, 0, true)]    // not enough: emptied, the rest is unpaid
    [InlineData(0, 50, 50, 0, false)]    // empty: nothing changes, nothing fires
    [InlineData(80, 50, 0, 30, true)]
    [InlineData(50, 50, 0, 0, true)]
    [InlineData(40, 0, 0, 40, false)]
    public void BuySomeTakesWhatThereIsAndReturnsTheRest(int money, int price, int unpaid, int left, bool fires)
    {
        // With 30 against a price of 50, the wallet drops to 0, reports 0 once and returns the
        // unpaid 20. An already empty wallet returns the full 50 in silence.
        var (_, wallet, events) = Wallet(money);
        Assert.Equal(unpaid, wallet.BuySome(price));
        Assert.Equal(left, wallet.CurrentMoney);
        Assert.Equal(fires ? new[] { left } : Array.Empty<int>(), events);
    }

    [Theory]
    [InlineData(300, 500, 0)]
    [InlineData(300, 100, 200)]
    [InlineData(300, -50, 350)]
    public void RemovingNeverGoesBelowZero(int money, int removed, int left)
    {
        // A negative removal adds: 300 - (-50) = 350. Removing 500 from 300 stops at 0, and the
        // event reports the clamped value.
        var (_, wallet, events) = Wallet(money);
        wallet.RemoveFromMoney(removed);
        Assert.Equal(left, wallet.TotalMoney());
        Assert.Equal(new[] { left }, events);
    }

    [Theory]
    [InlineData(100, 25, 125)]
    [InlineData(100, -250, 0)]
    public void AddingClampsAtZero(int money, int added, int result)
    {
        var (_, wallet, events) = Wallet(money);
        wallet.AddToMoney(added);
        Assert.Equal(result, wallet.CurrentMoney);
        Assert.Equal(new[] { result }, events);
    }

    /// <summary>
    /// A plain 32-bit sum would wrap here: int.MaxValue - 10 + 25 would turn negative. The cases
    /// push past both limits and expect the nearest one.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 25, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)]
    [InlineData(5, int.MinValue, 0)]
    [InlineData(0, int.MinValue + 1, 0)]
    public void AddingSaturatesAtBothEndsAndNeverWraps(int money, int added, int result)
    {
        var (_, wallet, events) = Wallet(money);
        wallet.AddToMoney(added);
        Assert.Equal(result, wallet.CurrentMoney);
        // A balance already at the limit, such as int.MaxValue plus more or 0 minus more, does not
        // change and so must not fire.
        Assert.Equal(result == money ? Array.Empty<int>() : new[] { result }, events);
    }

    /// <summary>
    /// int.MinValue has no positive int counterpart, so negating it in 32 bits gives int.MinValue
    /// again. Removing it must therefore saturate at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, int.MinValue, int.MaxValue)]
    [InlineData(10, int.MinValue, int.MaxValue)]
    [InlineData(10, int.MaxValue, 0)]
    public void RemovingANegativeAmountSaturatesToo(int money, int removed, int left)
    {
        var (_, wallet, _) = Wallet(money);
        wallet.RemoveFromMoney(removed);
        Assert.Equal(left, wallet.CurrentMoney);
        // BuySome needs its own wallet because the first one has been changed. A negative price
        // leaves nothing unpaid and raises the balance in the same saturating way.
        var (_, buyer, _) = Wallet(money);
        Assert.Equal(0, buyer.BuySome(int.MinValue));
        Assert.Equal(int.MaxValue, buyer.CurrentMoney);
    }

    [Fact]
    public void ZeroAmountsAndEqualValuesFireNothing()
    {
        var (_, wallet, events) = Wallet(0);
        wallet.AddToMoney(0);
        wallet.RemoveFromMoney(0);
        // The removal of 10 is clamped to 0, which equals the stored value, so even this non-zero
        // request is silent.
        wallet.RemoveFromMoney(10);
        wallet.CurrentMoney = 0;
        Assert.Equal(0, wallet.ReduceAllMoney());
        Assert.Empty(events);

        wallet.CurrentMoney = 70;
        wallet.CurrentMoney = 70;
        Assert.Equal(new[] { 70 }, events);
    }

    [Fact]
    public void WritingANegativeAmountStoresZero()
    {
        var (_, wallet, events) = Wallet(40);
        // Clamping comes before the event, so listeners receive 0 and never -5.
        wallet.CurrentMoney = -5;
        Assert.Equal(0, wallet.CurrentMoney);
        Assert.Equal(new[] { 0 }, events);
    }

    [Fact]
    public void ReduceAllMoneyEmptiesAndReturnsTheAmount()
    {
        var (_, wallet, events) = Wallet(730);
        Assert.Equal(730, wallet.ReduceAllMoney());
        Assert.Equal(0, wallet.CurrentMoney);
        Assert.Equal(new[] { 0 }, events);
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(100, 101, false)]
    public void EnoughMoneyIncludesTheExactPrice(int money, int price, bool enough)
    {
        var (_, wallet, _) = Wallet(money);
        // The int and float overloads must agree at the exact price. The half coin added below
        // shows that the float is compared without being rounded down.
        Assert.Equal(enough, wallet.DoIHaveEnoughMoney(price));
        Assert.Equal(enough, wallet.DoIHaveEnoughMoney((float)price));
        Assert.False(wallet.DoIHaveEnoughMoney(money + 0.5f));
    }

    [Fact]
    public void TheWalletIsItsOwnSourceOfFlyingBills()
    {
        var (_, wallet, _) = Wallet(1);
        Assert.Same(wallet.Transform, ((IBucket)wallet).GetTransform());
    }

    [Fact]
    public void SavedStateIsTheMoneyAndRestoresLikeAWrite()
    {
        var (_, wallet, events) = Wallet(1000);
        Assert.Equal(1000, Assert.IsType<int>(wallet.CaptureState()));
        Assert.Equal(1, wallet.Order);

        // Restoring the current balance fires nothing, -3 is stored as 0, and 2500 fires as an
        // ordinary write would.
        wallet.RestoreState(1000);
        Assert.Empty(events);
        wallet.RestoreState(-3);
        Assert.Equal(0, wallet.CurrentMoney);
        wallet.RestoreState(2500);
        Assert.Equal(new[] { 0, 2500 }, events);

        // A state of the wrong type throws before the balance changes.
        Assert.Throws<InvalidCastException>(() => wallet.RestoreState("2500 coins"));
        Assert.Equal(2500, wallet.CurrentMoney);
    }

    [Fact]
    public void TheLabelShowsTheWalletFromTheStartAndOnEveryChange()
    {
        var host = new GameHost(seed: 1, dataFolder: Path.GetTempPath());
        MoneyManager wallet = null!;
        TextLabel label = null!;
        host.LoadScene(0, "label", s =>
        {
            // No amount is set here, so the first label text also pins the default of 1000.
            wallet = s.CreateObject("Player").AddComponent<MoneyManager>();
            label = s.CreateObject("MoneyText").AddComponent<TextLabel>();
            s.CreateObject("MoneyUI").AddComponent<MoneyUIManager>(u => { u.moneyManager = wallet; u.moneyText = label; });
        });
        // The first text is read after a frame has run; later changes reach the label within the
        // call that changes the money, with no further frame.
        host.Step(1 / 60f);
        Assert.Equal("1000", label.Text);
        wallet.AddToMoney(25);
        Assert.Equal("1025", label.Text);
        wallet.ReduceAllMoney();
        Assert.Equal("0", label.Text);
    }
}
