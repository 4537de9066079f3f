using System.Collections;
using Velvetine.Engine;

/// <summary>The private stage: its mesh holds blend shape 0 at full weight until she arrives.</summary>
public class PrivateDancerWorkingState : EmployeeStateABS<PrivateDancerStateTypeSO>
{
    protected override void OnArrived() => PrivateDanceVoid();

    /// <summary>How long she performs, from her arrival; also the show time of the stage that takes her.</summary>
    public float workingTime;

    private PrivateDancerData? dancerData;
    private BlendShapeMesh? blendShape;

    public override void StartState(object? param1)
    {
        base.StartState(null);
        dancerData = param1 as PrivateDancerData;
        WorkingEvent();
    }

    public override void StopState(object? param1) { }

    private void WorkingEvent()
    {
        blendShape = dancerData!.blendShape;
        blendShape.SetBlendShapeWeight(0, 100f);
        employee.SetAgent(true);
        employee.myAnim.SetTrigger("Walking");
        employee.myMover.MoveTo(dancerData.workPos.Position);
        employee.myMover.onReached += Arrived;
    }

    private void PrivateDanceVoid()
    {
        StartSequence(PrivateDance());
        blendShape?.SetBlendShapeWeight(0, 0f);
        employee.myMover.onReached -= Arrived;
    }

    private IEnumerator PrivateDance()
    {
        employee.myAnim.SetTrigger("Working");
        yield return Wait.Seconds(workingTime);
        employee.UpdateEmployeeState(employee.showeringStateType, null, true);
    }
}
