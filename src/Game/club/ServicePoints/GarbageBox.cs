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
        characterCarryController?.RemoveAllItems();
    }
}
