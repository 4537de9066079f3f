using Quarnwell.Level;

namespace Quarnwell.Storing.Adapt.Filter.Custom;

/// <summary>
/// A custom-limited storage whose templates follow the level: open slots take the new capacity of their kind, and
/// slots of kinds the filter no longer accepts are dropped.
/// </summary>
public class UpgradeableCustomLimitedFilteredAdaptableStorage : CustomLimitedFilteredAdaptableStorage, ILevelListener
{
    public LevelController? levelController;
    public LevelItemStorageDetail[] customLevelItemDetails = [];

    protected override void OnCreate()
    {
        if (levelController != null) levelController.RegisterListener(this);
    }

    public void SetLevel(int level)
    {
        var entries = customLevelItemDetails;
        if (entries == null || entries.Length == 0) return;

        // Past the list the top level's templates apply to new slots only.
        if (level >= entries.Length)
        {
            var top = UpgradeableFilteredAdaptableStorage.HighestLevelEntry(entries, e => e.level);
            if (top != null) customItemDetails = new List<ItemStorageDetail>(top.items);
            return;
        }

        var entry = Array.Find(entries, e => e != null && e.IsSameLevel(level));
        if (entry == null) return;
        customItemDetails = new List<ItemStorageDetail>(entry.items);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var slot = items[i];
            if (!IsItemStorable(slot.Item!))
            {
                RemoveSlot(i);
                continue;
            }
            // A kind without a template at this level keeps the capacity it has.
            var template = FindTemplate(slot.Item!);
            if (template != null) slot.MaxStack = template.maxStack;
        }
        BroadcastToAllListeners();
    }
}
