/*
 * Counts frame time while active and, once productionTime is reached, has the dropper on the same
 * object drop one unit towards the tagged player. The dropper is looked up once in OnStart, the
 * player anew at each drop. While isActive is false the timer keeps its value.
 */
using Quarnwell.Inventory;
using Quarnwell.Item;
using Quarnwell.Util.Interact.Collectible;
using Velvetine.Engine;

namespace Quarnwell.ResourceNode;

public abstract class ResourceNodeABS : Component;

[Serializable]
public class PassiveResourceProductionData
{
    public ItemSO? resource;
}

/// <summary>Herhangi bir kaynak istemeden resource üretir: one unit every <see cref="productionTime"/> seconds, for the player.</summary>
public class PassiveResourceNode : ResourceNodeABS
{
    private const string PlayerTag = "Player";

    public float productionTime;
    public float productionTimer;
    public PassiveResourceProductionData[] productionData = [];
    [RuntimeOnly] public Dropper? itemDropper;
    public bool isActive = true;

    protected override void OnStart()
    {
        itemDropper = GetComponent<Dropper>();
        if (itemDropper == null) Log.Warning($"PassiveResourceNode on '{Name}' has no dropper.");
    }

    protected override void OnUpdate()
    {
        if (!isActive) return;
        productionTimer += Time.DeltaTime;
        if (productionTimer < productionTime) return;
        // Time past the limit is discarded, so one frame drops at most one unit, however long it
        // lasted.
        productionTimer = 0f;
        var target = Scene.FindWithTag(PlayerTag)?.GetComponentInChildren<IDroppableTarget>(includeInactive: true);
        itemDropper?.Drop(1, Transform.Position, target, true, null);
    }
}
