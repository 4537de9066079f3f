using Quarnwell.Storing;
using Quarnwell.Util.Item;
using Velvetine.Engine;

namespace Quarnwell.Inventory;

/// <summary>
/// A component holding items in a fixed row of slots. It speaks the storage contract, so transferers and droppers
/// fill and empty it like any storage. Unstackable items only go in and out whole (<see cref="AddUnstackableItem"/>,
/// <see cref="RemoveItem"/>); the stack operations answer the whole count for them.
/// </summary>
public abstract class InventoryABS : Component, IStorage
{
    protected InventorySlotController? inventorySlotController;

    public event ParamIncludedVoidDelegate<InventoryABS>? onUpdated;

    private readonly List<IStorageListener> listeners = new();

    public List<InventoryObject> Items => Slots.Items;

    public InventorySlotController? SlotController => inventorySlotController;

    private InventorySlotController Slots =>
        inventorySlotController ?? throw new InvalidOperationException($"inventory on '{SceneObject.Name}' used before its slots were made");

    public virtual int GetItemsTotalCount(IItem item) => Slots.GetItemsTotalCount(item);

    public virtual bool CanIAddNewItem(IItem item) => Slots.HasEmptySlot;

    public virtual bool CanIAddStackToItem(IItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return (IsStackable(item) && Slots.FindFillableItemSlotIndex(item) >= 0) || Slots.HasEmptySlot;
    }

    /// <returns>0 when put into the first empty slot, −1 without one</returns>
    public virtual int AddUnstackableItem(IItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        int index = Slots.FindEmptySlotIndex();
        if (index < 0) return -1;
        Slots.PutItemInSlot(item, index);
        BroadcastToAllListeners();
        return 0;
    }

    /// <returns>what did not fit</returns>
    public virtual int AddStackableItem(IItem item, int count) => AddToItemStack(item, count);

    /// <summary>Empties the first slot holding <paramref name="item"/>.</summary>
    public virtual bool RemoveItem(IItem item)
    {
        int index = Slots.FindItemSlotIndex(item);
        return index >= 0 && RemoveItemAt(index);
    }

    /// <summary>Empties a slot; <see cref="onUpdated"/> fires even for an index beyond the row.</summary>
    public virtual bool RemoveItemAt(int slotIndex)
    {
        bool removed = Slots.RemoveItemFromSlot(slotIndex);
        onUpdated?.Invoke(this);
        return removed;
    }

    public virtual int AddToItemStack(IItem item, int count) => Fill(item, count, false);

    public virtual int AddToItemReserve(IItem item, int count) => Fill(item, count, true);

    public virtual int RemoveFromItemStack(IItem item, int count) => Empty(item, count, false);

    public virtual int RemoveFromItemReserve(IItem item, int count) => Empty(item, count, true);

    /// <returns>−1 when there is neither a slot of that item with room nor an empty slot</returns>
    public int StoreStackableItem(IItem item, int stackCount, bool isReserve)
    {
        if (!CanIAddStackToItem(item)) return -1;
        return isReserve ? AddToItemReserve(item, stackCount) : AddToItemStack(item, stackCount);
    }

    /// <returns>−1 without an empty slot</returns>
    public int StoreUnstackableItem(IItem item)
    {
        if (!CanIAddNewItem(item)) return -1;
        return AddUnstackableItem(item);
    }

    public int FindEmptySlotIndex() => Slots.FindEmptySlotIndex();

    /// <returns>the part of <paramref name="count"/> that was not moved</returns>
    public int TransferItemToMe(IStorage from, IItem item, int count) => StorageTransfer.Move(from, this, item, count);

    /// <returns>the part of <paramref name="count"/> that was not moved</returns>
    public int TransferItemToAnother(IStorage to, IItem item, int count) => StorageTransfer.Move(this, to, item, count);

    public void RegisterListener(IStorageListener listener) => StorageTransfer.Register(listeners, listener);

    public void UnregisterListener(IStorageListener listener) => listeners.Remove(listener);

    /// <summary>
    /// Each filled slot, to each listener in registration order. The index reported is the object's place among
    /// the filled slots, not its slot index.
    /// </summary>
    public void BroadcastToAllListeners()
    {
        if (listeners.Count == 0) return;
        var filled = Slots.Items;
        for (int p = 0; p < filled.Count; p++)
        {
            var obj = filled[p];
            int capacity = obj.stacker?.MaxStack ?? 1;
            for (int l = 0; l < listeners.Count; l++) listeners[l].OnItemUpdated(p, obj.item!, obj.StackCount, capacity);
        }
    }

    private static bool IsStackable(IItem item) => item.ConvenienceInfo != null && item.ConvenienceInfo.stackable;

    // Each pass places everything or fills one slot up, so the loop ends.
    private int Fill(IItem item, int count, bool isReserve)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!IsStackable(item)) return count;
        while (count > 0)
        {
            var obj = Slots.FindOrCreateFillableItem(item);
            if (obj == null) break;
            count = isReserve ? obj.AddToReserved(count) : obj.AddToStack(count);
        }
        BroadcastToAllListeners();
        return count;
    }

    private int Empty(IItem item, int count, bool isReserve)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!IsStackable(item)) return count;
        for (int i = 0; i < Slots.SlotCount && count > 0; i++)
        {
            var obj = Slots.GetInventoryObject(i);
            if (obj == null || !ReferenceEquals(obj.item, item)) continue;
            count = isReserve ? obj.RemoveFromReserved(count) : obj.RemoveFromStack(count);
            if (obj.IsEmpty) RemoveItemAt(i);
        }
        BroadcastToAllListeners();
        return count;
    }
}
