using System.Collections;
using Quarnwell.Area.Controller;
using Quarnwell.Character;
using Quarnwell.Inventory;
using Quarnwell.Storing;
using Quarnwell.UI.Zone;
using Quarnwell.Util.Interact.Collectible;
using Quarnwell.Util.Interact.Zone;
using Velvetine.Engine;

namespace Quarnwell.Area.Resource;

/// <summary>
/// Pays for an area with resources: while the area is open and a character stands in its zone, one unit at a time
/// leaves the character's inventory, flies to the area and is booked into the requirement storage when it lands
/// (a slot's capacity is the amount required). Units in flight are reserved, so a slot counts as full as soon as
/// everything it needs is on its way; the finish fires when the last unit has landed.
/// </summary>
public class AreaResourceTransferer : Component, ITransferer
{
    public Storage? storage;

    public event SimpleVoidDelegate? onTransferFinished;

    [RuntimeOnly] public ZoneRequireCanvas? zoneRequireCanvas;
    [RuntimeOnly] public Queue<ResourceQueueData> reserveQueue = new();
    public bool transferable;

    public void Setup(ZoneRequireCanvas? zoneRequireCanvas)
    {
        this.zoneRequireCanvas = zoneRequireCanvas;
        if (zoneRequireCanvas == null || storage == null) return;
        zoneRequireCanvas.Setup(storage);
        // The area may have opened before the panel was handed over.
        if (transferable) zoneRequireCanvas.SceneObject.SetActive(true);
    }

    public void OpenTransfer()
    {
        transferable = true;
        zoneRequireCanvas?.SceneObject.SetActive(true);
    }

    public void CloseTransfer()
    {
        transferable = false;
        zoneRequireCanvas?.SceneObject.SetActive(false);
    }

    public IEnumerator ResourceTransfer(SceneObject target)
    {
        if (!transferable || storage == null) yield break;
        var inventory = target.GetComponentInChildren<CharacterInventoryController>(includeInactive: true);
        var dropper = target.GetComponentInChildren<CharacterDropper>(includeInactive: true);
        if (inventory == null || dropper == null) yield break;

        // One sequence throughout, so the zone stopping it stops the loop too. A character destroyed in the zone
        // is not told it left, so nobody stops it then: it ends by itself once the character is gone.
        var loop = TransferLoop(storage, inventory, dropper, dropper.JumpDelay);
        while (dropper.Exists && loop.MoveNext()) yield return loop.Current;
    }

    // Slot by slot, one try and one wait each, until every slot is full or in flight.
    private IEnumerator TransferLoop(Storage storage, CharacterInventoryController inventory, CharacterDropper dropper, float delay)
    {
        if (storage.ItemCount == 0 || storage.IsFullFilled) yield break;
        while (true)
        {
            for (int i = 0; i < storage.ItemCount; i++)
            {
                MoveOneUnit(storage.Items[i], inventory, dropper);
                yield return Wait.Seconds(delay);
            }
            if (storage.IsFullFilled) yield break;
        }
    }

    private void MoveOneUnit(ItemStorageDetail slot, CharacterInventoryController inventory, CharacterDropper dropper)
    {
        var item = slot.Item;
        if (item == null || slot.AmIOverloaded || inventory.GetItemsTotalCount(item) <= 0) return;
        if (!TakeOne(inventory, item)) return;
        var dropped = dropper.Drop(item, 1, dropper.Transform.Position, GetComponent<IDroppableTarget>(), false, OnDropFinish);
        if (dropped == null)
        {
            // Nothing can fly, but the unit has been paid: book it at once rather than lose it.
            slot.AddToStack(1);
            zoneRequireCanvas?.UpdateUI(slot);
            if (reserveQueue.Count == 0 && storage!.IsFullFilled) onTransferFinished?.Invoke();
            return;
        }
        slot.AddToReserve(1);
        reserveQueue.Enqueue(new ResourceQueueData(slot, dropped, 1));
    }

    // A stack of one is taken off the stack; an item that does not stack leaves its slot whole.
    private static bool TakeOne(CharacterInventoryController inventory, Quarnwell.Util.Item.IItem item)
    {
        bool stackable = item.ConvenienceInfo != null && item.ConvenienceInfo.stackable;
        return stackable ? inventory.RemoveFromItemStack(item, 1) == 0 : inventory.RemoveItem(item);
    }

    /// <summary>A unit landed: the oldest pending one is booked, since units land in the order they were dropped.</summary>
    private void OnDropFinish()
    {
        if (!reserveQueue.TryDequeue(out var landed)) return;
        landed.resource.TransferReservedItemsToStack(landed.count);
        zoneRequireCanvas?.UpdateUI(landed.resource);
        if (reserveQueue.Count == 0 && storage != null && storage.IsFullFilled) onTransferFinished?.Invoke();
    }
}
