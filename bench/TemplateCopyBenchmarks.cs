using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarnwell.Util.Money;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Bench;

/// <summary>
/// Copying the bill customers throw (a look, a trigger box, the bill and its tally, as the club builds it), by the
/// copy plans and by the reflecting copier they replaced. Each invocation copies 100 bills into a scene and
/// destroys them again; figures are per bill.
/// </summary>
[Config(typeof(EngineBenchConfig))]
public class TemplateCopyBenchmarks
{
    private const int Bills = 100;
    private GameHost host = null!;
    private Scene scene = null!;
    private SceneObject bill = null!;
    private readonly SceneObject[] copies = new SceneObject[Bills];

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(1, dataFolder: Path.GetTempPath());
        host.LoadScene(0, "copies", _ => { });
        host.Run(2);
        scene = host.ActiveScene!;
        bill = BillTemplate();
        ByPlan();
        ByReflection();
    }

    /// <summary>The club's bill: the builder's template, made the same way.</summary>
    internal static SceneObject BillTemplate()
    {
        var o = SceneObject.CreateTemplate("Bill");
        o.AddComponent<Look>(l =>
        {
            l.Shape = LookShape.Bill;
            l.Size = Vector3.One;
            l.Color = ClubTuning.BillColor;
            l.Glow = 0.3f;
            l.Accent = ClubTuning.BillColor;
        });
        o.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(0.6f, 0.5f, 0.6f);
        });
        o.AddComponent<Money>();
        o.AddComponent<BillTally>();
        return o;
    }

    [Benchmark(OperationsPerInvoke = Bills, Description = "bill copy by plan (and destroy)")]
    public void ByPlan()
    {
        for (int i = 0; i < Bills; i++) copies[i] = TemplateCopier.Copy(bill, scene);
        Clear();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Bills, Description = "bill copy by reflection (and destroy)")]
    public void ByReflection()
    {
        for (int i = 0; i < Bills; i++) copies[i] = ReflectionTemplateCopier.Copy(bill, scene);
        Clear();
    }

    private void Clear()
    {
        foreach (var c in copies) scene.Destroy(c);
        host.Run(1);
    }
}
