/*
 * Checks two ways money reaches the player: bills lying in the scene that are collected on
 * contact, and tips that a box pays out as flying bills. Fixture builds one scene with a player, a
 * wallet, a collector and a tip box ten units away, and tests add their own objects through its
 * callback. MovePlayer places the player and runs one frame, so contacts are handled before the
 * assertions. The "jump" entries in the host log count the flights that were started, which shows
 * whether a bill was launched twice.
 */
using System.Numerics;
using Quarnwell.Util.Money;
using Velvetine.Engine;
using Bill = Quarnwell.Util.Money.Money;

namespace Velvetine.Tests.Payments;

public class PickupTests
{
    private const float Frame = 1f / 60f;

    private sealed class Fixture
    {
        public GameHost Host = null!;
        public Scene Scene = null!;
        public SceneObject Player = null!;
        public MoneyManager Wallet = null!;
        public TipBox TipBox = null!;
        public SceneObject BillTemplate = null!;

        public static Fixture Create(int money = 1000, float moneyFlowSpeed = 10f, Action<Scene>? more = null)
        {
            var f = new Fixture { Host = new GameHost(seed: 11, dataFolder: Path.GetTempPath()) };
            // Tip bills carry no volume, so the collector does not credit them a second time.
            f.BillTemplate = SceneObject.CreateTemplate("Bill");
            f.BillTemplate.AddComponent<Bill>();
            // The template's scale of 0.3 and the spawn point's scale of 2 both differ from 1, so
            // a tip bill with unit scale cannot have inherited either.
            f.BillTemplate.Transform.LocalScale = new Vector3(0.3f);
            f.Scene = f.Host.LoadScene(0, "pickups", s =>
            {
                f.Player = s.CreateObject("Player");
                f.Player.Tag = "Player";
                f.Player.AddComponent<Body>(b => b.IsKinematic = true);
                f.Player.AddComponent<SphereVolume>(v => { v.IsTrigger = true; v.Radius = 0.5f; });
                f.Wallet = f.Player.AddComponent<MoneyManager>(m => m.currentMoney = money);
                f.Player.AddComponent<PlayerMoneyCollector>(c => c.moneyManager = f.Wallet);

                var box = s.CreateObject("TipBox");
                // Out of reach of the player at the origin, so no pay-out begins until a test
                // moves the player here.
                box.Transform.Position = new Vector3(-10, 0, 0);
                var spawn = s.CreateObject("TipSpawn", box.Transform);
                spawn.Transform.LocalPosition = new Vector3(0, 1, 0);
                spawn.Transform.LocalScale = new Vector3(2f);
                box.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(2, 2, 2); });
                f.TipBox = box.AddComponent<TipBox>(t =>
                {
                    t.Money = f.BillTemplate;
                    t.moneySpawnPos = spawn.Transform;
                    t.moneyFlowSpeed = moneyFlowSpeed;
                });
                more?.Invoke(s);
            });
            // One frame is already spent when a test receives the fixture, so waits counted in a
            // test begin 1/60 s into the scene.
            f.Host.Step(Frame);
            return f;
        }

        public void MovePlayer(Vector3 to)
        {
            Player.Transform.Position = to;
            Host.Step(Frame);
        }

        /// <summary>
        /// Searches scene roots only, so a bill parented to another object would be missed;
        /// destroyed bills are filtered out by Exists.
        /// </summary>
        public List<SceneObject> Bills() => Scene.Roots.Where(o => o.Name == "Bill" && o.Exists).ToList();
    }

    [Fact]
    public void WalkingThroughFiveBillsAddsFifteenAndEachFliesToThePlayerAndVanishes()
    {
        var f = Fixture.Create(more: s =>
        {
            // The bills stand at x = 5.0 to 5.4. The player at 5.2 with radius 0.5 touches all
            // five in one frame, and 15 in total makes 3 a bill.
            for (int i = 0; i < 5; i++)
            {
                var bill = s.CreateObject("Bill");
                bill.Transform.Position = new Vector3(5 + i * 0.1f, 0, 0);
                bill.AddComponent<BoxVolume>(v => v.Size = new Vector3(0.4f, 0.1f, 0.2f));
                bill.AddComponent<Bill>();
            }
        });
        var pile = f.Bills();
        Assert.Equal(5, pile.Count);

        f.MovePlayer(new Vector3(5.2f, 0, 0));
        Assert.Equal(1015, f.Wallet.CurrentMoney);
        // The money is booked at contact, while the bills still exist. Disabling their volumes is
        // what keeps a second pass over the pile from crediting them again.
        Assert.All(pile, b =>
        {
            var money = b.GetComponent<Bill>()!;
            Assert.True(money.isActive);
            Assert.Same(f.Player, money.collectorObj);
            Assert.False(b.GetComponent<BoxVolume>()!.Enabled);
        });

        // Walking off and back onto the pile credits nothing more.
        f.MovePlayer(new Vector3(20, 0, 0));
        f.MovePlayer(new Vector3(5.2f, 0, 0));
        Assert.Equal(1015, f.Wallet.CurrentMoney);
        Assert.Equal(5, f.Host.Log.Count("jump"));

        // By now the flights have ended. The unchanged jump count shows that walking back did not
        // relaunch a bill.
        f.Host.RunSeconds(0.46);
        Assert.Empty(f.Bills());
        Assert.Equal(5, f.Host.Log.Count("jump"));
    }

    [Fact]
    public void ABillJumpsTowardsWhereTheCollectorStoodAndShrinks()
    {
        SceneObject bill = null!;
        var f = Fixture.Create(more: s =>
        {
            bill = s.CreateObject("Bill");
            bill.Transform.Position = new Vector3(3, 0, 0);
            bill.AddComponent<Bill>();
        });
        var money = bill.GetComponent<Bill>()!;
        // This bill has no volume, so the collector cannot pick it up; setting these two fields by
        // hand is enough to launch it towards the player at the origin.
        money.collectorObj = f.Player;
        money.isActive = true;
        f.Host.Step(Frame); // the flight starts in this frame's update
        // At 0.2 s the bill is in mid-flight, nearer and smaller; by 0.5 s it has been destroyed.
        f.Host.RunSeconds(0.2);
        Assert.True(bill.Transform.Position.X < 3f);
        Assert.True(bill.Transform.LocalScale.X < 1f);
        f.Host.RunSeconds(0.3);
        Assert.False(bill.Exists);
    }

    [Fact]
    public void BodiesWithoutABillAreIgnored()
    {
        var f = Fixture.Create(more: s =>
        {
            var crate = s.CreateObject("Crate");
            crate.Transform.Position = new Vector3(5, 0, 0);
            crate.AddComponent<BoxVolume>();
        });
        // The crate is touched like a bill would be, but without a bill component it neither pays
        // nor loses its volume.
        f.MovePlayer(new Vector3(5, 0, 0));
        Assert.Equal(1000, f.Wallet.CurrentMoney);
        Assert.True(f.Scene.FindByName("Crate")!.GetComponent<BoxVolume>()!.Enabled);
    }

    [Fact]
    public void TipsGrowTwoSecondsAfterStartAndEveryTenSeconds()
    {
        var f = Fixture.Create();
        // The checks bracket both moments: no tips at 1.9 s, 20 at 2.1 s, still 20 at 11.9 s and
        // 40 at 12.1 s.
        f.Host.RunSeconds(1.9);
        Assert.Equal(0, f.TipBox.currentTip);
        f.Host.RunSeconds(0.2);
        Assert.Equal(20, f.TipBox.currentTip);
        f.Host.RunSeconds(9.8);
        Assert.Equal(20, f.TipBox.currentTip);
        f.Host.RunSeconds(0.2);
        Assert.Equal(40, f.TipBox.currentTip);
    }

    [Fact]
    public void SixtyTipsPaySixBillsAtTheFlowSpeedBookedAsEachIsCreated()
    {
        // A flow speed of 4 means a bill every 0.25 s. The first is booked in the frame of entry,
        // so 10 of the 60 tips have moved before any waiting.
        var f = Fixture.Create(money: 0, moneyFlowSpeed: 4f);
        f.TipBox.currentTip = 60;
        f.MovePlayer(new Vector3(-10, 0, 0));
        Assert.Equal(10, f.Wallet.CurrentMoney);
        Assert.Equal(50, f.TipBox.currentTip);

        var walletAt = new List<int>();
        // Five intervals bring 10 each and the sixth brings nothing, as the box is empty. The 1.5
        // s in all end before new tips arrive at 2 s, which would spoil the final zero.
        for (int i = 0; i < 6; i++)
        {
            f.Host.RunSeconds(0.25);
            walletAt.Add(f.Wallet.CurrentMoney);
        }
        Assert.Equal(new[] { 20, 30, 40, 50, 60, 60 }, walletAt);
        Assert.Equal(0, f.TipBox.currentTip);
        Assert.Equal(6, f.Host.Log.Count("jump"));
    }

    [Fact]
    public void ATipBillStartsAtTheSpawnPointAtRootWithUnitScale()
    {
        var f = Fixture.Create(money: 0);
        f.TipBox.currentTip = 10;
        // Moved without MovePlayer, to show that nothing is spawned until a frame has run.
        f.Player.Transform.Position = new Vector3(-10, 0, 0);
        Assert.Empty(f.Bills());
        f.Host.Step(Frame);
        var bill = Assert.Single(f.Bills());
        Assert.Null(bill.Transform.Parent);
        Assert.Equal(Vector3.One, bill.Transform.LocalScale);
        var money = bill.GetComponent<Bill>()!;
        Assert.True(money.isActive);
        Assert.Same(f.Player, money.collectorObj);
    }

    [Fact]
    public void EnteringAgainDuringAPayOutNeverPaysMoreThanTheTips()
    {
        var f = Fixture.Create(money: 0, moneyFlowSpeed: 4f);
        f.TipBox.currentTip = 60;
        f.MovePlayer(new Vector3(-10, 0, 0));
        f.Host.RunSeconds(0.3); // two bills paid, 40 tips left
        Assert.Equal(20, f.Wallet.CurrentMoney);

        // Leaving does not cancel the first pay-out, so two run side by side on the same 40 tips.
        // The total must stay at 60 and six bills, which holds only if the bills are limited by
        // the tips still there.
        f.MovePlayer(new Vector3(0, 0, 20));
        f.MovePlayer(new Vector3(-10, 0, 0)); // a second pay-out of four bills
        f.Host.RunSeconds(1.2); // both end before the next tips arrive at 2 seconds

        Assert.Equal(60, f.Wallet.CurrentMoney);
        Assert.Equal(0, f.TipBox.currentTip);
        Assert.Equal(6, f.Host.Log.Count("jump"));
    }

    [Fact]
    public void OnlyThePlayerStartsAPayOut()
    {
        var f = Fixture.Create(more: s =>
        {
            // The dancer has a kinematic body and a sphere volume much as the player has, so the
            // tag is what keeps the box shut. It starts away from the box and is moved in after
            // loading.
            var dancer = s.CreateObject("Dancer");
            dancer.Tag = "Dancer";
            dancer.Transform.Position = new Vector3(0, 0, 30);
            dancer.AddComponent<Body>(b => b.IsKinematic = true);
            dancer.AddComponent<SphereVolume>();
        });
        f.TipBox.currentTip = 30;
        f.Scene.FindByName("Dancer")!.Transform.Position = new Vector3(-10, 0, 0);
        f.Host.Run(30);
        Assert.Equal(30, f.TipBox.currentTip);
        Assert.Empty(f.Bills());
    }
}
