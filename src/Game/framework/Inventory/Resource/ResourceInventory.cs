/*
 * Builds the slot row at creation from the designer's rows; inherited slot access throws until
 * that has run.
 */
using Velvetine.Engine;

namespace Quarnwell.Inventory.Resource;

/// <summary>An inventory with one slot per designer-set row.</summary>
public class ResourceInventory : InventoryABS
{
    public SceneObject?[] slotUIs = [];
    protected ResourceInventorySlotController? mySlotController;

    protected override void OnCreate()
    {
        // A null entry still becomes a usable slot, only without a row to show.
        mySlotController = new ResourceInventorySlotController(slotUIs ?? []);
        inventorySlotController = mySlotController;
    }
}
