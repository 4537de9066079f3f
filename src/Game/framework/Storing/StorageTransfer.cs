using Quarnwell.Util.Item;

namespace Quarnwell.Storing;

/// <summary>What every holder of items does the same way, storages and inventories alike: moving items between two of them, and keeping listeners.</summary>
public static class StorageTransfer
{
    /// <summary>Takes up to <paramref name="count"/> out of <paramref name="from"/> into <paramref name="to"/>; what does not fit goes back.</summary>
    /// <returns>the part of <paramref name="count"/> that was not moved</returns>
    public static int Move(IStorage from, IStorage to, IItem item, int count)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(item);
        int removed = count - from.RemoveFromItemStack(item, count);
        int left = to.AddToItemStack(item, removed);
        if (left > 0) from.AddToItemStack(item, left);
        return count - (removed - left);
    }

    /// <summary>Adds <paramref name="listener"/> once; a second registration changes nothing.</summary>
    public static void Register(List<IStorageListener> listeners, IStorageListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }
}
