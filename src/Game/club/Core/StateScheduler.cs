using Velvetine.Engine;

/// <summary>Remembers a character's current state and stops the old one when a new one enters.</summary>
public class StateScheduler : Component
{
    [RuntimeOnly] public IState? currentState;

    /// <summary>
    /// Called by a state from inside its own StartState, so the old state stops after the owner's token already
    /// names the new one. The scheduler never starts a state itself.
    /// </summary>
    public void SetNewState(IState state)
    {
        if (ReferenceEquals(state, currentState)) return;
        currentState?.StopState(null);
        currentState = state;
    }
}
