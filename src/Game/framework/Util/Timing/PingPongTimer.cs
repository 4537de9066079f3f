using Velvetine.Engine;

namespace Quarnwell.Util.Timing;

/// <summary>
/// The fill behind an interaction zone: rises while the attached mover stands still, falls while it moves or after
/// it has gone, and reports completion once each time it becomes full. A full timer holds while its direction
/// stays positive, so standing on in the zone repeats nothing.
/// </summary>
public class PingPongTimer : Component
{
    public float timeToInteract = 5f;
    public event ParamIncludedVoidDelegate<TimerData>? onTimerChange;
    public event SimpleVoidDelegate? onTimerCompleted;
    [RuntimeOnly] public IMover? mover;
    public bool isActive;
    public bool toPositive;
    public float timeRate;

    private float TimeRate
    {
        get => timeRate;
        set
        {
            // Compared before clamping: a mover walking in an empty zone keeps reporting zero every frame.
            if (value == timeRate) return;
            if (value >= 1f)
            {
                timeRate = 1f;
                if (onTimerChange is { } full) full(Report(timeToInteract, 1f));
                onTimerCompleted?.Invoke();
                return;
            }
            if (value < 0f) value = 0f;
            timeRate = value;
            if (onTimerChange is { } changed) changed(Report(value * timeToInteract, value));
        }
    }

    // Each report is a new object a listener may keep; the host is told, so allocation checks count the frame as one that made something.
    private TimerData Report(float time, float percent)
    {
        Host.NoteMade();
        return new TimerData(time, percent);
    }

    public void SetInteractionTime(float timeToInteract) => this.timeToInteract = timeToInteract;

    /// <summary>A negative direction leaves the timer running, so it drains and then stops itself.</summary>
    public void SetDirection(bool toPositive, IMover? mover)
    {
        this.mover = mover;
        this.toPositive = toPositive;
        if (toPositive) isActive = true;
    }

    public void ResetTimer() => TimeRate = 0f;

    protected override void OnUpdate()
    {
        if (!isActive) return;
        float sign;
        if (toPositive)
        {
            if (timeRate >= 1f) return;
            sign = 1f;
            if (mover != null && mover.AmIMoving)
            {
                toPositive = false;
                sign = -1f;
            }
        }
        else if (mover != null)
        {
            toPositive = !mover.AmIMoving;
            sign = toPositive ? 1f : -1f;
        }
        else
        {
            if (timeRate <= 0f)
            {
                isActive = false;
                return;
            }
            sign = -1f;
        }
        TimeRate = timeRate + sign * (Time.DeltaTime / timeToInteract);
    }
}
