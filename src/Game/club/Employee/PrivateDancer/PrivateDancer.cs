/// <summary>
/// Turns carry calls into state changes, each skipped when that state is already current; only
/// Deliver passes data.
/// </summary>
public class PrivateDancer : Employee<PrivateDancerStateTypeSO>
{
    public override void Lift() => UpdateEmployeeState(transportStateType, null, true);

    public override void Drop() => UpdateEmployeeState(waitingStateType, null, true);

    public override void Deliver(object? workPos) => UpdateEmployeeState(workingStateType, workPos, true);
}
