using System.Numerics;
using Velvetine.Engine;

/// <summary>On her bench, or walking back to it; her zone shows again once she has turned to face the floor.</summary>
public abstract class DancerWaitingState<T> : EmployeeStateABS<T> where T : EmployeeStateTypeSO
{
    protected override void OnArrived() => ResetEmployeeRot();

    public override void StartState(object? param1)
    {
        base.StartState(null);
        if (!WalksWhenOnBench && Vector3.DistanceSquared(employee.Transform.Position, employee.startTransform.Position) < 1e-10f) return;
        GoDressingThenBenchEvent();
    }

    /// <summary>True: she walks to the bench even when already on it, so the arrival steps run on the next frame.</summary>
    protected virtual bool WalksWhenOnBench => false;

    public override void StopState(object? param1) { }

    private void GoDressingThenBenchEvent()
    {
        if (!employee.myAgent.Enabled) employee.SetAgent(true);
        employee.interactionPoint.SetInteractıonPoint(false);
        employee.myAnim.SetTrigger("Walking");
        employee.myMover.MoveTo(employee.startTransform.Position);
        employee.myMover.onReached += Arrived;
    }

    private void ResetEmployeeRot()
    {
        employee.myAnim.SetTrigger("Waiting");
        employee.myMover.onReached -= Arrived;
        var body = Body;
        body.LocalMoveZTo(body.LocalPosition.Z - 0.4f, 0.5f);
        employee.Transform.RotateTo(new Vector3(0f, 180f, 0f), 0.5f, RotateMode.Fast)
            .OnComplete(() => employee.interactionPoint.SetInteractıonPoint(true));
    }
}
