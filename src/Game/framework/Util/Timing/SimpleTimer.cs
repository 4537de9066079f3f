using Velvetine.Engine;

namespace Quarnwell.Util.Timing;

/// <summary>Counts up to a gap, optionally reporting every frame, and fires once when the gap is reached.</summary>
public class SimpleTimer : Component
{
    public float timeGap = 1f;
    public bool isWorking;
    public bool noticeEveryFrame;
    public float timer;
    public SimpleVoidDelegate? onJobDone;
    public ParamIncludedReturnDelegate<TimerData>? onFrameCompleted;

    public void Setup(int timeGap, bool noticeEveryFrame)
    {
        this.timeGap = timeGap;
        this.noticeEveryFrame = noticeEveryFrame;
    }

    /// <param name="reset">True restarts the count from 0; false continues it.</param>
    public void Activate(bool reset)
    {
        if (reset) timer = 0f;
        isWorking = true;
    }

    public void Deactivate() => isWorking = false;

    public void ResetTime() => timer = 0f;

    protected override void OnUpdate()
    {
        if (!isWorking) return;
        timer += Time.DeltaTime;
        if (noticeEveryFrame && onFrameCompleted is { } notice)
        {
            // A new report each frame, which a listener may keep; the host counts it as made.
            Host.NoteMade();
            notice(new TimerData(timer, timer / timeGap));
        }
        if (timer >= timeGap)
        {
            // The count is kept: continuing after this fires again on the next frame.
            onJobDone?.Invoke();
            isWorking = false;
        }
    }
}
