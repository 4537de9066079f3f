/*
 * Drives navigation agents through small simulated scenes and checks where they end up, and
 * queries the walkability grid directly for the geometry rules beneath them. A scene test builds a
 * floor, obstacles and an agent inside the fixture's load callback, gives the agent a destination,
 * then advances the host step by step or by seconds before reading position and path. Destinations
 * are set only after loading, so the obstacles exist by the time a path is planned. The grid tests
 * need no host: they block cells, rebuild, and then ask for lines and paths.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

public class NavigationTests
{
    /// <summary>
    /// Works on the floor plane, so half.Y is the extent along z and height is ignored. The
    /// comparisons are strict: a point exactly on a face counts as outside, which lets an agent
    /// touch the wall.
    /// </summary>
    private static bool Inside(Vector3 p, Vector3 center, Vector2 half) =>
        MathF.Abs(p.X - center.X) < half.X && MathF.Abs(p.Z - center.Z) < half.Y;

    /// <summary>A 20 × 20 floor with a wall across the middle (x = 0, z from −6 to 6) and an agent at x = −5.</summary>
    private static (GameHost host, NavAgent agent) WallScene(float cell = 0.5f, float yaw = 0f)
    {
        // Assigned inside the load callback and read after it, so the tuple is valid only because
        // Load has run the callback by the time it returns.
        NavAgent agent = null!;
        var host = EngineFixture.Load(s =>
        {
            s.Navigation.CreateFloor(new Vector2(-10, -10), new Vector2(10, 10), cell);
            var wall = s.CreateObject("Wall");
            // Only the wall is turned. HalfExtents stay in the wall's own axes, so a caller
            // passing a yaw must undo it before comparing positions with the extents.
            wall.Transform.EulerAngles = new Vector3(0, yaw, 0);
            wall.AddComponent<NavObstacle>(o => o.HalfExtents = new Vector2(0.5f, 6f));
            var walker = s.CreateObject("Walker");
            walker.Transform.Position = new Vector3(-5, 0, 0);
            agent = walker.AddComponent<NavAgent>(a => a.Speed = 4f);
        });
        return (host, agent);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 30f)]
    public void AnAgentWalksAroundAnObstacleAndNeverThroughIt(float cell, float yaw)
    {
        var (host, agent) = WallScene(cell, yaw);
        var q = MathUtil.Yaw(yaw);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        // The straight line at z = 0 runs into the wall, so the path needs at least one bend
        // before the goal. The start is not counted: a clear line gives a single corner.
        Assert.True(agent.Path.Count >= 2);
        // The cap keeps an agent that never arrives from looping for ever. It allows 600 steps,
        // ten seconds at 1/60 s, or 40 units at speed 4, well above the detour round the wall.
        for (int i = 0; i < 60 * 10 && agent.HasPath; i++)
        {
            host.Step(EngineFixture.Dt);
            // Turning the position back by the wall's yaw makes the wall axis-aligned again, so
            // one box test serves both the straight and the 30° case. No translation is needed
            // because the wall stands at the origin.
            var local = Vector3.Transform(agent.Transform.Position, Quaternion.Inverse(q));
            Assert.False(Inside(local, Vector3.Zero, new Vector2(0.5f, 6f)), $"inside the wall at {agent.Transform.Position}");
        }
        Assert.False(agent.HasPath);
        Assert.Equal(0f, Vector3.Distance(new Vector3(5, 0, 0), agent.Transform.Position), 3);
    }

    [Fact]
    public void AClearLineIsWalkedStraight()
    {
        var (host, agent) = WallScene();
        agent.SetDestination(new Vector3(-5, 0, 8));
        Assert.Single(agent.Path);
        host.RunSeconds(0.5);
        Assert.Equal(-5f, agent.Transform.Position.X, 3);
        // Half a second at speed 4 covers 2 units, from z = 0 to z = 2, while x stays at −5.
        Assert.Equal(2f, agent.Transform.Position.Z, 1);
    }

    [Fact]
    public void SpeedAndTurningAreRespected()
    {
        var (host, agent) = WallScene();
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(-5, 0, -8)); // straight behind: a 180° turn
        var last = agent.Transform.Position;
        for (int i = 0; i < 30; i++)
        {
            host.Step(EngineFixture.Dt);
            // Bounds the distance of each single step, so a jump cannot hide in a correct average.
            // The 1e-4 absorbs float rounding.
            Assert.True(Vector3.Distance(last, agent.Transform.Position) <= agent.Speed * EngineFixture.Dt + 1e-4f);
            last = agent.Transform.Position;
        }
        // Thirty steps of 1/60 s at 90° per second give 45°. The goal asks for 180°, so the turn
        // is still under way and the angle measures the rate, not the target.
        Assert.Equal(45f, MathUtil.DeltaAngle(0, agent.Transform.EulerAngles.Y), 0.5f);
    }

    [Fact]
    public void AnUnreachableGoalWalksToTheNearestReachablePointQuietly()
    {
        NavAgent agent = null!;
        var host = EngineFixture.Load(s =>
        {
            s.Navigation.CreateFloor(new Vector2(-10, -10), new Vector2(10, 10), 0.5f);
            // A closed box around (5, 5): four walls.
            void Wall(float x, float z, float hx, float hz)
            {
                // hx and hz are half extents, so the four calls below overlap at the corners and
                // leave no gap: the walls at z = 2 and z = 8 span x from 2 to 8, and the side
                // walls span z likewise.
                var w = s.CreateObject("Wall");
                w.Transform.Position = new Vector3(x, 0, z);
                w.AddComponent<NavObstacle>(o => o.HalfExtents = new Vector2(hx, hz));
            }
            Wall(5, 2, 3, 0.25f);
            Wall(5, 8, 3, 0.25f);
            Wall(2, 5, 0.25f, 3);
            Wall(8, 5, 0.25f, 3);
            agent = s.CreateObject("Walker").AddComponent<NavAgent>(a => a.Speed = 5f);
        });
        // Taken after loading, so only lines written by planning and walking would change the
        // count compared at the end.
        int lines = host.Log.Lines.Count;
        // True although the goal itself cannot be reached: the agent accepts the nearest reachable
        // point instead.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
        host.RunSeconds(5);
        var p = agent.Transform.Position;
        Assert.False(agent.HasPath, $"at {p}, path {string.Join(" ", agent.Path)}");
        // It waits outside the box, beside a wall and its margin, as near the goal as the floor lets it.
        Assert.False(p.X > 2f && p.X < 8f && p.Z > 2f && p.Z < 8f, $"at {p}");
        // The outer face of a wall lies 3 + 0.25 = 3.25 units from the goal, so 3.5 leaves a
        // further 0.25 as margin.
        Assert.Equal(3.5f, Vector3.Distance(p, new Vector3(5, 0, 5)), 1);
        Assert.Equal(lines, host.Log.Lines.Count);
    }

    [Fact]
    public void AGoalInsideAnObstacleEndsAtItsEdge()
    {
        var (host, agent) = WallScene();
        // x = −0.2 is 0.3 from the west face and 0.7 from the east one, so the agent should stop
        // on the side it came from.
        agent.SetDestination(new Vector3(-0.2f, 0, 0)); // nearer the wall's west face
        host.RunSeconds(5);
        var p = agent.Transform.Position;
        Assert.InRange(p.X, -1.5f, -0.5f);
        Assert.Equal(0f, p.Z, 1);
    }

    [Fact]
    public void ADisabledAgentLeavesItsObjectAloneAndForgetsItsPath()
    {
        var (host, agent) = WallScene();
        agent.SetDestination(new Vector3(-5, 0, 8));
        host.RunSeconds(0.25);
        agent.Enabled = false;
        var held = agent.Transform.Position;
        host.RunSeconds(0.5);
        Assert.Equal(held, agent.Transform.Position);
        agent.Transform.MoveTo(new Vector3(5, 0, 5), 0.2f); // carried elsewhere
        // Runs longer than the 0.2 s tween, so the object has settled at its new place before the
        // agent is enabled again.
        host.RunSeconds(0.3);
        agent.Enabled = true;
        host.RunSeconds(1);
        // Exact equality is intended: an agent still holding its old path to (−5, 0, 8) would have
        // moved during this second.
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void ADestinationSetWhileDisabledIsPlannedOnEnableFromWhereTheAgentStands()
    {
        var (host, agent) = WallScene();
        agent.Enabled = false;
        agent.Transform.Position = new Vector3(-5, 0, -5);
        agent.SetDestination(new Vector3(5, 0, -5)); // the wall ends at z = −6: straight is blocked
        host.RunSeconds(0.5);
        Assert.Equal(new Vector3(-5, 0, -5), agent.Transform.Position);
        agent.Enabled = true;
        // Checked before any step runs, so enabling the agent must plan the path itself rather
        // than wait for the next frame.
        Assert.True(agent.HasPath);
        host.RunSeconds(6);
        Assert.Equal(0f, Vector3.Distance(new Vector3(5, 0, -5), agent.Transform.Position), 3);
    }

    [Fact]
    public void AStoppedAgentKeepsItsPathAndGoesOnWhenUnstopped()
    {
        var (host, agent) = WallScene();
        agent.SetDestination(new Vector3(5, 0, 0));
        host.RunSeconds(0.5);
        agent.IsStopped = true;
        var held = agent.Transform.Position;
        host.RunSeconds(1);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        host.RunSeconds(8);
        Assert.Equal(0f, Vector3.Distance(new Vector3(5, 0, 0), agent.Transform.Position), 3);
    }

    [Fact]
    public void ALineThroughACornerBetweenTwoBlockedCellsIsNotWalkable()
    {
        // The blocked cells (1, 2) and (2, 1) touch only at the point (2, 2), and the diagonal
        // passes exactly through it. Cells (1, 1) and (2, 2) are free, so a check of just the
        // cells entered would let the line slip between.
        var grid = new NavGrid(Vector2.Zero, new Vector2(4, 4), 1f);
        grid.Block(1, 2);
        grid.Block(2, 1);
        grid.Rebuild();
        Assert.False(grid.LineWalkable(new Vector3(0.5f, 0, 0.5f), new Vector3(3.5f, 0, 3.5f)));
        Assert.True(grid.LineWalkable(new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, 3.5f)));
        Assert.False(grid.LineWalkable(new Vector3(0.5f, 0, 0.5f), new Vector3(5f, 0, 0.5f))); // off the floor
    }

    [Fact]
    public void PlannedPathsOnARandomFloorNeverCrossABlockedCell()
    {
        var random = new Random(11);
        var grid = new NavGrid(Vector2.Zero, new Vector2(50, 50), 1f);
        // Tries 500 blocks on 2500 cells. Repeats may hit the same cell, so at most a fifth of the
        // floor is blocked.
        for (int i = 0; i < 50 * 50 / 5; i++) grid.Block(random.Next(50), random.Next(50));
        grid.Rebuild();
        var path = new List<Vector3>();
        int planned = 0;
        for (int i = 0; i < 300; i++)
        {
            var from = new Vector3(random.NextSingle() * 50, 0, random.NextSingle() * 50);
            var to = new Vector3(random.NextSingle() * 50, 0, random.NextSingle() * 50);
            if (!grid.IsWalkable(from) || !grid.FindPath(from, to, path)) continue;
            planned++;
            // The path leaves out its start, so the first segment must be checked from the start
            // point itself.
            var at = from;
            foreach (var corner in path)
            {
                Assert.True(grid.LineWalkable(at, corner), $"segment {at} → {corner} crosses a blocked cell");
                at = corner;
            }
            // A walkable goal may still be walled off, so a path ending elsewhere is accepted as
            // long as its last corner is walkable. Arrival is compared at height 0.
            if (grid.IsWalkable(to) && path[^1] == new Vector3(to.X, 0, to.Z)) continue;
            Assert.True(grid.IsWalkable(path[^1]));
        }
        // Skipped pairs check nothing; this makes sure enough of the 300 attempts were really
        // planned.
        Assert.True(planned > 200);
    }
}
