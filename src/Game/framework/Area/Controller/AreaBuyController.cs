using Quarnwell.Area.Resource;
using Quarnwell.Area.Status;
using Quarnwell.Inventory;
using Quarnwell.Storing;
using Quarnwell.UI.Zone;
using Velvetine.Engine;

namespace Quarnwell.Area.Controller;

/// <summary>
/// The buy zone of a resource-paid area: resources fly to it and land in its storage, and once every requirement
/// has arrived the area moves to <see cref="areaStatusData"/>.
/// </summary>
public class AreaBuyController : Component, IDroppableTarget
{
    public AreaStatusData? areaStatusData;
    public AreaResourceTransferer? areaResourceTransferer;
    [RuntimeOnly] public ZoneRequireCanvas? zoneRequireCanvas;
    [RuntimeOnly] private Transform? transform;
    [RuntimeOnly] private IStorage? storage;
    public bool bought;

    protected override void OnCreate()
    {
        transform = Transform;
        storage = GetComponent<IStorage>();
        zoneRequireCanvas = GetComponentInChildren<ZoneRequireCanvas>(includeInactive: true);
    }

    protected override void OnStart()
    {
        if (areaResourceTransferer == null)
        {
            Log.Warning($"AreaBuyController on '{Name}' has no resource transferer.");
            return;
        }
        areaResourceTransferer.Setup(zoneRequireCanvas);
    }

    /// <summary>Opens the transfer. Each call subscribes once more to its finish.</summary>
    public void SetBuyable()
    {
        if (areaResourceTransferer == null)
        {
            Log.Warning($"AreaBuyController on '{Name}' has no resource transferer.");
            return;
        }
        areaResourceTransferer.OpenTransfer();
        areaResourceTransferer.onTransferFinished += UnlockZone;
    }

    public void SetUnbuyable() => areaResourceTransferer?.CloseTransfer();

    public Transform GetDestination() => transform ?? Transform;

    public IStorage? GetStorage() => storage ?? GetComponent<IStorage>();

    private void UnlockZone()
    {
        bought = true;
        areaResourceTransferer?.CloseTransfer();
        var controller = areaStatusData?.areaStatusController;
        if (controller == null)
        {
            Log.Warning($"AreaBuyController on '{Name}' has no status to move to once bought.");
            return;
        }
        controller.SetStatusType(areaStatusData!.areaStatusType);
    }
}

/// <summary>One unit on its way to a requirement slot.</summary>
public class ResourceQueueData
{
    public ItemStorageDetail resource;
    public SceneObject? dropObject;
    public int count;

    public ResourceQueueData(ItemStorageDetail resource, SceneObject? dropObject, int count)
    {
        this.resource = resource;
        this.dropObject = dropObject;
        this.count = count;
    }
}
