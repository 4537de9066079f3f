/*
 * Fixes the order in which components are created, enabled, started, updated and disabled, and
 * what hiding, disabling or reparenting does to that order. Most tests let Probe components write
 * into one shared list, clear it just before the action of interest, and compare the exact lines
 * that follow. Creation, enabling and disabling happen inside the call that causes them, or at the
 * end of the scene load; start, update and late steps need a stepped frame.
 */
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Builds A with two probes and a child B with one, all writing to one list, so its order shows
    /// both component order and parent before child. With childActive false, B is hidden before the
    /// scene wakes and its probe is not yet created.
    /// </summary>
    private static (GameHost host, List<string> log) LoadTwoObjects(bool childActive = true)
    {
        var log = new List<string>();
        var host = EngineFixture.Load(s =>
        {
            var a = s.CreateObject("A");
            a.AddComponent<Probe>(p => { p.Label = "a1"; p.Steps = log; });
            a.AddComponent<Probe>(p => { p.Label = "a2"; p.Steps = log; });
            var b = s.CreateObject("B", a.Transform);
            b.AddComponent<Probe>(p => { p.Label = "b"; p.Steps = log; });
            b.SetActive(childActive);
        });
        return (host, log);
    }

    [Fact]
    public void SceneLoadRunsEveryCreationThenEveryEnableThenStartsInTheFirstFrame()
    {
        var (host, log) = LoadTwoObjects();
        // The whole tree is created before the first enable, so an enable step can count on its
        // neighbours having been created.
        Assert.Equal(["a1:create", "a2:create", "b:create", "a1:enable", "a2:enable", "b:enable"], log);
        log.Clear();
        host.Step(EngineFixture.Dt);
        // Frames go phase by phase, not object by object: each start precedes the first update,
        // and each update the first late step.
        Assert.Equal(["a1:start", "a2:start", "b:start", "a1:update", "a2:update", "b:update", "a1:late", "a2:late", "b:late"], log);
        log.Clear();
        host.Step(EngineFixture.Dt);
        Assert.Equal(["a1:update", "a2:update", "b:update", "a1:late", "a2:late", "b:late"], log);
    }

    [Fact]
    public void BuilderRunsNoStepAndAddComponentInitRunsBeforeCreation()
    {
        var log = new List<string>();
        int seenInCreate = -1;
        var host = EngineFixture.Load(s =>
        {
            var a = s.CreateObject("A");
            a.AddComponent<Probe>(p => { p.Label = "a"; p.Steps = log; });
            Assert.Empty(log); // nothing runs while the builder builds
        });
        var later = host.Scene().CreateObject("Later");
        later.AddComponent<InitReader>(c => { c.value = 7; c.seen = v => seenInCreate = v; });
        // Stays -1 if OnCreate did not run, or ran before the initializer, since seen would still
        // be null then.
        Assert.Equal(7, seenInCreate);
    }

    private sealed class InitReader : Component
    {
        public int value;
        public Action<int>? seen;
        protected internal override void OnCreate() => seen?.Invoke(value);
    }

    [Fact]
    public void InactiveObjectWaitsUntilFirstShown()
    {
        var (host, log) = LoadTwoObjects(childActive: false);
        Assert.DoesNotContain("b:create", log);
        host.Run(3);
        Assert.DoesNotContain(log, l => l.StartsWith("b:", StringComparison.Ordinal));
        log.Clear();

        host.Scene().FindByName("B")!.SetActive(true);
        // The first showing creates and enables within SetActive itself; no frame is needed.
        Assert.Equal(["b:create", "b:enable"], log);
    }

    [Fact]
    public void ShownObjectStartsBeforeItsFirstUpdate()
    {
        var (host, log) = LoadTwoObjects(childActive: false);
        host.Run(2);
        host.Scene().FindByName("B")!.SetActive(true);
        log.Clear();
        host.Step(EngineFixture.Dt);
        int start = log.IndexOf("b:start");
        // IndexOf gives -1 for a missing line, which would slip through the order check below.
        Assert.True(start >= 0);
        Assert.True(start < log.IndexOf("b:update"));
        Assert.Single(log, "b:start");
    }

    [Fact]
    public void HidingAnObjectDisablesItsWholeSubtreeAndShowingEnablesItWithoutNewCreationOrStart()
    {
        var (host, log) = LoadTwoObjects();
        host.Step(EngineFixture.Dt);
        var a = host.Scene().FindByName("A")!;
        var b = host.Scene().FindByName("B")!;
        log.Clear();

        a.SetActive(false);
        Assert.Equal(["a1:disable", "a2:disable", "b:disable"], log);
        // ActiveSelf is the object's own flag and survives the parent's hiding; ActiveInHierarchy
        // also depends on the parents.
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        host.Run(3);
        // The three disable lines are still the only ones, so a hidden tree gets no updates.
        Assert.Equal(3, log.Count);

        log.Clear();
        a.SetActive(true);
        Assert.Equal(["a1:enable", "a2:enable", "b:enable"], log);
        host.Step(EngineFixture.Dt);
        // Creation and start happen once in a component's life; showing it again repeats only the
        // enable step.
        Assert.DoesNotContain(log, l => l.EndsWith("create", StringComparison.Ordinal) || l.EndsWith("start", StringComparison.Ordinal));
        Assert.Contains("b:update", log);
    }

    [Fact]
    public void AHiddenChildStaysDisabledWhenItsParentIsHiddenAndShown()
    {
        var (host, log) = LoadTwoObjects();
        host.Step(EngineFixture.Dt);
        var a = host.Scene().FindByName("A")!;
        var b = host.Scene().FindByName("B")!;
        b.SetActive(false);
        log.Clear();
        a.SetActive(false);
        a.SetActive(true);
        // No line for B: it was already disabled when A was hidden, and showing A does not
        // override B's own flag.
        Assert.Equal(["a1:disable", "a2:disable", "a1:enable", "a2:enable"], log);
    }

    [Fact]
    public void DisableStepSeesTheObjectHidden()
    {
        // Nullable so that a disable step that never ran fails the check: Assert.False rejects
        // null as well as true.
        bool? activeDuringDisable = null;
        SceneObject obj = null!;
        var host = EngineFixture.Load(s =>
        {
            obj = s.CreateObject("A");
            obj.AddComponent<DisableWatcher>(w => w.seen = v => activeDuringDisable = v);
        });
        obj.SetActive(false);
        Assert.False(activeDuringDisable);
    }

    private sealed class DisableWatcher : Component
    {
        public Action<bool>? seen;
        protected internal override void OnDisable() => seen?.Invoke(SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void DisabledComponentIsNotTickedAndStartsOnlyWhenFirstEnabled()
    {
        var log = new List<string>();
        Probe probe = null!;
        var host = EngineFixture.Load(s =>
        {
            probe = s.CreateObject("A").AddComponent<Probe>(p => { p.Label = "p"; p.Steps = log; });
        });
        probe.Enabled = false; // before its first frame
        host.Run(2);
        // Loading has enabled the probe already, but its start was still waiting for a first frame
        // and stays pending while it is disabled.
        Assert.Equal(["p:create", "p:enable", "p:disable"], log);

        probe.Enabled = true;
        host.Step(EngineFixture.Dt);
        // The pending start runs in the next frame, after the second enable and before the first
        // update.
        Assert.Equal(["p:create", "p:enable", "p:disable", "p:enable", "p:start", "p:update", "p:late"], log);
    }

    [Fact]
    public void ComponentDisabledBeforeTheSceneWakesIsCreatedButNotEnabled()
    {
        var log = new List<string>();
        var host = EngineFixture.Load(s =>
        {
            var p = s.CreateObject("A").AddComponent<Probe>(p => { p.Label = "p"; p.Steps = log; });
            // Creation needs only an active object, while enabling also needs the component's own
            // flag, so just the create line appears.
            p.Enabled = false;
        });
        host.Run(2);
        Assert.Equal(["p:create"], log);
    }

    [Fact]
    public void ReparentingUnderAHiddenParentDisablesAndBackEnables()
    {
        var log = new List<string>();
        SceneObject hidden = null!, mover = null!;
        var host = EngineFixture.Load(s =>
        {
            hidden = s.CreateObject("Hidden");
            hidden.SetActive(false);
            mover = s.CreateObject("Mover");
            mover.AddComponent<Probe>(p => { p.Label = "m"; p.Steps = log; });
        });
        host.Step(EngineFixture.Dt);
        log.Clear();
        mover.Transform.SetParent(hidden.Transform);
        // Changing the parent works at once, like SetActive: the moved object takes on the hidden
        // state before a frame is stepped.
        Assert.Equal(["m:disable"], log);
        mover.Transform.SetParent(null);
        Assert.Equal(["m:disable", "m:enable"], log);
    }

    [Fact]
    public void AnExceptionInOneComponentIsLoggedAndTheOthersStillRun()
    {
        var log = new List<string>();
        var host = EngineFixture.Load(s =>
        {
            var o = s.CreateObject("A");
            // Added ahead of the probe, so in each frame it throws before the probe's turn comes.
            o.AddComponent<Thrower>();
            o.AddComponent<Probe>(p => { p.Label = "p"; p.Steps = log; });
        });
        host.Run(2);
        Assert.Equal(2, log.Count(l => l == "p:update"));
        // One exception for each of the two frames: the thrower is not switched off after its
        // first failure.
        Assert.Equal(2, host.ExceptionCount);
        Assert.Contains(host.Log.Lines, l => l.Contains("per-frame step of Thrower on 'A'", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ComponentsAddedDuringAFrameStartInTheNextOne()
    {
        var log = new List<string>();
        var host = EngineFixture.Load(s => s.CreateObject("Spawner").AddComponent<AddsOnFirstUpdate>(a => a.log = log));
        host.Step(EngineFixture.Dt);
        // AddComponent creates and enables the probe in the middle of the update phase, but the
        // phase under way does not pick it up; start, update and late wait for the next frame.
        Assert.Equal(["added:create", "added:enable"], log);
        host.Step(EngineFixture.Dt);
        Assert.Equal(["added:create", "added:enable", "added:start", "added:update", "added:late"], log);
    }

    private sealed class AddsOnFirstUpdate : Component
    {
        public List<string> log = new();
        /// <summary>
        /// Limits the spawner to one probe; without it each frame would add another and break the
        /// exact lists.
        /// </summary>
        private bool done;

        protected internal override void OnUpdate()
        {
            if (done) return;
            done = true;
            SceneObject.AddComponent<Probe>(p => { p.Label = "added"; p.Steps = log; });
        }
    }
}
