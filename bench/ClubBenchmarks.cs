using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Bench;

/// <summary>
/// The club as the game builds it, played for a while with nobody collecting, then with 100 or 1,000 bills
/// resting on its money piles (thrown there the way leaving customers throw them). Figures are per frame of the
/// whole game; <see cref="PhysicsPerFrame"/> tells the physics world's share.
/// </summary>
[Config(typeof(EngineBenchConfig))]
public class ClubBenchmarks
{
    private const int Frames = 60;
    private const float Step = 1f / 60f;
    private GameHost host = null!;
    private PhysicsWorld physics = null!;

    [Params(100, 1000)]
    public int Bills { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(1, dataFolder: Directory.CreateTempSubdirectory("velvetine-bench-").FullName);
        var entry = new VelvetineGame();
        entry.RegisterScenes(host);
        host.LoadScene(entry.StartSceneIndex);
        for (int i = 0; i < 60 * 20; i++) host.Step(Step);
        var scene = host.ActiveScene!;
        physics = scene.Physics;
        var boxes = scene.FindObjectsOfType<AreaMoneyBox>();
        var bill = TemplateCopyBenchmarks.BillTemplate();
        for (int i = 0; i < Bills; i++)
        {
            var box = boxes[i % boxes.Count];
            var copy = scene.Instantiate(bill, box.Transform.Position, System.Numerics.Quaternion.Identity);
            box.GetMoney(copy);
        }
        for (int i = 0; i < 60 * 3; i++) host.Step(Step);
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "club frame with bills on the piles")]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) host.Step(Step);
    }

    /// <summary>Runs <paramref name="frames"/> frames and returns the physics world's time per frame in µs.</summary>
    public double PhysicsPerFrame(int frames)
    {
        long before = physics.StepTicks;
        for (int i = 0; i < frames; i++) host.Step(Step);
        return (physics.StepTicks - before) * 1e6 / Stopwatch.Frequency / frames;
    }
}
