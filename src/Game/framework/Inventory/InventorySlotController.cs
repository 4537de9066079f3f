using Quarnwell.Util.Item;

namespace Quarnwell.Inventory;

/// <summary>The fixed row of slots behind an inventory.</summary>
public abstract class InventorySlotController
{
    protected InventorySlot[]? slots;

    public int SlotCount => slots?.Length ?? 0;
    public bool HasAnySlot => slots != null && slots.Length > 0;

    public bool HasEmptySlot => FindEmptySlotIndex() >= 0;

    /// <summary>The objects of the filled slots, in slot order.</summary>
    public List<InventoryObject> Items
    {
        get
        {
            var list = new List<InventoryObject>();
            for (int i = 0; i < SlotCount; i++)
            {
                if (!slots![i].IsEmpty) list.Add(slots[i].inventoryObject!);
            }
            return list;
        }
    }

    /// <summary>Only grows: a smaller count keeps the slots there are.</summary>
    protected void SetSlots(int count)
    {
        if (slots != null && count < slots.Length) return;
        slots = new InventorySlot[count];
        for (int i = 0; i < count; i++) slots[i] = new InventorySlot(null);
    }

    /// <returns>null for an index at or beyond the slot count</returns>
    public InventorySlot? GetSlot(int slotIndex) => IsSlotIndexAvailable(slotIndex) ? slots![slotIndex] : null;

    /// <returns>null for an index at or beyond the slot count, or an empty slot</returns>
    public InventoryObject? GetInventoryObject(int slotIndex) => IsSlotIndexAvailable(slotIndex) ? slots![slotIndex].inventoryObject : null;

    /// <returns>the slot's object; null for an index at or beyond the slot count</returns>
    public InventoryObject? PutItemInSlot(IItem item, int slotIndex) => IsSlotIndexAvailable(slotIndex) ? slots![slotIndex].SetItem(item) : null;

    public bool RemoveItemFromSlot(int slotIndex)
    {
        if (!IsSlotIndexAvailable(slotIndex)) return false;
        slots![slotIndex].RemoveItem();
        return true;
    }

    public int FindEmptySlotIndex()
    {
        for (int i = 0; i < SlotCount; i++)
        {
            if (slots![i].IsEmpty) return i;
        }
        return -1;
    }

    public int FindItemSlotIndex(IItem item)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            if (Holds(i, item)) return i;
        }
        return -1;
    }

    /// <returns>the first slot holding <paramref name="item"/> whose stack can still grow, or −1</returns>
    public int FindFillableItemSlotIndex(IItem item)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            var obj = slots![i].inventoryObject!;
            if (Holds(i, item) && obj.IsItemStackable && !obj.IsStackFull) return i;
        }
        return -1;
    }

    /// <summary>Stacks of a stackable item, one per slot of an unstackable one; reserves are not counted.</summary>
    public int GetItemsTotalCount(IItem item)
    {
        int total = 0;
        for (int i = 0; i < SlotCount; i++)
        {
            if (Holds(i, item)) total += slots![i].inventoryObject!.StackCount;
        }
        return total;
    }

    /// <summary>Negative indexes are a caller's mistake and fail on use.</summary>
    public bool IsSlotIndexAvailable(int slotIndex) => slotIndex < SlotCount;

    /// <summary>A slot of that item that can take more; failing that, the item is put into the first empty slot.</summary>
    /// <returns>null when neither exists</returns>
    public InventoryObject? FindOrCreateFillableItem(IItem item)
    {
        int index = FindFillableItemSlotIndex(item);
        if (index >= 0) return slots![index].inventoryObject;
        index = FindEmptySlotIndex();
        return index >= 0 ? PutItemInSlot(item, index) : null;
    }

    private bool Holds(int slotIndex, IItem item)
    {
        var slot = slots![slotIndex];
        return !slot.IsEmpty && ReferenceEquals(slot.inventoryObject!.item, item);
    }
}
