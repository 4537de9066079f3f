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
        OpenPrivateArea = 3,
        TakePrivateDancer = 4,
        ReleasePrivateDancer = 5,
        CollectPoleMoney = 6,
    }

    public Tutorial? tutorial;

    /// <summary>The private area's buyer: an area bought earlier (or before this step) skips the buying step.</summary>
    public DancerAreaBuyer? privateAreaBuyer;

    /// <summary>
    /// Saved at once when the tutorial is done: its object is destroyed soon after, and a save made later no longer
    /// finds it, so without this a player who does not leave the game within those seconds would see it again.
    /// </summary>
    public SavingWrapper? savingWrapper;

    [RuntimeOnly] private Step current;

    public Step Current => current;

    protected override void OnStart()
    {
        if (tutorial == null || tutorial.isTutorialDone) return;
        GoTo(Step.TakePoleDancer);
    }

    public void PoleDancerTaken() => Advance(Step.TakePoleDancer);

    public void PoleDancerReleased() => Advance(Step.ReleasePoleDancer);

    public void PrivateAreaOpened() => Advance(Step.OpenPrivateArea);

    public void PrivateDancerTaken() => Advance(Step.TakePrivateDancer);

    public void PrivateDancerReleased() => Advance(Step.ReleasePrivateDancer);

    private void Advance(Step done)
    {
        if (done != current || tutorial == null || tutorial.isTutorialDone) return;
        GoTo(current + 1);
    }

    private void GoTo(Step step)
    {
        if (step == Step.OpenPrivateArea && privateAreaBuyer != null && privateAreaBuyer.isAreaOpen) step = Step.TakePrivateDancer;
        current = step;
        switch (step)
        {
            case Step.TakePoleDancer: tutorial!.PoleDancerTake(); break;
            case Step.ReleasePoleDancer: tutorial!.PoleDancerRelease(); break;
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
