/*
 * Checks what Scene.Instantiate makes of a tree of objects: which field values are carried over,
 * which references are turned to the copy's own objects, what is left behind, and when the copied
 * components' steps run. Most tests build a template with SceneObject.CreateTemplate, fill its
 * components in the AddComponent callback, load a host through EngineFixture and compare the copy
 * with its source. BuildTemplate supplies the tree that three of the tests share. Creation and
 * enabling are expected within Instantiate itself, starts and updates only when the host steps, so
 * the lifecycle test reads its log at both points. One test uses no host and checks how a
 * DesignerEvent treats listeners that change while it is being invoked.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

public class TemplateTests
{
    /// <summary>
    /// Adds no fields, so a test can only ask about identity: the copy must hold this very
    /// instance.
    /// </summary>
    private sealed class Kind : DataAsset;

    public sealed class Settings
    {
        public float speed = 1f;
        public Transform? point;
        public List<int> counts = new();
    }

    public struct Slot
    {
        public Transform? place;
        public int index;
    }

    /// <summary>
    /// Gathers the sorts of field that copying must tell apart: plain values, references into and
    /// out of the tree, containers, nested objects, delegates and runtime-only state. A field added
    /// here proves something only if BuildTemplate gives it a value that its initialiser does not,
    /// and a test then looks at it on the copy.
    /// </summary>
    private sealed class Designed : Component
    {
        public int count;
        public string title = "";
        public Vector3 offset;
        public Kind? kind;
        public Transform? childRef;
        public Designed? childComponent;
        public SceneObject? outside;
        public List<Transform> points = new();
        public float[] weights = [];
        public Slot[] slots = [];
        public Settings settings = new();
        public Dictionary<string, int> byName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> tags = new();
        public Action? onDone;
        /// <summary>
        /// Set by the initialiser and not by BuildTemplate, so a copy has one of its own, while
        /// onDone, which only the template is given, must be null there.
        /// </summary>
        public Action initialised = () => { };
        /// <summary>
        /// This field and the next carry different markers, NonSerialized from .NET and RuntimeOnly
        /// from the engine, and both must keep a public field out of the copy: the template holds
        /// 42 and 43, the copy 0 and 0.
        /// </summary>
        [NonSerialized] public int runtimeCount;
        [RuntimeOnly] public int alsoRuntime;
        /// <summary>
        /// Carries no marker, yet its contents are expected to stay behind: the template's queue
        /// holds one entry and the copy's is a separate, empty one.
        /// </summary>
        public Queue<int> queue = new();
        public DesignerEvent onClick = new();
        public int clicks;

        /// <summary>
        /// Registered by name in BuildTemplate. Since it counts on its own instance, clicks shows
        /// whether the template's component or the copy's was called.
        /// </summary>
        public void Clicked() => clicks++;
    }

    /// <summary>
    /// Builds Root with a single child, and beside it a second root that is not part of the tree,
    /// so a reference to that one has nothing in the copy to be turned to. The outside object and
    /// the asset are returned because the tests compare them by identity.
    /// </summary>
    private static (SceneObject template, SceneObject outside, Kind kind) BuildTemplate()
    {
        var kind = new Kind { name = "kind" };
        var outside = SceneObject.CreateTemplate("OutsideStandIn");
        var root = SceneObject.CreateTemplate("Root");
        root.Tag = "Customer";
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = SceneObject.CreateTemplate("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Added before the root's component, which needs this reference for childComponent. The
        // title differs from the root's so that a mix-up of the two components would show.
        var childDesigned = child.AddComponent<Designed>(d => d.title = "child");
        root.AddComponent<Designed>(d =>
        {
            d.count = 5;
            d.title = "root";
            d.offset = new Vector3(0, 0, 2);
            d.kind = kind;
            d.childRef = child.Transform;
            d.childComponent = childDesigned;
            d.outside = outside;
            d.points.Add(child.Transform);
            // The list mixes a target inside the tree with one outside it, so a single container
            // must have one entry remapped and the other kept, in the same order.
            d.points.Add(outside.Transform);
            d.weights = [1f, 2f];
            d.slots = [new Slot { place = child.Transform, index = 3 }];
            d.settings.speed = 4f;
            d.settings.point = child.Transform;
            d.settings.counts.Add(9);
            d.byName["Alpha"] = 1;
            d.tags.Add("vip");
            d.onDone = () => { };
            d.runtimeCount = 42;
            d.alsoRuntime = 43;
            d.queue.Enqueue(1);
            // The listener is stored as a target and a method name instead of a delegate. The
            // target is the template's own component, so the copy's event must be turned to the
            // copy's component to reach the right counter.
            d.onClick.AddListener(d, nameof(Designed.Clicked));
        });
        return (root, outside, kind);
    }

    [Fact]
    public void CopyCopiesDesignerValuesAndRemapsReferencesInsideTheTree()
    {
        var (template, outside, kind) = BuildTemplate();
        var host = EngineFixture.Load(_ => { });
        var copy = host.Scene().Instantiate(template);

        // The template's component is kept at hand because equal contents are not enough: the
        // NotSame checks need both instances to show that later changes to one cannot reach the
        // other.
        var src = template.GetComponent<Designed>()!;
        var d = copy.GetComponent<Designed>()!;
        var copyChild = copy.Transform.GetChild(0);
        Assert.NotSame(src, d);
        Assert.Equal("Root", copy.Name);
        Assert.Equal("Customer", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1, 0), copyChild.LocalPosition);
        Assert.Equal((5, "root", new Vector3(0, 0, 2)), (d.count, d.title, d.offset));

        // Inside the tree: the copy's own objects. Outside: shared. Data assets: shared.
        Assert.Same(copyChild, d.childRef);
        Assert.Same(copyChild.SceneObject.GetComponent<Designed>(), d.childComponent);
        Assert.Equal("child", d.childComponent!.title);
        Assert.Same(outside, d.outside);
        Assert.Same(kind, d.kind);

        // Containers are copies with remapped contents.
        Assert.NotSame(src.points, d.points);
        Assert.Equal([copyChild, outside.Transform], d.points);
        Assert.NotSame(src.weights, d.weights);
        Assert.Equal([1f, 2f], d.weights);
        Assert.Same(copyChild, d.slots[0].place);
        Assert.Equal(3, d.slots[0].index);
        Assert.NotSame(src.settings, d.settings);
        Assert.Equal(4f, d.settings.speed);
        Assert.Same(copyChild, d.settings.point);
        Assert.Equal([9], d.settings.counts);
        // The list sits one level down, inside settings, so this fails if only the outer object
        // were duplicated and its members shared.
        Assert.NotSame(src.settings.counts, d.settings.counts);
        Assert.Equal(1, d.byName["ALPHA"]); // the comparer came along
        Assert.NotSame(src.tags, d.tags);
        Assert.Contains("vip", d.tags);
    }

    /// <summary>A field of the base class that only the base can see.</summary>
    private abstract class Counted : Component
    {
        /// <summary>
        /// Being private to the base, it is not listed when reflection asks Shapes for its fields.
        /// The 7 set through Made reaches the copy only if the base class is looked at as well.
        /// </summary>
        private int made;

        public int Made { get => made; set => made = value; }
    }

    /// <summary>Game data without a parameterless constructor.</summary>
    public sealed class Tally(int start)
    {
        /// <summary>
        /// The constructor argument is used only here. The copy must end up with 5 although nothing
        /// passes a start value when it is made.
        /// </summary>
        public int total = start;
        public Transform? at;
    }

    private sealed class Shapes : Counted
    {
        public readonly List<int> fixedList = new();
        public readonly int fixedNumber;
        public int? maybe;
        public Slot? maybeSlot;
        /// <summary>
        /// Declared as object, so the declared type says nothing about the contents: the list put
        /// here must be recognised by its runtime type to have its Transform remapped.
        /// </summary>
        public object? anything;
        public object? boxedNumber;
        public Tally? tally;

        public Shapes() => fixedNumber = 0;
        public Shapes(int number) => fixedNumber = number;
    }

    /// <summary>
    /// Takes two copies of one template. The first has every field of Shapes filled, the second is
    /// taken after three of them were set to null.
    /// </summary>
    [Fact]
    public void CopyHandlesReadOnlyBaseNullableBoxedAndConstructorlessFields()
    {
        var template = SceneObject.CreateTemplate("Shapes");
        var child = SceneObject.CreateTemplate("Child", template.Transform);
        var src = template.AddComponent<Shapes>(s =>
        {
            s.Made = 7;
            s.fixedList.Add(3);
            s.maybe = 4;
            s.maybeSlot = new Slot { place = child.Transform, index = 2 };
            s.anything = new List<Transform> { child.Transform };
            s.boxedNumber = 12;
            s.tally = new Tally(5) { at = child.Transform };
        });
        // The parameterless constructor leaves 0 in this read-only field, so 9 is written through
        // reflection after creation. A copy that shows 9 must have taken it from the template and
        // not from its own construction.
        typeof(Shapes).GetField(nameof(Shapes.fixedNumber))!.SetValue(src, 9);
        var host = EngineFixture.Load(_ => { });
        var copy = host.Scene().Instantiate(template);
        var d = copy.GetComponent<Shapes>()!;
        var copyChild = copy.Transform.GetChild(0);

        Assert.Equal(7, d.Made);
        Assert.Equal(9, d.fixedNumber);
        Assert.NotSame(src.fixedList, d.fixedList);
        Assert.Equal([3], d.fixedList);
        Assert.Equal(4, d.maybe);
        // The reference lies inside a struct inside a nullable, and must be remapped there too,
        // while the index beside it keeps its 2.
        Assert.Same(copyChild, d.maybeSlot!.Value.place);
        Assert.Equal(2, d.maybeSlot.Value.index);
        // IsType demands exactly List<Transform>, so a copy into some other collection type would
        // fail even with the right contents.
        Assert.Equal([copyChild], Assert.IsType<List<Transform>>(d.anything));
        Assert.Equal(12, d.boxedNumber);
        Assert.NotSame(src.tally, d.tally);
        Assert.Equal(5, d.tally!.total);
        Assert.Same(copyChild, d.tally.at);

        // Values set to nothing on the template stay nothing on the copy.
        src.maybe = null;
        src.maybeSlot = null;
        src.tally = null;
        // Copied from the same template after the edit, so the nulls must be read at the time of
        // this copy and not remembered from the first.
        var second = host.Scene().Instantiate(template).GetComponent<Shapes>()!;
        Assert.Null(second.maybe);
        Assert.Null(second.maybeSlot);
        Assert.Null(second.tally);
    }

    /// <summary>
    /// Looks at the fields that must not follow the template. BuildTemplate gave them telling
    /// values, so a null, a zero or an empty queue here means the value was left out on purpose and
    /// was not simply missing at the source.
    /// </summary>
    [Fact]
    public void CopyLeavesRuntimeStateAndSubscriptionsBehind()
    {
        var (template, _, _) = BuildTemplate();
        var host = EngineFixture.Load(_ => { });
        var d = host.Scene().Instantiate(template).GetComponent<Designed>()!;
        var src = template.GetComponent<Designed>()!;
        Assert.Null(d.onDone);
        Assert.NotNull(d.initialised); // what the copy's own initialiser made
        Assert.Equal(0, d.runtimeCount);
        Assert.Equal(0, d.alsoRuntime);
        Assert.NotSame(src.queue, d.queue);
        Assert.Empty(d.queue);
    }

    /// <summary>
    /// The first invoke starts with once and stays. Although once removes itself and adds late
    /// while running, stays is not skipped and late is not called yet, which gives once, stays. The
    /// second invoke sees the changed list and gives stays, late.
    /// </summary>
    [Fact]
    public void DesignerEventListenersChangedDuringAnInvokeTakeEffectFromTheNextOne()
    {
        var calls = new List<string>();
        var plain = new DesignerEvent();
        // Declared before it is assigned, because the lambda has to name itself in order to remove
        // itself.
        Action? once = null;
        Action late = () => calls.Add("late");
        once = () =>
        {
            calls.Add("once");
            plain.RemoveListener(once!);
            plain.AddListener(late);
        };
        plain.AddListener(once);
        plain.AddListener(() => calls.Add("stays"));
        plain.Invoke();
        Assert.Equal(["once", "stays"], calls);
        calls.Clear();
        plain.Invoke();
        Assert.Equal(["stays", "late"], calls);
        plain.RemoveAllListeners();
        plain.Invoke();
        // The same two entries as before prove that the invoke after RemoveAllListeners called
        // nobody, since calls was not cleared in between.
        Assert.Equal(["stays", "late"], calls);

        var typed = new DesignerEvent<int>();
        var seen = new List<int>();
        Action<int>? leave = null;
        leave = v =>
        {
            seen.Add(-v);
            typed.RemoveListener(leave!);
        };
        typed.AddListener(leave);
        typed.AddListener(seen.Add);
        typed.Invoke(1);
        typed.Invoke(2);
        // Invoke(1) runs leave, which notes -1 and removes itself, and then seen.Add, which notes
        // 1. Invoke(2) finds only seen.Add left and notes 2.
        Assert.Equal([-1, 1, 2], seen);
    }

    /// <summary>
    /// The copy's event is invoked once. Its own counter must go to 1 and the template's stay at 0,
    /// so the listener has to be remapped and not merely kept.
    /// </summary>
    [Fact]
    public void PersistentDesignerEventListenersFollowTheCopy()
    {
        var (template, _, _) = BuildTemplate();
        var host = EngineFixture.Load(_ => { });
        var d = host.Scene().Instantiate(template).GetComponent<Designed>()!;
        d.onClick.Invoke();
        Assert.Equal(1, d.clicks);
        Assert.Equal(0, template.GetComponent<Designed>()!.clicks);
    }

    /// <summary>Shared by identity with every copy, so all copies write into one list.</summary>
    private sealed class StepLog : DataAsset
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>
    /// Writes its label and the step's name on each lifecycle call. The steps use log without a
    /// null check, so it has to be set in the AddComponent callback, before any creation can run.
    /// </summary>
    private sealed class CopyProbe : Component
    {
        public string label = "";
        public StepLog? log;
        protected internal override void OnCreate() => log!.Lines.Add(label + ":create");
        protected internal override void OnEnable() => log!.Lines.Add(label + ":enable");
        protected internal override void OnStart() => log!.Lines.Add(label + ":start");
        protected internal override void OnUpdate() => log!.Lines.Add(label + ":update");
    }

    [Fact]
    public void TemplatesNeverRunStepsAndCopiesRunAllCreationsBeforeAnyStart()
    {
        var log = new StepLog();
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<CopyProbe>(p => { p.label = "root"; p.log = log; });
        var inner = SceneObject.CreateTemplate("Inner", template.Transform);
        inner.AddComponent<CopyProbe>(p => { p.label = "inner"; p.log = log; });
        var hidden = SceneObject.CreateTemplate("Hidden", template.Transform);
        hidden.AddComponent<CopyProbe>(p => { p.label = "hidden"; p.log = log; });
        // Switched off on the template, so the copy of this part arrives inactive and must write
        // nothing until it is shown.
        hidden.SetActive(false);

        var host = EngineFixture.Load(_ => { });
        // The template exists while the host runs two frames, yet the log stays empty: a template
        // belongs to no scene that would step it.
        host.Run(2);
        Assert.Empty(log.Lines);

        var copy = host.Scene().Instantiate(template);
        // Nothing has stepped since Instantiate, so these four calls were made inside it. Both
        // creations come before the first enable, parent before child, which lets an OnEnable rely
        // on the whole active tree having been created.
        Assert.Equal(["root:create", "inner:create", "root:enable", "inner:enable"], log.Lines);
        log.Lines.Clear();
        host.Step(EngineFixture.Dt);
        // One step runs every waiting start before the first update, again parent before child.
        Assert.Equal(["root:start", "inner:start", "root:update", "inner:update"], log.Lines);

        // The hidden part of the copy waits until shown; the template's own stays inert.
        log.Lines.Clear();
        // Showing the object runs creation and enabling at once, without waiting for a step.
        copy.Transform.Find("Hidden")!.SceneObject.SetActive(true);
        Assert.Equal(["hidden:create", "hidden:enable"], log.Lines);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void CopyUnderAParentKeepsLocalValuesAndCopyAtAPlaceSetsWorldValues()
    {
        SceneObject parent = null!;
        var host = EngineFixture.Load(s =>
        {
            parent = s.CreateObject("Parent");
            parent.Transform.Position = new Vector3(10, 0, 0);
        });
        var template = SceneObject.CreateTemplate("T");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);

        var under = host.Scene().Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, under.Transform.Parent);
        // The template's local (1, 0, 0) is kept under a parent at x = 10 that is neither turned
        // nor scaled, so the world position is 10 + 1 = 11.
        Assert.Equal(new Vector3(11, 0, 0), under.Transform.Position);

        // Here the place and the turn are world values: the copy must stand at (0, 0, 5) despite
        // the parent's offset of 10, and the template's own local position plays no part.
        var placed = host.Scene().Instantiate(template, new Vector3(0, 0, 5), MathUtil.Yaw(90), parent.Transform);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 0, 5), placed.Transform.Position), 4);
        Assert.Equal(90f, placed.Transform.EulerAngles.Y, 3);
        Assert.Equal(2, parent.Transform.ChildCount);
    }

    [Fact]
    public void CopyingAComponentReturnsTheCopysMatchingComponent()
    {
        var host = EngineFixture.Load(_ => { });
        var obj = host.Scene().CreateObject("Live");
        var first = obj.AddComponent<Designed>(d => d.count = 1);
        var second = obj.AddComponent<Designed>(d => d.count = 2);
        // Takes away the earlier component of the same type, with a step for the removal to take
        // effect. The copy must then be matched to second and carry 2, whatever place second had
        // among the object's components before.
        first.Destroy(first);
        host.Step(EngineFixture.Dt);
        var copy = host.Scene().Instantiate(second);
        Assert.Equal(2, copy.count);
        Assert.NotSame(second, copy);
    }

    /// <summary>
    /// The live object stands at x = 20, away from the trigger zone at the origin, and its copy is
    /// placed inside the zone. An enter with the name Live can thus only come from the copy, which
    /// keeps its source's name.
    /// </summary>
    [Fact]
    public void CopyOfALiveObjectGetsItsOwnPhysicsAndAgent()
    {
        var log = new List<string>();
        SceneObject live = null!;
        var host = EngineFixture.Load(s =>
        {
            var zone = s.CreateObject("Zone");
            zone.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(4, 4, 4); });
            zone.AddComponent<Probe>(p => { p.Label = "zone"; p.Steps = log; });
            live = s.CreateObject("Live");
            live.Transform.Position = new Vector3(20, 0, 0);
            live.AddComponent<Body>(b => b.IsKinematic = true);
            live.AddComponent<SphereVolume>();
        });
        host.Step(EngineFixture.Dt);
        var copy = host.Scene().Instantiate(live, Vector3.Zero, Quaternion.Identity);
        host.Step(EngineFixture.Dt);
        // The zone's box, the live object's sphere and the copy's sphere make three, so the copy
        // registered a volume of its own.
        Assert.Equal(3, host.Scene().Physics.Volumes.Count);
        Assert.Contains("zone:enter:Live", log);
        Assert.Same(copy.GetComponent<Body>(), copy.GetComponent<SphereVolume>()!.AttachedBody);
    }

    /// <summary>
    /// Destroys the object and steps once before copying, so the refusal is checked for an object
    /// whose destruction has gone through, not for one still waiting for it.
    /// </summary>
    [Fact]
    public void CopyingADestroyedObjectFails()
    {
        SceneObject obj = null!;
        var host = EngineFixture.Load(s => obj = s.CreateObject("A"));
        host.Scene().Destroy(obj);
        host.Step(EngineFixture.Dt);
        Assert.Throws<InvalidOperationException>(() => host.Scene().Instantiate(obj));
    }
}
