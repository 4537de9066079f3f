using Velvetine.Engine;

/// <summary>Claims a seat in the chosen area, registers for its next show and walks there.</summary>
public class NormalCustomerComingState : CustomerStateABS<NormalCustomerStateTypeSO>
{
    // Made once: a method group turned into a handler at each subscribe and unsubscribe is a new object each time.
    [RuntimeOnly] private SimpleVoidDelegate? seatReached;

    protected override void OnCreate()
    {
        base.OnCreate();
        seatReached = OnSeatReached;
    }

    public override void StartState(object? param1)
    {
        base.StartState(null);
        if (!customer.myAgent.Enabled) customer.SetAgent(true);
        var area = customer.customerDesireArea!;
        var seat = area.CustomerAvailableSeat();
        if (seat == null)
        {
            Destroy(customer.SceneObject);
            return;
        }
        customer.myMover.MoveTo(seat.Transform.Position);
        // Registered before arriving: a show may start while the customer is still on the way.
        area.RegisterCustomer(customer.SceneObject);
        customer.myMover.onReached += seatReached;
    }

    public override void StopState(object? param1) { }

    private void OnSeatReached()
    {
        customer.myMover.onReached -= seatReached;
        customer.myAnim.SetTrigger("Walk");
        var body = Body;
        body.LocalMoveZTo(body.LocalPosition.Z - 0.4f, 0.5f);
        var stage = customer.customerDesireArea!.GetComponent<DancerArea>();
        if (stage != null) customer.Transform.LookAtOver(stage.workPos.Position, 0.5f);
        customer.UpdateCustomerState(customer.waitingStateType, null, true);
    }
}
