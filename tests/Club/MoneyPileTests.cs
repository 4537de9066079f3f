/*
 * Checks the pile where thrown bills land and from which they are collected. Landed bills lie on a
 * tray up to its capacity, and the surplus is kept as an amount in a single bundle with a counter,
 * so Amount is the sum of both. Throw merely launches bills, and they count once they have come
 * down, which is why the tests run about 0.6 s before looking at the pile. Money leaves either
 * through the player's collector, which credits the wallet, or through Take and TakeAll, which
 * return the sum to the caller.
 */
using System.Numerics;
using Quarnwell.Util.Money;
using Velvetine.Engine;
using Velvetine.Game.Scenes;
using Bill = Quarnwell.Util.Money.Money;

namespace Velvetine.Tests.ClubFloor;

public class MoneyPileTests
{
    /// <summary>
    /// Not zero, so that a collector which overwrites the wallet instead of adding to it is
    /// noticed.
    /// </summary>
    private const int StartMoney = 100;

    private sealed class Fixture
    {
        public GameHost Host = null!;
        public MoneyPile Pile = null!;
        public SceneObject BillTemplate = null!;
        public SceneObject Player = null!;
        public MoneyManager Wallet = null!;

        public static Fixture Create(int capacity)
        {
            var f = new Fixture();
            f.BillTemplate = SceneObject.CreateTemplate("Bill");
            f.BillTemplate.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(0.6f, 0.5f, 0.6f); });
            f.BillTemplate.AddComponent<Bill>();
            f.Host = ClubBuild.Load(scene =>
            {
                f.Pile = ClubBuild.MoneyPile(scene, new Vector3(10, 0, 0), capacity);

                f.Player = scene.CreateObject("Player");
                f.Player.Transform.Position = new Vector3(-10, 0, 0);
                // The body and the sphere give the player a volume that can enter the pile's,
                // since Walk only sets a position.
                f.Player.AddComponent<Body>(b => b.IsKinematic = true);
                f.Player.AddComponent<SphereVolume>(v => v.Radius = 0.4f);
                f.Wallet = f.Player.AddComponent<MoneyManager>(m => m.currentMoney = StartMoney);
                f.Player.AddComponent<PlayerMoneyCollector>(c => c.moneyManager = f.Wallet);
            });
            f.Host.RunFor(ClubBuild.Step);
            return f;
        }

        /// <summary>
        /// Launches all the bills in the same frame, from three units beside the pile and 1.5 above
        /// it. No time passes here.
        /// </summary>
        public void Throw(int bills)
        {
            for (int i = 0; i < bills; i++)
            {
                var bill = Host.ActiveScene!.Instantiate(BillTemplate);
                bill.Transform.Position = new Vector3(10, 1.5f, -3);
                Pile.GetMoney(bill);
            }
        }

        /// <summary>
        /// Leaves out bills that are flying to a collector, whose isActive is true. A list of lying
        /// bills must therefore be taken before they are collected.
        /// </summary>
        public List<SceneObject> Bills() =>
            Host.ActiveScene!.Roots.Where(o => o.Exists && o.GetComponent<Bill>() is { isActive: false }).ToList();

        public void Walk(Vector3 to)
        {
            Player.Transform.Position = to;
            Host.RunFor(ClubBuild.Step);
        }
    }

    /// <summary>
    /// With 13 bills for 12 places, 12 lie and 1 is bundled; with a capacity of zero all 7 go to
    /// the bundle and no bill object remains.
    /// </summary>
    [Theory]
    [InlineData(5, 12, 5, 0)]
    [InlineData(12, 12, 12, 0)]
    [InlineData(13, 12, 12, 1)]
    [InlineData(500, 36, 36, 464)]
    [InlineData(7, 0, 0, 7)]
    public void AFullTrayGathersFurtherBillsInTheBundle(int thrown, int capacity, int lying, int bundled)
    {
        var f = Fixture.Create(capacity);
        f.Throw(thrown);
        f.Host.RunFor(0.6);

        Assert.Equal(lying, f.Bills().Count);
        Assert.Equal(lying, f.Pile.BillsOnPile);
        Assert.Equal(bundled * MoneyPile.BillValue, f.Pile.BundledAmount);
        Assert.Equal(thrown * MoneyPile.BillValue, f.Pile.Amount);
        Assert.Equal(bundled > 0, f.Pile.bundle!.SceneObject.ActiveSelf);
        Assert.Equal(bundled > 0, f.Pile.counter!.SceneObject.ActiveSelf);
        // Three layers at most: nothing lies higher than a hand reaches.
        float top = f.Pile.Transform.Position.Y + 0.06f + (((capacity - 1) / 12) * 0.05f) + 1e-4f;
        // Twelve bills fill a layer and layers are 0.05 apart. For a capacity of 36 the integer
        // division 35 / 12 gives 2, so the limit is 0.16 above the pile; for zero, -1 / 12 gives
        // 0.
        Assert.All(f.Bills(), b => Assert.True(b.Transform.Position.Y <= top, $"a bill lies at {b.Transform.Position.Y}"));
    }

    [Fact]
    public void TheCounterShowsTheBundleWithThousandsSeparators()
    {
        var f = Fixture.Create(0);
        // With no tray places, all 400 bills go to the bundle, and at 3 each they make 1,200.
        f.Throw(400);
        f.Host.RunFor(0.6);
        Assert.Equal("$1,200", f.Pile.counter!.Text);
        Assert.True(f.Pile.bundle!.Size.Y > 0.03f, "a bigger bundle stands taller");
        Assert.True(f.Pile.bundle.Size.Y <= 0.24f, "but never a tower");
    }

    [Fact]
    public void WalkingIntoThePileCollectsItsWholeAmountOnce()
    {
        var f = Fixture.Create(12);
        // Forty bills are worth 120: 36 on the tray and 84 in the bundle. Both parts must reach
        // the wallet, which ends at 220.
        f.Throw(40);
        f.Host.RunFor(0.6);

        f.Walk(f.Pile.Transform.Position);
        f.Host.RunFor(1.0);

        Assert.Equal(StartMoney + (40 * MoneyPile.BillValue), f.Wallet.CurrentMoney);
        Assert.Equal(0, f.Pile.Amount);
        Assert.Equal(0, f.Pile.BillsOnPile);
        Assert.Empty(f.Bills());
        Assert.False(f.Pile.bundle!.SceneObject.ActiveSelf);

        // Walking out and in again finds nothing more to credit.
        f.Walk(new Vector3(-10, 0, 0));
        f.Walk(f.Pile.Transform.Position);
        f.Host.RunFor(0.5);
        Assert.Equal(StartMoney + (40 * MoneyPile.BillValue), f.Wallet.CurrentMoney);
    }

    [Fact]
    public void StandingStillInThePileCollectsWhatLandsLater()
    {
        var f = Fixture.Create(12);
        // The player enters before anything is thrown, so collecting only at the moment of entry
        // would miss these bills.
        f.Walk(f.Pile.Transform.Position);
        f.Throw(20);
        f.Host.RunFor(1.5);

        Assert.Equal(StartMoney + (20 * MoneyPile.BillValue), f.Wallet.CurrentMoney);
        Assert.Equal(0, f.Pile.Amount);
    }

    [Fact]
    public void TakeAllHandsOverWhatHasLandedAndFreesTheTray()
    {
        var f = Fixture.Create(12);
        f.Throw(15);
        f.Host.RunFor(0.6);
        var runner = f.Host.ActiveScene!.CreateObject("Runner");
        var lying = f.Bills();

        // Twelve bills and three bundled ones give 45. The wallet stays untouched, because
        // crediting the returned sum is up to the caller.
        Assert.Equal(15 * MoneyPile.BillValue, f.Pile.TakeAll(runner));
        Assert.Equal(0, f.Pile.Amount);
        Assert.All(lying, b => Assert.Same(runner, b.GetComponent<Bill>()!.collectorObj));
        Assert.Equal(StartMoney, f.Wallet.CurrentMoney);

        // Bills still in the air are not taken; once down they lie on the tray again, not above it.
        f.Throw(2);
        Assert.Equal(0, f.Pile.TakeAll());
        f.Host.RunFor(1.0);
        Assert.Equal(2 * MoneyPile.BillValue, f.Pile.Amount);
        // The lowest layer lies at 0.06, so a limit of 0.07 shows that the emptied tray fills from
        // the bottom again.
        Assert.All(f.Bills(), b => Assert.True(b.Transform.Position.Y < 0.07f, $"a bill lies at {b.Transform.Position.Y}"));
        Assert.DoesNotContain(f.Host.ActiveScene!.Roots, o => o.Exists && o.GetComponent<Bill>() is { isActive: true });
    }

    [Fact]
    public void ABillOnItsWayToTheBundleCannotBeCollectedTwice()
    {
        var f = Fixture.Create(0);
        // The player stands where the customer throws from, away from the pile.
        f.Walk(new Vector3(10, 1.5f, -3));
        f.Throw(10);
        f.Host.RunFor(0.6);
        Assert.Equal(StartMoney, f.Wallet.CurrentMoney);
        Assert.Equal(30, f.Pile.Amount);
    }

    [Fact]
    public void ObjectsStayFlatHoweverLongTheAreaIsBusy()
    {
        var f = Fixture.Create(36);
        var scene = f.Host.ActiveScene!;
        int baseline = scene.CountObjects();
        int peak = 0;
        for (int round = 0; round < 200; round++)
        {
            f.Throw(30);
            f.Host.RunFor(0.6);
            peak = Math.Max(peak, scene.CountObjects());
        }
        // The bound allows a full tray of 36 plus one throw of 30, however many rounds are played,
        // while the amount still counts all 6,000 bills.
        Assert.True(peak <= baseline + 36 + 30, $"peak {peak} over a baseline of {baseline}");
        Assert.Equal(200 * 30 * MoneyPile.BillValue, f.Pile.Amount);
    }

    [Fact]
    public void TheOldestMoneysWaitIsTimedUntilItIsTaken()
    {
        var f = Fixture.Create(12);
        f.Throw(3);
        f.Host.RunFor(4.0);
        f.Throw(20);
        f.Host.RunFor(6.0);
        // Ten seconds have passed since the first throw, less its flight. The later twenty bills
        // must not restart the wait, and taking the money resets Waiting but keeps LongestWait.
        Assert.InRange(f.Pile.Waiting, 9.0, 10.0);

        f.Pile.TakeAll();
        f.Host.RunFor(1.0);
        Assert.Equal(0, f.Pile.Waiting);
        Assert.InRange(f.Pile.LongestWait, 9.0, 10.0);
    }

    /// <summary>
    /// The pile holds 120, and bills of 3 are never split: a limit of 10 gives 9, 100 gives 99 from
    /// the tray and then the bundle, and 2 gives nothing. The flights argument caps the visible
    /// bills at ten without reducing the sum.
    /// </summary>
    [Theory]
    [InlineData(10, 9, 3)]
    [InlineData(100, 99, 10)]
    [InlineData(200, 120, 10)]
    [InlineData(2, 0, 0)]
    public void TakeStopsAtItsLimitInWholeBillsThenTheBundle(int limit, int taken, int flying)
    {
        var f = Fixture.Create(12);
        f.Throw(40);
        f.Host.RunFor(0.6);
        var runner = f.Host.ActiveScene!.CreateObject("Runner");

        Assert.Equal(taken, f.Pile.Take(limit, runner, flights: 10));
        Assert.Equal(120 - taken, f.Pile.Amount);
        f.Host.RunFor(ClubBuild.Step);
        Assert.Equal(flying, f.Host.ActiveScene.Roots.Count(o => o.Exists && o.GetComponent<Bill>() is { isActive: true, collectorObj: var c } && c == runner));
    }
}
