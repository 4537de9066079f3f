/// <summary>
/// Sits the customer down and sets isSitAndWaiting, without which the enjoying state skips its
/// cheering.
/// </summary>
public class NormalCustomerWaitingState : CustomerStateABS<NormalCustomerStateTypeSO>
{
    public override void StartState(object? param1)
    {
        base.StartState(null);
        customer.myAnim.SetTrigger("Sit");
        customer.isSitAndWaiting = true;
    }

    public override void StopState(object? param1) { }
}
