/*
 * Checks how a token-driven state machine switches states, using a small Owner and TestState
 * around the real StateScheduler. Owner.UpdateState finds the state for a token, stores the token
 * and calls StartState; the state then hands itself to the scheduler, which stops the previous
 * state before the new one's entry code goes on. Owner and states write to one shared journal, so
 * the tests can compare the exact order of events and the token seen at each moment. Tests clear
 * the journal after the first transition to keep only the part under test.
 */
using Velvetine.Engine;

namespace Velvetine.Tests.Player;

public class StateMachineTests
{
    // A minimal owner and state base following the registration, lookup and switch rules, the way the customer
    // and employee bases do.
    private sealed class Owner : Component
    {
        public readonly List<IState> states = new();
        public NormalCustomerStateTypeSO? currentToken;
        public List<string> journal = new();

        /// <summary>
        /// Registering the same state twice keeps one entry. List order matters, because the lookup
        /// takes the first match.
        /// </summary>
        public void AddState(IState state)
        {
            if (!states.Contains(state)) states.Add(state);
        }

        /// <summary>
        /// Asks the states in registration order and returns the first that accepts the token, or
        /// null when none does.
        /// </summary>
        public IState? GetStateByType(NormalCustomerStateTypeSO token)
        {
            foreach (var s in states)
            {
                if (s.IsThisMyStateType(token)) return s;
            }
            return null;
        }

        public void UpdateState(NormalCustomerStateTypeSO token, object? param, bool shouldCheckWithCurrent)
        {
            // With the check on, asking for the current token does nothing; with it off, the same
            // state is entered again.
            if (shouldCheckWithCurrent && currentToken == token) return;
            var state = GetStateByType(token);
            if (state == null) return;
            // Stored only after the lookup succeeded, so an unknown token changes nothing, and
            // before StartState, so the stopping state already sees the new token. Stored after
            // StartState instead, it would overwrite the token set by a transition nested in the
            // entry code.
            currentToken = token;
            state.StartState(param);
        }
    }

    private sealed class TestState : StateABS<NormalCustomerStateTypeSO>
    {
        public Owner? owner;
        public string label = "";
        public List<object?> stopArgs = new();
        /// <summary>
        /// Runs as the last step of StartState, which lets a test start another transition from
        /// inside an entry.
        /// </summary>
        public Action? onEntry;

        /// <summary>
        /// Registers with the Owner on the same object. Without one, owner stays null and nothing
        /// is registered; StartState and StopState then must not be called, since both use owner
        /// unchecked.
        /// </summary>
        protected internal override void OnCreate()
        {
            owner = GetComponent<Owner>();
            owner?.AddState(this);
        }

        public override void StartState(object? p1)
        {
            owner!.journal.Add($"{label}.start token={owner.currentToken?.name}");
            // The previous state's StopState runs inside this call, so its journal line falls
            // between this state's start and entry lines.
            stateScheduler!.SetNewState(this);
            owner.journal.Add($"{label}.entry param={p1}");
            onEntry?.Invoke();
        }

        public override void StopState(object? p1)
        {
            stopArgs.Add(p1);
            owner!.journal.Add($"{label}.stop token={owner.currentToken?.name}");
        }

        /// <summary>
        /// Tokens match by identity, not by name: two tokens both named "A" would be different
        /// types.
        /// </summary>
        public override bool IsThisMyStateType(StateTypeSO? token) => ReferenceEquals(token, stateTypeSO);
    }

    /// <summary>
    /// Shared by the tests and compared by reference; the names only make the journal readable. No
    /// state is given Unknown.
    /// </summary>
    private static readonly NormalCustomerStateTypeSO A = new() { name = "A" };
    private static readonly NormalCustomerStateTypeSO B = new() { name = "B" };
    private static readonly NormalCustomerStateTypeSO Unknown = new() { name = "X" };

    /// <summary>
    /// Creates the Owner, then the scheduler, then states A and B. The states' setup callbacks read
    /// sched, and the tie test counts on A registering ahead of B. Without an owner, the returned
    /// owner is null.
    /// </summary>
    private static (GameHost host, Owner owner, TestState a, TestState b, StateScheduler sched) Build(bool withOwner = true)
    {
        var host = new GameHost(1, dataFolder: Path.GetTempPath());
        Owner owner = null!;
        TestState a = null!, b = null!;
        StateScheduler sched = null!;
        host.LoadScene(0, "fixture", scene =>
        {
            var o = scene.CreateObject("Customer");
            if (withOwner) owner = o.AddComponent<Owner>();
            sched = o.AddComponent<StateScheduler>();
            a = o.AddComponent<TestState>(s => { s.label = "A"; s.stateTypeSO = A; s.stateScheduler = sched; });
            b = o.AddComponent<TestState>(s => { s.label = "B"; s.stateTypeSO = B; s.stateScheduler = sched; });
        });
        return (host, owner, a, b, sched);
    }

    [Fact]
    public void TransitionChangesTokenBeforeOldStateStops()
    {
        var (_, owner, a, b, sched) = Build();
        owner.UpdateState(A, null, false);
        owner.journal.Clear();

        owner.UpdateState(B, "seat", true);

        Assert.Equal(new[] { "B.start token=B", "A.stop token=B", "B.entry param=seat" }, owner.journal);
        Assert.Same(b, sched.currentState);
        // The outgoing state is stopped with null; "seat" reaches only the state being entered.
        Assert.Equal(new object?[] { null }, a.stopArgs);
    }

    [Fact]
    public void UnknownTokenLeavesStateAndTokenUnchanged()
    {
        var (_, owner, a, _, sched) = Build();
        owner.UpdateState(A, null, false);
        owner.UpdateState(Unknown, null, false);
        Assert.Same(A, owner.currentToken);
        Assert.Same(a, sched.currentState);
        Assert.Empty(a.stopArgs);
    }

    [Fact]
    public void SameTokenIsIgnoredWithCheckAndReenteredWithoutStoppingOtherwise()
    {
        var (_, owner, a, _, sched) = Build();
        owner.UpdateState(A, null, false);
        owner.journal.Clear();

        owner.UpdateState(A, null, true);
        Assert.Empty(owner.journal);

        // The scheduler already holds A, so it does not stop it: start and entry are logged again,
        // with no stop between them.
        owner.UpdateState(A, 7, false);
        Assert.Equal(new[] { "A.start token=A", "A.entry param=7" }, owner.journal);
        Assert.Empty(a.stopArgs);
        Assert.Same(a, sched.currentState);
    }

    [Fact]
    public void RegistrationKeepsOneEntryAndFirstRegisteredWinsATie()
    {
        var (_, owner, a, b, sched) = Build();
        owner.AddState(a);
        Assert.Equal(2, owner.states.Count);

        // The match is made at lookup time, so changing the token after registration counts. A and
        // B now both accept token A, and A was registered first.
        b.stateTypeSO = A; // two states answering one token
        owner.UpdateState(A, null, false);
        Assert.Same(a, sched.currentState);
    }

    [Fact]
    public void StateWithoutOwnerNeverRegisters()
    {
        var (_, _, a, _, _) = Build(withOwner: false);
        Assert.Null(a.owner);
    }

    [Fact]
    public void NestedTransitionFromEntryCompletesFirst()
    {
        var (_, owner, a, b, sched) = Build();
        owner.UpdateState(A, null, false);
        a.onEntry = null;
        // The hook clears itself first so that it fires once. The token is already B here, so the
        // checked request for A is not ignored.
        b.onEntry = () => { b.onEntry = null; owner.UpdateState(A, null, true); };
        owner.journal.Clear();

        owner.UpdateState(B, null, true);

        Assert.Same(A, owner.currentToken);
        Assert.Same(a, sched.currentState);
        // The whole switch back to A runs inside B's entry, before the outer UpdateState returns,
        // so A is both the last token and the last state. A null parameter prints as nothing after
        // "param=".
        Assert.Equal(new[] { "B.start token=B", "A.stop token=B", "B.entry param=", "A.start token=A", "B.stop token=A", "A.entry param=" }, owner.journal);
    }
}
