/// <summary>One state of a character; switched by its owner through type tokens.</summary>
public interface IState
{
    /// <param name="p1">Whatever the caller of the switch hands over (stage data, a position), or null.</param>
    void StartState(object? p1);

    /// <param name="p1">Always null when the scheduler stops a state.</param>
    void StopState(object? p1);

    bool IsThisMyStateType(StateTypeSO? stateTypeSO);
}
