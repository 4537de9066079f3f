/*
 * Exercises the life of scenes: message delivery, loading by index, objects kept across loads,
 * searches, focus, quitting and the limit on frame length. A test either gives a scene builder to
 * EngineFixture.Load, or registers builders under an index and calls LoadScene itself. It then
 * advances time explicitly with Step, Run or RunSeconds and compares what small components have
 * recorded. Those components keep their records per instance, except Single, whose static counter
 * must be reset before use.
 */
using System.Collections;
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

public class SceneTests
{
    private sealed class Marker : Component;

    /// <summary>
    /// Offers one method for each way a named call can go: private, virtual and throwing. The
    /// override in LouderListener logs another word, so Heard tells which body ran.
    /// </summary>
    private class Listener : Component
    {
        public List<string> Heard = new();
        private void Quiet() => Heard.Add("private");
        public virtual void Loud() => Heard.Add("base");
        public void Fail() => throw new InvalidOperationException("fails on purpose");
    }

    private sealed class LouderListener : Listener
    {
        public override void Loud() => Heard.Add("override");
    }

    [Fact]
    public void MessagesReachPrivateInheritedAndOverriddenMethodsAndReportTheirOwnFailures()
    {
        Listener plain = null!, louder = null!;
        var host = EngineFixture.Load(s =>
        {
            var o = s.CreateObject("O");
            plain = o.AddComponent<Listener>();
            louder = o.AddComponent<LouderListener>();
        });
        var o = plain.SceneObject;
        o.SendMessage("Quiet");
        o.SendMessage("Loud");
        // An unknown name must pass without an exception and add nothing to either list.
        o.SendMessage("NoSuchMethod");
        Assert.Equal(["private", "base"], plain.Heard);
        // Reflection on a derived type does not return the private methods of its base class, so
        // "private" in this list shows that the lookup reaches base types as well.
        Assert.Equal(["private", "override"], louder.Heard);

        var wired = new DesignerEvent();
        wired.AddListener(louder, "Loud");
        wired.Invoke();
        Assert.Equal("override", louder.Heard[^1]);

        // A delayed call that throws is reported as what it threw, not as a reflection wrapper.
        plain.Invoke("Fail", 0.1f);
        host.RunSeconds(0.2);
        Assert.Equal(1, host.ExceptionCount);
        Assert.Equal("fails on purpose", host.FirstExceptionMessage);
    }

    [Fact]
    public void ScenesLoadByBuildIndexAndReportTheActiveIndex()
    {
        var host = EngineFixture.Host();
        // Before the first load the index is -1, which cannot be confused with scene 0.
        Assert.Equal(-1, host.ActiveSceneIndex);
        host.RegisterScene(0, "club", s => s.CreateObject("Club"));
        // The indexes leave a gap, so LoadScene has to treat the number as a key and not as a
        // position.
        host.RegisterScene(3, "other", s => s.CreateObject("Other"));
        host.LoadScene(0);
        Assert.Equal(0, host.ActiveSceneIndex);
        Assert.NotNull(host.Scene().FindByName("Club"));
        // Taken before the next load, so that the old object can still be asked whether it exists.
        var clubObject = host.Scene().FindByName("Club")!;
        host.LoadScene(3);
        Assert.Equal(3, host.ActiveSceneIndex);
        Assert.Equal("other", host.Scene().Name);
        Assert.False(clubObject.Exists);
        Assert.True(host.HasScene(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.LoadScene(7));
    }

    [Fact]
    public void LoadingAnotherSceneDestroysTheOldOnesObjectsWithTheirSteps()
    {
        var log = new List<string>();
        var host = EngineFixture.Host();
        // Both probes write to the same list, so it shows the order of steps across the two
        // scenes.
        host.RegisterScene(0, "a", s => s.CreateObject("A").AddComponent<Probe>(p => { p.Label = "a"; p.Steps = log; }));
        host.RegisterScene(1, "b", s => s.CreateObject("B").AddComponent<Probe>(p => { p.Label = "b"; p.Steps = log; }));
        host.LoadScene(0);
        host.Step(EngineFixture.Dt);
        // Drops what the first scene logged while starting, and leaves only the steps caused by
        // the second load.
        log.Clear();
        host.LoadScene(1);
        // The old scene is taken down completely, disabled and then destroyed, before the new
        // object is created.
        Assert.Equal(["a:disable", "a:destroy", "b:create", "b:enable"], log);
    }

    /// <summary>
    /// Logs each change in its life but only counts updates, so the log can be compared whole even
    /// after many frames.
    /// </summary>
    private sealed class Keeper : Component
    {
        public List<string> log = new();
        public int updates;

        protected internal override void OnCreate() => log.Add("create");
        protected internal override void OnEnable() => log.Add("enable");
        protected internal override void OnStart() => log.Add("start");
        protected internal override void OnDisable() => log.Add("disable");
        protected internal override void OnDestroy() => log.Add("destroy");
        protected internal override void OnUpdate() => updates++;

        /// <summary>
        /// Never ends by itself. The first "tick" comes half a second after the start, because the
        /// wait stands before the log entry.
        /// </summary>
        public IEnumerator Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5f);
                log.Add("tick");
            }
        }
    }

    [Fact]
    public void KeptObjectsCrossASceneLoadWithoutStepsAndCarryOn()
    {
        var host = EngineFixture.Host();
        Keeper keeper = null!;
        var zoneLog = new List<string>();
        host.RegisterScene(0, "first", s =>
        {
            var o = s.CreateObject("Keeper");
            o.KeepAcrossScenes = true;
            keeper = o.AddComponent<Keeper>();
            o.AddComponent<Body>(b => b.IsKinematic = true);
            o.AddComponent<SphereVolume>();
            // The child does not set KeepAcrossScenes itself. It has to cross because its parent
            // does, which the later search for Marker confirms.
            s.CreateObject("Child", o.Transform).AddComponent<Marker>();
        });
        host.RegisterScene(1, "second", s =>
        {
            var zone = s.CreateObject("Zone");
            zone.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(4, 4, 4); });
            zone.AddComponent<Probe>(p => { p.Label = "zone"; p.Steps = zoneLog; });
        });
        host.LoadScene(0);
        host.Step(EngineFixture.Dt);
        keeper.StartSequence(keeper.Tick());
        // Linear easing keeps the position proportional to time, at 10 units a second, so the
        // positions below can be worked out.
        keeper.Transform.MoveTo(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        // Half of the 0.5 second wait has passed when the scene changes.
        host.RunSeconds(0.25);
        keeper.log.Clear();

        host.LoadScene(1);
        Assert.Empty(keeper.log); // no disable, enable or creation
        Assert.True(keeper.Exists);
        Assert.Same(host.Scene(), keeper.Scene);
        Assert.Contains(keeper.SceneObject, host.Scene().Roots);
        Assert.NotNull(host.Scene().FindObjectOfType<Marker>());

        // Read after the load, so a higher count later can only come from frames of the new scene.
        int updates = keeper.updates;
        // This brings the total to 0.55 seconds, just past the 0.5 second wait. A wait that began
        // again at the load would still be sleeping.
        host.RunSeconds(0.3);
        Assert.Equal(["tick"], keeper.log); // the sleeping sequence woke on time in the new scene
        Assert.True(keeper.updates > updates);
        // After 0.55 seconds the tween should be near 5.5. Had it stopped at the load, it would
        // have stayed near 2.5.
        Assert.True(keeper.Transform.Position.Z > 3f); // its tween went on
        host.RunSeconds(1);
        Assert.Equal(10f, keeper.Transform.Position.Z, 3);
        // The zone's box and the kept sphere: the volume of a kept object must be registered with
        // the physics of the new scene.
        Assert.Equal(2, host.Scene().Physics.Volumes.Count);
    }

    /// <summary>
    /// Lets one instance live on and removes later ones. Instances counts those that stayed and is
    /// static, so it carries over from one host to another.
    /// </summary>
    private sealed class Single : Component
    {
        public static int Instances;
        protected internal override void OnCreate()
        {
            // The search also returns this component, so a count above one means that another
            // instance was there first.
            if (Scene.FindObjectsOfType<Single>().Count > 1)
            {
                Destroy(SceneObject);
                // Destroy does not leave this method. Without the return the duplicate would be
                // counted and marked as kept.
                return;
            }
            Instances++;
            SceneObject.KeepAcrossScenes = true;
        }
    }

    [Fact]
    public void ASecondSingleInstanceMeetsTheKeptOneAndRemovesItself()
    {
        Single.Instances = 0;
        var host = EngineFixture.Host();
        host.RegisterScene(0, "club", s => s.CreateObject("Settings").AddComponent<Single>());
        host.LoadScene(0);
        var first = host.Scene().FindObjectOfType<Single>()!;
        // Loading the same index again builds a second Settings object beside the kept one.
        host.LoadScene(0);
        // A frame passes before the search, so the test does not depend on whether Destroy acts at
        // once.
        host.Step(EngineFixture.Dt);
        Assert.Equal(1, Single.Instances);
        Assert.Same(first, Assert.Single(host.Scene().FindObjectsOfType<Single>()));
    }

    private sealed class LoadsThenRestores : Component
    {
        public List<string> log = new();

        /// <summary>
        /// The second entry reads the active index only after the wait, so it records which scene
        /// the sequence woke up in.
        /// </summary>
        public IEnumerator LoadLast(int index)
        {
            log.Add("asked");
            yield return Host.LoadSceneAsync(index);
            log.Add("restored in " + Host.ActiveSceneIndex);
        }
    }

    [Fact]
    public void ASequenceCanWaitForAnAsynchronousLoadWhenItsOwnerIsKept()
    {
        var host = EngineFixture.Host();
        LoadsThenRestores loader = null!;
        host.RegisterScene(0, "a", s =>
        {
            var o = s.CreateObject("Saver");
            // Without this the load would destroy the object and stop its sequence before
            // "restored" is logged.
            o.KeepAcrossScenes = true;
            loader = o.AddComponent<LoadsThenRestores>();
        });
        host.RegisterScene(2, "b", _ => { });
        host.LoadScene(0);
        loader.StartSequence(loader.LoadLast(2));
        // Asking for the load does not switch scenes inside the call; the next step does. A
        // further step is allowed for the sequence to wake before its log is compared.
        Assert.Equal(0, host.ActiveSceneIndex);
        host.Step(EngineFixture.Dt);
        Assert.Equal(2, host.ActiveSceneIndex);
        host.Step(EngineFixture.Dt);
        Assert.Equal(["asked", "restored in 2"], loader.log);
    }

    private sealed class LoadsOnUpdate : Component
    {
        public int target;
        public bool done;
        protected internal override void OnUpdate()
        {
            if (done) return;
            // Set before the load, so that a further update cannot start a second one.
            done = true;
            Host.LoadScene(target);
        }
    }

    [Fact]
    public void LoadingInTheMiddleOfAFrameEndsTheOldScenesFrameQuietly()
    {
        var host = EngineFixture.Host();
        host.RegisterScene(0, "a", s =>
        {
            s.CreateObject("Loader").AddComponent<LoadsOnUpdate>(l => l.target = 1);
            // This tween is still running when its scene is replaced, so the rest of that frame
            // meets work that belongs to the old scene.
            s.CreateObject("Mover").Transform.MoveTo(Vector3.One, 1f);
        });
        host.RegisterScene(1, "b", s => s.CreateObject("B"));
        host.LoadScene(0);
        host.Run(3);
        Assert.Equal(1, host.ActiveSceneIndex);
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void SearchesFindByTypeTagAndNameWithInactiveOnlyWhenAsked()
    {
        var host = EngineFixture.Load(s =>
        {
            var a = s.CreateObject("A");
            a.Tag = "Player";
            a.AddComponent<Marker>();
            var hidden = s.CreateObject("Hidden", a.Transform);
            hidden.AddComponent<Marker>();
            hidden.Tag = "Player";
            // Hiding this object also makes Deep below it inactive, so only the Marker on A is
            // found by default and all three with includeInactive.
            hidden.SetActive(false);
            s.CreateObject("Deep", hidden.Transform).AddComponent<Marker>();
        });
        var scene = host.Scene();
        Assert.Single(scene.FindObjectsOfType<Marker>());
        Assert.Equal(3, scene.FindObjectsOfType<Marker>(includeInactive: true).Count);
        // The list starts with a stray Marker. The search must clear it first, or the comparison
        // below would have one entry too many.
        var reused = new List<Marker> { new() };
        scene.FindObjectsOfType(reused, includeInactive: true);
        Assert.Equal(scene.FindObjectsOfType<Marker>(includeInactive: true), reused);
        scene.FindObjectsOfType(reused);
        Assert.Single(reused);
        Assert.Equal("A", scene.FindWithTag("Player")!.Name);
        // Hidden carries the same tag but is inactive, so it is left out.
        Assert.Single(scene.FindObjectsWithTag("Player"));
        // A search by name does return an inactive object, unlike the searches by type and tag
        // above.
        Assert.NotNull(scene.FindByName("Deep"));
        var a = scene.FindByName("A")!;
        // The search starts at Hidden, where both it and Deep are inactive, so nothing is found
        // unless inactive ones are asked for.
        Assert.Null(a.Transform.GetChild(0).SceneObject.GetComponentInChildren<Marker>());
        Assert.NotNull(a.Transform.GetChild(0).SceneObject.GetComponentInChildren<Marker>(includeInactive: true));
        // Bare has no Marker of its own, so the search has to climb to A.
        var bare = scene.CreateObject("Bare", a.Transform);
        Assert.Same(a.GetComponent<Marker>(), bare.GetComponentInParent<Marker>());
        Assert.Equal(["A", "Hidden", "Deep"], a.GetComponentsInChildren<Marker>(includeInactive: true).Select(c => c.Name));
    }

    [Fact]
    public void FocusAndQuitReachActiveComponentsOnce()
    {
        var log = new List<string>();
        var host = EngineFixture.Load(s =>
        {
            s.CreateObject("On").AddComponent<Probe>(p => { p.Label = "on"; p.Steps = log; });
            var off = s.CreateObject("Off");
            off.AddComponent<Probe>(p => { p.Label = "off"; p.Steps = log; });
            off.SetActive(false);
        });
        log.Clear();
        host.SetFocus(false);
        host.SetFocus(true);
        Assert.Equal(["on:focus:False", "on:focus:True"], log);
        // Quitting first reports the loss of focus and then the quit. The second call must add
        // nothing.
        host.Quit();
        host.Quit();
        Assert.Equal(["on:focus:False", "on:focus:True", "on:focus:False", "on:quit"], log);
        Assert.True(host.QuitRequested);
        Assert.False(host.HasFocus);
    }

    [Fact]
    public void LongFramesAreCutToTheLongestAllowedFrame()
    {
        var host = EngineFixture.Load(_ => { });
        host.MaxDeltaTime = 0.1f;
        host.Step(5f);
        Assert.Equal(0.1f, host.Clock.DeltaTime);
        // The clock also moves by the shortened frame, not by 5 seconds. The comparison is rounded
        // because 0.1f widened to double is not exactly 0.1.
        Assert.Equal(0.1, host.Clock.Time, 6);
    }
}
