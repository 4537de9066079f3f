using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;

/// <summary>
/// A dancer: waits on her bench, rides on the player's back, performs on a stage of her kind, dresses and walks
/// back. Her states are components on her own object that register here when they are created.
/// </summary>
public abstract class Employee<T> : Component, ICarriableEmployee where T : EmployeeStateTypeSO
{
    /// <summary>Her pick-up zone, on a child object.</summary>
    public InteractionPoint interactionPoint = null!;

    public EmployeeTypeSO? employeeType;

    /// <summary>The current state; its designer value is the state she starts in.</summary>
    public T employeStateType = null!;

    [RuntimeOnly] public List<IState> states = new();

    internal CarriableTypeSO? carriableType;

    /// <summary>Her bench.</summary>
    public Transform startTransform = null!;

    public DressingRoom dressingRoom = null!;

    public Animator myAnim = null!;

    [RuntimeOnly] public AIMover myMover = null!;

    [RuntimeOnly] public NavAgent myAgent = null!;

    public T transportStateType = null!;
    public T showeringStateType = null!;
    public T waitingStateType = null!;
    public T workingStateType = null!;

    public CarriableTypeSO? CarriableType => carriableType;

    protected override void OnStart()
    {
        myMover = GetComponent<AIMover>()!;
        myAgent = GetComponent<NavAgent>()!;
        UpdateEmployeeState(employeStateType, null, false);
    }

    public void AddState(IState state)
    {
        if (!states.Contains(state)) states.Add(state);
    }

    public virtual void UpdateEmployeeState(T employeStateType, object? stateParam, bool shouldCheckWithCurrent)
    {
        if (shouldCheckWithCurrent && ReferenceEquals(this.employeStateType, employeStateType)) return;
        var state = GetStateByType(employeStateType);
        if (state == null) return;
        // The token changes first: a state that moves on from inside its own start leaves the later token current.
        this.employeStateType = employeStateType;
        state.StartState(stateParam);
    }

    protected IState? GetStateByType(T employeStateType)
    {
        foreach (var state in states)
        {
            if (state.IsThisMyStateType(employeStateType)) return state;
        }
        return null;
    }

    public void SetAgent(bool sit)
    {
        if (myAgent != null) myAgent.Enabled = sit;
    }

    public EmployeeTypeSO? GetEmployeeType() => employeeType;

    public SceneObject GetEmployeeObject() => SceneObject;

    public abstract void Lift();

    public abstract void Drop();

    public abstract void Deliver(object? workPos);
}
