using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
public sealed class PhysicsWorld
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
    private const int MaxTableSize = 4096;
    private int tableSize;
    private float cellSize = 2f;
    private float inverseCell = 0.5f;
    private int nextId;
    private long step;
    private int queryStamp;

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

    private struct Contact
    {
        public Volume A;
        public Volume B;
        public long Step;
        public bool Announced;
    }

    /// <summary>A volume as the pair search sees it, in 64 bytes: bounds, world shape, kind and owner.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 64)]
    private struct Proxy
    {
        public Aabb Bounds;
        public Vector3 Center;
        // A capsule's or sphere's half segment along its up axis; a box's half size along its own axes.
        public Vector3 Extent;
        public float Radius;
        public int Id;
        // A number for the attached body, 0 without one: two volumes of one body never pair.
        public int Body;
        public byte Kind;
        public bool Trigger;
        public bool Box;
        // A box that is not turned: its local frame is the world's, shifted.
        public bool Aligned;
    }

    /// <summary>Where a volume looks for partners: its proxy and the grid cells it covers.</summary>
    private struct Query
    {
        public int Proxy;
        public int X0, Z0, X1, Z1;
        public int Kind;
        public bool Big;
        public bool InGrid;

        public static Query Of(Volume v) => new() { Proxy = v.proxy, X0 = v.gx0, Z0 = v.gz0, X1 = v.gx1, Z1 = v.gz1, Kind = v.kind, Big = v.big, InGrid = v.inGrid };
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Volume v)
    {
        if (v.slot >= 0) return;
        v.slot = volumes.Count;
        v.id = nextId++;
        v.contactCount = 0;
        v.proxy = TakeProxy(v);
        if (tableSize == 0) SizeTables(MinTableSize);
        volumes.Add(v);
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
        int cells = (int)Math.Clamp(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)volumes.Count * 2), MinTableSize, MaxTableSize);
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

    /// <summary>
    /// Grid tables grow with the number of volumes: a small scene's stay small (tests make thousands), a busy one's
    /// get room enough that few cells share a bucket.
    /// </summary>
    private void SizeTables(int cells)
    {
        foreach (var v in volumes) RemoveFromGrid(v);
        tableSize = cells;
        foreach (var grid in grids) grid.Make(cells);
        foreach (var v in volumes) PlaceInGrid(v);
    }

    /// <summary>An overflow bucket from the spares of its size (0 for the smallest), made now only when none is left.</summary>
    private Entry[] TakeBucket(int size)
    {
        if (size > largestBucketSize) largestBucketSize = size;
        if (size >= spareBuckets.Length) return new Entry[BucketRoom << size]; // beyond the largest spares
        var spares = spareBuckets[size];
        return spares.Count > 0 ? spares.Pop() : new Entry[BucketRoom << size];
    }

    /// <summary>
    /// An overflow no longer needed goes back to the spares: bodies crowd together in ever new places, and the
    /// same few buckets serve them all.
    /// </summary>
    private void GiveBack(Grid grid, int hash)
    {
        var more = grid.Overflow[hash]!;
        grid.Overflow[hash] = null;
        int size = System.Numerics.BitOperations.Log2((uint)(more.Length / BucketRoom));
        if (size < spareBuckets.Length) spareBuckets[size].Push(more);
    }

    /// <summary>A cell whose overflow is full (or that has none yet) takes a spare one of twice the room.</summary>
    private Entry[] Widen(Grid grid, int hash)
    {
        var full = grid.Overflow[hash];
        if (full == null) return grid.Overflow[hash] = TakeBucket(0);
        int size = System.Numerics.BitOperations.Log2((uint)(full.Length / BucketRoom));
        var wider = TakeBucket(size + 1);
        full.CopyTo(wider, 0);
        if (size < spareBuckets.Length) spareBuckets[size].Push(full);
        return grid.Overflow[hash] = wider;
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
        foreach (var v in b.volumes) PlaceInGrid(v);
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
        foreach (var v in b.volumes) PlaceInGrid(v);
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

    private int TakeProxy(Volume v)
    {
        int p;
        if (freeCount > 0)
        {
            p = freeProxies[--freeCount];
        }
        else
        {
            if (proxyCount == proxies.Length) GrowProxies(proxies.Length * 2);
            p = proxyCount++;
        }
        owners[p] = v;
        proxies[p] = default;
        return p;
    }

    private void ReleaseProxy(Volume v)
    {
        owners[v.proxy] = null;
        freeProxies[freeCount++] = v.proxy;
        v.proxy = -1;
    }

    private void GrowProxies(int size)
    {
        Array.Resize(ref proxies, size);
        Array.Resize(ref owners, size);
        Array.Resize(ref freeProxies, size);
        Array.Resize(ref seekers, size);
    }

    /// <summary>Copies what the pair search needs of <paramref name="v"/> into its proxy.</summary>
    private void WriteProxy(Volume v)
    {
        ref var p = ref proxies[v.proxy];
        p.Bounds = v.bounds;
        p.Center = v.worldCenter;
        p.Box = v.Shape == VolumeShape.Box;
        p.Extent = p.Box ? v.half : v.axisUp * v.halfSegment;
        p.Aligned = p.Box && v.worldRotation.IsIdentity;
        p.Radius = v.radius;
        p.Id = v.id;
        p.Body = BodyNumber(v);
        p.Kind = (byte)v.kind;
        p.Trigger = v.IsTrigger;
        if (v.seekerSlot >= 0) seekers[v.seekerSlot] = Query.Of(v);
    }

    private static int BodyNumber(Volume v) => v.AttachedBody?.number ?? 0;

    private static bool IsSolidStatic(Volume v) => !v.IsTrigger && (v.AttachedBody == null || v.AttachedBody.IsKinematic || !v.AttachedBody.enabledCalled);

    internal static int KindOf(Volume v)
    {
        var b = v.AttachedBody;
        bool body = b is { enabledCalled: true };
        if (v.IsTrigger) return body ? BodyTrigger : StaticTrigger;
        if (!body) return Obstacle;
        return b!.IsKinematic ? KinematicSolid : DynamicSolid;
    }

    private static long Key(int idA, int idB) => idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    // ---------------------------------------------------------------- grids

    /// <summary>
    /// One kind's spatial hash: a bucket of volumes per cell, and the volumes too big for cells. A bucket keeps its
    /// first entries in the table itself, so looking at a cell usually reads 64 bytes in one place; more go to an
    /// overflow array. The table is made with the world's first volume and is empty, not in use, when it is remade.
    /// </summary>
    private sealed class Grid
    {
        public Cell[] Cells = [];
        public Entry[]?[] Overflow = [];
        public readonly List<Volume> Big = new();
        public int Count;
        private int mask;

        public int Hash(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & mask;

        public void Make(int size)
        {
            Cells = new Cell[size];
            Overflow = new Entry[size][];
            mask = size - 1;
        }

        public ref Entry At(int hash, int i) => ref i < InlineEntries.Length ? ref Cells[hash].First[i] : ref Overflow[hash]![i - InlineEntries.Length];

        public int IndexOf(int hash, int proxy)
        {
            int n = Cells[hash].Count;
            for (int i = 0; i < n; i++)
            {
                if (At(hash, i).Proxy == proxy) return i;
            }
            return -1;
        }
    }

    private struct Cell
    {
        public int Count;
        public InlineEntries First;
    }

    [InlineArray(Length)]
    private struct InlineEntries
    {
        public const int Length = 5;
        private Entry first;
    }

    /// <summary>
    /// A volume's proxy in a bucket, with its cell range at hand so most misses need not look further. Twelve bytes,
    /// so five and the count make a cell of 64.
    /// </summary>
    private readonly record struct Entry(int Proxy, short X0, short Z0, short X1, short Z1);

    /// <summary>The cells <paramref name="b"/> covers; beyond some 65,000 cells out they all fall in the last one.</summary>
    private void Range(in Aabb b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellOf(b.Min.X);
        z0 = CellOf(b.Min.Z);
        x1 = CellOf(b.Max.X);
        z1 = CellOf(b.Max.Z);
    }

    private int CellOf(float coordinate)
    {
        float cell = MathF.Floor(coordinate * inverseCell);
        if (float.IsNaN(cell)) return 0;
        return (int)Math.Clamp(cell, short.MinValue, short.MaxValue);
    }

    private const int BucketRoom = 16;
    private const int SpareSmallBuckets = 16;
    private const int SpareLargeBuckets = 6;
    // Spare overflow buckets by size: room for 16, 32, ... 512 entries.
    private readonly Stack<Entry[]>[] spareBuckets = [new(SpareSmallBuckets), new(8), new(8), new(8), new(8), new(8)];
    private int largestBucketSize;

    private void PlaceInGrid(Volume v)
    {
        if (v.slot < 0) return;
        Range(v.bounds, out int x0, out int z0, out int x1, out int z1);
        int kind = KindOf(v);
        bool big = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > BigCellLimit;
        if (v.inGrid && v.kind == kind && v.big == big && (big || (v.gx0 == x0 && v.gz0 == z0 && v.gx1 == x1 && v.gz1 == z1)))
        {
            WriteProxy(v);
            return;
        }
        RemoveFromGrid(v);
        SetSeeker(v, kind >= BodyTrigger);
        var grid = grids[kind];
        v.inGrid = true;
        v.kind = kind;
        v.big = big;
        v.gx0 = x0; v.gz0 = z0; v.gx1 = x1; v.gz1 = z1;
        WriteProxy(v);
        grid.Count++;
        if (big)
        {
            grid.Big.Add(v);
            return;
        }
        var entry = new Entry(v.proxy, (short)x0, (short)z0, (short)x1, (short)z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int hash = grid.Hash(x, z);
                // Two cells of one volume may share a bucket; it is listed once.
                if (grid.IndexOf(hash, v.proxy) >= 0) continue;
                ref var cell = ref grid.Cells[hash];
                int n = cell.Count;
                if (n < InlineEntries.Length)
                {
                    cell.First[n] = entry;
                }
                else
                {
                    var more = grid.Overflow[hash];
                    if (more == null || n - InlineEntries.Length == more.Length) more = Widen(grid, hash);
                    more[n - InlineEntries.Length] = entry;
                }
                cell.Count = n + 1;
            }
        }
    }

    private void SetSeeker(Volume v, bool seeker)
    {
        if (seeker == v.seekerSlot >= 0) return;
        if (seeker)
        {
            v.seekerSlot = seekerCount++;
            return; // its query is written with its proxy
        }
        int last = --seekerCount;
        if (v.seekerSlot != last)
        {
            var moved = seekers[last];
            seekers[v.seekerSlot] = moved;
            owners[moved.Proxy]!.seekerSlot = v.seekerSlot;
        }
        v.seekerSlot = -1;
    }

    private void RemoveFromGrid(Volume v)
    {
        if (!v.inGrid) return;
        v.inGrid = false;
        var grid = grids[v.kind];
        grid.Count--;
        if (v.big)
        {
            grid.Big.Remove(v);
            return;
        }
        for (int z = v.gz0; z <= v.gz1; z++)
        {
            for (int x = v.gx0; x <= v.gx1; x++)
            {
                int hash = grid.Hash(x, z);
                int i = grid.IndexOf(hash, v.proxy);
                if (i < 0) continue;
                int last = --grid.Cells[hash].Count;
                grid.At(hash, i) = grid.At(hash, last);
                if (last == InlineEntries.Length) GiveBack(grid, hash);
            }
        }
    }

    /// <summary>Calls <paramref name="visit"/> once for every volume of <paramref name="kind"/> whose grid cells meet <paramref name="a"/>'s.</summary>
    private void ForEachNear<TVisitor>(in Query a, int kind, ref TVisitor visit) where TVisitor : struct, INearVisitor
    {
        var grid = grids[kind];
        if (grid.Count == 0) return;
        if (a.Big || !a.InGrid)
        {
            for (int i = 0; i < volumes.Count; i++)
            {
                var b = volumes[i];
                if (b.proxy != a.Proxy && b.inGrid && b.kind == kind) visit.Visit(this, a.Proxy, b.proxy);
            }
            return;
        }
        var cells = grid.Cells;
        int ax0 = a.X0, az0 = a.Z0, ax1 = a.X1, az1 = a.Z1;
        for (int z = az0; z <= az1; z++)
        {
            for (int x = ax0; x <= ax1; x++)
            {
                int hash = grid.Hash(x, z);
                ref readonly var cell = ref cells[hash];
                int n = cell.Count;
                if (n == 0) continue;
                ReadOnlySpan<Entry> first = cell.First;
                int inline = Math.Min(n, InlineEntries.Length);
                for (int i = 0; i < inline; i++) VisitIfFirstMeeting(in first[i], x, z, in a, ref visit);
                if (n == inline) continue;
                var more = grid.Overflow[hash]!;
                for (int i = 0; i < n - inline; i++) VisitIfFirstMeeting(in more[i], x, z, in a, ref visit);
            }
        }
        var big = grid.Big;
        for (int i = 0; i < big.Count; i++)
        {
            int b = big[i].proxy;
            if (b != a.Proxy) visit.Visit(this, a.Proxy, b);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void VisitIfFirstMeeting<TVisitor>(in Entry e, int x, int z, in Query a, ref TVisitor visit) where TVisitor : struct, INearVisitor
    {
        // Not really in this cell (a hash neighbour), or met already in an earlier shared cell.
        if (x < e.X0 || x > e.X1 || z < e.Z0 || z > e.Z1) return;
        if (x != Math.Max(a.X0, e.X0) || z != Math.Max(a.Z0, e.Z0)) return;
        if (e.Proxy != a.Proxy) visit.Visit(this, a.Proxy, e.Proxy);
    }

    private interface INearVisitor
    {
        void Visit(PhysicsWorld world, int a, int b);
    }

    // ---------------------------------------------------------------- frame

    internal void Step(float dt)
    {
        step++;
        MoveBodies(dt);
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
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
        FindContacts();
    }

    private void MoveBodies(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic) continue;
            if (b.UseGravity) b.Velocity += new Vector3(0, -9.81f, 0) * dt;
            if (b.Drag > 0f) b.Velocity *= MathF.Max(0f, 1f - b.Drag * dt);
            if (b.Velocity == Vector3.Zero) continue;
            // A long move goes in steps no longer than half the body's width, so no wall is skipped over.
            float width = float.MaxValue;
            foreach (var v in b.volumes)
            {
                if (!v.IsTrigger) width = MathF.Min(width, v.MinHorizontalExtent);
            }
            float stepLength = width == float.MaxValue ? float.MaxValue : MathF.Max(0.02f, width * 0.5f);
            float distance = b.Velocity.Length() * dt;
            int steps = Math.Clamp((int)MathF.Ceiling(distance / stepLength), 1, 64);
            float h = dt / steps;
            for (int s = 0; s < steps; s++)
            {
                var p = b.Transform.Position + b.Velocity * h;
                if (b.UseGravity && p.Y < b.GroundHeight)
                {
                    p.Y = b.GroundHeight;
                    if (b.Velocity.Y < 0f) b.Velocity = b.Velocity with { Y = 0f };
                }
                b.Transform.Position = p;
                ResolveSolids(b);
                if (b.Velocity == Vector3.Zero) break;
            }
            // Placed now, while the body's objects are at hand, rather than in a second pass over every volume. Only
            // walls and kinematic solids stop later bodies, so no other body's move depends on it.
            var list = b.volumes;
            for (int k = 0; k < list.Count; k++)
            {
                var v = list[k];
                if (v.NeedsUpdate) v.Refresh();
                PlaceInGrid(v);
                v.placedStep = step;
            }
        }
    }

    private void ResolveSolids(Body body)
    {
        if (grids[Obstacle].Count == 0 && grids[KinematicSolid].Count == 0) return;
        var list = body.volumes;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (v.IsTrigger) continue;
            v.Refresh();
            PlaceInGrid(v);
            for (int pass = 0; pass < 2; pass++)
            {
                var push = new SolidPush();
                var query = Query.Of(v);
                ForEachNear(query, Obstacle, ref push);
                ForEachNear(query, KinematicSolid, ref push);
                if (!push.Pushed) break;
                PlaceInGrid(v); // not while its cells are being walked
            }
        }
    }

    private struct SolidPush : INearVisitor
    {
        public bool Pushed;

        public void Visit(PhysicsWorld world, int a, int b)
        {
            var v = world.owners[a]!;
            var s = world.owners[b]!;
            if (!IsSolidStatic(s) || s.AttachedBody == v.AttachedBody || !v.bounds.Overlaps(s.bounds)) return;
            // Floors the body stands on are not walls.
            if (s.bounds.Max.Y <= v.bounds.Min.Y + 0.01f) return;
            if (!Collision.Penetration(v, s, out var push)) return;
            var body = v.AttachedBody!;
            body.Transform.Position += push;
            var n = Vector3.Normalize(push);
            float into = Vector3.Dot(body.Velocity, n);
            if (into < 0f) body.Velocity -= n * into; // keep the part along the wall: slide
            v.Refresh();
            Pushed = true;
        }
    }

    private struct PairFinder : INearVisitor
    {
        public void Visit(PhysicsWorld world, int ia, int ib)
        {
            ref readonly var a = ref world.proxies[ia];
            ref readonly var b = ref world.proxies[ib];
            if (!a.Trigger && !b.Trigger) return;
            // Two triggers on bodies meet twice: the lower id keeps the pair.
            if (b.Kind == BodyTrigger && b.Id < a.Id) return;
            if (a.Body != 0 && a.Body == b.Body) return;
            if (!a.Bounds.Overlaps(b.Bounds) || !world.Overlap(ia, ib)) return;
            world.Touching(ia, ib);
        }
    }

    /// <summary>Capsules, spheres and unturned boxes are tested on their proxies; anything else on the volumes.</summary>
    private bool Overlap(int ia, int ib)
    {
        ref readonly var a = ref proxies[ia];
        ref readonly var b = ref proxies[ib];
        if (!a.Box && !b.Box) return Collision.SegmentsWithin(a.Center - a.Extent, a.Center + a.Extent, b.Center - b.Extent, b.Center + b.Extent, a.Radius + b.Radius);
        if (!a.Box && b.Aligned) return Collision.SegmentBoxDistance(a.Center - a.Extent - b.Center, a.Center + a.Extent - b.Center, b.Extent, out _, out _) <= a.Radius;
        if (a.Aligned && !b.Box) return Collision.SegmentBoxDistance(b.Center - b.Extent - a.Center, b.Center + b.Extent - a.Center, a.Extent, out _, out _) <= b.Radius;
        return Collision.Overlap(owners[ia]!, owners[ib]!);
    }

    private void Touching(int ia, int ib)
    {
        long key = Key(proxies[ia].Id, proxies[ib].Id);
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, key, out bool exists);
        if (exists)
        {
            entry.Step = step;
            return;
        }
        var a = owners[ia]!;
        var b = owners[ib]!;
        entry = new Contact { A = a, B = b, Step = step };
        a.contactCount++;
        b.contactCount++;
        enters.Add(key);
    }

    private void FindContacts()
    {
        enters.Clear();
        var finder = new PairFinder();
        for (int i = 0; i < seekerCount; i++)
        {
            ref readonly var a = ref seekers[i];
            if (a.Kind == BodyTrigger)
            {
                // A trigger on a body meets everything; pairs with another body's trigger come from the lower id.
                for (int k = 0; k < Kinds; k++) ForEachNear(a, k, ref finder);
            }
            else
            {
                // A body's solid volume meets triggers only; those on bodies look for it themselves.
                ForEachNear(a, StaticTrigger, ref finder);
            }
        }

        exits.Clear();
        foreach (var (key, c) in contacts)
        {
            if (c.Step != step) exits.Add((key, c));
        }
        foreach (var (key, c) in exits)
        {
            contacts.Remove(key);
            c.A.contactCount--;
            c.B.contactCount--;
        }
        for (int i = 0; i < exits.Count; i++)
        {
            var c = exits[i].contact;
            if (!c.Announced) continue;
            Deliver(c.A, c.B, enter: false);
            Deliver(c.B, c.A, enter: false);
        }
        for (int i = 0; i < enters.Count; i++)
        {
            // A report earlier in this pass may have switched one side off and ended the contact unannounced.
            ref var c = ref CollectionsMarshal.GetValueRefOrNullRef(contacts, enters[i]);
            if (Unsafe.IsNullRef(ref c) || c.Announced) continue;
            c.Announced = true;
            var a = c.A;
            var b = c.B;
            Deliver(a, b, enter: true);
            Deliver(b, a, enter: true);
        }
        enters.Clear();
    }

    /// <summary>Ends every contact of <paramref name="v"/>, telling the side that is still live.</summary>
    internal void EndContacts(Volume v)
    {
        if (v.contactCount == 0) return;
        TakeContacts(v);
        // Reports may end more contacts; this list is private to this call (pooled: a bill is switched off per pickup).
        var list = endedPool.Count > 0 ? endedPool.Pop() : new List<(long key, Contact contact)>();
        list.AddRange(ended);
        ended.Clear();
        foreach (var (_, c) in list)
        {
            if (!c.Announced) continue;
            var other = c.A == v ? c.B : c.A;
            Deliver(other, v, enter: false);
            if (v.IsActiveAndEnabled) Deliver(v, other, enter: false);
        }
        list.Clear();
        endedPool.Push(list);
    }

    private void DropContacts(Volume v)
    {
        if (v.contactCount == 0) return;
        TakeContacts(v);
        ended.Clear();
    }

    private void TakeContacts(Volume v)
    {
        ended.Clear();
        foreach (var (key, c) in contacts)
        {
            if (c.A == v || c.B == v) ended.Add((key, c));
        }
        foreach (var (key, c) in ended)
        {
            contacts.Remove(key);
            c.A.contactCount--;
            c.B.contactCount--;
        }
    }

    /// <summary>Tells the components of <paramref name="self"/>'s object (and of its body's object) about <paramref name="other"/>.</summary>
    private void Deliver(Volume self, Volume other, bool enter)
    {
        var obj = self.SceneObject;
        if (!obj.Exists || obj.TearingDown || !obj.ActiveInHierarchy) return;
        DeliverTo(obj, other, enter);
        var bodyObj = self.AttachedBody?.SceneObject;
        if (bodyObj != null && bodyObj != obj && bodyObj.Exists && !bodyObj.TearingDown && bodyObj.ActiveInHierarchy) DeliverTo(bodyObj, other, enter);
    }

    private void DeliverTo(SceneObject obj, Volume other, bool enter)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.enabledCalled || c.IsDestroyed) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                scene.Host.ReportException(e, c, enter ? "trigger enter" : "trigger exit");
            }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Volumes overlapping a sphere (no trigger rules), filled into <paramref name="results"/>.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Volume> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // Objects may have moved since the last frame.
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (!v.NeedsUpdate) continue;
            v.Refresh();
            PlaceInGrid(v);
        }
        var box = new Aabb(center - new Vector3(radius), center + new Vector3(radius));
        int stamp = ++queryStamp;
        Range(box, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > BigCellLimit)
        {
            foreach (var v in volumes) Consider(v);
            return;
        }
        foreach (var grid in grids)
        {
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    if (grid.Cells.Length == 0) continue;
                    int hash = grid.Hash(x, z);
                    int n = grid.Cells[hash].Count;
                    for (int i = 0; i < n; i++) Consider(owners[grid.At(hash, i).Proxy]!);
                }
            }
            foreach (var v in grid.Big) Consider(v);
        }

        void Consider(Volume v)
        {
            if (v.queryStamp == stamp) return;
            v.queryStamp = stamp;
            if (v.bounds.Overlaps(box) && Collision.SphereOverlaps(v, center, radius)) results.Add(v);
        }
    }
}

