using System.Collections;
using Velvetine.Engine;

/// <summary>The private stage: its mesh holds blend shape 0 at full weight until she arrives.</summary>
public class PrivateDancerWorkingState : EmployeeStateABS<PrivateDancerStateTypeSO>
{
    // Made once, so subscribing and unsubscribing allocate nothing.
    [RuntimeOnly] private SimpleVoidDelegate? reached;

    protected override void OnCreate()
    {
        base.OnCreate();
        reached = PrivateDanceVoid;
    }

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
        employee.myMover.onReached += reached;
    }

    private void PrivateDanceVoid()
    {
        StartSequence(PrivateDance());
        blendShape?.SetBlendShapeWeight(0, 0f);
        employee.myMover.onReached -= reached;
    }

    private IEnumerator PrivateDance()
    {
        employee.myAnim.SetTrigger("Working");
        yield return Wait.Seconds(workingTime);
        employee.UpdateEmployeeState(employee.showeringStateType, null, true);
    }
}
