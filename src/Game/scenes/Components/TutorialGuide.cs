using Quarnwell.Save;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// Moves the tutorial on only when the step that is due has been done, so that a later pick-up of another pole
/// dancer does not send the arrows back. The scene wires each step's natural event here (a pick-up zone or stage
/// zone completing, the private area opening). It sits on the tutorial's object and goes with it.
/// </summary>
public sealed class TutorialGuide : Component
{
    /// <summary>Steps in the order the tutorial declares them; the number is the step the arrows point at now.</summary>
    public enum Step
    {
        None = 0,
        TakePoleDancer = 1,
        ReleasePoleDancer = 2,
        CollectFirstBills = 3,
        OpenPrivateArea = 4,
        TakePrivateDancer = 5,
        ReleasePrivateDancer = 6,
        CollectPoleMoney = 7,
    }

    public Tutorial? tutorial;

    /// <summary>The private area's buyer: an area bought earlier (or before this step) skips the buying step.</summary>
    public DancerAreaBuyer? privateAreaBuyer;

    /// <summary>
    /// Saved at once when the tutorial is done: its object is destroyed soon after, and a save made later no longer
    /// finds it, so without this a player who does not leave the game within those seconds would see it again.
    /// </summary>
    public SavingWrapper? savingWrapper;

    /// <summary>The pole's pile, where the first show's bills land; the arrows wait there until it is picked up.</summary>
    public MoneyPile? firstPile;
    public Quarnwell.Util.Money.MoneyManager? wallet;
    public Quarnwell.Transferer.Money.MoneyTransferer? privateAreaPrice;
    public float pileCheckInterval = 0.25f;

    [RuntimeOnly] private Step current;
    [RuntimeOnly] private bool pileFilled;
    [RuntimeOnly] private float pileTimer;

    public Step Current => current;

    protected override void OnStart()
    {
        if (tutorial == null || tutorial.isTutorialDone) return;
        GoTo(Step.TakePoleDancer);
    }

    protected override void OnUpdate()
    {
        if (current != Step.CollectFirstBills || firstPile == null) return;
        pileTimer += Time.DeltaTime;
        if (pileTimer < pileCheckInterval) return;
        pileTimer = 0f;
        if (firstPile.BillsOnPile > 0)
        {
            pileFilled = true;
            return;
        }
        if (!pileFilled) return;
        pileFilled = false;
        // Sent to the buy zone only with the money for it; otherwise another show first.
        if (CanAffordPrivateArea()) Advance(Step.CollectFirstBills);
        else GoTo(Step.TakePoleDancer);
    }

    private bool CanAffordPrivateArea() =>
        privateAreaPrice == null || wallet == null || (privateAreaBuyer != null && privateAreaBuyer.isAreaOpen)
        || wallet.CurrentMoney >= privateAreaPrice.price - privateAreaPrice.totalPaid;

    public void PoleDancerTaken() => Advance(Step.TakePoleDancer);

    public void PoleDancerReleased() => Advance(Step.ReleasePoleDancer);

    public void PrivateAreaOpened() => Advance(Step.OpenPrivateArea);

    public void PrivateDancerTaken() => Advance(Step.TakePrivateDancer);

    public void PrivateDancerReleased() => Advance(Step.ReleasePrivateDancer);

    private void Advance(Step done)
    {
        if (done != current || tutorial == null || tutorial.isTutorialDone) return;
        // Without a pile to wait at, a show leads straight on to the buy zone.
        if (done == Step.ReleasePoleDancer && firstPile == null) GoTo(Step.OpenPrivateArea);
        else GoTo(current + 1);
    }

    private void GoTo(Step step)
    {
        if (step is Step.CollectFirstBills or Step.OpenPrivateArea && privateAreaBuyer != null && privateAreaBuyer.isAreaOpen) step = Step.TakePrivateDancer;
        current = step;
        switch (step)
        {
            case Step.TakePoleDancer: tutorial!.PoleDancerTake(); break;
            case Step.ReleasePoleDancer: tutorial!.PoleDancerRelease(); break;
            case Step.CollectFirstBills:
                // The tutorial's own steps have no such stop: its arrows are pointed here directly.
                if (tutorial!.targetPointerSpawner != null && firstPile != null) tutorial.targetPointerSpawner.target = firstPile.Transform;
                pileFilled = false;
                pileTimer = 0f;
                break;
            case Step.OpenPrivateArea: tutorial!.PrivateDancerAreaOpen(); break;
            case Step.TakePrivateDancer: tutorial!.PrivateDancerTake(); break;
            case Step.ReleasePrivateDancer: tutorial!.PrivateDancerRelease(); break;
            case Step.CollectPoleMoney:
                tutorial!.PoleDancerMoney();
                savingWrapper?.Save();
                break;
        }
    }
}
