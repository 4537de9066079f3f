using System.Numerics;
using Quarnwell.Util;
using Velvetine.Engine;

namespace Velvetine.Game.Growth;

/// <summary>
/// A runner: walks to the biggest money pile of an open area, takes its bills, and once he carries enough (or no
/// pile is left worth the walk) brings them to the cash counter. What he carries is a bounded stack; a full
/// counter leaves the rest with him until there is room. He walks with the club's agents and movers.
/// </summary>
public sealed class ClubRunner : Component
{
    private enum Errand
    {
        Idle,
        ToPile,
        ToCounter,
        ToPost,
    }

    public List<AreaMoneyBox> piles = new();
    public CashCounter? counter;
    public Transform? counterSpot;
    public Transform? post;
    public Animator? anim;

    /// <summary>Money he fetches before walking to the counter.</summary>
    public int tripMoney = 60;

    /// <summary>Money he carries at most.</summary>
    public int loadLimit = 240;

    /// <summary>A pile worth a walk on its own.</summary>
    public int worthAWalk = 9;

    public float thinkInterval = 0.25f;
    public float giveUpAfter = 40f;

    /// <summary>Shown on his back while he carries money.</summary>
    public SceneObject? bundle;

    [RuntimeOnly] private AIMover? mover;
    [RuntimeOnly] private Stacker? load;
    [RuntimeOnly] private Errand errand;
    [RuntimeOnly] private AreaMoneyBox? target;
    [RuntimeOnly] private float timer;
    [RuntimeOnly] private double errandSince;
    [RuntimeOnly] private readonly List<Volume> near = new(256);
    [RuntimeOnly] private SimpleVoidDelegate? arrived;

    /// <summary>Money taken off piles and money left on the counter, this run.</summary>
    public long fetched;
    public long delivered;

    public int Carrying => Load.StackValue;

    private Stacker Load => load ??= new Stacker(loadLimit);

    protected override void OnCreate() => arrived = Arrived;

    protected override void OnStart()
    {
        mover = GetComponent<AIMover>();
        if (mover != null) mover.onReached += arrived;
        // The first walk gives the agent its room for paths; done now, in the frame he is first shown.
        if (mover != null && post != null) Go(Errand.ToPost, post.Position);
        ShowBundle();
    }

    protected override void OnDestroy()
    {
        if (mover != null) mover.onReached -= arrived;
    }

    protected override void OnEnable() => errand = Errand.Idle;

    protected override void OnUpdate()
    {
        if (errand is Errand.ToPile or Errand.ToCounter)
        {
            // A walk that never ends (a pile moved out of reach) is given up.
            if (Time.Time - errandSince < giveUpAfter) return;
            errand = Errand.Idle;
            target = null;
        }
        timer += Time.DeltaTime;
        if (timer < thinkInterval) return;
        timer = 0f;
        Think();
    }

    private void Think()
    {
        if (mover == null) return;
        int carrying = Load.StackValue;
        var pile = BiggestPile(out int amount);
        bool room = carrying < tripMoney && Load.AvailableStack >= Scenes.MoneyPile.BillValue;
        if (pile != null && room && (amount >= worthAWalk || (carrying > 0 && amount > 0)))
        {
            target = pile;
            Go(Errand.ToPile, pile.Transform.Position);
            return;
        }
        if (carrying > 0 && counter != null && counterSpot != null)
        {
            Go(Errand.ToCounter, counterSpot.Position);
            return;
        }
        if (errand == Errand.Idle && post != null && Vector3.DistanceSquared(Transform.Position, post.Position) > 1f) Go(Errand.ToPost, post.Position);
    }

    private AreaMoneyBox? BiggestPile(out int amount)
    {
        AreaMoneyBox? best = null;
        amount = 0;
        foreach (var box in piles)
        {
            if (!box.SceneObject.ActiveInHierarchy) continue;
            int here = MoneyPiles.Amount(box, near);
            if (here <= amount) continue;
            amount = here;
            best = box;
        }
        return best;
    }

    private void Go(Errand next, Vector3 where)
    {
        errand = next;
        errandSince = Time.Time;
        anim?.SetBool("Moving", true);
        anim?.SetTrigger(next == Errand.ToCounter ? "RunnerCarry" : "RunnerWalk");
        mover!.MoveTo(where);
    }

    private void Arrived()
    {
        // Counting money writes the counter's label and the stacks' names: a frame that makes strings.
        Host.NoteMade();
        switch (errand)
        {
            case Errand.ToPile when target != null:
                int taken = MoneyPiles.TakeAll(target, SceneObject, Load.AvailableStack, near);
                Load.AddToStack(taken);
                fetched += taken;
                break;
            case Errand.ToCounter when counter != null:
                int carrying = Load.StackValue;
                int left = counter.Deposit(carrying);
                Load.RemoveFromStack(carrying - left);
                delivered += carrying - left;
                anim?.SetTrigger("RunnerDrop");
                break;
        }
        anim?.SetBool("Moving", false);
        target = null;
        errand = Errand.Idle;
        ShowBundle();
    }

    private void ShowBundle()
    {
        bool carrying = Load.StackValue > 0;
        anim?.SetBool("Carry", carrying);
        if (bundle != null && bundle.ActiveSelf != carrying) bundle.SetActive(carrying);
    }
}
