using Velvetine.Engine;

/// <summary>Base of the dancers' states: registers with the dancer on the same object when created.</summary>
public abstract class EmployeeStateABS<T> : StateABS<T> where T : EmployeeStateTypeSO
{
    protected Employee<T> employee = null!;

    protected override void OnCreate()
    {
        employee = GetComponent<Employee<T>>()!;
        RegisterToEmployee();
    }

    protected void RegisterToEmployee()
    {
        if (employee != null) employee.AddState(this);
    }

    public override bool IsThisMyStateType(StateTypeSO? stateTypeSO) => ReferenceEquals(stateTypeSO, this.stateTypeSO);

    public override void StartState(object? p1) => stateScheduler?.SetNewState(this);

    /// <summary>The dancer's body: the first child, which slides on pick-up and back at the bench.</summary>
    protected Transform Body => employee.Transform.GetChild(0);
}
