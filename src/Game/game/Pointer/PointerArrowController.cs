using System.Numerics;
using Velvetine.Engine;

namespace Tidewell.Util;

/// <summary>
/// One guidance arrow: flies towards its target, facing it, and goes when it comes close or its lifetime ends.
/// It is a child of the player, so the player's own movement adds to its flight.
/// </summary>
public class PointerArrowController : Component
{
    public Transform? target;
    public float timeToReachTarget = 3f;
    public float movementSpeed = 1f;

    /// <summary>Compared with the squared distance: 5 means about 2.24 units.</summary>
    public float distanceToReach = 5f;

    public bool refreshed;
    public float timer;
    public Vector3 startPos;

    public event ParamIncludedVoidDelegate<PointerArrowController>? onDestroying;

    public void Setup(Transform? newTarget, float newMovementSpeed)
    {
        target = newTarget;
        movementSpeed = newMovementSpeed;
    }

    public void ClearTarget()
    {
        target = null;
        timer = 0f;
        refreshed = true;
    }

    protected override void OnStart() => startPos = Transform.Position;

    protected override void OnUpdate()
    {
        if (target == null || !target.SceneObject.Exists)
        {
            // Parked: it rides along with the player until its spawner removes it.
            if (!refreshed) ClearTarget();
            return;
        }

        timer += Time.DeltaTime / timeToReachTarget;

        var targetPos = target.Position;
        var v = targetPos - Transform.Position;
        // Destruction lands at the end of the frame; the arrow still moves this frame.
        if (v.LengthSquared() <= distanceToReach) Destroy(SceneObject);

        float length = v.Length();
        if (length > 0.00001f) Transform.Position += v / length * Time.DeltaTime * movementSpeed;

        Transform.LookAt(targetPos);

        if (timer >= 1f) Destroy(SceneObject);
    }

    protected override void OnDestroy() => onDestroying?.Invoke(this);
}
