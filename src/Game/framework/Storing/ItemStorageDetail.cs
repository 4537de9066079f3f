using Quarnwell.Item;
using Quarnwell.Util;
using Quarnwell.Util.Item;

namespace Quarnwell.Storing;

/// <summary>
/// One slot of a storage: an item kind and its stack and reserve under a capacity. Designer-made templates set
/// <see cref="item"/>, the initial counts and the capacity; live slots are copies of them.
/// </summary>
[Serializable]
public class ItemStorageDetail
{
    public ItemSO? item;
    private IItem? resolvedItem;
    public int stackCount;
    public int reserveCount;

    /// <summary>0 means no limit.</summary>
    public int maxStack;
    public Stacker? stacker;

    /// <summary>A template for the designer to fill in.</summary>
    public ItemStorageDetail() { }

    public ItemStorageDetail(int initialStackCount, int initialReserveCount, int maxStack, IItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        stackCount = initialStackCount;
        reserveCount = initialReserveCount;
        this.maxStack = maxStack;
        resolvedItem = item;
        this.item = item as ItemSO;
        Setup();
    }

    /// <summary>An empty slot sized by the item: its maximum stack if stackable, else 1.</summary>
    public ItemStorageDetail(IItem item)
        : this(0, 0, SlotCapacityOf(item), item)
    {
    }

    /// <summary>A live slot made from a template.</summary>
    public ItemStorageDetail(ItemStorageDetail newItemStorageDetail)
        : this(newItemStorageDetail.stackCount, newItemStorageDetail.reserveCount, newItemStorageDetail.maxStack, TemplateItem(newItemStorageDetail))
    {
    }

    /// <summary>A live slot made from a template that also takes over the units of an old slot, as far as they fit.</summary>
    public ItemStorageDetail(ItemStorageDetail newItemStorageDetail, ItemStorageDetail? oldItemStorageDetail)
        : this(newItemStorageDetail)
    {
        if (oldItemStorageDetail == null) return;
        Stacker.AddToStack(oldItemStorageDetail.StackCount);
        Stacker.AddToReserve(oldItemStorageDetail.ReserveCount);
    }

    public IItem? Item => resolvedItem ??= item;

    /// <summary>The capacity as the designer gives it (0: no limit). Setting it resizes the live counts.</summary>
    public int MaxStack
    {
        get => maxStack;
        set
        {
            maxStack = value;
            Stacker.MaxStack = value == 0 ? int.MaxValue : value;
        }
    }

    public Stacker Stacker
    {
        get
        {
            if (stacker == null) Setup();
            return stacker!;
        }
    }

    public int StackCount => Stacker.StackValue;
    public int ReserveCount => Stacker.ReservedValue;

    /// <summary>Stack and reserve together fill the capacity.</summary>
    public bool AmIOverloaded => Stacker.IsStackFull;

    public void Setup()
    {
        stacker = new Stacker(maxStack);
        stacker.AddToStack(Math.Max(0, stackCount));
        stacker.AddToReserve(Math.Max(0, reserveCount));
    }

    public int AddToStack(int count) => Stacker.AddToStack(count);

    public int RemoveFromStack(int count) => Stacker.RemoveFromStack(count);

    public int AddToReserve(int count) => Stacker.AddToReserve(count);

    public int RemoveFromReserve(int count) => Stacker.RemoveFromReserve(count);

    public int TransferReservedItemsToStack(int count) => Stacker.TransferReserveToStack(count);

    public bool IsItemSame(IItem? other) => ReferenceEquals(Item, other);

    private static int SlotCapacityOf(IItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var info = item.ConvenienceInfo;
        return info != null && info.stackable ? info.maxStack : 1;
    }

    private static IItem TemplateItem(ItemStorageDetail template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Item ?? throw new ArgumentException("a storage slot template has no item", nameof(template));
    }
}

/// <summary>The slot templates of one level.</summary>
[Serializable]
public class LevelItemStorageDetail
{
    public int level;
    public ItemStorageDetail[] items = [];

    public bool IsSameLevel(int level) => this.level == level;
}

/// <summary>The item kinds accepted at one level.</summary>
[Serializable]
public class LevelItemData
{
    public int level;
    public ItemSO[] items = [];
}
