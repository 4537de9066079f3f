/*
 * Runs a dropped item's flight as one sequence started by Setup. Flight plays the jump first, then
 * moves the item toward its target frame by frame. On arrival onReach passes the target to
 * listeners such as ItemCollectible, which stores the units. The flight ends with no target, a
 * lost target or a reached one, and onComplete is invoked in all three cases.
 */
using System.Collections;
using System.Numerics;
using Quarnwell.Inventory;
using Quarnwell.QWUtility.QWTransform;
using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Collectible;

/// <summary>
/// The flight of a dropped collectible: a jump away from where it appeared, then a homing glide that speeds up
/// until it is within <see cref="distanceToReach"/> of the target.
/// </summary>
public class ItemDropMover : Component
{
    public float distanceToReach = 0.5f;
    public DesignerEvent<IDroppableTarget> onReach = new();

    public void Setup(Vector3 jumpDropDistance, float jumpSpeed, IDroppableTarget? target, SimpleVoidDelegate? onComplete) =>
        StartSequence(Flight(jumpDropDistance, jumpSpeed, target, onComplete));

    private IEnumerator Flight(Vector3 jumpDropDistance, float jumpSpeed, IDroppableTarget? target, SimpleVoidDelegate? onComplete)
    {
        float x = Random.Range(-jumpDropDistance.X, jumpDropDistance.X);
        float z = Random.Range(-jumpDropDistance.Z, jumpDropDistance.Z);
        // Stepped inline, so homing starts only once the jump has finished.
        var jump = QWPosition.JumpWithoutPhysic(Transform, new Vector3(x, jumpDropDistance.Y, z), jumpSpeed, null);
        while (jump.MoveNext()) yield return jump.Current;

        if (target == null)
        {
            onComplete?.Invoke();
            yield break;
        }
        var collectible = GetComponent<ItemCollectible>();
        float lootSpeed = collectible?.lootSpeed ?? 3f;
        float t = 0f;
        while (true)
        {
            // Checked again each frame, before the destination is read, because the target can
            // disappear during the flight.
            if (!TargetExists(target))
            {
                LandHere(collectible);
                onComplete?.Invoke();
                yield break;
            }
            var destination = target.GetDestination().Position;
            if (Vector3.Distance(Transform.Position, destination) <= distanceToReach)
            {
                // Comes before onComplete, so ItemCollectible has already handled the arrival when
                // the caller is told.
                onReach.Invoke(target);
                onComplete?.Invoke();
                yield break;
            }
            // The accumulated t makes each step cover a larger share of the remaining distance. At
            // lootSpeed 3 it reaches 1 after about a third of a second, and the item is then
            // placed right on the destination.
            t += Time.DeltaTime * lootSpeed;
            Transform.Position = Vector3.Lerp(Transform.Position, destination, MathUtil.Clamp01(t));
            yield return null;
        }
    }

    private static bool TargetExists(IDroppableTarget target)
    {
        // A destroyed component still has a non-null reference, so Exists is asked before calling
        // GetDestination on it.
        if (target is Component c && !c.Exists) return false;
        var destination = target.GetDestination();
        return destination != null && destination.SceneObject.Exists;
    }

    // Its target is gone: rather than vanish, it stays where it is for anyone to pick up.
    private void LandHere(ItemCollectible? collectible)
    {
        // An item already being collected stays as it is, since its units are spoken for.
        if (collectible != null && !collectible.Collecting) collectible.interactable = true;
        GetComponent<ItemInteractable>()?.SetColliderStatus(true);
    }
}
