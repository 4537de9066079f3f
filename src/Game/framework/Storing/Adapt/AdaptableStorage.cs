using Quarnwell.Util.Item;

namespace Quarnwell.Storing.Adapt;

/// <summary>
/// A storage that opens a slot for an item when one is needed, up to <see cref="maxSlotCount"/> slots, and drops
/// a slot once it holds nothing (neither stack nor reserve).
/// </summary>
public class AdaptableStorage : Storage
{
    public int maxSlotCount = 5;

    public bool IsSlotAvailable => items.Count < maxSlotCount;

    public virtual bool IsItemStorable(IItem item) => true;

    public override bool AddSlot(IItem newItem)
    {
        if (!IsSlotAvailable || !IsItemStorable(newItem)) return false;
        AddItem(newItem);
        return true;
    }

    public override bool RemoveSlot(int slotIndex)
    {
        items.RemoveAt(slotIndex);
        return true;
    }

    public override int AddToItemStack(IItem item, int count) => CreateAndFill(item, base.AddToItemStack(item, count), false);

    public override int AddToItemReserve(IItem item, int count) => CreateAndFill(item, base.AddToItemReserve(item, count), true);

    public override int RemoveItemByIndex(int index, int count, bool isReserve)
    {
        int missing = base.RemoveItemByIndex(index, count, isReserve);
        if (items[index].Stacker.IsEmpty) RemoveSlot(index);
        return missing;
    }

    /// <summary>Tops up the last open slot of that kind, then opens new slots for the rest.</summary>
    public override int StoreStackableItem(IItem item, int stackCount, bool isReserve)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!IsItemStorable(item)) return stackCount;
        int index = FindFillableItemIndex(item);
        if (index >= 0) stackCount = AddItemByIndex(index, stackCount, isReserve);
        return CreateAndFill(item, stackCount, isReserve);
    }

    /// <returns>0 when stored, 1 when there was no room</returns>
    public override int StoreUnstackableItem(IItem item) => IsSlotAvailable ? StoreStackableItem(item, 1, false) : 1;

    /// <returns>what is left once no further slot could be opened</returns>
    protected int CreateAndFill(IItem item, int count, bool isReserve)
    {
        while (count > 0 && AddSlot(item)) count = AddItemByIndex(LastItemIndex, count, isReserve);
        BroadcastToAllListeners();
        return count;
    }
}
