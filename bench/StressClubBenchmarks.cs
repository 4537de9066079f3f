using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarnwell.Save;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Bench;

/// <summary>
/// Several clubs in one scene, side by side: the production builder run once per club with its objects moved
/// along x, one walkable floor under them all, and every club starting from the same save, one in which the bot
/// has opened all five areas. Ten clubs make ten times the areas and customers of the game. Figures are per
/// frame of the whole scene.
/// </summary>
[Config(typeof(EngineBenchConfig))]
public class StressClubBenchmarks
{
    private const int Frames = 60;
    private const float Step = 1f / 60f;
    // Room between clubs for the street outside the entrance.
    private const float Spacing = ClubTuning.HalfWidth * 2f + ClubTuning.OutsideDepth + 6f;
    private static string? openedSave;
    private GameHost host = null!;

    [Params(1, 2, 5, 10)]
    public int Clubs { get; set; }

    /// <summary>Customers walking in the scene once it has settled.</summary>
    public int Customers { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var folder = Directory.CreateTempSubdirectory("velvetine-stress-").FullName;
        File.Copy(OpenedSave(), Path.Combine(folder, "Xsave"));
        host = new GameHost(1, dataFolder: folder);
        host.LoadScene(0, "stress", s => Build(s, Clubs));
        for (int i = 0; i < 60 * 60; i++) host.Step(Step);
        Customers = host.ActiveScene!.FindObjectsOfType<NavAgent>().Count;
    }

    /// <summary>The physics world's time per frame so far, in µs.</summary>
    public double PhysicsPerFrame(long ticksBefore, int frames) => (host.ActiveScene!.Physics.StepTicks - ticksBefore) * 1e6 / System.Diagnostics.Stopwatch.Frequency / frames;

    public long PhysicsTicks => host.ActiveScene!.Physics.StepTicks;

    [Benchmark(OperationsPerInvoke = Frames, Description = "clubs side by side, per frame")]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) host.Step(Step);
    }

    internal static void Build(Scene scene, int clubs)
    {
        for (int k = 0; k < clubs; k++)
        {
            int first = scene.Roots.Count;
            ClubSceneBuilder.Build(scene);
            var shift = new Vector3(k * Spacing, 0f, 0f);
            for (int i = first; i < scene.Roots.Count; i++) scene.Roots[i].Transform.Position += shift;
        }
        // Each build made the floor of its own club where the first one stands; one floor takes them all, before
        // the obstacles are woken and cut into it.
        scene.Navigation.CreateFloor(new Vector2(-ClubTuning.HalfWidth - 0.5f, ClubTuning.BackZ - 0.5f),
            new Vector2(((clubs - 1) * Spacing) + ClubTuning.HalfWidth + ClubTuning.OutsideDepth + 0.5f, ClubTuning.FrontZ + 0.5f), ClubTuning.NavCellSize);
    }

    /// <summary>A save of the club with all its areas open: the bot plays it headless once per process.</summary>
    private static string OpenedSave()
    {
        if (openedSave != null) return openedSave;
        var folder = Directory.CreateTempSubdirectory("velvetine-opened-").FullName;
        var play = new GameHost(1, dataFolder: folder);
        var entry = new VelvetineGame();
        entry.RegisterScenes(play);
        play.LoadScene(entry.StartSceneIndex);
        var pilot = (ClubPilot)entry.CreateAutoplay(play)!;
        var scene = play.ActiveScene!;
        var stick = scene.FindObjectOfType<Joystick>(includeInactive: true);
        for (int i = 0; i < 60 * 1000; i++)
        {
            var steer = pilot.Steer(play);
            stick?.SetAxes(steer.X, steer.Y);
            play.Step(Step);
        }
        scene.FindObjectOfType<SavingWrapper>()!.Save();
        return openedSave = Path.Combine(folder, "Xsave");
    }
}
