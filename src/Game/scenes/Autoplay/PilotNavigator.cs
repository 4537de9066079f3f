using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// Walks the bot's player to a point through the stick: plans over its own grid of what stops the player (solid
/// volumes, grown by the player's radius, and the zones it must not stand in), follows the corners, slows down
/// near the goal and stands still there. When the player stops making way it steers sideways for a moment and
/// plans again.
/// </summary>
internal sealed class PilotNavigator
{
    private const float Margin = ClubTuning.PlayerRadius + 0.15f;
    private const float CornerReach = 0.35f;
    private const float ReplanSeconds = 2f;
    private const float StuckWindow = 1.2f;
    private const float StuckDistance = 0.25f;
    private const float EscapeSeconds = 0.5f;

    private readonly List<Vector3> path = new(64);
    private readonly List<(Vector3 Center, Vector2 Half)> keepOut;
    private NavGrid? grid;
    private int solidCount = -1;
    private int corner;
    private Vector3 goal;
    private bool hasGoal;
    private double plannedAt = double.NegativeInfinity;
    private Vector3 sampledAt;
    private double sampleTime;
    private double escapeUntil = double.NegativeInfinity;
    private Vector2 escapeStick;
    private int escapes;

    public PilotNavigator(List<(Vector3 Center, Vector2 Half)> keepOut) => this.keepOut = keepOut;

    /// <summary>How often the player got stuck and had to steer round something.</summary>
    public int Escapes => escapes;

    /// <summary>Distance on the floor from the player to the point.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The stick that takes the player towards <paramref name="target"/>; zero once within <paramref name="stopWithin"/>.</summary>
    public Vector2 SteerTo(Scene scene, Vector3 player, Vector3 target, float stopWithin, double now)
    {
        RefreshGrid(scene);
        if (!hasGoal || FlatDistance(goal, target) > 0.05f || now - plannedAt > ReplanSeconds) Plan(player, target, now);
        if (now < escapeUntil) return escapeStick;

        float remaining = FlatDistance(player, target);
        if (remaining <= stopWithin)
        {
            sampleTime = now;
            sampledAt = player;
            return Vector2.Zero;
        }
        if (Stuck(player, now))
        {
            escapes++;
            var away = Direction(player, corner < path.Count ? path[corner] : target);
            // Sideways, alternating, with a little backing off.
            var side = escapes % 2 == 0 ? new Vector2(away.Y, -away.X) : new Vector2(-away.Y, away.X);
            escapeStick = StickFor(Vector2.Normalize(side - (away * 0.4f)));
            escapeUntil = now + EscapeSeconds;
            plannedAt = double.NegativeInfinity;
            return escapeStick;
        }

        while (corner < path.Count - 1 && FlatDistance(player, path[corner]) < CornerReach) corner++;
        var next = corner < path.Count ? path[corner] : target;
        if (corner >= path.Count - 1) next = target;
        var dir = Direction(player, next);
        // Slow down on the last stretch so the player stops inside small zones.
        float speed = corner >= path.Count - 1 ? Math.Clamp(remaining / 0.8f, 0.3f, 1f) : 1f;
        return StickFor(dir * speed);
    }

    /// <summary>Forgets the current plan (a new goal, or after an escape).</summary>
    public void Reset()
    {
        hasGoal = false;
        path.Clear();
    }

    private void Plan(Vector3 player, Vector3 target, double now)
    {
        goal = target;
        hasGoal = true;
        plannedAt = now;
        corner = 0;
        if (grid == null || !grid.FindPath(player, target, path) || path.Count == 0)
        {
            path.Clear();
            path.Add(target);
        }
    }

    private bool Stuck(Vector3 player, double now)
    {
        if (now - sampleTime < StuckWindow) return false;
        bool stuck = FlatDistance(player, sampledAt) < StuckDistance;
        sampledAt = player;
        sampleTime = now;
        return stuck;
    }

    /// <summary>The world moves the opposite way to the stick on both axes: stick (x, y) walks towards (−x, −y) on the floor.</summary>
    private static Vector2 StickFor(Vector2 floorDirection) => new(-floorDirection.X, -floorDirection.Y);

    private static Vector2 Direction(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        return d.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(d);
    }

    /// <summary>Rebuilds the grid when solids come or go (an area opened).</summary>
    private void RefreshGrid(Scene scene)
    {
        int count = 0;
        var volumes = scene.Physics.Volumes;
        for (int i = 0; i < volumes.Count; i++)
        {
            if (StopsPlayer(volumes[i])) count++;
        }
        if (count == solidCount && grid != null) return;
        solidCount = count;
        var floor = scene.Navigation.Grid;
        if (floor == null) return;
        var size = new Vector2(floor.Width, floor.Depth) * floor.CellSize;
        grid = new NavGrid(floor.Min, floor.Min + size, floor.CellSize, floor.Height);
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (!StopsPlayer(v)) continue;
            var b = v.WorldBounds;
            var center = (b.Min + b.Max) * 0.5f;
            var half = (b.Max - b.Min) * 0.5f;
            grid.AddObstacle(center, new Vector2(half.X, half.Z), 0f, Margin);
        }
        foreach (var (center, half) in keepOut) grid.AddObstacle(center, half, 0f, Margin);
        hasGoal = false;
    }

    private static bool StopsPlayer(Volume v) =>
        v.IsActiveAndEnabled && !v.IsTrigger && (v.AttachedBody == null || v.AttachedBody.IsKinematic);
}
