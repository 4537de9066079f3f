using System.Numerics;
using Quarnwell.Item;
using Quarnwell.Ordering.SlotOrdering;
using Quarnwell.Util.Interact.Collectible;
using Velvetine.Engine;

namespace Quarnwell.Ordering;

/// <summary>
/// Fills its grid with one <see cref="itemSO"/> every alarm gap until the grid is full, and starts again in the
/// first frame in which there is room.
/// </summary>
public class PassiveResourceOrderer : Component
{
    public ItemSO? itemSO;
    [RuntimeOnly] private Alarm? alarm;
    [RuntimeOnly] private SlotOrderer? slotOrderer;
    [RuntimeOnly] public bool isCreatingItem;

    protected override void OnCreate()
    {
        alarm = GetComponent<Alarm>();
        slotOrderer = GetComponent<SlotOrderer>();
        if (alarm == null || slotOrderer == null) Log.Warning($"PassiveResourceOrderer on '{Name}' needs an Alarm and a SlotOrderer beside it.");
    }

    protected override void OnStart()
    {
        if (alarm != null) alarm.onReachedToGap += AddedNewItem;
    }

    protected override void OnUpdate()
    {
        if (isCreatingItem || alarm == null || slotOrderer == null || slotOrderer.ItemCount == slotOrderer.maxLimit) return;
        alarm.SetIsWorking(true);
        isCreatingItem = true;
    }

    private void AddedNewItem()
    {
        var template = itemSO?.GetDropObject(1);
        if (template == null || slotOrderer == null || alarm == null)
        {
            Log.Warning($"PassiveResourceOrderer on '{Name}' has no item with a drop object for one unit.");
            return;
        }
        var created = Instantiate(template, Transform.Position, Quaternion.Identity);
        var orderable = created.AddComponent<OrderableItem>();
        // Lying in the grid, it is not to be picked up.
        created.GetComponent<ItemInteractable>()?.SetColliderStatus(false);
        slotOrderer.Add(orderable);
        isCreatingItem = false;
        alarm.SetIsWorking(false);
    }
}
