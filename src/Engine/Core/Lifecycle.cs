namespace Velvetine.Engine;

/// <summary>Runs the creation, enable, start, disable and destroy steps of one scene's components.</summary>
internal sealed class Lifecycle
{
    private readonly Scene scene;
    private readonly TickList updates = new(late: false);
    private readonly TickList lateUpdates = new(late: true);
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();

    public Lifecycle(Scene scene) => this.scene = scene;

    public int UpdateCount => updates.Count;

    /// <summary>Creation then enable for every component of a freshly awake tree, in tree order.</summary>
    public void AwakeTree(SceneObject root)
    {
        if (!root.ActiveInHierarchy) return;
        var batch = new List<Component>();
        CollectActive(root, batch);
        foreach (var c in batch) Create(c);
        foreach (var c in batch) Enable(c);
    }

    private static void CollectActive(SceneObject obj, List<Component> into)
    {
        if (!obj.ActiveSelf || !obj.Exists) return;
        into.AddRange(obj.components);
        foreach (var child in obj.Transform.children) CollectActive(child.SceneObject, into);
    }

    public void ComponentAdded(Component c)
    {
        if (!scene.IsAwake || !c.SceneObject.ActiveInHierarchy) return;
        Create(c);
        Enable(c);
    }

    private void Create(Component c)
    {
        if (c.created || c.destroyed || !c.SceneObject.ActiveInHierarchy) return;
        c.created = true;
        Guard(c, Step.Creation);
    }

    private void Enable(Component c)
    {
        if (!c.created || c.destroyed || c.enabledCalled || !c.Enabled || !c.SceneObject.ActiveInHierarchy) return;
        c.enabledCalled = true;
        if (TypeTraits.HasUpdate(c.GetType())) updates.Add(c, ref c.updateSlot);
        if (TypeTraits.HasLateUpdate(c.GetType())) lateUpdates.Add(c, ref c.lateUpdateSlot);
        if (!c.started && c.startSlot < 0)
        {
            c.startSlot = pendingStarts.Count;
            pendingStarts.Add(c);
        }
        Guard(c, Step.Enable);
    }

    private void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        updates.Remove(ref c.updateSlot);
        lateUpdates.Remove(ref c.lateUpdateSlot);
        c.StopAllSequences();
        Guard(c, Step.Disable);
    }

    public void Activate(SceneObject obj)
    {
        var batch = new List<Component>();
        CollectActive(obj, batch);
        foreach (var c in batch) Create(c);
        foreach (var c in batch) Enable(c);
    }

    public void Deactivate(SceneObject obj)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.components.ToArray()) Disable(c);
        foreach (var child in obj.Transform.children.ToArray()) Deactivate(child.SceneObject);
    }

    public void EnabledChanged(Component c)
    {
        if (!scene.IsAwake || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            Create(c);
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    public void HierarchyChanged(SceneObject obj, bool wasActive)
    {
        if (!scene.IsAwake) return;
        bool now = obj.ActiveInHierarchy;
        if (now == wasActive) return;
        if (now)
        {
            Activate(obj);
        }
        else
        {
            // Hidden by its new parent: run the disable steps as if it had been hidden itself.
            foreach (var c in obj.components.ToArray()) Disable(c);
            foreach (var child in obj.Transform.children.ToArray()) Deactivate(child.SceneObject);
        }
    }

    /// <summary>Destroy steps for one object's subtree: disable, then destroy, children after their parent.</summary>
    public void DestroyTree(SceneObject obj)
    {
        foreach (var c in obj.components.ToArray()) Disable(c);
        foreach (var c in obj.components.ToArray()) DestroyComponentNow(c, detach: false);
        foreach (var child in obj.Transform.children.ToArray()) DestroyTree(child.SceneObject);
    }

    public void DestroyComponentNow(Component c, bool detach)
    {
        if (c.destroyed) return;
        Disable(c);
        c.destroyed = true;
        if (c.startSlot >= 0 && c.startSlot < pendingStarts.Count && pendingStarts[c.startSlot] == c) pendingStarts[c.startSlot] = null!;
        if (c.created) Guard(c, Step.Destroy);
        if (detach) c.SceneObject.components.Remove(c);
    }

    public void RunStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in startBatch)
            {
                if (c == null) continue;
                c.startSlot = -1;
                if (c.started || c.destroyed) continue;
                if (!c.enabledCalled)
                {
                    continue; // it starts when it is next enabled
                }
                c.started = true;
                Guard(c, Step.Start);
            }
        }
    }

    public void RunUpdates()
    {
        int n = updates.Count;
        var items = updates.Items;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.started) continue;
            try
            {
                c.OnUpdate();
            }
            catch (Exception e)
            {
                scene.Host.ReportException(e, c, "per-frame");
            }
        }
        updates.Compact();
    }

    public void RunLateUpdates()
    {
        int n = lateUpdates.Count;
        var items = lateUpdates.Items;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.started) continue;
            try
            {
                c.OnLateUpdate();
            }
            catch (Exception e)
            {
                scene.Host.ReportException(e, c, "late per-frame");
            }
        }
        lateUpdates.Compact();
    }

    private enum Step
    {
        Creation,
        Enable,
        Disable,
        Destroy,
        Start,
    }

    // Called directly rather than through a delegate: every component of every copy passes here several times.
    private void Guard(Component c, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Creation: c.OnCreate(); break;
                case Step.Enable: c.OnEnable(); break;
                case Step.Disable: c.OnDisable(); break;
                case Step.Destroy: c.OnDestroy(); break;
                default: c.OnStart(); break;
            }
        }
        catch (Exception e)
        {
            scene.Host.ReportException(e, c, step switch
            {
                Step.Creation => "creation",
                Step.Enable => "enable",
                Step.Disable => "disable",
                Step.Destroy => "destroy",
                _ => "start",
            });
        }
    }
}

/// <summary>Ordered list of ticked components with O(1) removal; holes are closed after each pass.</summary>
internal sealed class TickList
{
    private readonly bool late;
    private Component?[] items = new Component?[64];
    private int holes;

    public TickList(bool late) => this.late = late;

    public int Count { get; private set; }
    public Component?[] Items => items;

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = Count;
        items[Count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            if (w != r)
            {
                items[w] = c;
                if (late) c.lateUpdateSlot = w;
                else c.updateSlot = w;
            }
            w++;
        }
        Array.Clear(items, w, Count - w);
        Count = w;
        holes = 0;
    }
}
