using System.Collections;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

/// <summary>Small helpers shared by the engine tests: a host on a temporary data folder and a component that records its steps.</summary>
internal static class EngineFixture
{
    public const float Dt = 1f / 60f;

    public static string TempFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "velvetine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static GameHost Host(int seed = 1) => new(seed, dataFolder: TempFolder());

    /// <summary>A host with one scene built by <paramref name="build"/>.</summary>
    public static GameHost Load(Action<Scene> build, int seed = 1)
    {
        var host = Host(seed);
        host.LoadScene(0, "fixture", build);
        return host;
    }

    public static Scene Scene(this GameHost host) => host.ActiveScene!;
}

/// <summary>Writes "label:step" into a shared list for every lifecycle step and trigger report.</summary>
internal sealed class Probe : Component
{
    public string Label = "";
    [NonSerialized] public List<string> Steps = new();

    private void Add(string step) => Steps.Add(Label + ":" + step);

    protected internal override void OnCreate() => Add("create");
    protected internal override void OnEnable() => Add("enable");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnUpdate() => Add("update");
    protected internal override void OnLateUpdate() => Add("late");
    protected internal override void OnDisable() => Add("disable");
    protected internal override void OnDestroy() => Add("destroy");
    protected internal override void OnTriggerEnter(Volume other) => Add("enter:" + other.Name);
    protected internal override void OnTriggerExit(Volume other) => Add("exit:" + other.Name);
    protected internal override void OnApplicationFocus(bool hasFocus) => Add("focus:" + hasFocus);
    protected internal override void OnApplicationQuit() => Add("quit");
}

/// <summary>A component with no steps of its own that runs sequences handed to it.</summary>
internal sealed class Runner : Component
{
    [NonSerialized] public List<string> Steps = new();
    public int Calls;

    public void Called() => Calls++;

    public Sequence Run(IEnumerator routine) => StartSequence(routine);
}
