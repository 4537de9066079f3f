using Quarnwell.Character;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;

/// <summary>Standing in its zone empties the player's stack; the objects stay where they were released.</summary>
public class GarbageBox : Component
{
    public InteractionPoint interactionPoint = null!;

    public CharacterCarryController? characterCarryController;

    protected override void OnStart() => interactionPoint.onInteractionComplete += GarbageEvent;

    private void GarbageEvent()
    {
        characterCarryController = interactionPoint.currentInteractObject?.GetComponent<CharacterCarryController>();
        if (characterCarryController == null) return;
        var dancers = new List<ICarriableEmployee>();
        foreach (var item in characterCarryController.ItemList)
        {
            var dancer = item.GetComponent<ICarriableEmployee>();
            if (dancer != null) dancers.Add(dancer);
        }
        characterCarryController.RemoveAllItems();
        // Left where she was released, a dancer would hang there for good with her zone hidden: she walks back
        // to her bench instead, as when the player lets her go anywhere else.
        foreach (var dancer in dancers) dancer.Drop();
    }
}
