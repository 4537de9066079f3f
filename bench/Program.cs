using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Velvetine.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 1 && args[0] == "--spin")
        {
            Spin(args[1]);
            return;
        }
        if (args.Length > 0 && args[0] == "--quick")
        {
            Quick();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>Runs one benchmark for a while, for a sampling profiler to watch.</summary>
    private static void Spin(string which)
    {
        Action action = which switch
        {
            "scene" => Make(() => { var b = new SceneFrameBenchmarks(); b.Setup(); return b.Frame; }),
            "tweens" => Make(() => { var b = new TweenBenchmarks(); b.Setup(); return b.Advance; }),
            "sequences" => Make(() => { var b = new SequenceBenchmarks(); b.Setup(); return b.AllWake; }),
            "paths" => Make(() => { var b = new PathBenchmarks(); b.Setup(); return () => b.Reachable(); }),
            "triggers1000" => Make(() => { var b = new TriggerBenchmarks { Bodies = 1000 }; b.Setup(); return b.Frame; }),
            _ => Make(() => { var b = new TriggerBenchmarks { Bodies = 100 }; b.Setup(); return b.Frame; }),
        };
        var sw = Stopwatch.StartNew();
        if (Environment.GetEnvironmentVariable("ALLOCS") == "1")
        {
            for (int window = 0; window < 10; window++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 20; i++) action();
                Console.WriteLine($"window {window}: {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
            }
            return;
        }
        while (sw.Elapsed.TotalSeconds < 8) action();

        static Action Make(Func<Action> f) => f();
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
        Time("triggers 1000", 60, () => { var b = new TriggerBenchmarks { Bodies = 1000 }; b.Setup(); return b.Frame; });
    }

    private static void Time(string name, int perInvoke, Func<Action> setup)
    {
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
