using Quarnwell.Save;
using Velvetine.Engine;

/// <summary>
/// Guides a first-time player step by step by aiming the arrows at the next thing to do. Each step is wired in the
/// scene to the event that ends the one before; the last step completes the tutorial, which is saved and never
/// shown again.
/// </summary>
public class Tutorial : Component, ISaveable
{
    public const float DestroyDelay = 10f;

    public bool isTutorialDone;
    public SceneObject? poleDancer;
    public SceneObject? poledancerReleaseArea;
    public SceneObject? privateDancer;
    public SceneObject? privateDancerReleaseArea;
    public SceneObject? privateDancerOpenArea;
    public SceneObject? poledancerMoneyArea;
    public TargetPointerSpawner? targetPointerSpawner;

    // Must be alone on its entity, so the save system never compares it with another.
    public int Order => 0;

    protected override void OnStart()
    {
        // The saved state has been restored by now.
        if (isTutorialDone) SceneObject.SetActive(false);
    }

    public void PoleDancerTake() => Aim(poleDancer, nameof(poleDancer));

    public void PoleDancerRelease() => Aim(poledancerReleaseArea, nameof(poledancerReleaseArea));

    public void PrivateDancerAreaOpen() => Aim(privateDancerOpenArea, nameof(privateDancerOpenArea));

    public void PrivateDancerTake() => Aim(privateDancer, nameof(privateDancer));

    public void PrivateDancerRelease() => Aim(privateDancerReleaseArea, nameof(privateDancerReleaseArea));

    public void PoleDancerMoney()
    {
        Aim(poledancerMoneyArea, nameof(poledancerMoneyArea));
        isTutorialDone = true;
        // The arrows keep pointing at the money for a while before everything goes.
        Invoke(nameof(DestroyObjects), DestroyDelay);
    }

    public object CaptureState() => isTutorialDone;

    public void RestoreState(object state)
    {
        // A state of another type throws here; the save system skips this component then.
        isTutorialDone = state is bool done ? done : throw new InvalidCastException($"Tutorial state must be a bool, not {state?.GetType().Name ?? "null"}.");
    }

    private void DestroyObjects() => Destroy(SceneObject);

    private void Aim(SceneObject? step, string field)
    {
        if (targetPointerSpawner == null || !targetPointerSpawner.Exists)
        {
            Log.Info("Tutorial: no target pointer spawner.");
            return;
        }
        if (step == null || !step.Exists)
        {
            Log.Info($"Tutorial: '{field}' is not set.");
            return;
        }
        targetPointerSpawner.target = step.Transform;
    }
}
