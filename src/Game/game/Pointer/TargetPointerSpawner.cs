/*
 * Sends guidance arrows out from the tagged player towards the current target. The player is
 * looked up once at start; after that, updates with a live target advance a timer, and a full
 * interval spawns one arrow. Arrows stay listed until their own destruction event takes them out,
 * so Deactivate can clear those still flying.
 */
using Tidewell.Util;
using Velvetine.Engine;

/// <summary>While it has a target, releases a guidance arrow from the player every <see cref="arrowSpawnTime"/> seconds.</summary>
public class TargetPointerSpawner : Component
{
    public Transform? owner;
    public string ownerTag = "Player";
    public Transform? target;
    public SceneObject? arrowPrefab;
    public float arrowSpawnTime = 1f;
    public float arrowMovementSpeed = 5f;
    public float timer;
    public List<PointerArrowController> arrows = new();

    private bool reportedNoPrefab;

    public void SetTarget(Transform? newTarget) => target = newTarget;

    protected override void OnStart()
    {
        var found = Scene.FindWithTag(ownerTag);
        if (found == null)
        {
            Log.Info($"TargetPointerSpawner: no object tagged '{ownerTag}'; no arrows.");
            Destroy(SceneObject);
            return;
        }
        owner = found.Transform;
    }

    protected override void OnUpdate()
    {
        if (!HasTarget()) return;
        timer += Time.DeltaTime;
        if (timer >= arrowSpawnTime)
        {
            // The overshoot is dropped: with an interval of 1, reaching 1.1 spawns one arrow and
            // loses the 0.1.
            timer = 0f;
            SpawnArrow();
        }
    }

    public void SpawnArrow()
    {
        if (arrowPrefab == null || !arrowPrefab.Exists)
        {
            if (!reportedNoPrefab) Log.Info("TargetPointerSpawner: no arrow template.");
            reportedNoPrefab = true;
            return;
        }
        var instance = Instantiate(arrowPrefab, owner);
        var arrow = instance.GetComponent<PointerArrowController>();
        if (arrow == null) return;
        arrow.onDestroying += RemoveArrow;
        // The arrow keeps the target it gets here; a later change steers only arrows spawned
        // afterwards.
        arrow.Setup(target, arrowMovementSpeed);
        arrows.Add(arrow);
    }

    public void Deactivate()
    {
        // Loops over a copy, since RemoveArrow shortens the list as arrows go.
        foreach (var arrow in arrows.ToArray())
        {
            if (arrow.Exists) Destroy(arrow.SceneObject);
        }
        target = null;
    }

    protected override void OnDestroy() => Deactivate();

    private void RemoveArrow(PointerArrowController arrow) => arrows.Remove(arrow);

    private bool HasTarget() => target != null && target.SceneObject.Exists;
}
