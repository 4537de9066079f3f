namespace Velvetine.Tests.Payments;

/// <summary>What was paid into an unfinished buy zone survives a restart, through the save file.</summary>
public sealed class SavedProgressTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velvetine-money-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void APartlyPaidZoneAsksOnlyForTheRestAfterARestart()
    {
        var first = BuyZoneFixture.Create(price: 500, dataFolder: folder, saveWallet: true, saveZone: true);
        first.EnterAndPay(30);
        int paid = first.Transferer.totalPaid;
        Assert.InRange(paid, 1, 499);
        Assert.Equal(1000 - paid, first.Wallet.CurrentMoney);
        first.Host.SetFocus(false);

        var second = BuyZoneFixture.Create(price: 500, dataFolder: folder, saveWallet: true, saveZone: true);
        Assert.Equal(paid, second.Transferer.totalPaid);
        Assert.Equal(1000 - paid, second.Wallet.CurrentMoney);
        Assert.Equal((500 - paid).ToString(System.Globalization.CultureInfo.InvariantCulture), second.PriceLabel.Text);

        second.EnterAndPay(120);
        Assert.Equal(1, second.completions);
        Assert.Equal(500, second.Transferer.totalPaid);
        Assert.Equal(500, 1000 - second.Wallet.CurrentMoney); // the whole price, once, across both runs
    }

    [Fact]
    public void AFileWithoutTheZonesEntryLoadsAsBefore()
    {
        // Written by a game whose zones were not saved: only the wallet is in the file.
        var old = BuyZoneFixture.Create(price: 500, dataFolder: folder, saveWallet: true);
        old.EnterAndPay(30);
        int walletLeft = old.Wallet.CurrentMoney;
        old.Host.SetFocus(false);

        var now = BuyZoneFixture.Create(price: 500, dataFolder: folder, saveWallet: true, saveZone: true, setup: m => m.totalPaid = 25);
        Assert.Equal(25, now.Transferer.totalPaid);
        Assert.Equal("475", now.PriceLabel.Text);
        Assert.Equal(walletLeft, now.Wallet.CurrentMoney);
    }
}
