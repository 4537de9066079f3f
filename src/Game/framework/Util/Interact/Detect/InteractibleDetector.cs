using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Detect;

/// <summary>
/// Sits on a character beside its trigger volume and keeps the interactables of one kind that are inside it. An
/// interactable counts once however many of its bodies touch the volume, and leaves at its first exit. Only the
/// touching body's object and its children are searched, never its parents.
/// </summary>
public abstract class InteractibleDetector<T> : Component where T : class, IInteractable
{
    /// <summary>The acting character handed to every call; the detector's own object when left empty.</summary>
    internal SceneObject? player;
    [RuntimeOnly] public List<T> currentInteractibles = new();

    public event ParamIncludedVoidDelegate<T, SceneObject>? onInteractStart;
    public event ParamIncludedVoidDelegate<T, SceneObject>? onInteractEnd;

    protected SceneObject Player => player ?? SceneObject;

    protected override void OnTriggerEnter(Volume other)
    {
        var interactable = other.SceneObject.GetComponentInChildren<T>();
        if (interactable == null || currentInteractibles.Contains(interactable)) return;
        currentInteractibles.Add(interactable);
        onInteractStart?.Invoke(interactable, Player);
    }

    protected override void OnTriggerExit(Volume other)
    {
        // Hidden objects are searched only when nothing else is found: hiding an interactable ends its contacts, and it
        // must leave the list then, but a hidden one beside the shown one that entered must not stand in for it.
        var interactable = other.SceneObject.GetComponentInChildren<T>()
            ?? other.SceneObject.GetComponentInChildren<T>(includeInactive: true);
        if (interactable == null)
        {
            // An interactable destroyed on its own can no longer be found by its body; drop it so the list does not keep it.
            currentInteractibles.RemoveAll(static i => i is Component c && !c.Exists);
            return;
        }
        if (!currentInteractibles.Remove(interactable)) return;
        onInteractEnd?.Invoke(interactable, Player);
    }

    /// <summary>The usual reactions of a detector: start and end the interaction with the acting character.</summary>
    protected static void InteractWith(T target, SceneObject player) => target.Interact(player);

    protected static void LeaveWith(T target, SceneObject player) => target.LeaveInteraction(player);
}
