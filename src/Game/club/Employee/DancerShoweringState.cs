/*
 * Walks the dancer to a dressing-room seat, then hands her to the waiting state. StartState takes
 * the seat and subscribes to the mover that her other states also use. Arrival starts the sequence
 * that unsubscribes, waits and frees the seat.
 */
using System.Collections;
using System.Numerics;
using Velvetine.Engine;

/// <summary>After a show: walk to a dressing-room seat, dress for five seconds, then back to the bench.</summary>
public abstract class DancerShoweringState<T> : EmployeeStateABS<T> where T : EmployeeStateTypeSO
{
    protected override void OnArrived() => GoWaitState();

    private const float DressingTime = 5f;

    private DressingRoomSeat? seat;

    internal DressingRoomSeat? Seat => seat;

    public override void StartState(object? param1)
    {
        base.StartState(null);
        GoDressingThenBenchEvent();
    }

    public override void StopState(object? param1) { }

    private void GoDressingThenBenchEvent()
    {
        employee.myAnim.SetTrigger("Walking");
        // The room marks this seat taken, unless it is the last one, which is handed out
        // regardless.
        seat = employee.dressingRoom.GetAvaliableSeat();
        employee.myMover.MoveTo(seat.Transform.Position);
        employee.myMover.onReached += Arrived;
    }

    private void GoWaitState() => StartSequence(Dressing());

    private IEnumerator Dressing()
    {
        employee.myAnim.SetTrigger("Makeup");
        employee.Transform.LocalRotateTo(new Vector3(0f, -90f, 0f), 0.5f, RotateMode.Fast);
        // Left subscribed, this handler would start dressing again when a later state's walk ends.
        employee.myMover.onReached -= Arrived;
        yield return Wait.Seconds(DressingTime);
        seat!.isEmpty = true;
        seat = null;
        employee.UpdateEmployeeState(employee.waitingStateType, null, true);
    }
}
