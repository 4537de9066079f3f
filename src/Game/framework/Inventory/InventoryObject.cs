using Quarnwell.Item;
using Quarnwell.Util;
using Quarnwell.Util.Item;

namespace Quarnwell.Inventory;

/// <summary>
/// The content of one filled slot: an item and, for a stackable item, its stack and reserve. The object clears
/// itself the moment its stack reaches 0, even with units still reserved.
/// </summary>
public class InventoryObject
{
    public Stacker? stacker;
    public IItem? item;
    private ItemInfo? itemInfo;
    private ItemConvenienceInfo? convenienceInfo;

    public InventoryObject(IItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        this.item = item;
        itemInfo = item.Info;
        convenienceInfo = item.ConvenienceInfo;
        if (IsItemStackable) stacker = new Stacker(convenienceInfo!.maxStack, OnStackEmpty);
    }

    public bool IsItemStackable => convenienceInfo != null && convenienceInfo.stackable;
    public int StackCount => stacker?.StackValue ?? 1;
    public bool IsStackFull => stacker != null && stacker.IsStackFull;
    public bool IsStackEmpty => stacker != null && stacker.IsEmpty;

    /// <summary>No item held; a stackable item with neither stack nor reserve. An unstackable item is never empty.</summary>
    public bool IsEmpty
    {
        get
        {
            if (item == null) return true;
            return IsItemStackable && stacker != null && stacker.IsEmpty;
        }
    }

    public ItemInfo? ItemInfo => itemInfo;
    public ItemConvenienceInfo? ConvenienceInfo => convenienceInfo;

    /// <returns>what did not fit; the whole count for an unstackable item</returns>
    public int AddToStack(int count) => HasStack ? stacker!.AddToStack(count) : count;

    /// <returns>what was missing; the whole count for an unstackable item</returns>
    public int RemoveFromStack(int count) => HasStack ? stacker!.RemoveFromStack(count) : count;

    public int AddToReserved(int count) => HasStack ? stacker!.AddToReserve(count) : count;

    public int RemoveFromReserved(int count) => HasStack ? stacker!.RemoveFromReserve(count) : count;

    public int TransferReservedToStack(int count) => HasStack ? stacker!.TransferReserveToStack(count) : count;

    public void RegisterStackChangeEvent(ParamIncludedVoidDelegate<int> handler)
    {
        if (HasStack) stacker!.onStackChange += handler;
    }

    public void RemoveStackChangeEvent(ParamIncludedVoidDelegate<int> handler)
    {
        if (HasStack) stacker!.onStackChange -= handler;
    }

    public void RegisterReserveChangeEvent(ParamIncludedVoidDelegate<int> handler)
    {
        if (HasStack) stacker!.onReserveChange += handler;
    }

    public void RemoveReserveChangeEvent(ParamIncludedVoidDelegate<int> handler)
    {
        if (HasStack) stacker!.onReserveChange -= handler;
    }

    public void RemoveItem()
    {
        if (stacker != null) stacker.onStackEmpty -= OnStackEmpty;
        item = null;
        itemInfo = null;
        convenienceInfo = null;
        stacker = null;
    }

    private bool HasStack => IsItemStackable && stacker != null;

    private void OnStackEmpty() => RemoveItem();
}
