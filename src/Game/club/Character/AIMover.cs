using System.Numerics;
using Velvetine.Engine;

/// <summary>
/// Walks a customer or dancer to a point on the navigation floor and reports each arrival once. Handlers of
/// <see cref="onReached"/> stay subscribed until they remove themselves.
/// </summary>
public class AIMover : Component
{
    internal float rangeToReact = 1f;
    private NavAgent? agent;
    private Animator? animation;

    public event SimpleVoidDelegate? onReached;

    public bool hasReached;
    public Vector3 currentDestination;

    /// <summary>The animation controller beside the agent; the states set its parameters, not the mover.</summary>
    public Animator? Animation => animation;

    protected override void OnCreate()
    {
        agent = GetComponent<NavAgent>();
        animation = GetComponent<Animator>();
    }

    public void MoveTo(Vector3 destination)
    {
        currentDestination = destination;
        if (agent == null)
        {
            Log.Warning($"AIMover on '{Name}' has no navigation agent.");
            hasReached = false;
            return;
        }
        agent.IsStopped = false;
        hasReached = false;
        agent.SetDestination(destination);
    }

    protected override void OnUpdate()
    {
        if (hasReached) return;
        // Full 3D distance, inclusive: a destination above the floor counts its height.
        if (Vector3.Distance(Transform.Position, currentDestination) <= rangeToReact) ReachedTheTarget();
    }

    public void ReachedTheTarget()
    {
        if (agent != null) agent.IsStopped = true;
        // Set before the handlers run, so a handler may start the next leg with MoveTo.
        hasReached = true;
        onReached?.Invoke();
    }
}
