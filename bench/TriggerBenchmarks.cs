/*
 * Measures the per-frame cost of trigger volumes as the number of moving bodies grows. Setup fills
 * one scene with still trigger boxes and capsule walkers of equal speed, and lets it run before
 * anything is timed; Frame then advances that same scene. Bounce turns walkers back at the field's
 * edges, so they do not drift away from the triggers.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velvetine.Engine;

namespace Velvetine.Bench;

/// <summary>Bodies wandering over a 60 × 60 field with 400 trigger volumes; cost per frame against the number of bodies.</summary>
[Config(typeof(EngineBenchConfig))]
public class TriggerBenchmarks
{
    private const int Frames = 60;
    private GameHost host = null!;

    [Params(100, 1000)]
    public int Bodies { get; set; }

    public sealed class Bounce : Component
    {
        public Body? body;

        protected internal override void OnUpdate()
        {
            var p = Transform.Position;
            var v = body!.Velocity;
            // Only an outward velocity is reversed: a body at 60.05 moving at +3 turns to -3, and
            // if it is still past 60 next frame it keeps -3 rather than flipping back and sticking
            // at the edge.
            if ((p.X > 60f && v.X > 0f) || (p.X < 0f && v.X < 0f)) v.X = -v.X;
            if ((p.Z > 60f && v.Z > 0f) || (p.Z < 0f && v.Z < 0f)) v.Z = -v.Z;
            body.Velocity = v;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed, with zones drawn before walkers, gives 100 and 1000 bodies the same
        // zones.
        var random = new Random(3);
        host = new GameHost(1, dataFolder: Path.GetTempPath());
        host.LoadScene(0, "triggers", s =>
        {
            for (int i = 0; i < 400; i++)
            {
                var zone = s.CreateObject("Zone");
                zone.Transform.Position = new Vector3(random.NextSingle() * 60f, 0, random.NextSingle() * 60f);
                zone.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(2f, 2f, 2f); });
            }
            for (int i = 0; i < Bodies; i++)
            {
                var o = s.CreateObject("Walker");
                o.Transform.Position = new Vector3(random.NextSingle() * 60f, 0, random.NextSingle() * 60f);
                float angle = random.NextSingle() * MathF.Tau;
                var body = o.AddComponent<Body>(b => b.Velocity = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 3f);
                o.AddComponent<CapsuleVolume>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
                o.AddComponent<Bounce>(b => b.body = body);
            }
        });
        host.Run(600);
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "bodies through 400 triggers, per frame")]
    public void Frame() => host.Run(Frames);
}
