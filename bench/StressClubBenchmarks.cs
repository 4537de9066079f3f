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
    // A club reaches from its lounge's far wall to the street outside its entrance, with room to spare between.
    private const float Spacing = ClubTuning.HalfWidth + ClubTuning.OutsideDepth - ClubTuning.LoungeFarX + 6f;
    private static string? openedSave;
    private GameHost host = null!;

    [Params(1, 2, 5, 10)]
    public int Clubs { get; set; }

    /// <summary>The clubs' customers choose among all clubs' seats, as one club's do among its own (for comparison).</summary>
    public bool Shared { get; set; }

    /// <summary>Customers walking in the scene once it has settled.</summary>
    public int Customers { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        string folder = Directory.CreateTempSubdirectory("velvetine-stress-").FullName;
        File.Copy(OpenedSave(), Path.Combine(folder, "Xsave"));
        host = new GameHost(1, dataFolder: folder);
        host.LoadScene(0, "stress", s => Build(s, Clubs, Shared));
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

    internal static void Build(Scene scene, int clubs, bool shared = false)
    {
        for (int k = 0; k < clubs; k++)
        {
            int first = scene.Roots.Count;
            ClubSceneBuilder.Build(scene);
            var shift = new Vector3(k * Spacing, 0f, 0f);
            for (int i = first; i < scene.Roots.Count; i++) scene.Roots[i].Transform.Position += shift;
            if (!shared) KeepToItself(scene, first);
        }
        // Each build made the floor of its own club where the first one stands; one floor takes them all, before
        // the obstacles are woken and cut into it.
        scene.Navigation.CreateFloor(new Vector2(ClubTuning.LoungeFarX - 0.5f, ClubTuning.BackZ - 0.5f),
            new Vector2(((clubs - 1) * Spacing) + ClubTuning.HalfWidth + ClubTuning.OutsideDepth + 0.5f, ClubTuning.FrontZ + 0.5f), ClubTuning.NavCellSize);
    }

    /// <summary>
    /// The game has one club, so its customers ask the scene's registry, which offers every area of the scene, and
    /// an emptied area wakes the scene's spawner. Side by side, that sends every club's customers to all clubs'
    /// seats. Here each club's registry, areas, spawner and customer templates are tied to each other instead.
    /// </summary>
    private static void KeepToItself(Scene scene, int firstRoot)
    {
        var registries = new List<VelvetineAreaManager>();
        var spawners = new List<CustomerSpawner>();
        var areas = new List<DancerAreaManager>();
        for (int i = firstRoot; i < scene.Roots.Count; i++)
        {
            registries.AddRange(scene.Roots[i].GetComponentsInChildren<VelvetineAreaManager>(includeInactive: true));
            spawners.AddRange(scene.Roots[i].GetComponentsInChildren<CustomerSpawner>(includeInactive: true));
            areas.AddRange(scene.Roots[i].GetComponentsInChildren<DancerAreaManager>(includeInactive: true));
        }
        if (registries.Count != 1 || spawners.Count != 1) throw new InvalidOperationException($"a club with {registries.Count} registries and {spawners.Count} spawners");
        var registry = registries[0];
        var spawner = spawners[0];
        registry.ownAreas = areas;
        registry.customerSpawner = spawner;
        foreach (var area in areas) area.customerSpawner = spawner;
        int tied = 0;
        foreach (var template in spawner.customerList)
        {
            foreach (var c in template.Components)
            {
                var field = c.GetType().GetField(nameof(Customer<CustomerStateTypeSO>.registry));
                if (field == null) continue;
                if (field.GetValue(c) is { } earlier && earlier != registry) throw new InvalidOperationException("clubs share their customer templates");
                field.SetValue(c, registry);
                tied++;
            }
        }
        if (tied == 0) throw new InvalidOperationException("no customer template to tie to its club");
    }

    /// <summary>A save of the club with all its areas open: the bot plays it headless once per process.</summary>
    private static string OpenedSave()
    {
        if (openedSave != null) return openedSave;
        string folder = Directory.CreateTempSubdirectory("velvetine-opened-").FullName;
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
