/*
 * Serves a cage stage when its zone's fill completes: the base finds and claims the dancer, then
 * this code takes her off the player's stack, delivers her with the cage and spot, and starts the
 * show.
 */
using Velvetine.Engine;

public class ExtremeDancerArea : DancerArea
{
    public SceneObject cageGround = null!;

    protected override void OnStart()
    {
        base.OnStart();
        interactionPoint.onInteractionCompleteWithTarget += EmployeeWorkEvent;
    }

    protected void EmployeeWorkEvent(SceneObject? playerGO)
    {
        // She is now the current dancer, so another fill gets -1 until the show ends.
        int index = TakeAcceptedDancer(playerGO);
        if (index < 0) return;
        var dancer = characterCarryController!.ItemList[index];
        // The show lasts as long as this dancer works, whatever the stage.
        showTime = dancer.GetComponent<ExtremeDancerWorkingState>()!.workingTime;
        characterCarryController.RemoveItemAt(index);
        dancer.GetComponent<ICarriableEmployee>()!.Deliver(new ExtremeDancerData(cageGround, workPos));
        areaManager.SetShowStart(showTime);
    }
}
