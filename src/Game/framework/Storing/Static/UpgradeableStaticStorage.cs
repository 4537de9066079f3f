using Quarnwell.Level;
using Quarnwell.Util.Item;
using Velvetine.Engine;

namespace Quarnwell.Storing.Static;

/// <summary>
/// A fixed list of slots that is rebuilt from the level's templates at every level change; the units held are
/// poured into the new slots of the same kind as far as they fit.
/// </summary>
public class UpgradeableStaticStorage : Storage, ILevelListener
{
    public LevelController? _levelController;
    public List<LevelItemStorageDetail> _itemsByLevel = new();
    public int level = 1;

    // The level whose templates the slots were last built from; the controller announces the start level again
    // before the first frame, and rebuilding for it would add the templates' starting units a second time.
    [RuntimeOnly] private int builtLevel;

    public int Level
    {
        get => level;
        set => SetLevel(value);
    }

    protected override void OnCreate()
    {
        SetLevel(level);
        if (_levelController != null) _levelController.RegisterListener(this);
    }

    public void SetLevel(int level)
    {
        if (level <= 0) return;
        this.level = level;
        var entry = _itemsByLevel?.Find(e => e != null && e.IsSameLevel(level));
        if (entry == null || level == builtLevel) return;
        builtLevel = level;

        var held = new List<(IItem? item, int stack, int reserve)>(items.Count);
        foreach (var slot in items) held.Add((slot.Item, slot.StackCount, slot.ReserveCount));
        items.Clear();
        AddToItemList(entry.items);

        // Listeners already heard of the new slots; the poured units are not reported again.
        foreach (var (item, stack, reserve) in held)
        {
            int rest = stack;
            for (int i = 0; i < items.Count && rest > 0; i++)
            {
                if (items[i].IsItemSame(item)) rest = items[i].AddToStack(rest);
            }
            rest = reserve;
            for (int i = 0; i < items.Count && rest > 0; i++)
            {
                if (items[i].IsItemSame(item)) rest = items[i].AddToReserve(rest);
            }
        }
    }

    public override int StoreStackableItem(IItem item, int stackCount, bool isReserve) =>
        isReserve ? AddToItemReserve(item, stackCount) : AddToItemStack(item, stackCount);

    /// <returns>−1: a fixed list of slots takes no single items</returns>
    public override int StoreUnstackableItem(IItem item) => -1;

    public override bool AddSlot(IItem newItem) => false;

    public override bool RemoveSlot(int slotIndex) => false;
}
