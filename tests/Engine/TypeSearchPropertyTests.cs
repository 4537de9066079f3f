/*
 * Drives random scene changes with CsCheck and compares the scene's own answers with ones worked
 * out afresh from Roots and Children. Run builds a seeded scene, then for each step calls Apply,
 * which makes one change, and Check, which compares the count and calls Same once per searched
 * type. Live is the reference walk: it supplies both the targets to change and the expected count.
 * Two further tests pin fixed cases, a kept tree moving between scenes and an OnDestroy that
 * rearranges the tree.
 */
using CsCheck;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

/// <summary>
/// The scene's type searches and its object count against a plain walk of the tree: random trees changed by adding
/// objects, components and copies, destroying, hiding and showing, and reparenting, with frames between some changes
/// so that destroys take effect. After every change each searched type gives exactly the walk's components, in the
/// walk's order, and the count is the walk's number of objects.
/// </summary>
public class TypeSearchPropertyTests
{
    /// <summary>
    /// Derived and Other carry this, Plain does not, so a search by interface cuts across the class
    /// chain. With one component of each class, Plain matches two (Plain and Derived), IMarked two
    /// (Derived and Other), Derived one and Other one.
    /// </summary>
    public interface IMarked;

    public class Plain : Component;

    public class Derived : Plain, IMarked;

    public sealed class Other : Component, IMarked;

    public enum Change
    {
        AddObject,
        AddComponent,
        Copy,
        DestroyObject,
        DestroyComponent,
        Hide,
        Show,
        Reparent,
        MakeRoot,
        Frame,
    }

    /// <summary>
    /// Target and Other are raw draws, reduced modulo the current count when the step is applied,
    /// so a step stays usable whatever the tree holds by then. Other picks a parent or, for
    /// DestroyComponent, a component; Flag chooses between parent and root for AddObject and Copy,
    /// and is the second SetParent argument for moves.
    /// </summary>
    public sealed record Step(Change Change, int Target, int Other, int Kind, bool Flag);

    /// <summary>
    /// The weights add up to 22, so Frame comes up about once in eleven steps and several destroys
    /// can be pending at once. Kind is 0 to 2, matching the cases of AddWithKind.
    /// </summary>
    private static Gen<Step> Steps =>
        Gen.Select(Gen.Frequency((4, Gen.Const(Change.AddObject)), (3, Gen.Const(Change.AddComponent)), (1, Gen.Const(Change.Copy)),
                (2, Gen.Const(Change.DestroyObject)), (2, Gen.Const(Change.DestroyComponent)), (2, Gen.Const(Change.Hide)),
                (2, Gen.Const(Change.Show)), (3, Gen.Const(Change.Reparent)), (1, Gen.Const(Change.MakeRoot)), (2, Gen.Const(Change.Frame))),
            Gen.Int[0, 1000], Gen.Int[0, 1000], Gen.Int[0, 2], Gen.Bool,
            (change, target, other, kind, flag) => new Step(change, target, other, kind, flag));

    [Fact]
    public void SearchesMatchAPlainWalkOfTheTree()
    {
        Gen.Select(Gen.Int[0, 8], Steps.Array[1, 60])
            .Sample((seedObjects, steps) => Run(seedObjects, steps), iter: 200, threads: 1, seed: "0N0XIzNsQ0O2");
    }

    [Fact]
    public void AKeptTreeIsFoundInTheSceneItMovesTo()
    {
        var host = EngineFixture.Host();
        Plain kept = null!, stays = null!, arrives = null!;
        host.RegisterScene(0, "first", s =>
        {
            var o = s.CreateObject("Keeper");
            o.KeepAcrossScenes = true;
            kept = s.CreateObject("Child", o.Transform).AddComponent<Plain>();
            stays = s.CreateObject("Stays").AddComponent<Plain>();
        });
        host.RegisterScene(1, "second", s =>
        {
            arrives = s.CreateObject("Here").AddComponent<Plain>();
            // Searched before the kept tree arrives, so the arrival has to renew the answer.
            Assert.Equal([arrives], s.FindObjectsOfType<Plain>());
        });
        var first = host.LoadScene(0);
        Assert.Equal([kept, stays], first.FindObjectsOfType<Plain>());
        var second = host.LoadScene(1);
        Same<Plain>(second, "after the load");
        Assert.Contains(kept, second.FindObjectsOfType<Plain>());
        Assert.Contains(arrives, second.FindObjectsOfType<Plain>());
        // Keeper and Child have moved and Stays went with its scene; inactive components are
        // included so that a merely hidden leftover would also fail.
        Assert.Empty(first.FindObjectsOfType<Plain>(includeInactive: true));
        Assert.Equal(0, first.CountObjects());
        Assert.Equal(Live(second).Count, second.CountObjects());
        Assert.Equal(3, second.CountObjects());
    }

    /// <summary>On its way out, an object's component makes a new child, sends another child elsewhere and has a far object destroyed later.</summary>
    public sealed class Rearranger : Component
    {
        public Transform? Rescued, Haven;

        protected internal override void OnDestroy()
        {
            // The new child hangs under the dying object, so it must go with it, while Rescued
            // leaves the tree before it is removed and must survive.
            Scene.CreateObject("made while dying", Transform);
            Rescued?.SetParent(Haven, false);
            if (Haven != null) Scene.Destroy(Scene.CreateObject("short-lived", Haven), 0.05f);
        }
    }

    [Fact]
    public void TheObjectCountFollowsWhatDestroyStepsMakeAndMove()
    {
        SceneObject dying = null!;
        var host = EngineFixture.Load(s =>
        {
            var haven = s.CreateObject("Haven");
            dying = s.CreateObject("Dying");
            var rescued = s.CreateObject("Rescued", dying.Transform);
            s.CreateObject("Lost", dying.Transform);
            dying.AddComponent<Rearranger>(r => { r.Rescued = rescued.Transform; r.Haven = haven.Transform; });
        });
        var scene = host.Scene();
        host.Run(1);
        Assert.Equal(4, scene.CountObjects());

        scene.Destroy(dying);
        Assert.Equal(4, scene.CountObjects()); // gone at the frame's end, not before
        host.Run(1);
        // Haven, Rescued under it, and the short-lived one; the dying tree with its new child is gone.
        Assert.Equal(Live(scene).Count, scene.CountObjects());
        Assert.Equal(3, scene.CountObjects());
        // Longer than the 0.05 s delay given in OnDestroy, so the short-lived object goes and
        // Haven and Rescued remain.
        host.RunSeconds(0.2);
        Assert.Equal(2, scene.CountObjects());
        Assert.Equal(Live(scene).Count, scene.CountObjects());
    }

    private static void Run(int seedObjects, Step[] steps)
    {
        var host = EngineFixture.Load(s =>
        {
            for (int i = 0; i < seedObjects; i++) AddWithKind(s.CreateObject("seed" + i), i % 3);
        });
        var scene = host.Scene();
        host.Run(1);
        for (int i = 0; i < steps.Length; i++)
        {
            Apply(host, scene, steps[i], i);
            // Types join the searches one by one, some only after their components are already in the scene.
            int searched = Math.Min(5, 1 + i / 4);
            // Steps 0 to 3 search one type, 4 to 7 two, 8 to 11 three, 12 to 15 four, and 16
            // onward five.
            Check(scene, searched, $"after step {i} ({steps[i]})");
        }
    }

    private static void Apply(GameHost host, Scene scene, Step step, int index)
    {
        // Listed before the change, so indexes refer to the tree as the last step left it. Objects
        // awaiting destruction are still in it and can be picked again until a Frame step runs.
        var live = Live(scene);
        // With 7 live objects a draw of 1000 gives index 6; an empty scene gives null, which the
        // steps below treat as no target or no parent.
        SceneObject? Pick(int n) => live.Count == 0 ? null : live[n % live.Count];
        var target = Pick(step.Target);
        switch (step.Change)
        {
            case Change.AddObject:
                var parent = step.Flag ? Pick(step.Other)?.Transform : null;
                AddWithKind(scene.CreateObject("made" + index, parent), step.Kind);
                break;
            case Change.AddComponent:
                if (target != null) AddWithKind(target, step.Kind);
                break;
            case Change.Copy:
                if (target != null) scene.Instantiate(target, step.Flag ? Pick(step.Other)?.Transform : null);
                break;
            case Change.DestroyObject:
                if (target != null) scene.Destroy(target);
                break;
            case Change.DestroyComponent:
                if (target != null && target.Components.Count > 0) scene.Destroy(target.Components[step.Other % target.Components.Count]);
                break;
            case Change.Hide:
                target?.SetActive(false);
                break;
            case Change.Show:
                target?.SetActive(true);
                break;
            case Change.Reparent:
                var to = Pick(step.Other);
                // Putting an object under its own descendant would close a loop that Live could
                // never finish walking, so such draws are skipped.
                if (target != null && to != null && !to.Transform.IsChildOf(target.Transform)) target.Transform.SetParent(to.Transform, step.Flag);
                break;
            case Change.MakeRoot:
                target?.Transform.SetParent(null, step.Flag);
                break;
            case Change.Frame:
                host.Run(1);
                break;
        }
    }

    private static void AddWithKind(SceneObject obj, int kind)
    {
        switch (kind)
        {
            case 0: obj.AddComponent<Plain>(); break;
            case 1: obj.AddComponent<Derived>(); break;
            default: obj.AddComponent<Other>(); break;
        }
    }

    /// <summary>
    /// Depth first, each parent before its children and roots in scene order, hidden objects
    /// included, since nothing here tests the active state.
    /// </summary>
    private static List<SceneObject> Live(Scene scene)
    {
        var all = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            all.Add(o);
            foreach (var ch in o.Transform.Children) Walk(ch.SceneObject);
        }
        foreach (var r in scene.Roots) Walk(r);
        return all;
    }

    private static void Check(Scene scene, int searched, string when)
    {
        Assert.True(Live(scene).Count == scene.CountObjects(), $"object count {when}: walk {Live(scene).Count}, count {scene.CountObjects()}");
        if (searched > 0) Same<Plain>(scene, when);
        if (searched > 1) Same<IMarked>(scene, when);
        if (searched > 2) Same<Derived>(scene, when);
        if (searched > 3) Same<Other>(scene, when);
        if (searched > 4) Same<Component>(scene, when);
    }

    private static void Same<T>(Scene scene, string when) where T : class
    {
        foreach (bool inactive in new[] { false, true })
        {
            var walked = new List<T>();
            T? first = null;
            foreach (var r in scene.Roots)
            {
                walked.AddRange(r.GetComponentsInChildren<T>(inactive));
                // Keeps the match from the earliest root that has one; it stays null when none
                // does, and FindObjectOfType must then return null too.
                first ??= r.GetComponentInChildren<T>(inactive);
            }
            var found = scene.FindObjectsOfType<T>(inactive);
            Assert.True(walked.SequenceEqual(found), $"{typeof(T).Name} (inactive {inactive}) {when}: walk {walked.Count}, search {found.Count}");
            // Starts with a stray null: the sequences match only if the search empties the list
            // before filling it.
            var into = new List<T> { null! };
            scene.FindObjectsOfType(into, inactive);
            Assert.True(walked.SequenceEqual(into), $"{typeof(T).Name} into a list (inactive {inactive}) {when}");
            Assert.Same(first, scene.FindObjectOfType<T>(inactive));
        }
    }
}
