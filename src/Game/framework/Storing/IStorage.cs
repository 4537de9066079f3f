using Quarnwell.Util.Item;

namespace Quarnwell.Storing;

/// <summary>
/// Something that holds countable items: storages and inventories. Every int result is the part of the count that
/// was not placed or not found (0 when all of it was); a store that the holder does not support answers −1.
/// </summary>
public interface IStorage
{
    int StoreStackableItem(IItem item, int stackCount, bool isReserve);

    int StoreUnstackableItem(IItem item);

    int AddToItemStack(IItem item, int count);

    int RemoveFromItemStack(IItem item, int count);

    int AddToItemReserve(IItem item, int count);

    int RemoveFromItemReserve(IItem item, int count);

    int TransferItemToMe(IStorage from, IItem item, int count);

    int TransferItemToAnother(IStorage to, IItem item, int count);

    void RegisterListener(IStorageListener listener);

    void UnregisterListener(IStorageListener listener);
}

/// <summary>Told the state of every slot after a storage changed.</summary>
public interface IStorageListener
{
    void OnItemUpdated(int slotIndex, IItem item, int stackCount, int maxStack);
}
