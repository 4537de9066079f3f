using Quarnwell.Level;

namespace Quarnwell.Storing.Adapt.Filter;

/// <summary>A filtered storage whose accepted kinds follow the level; slots of kinds no longer accepted are dropped.</summary>
public class UpgradeableFilteredAdaptableStorage : FilteredAdaptableStorage, ILevelListener
{
    public LevelController? levelController;
    public LevelItemData[] storableItemsByLevel = [];

    protected override void OnCreate()
    {
        if (levelController != null) levelController.RegisterListener(this);
    }

    public void SetLevel(int level)
    {
        var entries = storableItemsByLevel;
        if (entries == null || entries.Length == 0) return;

        // Past the list the filter takes the top level's kinds, but slots are left as they are.
        if (level >= entries.Length)
        {
            var top = HighestLevelEntry(entries);
            if (top != null) storableItems = top.items;
            return;
        }

        var entry = Array.Find(entries, e => e != null && e.level == level);
        if (entry == null) return;
        storableItems = entry.items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (!IsItemStorable(items[i].Item!)) RemoveSlot(i);
        }
        BroadcastToAllListeners();
    }

    /// <summary>The first entry with the highest level; entry 0 when no level is above 0.</summary>
    internal static T? HighestLevelEntry<T>(T[] entries, Func<T, int> levelOf) where T : class
    {
        int best = 0;
        int bestLevel = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i] != null && levelOf(entries[i]) > bestLevel)
            {
                best = i;
                bestLevel = levelOf(entries[i]);
            }
        }
        return entries[best];
    }

    private static LevelItemData? HighestLevelEntry(LevelItemData[] entries) => HighestLevelEntry(entries, e => e.level);
}
