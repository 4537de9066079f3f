/*
 * Checks storages that keep items in slots, each slot holding one kind with a stack and a reserve
 * under a shared capacity. Static storages have a fixed set of slots; adaptable ones open slots as
 * items arrive and drop those that become empty; the filtered ones accept only listed kinds and
 * can take slot capacities from templates. Adding and removing return the units that could not be
 * handled, and transfers between storages build on the same rule. After a change, a storage
 * reports its slots to the registered listeners one by one, not only the slot that changed.
 * Storages are created through a scene, and their fields are set in the callback given to Add.
 */
using Quarnwell.Item;
using Quarnwell.Storing;
using Quarnwell.Storing.Adapt;
using Quarnwell.Storing.Adapt.Filter;
using Quarnwell.Storing.Adapt.Filter.Custom;
using Quarnwell.Storing.Static;
using static Velvetine.Tests.Framework.Fixtures;

namespace Velvetine.Tests.Framework.Storage;

/// <summary>
/// Covers storages whose slots are laid down in advance: their counts change, their number never
/// does.
/// </summary>
public class StaticStorageTests
{
    private readonly ItemSO a = Resource("A");
    private readonly ItemSO b = Resource("B");

    /// <summary>
    /// No run of the host is needed: the slots given here are set up by the time Add returns.
    /// </summary>
    private StaticStorage Make(params ItemStorageDetail[] slots) => Scene(out _).Add<StaticStorage>(s => s._items = slots);

    private static int[] Stacks(Quarnwell.Storing.Storage s) => s.Items.Select(i => i.StackCount).ToArray();

    [Fact]
    public void FillsSlotsOfAKindInOrderAndReportsEachSlotOnce()
    {
        var storage = Make(Slot(a, 5, stack: 4), Slot(b, 5), Slot(a, 5));
        var listener = new ListenerRecorder();
        storage.RegisterListener(listener);

        // Slot 0 has room for 1 and takes it, slot 1 holds another kind and is passed over, and
        // slot 2 gets the other 2.
        Assert.Equal(0, storage.AddToItemStack(a, 3));

        Assert.Equal(new[] { 5, 0, 2 }, Stacks(storage));
        // Each report holds slot index, item, stack and capacity. Slot 1 is reported too, although
        // nothing in it changed.
        Assert.Equal(new[] { (0, "A", 5, 5), (1, "B", 0, 5), (2, "A", 2, 5) }, listener.Reports);
    }

    [Fact]
    public void RemovesFromTheLastSlotOfAKindFirst()
    {
        var storage = Make(Slot(a, 5, stack: 5), Slot(a, 5, stack: 2));

        // The last slot gives its 2 units first and slot 0 the missing 1, which leaves 4 and 0.
        // Adding fills from the front and removing takes from the back, so partly filled slots
        // gather at the end.
        Assert.Equal(0, storage.RemoveFromItemStack(a, 3));
        Assert.Equal(new[] { 4, 0 }, Stacks(storage));

        Assert.Equal(0, storage.RemoveFromItemStack(a, 4));
        Assert.Equal(new[] { 0, 0 }, Stacks(storage));
        // Emptied slots stay in place in a static storage.
        Assert.Equal(2, storage.ItemCount);
    }

    [Fact]
    public void RemovingSevenOfFourAndThreeTakesTheSecondSlotFirst()
    {
        var storage = Make(Slot(a, 5, stack: 5), Slot(a, 5, stack: 2));
        Assert.Equal(0, storage.RemoveFromItemStack(a, 7));
        Assert.Equal(new[] { 0, 0 }, Stacks(storage));
    }

    [Theory]
    [InlineData(20, 10)]
    [InlineData(10, 0)]
    [InlineData(0, 0)]
    public void OverflowIsAnswered(int add, int expectedLeft)
    {
        var storage = Make(Slot(a, 5), Slot(a, 5));
        // The two slots have room for 10 in all: of 20 units 10 come back, and adding 0 is a valid
        // request that changes nothing.
        Assert.Equal(expectedLeft, storage.AddToItemStack(a, add));
        Assert.Equal(Math.Min(add, 10), storage.GetItemsTotalCount(a));
    }

    [Fact]
    public void MissingUnitsAndKindsAreAnswered()
    {
        var storage = Make(Slot(a, 5, stack: 3));
        // Without a slot for the kind, the whole count comes back, both for adding and for
        // removing.
        Assert.Equal(4, storage.AddToItemStack(b, 4));
        Assert.Equal(4, storage.RemoveFromItemStack(b, 4));
        Assert.Equal(2, storage.RemoveFromItemStack(a, 5));
        Assert.Equal(0, storage.GetItemsTotalCount(a));
    }

    [Fact]
    public void ReservesShareTheCapacityButAreNotCounted()
    {
        var storage = Make(Slot(a, 5, stack: 1));
        // 1 stacked and 3 reserved fill 4 of 5 places. The next 2 units therefore find room for
        // only 1, which makes the storage full.
        Assert.Equal(0, storage.StoreStackableItem(a, 3, isReserve: true));
        Assert.Equal(1, storage.GetItemsTotalCount(a));
        Assert.False(storage.IsFullFilled);

        Assert.Equal(1, storage.StoreStackableItem(a, 2, isReserve: false));
        Assert.True(storage.IsFullFilled);

        // Moving the 3 reserved units raises the counted total from 2 to 5 and leaves the reserve
        // empty, so removing from it misses 1.
        Assert.Equal(0, storage.Items[0].TransferReservedItemsToStack(3));
        Assert.Equal(5, storage.GetItemsTotalCount(a));
        Assert.Equal(1, storage.RemoveFromItemReserve(a, 1));
    }

    [Fact]
    public void FixedSlotsTakeNoSingleItemsAndNeverChangeShape()
    {
        var storage = Make(Slot(a, 5));
        // The −1 says that this kind of storage takes no single items at all; it isn't a count of
        // units left over.
        Assert.Equal(-1, storage.StoreUnstackableItem(a));
        Assert.False(storage.AddSlot(b));
        Assert.False(storage.RemoveSlot(0));
        Assert.Equal(1, storage.ItemCount);
        storage.RemoveFromItemStack(a, 10);
        Assert.Equal(1, storage.ItemCount);
    }

    [Fact]
    public void InitialCountsOfTheTemplatesAreHeldAndTemplatesStayUntouched()
    {
        // The template asks for 4 + 3 in a slot of 5. The stack is filled first, the reserve gets
        // the 1 place left, and the other 2 units are dropped.
        var template = Slot(a, 5, stack: 4, reserve: 3);
        var storage = Make(template);
        Assert.Equal(4, storage.Items[0].StackCount);
        Assert.Equal(1, storage.Items[0].ReserveCount);
        storage.AddToItemStack(a, 0);
        // The storage works on its own copy of each slot. The template has no stacker even after
        // use, so it carries no state from one storage to another.
        Assert.NotSame(template, storage.Items[0]);
        Assert.Null(template.stacker);
    }

    [Fact]
    public void LookUps()
    {
        var storage = Make(Slot(a, 5, stack: 5), Slot(b, 5), Slot(a, 5, stack: 1), Slot(a, 5, stack: 5));
        // The overload without an out parameter gives the first slot of the kind, and the one with
        // it gives the last. Callers must not swap them.
        Assert.Equal(0, storage.FindItemIndex(a));
        Assert.True(storage.FindItemIndex(a, out int last));
        Assert.Equal(3, last);
        // Slot 0 is full, so the first slot with room is 2.
        Assert.Equal(2, storage.FindFillableItemIndex(a));
        Assert.Equal(11, storage.GetItemsTotalCount(a));
        Assert.Equal(-1, storage.FindItemIndex(Resource("C")));
        Assert.False(storage.FindItemIndex(Resource("C"), out int none));
        Assert.Equal(-1, none);
        Assert.Equal(3, storage.LastItemIndex);
        Assert.True(storage.HaveItem);
    }

    /// <summary>
    /// Full means that no slot has room, which holds when there are no slots.
    /// </summary>
    [Fact]
    public void AStorageWithoutSlotsIsFull() => Assert.True(Make().IsFullFilled);

    [Fact]
    public void ListenersAreToldPerSlotInRegistrationOrderAndOnlyOnce()
    {
        var storage = Make(Slot(a, 5), Slot(b, 5));
        var order = new List<string>();
        var first = new ListenerRecorder("first", order);
        var second = new ListenerRecorder("second", order);
        storage.RegisterListener(first);
        storage.RegisterListener(second);
        // A repeated registration neither adds a second call nor moves the listener to the end.
        storage.RegisterListener(first);

        // Goes slot by slot and tells all listeners about one slot before moving to the next.
        storage.BroadcastToAllListeners();
        Assert.Equal(new[] { "first:0", "second:0", "first:1", "second:1" }, order);

        storage.UnregisterListener(first);
        order.Clear();
        storage.AddToItemStack(b, 1);
        Assert.Equal(new[] { "second:0", "second:1" }, order);
    }

    [Fact]
    public void ListenersHearTheStateAfterTheChange()
    {
        var storage = Make(Slot(a, 5));
        int seen = -1;
        // Reads the storage from inside the notice, so a notice sent before the count was updated
        // would show 0.
        storage.RegisterListener(new CallbackListener(() => seen = storage.GetItemsTotalCount(a)));
        storage.AddToItemStack(a, 3);
        Assert.Equal(3, seen);
    }

    [Fact]
    public void NullItemsAreRefusedLoudly()
    {
        var storage = Make(Slot(a, 5));
        Assert.Throws<ArgumentNullException>(() => storage.AddToItemStack(null!, 1));
        Assert.Throws<ArgumentNullException>(() => storage.RemoveFromItemReserve(null!, 1));
        // The storage has one slot, so index 3 is out of range. That throws, unlike an unknown
        // item, which is answered with the count.
        Assert.Throws<ArgumentOutOfRangeException>(() => storage.AddItemByIndex(3, 1, false));
    }

    [Fact]
    public void ASlotTemplateWithoutAnItemFailsLoudly()
    {
        // Setting up the slots fails while the storage is being added. The host catches and counts
        // the exception, so the test looks at the count and not for a throw.
        Scene(out var host).Add<StaticStorage>(s => s._items = [new ItemStorageDetail { maxStack = 3 }]);
        Assert.Equal(1, host.ExceptionCount);
    }

    private sealed class CallbackListener(Action onUpdate) : IStorageListener
    {
        public void OnItemUpdated(int slotIndex, Quarnwell.Util.Item.IItem item, int stackCount, int maxStack) => onUpdate();
    }
}

/// <summary>
/// Covers moving units from one storage to another, where the source may hold too little and the
/// target may have too little room.
/// </summary>
public class TransferBetweenStoragesTests
{
    private readonly ItemSO a = Resource("A");

    /// <summary>
    /// The cases give units held, room in the target and units asked, then the counts expected here
    /// and there and the units not moved. In the second, 3 are held and 2 fit, so 1 stays with the
    /// source and 5 − 2 = 3 are answered.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 5, 3, 0, 2)]
    [InlineData(3, 2, 5, 2, 1, 3)]
    [InlineData(0, 10, 5, 0, 0, 5)]
    [InlineData(8, 10, 5, 5, 3, 0)]
    public void TransferItemToMeTakesWhatThereIsAndGivesBackWhatDoesNotFit(int held, int room, int asked, int expectedHere,
        int expectedThere, int expectedNotMoved)
    {
        var scene = Scene(out _);
        var from = scene.Add<StaticStorage>(s => s._items = [Slot(a, 10, stack: held)]);
        var to = scene.Add<StaticStorage>(s => s._items = [Slot(a, room)]);

        Assert.Equal(expectedNotMoved, to.TransferItemToMe(from, a, asked));
        Assert.Equal(expectedHere, to.GetItemsTotalCount(a));
        Assert.Equal(expectedThere, from.GetItemsTotalCount(a));
    }

    [Fact]
    public void TransferItemToAnotherIsTheMirror()
    {
        var scene = Scene(out _);
        var from = scene.Add<StaticStorage>(s => s._items = [Slot(a, 10, stack: 3)]);
        var to = scene.Add<StaticStorage>(s => s._items = [Slot(a, 2)]);

        // Same numbers as the second case above, called on the source this time: the answer is
        // again what was asked minus what arrived.
        Assert.Equal(3, from.TransferItemToAnother(to, a, 5));
        Assert.Equal(2, to.GetItemsTotalCount(a));
        Assert.Equal(1, from.GetItemsTotalCount(a));
    }

    [Fact]
    public void TransferIntoAnAdaptableStorageOpensSlotsAndDropsEmptiedOnes()
    {
        var scene = Scene(out _);
        var from = scene.Add<AdaptableStorage>();
        from.StoreStackableItem(a, 4, false);
        var to = scene.Add<AdaptableStorage>(s => s.maxSlotCount = 1);

        // The target starts without slots and opens one for the 4 units; the source loses its only
        // slot once that is empty.
        Assert.Equal(0, to.TransferItemToMe(from, a, 4));
        Assert.Equal(0, from.ItemCount);
        Assert.Equal(4, to.GetItemsTotalCount(a));
    }
}

/// <summary>
/// Covers storages that open and drop slots on their own, up to a maximum number of slots.
/// </summary>
public class AdaptableStorageTests
{
    /// <summary>
    /// The capacity of a new slot comes from the item here, so the tests count in slots of 10.
    /// </summary>
    private readonly ItemSO a = Resource("A", maxStack: 10);
    private readonly ItemSO b = Resource("B", maxStack: 10);

    private static AdaptableStorage Make(int maxSlots) => Scene(out _).Add<AdaptableStorage>(s => s.maxSlotCount = maxSlots);

    /// <summary>
    /// 25 units need three slots of 10. With two allowed, 5 come back; with three, the last slot
    /// holds 5. A count of 0 opens no slot.
    /// </summary>
    [Theory]
    [InlineData(25, 2, 5, new[] { 10, 10 })]
    [InlineData(25, 3, 0, new[] { 10, 10, 5 })]
    [InlineData(7, 2, 0, new[] { 7 })]
    [InlineData(0, 2, 0, new int[0])]
    public void StoringOpensSlotsUpToTheSlotCount(int count, int maxSlots, int expectedLeft, int[] expectedStacks)
    {
        var storage = Make(maxSlots);
        Assert.Equal(expectedLeft, storage.StoreStackableItem(a, count, false));
        Assert.Equal(expectedStacks, storage.Items.Select(i => i.StackCount).ToArray());
    }

    [Fact]
    public void AddingFillsTheSlotsThereAreThenOpensNewOnes()
    {
        var storage = Make(3);
        storage.StoreStackableItem(a, 4, false);
        storage.StoreStackableItem(b, 1, false);
        // The first slot takes 6 of the 12 units to reach 10, and the other 6 open a third slot
        // behind that of the other kind.
        Assert.Equal(0, storage.AddToItemStack(a, 12));
        Assert.Equal(new[] { ("A", 10), ("B", 1), ("A", 6) }, storage.Items.Select(i => (i.Item!.ID, i.StackCount)).ToArray());
        // All three slots are in use and the one for this kind has room for 9, so 10 of 19 come
        // back.
        Assert.Equal(10, storage.AddToItemStack(b, 19));
    }

    [Fact]
    public void StoringTopsUpTheLastOpenSlotOfTheKindFirst()
    {
        var storage = Make(3);
        storage.StoreStackableItem(a, 14, false);
        // The 14 units lie as 10 and 4, so the next 3 join the 4 and no third slot is opened.
        Assert.Equal(0, storage.StoreStackableItem(a, 3, false));
        Assert.Equal(new[] { 10, 7 }, storage.Items.Select(i => i.StackCount).ToArray());
    }

    [Fact]
    public void SlotsThatEmptyAreDroppedButReservedOnesStay()
    {
        var storage = Make(3);
        storage.StoreStackableItem(a, 15, false);
        // The first slot is full with 10, so the reserve goes to the second.
        storage.AddToItemReserve(a, 2);
        Assert.Equal(new[] { (10, 0), (5, 2) }, storage.Items.Select(i => (i.StackCount, i.ReserveCount)).ToArray());

        // Takes 5 from the last slot and 8 from the first. The last slot has no stack left but
        // keeps its 2 reserved units, so it must not be dropped.
        Assert.Equal(0, storage.RemoveFromItemStack(a, 13));
        Assert.Equal(new[] { (2, 0), (0, 2) }, storage.Items.Select(i => (i.StackCount, i.ReserveCount)).ToArray());

        // Only 2 of the 4 are there. The first slot is now empty in both counts and goes, and the
        // reserved one moves up to index 0.
        Assert.Equal(2, storage.RemoveFromItemStack(a, 4));
        Assert.Equal(new[] { (0, 2) }, storage.Items.Select(i => (i.StackCount, i.ReserveCount)).ToArray());

        // Emptying the reserve is what finally drops the last slot; 1 of the 3 units was missing.
        Assert.Equal(1, storage.RemoveFromItemReserve(a, 3));
        Assert.Equal(0, storage.ItemCount);
    }

    [Fact]
    public void RemovedSlotsAreNotReported()
    {
        var storage = Make(3);
        storage.StoreStackableItem(a, 5, false);
        storage.StoreStackableItem(b, 5, false);
        var listener = new ListenerRecorder();
        storage.RegisterListener(listener);

        // Empties and drops slot 0, so the other kind moves from index 1 to 0 and is reported
        // there. Listeners get no notice about the dropped slot, so one that mirrors the storage
        // can't learn of it from the reports alone.
        storage.RemoveFromItemStack(a, 5);

        Assert.Equal(new[] { (0, "B", 5, 10) }, listener.Reports);
    }

    [Fact]
    public void ReservesOpenSlotsToo()
    {
        var storage = Make(2);
        // Two slots of 10 hold 20 reserved units, so 3 come back. The storage then counts as full
        // although the stacked total is 0.
        Assert.Equal(3, storage.StoreStackableItem(a, 23, isReserve: true));
        Assert.Equal(new[] { 10, 10 }, storage.Items.Select(i => i.ReserveCount).ToArray());
        Assert.Equal(0, storage.GetItemsTotalCount(a));
        Assert.True(storage.IsFullFilled);
    }

    [Fact]
    public void UnstackableItemsTakeOneSlotEach()
    {
        var sword = Resource("sword", stackable: false);
        var storage = Make(2);
        Assert.Equal(0, storage.StoreUnstackableItem(sword));
        Assert.Equal(0, storage.StoreUnstackableItem(sword));
        // Here the answer is the number of items left over: 0 when stored, 1 when no slot was
        // free.
        Assert.Equal(1, storage.StoreUnstackableItem(sword));
        Assert.Equal(new[] { 1, 1 }, storage.Items.Select(i => i.MaxStack).ToArray());
    }

    [Fact]
    public void AnUnlimitedItemFitsInOneSlot()
    {
        // A maximum of 0 makes the slot unlimited, with int.MaxValue as its capacity.
        var sand = Resource("sand", maxStack: 0);
        var storage = Make(1);
        Assert.Equal(0, storage.StoreStackableItem(sand, 1_000_000, false));
        Assert.Equal(int.MaxValue, storage.Items[0].Stacker.MaxStack);
    }
}

/// <summary>
/// Covers storages that take only listed kinds, with and without templates for the slots.
/// </summary>
public class FilteredStorageTests
{
    private readonly ItemSO a = Resource("A", maxStack: 10);
    private readonly ItemSO b = Resource("B", maxStack: 10);

    [Fact]
    public void UnlistedKindsAreRefusedWhole()
    {
        var storage = Scene(out _).Add<FilteredAdaptableStorage>(s => s.storableItems = [a]);
        // A refused kind comes back as a whole count, the same answer as for a full storage, so
        // the caller can't tell the two apart by it.
        Assert.Equal(6, storage.StoreStackableItem(b, 6, false));
        Assert.Equal(6, storage.AddToItemStack(b, 6));
        Assert.Equal(1, storage.StoreUnstackableItem(Resource("C", stackable: false)));
        Assert.Equal(0, storage.ItemCount);

        Assert.Equal(0, storage.StoreStackableItem(a, 6, false));
        Assert.Equal(1, storage.ItemCount);
    }

    [Fact]
    public void CustomTemplatesSetTheCapacityOfNewSlots()
    {
        var storage = Scene(out _).Add<CustomLimitedFilteredAdaptableStorage>(s =>
        {
            s.storableItems = [a, b];
            s.maxSlotCount = 3;
            // The template's 3 replaces the item's own 10 as slot capacity, so 7 units spread as
            // 3, 3 and 1.
            s.customItemDetails = [Slot(a, 3)];
        });

        Assert.Equal(0, storage.StoreStackableItem(a, 7, false));
        Assert.Equal(new[] { 3, 3, 1 }, storage.Items.Select(i => i.StackCount).ToArray());
        Assert.All(storage.Items, i => Assert.Equal(3, i.MaxStack));

        // Listed but without a template: no slot can be made for it.
        Assert.Equal(2, storage.StoreStackableItem(b, 2, false));
    }

    [Fact]
    public void CustomTemplatesBringTheirInitialCounts()
    {
        var storage = Scene(out _).Add<CustomLimitedFilteredAdaptableStorage>(s =>
        {
            s.storableItems = [a];
            // A slot opened from this template already holds 2 units. Storing 1 more gives 3, and
            // the answer of 0 covers only the unit that was passed in.
            s.customItemDetails = [Slot(a, 5, stack: 2)];
        });
        Assert.Equal(0, storage.StoreStackableItem(a, 1, false));
        Assert.Equal(3, storage.GetItemsTotalCount(a));
    }
}
