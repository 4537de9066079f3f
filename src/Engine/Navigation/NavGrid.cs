using System.Numerics;

namespace Velvetine.Engine;

/// <summary>
/// The walkable floor as a grid of cells on the xz plane, with obstacles (grown by the agents' radius) cut out.
/// Paths are planned with A* over eight neighbours and then pulled straight wherever the line between two points
/// stays on walkable cells. The planner reuses its buffers: a warm path allocates nothing.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] blocked;
    private readonly int[] component;
    private readonly int[] g;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closedStamp;
    // Open list: a bucket queue by estimate (whole numbers that grow by at most 28 a step, so 32 buckets go round),
    // each bucket a stack, so among equal estimates the latest, deepest cell goes first.
    private const int Buckets = 32;
    private readonly int[] bucketHead = new int[Buckets];
    private readonly int[] nodeCell;
    private readonly int[] nodeNext;
    private int nodeCount;
    private int openCount;
    private int fMin;
    private readonly byte[] steps; // per cell: which of the eight neighbours can be stepped to
    private readonly int[] cellXZ; // per cell: x | z << 16, so the search never divides
    private readonly List<int> cells = new();
    private readonly Queue<int> bfs = new();
    private int stamp;

    public NavGrid(Vector2 min, Vector2 max, float cellSize, float height = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(cellSize, 0f);
        Min = min;
        CellSize = cellSize;
        Height = height;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        // Room for a long winding path and a wide search, made with the floor rather than at the first walk.
        cells.Capacity = Math.Min(Width * Depth, 4 * (Width + Depth));
        bfs.EnsureCapacity(Math.Min(Width * Depth, 4 * (Width + Depth)));
        int n = Width * Depth;
        blocked = new bool[n];
        component = new int[n];
        if (n >= 1 << CellBits || Width > 0xFFFF || Depth > 0x7FFF) throw new ArgumentOutOfRangeException(nameof(cellSize), $"a floor of {Width} × {Depth} cells is too fine");
        g = new int[n];
        parent = new int[n];
        seen = new int[n];
        closedStamp = new int[n];
        nodeCell = new int[n * 8 + 8];
        nodeNext = new int[n * 8 + 8];
        steps = new byte[n];
        cellXZ = new int[n];
        for (int i = 0; i < n; i++) cellXZ[i] = (i % Width) | ((i / Width) << 16);
        Labels();
    }

    public Vector2 Min { get; }
    public float CellSize { get; }
    public float Height { get; }
    public int Width { get; }
    public int Depth { get; }
    public int PlanCount { get; private set; }

    public bool IsBlocked(int x, int z) => blocked[z * Width + x];

    /// <summary>
    /// Cuts out an xz rectangle (centre, half extents, yaw in degrees): every cell whose centre lies within
    /// <paramref name="margin"/> of it, and every cell that overlaps the rectangle itself, so no walkable cell
    /// reaches into the obstacle.
    /// </summary>
    public void AddObstacle(Vector3 center, Vector2 halfExtents, float yawDegrees, float margin)
    {
        var q = MathUtil.Yaw(yawDegrees);
        var inv = Quaternion.Inverse(q);
        var u = Vector3.Transform(Vector3.UnitX, q);
        var v = Vector3.Transform(Vector3.UnitZ, q);
        float h = CellSize * 0.5f;
        float reach = halfExtents.Length() + margin + CellSize;
        Cell(new Vector3(center.X - reach, 0, center.Z - reach), out int x0, out int z0);
        Cell(new Vector3(center.X + reach, 0, center.Z + reach), out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = CellCenter(x, z);
                var local = Vector3.Transform(p - center, inv);
                bool nearCentre = MathF.Abs(local.X) <= halfExtents.X + margin && MathF.Abs(local.Z) <= halfExtents.Y + margin;
                if (nearCentre || SquareOverlapsRect(p - center, h, u, v, halfExtents)) blocked[z * Width + x] = true;
            }
        }
        Labels();
    }

    /// <summary>Separating-axis test of an axis-aligned square (offset <paramref name="d"/> from the rectangle's centre) and an oriented rectangle; touching is not overlapping.</summary>
    private static bool SquareOverlapsRect(Vector3 d, float h, Vector3 u, Vector3 v, Vector2 e)
    {
        const float eps = 1e-4f;
        if (MathF.Abs(d.X) >= h + e.X * MathF.Abs(u.X) + e.Y * MathF.Abs(v.X) - eps) return false;
        if (MathF.Abs(d.Z) >= h + e.X * MathF.Abs(u.Z) + e.Y * MathF.Abs(v.Z) - eps) return false;
        if (MathF.Abs(d.X * u.X + d.Z * u.Z) >= e.X + h * (MathF.Abs(u.X) + MathF.Abs(u.Z)) - eps) return false;
        if (MathF.Abs(d.X * v.X + d.Z * v.Z) >= e.Y + h * (MathF.Abs(v.X) + MathF.Abs(v.Z)) - eps) return false;
        return true;
    }

    public void Block(int x, int z, bool value = true)
    {
        blocked[z * Width + x] = value;
    }

    /// <summary>Call after a batch of <see cref="Block"/> calls.</summary>
    public void Rebuild() => Labels();

    public bool Cell(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - Min.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Min.Y) / CellSize);
        bool inside = x >= 0 && z >= 0 && x < Width && z < Depth;
        x = Math.Clamp(x, 0, Width - 1);
        z = Math.Clamp(z, 0, Depth - 1);
        return inside;
    }

    public Vector3 CellCenter(int x, int z) => new(Min.X + (x + 0.5f) * CellSize, Height, Min.Y + (z + 0.5f) * CellSize);

    public bool IsWalkable(Vector3 p) => Cell(p, out int x, out int z) && !blocked[z * Width + x];

    // Neighbour order: the eight directions, straight ones first.
    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];
    private const int CellBits = 24;
    private const int Straight = 10, Diagonal = 14;

    private void Labels()
    {
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int mask = 0;
                if (!blocked[z * Width + x])
                {
                    for (int d = 0; d < 8; d++)
                    {
                        if (CanStep(x, z, x + StepX[d], z + StepZ[d])) mask |= 1 << d;
                    }
                }
                steps[z * Width + x] = (byte)mask;
            }
        }
        Array.Fill(component, -1);
        int label = 0;
        for (int i = 0; i < component.Length; i++)
        {
            if (blocked[i] || component[i] >= 0) continue;
            component[i] = label;
            bfs.Clear();
            bfs.Enqueue(i);
            while (bfs.Count > 0)
            {
                int c = bfs.Dequeue();
                int cx = c % Width, cz = c / Width;
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        int nx = cx + dx, nz = cz + dz;
                        if (!CanStep(cx, cz, nx, nz)) continue;
                        int ni = nz * Width + nx;
                        if (component[ni] >= 0) continue;
                        component[ni] = label;
                        bfs.Enqueue(ni);
                    }
                }
            }
            label++;
        }
    }

    private bool CanStep(int cx, int cz, int nx, int nz)
    {
        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) return false;
        if (blocked[nz * Width + nx]) return false;
        // No corner cutting: a diagonal needs both side cells free.
        if (nx != cx && nz != cz && (blocked[cz * Width + nx] || blocked[nz * Width + cx])) return false;
        return true;
    }

    /// <summary>
    /// The walkable cell nearest to <paramref name="point"/> (which lies in cell <paramref name="index"/>) in
    /// <paramref name="label"/> (any label when −1), by the distance from the point to the cell.
    /// </summary>
    private int Nearest(int index, int label, Vector3 point)
    {
        if (!blocked[index] && (label < 0 || component[index] == label)) return index;
        int ox = index % Width, oz = index / Width;
        int maxR = Math.Max(Width, Depth);
        int best = -1;
        float bestD = float.MaxValue;
        // Cells of ring r are at least (r − 1) cells away: once that passes the best distance nothing nearer is left.
        for (int r = 1; r < maxR; r++)
        {
            float ringMin = (r - 1) * CellSize;
            if (ringMin * ringMin > bestD) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = oz + dz;
                if (z < 0 || z >= Depth) continue;
                int step = Math.Abs(dz) == r ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += step)
                {
                    int x = ox + dx;
                    if (x < 0 || x >= Width) continue;
                    int i = z * Width + x;
                    if (blocked[i] || (label >= 0 && component[i] != label)) continue;
                    var c = ClampToCell(point, i);
                    float d = (c.X - point.X) * (c.X - point.X) + (c.Z - point.Z) * (c.Z - point.Z);
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
        }
        return best;
    }

    /// <summary>The point of cell <paramref name="index"/> nearest to <paramref name="p"/>.</summary>
    private Vector3 ClampToCell(Vector3 p, int index)
    {
        int x = index % Width, z = index / Width;
        float inset = CellSize * 1e-3f;
        float minX = Min.X + x * CellSize + inset, minZ = Min.Y + z * CellSize + inset;
        float maxX = minX + CellSize - 2f * inset, maxZ = minZ + CellSize - 2f * inset;
        return new Vector3(Math.Clamp(p.X, minX, maxX), Height, Math.Clamp(p.Z, minZ, maxZ));
    }

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/> (corners, the last
    /// one the goal). An unreachable goal is replaced by the nearest reachable point; a start off the walkable cells
    /// first steps onto the nearest one. False when no path exists at all.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        PlanCount++;
        bool startInside = Cell(from, out int sx, out int sz);
        bool goalInside = Cell(to, out int gx, out int gz);
        int startIndex = sz * Width + sx;
        int start = Nearest(startIndex, -1, from);
        if (start < 0) return false;
        int label = component[start];
        int goalIndex = gz * Width + gx;
        int goal = Nearest(goalIndex, label, to);
        if (goal < 0) return false;
        var goalPoint = goal == goalIndex && goalInside ? new Vector3(to.X, Height, to.Z) : ClampToCell(to, goal);
        var anchor = new Vector3(from.X, Height, from.Z);
        if (start != startIndex || !startInside)
        {
            anchor = ClampToCell(from, start);
            path.Add(anchor);
        }

        if (goal == start || LineWalkable(anchor, goalPoint))
        {
            path.Add(goalPoint);
            return true;
        }
        if (!AStar(start, goal)) return false;

        cells.Clear();
        for (int c = goal; c != start; c = parent[c]) cells.Add(c);
        cells.Reverse();
        // String pulling: keep only corners where the straight line would leave the walkable cells.
        for (int i = 0; i < cells.Count; i++)
        {
            var next = i + 1 < cells.Count ? CellCenter(cells[i + 1] % Width, cells[i + 1] / Width) : goalPoint;
            if (!LineWalkable(anchor, next))
            {
                var corner = CellCenter(cells[i] % Width, cells[i] / Width);
                path.Add(corner);
                anchor = corner;
            }
        }
        path.Add(goalPoint);
        return true;
    }

    /// <summary>
    /// A* over the eight neighbours in whole-number costs (10 straight, 14 diagonal) with the octile heuristic, which
    /// never overestimates, so the path found is a shortest one on the grid.
    /// </summary>
    private bool AStar(int start, int goal)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        int w = Width;
        int gx = goal % w, gz = goal / w;
        int[] gs = g;
        int[] seenAt = seen;
        int[] closed = closedStamp;
        int[] from = parent;
        byte[] masks = steps;
        int stampNow = stamp;
        gs[start] = 0;
        seenAt[start] = stampNow;
        from[start] = start;
        ClearOpen(Heuristic(start % w, start / w, gx, gz));
        Push(fMin, start);
        Span<int> offsets = [1, -1, w, -w, w + 1, -w + 1, w - 1, -w - 1];
        ReadOnlySpan<int> stepX = StepX, stepZ = StepZ;
        int[] xz = cellXZ;
        while (openCount > 0)
        {
            int cur = Pop();
            if (closed[cur] == stampNow) continue;
            closed[cur] = stampNow;
            if (cur == goal) return true;
            int mask = masks[cur];
            int gCur = gs[cur];
            int cx = xz[cur] & 0xFFFF, cz = xz[cur] >> 16;
            while (mask != 0)
            {
                int d = System.Numerics.BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                int ni = cur + offsets[d];
                if (closed[ni] == stampNow) continue;
                int cost = gCur + (d < 4 ? Straight : Diagonal);
                if (seenAt[ni] == stampNow && cost >= gs[ni]) continue;
                seenAt[ni] = stampNow;
                gs[ni] = cost;
                from[ni] = cur;
                Push(cost + Heuristic(cx + stepX[d], cz + stepZ[d], gx, gz), ni);
            }
        }
        return false;
    }

    private static int Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Straight * Math.Max(dx, dz) + (Diagonal - Straight) * Math.Min(dx, dz);
    }

    private void ClearOpen(int f)
    {
        Array.Fill(bucketHead, -1);
        nodeCount = 0;
        openCount = 0;
        fMin = f;
    }

    private void Push(int f, int cell)
    {
        if (nodeCount == nodeCell.Length) return; // cannot happen: at most eight pushes per cell
        int b = f & (Buckets - 1);
        int node = nodeCount++;
        nodeCell[node] = cell;
        nodeNext[node] = bucketHead[b];
        bucketHead[b] = node;
        openCount++;
    }

    private int Pop()
    {
        // Estimates never fall below the one being taken (the heuristic is consistent): look upwards from it.
        int b = fMin & (Buckets - 1);
        while (bucketHead[b] < 0)
        {
            fMin++;
            b = fMin & (Buckets - 1);
        }
        int node = bucketHead[b];
        bucketHead[b] = nodeNext[node];
        openCount--;
        return nodeCell[node];
    }

    /// <summary>
    /// True when every cell the segment touches is walkable. A segment through a cell corner needs both cells beside
    /// the corner free, as a diagonal step does.
    /// </summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float inv = 1f / CellSize;
        float x0 = (a.X - Min.X) * inv, z0 = (a.Z - Min.Y) * inv;
        float x1 = (b.X - Min.X) * inv, z1 = (b.Z - Min.Y) * inv;
        int cx = (int)MathF.Floor(x0), cz = (int)MathF.Floor(z0);
        int ex = (int)MathF.Floor(x1), ez = (int)MathF.Floor(z1);
        if (!Free(cx, cz) || !Free(ex, ez)) return false;
        float dx = x1 - x0, dz = z1 - z0;
        int sx = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tDeltaX = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (cx + 1 - x0) * tDeltaX : sx < 0 ? (x0 - cx) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (cz + 1 - z0) * tDeltaZ : sz < 0 ? (z0 - cz) * tDeltaZ : float.PositiveInfinity;
        int left = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        while (left > 0)
        {
            bool stepX, stepZ;
            if (cx == ex) { stepX = false; stepZ = true; }
            else if (cz == ez) { stepX = true; stepZ = false; }
            else if (MathF.Abs(tMaxX - tMaxZ) <= 1e-6f * MathF.Max(1f, tMaxX))
            {
                stepX = stepZ = true;
            }
            else
            {
                stepX = tMaxX < tMaxZ;
                stepZ = !stepX;
            }
            if (stepX && stepZ)
            {
                // Exactly through a corner: both side cells must be free, then the diagonal one.
                if (!Free(cx + sx, cz) || !Free(cx, cz + sz)) return false;
                cx += sx;
                cz += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                left -= 2;
            }
            else if (stepX)
            {
                cx += sx;
                tMaxX += tDeltaX;
                left--;
            }
            else
            {
                cz += sz;
                tMaxZ += tDeltaZ;
                left--;
            }
            if (!Free(cx, cz)) return false;
        }
        return true;
    }

    private bool Free(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && !blocked[z * Width + x];
}
