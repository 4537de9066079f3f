using BenchmarkDotNet.Attributes;
using Quarnwell.Save;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Bench;

/// <summary>
/// One save of the club as the game builds it, after two minutes of play: the whole path of an autosave (read the
/// previous file, capture every entity, encode, write, rotate the backup), and the encoding alone.
/// </summary>
[Config(typeof(EngineBenchConfig))]
public class SaveBenchmarks
{
    private const float Step = 1f / 60f;
    private GameHost host = null!;
    private SavingWrapper wrapper = null!;
    private Dictionary<string, object> state = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(1, dataFolder: Directory.CreateTempSubdirectory("velvetine-bench-save-").FullName);
        var entry = new VelvetineGame();
        entry.RegisterScenes(host);
        host.LoadScene(entry.StartSceneIndex);
        for (int i = 0; i < 60 * 120; i++) host.Step(Step);
        wrapper = host.ActiveScene!.FindObjectOfType<SavingWrapper>(includeInactive: true)!;
        wrapper.Save();
        var system = host.ActiveScene!.FindObjectOfType<SavingSystem>(includeInactive: true)!;
        state = system.LoadFile(wrapper.defaultSaveFile);
    }

    [Benchmark(Description = "save of the club")]
    public void Save() => wrapper.Save();

    [Benchmark(Description = "encode the club's state")]
    public int Encode() => SaveFileCodec.Encode(state).Length;

    /// <summary>Bytes this thread allocates in one call of <paramref name="action"/>, the median of a few.</summary>
    public static long AllocatedPerCall(Action action)
    {
        action();
        var samples = new List<long>();
        for (int i = 0; i < 9; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            action();
            samples.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        samples.Sort();
        return samples[samples.Count / 2];
    }
}
