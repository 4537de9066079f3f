/*
 * Checks how an inventory spreads items over its slots, what its methods answer, and what rows and
 * listeners get to see. InventoryTests drives a CharacterInventoryController with four UI rows in
 * a live scene, while the two later classes test the slot controller and the single inventory
 * object without a scene. Amount methods answer what could not be added, removed or moved, so 0
 * means that all of it went through. Stack and reserve are separate amounts in one slot: totals
 * and row texts follow the stack alone. With a limit of 10 per slot, four slots hold 40 ore.
 */
using Quarnwell.Character;
using Quarnwell.Inventory;
using Quarnwell.Inventory.Static;
using Quarnwell.Item;
using Quarnwell.Storing.Adapt;
using Quarnwell.Storing.Static;
using Quarnwell.UI.Inventory;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Fixtures;

namespace Velvetine.Tests.Framework.Inventory;

public class InventoryTests
{
    private readonly ItemSO ore = Resource("ore", maxStack: 10);
    private readonly ItemSO wood = Resource("wood", maxStack: 10);
    private readonly ItemSO sword = Resource("sword", stackable: false);

    private readonly Scene scene;
    private readonly GameHost host;
    private readonly SceneObject[] rows;
    private readonly CharacterInventoryController inventory;

    /// <summary>
    /// The rows must be complete before the inventory is added, since it receives them through
    /// slotUIs. No frame is run here or in the tests, so what they check has to work right after
    /// the component is added.
    /// </summary>
    public InventoryTests()
    {
        scene = Scene(out host);
        rows = new SceneObject[4];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = scene.CreateObject("row " + i);
            var icon = scene.CreateObject("icon", row.Transform).AddComponent<UIImage>();
            var label = scene.CreateObject("count", row.Transform).AddComponent<TextLabel>();
            row.AddComponent<ResourceSlotUI>(u =>
            {
                u.itemIconImage = icon;
                u.stackText = label;
            });
            rows[i] = row;
        }
        inventory = scene.Add<CharacterInventoryController>(c => c.slotUIs = rows);
    }

    /// <summary>
    /// Reads a slot without an item as 0, so the array has four entries that line up with the rows.
    /// An unstackable item reads as 1.
    /// </summary>
    private int[] Stacks() => Enumerable.Range(0, 4).Select(i => inventory.SlotController!.GetInventoryObject(i) is { item: not null } o ? o.StackCount : 0).ToArray();

    private bool[] Shown() => rows.Select(r => r.ActiveSelf).ToArray();

    /// <summary>
    /// Rows of empty slots are inactive, and without includeInactive their label would not be
    /// found.
    /// </summary>
    private string RowText(int i) => rows[i].GetComponentInChildren<TextLabel>(includeInactive: true)!.Text;

    /// <summary>
    /// 25 ore fill two slots and put 5 in the third. Of the next 20, 5 top up that slot and 10 fill
    /// the last, so 5 come back.
    /// </summary>
    [Fact]
    public void FillingStacksIntoSlotsInOrderAndAnswersWhatDidNotFit()
    {
        Assert.Equal(new[] { false, false, false, false }, Shown());

        Assert.Equal(0, inventory.AddToItemStack(ore, 25));
        Assert.Equal(new[] { 10, 10, 5, 0 }, Stacks());
        Assert.Equal(new[] { true, true, true, false }, Shown());

        Assert.Equal(5, inventory.AddToItemStack(ore, 20));
        Assert.Equal(new[] { 10, 10, 10, 10 }, Stacks());
        Assert.Equal(40, inventory.GetItemsTotalCount(ore));
    }

    /// <summary>
    /// Starts from 20 ore, that is 10 and 10. Removing 12 empties the first slot and takes 2 from
    /// the second, leaving 0 and 8; removing 30 takes all 20 and answers the missing 10.
    /// </summary>
    [Theory]
    [InlineData(12, 0, new[] { 0, 8 }, new[] { false, true })]
    [InlineData(30, 10, new[] { 0, 0 }, new[] { false, false })]
    [InlineData(20, 0, new[] { 0, 0 }, new[] { false, false })]
    [InlineData(3, 0, new[] { 7, 10 }, new[] { true, true })]
    public void EmptyingTakesFromTheFirstSlotAndHidesEmptiedRows(int remove, int expectedMissing, int[] expectedStacks, bool[] expectedShown)
    {
        inventory.AddToItemStack(ore, 20);

        Assert.Equal(expectedMissing, inventory.RemoveFromItemStack(ore, remove));

        Assert.Equal(expectedStacks, Stacks().Take(2).ToArray());
        Assert.Equal(expectedShown, Shown().Take(2).ToArray());
    }

    /// <summary>
    /// 15 ore lie as 10 and 5. Removing 10 clears slot 0, and wood goes into that gap rather than
    /// into the untouched slot 2, with the row's icon and text changing to match.
    /// </summary>
    [Fact]
    public void AnEmptiedSlotIsReusedByTheNextItem()
    {
        inventory.AddToItemStack(ore, 15);
        inventory.RemoveFromItemStack(ore, 10);
        Assert.Equal(0, inventory.FindEmptySlotIndex());

        inventory.AddToItemStack(wood, 3);

        Assert.Same(wood, inventory.SlotController!.GetInventoryObject(0)!.item);
        Assert.Equal("wood-icon", rows[0].GetComponentInChildren<UIImage>(includeInactive: true)!.Sprite);
        Assert.Equal("3", RowText(0));
    }

    /// <summary>
    /// The second reserve of 12 puts 8 on top of the 2 in slot 0, skips the wood in slot 1 and
    /// leaves 4 in slot 2. Removing 13 then takes 10 and 3, so 1 remains; asking for 2 more finds
    /// that one and answers 1.
    /// </summary>
    [Fact]
    public void ReservesAreEmptiedSlotBySlotEachSlotOnce()
    {
        inventory.AddToItemReserve(ore, 2);
        inventory.AddToItemStack(wood, 1);
        inventory.AddToItemReserve(ore, 12);
        var slots = inventory.SlotController!;
        Assert.Equal(new[] { 10, 4 }, new[] { slots.GetInventoryObject(0)!.stacker!.ReservedValue, slots.GetInventoryObject(2)!.stacker!.ReservedValue });

        Assert.Equal(0, inventory.RemoveFromItemReserve(ore, 13));

        Assert.True(slots.GetSlot(0)!.IsEmpty);
        Assert.Equal(1, slots.GetInventoryObject(2)!.stacker!.ReservedValue);
        Assert.Equal(1, inventory.RemoveFromItemReserve(ore, 2));
        Assert.Equal(new[] { false, true, false, false }, Shown());
    }

    [Fact]
    public void ReservesAreNotCountedUntilTheyTurnIntoStacks()
    {
        inventory.AddToItemStack(ore, 3);
        inventory.AddToItemReserve(ore, 4);
        Assert.Equal(3, inventory.GetItemsTotalCount(ore));

        var obj = inventory.SlotController!.GetInventoryObject(0)!;
        // The 0 means that no part of the 4 was left untransferred; the stack grows from 3 to 7
        // and only now enters the total.
        Assert.Equal(0, obj.TransferReservedToStack(4));

        Assert.Equal(7, inventory.GetItemsTotalCount(ore));
        Assert.Equal("7", RowText(0));
    }

    /// <summary>
    /// Taking the last of the stack clears the whole slot, and the reserve of 4 is lost with it. A
    /// slot that has held only a reserve stays filled, as the reserve test above shows.
    /// </summary>
    [Fact]
    public void AStackReachingZeroClearsItsSlotEvenWithAReserveLeft()
    {
        inventory.AddToItemStack(ore, 3);
        inventory.AddToItemReserve(ore, 4);

        Assert.Equal(0, inventory.RemoveFromItemStack(ore, 3));

        Assert.Equal(0, inventory.FindEmptySlotIndex());
        Assert.False(rows[0].ActiveSelf);
        Assert.Empty(inventory.Items);
    }

    /// <summary>
    /// Listeners get an index that counts filled slots only. Once the sword is removed, wood sits
    /// in slot 2 but is reported as 1. One change reports all filled slots, not just the changed
    /// one.
    /// </summary>
    [Fact]
    public void ListenersHearPositionsAmongTheFilledSlots()
    {
        inventory.AddToItemStack(ore, 10);
        inventory.AddUnstackableItem(sword);
        inventory.AddToItemStack(wood, 2);
        inventory.RemoveItemAt(1);
        var listener = new ListenerRecorder();
        inventory.RegisterListener(listener);
        // Registering twice must not double the reports, and the single UnregisterListener below
        // must be enough to end them.
        inventory.RegisterListener(listener);

        inventory.AddToItemStack(wood, 1);

        Assert.Equal(new[] { (0, "ore", 10, 10), (1, "wood", 3, 10) }, listener.Reports);

        listener.Reports.Clear();
        // The sword fills the gap in slot 1, so position 1 now means the sword and wood moves on
        // to 2: a position is not a lasting key for an item.
        inventory.AddUnstackableItem(sword);
        Assert.Equal((1, "sword", 1, 1), listener.Reports[1]);

        inventory.UnregisterListener(listener);
        listener.Reports.Clear();
        inventory.AddToItemStack(wood, 1);
        Assert.Empty(listener.Reports);
    }

    /// <summary>
    /// Stack and reserve methods refuse an unstackable item and hand back the full amount. It goes
    /// in through the unstackable methods, one copy per call, and RemoveItem takes out a single
    /// copy.
    /// </summary>
    [Fact]
    public void UnstackableItemsGoInAndOutWhole()
    {
        Assert.Equal(3, inventory.AddToItemStack(sword, 3));
        Assert.Equal(3, inventory.RemoveFromItemStack(sword, 3));
        Assert.Empty(inventory.Items);

        Assert.Equal(0, inventory.StoreUnstackableItem(sword));
        Assert.Equal(0, inventory.StoreUnstackableItem(sword));
        Assert.Equal(2, inventory.GetItemsTotalCount(sword));
        Assert.Equal(1, inventory.AddToItemReserve(sword, 1));

        var obj = inventory.Items[0];
        Assert.Equal(4, obj.AddToStack(4));
        Assert.False(obj.IsEmpty);

        Assert.True(inventory.RemoveItem(sword));
        Assert.Equal(1, inventory.GetItemsTotalCount(sword));
        Assert.False(inventory.RemoveItem(wood));
    }

    /// <summary>
    /// With 40 ore no slot is free and none has room. The store methods and AddUnstackableItem then
    /// answer -1, whereas AddToItemStack answers the amount left over, here 3; callers must not mix
    /// up the two kinds of answer.
    /// </summary>
    [Fact]
    public void AFullInventoryAnswersMinusOneToStores()
    {
        inventory.AddToItemStack(ore, 40);
        Assert.Equal(-1, inventory.StoreUnstackableItem(sword));
        Assert.Equal(-1, inventory.StoreStackableItem(ore, 1, false));
        Assert.Equal(-1, inventory.StoreStackableItem(wood, 1, true));
        Assert.Equal(-1, inventory.AddUnstackableItem(sword));
        Assert.Equal(3, inventory.AddToItemStack(wood, 3));
    }

    /// <summary>
    /// 35 ore lie as 10, 10, 10 and 5: more ore fits, but no slot is free for another item. 25 ore
    /// leave the fourth slot free, so both fit.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(35, true, false)]
    [InlineData(25, true, true)]
    [InlineData(40, false, false)]
    public void CanIAddChecksRoomForTheItem(int oreHeld, bool canStackOre, bool canAddNew)
    {
        if (oreHeld > 0) inventory.AddToItemStack(ore, oreHeld);
        Assert.Equal(canStackOre, inventory.CanIAddStackToItem(ore));
        Assert.Equal(canAddNew, inventory.CanIAddNewItem(sword));
        // Wood is not held yet, so it needs a free slot just as the sword does, even though it
        // stacks.
        Assert.Equal(canAddNew, inventory.CanIAddStackToItem(wood));
    }

    /// <summary>
    /// The row has indexes 0 to 3. Removing at 4 answers false but still raises onUpdated, hence
    /// two updates, while the slot's own event comes once and carries its row object. Reading or
    /// putting beyond the row gives null instead of throwing.
    /// </summary>
    [Fact]
    public void RemovingASlotTellsOnUpdatedEvenBeyondTheRow()
    {
        inventory.AddToItemStack(ore, 5);
        var updates = new List<InventoryABS>();
        var slotUpdates = new List<SceneObject?>();
        inventory.onUpdated += updates.Add;
        inventory.SlotController!.GetSlot(0)!.onSlotUpdated += slotUpdates.Add;

        Assert.False(inventory.RemoveItemAt(4));
        Assert.True(inventory.RemoveItemAt(0));

        Assert.Equal(2, updates.Count);
        Assert.Equal(new SceneObject?[] { rows[0] }, slotUpdates);
        Assert.Null(inventory.SlotController.GetInventoryObject(9));
        Assert.Null(inventory.SlotController.PutItemInSlot(ore, 4));
    }

    /// <summary>
    /// A change of the reserve leaves the text alone, and the label of a row that was never filled
    /// stays empty rather than showing 0.
    /// </summary>
    [Fact]
    public void RowsShowTheStackOnChangesOnly()
    {
        inventory.AddToItemStack(ore, 4);
        Assert.Equal("4", RowText(0));
        inventory.AddToItemReserve(ore, 2);
        Assert.Equal("4", RowText(0));
        inventory.RemoveFromItemStack(ore, 1);
        Assert.Equal("3", RowText(0));
        Assert.Equal("", RowText(1));
    }

    [Fact]
    public void NullItemsFailLoudly()
    {
        Assert.Throws<ArgumentNullException>(() => inventory.AddToItemStack(null!, 1));
        Assert.Throws<ArgumentNullException>(() => inventory.AddUnstackableItem(null!));
        Assert.Throws<ArgumentNullException>(() => inventory.TransferItemToAnother(null!, ore, 1));
    }

    /// <summary>
    /// The storage slot holds 2 of at most 5, so 3 of the 8 go in. The other 5 return to the
    /// inventory and are also the answer; the sum of 10 ore is unchanged.
    /// </summary>
    [Fact]
    public void GivingToAStorageThatTakesOnlyPartPutsTheRestBack()
    {
        inventory.AddToItemStack(ore, 8);
        var storage = scene.Add<StaticStorage>(s => s._items = [Slot(ore, 5, stack: 2)]);

        Assert.Equal(5, inventory.TransferItemToAnother(storage, ore, 8));

        Assert.Equal(5, storage.GetItemsTotalCount(ore));
        Assert.Equal(5, inventory.GetItemsTotalCount(ore));
    }

    [Fact]
    public void TakingFromAStorageMovesWhatThereIsAndWhatFits()
    {
        // Wood takes three slots (10, 10 and 5), which leaves ore exactly one. The answer of 5
        // further down is the 15 asked for less the 10 that arrived.
        inventory.AddToItemStack(wood, 25);
        var storage = scene.Add<AdaptableStorage>();
        storage.StoreStackableItem(ore, 12, false);

        // 12 of the 15 are there; one free slot takes 10 and 2 go back.
        Assert.Equal(5, inventory.TransferItemToMe(storage, ore, 15));

        Assert.Equal(10, inventory.GetItemsTotalCount(ore));
        Assert.Equal(2, storage.GetItemsTotalCount(ore));
    }

    /// <summary>
    /// Without a targetDestination the target points at its own transform. The storage is looked up
    /// on its own object, so "aimed", which has none, answers null.
    /// </summary>
    [Fact]
    public void ADroppableTargetPointsAtItselfAndItsStorage()
    {
        var target = scene.CreateObject("target");
        var storage = target.AddComponent<AdaptableStorage>();
        var droppable = target.AddComponent<DroppableTarget>();
        Assert.Same(target.Transform, droppable.GetDestination());
        Assert.Same(storage, droppable.GetStorage());

        var elsewhere = scene.CreateObject("landing").Transform;
        var aimed = scene.CreateObject("aimed").AddComponent<DroppableTarget>(d => d.targetDestination = elsewhere);
        Assert.Same(elsewhere, aimed.GetDestination());
        Assert.Null(aimed.GetStorage());
        Assert.Equal(0, host.ExceptionCount);
    }
}

public class InventorySlotControllerTests
{
    /// <summary>
    /// Gives the tests direct access to SetSlots, so that a row can be sized without an inventory
    /// component or UI rows.
    /// </summary>
    private sealed class Sized : InventorySlotController
    {
        public void Size(int count) => SetSlots(count);
    }

    [Fact]
    public void TheSlotRowOnlyGrows()
    {
        var ore = Resource("ore");
        var slots = new Sized();
        Assert.False(slots.HasAnySlot);
        slots.Size(3);
        slots.PutItemInSlot(ore, 1);

        // Asking for fewer slots than exist changes nothing; otherwise the ore in slot 1 could be
        // cut off or moved.
        slots.Size(2);

        Assert.Equal(3, slots.SlotCount);
        Assert.Equal(1, slots.FindItemSlotIndex(ore));
        slots.Size(5);
        Assert.Equal(5, slots.SlotCount);
    }

    /// <summary>
    /// Slot data without an item makes an empty slot that can be found and filled. Items lists only
    /// the filled one, so its count may be lower than SlotCount.
    /// </summary>
    [Fact]
    public void StaticSlotsHoldTheirItemsFromTheStart()
    {
        var ore = Resource("ore");
        var slots = new StaticInventorySlotController([new StaticInventorySlotData { item = ore }, new StaticInventorySlotData()]);
        Assert.Equal(2, slots.SlotCount);
        Assert.Same(ore, slots.GetInventoryObject(0)!.item);
        Assert.True(slots.HasEmptySlot);
        Assert.Equal(1, slots.FindEmptySlotIndex());
        Assert.Single(slots.Items);
    }

    /// <summary>
    /// Putting an item where it already lies returns the existing object with its stack of 4. A
    /// different item gets a new object in its place.
    /// </summary>
    [Fact]
    public void PuttingTheSameItemAgainKeepsTheObject()
    {
        var ore = Resource("ore");
        var slots = new Sized();
        slots.Size(1);
        var first = slots.PutItemInSlot(ore, 0)!;
        first.AddToStack(4);
        Assert.Same(first, slots.PutItemInSlot(ore, 0));
        Assert.Equal(4, slots.GetItemsTotalCount(ore));
        Assert.NotSame(first, slots.PutItemInSlot(Resource("wood"), 0));
    }

    /// <summary>
    /// A maxStack of 0 means no limit: the slot takes all 100,000 and is still offered as fillable,
    /// so the second slot stays unused.
    /// </summary>
    [Fact]
    public void AnUnlimitedItemFillsOneSlot()
    {
        var sand = Resource("sand", maxStack: 0);
        var slots = new Sized();
        slots.Size(2);
        var obj = slots.FindOrCreateFillableItem(sand)!;
        Assert.Equal(0, obj.AddToStack(100_000));
        Assert.Same(obj, slots.FindOrCreateFillableItem(sand));
    }
}

public class InventoryObjectTests
{
    /// <summary>
    /// With a limit of 5, the reserve of 2 becomes a stack of 2. Adding 6 then fits 3 and hands
    /// back 3; removing 6 takes 5 and answers 1. Reaching zero this way also drops item and
    /// stacker, so callers must expect both to be null.
    /// </summary>
    [Fact]
    public void AStackableObjectIsEmptyOnlyWithoutStackAndReserve()
    {
        var obj = new InventoryObject(Resource("ore", maxStack: 5));
        Assert.True(obj.IsItemStackable);
        Assert.True(obj.IsEmpty);
        Assert.True(obj.IsStackEmpty);
        obj.AddToReserved(2);
        Assert.False(obj.IsEmpty);
        Assert.Equal(0, obj.TransferReservedToStack(2));
        Assert.Equal(3, obj.AddToStack(6));
        Assert.True(obj.IsStackFull);
        Assert.Equal(1, obj.RemoveFromStack(6));
        Assert.Null(obj.item);
        Assert.Null(obj.stacker);
        Assert.True(obj.IsEmpty);
    }

    /// <summary>
    /// Having no stacker, the object counts as one item that is neither full nor empty as a stack.
    /// Reserve calls hand the whole amount back, and registering for stack changes must not throw.
    /// </summary>
    [Fact]
    public void AnUnstackableObjectHasNoStack()
    {
        var obj = new InventoryObject(Resource("sword", stackable: false));
        Assert.Null(obj.stacker);
        Assert.Equal(1, obj.StackCount);
        Assert.False(obj.IsEmpty);
        Assert.False(obj.IsStackFull);
        Assert.False(obj.IsStackEmpty);
        Assert.Equal(2, obj.RemoveFromReserved(2));
        Assert.Equal(2, obj.TransferReservedToStack(2));
        obj.RegisterStackChangeEvent(_ => { });
        obj.RemoveItem();
        Assert.True(obj.IsEmpty);
    }

    [Fact]
    public void StackEventsCanBeFollowedAndLeft()
    {
        var obj = new InventoryObject(Resource("ore"));
        var log = new List<string>();
        // Kept in variables because removal needs the same delegate that was registered; writing
        // the lambda out again would make a different one, and the listener would stay on.
        ParamIncludedVoidDelegate<int> stack = v => log.Add("stack " + v);
        ParamIncludedVoidDelegate<int> reserve = v => log.Add("reserve " + v);
        obj.RegisterStackChangeEvent(stack);
        obj.RegisterReserveChangeEvent(reserve);
        obj.AddToStack(2);
        obj.AddToReserved(1);
        obj.RemoveStackChangeEvent(stack);
        obj.RemoveReserveChangeEvent(reserve);
        obj.AddToStack(1);
        obj.AddToReserved(1);
        Assert.Equal(new[] { "stack 2", "reserve 1" }, log);
    }
}
