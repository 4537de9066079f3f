using System.Collections;
using System.Numerics;
using Velvetine.Engine;

/// <summary>The streamer turns to her camera and streams; the stage gives her only the spot.</summary>
public class StreamerWorkingState : EmployeeStateABS<StreamerStateTypeSO>
{
    protected override void OnArrived() => StreamEventVoid();

    /// <summary>How long she performs, from her arrival; also the show time of the stage that takes her.</summary>
    public float workingTime;

    public override void StartState(object? param1)
    {
        base.StartState(null);
        WorkingEvent(param1 as Transform);
    }

    public override void StopState(object? param1) { }

    private void WorkingEvent(Transform? spot)
    {
        employee.SetAgent(true);
        employee.myAnim.SetTrigger("Walking");
        employee.myMover.MoveTo(spot!.Position);
        employee.myMover.onReached += Arrived;
    }

    private void StreamEventVoid() => StartSequence(StreamEvent());

    private IEnumerator StreamEvent()
    {
        Log.Debug("Streamer WOrk");
        employee.Transform.LocalRotateTo(new Vector3(0f, 90f, 0f), 0.5f, RotateMode.Fast);
        employee.myAnim.SetTrigger("Working");
        yield return Wait.Seconds(workingTime);
        employee.myMover.onReached -= Arrived;
        employee.UpdateEmployeeState(employee.showeringStateType, null, true);
    }
}
