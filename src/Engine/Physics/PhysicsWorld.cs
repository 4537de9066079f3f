namespace Velvetine.Engine;

/// <summary>
/// Moves dynamic bodies, pushes them out of solid volumes and reports trigger contacts. The broad phase is a
/// spatial hash on the xz plane, one per kind of volume (trigger or solid, with or without a body, moving or not):
/// every volume sits in the cells its bounds cover, and only volumes of enabled bodies look for partners, and only
/// among the kinds that can make a reported pair with them (a body's solid capsule looks only at triggers). The cost
/// therefore grows with the number of bodies, not with pairs. Volumes covering very many cells (floors, big zones)
/// are kept aside and tested by everyone. A volume whose transform and shape did not change is not touched.
/// <para>The pair search works on copies: each volume's bounds, world shape, kind and body are kept in a dense
/// proxy array when it is placed, the grids list proxy numbers, and the volumes that look for partners have their
/// cells in a dense list of their own. Only a new contact, or a pair of shapes the proxies cannot test (turned
/// boxes), goes back to the volume objects, so a frame of many walking bodies reads little more than those arrays.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    internal const int BigCellLimit = 64;

    // Kinds of volume, each in its own grid.
    internal const int StaticTrigger = 0;   // trigger, no enabled body (zones)
    internal const int Obstacle = 1;        // solid, no enabled body (walls, the bar)
    internal const int BodyTrigger = 2;     // trigger on an enabled body
    internal const int KinematicSolid = 3;  // solid on an enabled kinematic body
    internal const int DynamicSolid = 4;    // solid on an enabled dynamic body
    private const int Kinds = 5;

    private readonly Scene scene;
    private readonly List<Volume> volumes = new();
    private readonly List<Body> bodies = new();
    // What the pair search reads, by proxy number: it never has to visit the volumes themselves.
    private Proxy[] proxies = new Proxy[64];
    private Volume?[] owners = new Volume?[64];
    private int[] freeProxies = new int[64];
    private int freeCount;
    private int proxyCount;
    // Volumes that look for partners (those of enabled bodies), so the pair search never visits a zone or a wall.
    private Query[] seekers = new Query[64];
    private int seekerCount;
    private readonly Grid[] grids = new Grid[Kinds];
    // Sized for a busy scene, so contacts and their lists do not grow during play.
    private readonly Dictionary<long, Contact> contacts = new(1024);
    private readonly List<long> enters = new(256);
    private readonly List<(long key, Contact contact)> exits = new(256);
    private readonly List<(long key, Contact contact)> ended = new();
    private readonly Stack<List<(long key, Contact contact)>> endedPool = new();
    private const int MinTableSize = 1024;
    private const int MaxTableSize = 16384;
    private int tableSize;
    private float cellSize = 2f;
    private float inverseCell = 0.5f;
    private int nextId;
    private long step;
    private int queryStamp;
    // Volumes that may have changed since they were last placed (see Volume.MarkChanged), in no order.
    internal readonly List<Volume> changed = new(256);

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        for (int i = 0; i < Kinds; i++) grids[i] = new Grid();
        // The runtime makes the key comparer at a dictionary's first look-up: here, not at the first contact.
        contacts.TryAdd(0, default);
        contacts.Remove(0);
    }

    public IReadOnlyList<Volume> Volumes => volumes;
    public IReadOnlyList<Body> Bodies => bodies;
    public int ContactCount => contacts.Count;

    /// <summary>Buckets in each kind's grid table (for tests).</summary>
    internal int TableSize => tableSize;

    /// <summary>Side of a broad-phase cell in world units; about the size of the common volume works best.</summary>
    public float BroadPhaseCellSize
    {
        get => cellSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, 0f);
            if (value == cellSize) return;
            foreach (var v in volumes) RemoveFromGrid(v);
            cellSize = value;
            inverseCell = 1f / value;
            foreach (var v in volumes) PlaceInGrid(v);
        }
    }

    internal void Register(Volume v)
    {
        if (v.slot >= 0) return;
        v.slot = volumes.Count;
        v.id = nextId++;
        v.contactCount = 0;
        v.proxy = TakeProxy(v);
        if (tableSize == 0) SizeTables(MinTableSize);
        volumes.Add(v);
        v.world = this;
        var obj = v.SceneObject;
        v.nextOnObject = obj.firstVolume;
        obj.firstVolume = v;
        obj.Transform.TellsPhysics = true;
        if (v.AttachedBody != null && !v.AttachedBody.volumes.Contains(v)) v.AttachedBody.volumes.Add(v);
        v.Refresh();
        PlaceInGrid(v);
    }

    /// <summary>
    /// Volumes move into cells no one has used yet and crowd into a few (bills flying to the player): the buckets
    /// that takes are made here, when a volume is made, and taken on the frames that only move things.
    /// </summary>
    internal void MakeRoom()
    {
        // Room for every volume made so far and some more, so showing a pooled one again takes nothing new.
        if (proxies.Length < volumes.Count + 32) GrowProxies(Math.Max(proxies.Length * 2, volumes.Count + 32));
        // Few enough cells to a bucket that a body's search reads little beyond its own cells: sized by the count of
        // volumes alone, the table of a wide scene full of walls filled up, and every body's search grew with the scene.
        int covered = 0;
        foreach (var grid in grids) covered = Math.Max(covered, grid.CoveredCells);
        uint room = (uint)Math.Max(volumes.Count * 2, covered * 4);
        int cells = (int)Math.Clamp(System.Numerics.BitOperations.RoundUpToPowerOf2(room), MinTableSize, MaxTableSize);
        if (cells > tableSize) SizeTables(cells);
        for (int k = 0; k < spareBuckets.Length; k++)
        {
            // Room two sizes above the largest bucket so far; bigger ones are made only once a bucket gets close.
            if (k > largestBucketSize + 2) break;
            var spares = spareBuckets[k];
            int want = k == 0 ? SpareSmallBuckets : SpareLargeBuckets;
            while (spares.Count < want) spares.Push(new Entry[BucketRoom << k]);
        }
    }

    internal void Unregister(Volume v, bool report)
    {
        if (v.slot < 0) return;
        if (report) EndContacts(v);
        else DropContacts(v);
        RemoveFromGrid(v);
        SetSeeker(v, false);
        ReleaseProxy(v);
        v.AttachedBody?.volumes.Remove(v);
        var obj = v.SceneObject;
        if (obj.firstVolume == v)
        {
            obj.firstVolume = v.nextOnObject;
        }
        else
        {
            var before = obj.firstVolume;
            while (before != null && before.nextOnObject != v) before = before.nextOnObject;
            if (before != null) before.nextOnObject = v.nextOnObject;
        }
        v.nextOnObject = null;
        if (obj.firstVolume == null) obj.Transform.TellsPhysics = false;
        v.world = null;
        int last = volumes.Count - 1;
        var moved = volumes[last];
        volumes[v.slot] = moved;
        moved.slot = v.slot;
        volumes.RemoveAt(last);
        v.slot = -1;
    }

    internal void RegisterBody(Body b)
    {
        if (b.slot >= 0) return;
        b.slot = bodies.Count;
        bodies.Add(b);
        // Volumes enabled before this body (or under it since) take it as theirs.
        var list = b.SceneObject.GetComponentsInChildren<Volume>(true);
        foreach (var v in list) v.AttachedBody = v.SceneObject.GetComponentInParent<Body>();
        foreach (var v in b.volumes)
        {
            PlaceInGrid(v);
            v.MarkChanged();
        }
    }

    internal void UnregisterBody(Body b)
    {
        if (b.slot < 0) return;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[b.slot] = moved;
        moved.slot = b.slot;
        bodies.RemoveAt(last);
        b.slot = -1;
        foreach (var v in b.volumes)
        {
            PlaceInGrid(v);
            v.MarkChanged();
        }
    }

    /// <summary>An object moved in the tree: its volumes may now belong to another body.</summary>
    internal void HierarchyChanged(SceneObject obj)
    {
        if (volumes.Count == 0) return;
        Visit(obj);

        static void Visit(SceneObject o)
        {
            foreach (var c in o.components)
            {
                if (c is Volume { slot: >= 0 } v) v.AttachedBody = o.GetComponentInParent<Body>();
            }
            foreach (var ch in o.Transform.children) Visit(ch.SceneObject);
        }
    }

    internal static int KindOf(Volume v)
    {
        var b = v.AttachedBody;
        bool body = b is { enabledCalled: true };
        if (v.IsTrigger) return body ? BodyTrigger : StaticTrigger;
        if (!body) return Obstacle;
        return b!.IsKinematic ? KinematicSolid : DynamicSolid;
    }

    /// <summary>Time spent in the world's steps so far, in <see cref="System.Diagnostics.Stopwatch"/> ticks, for benchmarks.</summary>
    internal long StepTicks { get; private set; }

    internal void Step(float dt)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        StepWorld(dt);
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private void StepWorld(float dt)
    {
        step++;
        MoveBodies(dt);
        TakeChanged();
        for (int i = 0; i < changed.Count; i++)
        {
            var v = changed[i];
            if (v.placedStep == step) continue; // its body moved it and placed it already
            if (v.NeedsUpdate)
            {
                v.Refresh();
                PlaceInGrid(v);
            }
            else if (KindOf(v) != v.kind || proxies[v.proxy].Body != BodyNumber(v))
            {
                PlaceInGrid(v); // trigger flag or body switched
            }
        }
        for (int i = 0; i < changed.Count; i++) changed[i].queuedIn = null;
        changed.Clear();
        FindContacts();
    }

    /// <summary>
    /// Readies the changed volumes to be looked at: those no longer in this world go, and the rest are put in the
    /// order of the list of all volumes, so they are placed (and their cells' lists come out) as a pass over every
    /// volume would. Those kept stay marked until the step clears the list.
    /// </summary>
    private void TakeChanged()
    {
        int kept = 0;
        for (int i = 0; i < changed.Count; i++)
        {
            var v = changed[i];
            if (v.world != this || v.slot < 0)
            {
                if (v.queuedIn == this) v.queuedIn = null;
                continue;
            }
            changed[kept++] = v;
        }
        changed.RemoveRange(kept, changed.Count - kept);
        if (kept > 1) changed.Sort(bySlot);
    }

    // Made with the world, not on the first frame that sorts.
    private readonly Comparison<Volume> bySlot = static (a, b) => a.slot.CompareTo(b.slot);
}
