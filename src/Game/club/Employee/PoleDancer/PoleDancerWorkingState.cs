/*
 * Runs one pole show, from delivery to the change into the showering state. StartState keeps the
 * stage data and sends her walking; arrival starts StripEvent. That sequence parents her to the
 * strip, spins it, waits out workingTime and undoes both before handing over.
 */
using System.Collections;
using System.Numerics;
using Velvetine.Engine;

/// <summary>On the pole: she is parented to it and turns with it for her working time.</summary>
public class PoleDancerWorkingState : EmployeeStateABS<PoleDancerStateTypeSO>
{
    protected override void OnArrived() => PoleWorking();

    private Transform? workpos;
    private PoleDancerData? dancerData;
    private Tween? poleRotate;

    /// <summary>How long she performs, from her arrival; also the show time of the stage that takes her.</summary>
    public float workingTime;

    public override void StartState(object? param1)
    {
        base.StartState(null);
        dancerData = param1 as PoleDancerData;
        WorkingEvent();
    }

    public override void StopState(object? param1) { }

    private void WorkingEvent()
    {
        employee.SetAgent(true);
        workpos = dancerData!.workposTransform;
        employee.myAnim.SetTrigger("Walking");
        employee.myMover.MoveTo(workpos.Position);
        employee.myMover.onReached += Arrived;
    }

    private void PoleWorking() => StartSequence(StripEvent());

    private IEnumerator StripEvent()
    {
        // Held locally so the clean-up reaches the same pole even if dancerData changes during the
        // wait.
        var data = dancerData!;
        employee.myAnim.SetTrigger("Working");
        PoleWorkEvent(data);
        yield return Wait.Seconds(workingTime);
        // Must precede the showering walk, which uses the same mover: its arrival would otherwise
        // start another show.
        employee.myMover.onReached -= Arrived;
        SetEmpoyleeNull(data);
        employee.myAnim.SetTrigger("Walking");
        employee.UpdateEmployeeState(employee.showeringStateType, null, true);
    }

    private void PoleWorkEvent(PoleDancerData data)
    {
        employee.Transform.SetParent(data.strip.Transform);
        employee.Transform.LocalPosition = data.workposTransform.LocalPosition;
        // One turn per 2 seconds, repeated without end until killed; a workingTime of 10 gives
        // about 4.9 turns after the delay.
        poleRotate = data.strip.Transform.LocalRotateTo(new Vector3(0f, 0f, -360f), 2f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental)
            .SetDelay(0.25f);
    }

    private void SetEmpoyleeNull(PoleDancerData data)
    {
        // Unparented first, so the pole's quick turn back to zero does not swing her along.
        employee.Transform.SetParent(null);
        poleRotate?.Kill();
        poleRotate = null;
        data.strip.Transform.LocalRotateTo(Vector3.Zero, 0.1f, RotateMode.Fast);
    }
}
