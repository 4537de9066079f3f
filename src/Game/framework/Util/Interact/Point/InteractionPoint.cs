using Quarnwell.UI;
using Quarnwell.Util.Timing;
using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Point;

/// <summary>
/// A zone the player must stand still in for the timer's fill duration. When the fill is full the point fires its
/// completion events once; the owner that subscribed does the work. Leaving does not reset the fill: it drains,
/// and coming back before it is empty resumes from what is left.
/// </summary>
public class InteractionPoint : Component
{
    internal string[] interactibleTags = [];
    protected internal PingPongTimer? pingPongTimer;
    internal FillBarUIController? fillBarUIController;
    protected internal InteractionPointStatusController? statusController;

    public event SimpleVoidDelegate? onInteractionComplete;
    /// <summary>Passes <see cref="currentInteractObject"/>; a completion without anyone recorded passes null.</summary>
    public event ParamIncludedVoidDelegate<SceneObject>? onInteractionCompleteWithTarget;
    public event SimpleVoidDelegate? onLeave;
    public event ParamIncludedVoidDelegate<bool>? onHightlightStatusChanged;

    private bool hightLighted;

    /// <summary>The last accepted body that entered; owners read it on completion to find the player.</summary>
    [RuntimeOnly] public SceneObject? currentInteractObject;

    public DesignerEvent onInteractionCompleteExtraEvent = new();

    public bool HightLighted
    {
        set
        {
            if (value == hightLighted) return;
            hightLighted = value;
            onHightlightStatusChanged?.Invoke(value);
        }
    }

    public bool IsLocked => statusController != null && statusController.IsLocked;

    public bool Interacting => pingPongTimer != null && pingPongTimer.isActive;

    protected override void OnCreate()
    {
        if (pingPongTimer == null)
        {
            Log.Warning($"InteractionPoint on '{Name}' has no fill timer.");
            return;
        }
        pingPongTimer.onTimerCompleted += InteractionCompleted;
        pingPongTimer.onTimerChange += TimerChanged;
    }

    protected override void OnTriggerEnter(Volume other) => SetEnable(other);

    protected override void OnTriggerExit(Volume other)
    {
        if (!IsTagInteractible(other.Tag)) return;
        TurnBack();
        currentInteractObject = null;
        onLeave?.Invoke();
    }

    // Every showing turns the fill back, whatever stood in the zone while it was hidden.
    protected override void OnEnable()
    {
        TurnBack();
        currentInteractObject = null;
        onLeave?.Invoke();
    }

    /// <summary>Starts the fill for <paramref name="other"/>, as entering the zone does.</summary>
    public void SetEnable(Volume other)
    {
        if (!IsTagInteractible(other.Tag)) return;
        // Recorded before the lock test: a locked point still knows who stands in it.
        currentInteractObject = other.SceneObject;
        var mover = other.SceneObject.GetComponent<IMover>();
        if (mover == null || IsLocked) return;
        pingPongTimer?.SetDirection(true, mover);
    }

    /// <summary>Gives the fill up for <paramref name="other"/>; <see cref="currentInteractObject"/> stays set.</summary>
    public void SetDisable(Volume other)
    {
        if (!IsTagInteractible(other.Tag)) return;
        TurnBack();
        onLeave?.Invoke();
    }

    public void SetDisabled() => TurnBack();

    /// <summary>
    /// Fires the completion for <paramref name="by"/> without a fill, for characters that have no stick to stand
    /// still with. Whoever stood in the zone before is recorded again afterwards.
    /// </summary>
    public void CompleteFor(SceneObject by)
    {
        var before = currentInteractObject;
        currentInteractObject = by;
        InteractionCompleted();
        currentInteractObject = before;
    }

    public void SetLockStatus(bool status)
    {
        if (statusController == null) return;
        if (status) statusController.Lock();
        else statusController.Unlock();
    }

    /// <summary>Shows or hides the whole point.</summary>
    public void SetInteractıonPoint(bool situation) => SceneObject.SetActive(situation);

    protected bool IsTagInteractible(string tag)
    {
        foreach (string t in interactibleTags)
        {
            if (string.Equals(t, tag, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private void TurnBack() => pingPongTimer?.SetDirection(false, null);

    private void TimerChanged(TimerData data) => fillBarUIController?.UpdateFillAmount(data.timePercent);

    private void InteractionCompleted()
    {
        onInteractionComplete?.Invoke();
        onInteractionCompleteWithTarget?.Invoke(currentInteractObject!);
        onInteractionCompleteExtraEvent.Invoke();
    }
}
