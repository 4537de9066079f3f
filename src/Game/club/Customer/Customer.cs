using System.Numerics;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;

/// <summary>
/// A customer: chooses a dance area with a free seat when it starts, then follows its states. A customer that finds
/// no area removes itself.
/// </summary>
public abstract class Customer<T> : Component, ICarriableCustomer where T : CustomerStateTypeSO
{
    /// <summary>The customer's own zone; hidden at start and never shown.</summary>
    public InteractionPoint? interactionPoint;

    public CustomerTypeSO? customerType;

    /// <summary>The current state; its designer value is the state the customer starts in.</summary>
    public T customerStateType = null!;

    public ParamIncludedVoidDelegate<T>? OnStateTypeChange;

    [RuntimeOnly] public List<IState> states = new();

    public DancerAreaManager? customerDesireArea;

    /// <summary>The registry it asks for an area; the scene's when unset.</summary>
    public VelvetineAreaManager? registry;

    internal CarriableTypeSO? carriableType;

    /// <summary>Where the customer appeared: the way out.</summary>
    public Vector3 startPos;

    [RuntimeOnly] public AIMover myMover = null!;

    [RuntimeOnly] public NavAgent myAgent = null!;

    public Animator myAnim = null!;

    /// <summary>Seated and waiting for a show; stays true once set.</summary>
    public bool isSitAndWaiting;

    public T comingStateType = null!;
    public T enjoyingStateType = null!;
    public T waitingStateType = null!;
    public T goingbackStateType = null!;

    public CarriableTypeSO? CarriableType => carriableType;

    public abstract void OnStateUpdate(T stateType);

    public abstract void Lift();

    public abstract void Drop();

    public abstract void Deliver(object? workPos);

    public abstract void Enjoying();

    public abstract void EnjoyDone();

    protected override void OnStart()
    {
        myMover = GetComponent<AIMover>()!;
        myAgent = GetComponent<NavAgent>()!;
        // Without an area the customer stays idle until it is removed.
        if (!ChooseArea()) return;
        UpdateCustomerState(customerStateType, null, false);
        interactionPoint?.SetInteractıonPoint(false);
        // The first state has only ordered the walk, so this is still the spawn point.
        startPos = Transform.Position;
    }

    private bool ChooseArea()
    {
        var registry = this.registry ?? Scene.FindObjectOfType<VelvetineAreaManager>();
        if (registry == null)
        {
            Log.Info("BOŞ AreaManager ");
            return false;
        }
        var area = registry.RandomAvailableArea();
        if (area == null)
        {
            Destroy(SceneObject);
            return false;
        }
        customerDesireArea = area.GetComponent<DancerAreaManager>();
        if (customerDesireArea == null)
        {
            Log.Info("desireAreaBoş");
            return false;
        }
        return true;
    }

    public void AddState(IState state)
    {
        if (!states.Contains(state)) states.Add(state);
    }

    public virtual void UpdateCustomerState(T customerStateType, object? stateParam, bool shouldCheckWithCurrent)
    {
        if (shouldCheckWithCurrent && ReferenceEquals(this.customerStateType, customerStateType)) return;
        var state = GetStateByType(customerStateType);
        if (state == null) return;
        this.customerStateType = customerStateType;
        state.StartState(stateParam);
    }

    protected IState? GetStateByType(T customerStateType)
    {
        foreach (var state in states)
        {
            if (state.IsThisMyStateType(customerStateType)) return state;
        }
        return null;
    }

    public void SetAgent(bool sit)
    {
        if (myAgent != null) myAgent.Enabled = sit;
    }
}
