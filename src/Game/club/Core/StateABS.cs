using Velvetine.Engine;

/// <summary>
/// Base of every state component. The customer and employee bases below it do the registration with the owner
/// and the token test; every state of one character shares one <see cref="StateScheduler"/>.
/// </summary>
public abstract class StateABS<T> : Component, IState where T : StateTypeSO
{
    public T? stateTypeSO;
    public StateScheduler? stateScheduler;

    // Made once, so a state that subscribes to its mover's arrival and unsubscribes again allocates nothing.
    private readonly SimpleVoidDelegate arrived;

    protected StateABS() => arrived = OnArrived;

    /// <summary><see cref="OnArrived"/> as one delegate, the same every time: what a state hands its mover's onReached.</summary>
    protected SimpleVoidDelegate Arrived => arrived;

    /// <summary>What the state does when its mover arrives, for states that subscribe <see cref="Arrived"/>.</summary>
    protected virtual void OnArrived() { }

    public abstract void StartState(object? p1);

    public abstract void StopState(object? p1);

    public abstract bool IsThisMyStateType(StateTypeSO? stateTypeSO);
}
