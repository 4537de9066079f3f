using System.Globalization;
using Quarnwell.Inventory;
using Velvetine.Engine;

namespace Quarnwell.UI.Inventory;

/// <summary>A user-interface row that shows one slot's content.</summary>
public interface ISlotUI
{
    void Setup(InventoryObject inventoryObject);
}

/// <summary>A slot row showing the item's icon.</summary>
public abstract class InventorySlotUI : Component, ISlotUI
{
    public UIImage? itemIconImage;
    public InventoryObject? myInventoryObject;

    public virtual void Setup(InventoryObject inventoryObject)
    {
        myInventoryObject = inventoryObject;
        if (itemIconImage != null && inventoryObject.ItemInfo != null) itemIconImage.Sprite = inventoryObject.ItemInfo.icon;
    }
}

/// <summary>A slot row that also shows the stack; the number is written on changes only.</summary>
public class ResourceSlotUI : InventorySlotUI
{
    public TextLabel? stackText;

    public override void Setup(InventoryObject inventoryObject)
    {
        // A reused row must stop following the object it showed before.
        if (myInventoryObject != null && !ReferenceEquals(myInventoryObject, inventoryObject)) myInventoryObject.RemoveStackChangeEvent(OnStackChange);
        base.Setup(inventoryObject);
        if (inventoryObject.IsItemStackable) inventoryObject.RegisterStackChangeEvent(OnStackChange);
    }

    public void OnStackChange(int value)
    {
        if (stackText != null) stackText.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
