namespace Velvetine.Engine;

/// <summary>Runs the creation, enable, start, disable and destroy steps of one scene's components.</summary>
internal sealed class Lifecycle
{
    private readonly Scene scene;
    private readonly TickList updates = new(late: false);
    private readonly TickList lateUpdates = new(late: true);
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();
    private readonly Stack<List<Component>> pool = new();

    public Lifecycle(Scene scene) => this.scene = scene;

    public int UpdateCount => updates.Count;

    private List<Component> Rent() => pool.Count > 0 ? pool.Pop() : new List<Component>(16);

    private void Return(List<Component> list)
    {
        list.Clear();
        pool.Push(list);
    }

    /// <summary>
    /// Creation then enable for every component of freshly awake trees: all creation steps first (tree order), then
    /// all enable steps, so an enable step sees every object of the same load or copy created.
    /// </summary>
    public void AwakeTree(SceneObject root)
    {
        if (!root.ActiveInHierarchy) return;
        var batch = Rent();
        CollectActive(root, batch);
        CreateThenEnable(batch);
        Return(batch);
    }

    public void AwakeTrees(IReadOnlyList<SceneObject> roots)
    {
        var batch = Rent();
        for (int i = 0; i < roots.Count; i++) CollectActive(roots[i], batch);
        CreateThenEnable(batch);
        Return(batch);
    }

    private void CreateThenEnable(List<Component> batch)
    {
        for (int i = 0; i < batch.Count; i++) Create(batch[i]);
        for (int i = 0; i < batch.Count; i++) Enable(batch[i]);
    }

    private static void CollectActive(SceneObject obj, List<Component> into)
    {
        if (!obj.ActiveSelf || !obj.Exists) return;
        into.AddRange(obj.components);
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) CollectActive(children[i].SceneObject, into);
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
        scene.Host.NoteMade(); // an object first shown long after it was copied is made only now
        Guard(c, Step.Creation);
    }

    private void Enable(Component c)
    {
        if (!c.created || c.destroyed || c.enabledCalled || !c.Enabled || !c.SceneObject.ActiveInHierarchy) return;
        c.enabledCalled = true;
        AddTicks(c);
        Guard(c, Step.Enable);
    }

    private void AddTicks(Component c)
    {
        if (TypeTraits.HasUpdate(c.GetType())) updates.Add(c, ref c.updateSlot);
        if (TypeTraits.HasLateUpdate(c.GetType())) lateUpdates.Add(c, ref c.lateUpdateSlot);
        if (!c.started && c.startSlot < 0)
        {
            c.startSlot = pendingStarts.Count;
            pendingStarts.Add(c);
        }
    }

    private void RemoveTicks(Component c)
    {
        updates.Remove(ref c.updateSlot);
        lateUpdates.Remove(ref c.lateUpdateSlot);
        if (c.startSlot >= 0 && c.startSlot < pendingStarts.Count && pendingStarts[c.startSlot] == c) pendingStarts[c.startSlot] = null!;
        c.startSlot = -1;
    }

    private void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        updates.Remove(ref c.updateSlot);
        lateUpdates.Remove(ref c.lateUpdateSlot);
        c.StopAllSequences();
        Guard(c, Step.Disable);
        // A disable step that starts a sequence must not leave it running.
        c.StopAllSequences();
    }

    /// <summary><paramref name="obj"/> became active in the hierarchy: its subtree is created (if new) and enabled.</summary>
    public void Activate(SceneObject obj)
    {
        var batch = Rent();
        CollectActive(obj, batch);
        CreateThenEnable(batch);
        Return(batch);
    }

    /// <summary>
    /// <paramref name="obj"/> stopped being active in the hierarchy (its flags already say so, so disable steps see
    /// the object hidden): every enabled component of it and of its shown descendants is disabled.
    /// </summary>
    public void DisableTree(SceneObject obj)
    {
        var batch = Rent();
        CollectEnabled(obj, batch, root: true);
        for (int i = 0; i < batch.Count; i++) Disable(batch[i]);
        Return(batch);
    }

    private static void CollectEnabled(SceneObject obj, List<Component> into, bool root)
    {
        if (!root && !obj.ActiveSelf) return;
        foreach (var c in obj.components)
        {
            if (c.enabledCalled) into.Add(c);
        }
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) CollectEnabled(children[i].SceneObject, into, root: false);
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
        if (now) Activate(obj);
        else DisableTree(obj); // hidden by its new parent: as if it had been hidden itself
    }

    /// <summary>Destroy steps for one object's subtree: every disable step first, then every destroy step (tree order).</summary>
    public void DestroyTree(SceneObject obj)
    {
        MarkTearingDown(obj);
        var batch = Rent();
        CollectAll(obj, batch);
        for (int i = 0; i < batch.Count; i++) Disable(batch[i]);
        for (int i = 0; i < batch.Count; i++) DestroyComponentNow(batch[i], detach: false);
        Return(batch);
    }

    // The dying tree hears no more reports and starts no more sequences while its last steps run.
    private static void MarkTearingDown(SceneObject obj)
    {
        obj.TearingDown = true;
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) MarkTearingDown(children[i].SceneObject);
    }

    private static void CollectAll(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.components);
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) CollectAll(children[i].SceneObject, into);
    }

    public void DestroyComponentNow(Component c, bool detach)
    {
        if (c.destroyed) return;
        Disable(c);
        c.destroyed = true;
        RemoveTicks(c);
        if (c.created) Guard(c, Step.Destroy);
        c.StopAllSequences();
        if (detach) c.SceneObject.components.Remove(c);
    }

    /// <summary>Takes a tree kept across a scene change out of this scene's tick lists, without any lifecycle step.</summary>
    public void Detach(SceneObject root, List<Component> moved)
    {
        CollectAll(root, moved);
        foreach (var c in moved) RemoveTicks(c);
    }

    /// <summary>Puts components moved from another scene into this scene's tick lists, without any lifecycle step.</summary>
    public void Attach(List<Component> moved)
    {
        foreach (var c in moved)
        {
            if (c.enabledCalled && !c.destroyed) AddTicks(c);
        }
    }

    public void RunStarts()
    {
        while (pendingStarts.Count > 0 && !scene.IsUnloaded)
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
                // A component's first start belongs to its making, whichever frame it runs in.
                scene.Host.NoteMade();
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
        Start,
        Disable,
        Destroy,
    }

    // A switch rather than a delegate: a step per component per load must not allocate.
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
