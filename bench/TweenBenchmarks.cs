using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velvetine.Engine;

namespace Velvetine.Bench;

/// <summary>64,000 running tweens (moves, axis moves, turns and scalings, looping for ever), their memory floor, and the cost of starting one.</summary>
[Config(typeof(EngineBenchConfig))]
public class TweenBenchmarks
{
    private const int Frames = 20;
    private const int TweenCount = 64_000;
    private const int Starts = 1000;
    private GameHost host = null!;
    private TweenRunner runner = null!;
    private GameHost starter = null!;
    private Transform[] targets = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(1, dataFolder: Path.GetTempPath());
        host.LoadScene(0, "tweens", s =>
        {
            runner = s.Tweens;
            for (int i = 0; i < TweenCount; i++)
            {
                var t = s.CreateObject("T").Transform;
                t.Position = new Vector3(i % 250, 0, i / 250);
                var tween = (i % 4) switch
                {
                    0 => t.MoveTo(t.Position + new Vector3(0, 2, 0), 1f + i % 5 * 0.1f),
                    1 => t.MoveYTo(1f, 0.8f),
                    2 => t.RotateTo(new Vector3(0, 90, 0), 0.6f, RotateMode.FastBeyond360),
                    _ => t.ScaleTo(1.5f, 0.7f),
                };
                tween.SetLoops(-1, i % 4 == 2 ? LoopType.Incremental : LoopType.Yoyo);
            }
        });
        host.Run(30);

        starter = new GameHost(1, dataFolder: Path.GetTempPath());
        var list = new List<Transform>();
        starter.LoadScene(0, "starts", s =>
        {
            for (int i = 0; i < Starts; i++) list.Add(s.CreateObject("T").Transform);
        });
        targets = list.ToArray();
        for (int i = 0; i < 5; i++) StartThousand();
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "64,000 running tweens, per frame")]
    public void Advance() => host.Run(Frames);

    /// <summary>
    /// What the same frame costs with no arithmetic: every slot read in pass order and its target given the field a
    /// tween of its kind writes, through the same setters. The pass cannot go below this on this machine.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Frames, Description = "64,000 tweens' memory floor, per frame")]
    public void MemoryFloor()
    {
        for (int f = 0; f < Frames; f++) TouchTargets(runner.Slots);
    }

    private static void TouchTargets(ReadOnlySpan<TweenSlot> slots)
    {
        foreach (ref readonly var s in slots)
        {
            var t = s.Target;
            if (t == null) continue;
            switch (s.Kind)
            {
                case TweenKind.Move: t.LocalPosition = s.To; break;
                case TweenKind.MoveAxis: t.SetLocalAxis(s.Axis, s.To.X); break;
                case TweenKind.Rotate: t.SetLocalRotationUnit(Quaternion.Identity); break;
                default: t.LocalScale = s.To; break;
            }
        }
    }

    /// <summary>Starts 1,000 short tweens and runs the frame that ends them; allocation per start is the tween itself.</summary>
    [Benchmark(OperationsPerInvoke = Starts, Description = "start a tween (and finish it), per tween")]
    public void StartThousand()
    {
        var t = targets;
        for (int i = 0; i < t.Length; i++) t[i].MoveTo(new Vector3(1, 0, 0), 0f).SetEase(Ease.Linear);
        starter.Step(1f / 60f);
        starter.Step(1f / 60f);
    }
}
