using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Inventory;
using Quarnwell.Item;
using Quarnwell.QWUtility.QWTransform;
using Quarnwell.Storing;
using Quarnwell.Util.Item;
using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Collectible;

/// <summary>
/// An item lying in the scene or flying through it. Walking into it stores it in the walker's inventory at once and
/// glides it to them; a flight that reaches its target stores it in the target's storage. Either way its units are
/// stored once, and the object is then caught (destroyed).
/// </summary>
public class ItemCollectible : CollectibleABS
{
    private static readonly Vector3 GlideOffset = new(0f, 1f, 0f);

    [RuntimeOnly] private IItem? item;
    public int stackCount;

    public event SimpleVoidDelegate? onCatch;

    public Vector3 lootMinimumScale;
    public float lootSpeed = 3f;
    [RuntimeOnly] public bool collecting;
    [RuntimeOnly] public bool created;
    public bool transferableToStorage;
    public bool interactable = true;

    [RuntimeOnly] private bool caught;

    public IItem? Item => item;
    public bool Collecting => collecting;

    protected override void OnCreate()
    {
        var mover = GetComponent<ItemDropMover>();
        if (mover != null) ListenTo(mover);
        if (item != null || created) return;
        var lootDetail = GetComponentInChildren<ItemLootDetail>(includeInactive: true);
        if (lootDetail != null) Setup(lootDetail.MyItem, lootDetail.StackCount, true);
    }

    internal void ListenTo(ItemDropMover mover) => mover.onReach.AddListener(OnCollected);

    /// <summary>A collectible without an item, or a stackable one with no units, removes itself.</summary>
    public void Setup(IItem? item, int stackCount, bool transferableToStorage)
    {
        this.item = item;
        this.stackCount = stackCount;
        this.transferableToStorage = transferableToStorage;
        if (item == null || (IsStackable(item) && stackCount <= 0)) Destroy(SceneObject);
    }

    public void SetAsCreated() => created = true;

    public void SetCollectStatus(bool status) => collecting = status;

    public override void Interact(SceneObject playerGO)
    {
        if (!interactable || collecting) return;
        var inventory = playerGO.GetComponentInChildren<CharacterInventoryController>(includeInactive: true);
        if (inventory == null)
        {
            Log.Warning($"ItemCollectible '{Name}': '{playerGO.Name}' has no inventory to collect into.");
            return;
        }
        Store(inventory);
        StartSequence(QWPosition.DistanceMoveToTarget(Transform, playerGO.Transform, GlideOffset, lootSpeed, Catch));
        StartSequence(QWScale.ScaleTo(Transform, lootMinimumScale, lootSpeed, null));
    }

    public override void LeaveInteraction(SceneObject playerGO) { }

    /// <summary>A flight reached <paramref name="target"/>.</summary>
    public void OnCollected(IDroppableTarget target)
    {
        var storage = target.GetStorage();
        if (storage == null && !collecting && transferableToStorage) Log.Warning($"ItemCollectible '{Name}': its target has no storage.");
        Store(storage);
        Catch();
    }

    // What does not fit is dropped; the units are never stored twice, even if a flight and a walker both reach it.
    private void Store(IStorage? storage)
    {
        if (collecting) return;
        collecting = true;
        if (transferableToStorage && storage != null && item != null)
        {
            if (IsStackable(item)) storage.StoreStackableItem(item, stackCount, false);
            else storage.StoreUnstackableItem(item);
        }
        GetComponent<ItemInteractable>()?.SetTrigerStatus(true);
    }

    private void Catch()
    {
        if (caught) return;
        caught = true;
        onCatch?.Invoke();
        Destroy(SceneObject);
    }

    private static bool IsStackable(IItem item) => item.ConvenienceInfo != null && item.ConvenienceInfo.stackable;
}
