using System.Numerics;
using Quarnwell.Inventory;
using Quarnwell.ResourceNode;
using Quarnwell.Storing;
using Quarnwell.Util.Interact.Collectible;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Item;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>
/// Sends whatever its node produces to its own crate, whoever the node meant it for: deliveries land in the crate
/// and wait there for the player.
/// </summary>
public sealed class CrateDropper : Dropper
{
    public Vector3 jumpDropDistance = new(0.6f, 1.6f, 0.6f);
    public float jumpSpeed = 3f;
    public IDroppableTarget? crate;

    /// <summary>Makes the ingredient the crate is shortest of, so deliveries keep the crate even and need no dice.</summary>
    public override void Drop(int stackCount, Vector3 position, IDroppableTarget? target, bool transferableToStorage, SimpleVoidDelegate? onComplete)
    {
        var storage = crate?.GetStorage() as Storage;
        if (storage == null || storage.ItemCount == 0)
        {
            base.Drop(stackCount, position, target, transferableToStorage, onComplete);
            return;
        }
        ItemStorageDetail? shortest = null;
        foreach (var slot in storage.Items)
        {
            if (slot.Item == null || slot.AmIOverloaded) continue;
            if (shortest == null || slot.StackCount + slot.ReserveCount < shortest.StackCount + shortest.ReserveCount) shortest = slot;
        }
        if (shortest?.Item == null) return;
        Drop(shortest.Item, stackCount, position, target, transferableToStorage, onComplete);
    }

    /// <summary>Units on their way to the crate.</summary>
    public int InFlight => inFlight;

    [RuntimeOnly] private int inFlight;
    [RuntimeOnly] private SimpleVoidDelegate? landed;

    public override SceneObject? Drop(IItem item, int stackCount, Vector3 position, IDroppableTarget? target, bool transferableToStorage, SimpleVoidDelegate? onComplete)
    {
        var dropped = Create(item, stackCount, position, transferableToStorage);
        if (dropped == null) return null;
        inFlight += stackCount;
        landed ??= () => inFlight = Math.Max(0, inFlight - 1);
        Fly(dropped, jumpDropDistance, jumpSpeed, crate ?? target, onComplete ?? landed);
        return dropped;
    }
}

/// <summary>
/// The delivery point: its node fills the crate's storage and rests while the crate is full. A player who stands
/// in its zone is handed up to <see cref="handOut"/> units of each ingredient, each flying into the inventory.
/// </summary>
public sealed class SupplyCrate : Component, IDroppableTarget
{
    public Storage? storage;
    public PassiveResourceNode? node;
    public CrateDropper? deliveries;
    public InteractionPoint? zone;
    public Dropper? handOutDropper;
    public int handOut = 5;

    /// <summary>Units handed to the player so far.</summary>
    public int handedOut;

    [RuntimeOnly] private SimpleVoidDelegate? onComplete;

    protected override void OnStart()
    {
        onComplete = HandOut;
        if (zone != null) zone.onInteractionComplete += onComplete;
    }

    protected override void OnUpdate()
    {
        if (node == null || storage == null) return;
        int held = deliveries?.InFlight ?? 0;
        int capacity = 0;
        foreach (var slot in storage.Items)
        {
            held += slot.StackCount;
            capacity += slot.MaxStack;
        }
        bool room = held < capacity;
        if (node.isActive != room) node.isActive = room;
    }

    public Transform GetDestination() => Transform;

    public IStorage? GetStorage() => storage;

    /// <summary>Hands the player in the zone what the crate holds, up to the hand-out of each ingredient and the inventory's room.</summary>
    public void HandOut()
    {
        var player = zone?.currentInteractObject;
        if (player == null || storage == null || handOutDropper == null) return;
        var target = player.GetComponentInChildren<IDroppableTarget>(includeInactive: true);
        var inventory = player.GetComponentInChildren<Quarnwell.Character.CharacterInventoryController>(includeInactive: true);
        if (target == null || inventory == null) return;
        foreach (var slot in storage.Items)
        {
            var item = slot.Item;
            if (item == null) continue;
            // One slot's worth at most, counting what is already held; what would not fit stays in the crate.
            int room = item.ConvenienceInfo.maxStack - inventory.GetItemsTotalCount(item);
            if (room <= 0 || !inventory.CanIAddStackToItem(item)) continue;
            int units = Math.Min(Math.Min(handOut, slot.StackCount), room);
            for (int i = 0; i < units; i++)
            {
                if (storage.RemoveFromItemStack(item, 1) != 0) break;
                handOutDropper.Drop(item, 1, Transform.Position + new Vector3(0f, 1f, 0f), target, true, null);
                handedOut++;
            }
        }
    }
}
