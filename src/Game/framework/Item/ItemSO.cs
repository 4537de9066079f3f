using Quarnwell.Util.Item;
using Velvetine.Engine;

namespace Quarnwell.Item;

/// <summary>
/// An item asset. Build assets with <see cref="Load{T}"/> (or call <see cref="OnAfterLoad"/> once the designer
/// values are in): that is where a blank identifier gets a fresh one.
/// </summary>
public abstract class ItemSO : DataAsset, IItem
{
    public ItemInfo info = new();
    public ItemConvenienceInfo convenienceInfo = new();
    public List<DropObjectData> dropObjectDatas = new();

    private static Dictionary<string, ItemSO>? itemLookupCache;
    private static Func<IEnumerable<ItemSO>>? availableItems;

    /// <summary>
    /// Every item asset of the game, for the identifier registry. The game's asset catalogue sets it; setting it
    /// again drops the registry, which is rebuilt on the next look-up.
    /// </summary>
    public static Func<IEnumerable<ItemSO>>? AvailableItems
    {
        get => availableItems;
        set
        {
            availableItems = value;
            itemLookupCache = null;
        }
    }

    public ItemInfo Info => info;
    public ItemConvenienceInfo ConvenienceInfo => convenienceInfo;
    public string Icon => info.icon;
    public bool Stackable => convenienceInfo.stackable;
    public string ID => info.id;

    /// <summary>Creates an asset, lets <paramref name="setup"/> fill in the designer values, then finishes loading it.</summary>
    public static T Load<T>(Action<T>? setup = null) where T : ItemSO, new()
    {
        var item = new T();
        setup?.Invoke(item);
        item.OnAfterLoad();
        return item;
    }

    /// <summary>Runs once when the asset has been loaded.</summary>
    public virtual void OnAfterLoad() => EnsureID();

    private void EnsureID()
    {
        if (string.IsNullOrWhiteSpace(info.id)) info.id = Guid.NewGuid().ToString();
    }

    /// <returns>the item registered under <paramref name="id"/>, or null</returns>
    public static ItemSO? GetFromID(string? id)
    {
        var cache = itemLookupCache ??= BuildLookup();
        if (id == null) return null;
        return cache.TryGetValue(id, out var item) ? item : null;
    }

    private static Dictionary<string, ItemSO> BuildLookup()
    {
        var cache = new Dictionary<string, ItemSO>(StringComparer.Ordinal);
        var source = availableItems?.Invoke();
        if (source == null) return cache;
        foreach (var item in source)
        {
            if (item == null) continue;
            item.EnsureID();
            if (cache.TryGetValue(item.ID, out var first))
            {
                Ambient.Log.Error(string.Format("Looks like there's a duplicate Fenwright.UI.InventorySystem ID for objects: {0} and {1}", first, item));
                continue;
            }
            cache[item.ID] = item;
        }
        return cache;
    }

    /// <summary>Forgets the registry; the next look-up rebuilds it.</summary>
    public static void ResetLookupCache() => itemLookupCache = null;

    /// <summary>An unstackable item always shows its first entry; a stack shows the first entry big enough for it.</summary>
    public SceneObject? GetDropObject(int stackCount)
    {
        if (dropObjectDatas == null || dropObjectDatas.Count == 0) return null;
        if (!Stackable) return dropObjectDatas[0].dropObject;
        foreach (var data in dropObjectDatas)
        {
            if (data.stackCount >= stackCount) return data.dropObject;
        }
        return null;
    }

    public abstract void OnUse(SceneObject playerGO);

    public abstract void OnRightClick(SceneObject playerGO);
}
