/*
 * Sends the customer home once the show is over. StartState throws the bills at once and starts
 * GoBack, which claps for four seconds and then orders the walk to the spawn point; arrival there
 * runs OnExitReached, which removes the customer.
 */
using System.Collections;
using Velvetine.Engine;

/// <summary>The show is over: throw the area's bills onto its pile, clap, and walk out.</summary>
public class NormalCustomerGoingbackState : CustomerStateABS<NormalCustomerStateTypeSO>
{
    private const float ClapTime = 4f;

    /// <summary>The bill template.</summary>
    public SceneObject money = null!;

    protected override void OnArrived() => OnExitReached();

    public override void StartState(object? param1)
    {
        base.StartState(null);
        ThrowMoney();
        StartSequence(GoBack());
    }

    public override void StopState(object? param1) { }

    private void ThrowMoney()
    {
        var area = customer.customerDesireArea!;
        // Counts from 1 inclusive, so a multiplier of 3 throws three bills and 0 throws none.
        for (int i = 1; i <= area.moneyMultiplier; i++)
        {
            var bill = Instantiate(money, customer.Transform);
            // Detached, so the bill does not go when the customer is destroyed at the exit.
            bill.Transform.SetParent(null);
            bill.Transform.Position = customer.Transform.Position;
            area.moneyBox?.GetMoney(bill);
        }
    }

    private IEnumerator GoBack()
    {
        customer.myAnim.SetTrigger("Clap");
        yield return Wait.Seconds(ClapTime);
        customer.myAnim.SetTrigger("Walk");
        var body = Body;
        // Takes back the 0.4 slide made on reaching the seat.
        body.LocalMoveZTo(body.LocalPosition.Z + 0.4f, 0.5f);
        customer.myMover.MoveTo(customer.startPos);
        customer.myMover.onReached += Arrived;
    }

    private void OnExitReached()
    {
        customer.myMover.onReached -= Arrived;
        Log.Debug("destroyigngg");
        Destroy(customer.SceneObject);
    }
}
