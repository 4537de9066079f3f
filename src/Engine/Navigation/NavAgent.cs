using System.Numerics;

namespace Velvetine.Engine;

/// <summary>
/// Walks its object over the scene's navigation grid. Setting a destination plans a path at once; the agent then
/// walks it at <see cref="Speed"/>, turning towards its direction of travel. A stopped agent keeps its path; a
/// disabled agent does not move its object at all, which can then be parented or tweened freely, and drops its path
/// (it would lead from where the agent was). A destination set while the agent is disabled or hidden is planned
/// when it is next enabled, from where it stands then.
/// </summary>
public sealed class NavAgent : Component
{
    [NonSerialized] private readonly List<Vector3> path = new(32); // room made with the agent, not at its first long walk
    [NonSerialized] private int corner;
    [NonSerialized] private bool pendingDestination;
    private bool stopped;

    public float Speed = 3.5f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 720f;

    public float StoppingDistance;
    public float Radius = 0.4f;
    public bool UpdateRotation = true;

    public Vector3 Destination { get; private set; }
    public bool HasPath => corner < path.Count;
    public IReadOnlyList<Vector3> Path => path;
    public int CurrentCorner => corner;
    public Vector3 Velocity { get; private set; }

    public bool IsStopped
    {
        get => stopped;
        set
        {
            stopped = value;
            if (value) Velocity = Vector3.Zero;
        }
    }

    /// <summary>Straight-line length of what is left of the path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Transform.Position;
            float d = 0f;
            for (int i = corner; i < path.Count; i++)
            {
                d += Flat(path[i] - p).Length();
                p = path[i];
            }
            return d;
        }
    }

    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        corner = 0;
        if (!IsActiveAndEnabled)
        {
            path.Clear();
            pendingDestination = true;
            return true;
        }
        pendingDestination = false;
        var grid = SceneObject.Scene?.Navigation.Grid;
        if (grid == null)
        {
            path.Clear();
            path.Add(target);
            return true;
        }
        return grid.FindPath(Transform.Position, target, path);
    }

    /// <summary>Places the agent at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
    }

    public void ResetPath()
    {
        path.Clear();
        corner = 0;
        pendingDestination = false;
    }

    /// <summary>
    /// An enabled agent stands on the floor: one switched on after being carried or lifted is put down onto the
    /// floor's height first, or it would walk on at the height it was let go at and never reach a point on the floor.
    /// </summary>
    protected internal override void OnEnable()
    {
        var grid = Scene.Navigation.Grid;
        if (grid != null)
        {
            var p = Transform.Position;
            if (p.Y != grid.Height) Transform.Position = p with { Y = grid.Height };
        }
        Scene.Navigation.Register(this);
        if (pendingDestination) SetDestination(Destination);
    }

    protected internal override void OnDisable()
    {
        Velocity = Vector3.Zero;
        path.Clear();
        corner = 0;
        SceneObject.Scene?.Navigation.Unregister(this);
    }

    internal override void LeavingScene(Scene from)
    {
        from.Navigation.Unregister(this);
        ResetPath(); // planned on the old scene's floor
    }

    internal override void JoinedScene(Scene to)
    {
        if (enabledCalled) to.Navigation.Register(this);
    }

    internal void Advance(float dt)
    {
        if (stopped || !HasPath || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var pos = Transform.Position;
        float budget = Speed * dt;
        var start = pos;
        while (budget > 0f && corner < path.Count)
        {
            var target = path[corner];
            target.Y = pos.Y;
            bool last = corner == path.Count - 1;
            float stopAt = last ? StoppingDistance : 0f;
            var to = target - pos;
            float dist = to.Length();
            if (dist - stopAt <= budget)
            {
                float move = MathF.Max(0f, dist - stopAt);
                if (dist > 1e-6f) pos += to / dist * move;
                budget -= move;
                corner++;
            }
            else
            {
                pos += to / dist * budget;
                budget = 0f;
            }
        }
        Transform.Position = pos;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        var flat = Flat(pos - start);
        if (UpdateRotation && flat.LengthSquared() > 1e-10f)
        {
            float heading = MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg;
            float current = MathUtil.ToEuler(Transform.Rotation).Y;
            float next = current + Math.Clamp(MathUtil.DeltaAngle(current, heading), -AngularSpeed * dt, AngularSpeed * dt);
            Transform.Rotation = MathUtil.Yaw(next);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>A box cut out of the walkable floor when the scene starts (stages, the bar, walls).</summary>
public sealed class NavObstacle : Component
{
    public Vector2 HalfExtents = new(0.5f, 0.5f);

    protected internal override void OnCreate() => Scene.Navigation.AddObstacle(this);
}

/// <summary>Holds the scene's walkable floor and advances its agents.</summary>
public sealed class NavigationSystem
{
    private readonly Scene scene;
    private readonly List<NavAgent> agents = new();

    internal NavigationSystem(Scene scene) => this.scene = scene;

    /// <summary>The walkable floor; without one agents walk straight to their destination.</summary>
    public NavGrid? Grid { get; set; }

    /// <summary>How far obstacles are grown so agents keep clear of them.</summary>
    public float AgentMargin { get; set; } = 0.35f;

    public IReadOnlyList<NavAgent> Agents => agents;

    public NavGrid CreateFloor(Vector2 min, Vector2 max, float cellSize, float height = 0f) => Grid = new NavGrid(min, max, cellSize, height);

    internal void AddObstacle(NavObstacle o)
    {
        if (Grid == null) return;
        var s = o.Transform.LossyScale;
        Grid.AddObstacle(o.Transform.Position, o.HalfExtents * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Z)), o.Transform.EulerAngles.Y, AgentMargin);
    }

    internal void Register(NavAgent a)
    {
        if (!agents.Contains(a)) agents.Add(a);
    }

    internal void Unregister(NavAgent a) => agents.Remove(a);

    internal void Advance(float dt)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            try
            {
                agents[i].Advance(dt);
            }
            catch (Exception e)
            {
                scene.Host.ReportException(e, agents[i], "navigation");
            }
        }
    }
}
