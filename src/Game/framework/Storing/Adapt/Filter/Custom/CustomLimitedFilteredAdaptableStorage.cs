using Quarnwell.Util.Item;

namespace Quarnwell.Storing.Adapt.Filter.Custom;

/// <summary>A filtered storage whose new slots are copies of per-kind templates (capacity and initial counts).</summary>
public class CustomLimitedFilteredAdaptableStorage : FilteredAdaptableStorage
{
    public List<ItemStorageDetail> customItemDetails = new();

    public override bool AddSlot(IItem newItem)
    {
        if (!IsSlotAvailable || !IsItemStorable(newItem)) return false;
        var template = FindTemplate(newItem);
        if (template == null) return false;
        AddItem(template);
        return true;
    }

    protected ItemStorageDetail? FindTemplate(IItem item) =>
        customItemDetails?.Find(t => t != null && t.IsItemSame(item));
}
