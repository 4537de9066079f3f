using Velvetine.Engine;

/// <summary>A customer that comes, sits, cheers, throws its area's bills, claps and walks out.</summary>
public class NormalCustomer : Customer<NormalCustomerStateTypeSO>
{
    protected override void OnStart() => base.OnStart();

    // Nothing drives a customer from outside its states.
    public override void OnStateUpdate(NormalCustomerStateTypeSO stateType) { }

    // A customer is never carried.
    public override void Lift() { }

    public override void Drop() { }

    public override void Deliver(object? workPos)
    {
        Log.Debug("customer deliver");
        Enjoying();
    }

    public override void Enjoying() => UpdateCustomerState(enjoyingStateType, null, true);

    public override void EnjoyDone() => UpdateCustomerState(goingbackStateType, null, true);
}
