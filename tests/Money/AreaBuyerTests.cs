/*
 * Checks how a DancerAreaBuyer turns a completed payment into an open area, and how it behaves
 * when the area is already open at start. Area.Create places the buyer, a spawner and the objects
 * to show or hide in a BuyZoneFixture scene, which has run one frame by the time it returns. The
 * tests then drive the zone and read Calls, where the buyer's two events record their order and
 * the stage's visibility at that moment. The restart test builds two scenes on one data folder,
 * and the first must lose focus before the second is created.
 */
using Velvetine.Engine;

namespace Velvetine.Tests.Payments;

public class AreaBuyerTests
{
    private sealed class Area
    {
        public BuyZoneFixture Zone = null!;
        public DancerAreaBuyer Buyer = null!;
        public CustomerSpawner Spawner = null!;
        public SceneObject Stage = null!;
        public SceneObject Decor = null!;
        public ParticleEffect Effect = null!;
        public List<string> Calls = new();

        /// <param name="decorAsTransferArea">Hide a separate decoration as the buy zone, so the zone's transferer keeps running.</param>
        public static Area Create(
            bool designedOpen = false,
            bool? restoredOpen = null,
            int? restoredPaid = null,
            bool decorAsTransferArea = false,
            string? dataFolder = null)
        {
            // A data folder turns on saving for the wallet, the zone and the buyer together, so a
            // restart brings back matching money, progress and open flag.
            bool saving = dataFolder != null;
            var a = new Area();
            a.Zone = BuyZoneFixture.Create(
                price: 100,
                restore: restoredPaid is int paid ? m => m.RestoreState(paid) : null,
                dataFolder: dataFolder,
                saveWallet: saving,
                saveZone: saving,
                // The buyer comes first in the scene, so its first frame runs before the zone's.
                before: s =>
                {
                    // Spawning starts switched off, so a later true shows that opening the area
                    // turned it on.
                    a.Spawner = s.CreateObject("Spawner").AddComponent<CustomerSpawner>(c => { c.spawnFrequent = 1000f; c.isAvaliableToSpawn = false; });
                    a.Stage = s.CreateObject("Stage");
                    a.Stage.SetActive(false);
                    a.Decor = s.CreateObject("ZoneDecor");
                    a.Effect = s.CreateObject("OpenEffect").AddComponent<ParticleEffect>();
                    a.Buyer = s.CreateObject("AreaBuyer").AddComponent<DancerAreaBuyer>(b =>
                    {
                        b.isAreaOpen = designedOpen;
                        b.openParticleEffect = a.Effect;
                        b.AnalyticsEvent.AddListener(() => a.Calls.Add($"analytics, stage shown {a.Stage.ActiveSelf}"));
                        b.OpenAction.AddListener(() => a.Calls.Add($"open, stage shown {a.Stage.ActiveSelf}"));
                    });
                    // Null skips RestoreState entirely, while false still calls it, as for an area
                    // that was saved before it was bought.
                    if (restoredOpen is bool open) a.Buyer.RestoreState(open);
                    if (saving) a.Buyer.SceneObject.AddComponent<Quarnwell.Save.SaveableEntity>(e => e.uniqueIdentifier = "area-private");
                },
                after: (s, f) =>
                {
                    // The transferer and the zone do not exist yet when the before hook creates
                    // the buyer, so these references are set here, still ahead of the first frame.
                    a.Buyer.moneyTransferer = f.Transferer;
                    a.Buyer.openObj = a.Stage;
                    a.Buyer.transferArea = decorAsTransferArea ? a.Decor : f.Zone;
                });
            return a;
        }

        public bool ZoneShown => Zone.Zone.ActiveSelf;
    }

    [Fact]
    public void BuyingOpensTheAreaReportsItOnceAndAllowsSpawning()
    {
        var a = Area.Create();
        Assert.False(a.Stage.ActiveSelf);
        Assert.True(a.ZoneShown);

        a.Zone.EnterAndPay(40);

        // The order matters: analytics fires while the stage is still hidden, the open event once
        // it is visible. Comparing the whole list also proves that neither fired twice.
        Assert.Equal(new[] { "analytics, stage shown False", "open, stage shown True" }, a.Calls);
        Assert.True(a.Buyer.isAreaOpen);
        Assert.True(a.Spawner.isAvaliableToSpawn);
        Assert.False(a.ZoneShown);
        Assert.Equal(1, a.Effect.PlayCount);
        Assert.Equal(true, a.Buyer.CaptureState());
    }

    /// <summary>
    /// Whichever way the area comes to be open, the first frame shows the stage, hides the zone and
    /// raises only the open event. Analytics and the particle effect belong to a purchase made in
    /// this run.
    /// </summary>
    [Theory]
    [InlineData(true, null, null)]    // open by design
    [InlineData(false, true, null)]   // bought in an earlier run, zone progress not in the file
    [InlineData(false, true, 100)]    // bought in an earlier run, zone saved as fully paid
    public void AnAreaOpenAtStartOpensWithoutReportOrEffect(bool designedOpen, bool? restoredOpen, int? restoredPaid)
    {
        var a = Area.Create(designedOpen, restoredOpen, restoredPaid);
        Assert.True(a.Stage.ActiveSelf);
        Assert.False(a.ZoneShown);
        Assert.True(a.Spawner.isAvaliableToSpawn);
        Assert.Equal(new[] { "open, stage shown True" }, a.Calls);
        Assert.Equal(0, a.Effect.PlayCount);

        // Further frames must not raise the open event again.
        a.Zone.Host.Run(120);
        Assert.Single(a.Calls);
    }

    [Fact]
    public void AFullyPaidZoneThatStaysShownIsNoSecondPurchase()
    {
        // The zone's transferer is not under the hidden object, so it finishes again in its first frame.
        var a = Area.Create(restoredOpen: true, restoredPaid: 100, decorAsTransferArea: true);
        // The restored 100 equals the price, so the transferer does report completion, but the
        // buyer is already open by then and must ignore it.
        Assert.Equal(1, a.Zone.completions);
        Assert.Equal(new[] { "open, stage shown True" }, a.Calls);
        Assert.Equal(0, a.Effect.PlayCount);
    }

    [Fact]
    public void AClosedAreaWithSavedProgressStaysClosedAndAsksForTheRest()
    {
        var a = Area.Create(restoredOpen: false, restoredPaid: 70);
        Assert.False(a.Stage.ActiveSelf);
        Assert.True(a.ZoneShown);
        // Price 100 less the restored 70 leaves 30 on the label, and paying that takes the wallet
        // from 1000 to 970.
        Assert.Equal("30", a.Zone.PriceLabel.Text);

        a.Zone.EnterAndPay(30);
        Assert.Equal(970, a.Zone.Wallet.CurrentMoney);
        Assert.True(a.Buyer.isAreaOpen);
        Assert.Equal(1, a.Effect.PlayCount);
    }

    [Fact]
    public void SavedStateIsTheOpenFlag()
    {
        var a = Area.Create();
        Assert.Equal(0, a.Buyer.Order);
        Assert.Equal(false, a.Buyer.CaptureState());
        a.Buyer.RestoreState(true);
        Assert.True(a.Buyer.isAreaOpen);
        Assert.False(a.Stage.ActiveSelf); // restoring only stores
        // The state arrives as an object, and a boxed int cannot be unboxed as a bool. The flag
        // restored above stays true, which the check below relies on.
        Assert.Throws<InvalidCastException>(() => a.Buyer.RestoreState(1));

        // Applies the stored flag: the stage appears and the open event fires, without analytics.
        a.Buyer.StartOpenCheck();
        Assert.True(a.Stage.ActiveSelf);
        Assert.Equal(new[] { "open, stage shown True" }, a.Calls);
    }

    [Fact]
    public void ABoughtAreaIsOpenAfterARestartWithoutPayingOrReporting()
    {
        string folder = Directory.CreateTempSubdirectory("velvetine-buyer-").FullName;
        try
        {
            var first = Area.Create(dataFolder: folder);
            first.Zone.EnterAndPay(40);
            Assert.True(first.Buyer.isAreaOpen);
            // Losing focus comes before the second scene loads, because that scene can learn of
            // the purchase only from the folder.
            first.Zone.Host.SetFocus(false);

            var second = Area.Create(dataFolder: folder);
            Assert.True(second.Buyer.isAreaOpen);
            Assert.True(second.Stage.ActiveSelf);
            Assert.False(second.ZoneShown);
            Assert.True(second.Spawner.isAvaliableToSpawn);
            Assert.Equal(new[] { "open, stage shown True" }, second.Calls);
            Assert.Equal(0, second.Effect.PlayCount);
            // The new wallet is created with 1000 again, so 900 proves that the saved balance
            // replaced it and that the price was not charged twice.
            Assert.Equal(900, second.Zone.Wallet.CurrentMoney);
            Assert.Equal(100, second.Zone.Transferer.totalPaid);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
