using Quarnwell.UI.Inventory;
using Quarnwell.Util.Item;
using Velvetine.Engine;

namespace Quarnwell.Inventory;

/// <summary>One place of an inventory: empty, or one object with one item. Its row is shown only while filled.</summary>
public class InventorySlot
{
    public InventoryObject? inventoryObject;
    public SceneObject? slotUI;

    /// <summary>The content changed; carries the slot's row.</summary>
    public event ParamIncludedVoidDelegate<SceneObject?>? onSlotUpdated;

    public InventorySlot(SceneObject? slotUI)
    {
        this.slotUI = slotUI;
        slotUI?.SetActive(false);
    }

    public bool IsEmpty => inventoryObject == null || inventoryObject.item == null;

    /// <returns>the slot's object, new unless it already held <paramref name="item"/></returns>
    public InventoryObject SetItem(IItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (inventoryObject != null && ReferenceEquals(inventoryObject.item, item)) return inventoryObject;
        inventoryObject = new InventoryObject(item);
        if (slotUI != null)
        {
            slotUI.GetComponentInChildren<ISlotUI>(includeInactive: true)?.Setup(inventoryObject);
            slotUI.SetActive(true);
        }
        onSlotUpdated?.Invoke(slotUI);
        return inventoryObject;
    }

    public void RemoveItem()
    {
        if (inventoryObject == null) return;
        inventoryObject.RemoveItem();
        inventoryObject = null;
        slotUI?.SetActive(false);
        onSlotUpdated?.Invoke(slotUI);
    }
}
