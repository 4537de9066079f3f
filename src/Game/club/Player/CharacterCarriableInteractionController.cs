using Quarnwell.Character;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;

/// <summary>
/// Decides, when the player steps into a carriable's zone, whether that zone may fill: a kind the stack refuses
/// gets no fill, and an allowed kind different from what is carried empties the stack at once, before any fill.
/// </summary>
public class CharacterCarriableInteractionController : Component
{
    protected internal string[] interactibleTags = [];
    [RuntimeOnly] private CarriableInteractionPoint? currentInteractionPoint;

    /// <summary>The player's own volume, handed to the zones.</summary>
    internal Volume? body;

    public CharacterCarryController? characterCarryController;

    // Made once: the player walks through zones all the time, and each subscribe would make a new handler.
    [RuntimeOnly] private SimpleVoidDelegate? completed;

    protected override void OnCreate() => completed = OnInteractionCompleted;

    protected override void OnTriggerEnter(Volume other)
    {
        if (!IsTagInteractible(other.Tag)) return;
        var point = other.SceneObject.GetComponent<CarriableInteractionPoint>();
        if (point == null || point == currentInteractionPoint) return;
        if (body == null || characterCarryController == null)
        {
            Log.Warning($"CharacterCarriableInteractionController on '{Name}' is missing its body or carry stack.");
            return;
        }
        if (currentInteractionPoint != null)
        {
            currentInteractionPoint.SetDisable(body);
            currentInteractionPoint.onInteractionComplete -= completed;
        }
        currentInteractionPoint = point;
        point.onInteractionComplete += completed;

        var type = other.SceneObject.GetComponentInParent<ICarriable>()?.CarriableType;
        if (!characterCarryController.CanIcarryThat(type))
        {
            // Stays current and subscribed, but does not fill.
            point.SetDisable(body);
            return;
        }
        if (characterCarryController.IsThisItemDifferentThanWhatICarry(type)) characterCarryController.DropAllItem();
        point.SetEnable(body);
    }

    protected override void OnTriggerExit(Volume other)
    {
        var point = other.SceneObject.GetComponent<CarriableInteractionPoint>();
        if (point == null || currentInteractionPoint == null || point != currentInteractionPoint) return;
        if (body != null) point.SetDisable(body);
        point.onInteractionComplete -= completed;
        currentInteractionPoint = null;
    }

    private void OnInteractionCompleted()
    {
        if (currentInteractionPoint?.Carriable == null || characterCarryController == null || characterCarryController.IsFull) return;
        currentInteractionPoint.Carriable.Lift();
    }

    private bool IsTagInteractible(string tag)
    {
        foreach (string t in interactibleTags)
        {
            if (string.Equals(t, tag, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
