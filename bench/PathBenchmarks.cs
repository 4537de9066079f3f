/*
 * Times NavGrid.FindPath separately for goals it reaches and goals it does not. Build blocks
 * random cells and sorts random point pairs into the two groups by searching each pair once. Setup
 * keeps the result and runs both benchmarks once before measuring; they then replay their pairs
 * into one shared path list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velvetine.Engine;

namespace Velvetine.Bench;

/// <summary>Path planning on a 100 × 100-cell floor with 20% of the cells blocked, between random points.</summary>
[Config(typeof(EngineBenchConfig))]
public class PathBenchmarks
{
    /// <summary>
    /// Sets both the pairs per group and OperationsPerInvoke, so the reported time is per path.
    /// </summary>
    private const int Pairs = 1000;
    private NavGrid grid = null!;
    private readonly List<Vector3> path = new(64);
    private (Vector3 from, Vector3 to)[] reachable = null!;
    private (Vector3 from, Vector3 to)[] unreachable = null!;

    /// <summary>The floor and point pairs; shared with the tests of the benchmark's own set-up.</summary>
    internal static (NavGrid grid, (Vector3, Vector3)[] reachable, (Vector3, Vector3)[] unreachable) Build(int pairs, int seed = 20)
    {
        // A fixed seed repeats the same floor and pairs, so runs can be compared.
        var random = new Random(seed);
        var grid = new NavGrid(Vector2.Zero, new Vector2(100, 100), 1f);
        int blocked = 0;
        // Only newly blocked cells count, so the loop ends at 2,000 different cells.
        while (blocked < 100 * 100 / 5)
        {
            int x = random.Next(100), z = random.Next(100);
            if (grid.IsBlocked(x, z)) continue;
            grid.Block(x, z);
            blocked++;
        }
        grid.Rebuild();
        Vector3 Point() => new(random.NextSingle() * 100f, 0, random.NextSingle() * 100f);
        var scratch = new List<Vector3>();
        var good = new List<(Vector3, Vector3)>();
        var bad = new List<(Vector3, Vector3)>();
        // Runs until both groups are full; pairs for a group already full are dropped.
        while (good.Count < pairs || bad.Count < pairs)
        {
            var a = Point();
            var b = Point();
            if (!grid.IsWalkable(a)) continue;
            grid.FindPath(a, b, scratch);
            // The last corner must equal the goal exactly, at height 0; an empty path or one
            // ending elsewhere counts as unreachable.
            bool reached = scratch.Count > 0 && scratch[^1] == new Vector3(b.X, 0, b.Z);
            if (reached && good.Count < pairs) good.Add((a, b));
            else if (!reached && bad.Count < pairs) bad.Add((a, b));
        }
        return (grid, good.ToArray(), bad.ToArray());
    }

    [GlobalSetup]
    public void Setup()
    {
        (grid, reachable, unreachable) = Build(Pairs);
        Reachable();
        Unreachable();
    }

    [Benchmark(OperationsPerInvoke = Pairs, Description = "path between random reachable points, per path")]
    public int Reachable()
    {
        int corners = 0;
        foreach (var (from, to) in reachable)
        {
            grid.FindPath(from, to, path);
            corners += path.Count;
        }
        // Returning the sum gives BenchmarkDotNet a result to consume, so the work cannot be
        // optimised away.
        return corners;
    }

    [Benchmark(OperationsPerInvoke = Pairs, Description = "path to an unreachable goal, per path")]
    public int Unreachable()
    {
        int corners = 0;
        foreach (var (from, to) in unreachable)
        {
            grid.FindPath(from, to, path);
            corners += path.Count;
        }
        return corners;
    }
}
