using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;

namespace Velvetine.Game.Growth;

/// <summary>A dancer as a host sees her: her pick-up zone, what lifts her, and where she sits.</summary>
public sealed class HostedDancer
{
    public CarriableInteractionPoint? pickUpZone;
    public ICarriableEmployee? dancer;
}

/// <summary>
/// A host: when a dancer of his area waits on her bench and her stage has seated customers and no show, he claims
/// her (her zone hides, so the player is not offered her), walks to her, lifts her onto his own carry stack, walks
/// to her stage and hands her over through the stage zone's own completion, exactly as the player's zones do. A
/// dancer the player carries has no zone shown, so a host never reaches for her.
/// </summary>
public sealed class ClubHost : Component
{
    private enum Errand
    {
        Idle,
        ToDancer,
        ToStage,
        WaitAtStage,
        ToPost,
    }

    public DancerAreaManager? area;
    public DancerInteractionPoint? stageZone;
    public List<HostedDancer> dancers = new();
    public CharacterCarryController? carry;
    public Transform? post;
    public Animator? anim;

    public float thinkInterval = 0.25f;

    /// <summary>A walk that takes longer is given up, and a claimed dancer offered to the player again.</summary>
    public float giveUpAfter = 40f;

    [RuntimeOnly] private AIMover? mover;
    [RuntimeOnly] private Errand errand;
    [RuntimeOnly] private HostedDancer? claimed;
    [RuntimeOnly] private float timer;
    [RuntimeOnly] private double errandSince;
    [RuntimeOnly] private SimpleVoidDelegate? arrived;

    public int deliveries;

    public bool IsCarrying => carry != null && carry.ItemList.Count > 0;

    protected override void OnCreate() => arrived = Arrived;

    protected override void OnStart()
    {
        mover = GetComponent<AIMover>();
        if (mover != null) mover.onReached += arrived;
        // The first walk gives the agent its room for paths; done now, in the frame he is first shown.
        if (mover != null && post != null) Go(Errand.ToPost, post.Position);
    }

    protected override void OnDestroy()
    {
        if (mover != null) mover.onReached -= arrived;
    }

    protected override void OnUpdate()
    {
        if (errand is Errand.ToDancer or Errand.ToStage && Time.Time - errandSince > giveUpAfter) GiveUp();
        timer += Time.DeltaTime;
        if (timer < thinkInterval) return;
        timer = 0f;
        Think();
    }

    private void Think()
    {
        if (mover == null || area == null || stageZone == null) return;
        switch (errand)
        {
            case Errand.WaitAtStage:
                if (!IsCarrying) errand = Errand.Idle;
                else if (StageReady()) Deliver();
                return;
            case Errand.Idle:
            case Errand.ToPost:
                if (IsCarrying)
                {
                    Go(Errand.ToStage, stageZone.Transform.Position);
                    return;
                }
                if (StageReady() && WaitingDancer() is { } next)
                {
                    Claim(next);
                    return;
                }
                if (errand == Errand.Idle && post != null && Vector3.DistanceSquared(Transform.Position, post.Position) > 1f) Go(Errand.ToPost, post.Position);
                return;
        }
    }

    /// <summary>The stage takes a dancer: customers seated, no show running.</summary>
    private bool StageReady() => area!.currentDancer == null && area.registeredCustomers.Count > 0;

    /// <summary>A dancer of this area on her bench with her zone offered, the nearest first.</summary>
    private HostedDancer? WaitingDancer()
    {
        HostedDancer? best = null;
        float bestDistance = float.MaxValue;
        foreach (var d in dancers)
        {
            var zone = d.pickUpZone;
            if (zone == null || !zone.SceneObject.ActiveInHierarchy) continue;
            float distance = Vector3.DistanceSquared(Transform.Position, zone.Transform.Position);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = d;
        }
        return best;
    }

    private void Claim(HostedDancer next)
    {
        claimed = next;
        // Hidden, her zone is offered to no one else: not the player, not another host.
        next.pickUpZone!.SetInteractıonPoint(false);
        Go(Errand.ToDancer, next.pickUpZone.Transform.Position);
    }

    private void Go(Errand next, Vector3 where)
    {
        errand = next;
        errandSince = Time.Time;
        anim?.SetBool("Moving", true);
        anim?.SetTrigger(next == Errand.ToStage ? "HostEscort" : "HostWalk");
        mover!.MoveTo(where);
    }

    private void Arrived()
    {
        anim?.SetBool("Moving", false);
        switch (errand)
        {
            case Errand.ToDancer:
                LiftClaimed();
                break;
            case Errand.ToStage:
                errand = Errand.WaitAtStage;
                if (StageReady()) Deliver();
                break;
            default:
                errand = Errand.Idle;
                anim?.SetTrigger("HostWait");
                break;
        }
    }

    /// <summary>The same lift the player's zone completion calls: her transport state puts her on the stack of whoever the zone records.</summary>
    private void LiftClaimed()
    {
        var d = claimed;
        claimed = null;
        if (d?.pickUpZone == null || d.dancer == null || carry == null || carry.IsFull)
        {
            Release(d);
            errand = Errand.Idle;
            return;
        }
        d.pickUpZone.currentInteractObject = SceneObject;
        d.dancer.Lift();
        if (!IsCarrying)
        {
            errand = Errand.Idle;
            return;
        }
        anim?.SetBool("Carry", true);
        Go(Errand.ToStage, stageZone!.Transform.Position);
    }

    /// <summary>The stage zone's own completion, as when the player's fill ends: the stage takes her off this host's stack.</summary>
    private void Deliver()
    {
        stageZone!.CompleteFor(SceneObject);
        if (!IsCarrying)
        {
            deliveries++;
            anim?.SetBool("Carry", false);
            anim?.SetTrigger("HostBow");
            errand = Errand.Idle;
        }
    }

    private void GiveUp()
    {
        if (errand == Errand.ToDancer) Release(claimed);
        claimed = null;
        errand = IsCarrying ? Errand.WaitAtStage : Errand.Idle;
    }

    // A claim given up before the lift offers her to the player again; she is still on her bench.
    private static void Release(HostedDancer? d) => d?.pickUpZone?.SetInteractıonPoint(true);
}
