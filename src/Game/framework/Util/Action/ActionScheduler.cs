namespace Quarnwell.Util.Action;

/// <summary>One action of a character (moving, fighting); another taking over resets it.</summary>
public interface IAction
{
    void ResetAction();
}

/// <summary>
/// Holds the character's current action. Resetting keeps the action held: a later SetNew with the same action is
/// ignored, and one with another action resets the held one again before replacing it.
/// </summary>
public class ActionScheduler : Scheduler<IAction>
{
    protected override bool IsEqual(IAction? newObject) => ReferenceEquals(newObject, currentObject);

    protected override void RemoveCurrent() => currentObject?.ResetAction();
}
