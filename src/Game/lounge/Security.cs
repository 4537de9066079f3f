using System.Numerics;
using Quarnwell.Character.Action.Target;
using Quarnwell.Character.Animation;
using Quarnwell.Character.Status;
using Quarnwell.Types.Item.Equippable;
using Quarnwell.Util.Action;
using Quarnwell.Util.Animation;
using Quarnwell.Util.Interact.Target;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>
/// Now and then, once the lounge is open, a guest seated at a running show turns rowdy: it stops cheering, keeps its
/// seat and waits to be dealt with. The guests are taken in turn, so no dice are thrown for it.
/// </summary>
public sealed class RowdyWatch : Component
{
    public List<DancerAreaManager> areas = new();
    public LoungeDirectory? lounge;
    public LoungeStats? stats;
    public float interval = 60f;
    public float health = 60f;
    public SceneObject? starsTemplate;

    [RuntimeOnly] private float timer;
    [RuntimeOnly] private int turn;
    [RuntimeOnly] public readonly List<RowdyGuest> rowdies = new(4);

    /// <summary>The rowdy guest waiting longest, or null.</summary>
    public RowdyGuest? Current
    {
        get
        {
            for (int i = rowdies.Count - 1; i >= 0; i--)
            {
                if (rowdies[i] == null || !rowdies[i].Exists || rowdies[i].AmIDead) rowdies.RemoveAt(i);
            }
            return rowdies.Count > 0 ? rowdies[0] : null;
        }
    }

    protected override void OnUpdate()
    {
        if (lounge == null || !lounge.Unlocked) return;
        timer += Time.DeltaTime;
        if (timer < interval || Current != null) return;
        var guest = NextSeatedAtAShow();
        if (guest == null) return;
        timer = 0f;
        TurnRowdy(guest.Value.Customer, guest.Value.Area);
    }

    private (SceneObject Customer, DancerAreaManager Area)? NextSeatedAtAShow()
    {
        turn++;
        for (int a = 0; a < areas.Count; a++)
        {
            var area = areas[(a + turn) % areas.Count];
            if (area.currentDancer == null) continue;
            foreach (var customer in area.registeredCustomers)
            {
                var c = customer.GetComponent<NormalCustomer>();
                if (c != null && c.isSitAndWaiting && customer.GetComponent<RowdyGuest>() == null) return (customer, area);
            }
        }
        return null;
    }

    /// <summary>Makes a seated guest rowdy: it leaves the show's audience and can be hit until it gives up.</summary>
    public RowdyGuest TurnRowdy(SceneObject customer, DancerAreaManager area)
    {
        area.registeredCustomers.Remove(customer);
        var customerComponent = customer.GetComponent<NormalCustomer>();
        var animator = customerComponent?.myAnim ?? customer.GetComponent<Animator>();
        FightParameters.Prime(animator);
        customer.AddComponent<CharacterAnimationScheduler>(s => s.animator = animator);
        customer.AddComponent<CharacterAnimationComponentHolder>();
        customer.AddComponent<Health>(h => h.maxValue = health);
        customer.AddComponent<Injury>(i => i.injuredHealthPercentage = 0.5f);
        var rowdy = customer.AddComponent<RowdyGuest>(r =>
        {
            r.hittableWeaponTypes = [WeaponType.All];
            r.requiredWeaponLevel = 1;
            r.area = area;
            r.stats = stats;
        });
        if (starsTemplate != null)
        {
            var stars = Instantiate(starsTemplate, customer.Transform);
            stars.Transform.LocalPosition = new Vector3(0f, 2.0f, 0f);
            rowdy.stars = stars;
        }
        animator?.SetTrigger("Rowdy");
        rowdies.Add(rowdy);
        if (stats != null) stats.rowdyStarted++;
        return rowdy;
    }
}

/// <summary>
/// A rowdy guest: anyone who fights can hit it (the player steps in with a tray; the bouncer comes by himself). Hurt,
/// its stars spin faster; at zero health it gives up, frees its seat and is walked out.
/// </summary>
public sealed class RowdyGuest : Targetable
{
    public DancerAreaManager? area;
    public LoungeStats? stats;
    public SceneObject? stars;

    [RuntimeOnly] private bool leaving;
    [RuntimeOnly] private SimpleVoidDelegate? reached;

    protected override void OnStart()
    {
        var injury = GetComponent<Injury>();
        if (injury != null) injury.onInjureStatusChanged += hurt => { if (stars?.GetComponent<StarSpin>() is { } spin) spin.speed = hurt ? 540f : 180f; };
    }

    public override void Interact(SceneObject playerGO) => playerGO.GetComponentInChildren<TargetController>()?.AddTarget(this);

    public override void LeaveInteraction(SceneObject playerGO) => playerGO.GetComponentInChildren<TargetController>()?.RemoveTarget(this);

    public override void OnDead(Health health)
    {
        base.OnDead(health);
        GiveUp();
    }

    private void GiveUp()
    {
        if (leaving) return;
        leaving = true;
        if (stats != null) stats.rowdyHandled++;
        if (stars != null) Destroy(stars);
        FreeSeat();
        var customer = GetComponent<NormalCustomer>();
        if (customer == null)
        {
            Destroy(SceneObject);
            return;
        }
        customer.myAnim.SetTrigger("Walk");
        customer.SetAgent(true);
        reached = () => Destroy(SceneObject);
        customer.myMover.onReached += reached;
        customer.myMover.MoveTo(customer.startPos);
    }

    // The seat it sat on is the nearest one still marked taken.
    private void FreeSeat()
    {
        if (area == null) return;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < area.customerSeats.Count && i < area.seatsAvaliableSituations.Count; i++)
        {
            if (!area.seatsAvaliableSituations[i]) continue;
            float d = Vector3.DistanceSquared(area.customerSeats[i].Transform.Position, Transform.Position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = i;
        }
        if (best >= 0) area.seatsAvaliableSituations[best] = false;
    }
}

/// <summary>Turns its object about the vertical axis: the stars over a rowdy guest's head.</summary>
public sealed class StarSpin : Component
{
    public float speed = 180f;

    protected override void OnUpdate() => Transform.LocalRotation *= MathUtil.Yaw(speed * Time.DeltaTime);
}

/// <summary>
/// The bouncer, once hired: he walks to the rowdy guest waiting longest, lists it as his target (his fighter then
/// swings his tray at it) and goes back to his post when there is nobody to deal with.
/// </summary>
public sealed class BouncerBrain : Component
{
    public RowdyWatch? watch;
    public TargetController? targets;
    public NavAgent? agent;
    public Animator? animator;
    public Vector3 post;
    public float reach = 1.1f;

    [RuntimeOnly] private RowdyGuest? engaged;
    [RuntimeOnly] private Vector3 heading;
    [RuntimeOnly] private bool walking;

    protected override void OnUpdate()
    {
        if (agent == null || targets == null) return;
        var rowdy = watch?.Current;
        var goal = rowdy != null ? rowdy.Transform.Position : post;
        float distance = Vector2.Distance(new Vector2(goal.X, goal.Z), new Vector2(Transform.Position.X, Transform.Position.Z));
        if (rowdy != null && distance <= reach)
        {
            Stop();
            if (!ReferenceEquals(engaged, rowdy))
            {
                engaged = rowdy;
                targets.AddTarget(rowdy);
            }
            var look = rowdy.Transform.Position - Transform.Position;
            if (look.LengthSquared() > 0.01f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(look.X, 0f, look.Z)), Vector3.UnitY);
            return;
        }
        engaged = null;
        if (rowdy == null && distance < 0.3f)
        {
            Stop();
            return;
        }
        if (!walking || Vector3.DistanceSquared(heading, goal) > 0.25f)
        {
            heading = goal;
            agent.IsStopped = false;
            agent.StoppingDistance = rowdy != null ? reach * 0.8f : 0.1f;
            agent.SetDestination(goal);
            walking = true;
            animator?.SetBool("Moving", true);
        }
    }

    private void Stop()
    {
        if (!walking) return;
        walking = false;
        agent!.IsStopped = true;
        animator?.SetBool("Moving", false);
    }
}

/// <summary>
/// The fight's animation layers set these parameters on a character's animator. Giving the missing ones their
/// default when the character is armed or turns rowdy (frames that make things anyway) makes the animator's room
/// for them then, not on the quiet frame of a hit.
/// </summary>
public static class FightParameters
{
    private static readonly string[] Bools = ["isInjured", "isDead", "isOffensive", "isChill"];
    private static readonly string[] Integers = ["injuredIdleAlternative", "deathTypeIndex", "idleTraining"];
    private static readonly string[] Floats = ["speed"];

    public static void Prime(Animator? animator)
    {
        if (animator == null) return;
        foreach (string name in Bools)
        {
            if (!animator.Bools.ContainsKey(name)) animator.SetBool(name, false);
        }
        foreach (string name in Integers)
        {
            if (!animator.Integers.ContainsKey(name)) animator.SetInteger(name, 0);
        }
        foreach (string name in Floats)
        {
            if (!animator.Floats.ContainsKey(name)) animator.SetFloat(name, 0f);
        }
    }
}
