namespace Quarnwell.Inventory.Static;

/// <summary>An inventory built from designer slot records of type <typeparamref name="T"/>.</summary>
public abstract class StaticInventory<T> : InventoryABS
{
    public T[] slotDatas = [];
}
