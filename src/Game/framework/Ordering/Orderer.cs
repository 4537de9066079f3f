using Velvetine.Engine;

namespace Quarnwell.Ordering;

/// <summary>Something an orderer lays out: the scene object it places.</summary>
public interface IOrderable
{
    SceneObject GetOrderableObject();
}

public class OrderableItem : Component, IOrderable
{
    public SceneObject GetOrderableObject() => SceneObject;
}

/// <summary>A bounded list of orderable objects. Adding to a full orderer is ignored.</summary>
public abstract class OrdererABS : Component
{
    [RuntimeOnly] protected List<IOrderable> items = new();
    public int maxLimit;

    public event ParamIncludedVoidDelegate<IOrderable>? onAdded;

    public int ItemCount => items.Count;

    public bool isFull => ItemCount == maxLimit;

    public void Add(IOrderable item)
    {
        if (isFull) return;
        items.Add(item);
        onAdded?.Invoke(item);
    }

    protected void Remove(IOrderable item)
    {
        int index = Find(item);
        if (index >= 0) items.RemoveAt(index);
    }

    protected bool RemoveFirst()
    {
        if (items.Count == 0) return false;
        items.RemoveAt(0);
        return true;
    }

    protected bool RemoveLast()
    {
        if (items.Count == 0) return false;
        items.RemoveAt(items.Count - 1);
        return true;
    }

    /// <returns>the index of the first held item equal to <paramref name="item"/>, or −1</returns>
    protected int Find(IOrderable item) => items.IndexOf(item);

    /// <returns>the item at <paramref name="index"/>, or null past the end</returns>
    protected IOrderable? Find(int index) => index >= 0 && index < items.Count ? items[index] : null;
}

/// <summary>A place in an orderer's grid that holds at most one thing.</summary>
public abstract class OrderSlotType<T> : Component where T : class
{
    [RuntimeOnly] public T? itemSlot;

    public bool IsEmpty => itemSlot == null;

    public bool SetItem(T item)
    {
        if (!IsEmpty) return false;
        itemSlot = item;
        Log.Info(item.ToString() ?? "");
        return true;
    }

    public bool IsSame(T? value) => Equals(value, itemSlot);

    public void Remove() => itemSlot = null;
}
