using Quarnwell.Util.Item;
using Velvetine.Engine;

namespace Quarnwell.Storing;

/// <summary>
/// A component holding countable items in slots (<see cref="ItemStorageDetail"/>). Slots of one kind are filled
/// from the first to the last and emptied from the last to the first; every change ends with the listeners being
/// told the state of each slot.
/// </summary>
public abstract class Storage : Component, IStorage
{
    protected List<ItemStorageDetail> items = new();
    protected List<IStorageListener> listeners = new();

    public List<ItemStorageDetail> Items => items;
    public int ItemCount => items.Count;
    public int LastItemIndex => items.Count - 1;
    public bool HaveItem => items.Count > 0;

    /// <summary>Every slot's stack and reserve fill its capacity; true for a storage without slots.</summary>
    public bool IsFullFilled
    {
        get
        {
            foreach (var slot in items)
            {
                if (!slot.AmIOverloaded) return false;
            }
            return true;
        }
    }

    public abstract int StoreStackableItem(IItem item, int stackCount, bool isReserve);

    public abstract int StoreUnstackableItem(IItem item);

    public abstract bool AddSlot(IItem newItem);

    public abstract bool RemoveSlot(int slotIndex);

    /// <returns>what did not fit</returns>
    public virtual int AddToItemStack(IItem item, int count) => AddToSlotsOfKind(item, count, false);

    /// <returns>what was missing</returns>
    public virtual int RemoveFromItemStack(IItem item, int count) => RemoveFromSlotsOfKind(item, count, false);

    public virtual int AddToItemReserve(IItem item, int count) => AddToSlotsOfKind(item, count, true);

    public virtual int RemoveFromItemReserve(IItem item, int count) => RemoveFromSlotsOfKind(item, count, true);

    /// <returns>what did not fit into that slot</returns>
    public virtual int AddItemByIndex(int index, int count, bool isReserve)
    {
        var slot = items[index];
        return isReserve ? slot.AddToReserve(count) : slot.AddToStack(count);
    }

    /// <returns>what that slot was missing</returns>
    public virtual int RemoveItemByIndex(int index, int count, bool isReserve)
    {
        var slot = items[index];
        return isReserve ? slot.RemoveFromReserve(count) : slot.RemoveFromStack(count);
    }

    /// <summary>Takes up to <paramref name="count"/> from <paramref name="from"/>; what does not fit here goes back.</summary>
    /// <returns>the part of <paramref name="count"/> that was not moved</returns>
    public int TransferItemToMe(IStorage from, IItem item, int count) => StorageTransfer.Move(from, this, item, count);

    /// <summary>Gives up to <paramref name="count"/> to <paramref name="to"/>; what does not fit there comes back.</summary>
    /// <returns>the part of <paramref name="count"/> that was not moved</returns>
    public int TransferItemToAnother(IStorage to, IItem item, int count) => StorageTransfer.Move(this, to, item, count);

    public void RegisterListener(IStorageListener listener) => StorageTransfer.Register(listeners, listener);

    public void UnregisterListener(IStorageListener listener) => listeners.Remove(listener);

    /// <summary>The sum of the stacks of that kind; reserves are not counted.</summary>
    public int GetItemsTotalCount(IItem item)
    {
        int total = 0;
        foreach (var slot in items)
        {
            if (slot.IsItemSame(item)) total += slot.StackCount;
        }
        return total;
    }

    /// <returns>the first slot of that kind, or −1</returns>
    public int FindItemIndex(IItem item)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].IsItemSame(item)) return i;
        }
        return -1;
    }

    /// <summary>Searches from the end: <paramref name="index"/> is the last slot of that kind, or −1.</summary>
    public bool FindItemIndex(IItem item, out int index)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].IsItemSame(item))
            {
                index = i;
                return true;
            }
        }
        index = -1;
        return false;
    }

    /// <returns>the last slot of that kind that is not full, or −1</returns>
    public int FindFillableItemIndex(IItem item)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].IsItemSame(item) && !items[i].AmIOverloaded) return i;
        }
        return -1;
    }

    /// <summary>Each slot in index order, to each listener in registration order.</summary>
    public void BroadcastToAllListeners()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var slot = items[i];
            for (int l = 0; l < listeners.Count; l++)
            {
                listeners[l].OnItemUpdated(i, slot.Item!, slot.StackCount, slot.Stacker.MaxStack);
            }
        }
    }

    protected void AddToItemList(IEnumerable<ItemStorageDetail>? templates)
    {
        if (templates == null) return;
        foreach (var template in templates) AddItem(template);
    }

    /// <returns>the new slot's index</returns>
    protected int AddItem(ItemStorageDetail template)
    {
        items.Add(new ItemStorageDetail(template));
        BroadcastToAllListeners();
        return items.Count - 1;
    }

    /// <returns>the new slot's index</returns>
    protected int AddItem(IItem item)
    {
        items.Add(new ItemStorageDetail(item));
        BroadcastToAllListeners();
        return items.Count - 1;
    }

    private int AddToSlotsOfKind(IItem item, int count, bool isReserve)
    {
        ArgumentNullException.ThrowIfNull(item);
        for (int i = 0; i < items.Count && count > 0; i++)
        {
            if (items[i].IsItemSame(item)) count = AddItemByIndex(i, count, isReserve);
        }
        BroadcastToAllListeners();
        return count;
    }

    // From the last slot down, so a slot that removes itself on emptying does not disturb the walk.
    private int RemoveFromSlotsOfKind(IItem item, int count, bool isReserve)
    {
        ArgumentNullException.ThrowIfNull(item);
        for (int i = items.Count - 1; i >= 0 && count > 0; i--)
        {
            if (i < items.Count && items[i].IsItemSame(item)) count = RemoveItemByIndex(i, count, isReserve);
        }
        BroadcastToAllListeners();
        return count;
    }
}
