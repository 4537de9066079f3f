using Velvetine.Engine;

namespace Quarnwell.Ordering;

/// <summary>A progress report: seconds counted and how far into the gap that is, 0 to 100.</summary>
public class TimerUpdate
{
    public float timer;
    public float percent;

    public TimerUpdate(float timer, float percent)
    {
        this.timer = timer;
        this.percent = percent;
    }
}

/// <summary>Fires every <see cref="timeGapToTrigger"/> seconds while working; pausing keeps the count.</summary>
public class Alarm : Component
{
    /// <summary>1 to 100 seconds.</summary>
    public float timeGapToTrigger = 3f;
    public float timer;
    public bool isWorking;
    [RuntimeOnly] public TimerUpdate? timerUpdate;

    public event SimpleVoidDelegate? onReachedToGap;

    public void SetIsWorking(bool value) => isWorking = value;

    public TimerUpdate CurrentTimeAndPercent()
    {
        timerUpdate = new TimerUpdate(timer, timer / timeGapToTrigger * 100f);
        return timerUpdate;
    }

    protected override void OnUpdate()
    {
        if (!isWorking) return;
        timer += Time.DeltaTime;
        if (timer < timeGapToTrigger) return;
        onReachedToGap?.Invoke();
        timer = 0f;
    }
}
