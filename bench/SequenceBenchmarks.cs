/*
 * Compares the frame cost of 100,000 sequences that keep waking, 100,000 that sleep and none at
 * all. Make builds each case as its own GameHost with one Owner, and Setup keeps the three hosts,
 * which the benchmarks then advance by the same number of frames.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Velvetine.Engine;

namespace Velvetine.Bench;

/// <summary>100,000 timed sequences: all waking in the same frame, or all asleep.</summary>
[Config(typeof(EngineBenchConfig))]
public class SequenceBenchmarks
{
    private const int Count = 100_000;
    private const int Frames = 10;
    private GameHost waking = null!;
    private GameHost sleeping = null!;
    private GameHost empty = null!;

    public sealed class Owner : Component
    {
        public int steps;

        /// <summary>
        /// Yields the same wait object each round, so the loop itself allocates nothing per step.
        /// </summary>
        public IEnumerator EveryFrameTime(WaitSeconds wait)
        {
            while (true)
            {
                steps++;
                yield return wait;
            }
        }
    }

    private static GameHost Make(int sequences, float seconds)
    {
        var host = new GameHost(1, dataFolder: Path.GetTempPath());
        Owner owner = null!;
        host.LoadScene(0, "sequences", s => owner = s.CreateObject("Owner").AddComponent<Owner>());
        var wait = Wait.Seconds(seconds);
        for (int i = 0; i < sequences; i++) owner.StartSequence(owner.EveryFrameTime(wait));
        // Runs past the start of the sequences, so that their first steps stay out of the figures.
        host.Run(30);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        // A wait of one frame's time: every frame all 100,000 wake, step and sleep again.
        waking = Make(Count, 1f / 60f);
        // At 60 frames a second this wait lasts 6 million frames.
        sleeping = Make(Count, 100_000f);
        empty = Make(0, 1f);
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "100,000 timed sequences resumed, per frame")]
    public void AllWake() => waking.Run(Frames);

    [Benchmark(OperationsPerInvoke = Frames, Description = "100,000 sleeping sequences, per frame")]
    public void AllAsleep() => sleeping.Run(Frames);

    /// <summary>
    /// As the baseline, it shows what an empty host costs, against which the other two are reported
    /// as ratios.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Frames, Description = "no sequences, per frame")]
    public void None() => empty.Run(Frames);
}
