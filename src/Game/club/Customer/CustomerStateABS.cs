using Velvetine.Engine;

/// <summary>Base of the customers' states: registers with the customer on the same object when created.</summary>
public abstract class CustomerStateABS<T> : StateABS<T> where T : CustomerStateTypeSO
{
    protected Customer<T> customer = null!;

    protected override void OnCreate()
    {
        customer = GetComponent<Customer<T>>()!;
        RegisterToCustomer();
    }

    protected void RegisterToCustomer()
    {
        if (customer != null) customer.AddState(this);
    }

    public override bool IsThisMyStateType(StateTypeSO? stateTypeSO) => ReferenceEquals(stateTypeSO, this.stateTypeSO);

    public override void StartState(object? p1) => stateScheduler?.SetNewState(this);

    /// <summary>The customer's body: the first child, which slides back when seated and forward when leaving.</summary>
    protected Transform Body => customer.Transform.GetChild(0);
}
