/*
 * Measures whole frames of a synthetic scene run by a GameHost. Build fills the scene with props,
 * a grid of trigger boxes, one moving body and a tweened sign; Setup loads it and runs it once
 * before measuring, and Frame advances the same host further. The scene is not reset between
 * invocations, so the components must keep themselves going: angles wrap, countdowns restart and
 * Runner turns the body back at the edges.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velvetine.Engine;

namespace Velvetine.Bench;

/// <summary>
/// A club-sized frame: 1,000 active objects with three per-frame components each, a dynamic body running back and
/// forth through a 10 × 10 field of trigger volumes, and a looping tween. Figures are per frame.
/// </summary>
[Config(typeof(EngineBenchConfig))]
public class SceneFrameBenchmarks
{
    /// <summary>
    /// Both the frames run per invocation and the divisor BenchmarkDotNet applies, so figures come
    /// out per frame.
    /// </summary>
    private const int Frames = 600;
    private GameHost host = null!;

    public sealed class Spin : Component
    {
        public float speed = 30f;
        public float angle;
        protected internal override void OnUpdate() => angle = (angle + speed * Time.DeltaTime) % 360f;
    }

    public sealed class Follow : Component
    {
        public Vector3 seen;
        protected internal override void OnUpdate() => seen = Transform.Position;
    }

    public sealed class Countdown : Component
    {
        public float left = 5f;
        public int rounds;

        protected internal override void OnUpdate()
        {
            left -= Time.DeltaTime;
            if (left > 0f) return;
            // Adding 5 instead of setting it keeps the overshoot: -0.01 becomes 4.99, so rounds do
            // not drift.
            left += 5f;
            rounds++;
        }
    }

    /// <summary>Turns the runner round at the ends of the field and counts what it passes.</summary>
    public sealed class Runner : Component
    {
        public Body? body;
        public int enters, exits;

        protected internal override void OnUpdate()
        {
            var p = Transform.Position;
            // The sign test lets a turn happen once: after it the body may still be past 22 for
            // some frames, and flipping again would trap it there. The boxes span -0.6 to 20.4, so
            // it clears the field before turning.
            if (p.X > 22f && body!.Velocity.X > 0f) body.Velocity = new Vector3(-body.Velocity.X, 0, body.Velocity.Z);
            if (p.X < -2f && body!.Velocity.X < 0f) body.Velocity = new Vector3(-body.Velocity.X, 0, body.Velocity.Z);
            if (p.Z > 22f && body!.Velocity.Z > 0f) body.Velocity = new Vector3(body.Velocity.X, 0, -body.Velocity.Z);
            if (p.Z < -2f && body!.Velocity.Z < 0f) body.Velocity = new Vector3(body.Velocity.X, 0, -body.Velocity.Z);
        }

        protected internal override void OnTriggerEnter(Volume other) => enters++;
        protected internal override void OnTriggerExit(Volume other) => exits++;
    }

    internal static void Build(Scene s)
    {
        for (int i = 0; i < 1000; i++)
        {
            var o = s.CreateObject("Prop" + i);
            // Lays the props out in rows of 40, 25 rows deep: number 85 stands at x 5, z 2.
            o.Transform.Position = new Vector3(i % 40, 0, i / 40);
            o.AddComponent<Spin>();
            o.AddComponent<Follow>();
            // First expiries are spread over 1 to 7 seconds, so the countdowns do not all finish
            // in one frame.
            o.AddComponent<Countdown>(c => c.left = 1f + i % 7);
        }
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 10; z++)
            {
                var zone = s.CreateObject($"Zone{x}_{z}");
                zone.Transform.Position = new Vector3(x * 2.2f, 0, z * 2.2f);
                // Boxes 1.2 wide at 2.2 spacing leave gaps of 1.0, wider than the player's 0.8
                // capsule, so it can leave one box before entering the next.
                zone.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(1.2f, 2f, 1.2f); });
            }
        }
        var player = s.CreateObject("Player");
        // The body is added first because Runner needs the reference to steer it.
        var body = player.AddComponent<Body>(b => b.Velocity = new Vector3(4f, 0, 2.7f));
        player.AddComponent<CapsuleVolume>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        player.AddComponent<Runner>(r => r.body = body);
        var sign = s.CreateObject("Sign");
        sign.Transform.MoveTo(new Vector3(0, 3, 0), 1f).SetLoops(-1, LoopType.Yoyo);
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(1, dataFolder: Path.GetTempPath());
        host.LoadScene(0, "bench", Build);
        host.Run(Frames); // warm: every pair of the field met once
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "1,000 objects x 3 components + body through 100 triggers + tween, per frame")]
    public void Frame() => host.Run(Frames);
}
