using Velvetine.Engine;

namespace Quarnwell.Inventory.Resource;

/// <summary>One empty slot per user-interface row, in row order.</summary>
public class ResourceInventorySlotController : InventorySlotController
{
    public ResourceInventorySlotController(SceneObject?[] slotRows)
    {
        ArgumentNullException.ThrowIfNull(slotRows);
        SetSlots(slotRows.Length);
        for (int i = 0; i < slotRows.Length; i++) slots![i] = new InventorySlot(slotRows[i]);
    }
}
