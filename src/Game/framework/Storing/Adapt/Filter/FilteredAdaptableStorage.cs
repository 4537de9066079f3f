using Quarnwell.Item;
using Quarnwell.Util.Item;

namespace Quarnwell.Storing.Adapt.Filter;

/// <summary>An adaptable storage that takes only the listed item kinds.</summary>
public class FilteredAdaptableStorage : AdaptableStorage
{
    public ItemSO[] storableItems = [];

    public override bool IsItemStorable(IItem item)
    {
        if (storableItems == null) return false;
        foreach (var storable in storableItems)
        {
            if (ReferenceEquals(storable, item)) return true;
        }
        return false;
    }
}
