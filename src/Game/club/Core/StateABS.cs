using Velvetine.Engine;

/// <summary>
/// Base of every state component. The customer and employee bases below it do the registration with the owner
/// and the token test; every state of one character shares one <see cref="StateScheduler"/>.
/// </summary>
public abstract class StateABS<T> : Component, IState where T : StateTypeSO
{
    public T? stateTypeSO;
    public StateScheduler? stateScheduler;

    public abstract void StartState(object? p1);

    public abstract void StopState(object? p1);

    public abstract bool IsThisMyStateType(StateTypeSO? stateTypeSO);
}
