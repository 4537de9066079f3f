using System.Numerics;

namespace Velvetine.Engine;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, one transform and a list of components.
/// Objects made with <see cref="CreateTemplate"/> belong to no scene and never run a lifecycle step; copies of
/// them made with <see cref="Scene.Instantiate(SceneObject, Transform?)"/> do.
/// </summary>
public sealed class SceneObject
{
    private static int nextId;
    internal readonly List<Component> components = new(4);
    // Its volumes registered with the physics world, chained through Volume.nextOnObject; the transform tells them
    // of its changes.
    internal Volume? firstVolume;
    private bool activeSelf = true;
    private bool destroyed;

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Id = Interlocked.Increment(ref nextId);
        Transform = new Transform(this);
        if (scene != null)
        {
            scene.Host.CountCreated();
            scene.ObjectJoined(); // every object made for a scene goes into its tree at once
        }
    }

    /// <summary>Creates an object in the scene (at the root).</summary>
    public static SceneObject Create(Scene scene, string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = new SceneObject(name, scene);
        scene.Register(obj);
        if (parent != null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>Creates a template: an inert object tree outside every scene, copied with <see cref="Scene.Instantiate(SceneObject, Transform?)"/>.</summary>
    public static SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, null);
        if (parent != null)
        {
            if (parent.SceneObject.Scene != null) throw new InvalidOperationException("a template part cannot live under a scene object");
            obj.Transform.SetParent(parent, false);
        }
        return obj;
    }

    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates and for destroyed objects.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene == null && !destroyed;

    /// <summary>False once the object's destruction has taken effect.</summary>
    public bool Exists => !destroyed;

    internal bool DestroyPending { get; set; }

    /// <summary>Its destroy steps are running.</summary>
    internal bool TearingDown { get; set; }

    /// <summary>Survives loading another scene.</summary>
    public bool KeepAcrossScenes { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed || Scene == null) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf) return false;
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Shows or hides the object and its whole subtree.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        if (Scene == null || !Scene.IsAwake)
        {
            activeSelf = value;
            return;
        }
        bool parentActive = !destroyed && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);
        activeSelf = value;
        if (!parentActive) return;
        if (value) Scene.Lifecycle.Activate(this);
        else Scene.Lifecycle.DisableTree(this);
    }

    internal void SetActiveRaw(bool value) => activeSelf = value;

    internal void MarkDestroyed()
    {
        if (!destroyed && Scene != null)
        {
            Scene.Host.CountDestroyed();
            Scene.ObjectLeft();
        }
        destroyed = true;
        Transform.objectDestroyed = true;
        Scene = null;
    }

    /// <summary>Adds a component. <paramref name="init"/> runs before the component's creation step, so designer values set there are seen by it.</summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        init?.Invoke(c);
        Scene?.Lifecycle.ComponentAdded(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        c.SceneObject = this;
        components.Add(c);
        if (components.Count > messageRoom) MakeMessageRoom(components.Count);
        Scene?.Searches.Added(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth-first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && Scene != null && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.SceneObject.activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void GetComponentsInChildrenInto<T>(List<T> list, bool includeInactive) where T : class => CollectInChildren(list, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        foreach (var child in Transform.children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls every public or private parameterless method of that name on the object's enabled components.</summary>
    public void SendMessage(string methodName)
    {
        // The components as they were when the message went out; a pooled copy, as clip events send one often.
        var snapshot = MessageLists.Count > 0 ? MessageLists.Pop() : new List<Component>(Math.Max(messageRoom, components.Count));
        snapshot.AddRange(components);
        try
        {
            foreach (var c in snapshot)
            {
                if (c.IsDestroyed || !c.Enabled) continue;
                MethodCache.Find(c.GetType(), methodName)?.Invoke(c);
            }
        }
        finally
        {
            snapshot.Clear();
            MessageLists.Push(snapshot);
        }
    }

    [ThreadStatic] private static Stack<List<Component>>? messageListPool;
    [ThreadStatic] private static int messageRoom;
    private static Stack<List<Component>> MessageLists => messageListPool ??= new();

    /// <summary>
    /// The pooled copies hold the most components any object has had, and a message sent from inside another finds
    /// one ready: room made when components are added, not on the frame a clip event first goes out.
    /// </summary>
    private static void MakeMessageRoom(int components)
    {
        messageRoom = Math.Max(components, 8);
        var pool = MessageLists;
        foreach (var list in pool) list.EnsureCapacity(messageRoom);
        while (pool.Count < 2) pool.Push(new List<Component>(messageRoom));
    }

    public override string ToString() => Name;

    public Vector3 Position => Transform.Position;
}
