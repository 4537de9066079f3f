using System.Collections;
using Velvetine.Engine;

/// <summary>In the cage. Her clock starts at the delivery, so the walk to the cage is part of her working time.</summary>
public class ExtremeDancerWorkingState : EmployeeStateABS<ExtremeDancersStateTypeSO>
{
    protected override void OnArrived() => CageUp();

    private const float LiftHeight = 2.25f;

    private Transform? workpos;
    private ExtremeDancerData? dancerData;

    /// <summary>How long the routine lasts, from the delivery; also the show time of the stage that takes her.</summary>
    public float workingTime;

    public override void StartState(object? param1)
    {
        base.StartState(null);
        dancerData = param1 as ExtremeDancerData;
        StartSequence(WorkingEvent());
    }

    public override void StopState(object? param1) { }

    private IEnumerator WorkingEvent()
    {
        var data = dancerData!;
        employee.SetAgent(true);
        workpos = data.workposTransform;
        employee.myAnim.SetTrigger("Walking");
        employee.myMover.MoveTo(workpos.Position);
        employee.myMover.onReached += Arrived;
        yield return Wait.Seconds(workingTime);
        CageDown(data);
    }

    private void CageDown(ExtremeDancerData data)
    {
        var cage = data.cageGO.Transform;
        employee.myAnim.SetTrigger("Stand");
        // Removed first, so a dancer still walking when time is up never rides the cage.
        employee.myMover.onReached -= Arrived;
        cage.LocalMoveYTo(cage.LocalPosition.Y - LiftHeight, 1f)
            .OnComplete(() =>
            {
                employee.Transform.SetParent(null);
                employee.SetAgent(true);
                employee.UpdateEmployeeState(employee.showeringStateType, null, true);
            });
    }

    private void CageUp()
    {
        var cage = dancerData!.cageGO.Transform;
        employee.myAnim.SetTrigger("Stand");
        employee.Transform.SetParent(cage);
        cage.LocalMoveYTo(cage.LocalPosition.Y + LiftHeight, 1f)
            .SetDelay(0.5f)
            .OnComplete(() => employee.myAnim.SetTrigger("Working"));
        employee.SetAgent(false);
    }
}
