using System.Numerics;
using Quarnwell.Inventory;
using Quarnwell.Item;
using Quarnwell.QWUtility.QWTransform;
using Quarnwell.Util.Item;
using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Collectible;

/// <summary>
/// Makes items appear in the scene as collectible objects. A drop object must carry <see cref="ItemCollectible"/>,
/// <see cref="ItemDropMover"/> and <see cref="ItemInteractable"/> on its root.
/// </summary>
public abstract class Dropper : Component
{
    protected internal List<ItemSO> droppableItems = new();

    /// <summary>Whether dropped collectibles can be picked up by walking into them.</summary>
    public bool interactable = true;

    public virtual void MultipleDrop(int dropCount, int stackCount, Vector3 position, IDroppableTarget? target, bool transferableToStorage, SimpleVoidDelegate? onComplete)
    {
        for (int i = 0; i < dropCount; i++) Drop(stackCount, position, target, transferableToStorage, onComplete);
    }

    /// <summary>Drops one of <see cref="droppableItems"/>, each equally likely.</summary>
    public virtual void Drop(int stackCount, Vector3 position, IDroppableTarget? target, bool transferableToStorage, SimpleVoidDelegate? onComplete)
    {
        if (droppableItems == null || droppableItems.Count == 0) return;
        Drop(Random.Range(0, droppableItems.Count), stackCount, position, target, transferableToStorage, onComplete);
    }

    public virtual SceneObject? Drop(int dropIndex, int stackCount, Vector3 position, IDroppableTarget? target, bool transferableToStorage, SimpleVoidDelegate? onComplete)
    {
        if (droppableItems == null || droppableItems.Count == 0) return null;
        return Drop(droppableItems[dropIndex], stackCount, position, target, transferableToStorage, onComplete);
    }

    public virtual SceneObject? Drop(IItem item, int stackCount, Vector3 position, IDroppableTarget? target, bool transferableToStorage, SimpleVoidDelegate? onComplete) =>
        Create(item, stackCount, position, transferableToStorage);

    /// <summary>A copy of the item's drop object for that count, set up as a collectible.</summary>
    protected SceneObject? Create(IItem item, int stackCount, Vector3 position, bool transferableToStorage)
    {
        ArgumentNullException.ThrowIfNull(item);
        var template = item.GetDropObject(stackCount);
        if (template == null)
        {
            Log.Warning($"{GetType().Name} on '{Name}': item '{item.ID}' has no drop object for a stack of {stackCount}.");
            return null;
        }
        var copy = Instantiate(template, position, template.Transform.Rotation);
        var collectible = copy.GetComponent<ItemCollectible>();
        if (collectible == null)
        {
            Log.Warning($"{GetType().Name} on '{Name}': drop object '{template.Name}' has no ItemCollectible.");
            return copy;
        }
        collectible.interactable = interactable;
        collectible.Setup(item, stackCount, transferableToStorage);
        return copy;
    }

    /// <summary>Jumps the object away and then homes it in on the target (step by step in <see cref="ItemDropMover"/>).</summary>
    protected static void Fly(SceneObject dropped, Vector3 jumpDropDistance, float jumpSpeed, IDroppableTarget? target, SimpleVoidDelegate? onComplete)
    {
        var mover = dropped.GetComponent<ItemDropMover>();
        if (mover == null)
        {
            mover = dropped.AddComponent<ItemDropMover>();
            dropped.GetComponent<ItemCollectible>()?.ListenTo(mover);
        }
        mover.Setup(jumpDropDistance, jumpSpeed, target, onComplete);
    }
}

/// <summary>Drops from a character: the object shrinks while it flies and cannot be touched on the way.</summary>
public class CharacterDropper : Dropper
{
    public Vector3 jumpDropDistance = new(2f, 3f, 2f);
    public float jumpSpeed = 3f;
    public float jumpDelay = 1f;
    public Vector3 lootMinimumScale = Vector3.Zero;

    public float JumpDelay => jumpDelay;

    public override SceneObject? Drop(IItem item, int stackCount, Vector3 position, IDroppableTarget? target, bool transferableToStorage, SimpleVoidDelegate? onComplete)
    {
        var dropped = Create(item, stackCount, position, transferableToStorage);
        if (dropped == null) return null;
        StartSequence(QWScale.ScaleTo(dropped.Transform, lootMinimumScale, jumpSpeed / 5f, null));
        Fly(dropped, jumpDropDistance, jumpSpeed, target, onComplete);
        // Otherwise the character it leaves would pick it straight back up.
        var volume = dropped.GetComponentInChildren<Volume>(includeInactive: true);
        if (volume != null) volume.Enabled = false;
        return dropped;
    }
}

/// <summary>Drops that jump out and fly into the target's storage (stations, nodes, hit targets).</summary>
public class TargetCatchDropper : Dropper
{
    public Vector3 jumpDropDistance = new(2f, 5f, 2f);
    public float jumpSpeed = 3f;

    public override SceneObject? Drop(IItem item, int stackCount, Vector3 position, IDroppableTarget? target, bool transferableToStorage, SimpleVoidDelegate? onComplete)
    {
        var dropped = Create(item, stackCount, position, transferableToStorage);
        if (dropped == null) return null;
        Fly(dropped, jumpDropDistance, jumpSpeed, target, onComplete);
        return dropped;
    }
}

/// <summary>Throws drops onto the ground, where they can be picked up after a second.</summary>
public class GroundDropper : Dropper
{
    // The engine's floor has no friction; this lets a thrown object come to rest.
    private const float GroundDrag = 2f;

    public Vector3 jumpForce;

    public override SceneObject? Drop(int dropIndex, int stackCount, Vector3 position, IDroppableTarget? target, bool transferableToStorage, SimpleVoidDelegate? onComplete)
    {
        var dropped = base.Drop(dropIndex, stackCount, position, target, transferableToStorage, onComplete);
        if (dropped == null) return null;
        var body = dropped.GetComponent<Body>() ?? dropped.AddComponent<Body>(b =>
        {
            b.UseGravity = true;
            b.Drag = GroundDrag;
        });
        float x = Random.Range(-jumpForce.X, jumpForce.X);
        float z = Random.Range(-jumpForce.Z, jumpForce.Z);
        body.AddForce(new Vector3(x, jumpForce.Y, z), ForceMode.Impulse);
        var interactableItem = dropped.GetComponent<ItemInteractable>();
        if (interactableItem != null)
        {
            StartSequence(interactableItem.InteractDelay(1f));
            interactableItem.SetTrigerStatus(false);
        }
        onComplete?.Invoke();
        return dropped;
    }
}
