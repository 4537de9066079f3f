/*
 * Holds the behaviour of the demo scene: components that move the player, camera, dancer and
 * walkers, a zone that pays for standing still, and a bot that plays it. DemoMover turns the stick
 * into velocity and publishes Moving, which DemoZone reads to fill or drain its bar. DemoPilot
 * watches the zone's Payouts to decide when to leave, and answers with a stick direction that
 * undoes DemoMover's mapping. Components find their neighbours in OnCreate and do nothing when a
 * needed one is absent.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Desktop.Demo;

/// <summary>Walks the player with the stick: stick right is world −x, stick up is world −z.</summary>
public sealed class DemoMover : Component
{
    public Joystick? joystick;
    public float speed = 5f;
    private Body? body;
    private Animator? animator;

    public bool Moving { get; private set; }

    protected override void OnCreate()
    {
        body = SceneObject.GetComponent<Body>();
        animator = SceneObject.GetComponent<Animator>();
    }

    protected override void OnUpdate()
    {
        if (joystick is null || body is null)
            return;
        var h = joystick.Horizontal;
        var v = joystick.Vertical;
        // Compares the squared length, so the dead zone is a stick length of 0.00001: just enough
        // to keep a zero direction out of the angle below.
        Moving = (h * h) + (v * v) >= 1e-10f;
        if (Moving)
        {
            var dir = new Vector3(-h, 0, -v);
            // Atan2 with X first measures the angle from +z towards +x, so a direction of +x gives
            // 90 degrees and −z gives half a turn.
            Transform.Rotation = MathUtil.Yaw(MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg);
            // The direction is not normalised, so the stick's length scales the pace: half a push
            // at speed 5 walks at 2.5.
            body.Velocity = dir * speed;
        }
        else
        {
            body.Velocity = Vector3.Zero;
        }

        animator?.SetBool("Moving", Moving);
    }
}

/// <summary>Keeps the camera at its starting offset from the target.</summary>
public sealed class DemoFollow : Component
{
    public Transform? target;
    /// <summary>
    /// Measured once in OnCreate, so both the target and this object's starting position must be
    /// set by then.
    /// </summary>
    private Vector3 offset;

    protected override void OnCreate()
    {
        if (target is not null)
            offset = Transform.Position - target.Position;
    }

    protected override void OnLateUpdate()
    {
        if (target is not null)
            Transform.Position = target.Position + offset;
    }
}

/// <summary>Turns the dancer slowly round the pole.</summary>
public sealed class DemoSpin : Component
{
    protected override void OnUpdate()
    {
        // Degrees, taken from the clock and not summed per frame, so the frame rate cannot make it
        // drift. At 40 degrees a second one lap takes 9 seconds.
        var angle = Time.TimeF * 40f;
        var r = 0.35f;
        Transform.LocalPosition = new Vector3(MathF.Cos(angle * MathUtil.Deg2Rad) * r, 0.45f, MathF.Sin(angle * MathUtil.Deg2Rad) * r);
        // Keeps the dancer facing the pole: at angle 0 she stands on +x and the yaw of −90 looks
        // towards −x.
        Transform.LocalRotation = MathUtil.Yaw(-angle - 90f);
    }
}

/// <summary>Walks between random points of the floor, pausing at each.</summary>
public sealed class DemoWander : Component
{
    private NavAgent? agent;
    /// <summary>
    /// Clock time before which OnUpdate does nothing; it serves both the pause at a point and the
    /// short delay after choosing one.
    /// </summary>
    private float waitUntil;

    protected override void OnCreate() => agent = SceneObject.GetComponent<NavAgent>();

    protected override void OnUpdate()
    {
        if (agent is null || Time.TimeF < waitUntil)
            return;
        if (!agent.HasPath)
        {
            // These ranges lie inside the navigation floor and in front of the stage, whose
            // obstacle ends at z = −4.6.
            var target = new Vector3(Random.Range(-9f, 9f), 0, Random.Range(-1f, 6f));
            agent.SetDestination(target);
            // If the agent still has no path after this half second, the next update simply tries
            // another point.
            waitUntil = Time.TimeF + 0.5f;
            SceneObject.GetComponent<Animator>()?.SetTrigger("Walk");
        }
        else if (agent.RemainingDistance < 0.05f)
        {
            // Dropping the path is what leads the next active update, 1 to 3 seconds later, into
            // the branch that picks a new point.
            agent.ResetPath();
            waitUntil = Time.TimeF + Random.Range(1f, 3f);
            SceneObject.GetComponent<Animator>()?.SetTrigger("Idle");
        }
    }
}

/// <summary>Standing still in the zone fills it; a full zone pays 25, bursts and asks for a short vibration.</summary>
public sealed class DemoZone : Component
{
    public UIImage? bar;
    public ParticleEffect? burst;
    public TextLabel? money;
    /// <summary>
    /// Seconds from empty to full, and also from full to empty. It is a divisor, so it must stay
    /// above zero.
    /// </summary>
    public float fillSeconds = 1.2f;

    private DemoMover? inside;
    private float progress;

    /// <summary>
    /// The starting amount is repeated as text on the money label in DemoGame, which is rewritten
    /// only at a payout.
    /// </summary>
    public int Wallet { get; private set; } = 120;
    public int Payouts { get; private set; }
    public float Progress => progress;

    protected override void OnTriggerEnter(Volume other)
    {
        if (other.SceneObject.GetComponent<DemoMover>() is { } mover)
            inside = mover;
    }

    protected override void OnTriggerExit(Volume other)
    {
        // Only the tracked mover leaving clears the field; other volumes passing through leave the
        // filling alone.
        if (other.SceneObject.GetComponent<DemoMover>() == inside)
            inside = null;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        // The pattern fails for null too, so an empty zone drains just as a moving player makes it
        // drain. With 1.2 seconds to fill, a 0.06 second frame changes the bar by 0.05.
        progress = inside is { Moving: false } ? progress + (dt / fillSeconds) : MathF.Max(0f, progress - (dt / fillSeconds));
        if (progress >= 1f)
        {
            // Starts again from zero and drops any excess, so one update pays at most once,
            // however long the frame.
            progress = 0f;
            Wallet += 25;
            Payouts++;
            burst?.Play();
            Host.Haptics.Pulse(0.15f, 0.6f);
            if (money is not null)
                money.Text = DemoGame.Money(Wallet);
        }

        if (bar is not null)
            bar.FillAmount = progress;
    }
}

/// <summary>The demo's bot: walks to the tip zone, waits for the payout, takes a lap, and comes back.</summary>
public sealed class DemoPilot : IAutoplayPilot
{
    /// <summary>
    /// Entries 0 and 3 are both the tip zone's position. Entry 0 is the place to wait, and entry 3
    /// the end of the lap, after which the index wraps to 0.
    /// </summary>
    private static readonly Vector3[] Lap = [new(5, 0, 2), new(-6, 0, 3), new(-4, 0, 5), new(5, 0, 2)];
    private int leg;
    private int lastPayouts;

    public Vector2 Steer(GameHost host)
    {
        var scene = host.ActiveScene;
        var player = scene?.FindWithTag("Player");
        var zone = scene?.FindObjectOfType<DemoZone>();
        if (player is null || zone is null)
            return Vector2.Zero;
        // A payout since the last call sends the bot off to entry 1. This is the only way out of
        // entry 0.
        if (zone.Payouts != lastPayouts)
        {
            lastPayouts = zone.Payouts;
            leg = 1;
        }

        var target = Lap[leg];
        var to = target - player.Transform.Position;
        to.Y = 0;
        // Being within 0.3 counts as arrived, well inside the zone's radius of 1.1. It also keeps
        // a zero vector away from Normalize below.
        if (to.Length() < 0.3f)
        {
            if (leg == 0)
                return Vector2.Zero; // stand still in the zone until it pays
            leg = (leg + 1) % Lap.Length;
            return Vector2.Zero;
        }

        // Invert the mover's mapping: world direction (dx, dz) comes from stick (−dx, −dz).
        var dir = Vector2.Normalize(new Vector2(-to.X, -to.Z));
        return dir;
    }

    public void FillReport(IDictionary<string, object?> report)
    {
        // Reports the count last seen by Steer, so a payout after its final call is not included.
        report["demoPayouts"] = lastPayouts;
    }
}
