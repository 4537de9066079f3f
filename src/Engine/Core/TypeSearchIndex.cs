namespace Velvetine.Engine;

/// <summary>
/// The scene's answers to type searches, kept between searches: per searched type, its components in tree order,
/// hidden ones included. A list is made again only after a change that can alter it (a component of a matching type
/// added, an object holding one moved in the tree, trees moved between scenes); destroyed components and hidden
/// objects are passed over when read, since neither changes the order of the rest.
/// </summary>
internal sealed class TypeSearchIndex
{
    private readonly Scene scene;
    private readonly Dictionary<Type, Entry> entries = new();
    private readonly List<Entry> entryList = new();
    // Per component type, the searched types it is one of; worked out again when more types are searched.
    private readonly Dictionary<Type, Matches> matches = new();

    public TypeSearchIndex(Scene scene) => this.scene = scene;

    private abstract class Entry
    {
        public bool Stale = true;
        public abstract Type Type { get; }

        // A stale list lets go of its components at once, so destroyed ones are not kept alive until the next search.
        public void MarkStale()
        {
            if (Stale) return;
            Stale = true;
            Clear();
        }

        protected abstract void Clear();
    }

    private sealed class Entry<T> : Entry where T : class
    {
        public readonly List<T> Items = new();
        public override Type Type => typeof(T);
        protected override void Clear() => Items.Clear();
    }

    private sealed class Matches
    {
        public int[] Entries = [];
        public int Seen;
    }

    /// <summary>A component joined an object of the scene.</summary>
    public void Added(Component c)
    {
        if (entryList.Count == 0) return;
        foreach (int e in MatchesOf(c.GetType())) entryList[e].MarkStale();
    }

    /// <summary>An object changed its place in the tree: the searched types in its subtree are made again.</summary>
    public void Moved(SceneObject obj)
    {
        if (entryList.Count == 0) return;
        MarkSubtree(obj);
    }

    /// <summary>Trees came in or went out all at once.</summary>
    public void MarkAllStale()
    {
        foreach (var e in entryList) e.MarkStale();
    }

    private void MarkSubtree(SceneObject obj)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            foreach (int e in MatchesOf(list[i].GetType())) entryList[e].MarkStale();
        }
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) MarkSubtree(children[i].SceneObject);
    }

    private int[] MatchesOf(Type type)
    {
        if (!matches.TryGetValue(type, out var m))
        {
            m = new Matches();
            matches.Add(type, m);
        }
        if (m.Seen == entryList.Count) return m.Entries;
        var found = new List<int>(m.Entries);
        for (int i = m.Seen; i < entryList.Count; i++)
        {
            if (entryList[i].Type.IsAssignableFrom(type)) found.Add(i);
        }
        m.Entries = found.ToArray();
        m.Seen = entryList.Count;
        return m.Entries;
    }

    private List<T> Items<T>() where T : class
    {
        Entry<T> entry;
        if (entries.TryGetValue(typeof(T), out var e)) entry = (Entry<T>)e;
        else
        {
            entry = new Entry<T>();
            entries.Add(typeof(T), entry);
            entryList.Add(entry);
        }
        if (entry.Stale)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildrenInto(entry.Items, includeInactive: true);
            entry.Stale = false;
        }
        return entry.Items;
    }

    public void Find<T>(List<T> results, bool includeInactive) where T : class
    {
        var items = Items<T>();
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var c = (Component)(object)item;
            if (c.IsDestroyed) continue;
            items[kept++] = item;
            if (includeInactive || c.SceneObject.ActiveInHierarchy) results.Add(item);
        }
        if (kept < items.Count) items.RemoveRange(kept, items.Count - kept);
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        var items = Items<T>();
        for (int i = 0; i < items.Count; i++)
        {
            var c = (Component)(object)items[i];
            if (c.IsDestroyed) continue;
            if (includeInactive || c.SceneObject.ActiveInHierarchy) return items[i];
        }
        return null;
    }
}
