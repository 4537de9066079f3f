/*
 * Pins down when a requested destruction takes effect and which steps it runs. The tests build a
 * small scene with EngineFixture.Load, ask for destruction, step the host, and then read Exists,
 * the child list, the host's counters or the log that Probe fills. For objects in a scene a
 * request only marks them: they live on until the end of the next stepped frame, or of the frame
 * in which their delay runs out. Templates go at once.
 */
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

public class DestroyTests
{
    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrameWithDisableThenDestroyForTheWholeTree()
    {
        var log = new List<string>();
        SceneObject parent = null!, child = null!;
        var host = EngineFixture.Load(s =>
        {
            parent = s.CreateObject("P");
            parent.AddComponent<Probe>(p => { p.Label = "p"; p.Steps = log; });
            child = s.CreateObject("C", parent.Transform);
            child.AddComponent<Probe>(p => { p.Label = "c"; p.Steps = log; });
        });
        host.Step(EngineFixture.Dt);
        var probe = parent.GetComponent<Probe>()!;
        log.Clear();

        host.Scene().Destroy(parent);
        Assert.True(parent.Exists);
        Assert.True(probe.Exists);
        Assert.Empty(log);

        host.Step(EngineFixture.Dt);
        // The condemned tree still gets its update and late steps in this frame. Then the whole
        // tree is disabled, parent first, before the first destroy step runs.
        Assert.Equal(["p:update", "c:update", "p:late", "c:late", "p:disable", "c:disable", "p:destroy", "c:destroy"], log);
        Assert.False(parent.Exists);
        Assert.False(child.Exists);
        Assert.False(probe.Exists);
        Assert.Null(parent.Scene);
        Assert.Empty(host.Scene().Roots);
        host.Run(2);
        // Still the eight lines from above: two more frames add nothing for destroyed components.
        Assert.Equal(8, log.Count);
    }

    [Fact]
    public void DestroyingAChildDetachesItAndLeavesTheParent()
    {
        SceneObject parent = null!, a = null!, b = null!;
        var host = EngineFixture.Load(s =>
        {
            parent = s.CreateObject("P");
            a = s.CreateObject("A", parent.Transform);
            b = s.CreateObject("B", parent.Transform);
        });
        host.Scene().Destroy(a);
        host.Step(EngineFixture.Dt);
        Assert.True(parent.Exists);
        Assert.Equal(1, parent.Transform.ChildCount);
        // B was at index 1 and moves up to 0 once A is detached.
        Assert.Same(b.Transform, parent.Transform.GetChild(0));
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var log = new List<string>();
        Probe probe = null!;
        var host = EngineFixture.Load(s => probe = s.CreateObject("A").AddComponent<Probe>(p => { p.Label = "p"; p.Steps = log; }));
        host.Step(EngineFixture.Dt);
        probe.Destroy(probe);
        Assert.Same(probe, probe.SceneObject.GetComponent<Probe>());
        host.Step(EngineFixture.Dt);
        Assert.False(probe.Exists);
        Assert.True(probe.SceneObject.Exists);
        Assert.Null(probe.SceneObject.GetComponent<Probe>());
        // Compares just the last two lines, as the creation steps and two frames of updates come
        // before them.
        Assert.Equal(["p:disable", "p:destroy"], log.Skip(log.Count - 2));
    }

    [Fact]
    public void DelayedDestructionWaitsForItsTime()
    {
        SceneObject obj = null!;
        var host = EngineFixture.Load(s => obj = s.CreateObject("A"));
        // Half a second is 30 frames of 1/60: after 29 about 0.483 s have passed, and the 30th
        // reaches the limit.
        host.Scene().Destroy(obj, 0.5f);
        host.Run(29);
        Assert.True(obj.Exists);
        host.Step(EngineFixture.Dt);
        Assert.False(obj.Exists);
    }

    [Fact]
    public void AnObjectThatNeverWokeIsDestroyedWithoutSteps()
    {
        var log = new List<string>();
        SceneObject obj = null!;
        var host = EngineFixture.Load(s =>
        {
            obj = s.CreateObject("A");
            obj.AddComponent<Probe>(p => { p.Label = "p"; p.Steps = log; });
            // Hidden while the builder still runs, so the probe is never created and has nothing
            // to disable or destroy.
            obj.SetActive(false);
        });
        host.Scene().Destroy(obj);
        host.Step(EngineFixture.Dt);
        Assert.False(obj.Exists);
        Assert.Empty(log);
    }

    [Fact]
    public void DestroyStepsThatDestroyMoreAreFlushedInTheSameFrame()
    {
        SceneObject first = null!, second = null!;
        var host = EngineFixture.Load(s =>
        {
            second = s.CreateObject("Second");
            first = s.CreateObject("First");
            first.AddComponent<DestroysOnDestroy>(d => d.other = second);
        });
        // First's destroy step runs during the end-of-frame flush and asks for Second there, so
        // the flush has to go on until no request is left.
        host.Scene().Destroy(first);
        host.Step(EngineFixture.Dt);
        Assert.False(first.Exists);
        Assert.False(second.Exists);
    }

    private sealed class DestroysOnDestroy : Component
    {
        public SceneObject? other;
        protected internal override void OnDestroy() => Destroy(other);
    }

    [Fact]
    public void DestroyingTwiceOrDestroyingNullIsHarmless()
    {
        SceneObject obj = null!;
        var host = EngineFixture.Load(s => obj = s.CreateObject("A"));
        host.Scene().Destroy(obj);
        host.Scene().Destroy(obj);
        // The casts pick the overload; a bare null would fit both the object and the component
        // version.
        host.Scene().Destroy((SceneObject?)null);
        host.Scene().Destroy((Component?)null);
        host.Step(EngineFixture.Dt);
        host.Scene().Destroy(obj);
        host.Step(EngineFixture.Dt);
        Assert.False(obj.Exists);
        // The host catches and counts exceptions from steps, so Exists alone would not reveal one.
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void TemplatesAreDestroyedAtOnce()
    {
        var host = EngineFixture.Load(_ => { });
        var template = SceneObject.CreateTemplate("T");
        host.Scene().Destroy(template);
        Assert.False(template.Exists);
    }
    [Fact]
    public void ObjectCountersSeeSceneObjectsAndCopiesButNotTemplates()
    {
        var template = SceneObject.CreateTemplate("T");
        SceneObject.CreateTemplate("TChild", template.Transform);
        SceneObject a = null!;
        var host = EngineFixture.Load(s =>
        {
            a = s.CreateObject("A");
            s.CreateObject("B", a.Transform);
        });
        Assert.Equal(2, host.ObjectsCreated);
        Assert.Equal(0, host.ObjectsDestroyed);

        var copy = host.Scene().Instantiate(template);
        // The copy brings the template's child along: A and B make 2, the two copied objects make
        // 4.
        Assert.Equal(4, host.ObjectsCreated);
        host.Scene().Destroy(template);
        host.Scene().Destroy(a);
        host.Scene().Destroy(a);
        Assert.Equal(0, host.ObjectsDestroyed);
        host.Step(EngineFixture.Dt);
        // A was asked for twice but counts once, B goes with it, and the template adds nothing: 2.
        Assert.Equal(2, host.ObjectsDestroyed);

        // 0.05 s is three frames of 1/60. Two frames are too few, and checking after the fourth
        // keeps clear of rounding at exactly three.
        host.Scene().Destroy(copy, 0.05f);
        host.Run(2);
        Assert.Equal(2, host.ObjectsDestroyed);
        host.Run(2);
        Assert.Equal(4, host.ObjectsDestroyed);
        Assert.Equal(4, host.ObjectsCreated);
    }
}
