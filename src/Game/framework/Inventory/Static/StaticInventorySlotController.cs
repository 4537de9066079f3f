using Quarnwell.Item;
using Velvetine.Engine;

namespace Quarnwell.Inventory.Static;

/// <summary>A slot row and the item it holds from the start.</summary>
[Serializable]
public class StaticInventorySlotData
{
    public SceneObject? slotUI;
    public ItemSO? item;
}

/// <summary>One slot per record, in order, each holding its record's item at once.</summary>
public class StaticInventorySlotController : InventorySlotController
{
    public StaticInventorySlotController(StaticInventorySlotData[] slotDatas)
    {
        ArgumentNullException.ThrowIfNull(slotDatas);
        SetSlots(slotDatas.Length);
        for (int i = 0; i < slotDatas.Length; i++)
        {
            slots![i] = new InventorySlot(slotDatas[i]?.slotUI);
            if (slotDatas[i]?.item is { } item) slots[i].SetItem(item);
        }
    }
}
