using System.Numerics;

namespace Velvetine.Engine;

/// <summary>
/// One loaded scene: its root objects and the systems that run them. Built inert (a builder adds objects and sets
/// designer values), then woken: every creation step runs before any before-first-frame step.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private readonly List<(double at, SceneObject obj)> delayedDestroy = new();

    internal Scene(GameHost host, int buildIndex, string name)
    {
        Host = host;
        BuildIndex = buildIndex;
        Name = name;
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Animators = new AnimatorSystem(this);
        Searches = new TypeSearchIndex(this);
    }

    public GameHost Host { get; }
    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsAwake { get; private set; }
    public bool IsUnloaded { get; private set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal Lifecycle Lifecycle { get; }
    public SequenceRunner Sequences { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }
    internal AnimatorSystem Animators { get; }
    internal TypeSearchIndex Searches { get; }

    /// <summary>
    /// Number of live objects in the scene, those waiting for the frame's end to be destroyed included. Kept as objects
    /// are made, destroyed and moved between scenes, so asking costs nothing however often it is asked.
    /// </summary>
    public int CountObjects() => objectCount;

    private int objectCount;

    internal void ObjectJoined() => objectCount++;

    internal void ObjectLeft() => objectCount--;

    internal void Register(SceneObject obj) => roots.Add(obj);
    internal void AddRoot(SceneObject obj) => roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    public SceneObject CreateObject(string name, Transform? parent = null) => SceneObject.Create(this, name, parent);

    /// <summary>Runs the creation phase of everything built so far. Called once by the host after the scene's builder.</summary>
    internal void Awake()
    {
        if (IsAwake) return;
        IsAwake = true;
        Lifecycle.AwakeTrees(roots.ToArray());
    }

    // ---------------------------------------------------------------- copies of templates

    /// <summary>
    /// Copies an object tree (a template or a live object) with its components and their designer values; references
    /// inside the tree point to the copy's own objects. The copy keeps the template's local values under
    /// <paramref name="parent"/> (or at the root).
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Copy(template, parent, null, out _);

    /// <summary>As <see cref="Instantiate(SceneObject, Transform?)"/>, placed at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copy(template, parent, (position, rotation), out _);

    /// <summary>Copies the object of <paramref name="templateComponent"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(templateComponent);
        Copy(templateComponent.SceneObject, parent, null, out var map);
        return (T)map[templateComponent];
    }

    private SceneObject Copy(SceneObject template, Transform? parent, (Vector3 position, Quaternion rotation)? place, out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.Exists) throw new InvalidOperationException($"cannot copy destroyed object '{template.Name}'");
        if (IsUnloaded) throw new InvalidOperationException($"scene '{Name}' is unloaded");
        if (parent != null && parent.SceneObject.Scene != this)
        {
            throw new InvalidOperationException($"'{parent.Name}' is not an object of scene '{Name}'");
        }
        var copy = TemplateCopier.Copy(template, this, out map);
        if (parent != null)
        {
            RemoveRoot(copy);
            copy.Transform.AttachRaw(parent);
        }
        if (place is var (position, rotation))
        {
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        if (IsAwake) Lifecycle.AwakeTree(copy);
        return copy;
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the object and its subtree at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || !obj.Exists) return;
        if (obj.Scene != null && obj.Scene != this)
        {
            obj.Scene.Destroy(obj, delay);
            return;
        }
        if (obj.Scene == null)
        {
            // Templates are not part of any frame; they go at once.
            obj.Transform.DetachFromParentRaw();
            MarkTree(obj);
            return;
        }
        if (delay > 0f)
        {
            delayedDestroy.Add((Host.Clock.Time + delay, obj));
            return;
        }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        pendingDestroy.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.destroyPending) return;
        if (component.SceneObject.Scene == null)
        {
            // A template's component goes at once, like a template.
            component.destroyed = true;
            component.SceneObject.components.Remove(component);
            return;
        }
        component.destroyPending = true;
        pendingComponentDestroy.Add(component);
    }

    internal void FlushDestroys()
    {
        if (delayedDestroy.Count > 0)
        {
            double now = Host.Clock.Time;
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (delayedDestroy[i].at <= now + 1e-9)
                {
                    var o = delayedDestroy[i].obj;
                    delayedDestroy.RemoveAt(i);
                    Destroy(o);
                }
            }
        }
        // Destroy steps may destroy more; those go in the same flush.
        while (pendingComponentDestroy.Count > 0 || pendingDestroy.Count > 0)
        {
            for (int i = 0; i < pendingComponentDestroy.Count; i++) Lifecycle.DestroyComponentNow(pendingComponentDestroy[i], detach: true);
            pendingComponentDestroy.Clear();
            for (int i = 0; i < pendingDestroy.Count; i++)
            {
                var obj = pendingDestroy[i];
                if (!obj.Exists) continue;
                Lifecycle.DestroyTree(obj);
                if (obj.Transform.Parent != null) obj.Transform.DetachFromParentRaw();
                else RemoveRoot(obj);
                MarkTree(obj);
            }
            pendingDestroy.Clear();
        }
    }

    private static void MarkTree(SceneObject obj)
    {
        foreach (var c in obj.components) c.destroyed = true;
        foreach (var ch in obj.Transform.children) MarkTree(ch.SceneObject);
        obj.MarkDestroyed();
    }

    internal void Unload(Func<SceneObject, bool> keep)
    {
        foreach (var r in roots.ToArray())
        {
            if (keep(r)) continue;
            Lifecycle.DestroyTree(r);
            RemoveRoot(r);
            MarkTree(r);
        }
        IsUnloaded = true;
    }

    /// <summary>
    /// Takes a tree kept across a scene change out of this scene: out of its tick lists and systems, its sequences
    /// forgotten here. No lifecycle step runs: to the tree's components the scene change is invisible.
    /// </summary>
    internal void Release(SceneObject root, Scene to, List<Component> moved)
    {
        int first = moved.Count;
        Lifecycle.Detach(root, moved);
        for (int i = first; i < moved.Count; i++)
        {
            var c = moved[i];
            c.LeavingScene(this);
            foreach (var seq in c.sequences) Sequences.Forget(seq);
        }
        RemoveRoot(root);
        SetSceneRecursive(root, to);
        Searches.MarkAllStale();
        pendingDestroy.RemoveAll(o => o.Scene == to);
        pendingComponentDestroy.RemoveAll(c => c.SceneObject.Scene == to);
    }

    /// <summary>Second half of <see cref="Release"/>: the kept trees join this scene and carry on where they were.</summary>
    internal void Adopt(Scene from, List<SceneObject> keptRoots, List<Component> moved)
    {
        foreach (var root in keptRoots)
        {
            roots.Add(root);
            RequeueDestroys(root);
        }
        Searches.MarkAllStale();
        Lifecycle.Attach(moved);
        foreach (var c in moved)
        {
            if (c.destroyed) continue;
            if (c.destroyPending) pendingComponentDestroy.Add(c);
            c.JoinedScene(this);
            foreach (var seq in c.sequences) Sequences.Requeue(seq);
        }
        from.Tweens.TransferTo(Tweens, this);
        for (int i = from.delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (at, obj) = from.delayedDestroy[i];
            if (obj.Scene == this) delayedDestroy.Add((at, obj));
        }
    }

    private void RequeueDestroys(SceneObject o)
    {
        if (o.DestroyPending) pendingDestroy.Add(o);
        foreach (var ch in o.Transform.children) RequeueDestroys(ch.SceneObject);
    }

    private static void SetSceneRecursive(SceneObject o, Scene s)
    {
        o.Scene?.ObjectLeft();
        o.Scene = s;
        s.ObjectJoined();
        foreach (var ch in o.Transform.children) SetSceneRecursive(ch.SceneObject, s);
    }

    // ---------------------------------------------------------------- searches

    /// <summary>Every component of type T in the scene, in tree order; inactive objects only when asked.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Searches.Find(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="FindObjectsOfType{T}(bool)"/>, into <paramref name="results"/> (cleared first), for searches made often.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Searches.Find(results, includeInactive);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Searches.FindFirst<T>(includeInactive);

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var found = FindTag(r, tag);
            if (found != null) return found;
        }
        return null;
    }

    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in roots) CollectTag(r, tag, list);
        return list;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var r in roots)
        {
            var f = FindName(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindName(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var ch in o.Transform.children)
        {
            var f = FindName(ch.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.ActiveSelf) return null;
        if (o.CompareTag(tag)) return o;
        foreach (var ch in o.Transform.children)
        {
            var f = FindTag(ch.SceneObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveSelf) return;
        if (o.CompareTag(tag)) into.Add(o);
        foreach (var ch in o.Transform.children) CollectTag(ch.SceneObject, tag, into);
    }

    // ---------------------------------------------------------------- frame

    internal void RunFrame()
    {
        // A step may load another scene at once; what is left of this frame then belongs to nobody.
        float dt = Host.Clock.DeltaTime;
        Tweens.BeginFrame();
        Lifecycle.RunStarts();
        if (IsUnloaded) return;
        Lifecycle.RunUpdates();
        if (IsUnloaded) return;
        Sequences.ResumeFrame();
        if (IsUnloaded) return;
        Animators.Advance();
        if (IsUnloaded) return;
        Tweens.Advance(dt);
        if (IsUnloaded) return;
        Navigation.Advance(dt);
        if (IsUnloaded) return;
        Physics.Step(dt);
        if (IsUnloaded) return;
        Lifecycle.RunLateUpdates();
        if (IsUnloaded) return;
        Sequences.ResumeEndOfFrame();
        if (IsUnloaded) return;
        FlushDestroys();
    }

    internal void Broadcast(Action<Component> action)
    {
        foreach (var c in FindObjectsOfType<Component>())
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                action(c);
            }
            catch (Exception e)
            {
                Host.ReportException(e, c, "broadcast");
            }
        }
    }
}
