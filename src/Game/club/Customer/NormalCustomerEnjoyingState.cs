using System.Collections;
using Velvetine.Engine;

/// <summary>Cheers while a show runs; a customer not yet seated skips the cheering.</summary>
public class NormalCustomerEnjoyingState : CustomerStateABS<NormalCustomerStateTypeSO>
{
    public override void StartState(object? param1)
    {
        base.StartState(null);
        StartSequence(Enjoy());
    }

    public override void StopState(object? param1) { }

    // Runs to its end even when the show is over sooner: the clap comes late.
    private IEnumerator Enjoy()
    {
        if (!customer.isSitAndWaiting) yield break;
        customer.myAnim.SetTrigger("Enjoy");
        yield return Wait.Seconds(Random.Range(5, 20));
        customer.myAnim.SetTrigger("SitClap");
    }
}
