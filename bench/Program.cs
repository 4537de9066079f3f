using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Velvetine.Bench;

internal static class Program
{
    // Besides BenchmarkDotNet's own arguments: "--quick" (a rough pass over everything), "--spin <name>" (run one
    // for a profiler to watch), "--allocs <name>" (bytes allocated per window of runs, to find warm-up trickles),
    // "--trigger-ratio" (the two trigger sizes taken in turns), "--tween-floor" (the tween pass against its memory
    // floor, in turns) and "--save-allocs" (bytes one save allocates).
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--trigger-ratio")
        {
            TriggerRatio();
            return;
        }
        if (args.Length > 2 && args[0] == "--before")
        {
            Before(args[1], args[2]);
            return;
        }
        if (args.Length > 0 && args[0] == "--club-bills")
        {
            ClubBills();
            return;
        }
        if (args.Length > 0 && args[0] == "--save-allocs")
        {
            var b = new SaveBenchmarks();
            b.Setup();
            Console.WriteLine($"save: {SaveBenchmarks.AllocatedPerCall(b.Save)} bytes; encode: {SaveBenchmarks.AllocatedPerCall(() => b.Encode())} bytes");
            return;
        }
        if (args.Length > 0 && args[0] == "--stress")
        {
            Stress(shared: args.Length > 1 && args[1] == "shared");
            return;
        }
        if (args.Length > 0 && args[0] == "--tween-floor")
        {
            var b = new TweenBenchmarks();
            b.Setup();
            Turns("memory floor", b.MemoryFloor, "tweens", b.Advance, 20, "µs per frame");
            return;
        }
        if (args.Length > 0 && args[0] == "--copy-turns")
        {
            var b = new TemplateCopyBenchmarks();
            b.Setup();
            Turns("reflection", b.ByReflection, "plan", b.ByPlan, 100, "µs per bill");
            return;
        }
        if (args.Length > 1 && args[0] is "--spin" or "--allocs")
        {
            var action = Make(args[1]);
            if (args[0] == "--allocs") Allocations(action);
            else Spin(action);
            return;
        }
        if (args.Length > 0 && args[0] == "--quick")
        {
            only = args.Length > 1 ? args[1] : null;
            Quick();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static Action Make(string which)
    {
        switch (which)
        {
            case "scene": { var b = new SceneFrameBenchmarks(); b.Setup(); return b.Frame; }
            case "tweens": { var b = new TweenBenchmarks(); b.Setup(); return b.Advance; }
            case "sequences": { var b = new SequenceBenchmarks(); b.Setup(); return b.AllWake; }
            case "paths": { var b = new PathBenchmarks(); b.Setup(); return () => b.Reachable(); }
            case "stress1": { var b = new StressClubBenchmarks { Clubs = 1 }; b.Setup(); return b.Frame; }
            case "stress10": { var b = new StressClubBenchmarks { Clubs = 10 }; b.Setup(); return b.Frame; }
            case "stress10shared": { var b = new StressClubBenchmarks { Clubs = 10, Shared = true }; b.Setup(); return b.Frame; }
            case "club100": { var b = new ClubBenchmarks { Bills = 100 }; b.Setup(); return b.Frame; }
            case "club1000": { var b = new ClubBenchmarks { Bills = 1000 }; b.Setup(); return b.Frame; }
            case "triggers1000": { var b = new TriggerBenchmarks { Bodies = 1000 }; b.Setup(); return b.Frame; }
            default: { var b = new TriggerBenchmarks { Bodies = 100 }; b.Setup(); return b.Frame; }
        }
    }

    /// <summary>
    /// The trigger target is a ratio, and on a shared machine the other tenants' load drifts between two separate
    /// runs. Here both sizes live in one process and take turns in short windows, so each pair of windows sees the
    /// same machine; the ratio of each pair is printed with their median.
    /// </summary>
    private static void TriggerRatio()
    {
        var small = new TriggerBenchmarks { Bodies = 100 };
        var large = new TriggerBenchmarks { Bodies = 1000 };
        small.Setup();
        large.Setup();
        const int FramesPerRun = 60;
        double Window(TriggerBenchmarks b)
        {
            var sw = Stopwatch.StartNew();
            int runs = 0;
            while (sw.ElapsedMilliseconds < 100) { b.Frame(); runs++; }
            return sw.Elapsed.TotalMicroseconds / (runs * FramesPerRun);
        }
        for (int i = 0; i < 10; i++) { Window(small); Window(large); } // warm-up, and the runtime's optimising compiler
        var smalls = new List<double>();
        var larges = new List<double>();
        var ratios = new List<double>();
        for (int i = 0; i < 40; i++)
        {
            double s = Window(small), l = Window(large);
            smalls.Add(s);
            larges.Add(l);
            ratios.Add(l / s);
        }
        static double Median(List<double> v) { var o = v.Order().ToList(); return (o[o.Count / 2] + o[(o.Count - 1) / 2]) / 2; }
        Console.WriteLine($"100 bodies: median {Median(smalls):F2} µs per frame; 1,000 bodies: median {Median(larges):F2} µs per frame");
        Console.WriteLine($"ratio per pair of windows: median {Median(ratios):F2}, range {ratios.Min():F2}-{ratios.Max():F2}");
    }

    /// <summary>
    /// Two ways of doing one thing, timed in alternating short windows in one process so that both see the same
    /// machine: the medians of each and of the ratio of each pair of windows.
    /// </summary>
    internal static void Turns(string nameA, Action a, string nameB, Action b, int perInvoke, string unit)
    {
        double Window(Action action)
        {
            var sw = Stopwatch.StartNew();
            int runs = 0;
            while (sw.ElapsedMilliseconds < 100) { action(); runs++; }
            return sw.Elapsed.TotalMicroseconds / (runs * perInvoke);
        }
        for (int i = 0; i < 10; i++) { Window(a); Window(b); }
        var first = new List<double>();
        var second = new List<double>();
        var ratios = new List<double>();
        for (int i = 0; i < 40; i++)
        {
            double x = Window(a), y = Window(b);
            first.Add(x);
            second.Add(y);
            ratios.Add(y / x);
        }
        static double Median(List<double> v) { var o = v.Order().ToList(); return (o[o.Count / 2] + o[(o.Count - 1) / 2]) / 2; }
        Console.WriteLine($"{nameA}: median {Median(first):F3} {unit}; {nameB}: median {Median(second):F3} {unit}");
        Console.WriteLine($"{nameB} / {nameA} per pair of windows: median {Median(ratios):F3}, range {ratios.Min():F3}-{ratios.Max():F3}");
    }

    /// <summary>
    /// An earlier build of these benchmarks (its output folder) loaded beside this one, and one benchmark of both
    /// taken in turns: before and after a change, on the same machine at the same moments.
    /// </summary>
    private static void Before(string folder, string which)
    {
        var context = new EarlierBuild(folder);
        var program = context.LoadFromAssemblyPath(Path.GetFullPath(Path.Combine(folder, "Velvetine.Bench.dll"))).GetType("Velvetine.Bench.Program")!;
        var make = program.GetMethod("Make", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var before = (Action)make.Invoke(null, [which])!;
        var after = Make(which);
        int frames = which switch { "scene" => 600, "tweens" => 20, "triggers" or "triggers1000" or "stress1" or "stress10" or "stress10shared" => 60, _ => 1 };
        Turns("before", before, "after", after, frames, "µs per frame");
    }

    private sealed class EarlierBuild(string folder) : System.Runtime.Loader.AssemblyLoadContext("earlier build")
    {
        protected override System.Reflection.Assembly? Load(System.Reflection.AssemblyName name)
        {
            string path = Path.GetFullPath(Path.Combine(folder, name.Name + ".dll"));
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    /// <summary>
    /// The club with 100 and with 1,000 bills on its piles, in turns in one process: the physics world's time per
    /// frame and the whole frame's, with their ratios.
    /// </summary>
    private static void ClubBills()
    {
        var small = new ClubBenchmarks { Bills = 100 };
        var large = new ClubBenchmarks { Bills = 1000 };
        small.Setup();
        large.Setup();
        (double physics, double frame) Window(ClubBenchmarks b)
        {
            var sw = Stopwatch.StartNew();
            double physics = b.PhysicsPerFrame(300);
            return (physics, sw.Elapsed.TotalMicroseconds / 300);
        }
        for (int i = 0; i < 10; i++) { Window(small); Window(large); }
        var rows = new List<(double ps, double fs, double pl, double fl)>();
        for (int i = 0; i < 30; i++)
        {
            var s = Window(small);
            var l = Window(large);
            rows.Add((s.physics, s.frame, l.physics, l.frame));
        }
        static double Median(IEnumerable<double> v) { var o = v.Order().ToList(); return (o[o.Count / 2] + o[(o.Count - 1) / 2]) / 2; }
        Console.WriteLine($"100 bills: physics {Median(rows.Select(r => r.ps)):F2} µs, frame {Median(rows.Select(r => r.fs)):F2} µs per frame");
        Console.WriteLine($"1,000 bills: physics {Median(rows.Select(r => r.pl)):F2} µs, frame {Median(rows.Select(r => r.fl)):F2} µs per frame");
        Console.WriteLine($"1,000 / 100 per pair of windows: physics {Median(rows.Select(r => r.pl / r.ps)):F3}, frame {Median(rows.Select(r => r.fl / r.fs)):F3}");
    }

    /// <summary>The stress club at 1, 2, 5 and 10 clubs, taken in turns: time per frame, frames per second, cost per club.</summary>
    private static void Stress(bool shared)
    {
        int[] sizes = [1, 2, 5, 10];
        var runs = sizes.Select(n => { var b = new StressClubBenchmarks { Clubs = n, Shared = shared }; b.Setup(); return b; }).ToArray();
        var physics = runs.Select(_ => new List<double>()).ToArray();
        double Window(StressClubBenchmarks b, List<double>? physicsTimes)
        {
            long ticks = b.PhysicsTicks;
            var sw = Stopwatch.StartNew();
            int calls = 0;
            while (sw.ElapsedMilliseconds < 200) { b.Frame(); calls++; }
            physicsTimes?.Add(b.PhysicsPerFrame(ticks, calls * 60));
            return sw.Elapsed.TotalMicroseconds / (calls * 60);
        }
        foreach (var b in runs) Window(b, null);
        var times = runs.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < 12; round++)
        {
            for (int i = 0; i < runs.Length; i++) times[i].Add(Window(runs[i], physics[i]));
        }
        static double Median(List<double> v) { var o = v.Order().ToList(); return (o[o.Count / 2] + o[(o.Count - 1) / 2]) / 2; }
        double one = Median(times[0]), onePhysics = Median(physics[0]);
        for (int i = 0; i < runs.Length; i++)
        {
            double m = Median(times[i]), p = Median(physics[i]);
            Console.WriteLine($"{sizes[i],2} clubs, {runs[i].Customers,4} walking: {m,8:F1} µs per frame = {1e6 / m,7:F0} frames/s; {m / sizes[i],6:F1} µs per club ({m / sizes[i] / one:F2} × one club's); physics {p,6:F1} µs ({p / sizes[i] / onePhysics:F2} × per club)");
        }
    }

    private static void Spin(Action action)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 8) action();
    }

    private static void Allocations(Action action)
    {
        for (int window = 0; window < 10; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) action();
            Console.WriteLine($"window {window}: {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
        }
    }

    /// <summary>A rough stopwatch pass over every benchmark, for profiling between real runs.</summary>
    private static void Quick()
    {
        Time("scene frame", 600, () => { var b = new SceneFrameBenchmarks(); b.Setup(); return b.Frame; });
        Time("64k tweens", 20, () => { var b = new TweenBenchmarks(); b.Setup(); return b.Advance; });
        Time("tween start", 1000, () => { var b = new TweenBenchmarks(); b.Setup(); return b.StartThousand; });
        Time("100k waking", 10, () => { var b = new SequenceBenchmarks(); b.Setup(); return b.AllWake; });
        Time("100k asleep", 10, () => { var b = new SequenceBenchmarks(); b.Setup(); return b.AllAsleep; });
        Time("no sequences", 10, () => { var b = new SequenceBenchmarks(); b.Setup(); return b.None; });
        Time("path reachable", 1000, () => { var b = new PathBenchmarks(); b.Setup(); return () => b.Reachable(); });
        Time("path unreachable", 1000, () => { var b = new PathBenchmarks(); b.Setup(); return () => b.Unreachable(); });
        Time("triggers 100", 60, () => { var b = new TriggerBenchmarks { Bodies = 100 }; b.Setup(); return b.Frame; });
        Time("bill copy plan", 100, () => { var b = new TemplateCopyBenchmarks(); b.Setup(); return b.ByPlan; });
        Time("bill copy reflect", 100, () => { var b = new TemplateCopyBenchmarks(); b.Setup(); return b.ByReflection; });
        Time("triggers 1000", 60, () => { var b = new TriggerBenchmarks { Bodies = 1000 }; b.Setup(); return b.Frame; });
    }

    // "--quick <text>" times only the benchmarks whose name contains the text.
    private static string? only;

    private static void Time(string name, int perInvoke, Func<Action> setup)
    {
        if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) return;
        var action = setup();
        for (int i = 0; i < 3; i++) action();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int total = 0;
        double best = double.MaxValue;
        // The fastest of several short windows: the machine is shared, and the quietest window is the code's own cost.
        for (int window = 0; window < 8; window++)
        {
            var sw = Stopwatch.StartNew();
            int runs = 0;
            while (sw.ElapsedMilliseconds < 200 || runs < 2)
            {
                action();
                runs++;
            }
            best = Math.Min(best, sw.Elapsed.TotalMicroseconds / runs / perInvoke);
            total += runs;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{name,-18} {best,10:F3} µs/op {bytes / (double)total / perInvoke,10:F1} B/op");
    }
}
