using Quarnwell.Util.Item;

namespace Quarnwell.Storing.Static;

/// <summary>A storage with a fixed list of designer-made slots.</summary>
public class StaticStorage : Storage
{
    public ItemStorageDetail[] _items = [];

    protected override void OnCreate() => AddToItemList(_items);

    public override int StoreStackableItem(IItem item, int stackCount, bool isReserve) =>
        isReserve ? AddToItemReserve(item, stackCount) : AddToItemStack(item, stackCount);

    /// <returns>−1: a fixed list of slots takes no single items</returns>
    public override int StoreUnstackableItem(IItem item) => -1;

    public override bool AddSlot(IItem newItem) => false;

    public override bool RemoveSlot(int slotIndex) => false;
}
