/*
 * Plays a player paying for an area with carried items, from stepping into the zone to the area
 * being bought. Build wires the whole chain: ZoneInteractor starts a transfer for whoever enters,
 * AreaResourceTransferer moves units into the StaticStorage slots, and AreaBuyController sets the
 * bought status on the AreaStatusController once the transfer has finished. Enter and Leave
 * teleport the player and run one frame so that the zone notices. The tests then step the host by
 * Dt and read slots, inventory, the finish counter and the statuses heard.
 */
using System.Numerics;
using Quarnwell.Area.Controller;
using Quarnwell.Area.Resource;
using Quarnwell.Area.Status;
using Quarnwell.Character;
using Quarnwell.Item;
using Quarnwell.Storing;
using Quarnwell.Storing.Static;
using Quarnwell.Types.Statuses;
using Quarnwell.UI;
using Quarnwell.UI.Zone;
using Quarnwell.Util.Interact.Collectible;
using Quarnwell.Util.Interact.Zone;
using Velvetine.Engine;
using Velvetine.Tests.Framework.Interact;
using static Velvetine.Tests.Framework.Interact.World;

namespace Velvetine.Tests.Framework.Area;

public class AreaResourceTests
{
    /// <summary>
    /// Four of these frames make up the dropper's 0.2 second delay, so timing assertions have to
    /// allow for rounding up to a whole frame.
    /// </summary>
    private const float Dt = 0.05f;
    private static readonly Vector3 ZoneAt = new(0, 0, 30);

    private readonly AreaStatusTypeSO buyable = new() { name = "buyable" };
    private readonly AreaStatusTypeSO bought = new() { name = "bought" };
    private readonly ItemSO a = Droppable("A");
    private readonly ItemSO b = Droppable("B");
    private readonly ItemSO key = Droppable("key", stackable: false);

    private GameHost host = null!;
    private Scene scene = null!;
    private SceneObject player = null!;
    private SceneObject zone = null!;
    private SceneObject room = null!;
    private SceneObject panel = null!;
    private AreaStatusController controller = null!;
    private int finished;
    /// <summary>
    /// Filled by a HeardSpy that is registered after the first frame, so the initial buyable status
    /// is not in it.
    /// </summary>
    private readonly List<StatusTypeSO?> heard = new();

    private AreaResourceTransferer Transferer => zone.GetComponent<AreaResourceTransferer>()!;
    private StaticStorage Requirements => zone.GetComponent<StaticStorage>()!;
    private ZoneInteractor Zone => zone.GetComponent<ZoneInteractor>()!;

    /// <summary>A resource-paid area, open for buying, and a player whose dropper throws every 0.2 seconds.</summary>
    private void Build(params ItemStorageDetail[] slots)
    {
        var row = SceneObject.CreateTemplate("row");
        var max = SceneObject.CreateTemplate("max", row.Transform).AddComponent<TextLabel>();
        var have = SceneObject.CreateTemplate("have", row.Transform).AddComponent<TextLabel>();
        row.AddComponent<NodeUI>(n =>
        {
            // The field needResourceTxt receives the "have" label, and it is the one that counts
            // up as units land; the Have helper reads it.
            n.currentResourceTxt = max;
            n.needResourceTxt = have;
        });
        host = Host();
        host.LoadScene(0, "area", s =>
        {
            scene = s;
            player = Character(s);
            player.GetComponent<CharacterDropper>()!.jumpDelay = 0.2f;
            var area = s.CreateObject("area");
            room = s.CreateObject("room", area.Transform);
            zone = s.CreateObject("buy zone", area.Transform);
            zone.Transform.Position = ZoneAt;
            zone.AddComponent<SphereVolume>(v =>
            {
                v.IsTrigger = true;
                v.Radius = 1f;
            });
            var storage = zone.AddComponent<StaticStorage>(st => st._items = slots);
            var transferer = zone.AddComponent<AreaResourceTransferer>(t => t.storage = storage);
            zone.AddComponent<ZoneInteractor>();
            panel = s.CreateObject("requirements", zone.Transform);
            // Hidden from the start, so a panel found active after Build shows that opening the
            // area turned it on.
            panel.SetActive(false);
            panel.AddComponent<ZoneRequireCanvas>(p => p.nodeUIPrefab = row);
            controller = area.AddComponent<AreaStatusController>();
            var buyController = zone.AddComponent<AreaBuyController>(c =>
            {
                c.areaResourceTransferer = transferer;
                c.areaStatusData = new AreaStatusData { areaStatusController = controller, areaStatusType = bought };
            });
            var buyStatus = area.AddComponent<AreaBuyStatus>(st =>
            {
                st.statusType = buyable;
                st.buyArea = zone;
                st.areaBuyController = buyController;
            });
            var boughtStatus = area.AddComponent<AreaBoughtStatus>(st =>
            {
                st.statusType = bought;
                st.boughtArea = room;
            });
            // Set once the status components exist, because the controller refers to them, and
            // still before the first frame, in which the initial type is applied.
            controller.initialType = buyable;
            controller.statuses = [buyStatus, boughtStatus];
        });
        // Lets the initial status take effect first; the counter and the spy attached afterwards
        // see only what the tests cause.
        host.Run(1, Dt);
        Transferer.onTransferFinished += () => finished++;
        controller.RegisterStatusUpdateEvent(new HeardSpy(heard));
    }

    private void Enter()
    {
        player.Transform.Position = ZoneAt;
        host.Run(1, Dt);
    }

    private void Leave()
    {
        player.Transform.Position = Far;
        host.Run(1, Dt);
    }

    /// <summary>
    /// Stack counts units that have landed, reserve those taken from the player but still flying. A
    /// slot of 3 reads (0, 1) with its first unit in the air and (1, 0) once it lands.
    /// </summary>
    private (int stack, int reserve)[] Slots() => Requirements.Items.Select(s => (s.StackCount, s.ReserveCount)).ToArray();

    private string Have(int row) => panel.GetComponent<ZoneRequireCanvas>()!.nodeDetails[row].NodeUI.needResourceTxt!.Text;

    [Fact]
    public void UnitsLeaveOneSlotAtATimeAndTheAreaIsBoughtWhenTheLastLands()
    {
        Build(Fixtures.Slot(a, 3), Fixtures.Slot(b, 2));
        Assert.True(panel.ActiveSelf);
        Assert.False(room.ActiveSelf);
        Assert.Equal("0", Have(0));
        player.Give(a, 5);
        player.Give(b, 5);

        Enter();
        // Kept in a local because the zone drops its entry when the visit ends, and the sequence's
        // final state is checked after that.
        var transfer = Zone.resourceTransfers[player];
        var taken = new List<(string item, float at)>();
        int lastA = 5, lastB = 5;
        float start = host.Clock.TimeF;
        float loopEnded = -1f;
        for (int frame = 0; frame < 60; frame++)
        {
            // Recorded once, on the first frame that sees the loop done. All readings come before
            // Run, so they describe the state the previous frame left behind.
            if (transfer.IsDone && loopEnded < 0f) loopEnded = host.Clock.TimeF - start;
            // Compares with the count of the frame before; each drop adds one entry, which suits a
            // dropper that throws one unit per delay.
            if (player.Count(a) < lastA) taken.Add(("A", host.Clock.TimeF - start));
            if (player.Count(b) < lastB) taken.Add(("B", host.Clock.TimeF - start));
            lastA = player.Count(a);
            lastB = player.Count(b);
            host.Run(1, Dt);
        }

        // The slots take turns, and A is not filled first: with 3 A and 2 B needed, the order is
        // A, B, A, B, A.
        Assert.Equal(new[] { "A", "B", "A", "B", "A" }, taken.Select(t => t.item));
        var gaps = taken.Zip(taken.Skip(1), (x, y) => y.at - x.at);
        // A wait can end only on a frame, so a gap is at least the 0.2 delay and at most one Dt
        // longer; 1e-3 absorbs float error.
        Assert.All(gaps, g => Assert.InRange(g, 0.2f - 1e-3f, 0.2f + Dt + 1e-3f));
        Assert.Equal(new[] { (3, 0), (2, 0) }, Slots());
        Assert.Equal(1, finished);
        Assert.Equal("3", Have(0));
        Assert.Equal("2", Have(1));
        // The loop ended by itself after one more wait at the full B slot; hiding the zone then ended the visit.
        Assert.Equal(SequenceState.Finished, transfer.State);
        // At the earliest, units leave at 0, 0.2, 0.4, 0.6 and 0.8; the full B slot comes up at
        // 1.0 and its wait ends at 1.2. The upper bound leaves two frames of slack.
        Assert.InRange(loopEnded, 1.2f, 1.2f + 2 * Dt + 1e-3f);
        Assert.Empty(Zone.resourceTransfers);

        Assert.Same(bought, controller.StatusType);
        Assert.Equal(new StatusTypeSO?[] { bought }, heard);
        Assert.True(room.ActiveSelf);
        Assert.False(zone.ActiveSelf);
        Assert.False(Transferer.transferable);
        Assert.True(zone.GetComponent<AreaBuyController>()!.bought);
        // Only what the slots needed was taken: 5 - 3 leaves 2 A and 5 - 2 leaves 3 B.
        Assert.Equal((2, 3), (player.Count(a), player.Count(b)));
    }

    [Fact]
    public void OpeningTwiceRunsTheUnlockTwiceAndTheSecondChangesNothing()
    {
        Build(Fixtures.Slot(a, 1));
        // The initial status opened the area during Build, so this is the second opening.
        zone.GetComponent<AreaBuyController>()!.SetBuyable();
        player.Give(a, 1);
        Enter();
        host.Run(60, Dt);
        Assert.Equal(1, finished);
        Assert.Same(bought, controller.StatusType);
        // A second unlock sets a status that is already current, and the controller tells nobody
        // about that, so one entry remains.
        Assert.Equal(new StatusTypeSO?[] { bought }, heard);
    }

    [Fact]
    public void WithoutARequiredItemTheLoopGoesOnUntilThePlayerLeaves()
    {
        Build(Fixtures.Slot(a, 3), Fixtures.Slot(b, 2));
        player.Give(a, 5);
        Enter();
        // 100 frames are 5 seconds, far more than three units of A need; the loop is still running
        // only because the B slot stays empty.
        host.Run(100, Dt);
        Assert.Equal(new[] { (3, 0), (0, 0) }, Slots());
        Assert.True(Zone.resourceTransfers[player].IsRunning);
        Assert.Equal(0, finished);

        Leave();
        Assert.Empty(Zone.resourceTransfers);
        Assert.Same(buyable, controller.StatusType);
    }

    [Fact]
    public void LeavingMidWayKeepsWhatLandedAndWhatFliesAndComingBackContinues()
    {
        Build(Fixtures.Slot(a, 3), Fixtures.Slot(b, 2));
        player.Give(a, 5);
        player.Give(b, 5);
        Enter();
        // With the frame in Enter this makes six frames, 0.3 seconds: one A leaves at once and one
        // B after 0.2, and neither has landed yet.
        host.Run(5, Dt);
        Leave();
        Assert.Equal((4, 4), (player.Count(a), player.Count(b)));
        Assert.Equal(new[] { (0, 1), (0, 1) }, Slots());

        // Three seconds away from the zone: the two flying units land and turn from reserve into
        // stack, and no further unit is taken.
        host.Run(60, Dt);
        Assert.Equal(new[] { (1, 0), (1, 0) }, Slots());
        Assert.Equal(0, finished);

        Enter();
        // The second visit needs only the remaining two A and one B, so across both visits the
        // player pays 3 A and 2 B, not more.
        host.Run(60, Dt);
        Assert.Equal(new[] { (3, 0), (2, 0) }, Slots());
        Assert.Equal(1, finished);
        Assert.Equal((2, 3), (player.Count(a), player.Count(b)));
    }

    [Fact]
    public void AStorageAlreadyFullEndsTheTransferAtOnceWithoutFinishing()
    {
        // The slot starts with 2 of 2 units, so there is nothing left to take.
        Build(Fixtures.Slot(a, 2, stack: 2));
        player.Give(a, 5);
        Enter();
        Assert.True(Zone.resourceTransfers[player].IsDone);
        host.Run(40, Dt);
        Assert.Equal(5, player.Count(a));
        // Finishing is not reported for a storage that was full from the start, so entering it
        // buys nothing.
        Assert.Equal(0, finished);
    }

    [Fact]
    public void AClosedAreaStartsNoTransfer()
    {
        Build(Fixtures.Slot(a, 2));
        Transferer.CloseTransfer();
        Assert.False(panel.ActiveSelf);
        player.Give(a, 5);
        Enter();
        host.Run(40, Dt);
        Assert.Equal(5, player.Count(a));
        // The visitor still gets an entry in the zone, but its sequence is over without having
        // taken anything.
        Assert.True(Zone.resourceTransfers[player].IsDone);
    }

    [Fact]
    public void ACharacterDestroyedInTheZoneEndsItsTransfer()
    {
        Build(Fixtures.Slot(a, 3), Fixtures.Slot(b, 2));
        player.Give(a, 5);
        Enter();
        var transfer = Zone.resourceTransfers[player];
        // Two frames are too few to fill five units, so the player is destroyed while its transfer
        // is still going.
        host.Run(2, Dt);
        scene.Destroy(player);
        host.Run(20, Dt);
        Assert.True(transfer.IsDone);
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void AnItemThatDoesNotStackIsPaidOnceNotCopied()
    {
        Build(Fixtures.Slot(key, 1));
        var inventory = player.GetComponent<CharacterInventoryController>()!;
        Assert.Equal(0, inventory.AddUnstackableItem(key));
        Enter();
        host.Run(60, Dt);
        // Both sides are checked: a copied key would fill the slot and yet leave one with the
        // player.
        Assert.Equal(0, player.Count(key));
        Assert.Equal(new[] { (1, 0) }, Slots());
        Assert.Equal(1, finished);
    }
}

/// <summary>
/// Writes into the list its creator passes in, so the test reads the statuses, null included, in
/// the order they were announced.
/// </summary>
internal sealed class HeardSpy : IStatusUpdateListener
{
    private readonly List<StatusTypeSO?> heard;

    public HeardSpy(List<StatusTypeSO?> heard) => this.heard = heard;

    public void OnStatusUpdated(StatusTypeSO? newStatusType) => heard.Add(newStatusType);
}
