using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velvetine.Engine;

// The spatial hash: one grid of cells per kind of volume, its buckets and their spares, and the walk over a volume's cells.
public sealed partial class PhysicsWorld
{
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

    /// <summary>
    /// One kind's spatial hash: a bucket of volumes per cell, and the volumes too big for cells. A bucket keeps its
    /// first entries in the table itself, so looking at a cell usually reads 64 bytes in one place; more go to an
    /// overflow array. The table is made with the world's first volume and is empty, not in use, when it is remade.
    /// </summary>
    private sealed class Grid
    {
        public Cell[] Cells = [];
        public Entry[]?[] Overflow = [];
        // For crowded cells (more than the inline entries): the bounds of all their volumes, while known.
        public Aabb[] Span = [];
        public bool[] SpanKnown = [];
        public readonly List<Volume> Big = new();
        public int Count;
        // Cells its volumes cover, summed: how full the table is, since a long wall covers several.
        public int CoveredCells;
        private int mask;

        public int Hash(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & mask;

        public void Make(int size)
        {
            Cells = new Cell[size];
            Overflow = new Entry[size][];
            Span = new Aabb[size];
            SpanKnown = new bool[size];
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
            if (!big) WidenSpans(grids[kind], v);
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
        grid.CoveredCells += (x1 - x0 + 1) * (z1 - z0 + 1);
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
                    // A crowded cell's span is worked out when it is next asked for; a known one only grows.
                    if (n == InlineEntries.Length) grid.SpanKnown[hash] = false;
                    else if (grid.SpanKnown[hash]) grid.Span[hash] = Union(grid.Span[hash], v.bounds);
                }
                cell.Count = n + 1;
            }
        }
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
        grid.CoveredCells -= (v.gx1 - v.gx0 + 1) * (v.gz1 - v.gz0 + 1);
        for (int z = v.gz0; z <= v.gz1; z++)
        {
            for (int x = v.gx0; x <= v.gx1; x++)
            {
                int hash = grid.Hash(x, z);
                int i = grid.IndexOf(hash, v.proxy);
                if (i < 0) continue;
                int last = --grid.Cells[hash].Count;
                grid.At(hash, i) = grid.At(hash, last);
                grid.SpanKnown[hash] = false;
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
                // A crowded cell (a pile of bills) is passed by whole when none of its volumes can meet this one.
                if (TVisitor.NeedsOverlap && n > InlineEntries.Length && !proxies[a.Proxy].Bounds.Overlaps(SpanOf(grid, hash))) continue;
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
        /// <summary>
        /// Whether the visitor passes by volumes whose placed bounds miss the seeker's: then a crowded cell whose
        /// span misses them is not walked. Not so for a push-out, which moves the seeker during the walk.
        /// </summary>
        static abstract bool NeedsOverlap { get; }

        void Visit(PhysicsWorld world, int a, int b);
    }

    /// <summary>The bounds of everything in a crowded cell, worked out again after a volume left it.</summary>
    private Aabb SpanOf(Grid grid, int hash)
    {
        if (grid.SpanKnown[hash]) return grid.Span[hash];
        int n = grid.Cells[hash].Count;
        var span = proxies[grid.At(hash, 0).Proxy].Bounds;
        for (int i = 1; i < n; i++) span = Union(span, proxies[grid.At(hash, i).Proxy].Bounds);
        grid.Span[hash] = span;
        grid.SpanKnown[hash] = true;
        return span;
    }

    /// <summary>A volume that moved inside its cells widens the known spans of the crowded ones among them.</summary>
    private static void WidenSpans(Grid grid, Volume v)
    {
        for (int z = v.gz0; z <= v.gz1; z++)
        {
            for (int x = v.gx0; x <= v.gx1; x++)
            {
                int hash = grid.Hash(x, z);
                if (grid.Cells[hash].Count > InlineEntries.Length && grid.SpanKnown[hash]) grid.Span[hash] = Union(grid.Span[hash], v.bounds);
            }
        }
    }

    private static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));
}
