/*
 * Gives a carried streamer her spot when the zone's fill completes, then starts a show that lasts
 * as long as her working time.
 */
using Velvetine.Engine;

public class StreamerArea : DancerArea
{
    protected override void OnStart()
    {
        base.OnStart();
        interactionPoint.onInteractionCompleteWithTarget += EmployeeWorkEvent;
    }

    protected void EmployeeWorkEvent(SceneObject? playerGO)
    {
        int index = TakeAcceptedDancer(playerGO);
        if (index < 0) return;
        // Fetched before the removal, because the index only fits the stack as it was searched.
        var dancer = characterCarryController!.ItemList[index];
        showTime = dancer.GetComponent<StreamerWorkingState>()!.workingTime;
        characterCarryController.RemoveItemAt(index);
        // A streamer needs nothing of the stage but the spot to stand on.
        dancer.GetComponent<ICarriableEmployee>()!.Deliver(workPos);
        areaManager.SetShowStart(showTime);
    }
}
