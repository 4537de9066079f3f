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
    private readonly float[] g;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closedStamp;
    private readonly int[] heapIdx;
    private readonly float[] heapKey;
    private readonly List<int> cells = new();
    private readonly Queue<int> bfs = new();
    private int stamp;
    private int heapCount;

    public NavGrid(Vector2 min, Vector2 max, float cellSize, float height = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(cellSize, 0f);
        Min = min;
        CellSize = cellSize;
        Height = height;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        int n = Width * Depth;
        blocked = new bool[n];
        component = new int[n];
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closedStamp = new int[n];
        heapIdx = new int[n * 8 + 8];
        heapKey = new float[n * 8 + 8];
        Labels();
    }

    public Vector2 Min { get; }
    public float CellSize { get; }
    public float Height { get; }
    public int Width { get; }
    public int Depth { get; }
    public int PlanCount { get; private set; }

    public bool IsBlocked(int x, int z) => blocked[z * Width + x];

    /// <summary>Cuts out an xz rectangle (centre, half extents, yaw in degrees), grown by <paramref name="margin"/>.</summary>
    public void AddObstacle(Vector3 center, Vector2 halfExtents, float yawDegrees, float margin)
    {
        var q = MathUtil.Yaw(yawDegrees);
        var inv = Quaternion.Inverse(q);
        float reach = halfExtents.Length() + margin + CellSize;
        Cell(new Vector3(center.X - reach, 0, center.Z - reach), out int x0, out int z0);
        Cell(new Vector3(center.X + reach, 0, center.Z + reach), out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = CellCenter(x, z);
                var local = Vector3.Transform(p - center, inv);
                if (MathF.Abs(local.X) <= halfExtents.X + margin && MathF.Abs(local.Z) <= halfExtents.Y + margin) blocked[z * Width + x] = true;
            }
        }
        Labels();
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

    private void Labels()
    {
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

    /// <summary>The nearest walkable cell to <paramref name="index"/> in <paramref name="label"/> (any label when −1).</summary>
    private int Nearest(int index, int label)
    {
        if (!blocked[index] && (label < 0 || component[index] == label)) return index;
        int ox = index % Width, oz = index / Width;
        int maxR = Math.Max(Width, Depth);
        for (int r = 1; r < maxR; r++)
        {
            int best = -1;
            float bestD = float.MaxValue;
            for (int dz = -r; dz <= r; dz++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r) continue;
                    int x = ox + dx, z = oz + dz;
                    if (x < 0 || z < 0 || x >= Width || z >= Depth) continue;
                    int i = z * Width + x;
                    if (blocked[i] || (label >= 0 && component[i] != label)) continue;
                    float d = dx * dx + dz * dz;
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
            if (best >= 0) return best;
        }
        return -1;
    }

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/> (corners, the last
    /// one the goal). An unreachable goal is replaced by the nearest reachable point. False when no path exists at all.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        PlanCount++;
        Cell(from, out int sx, out int sz);
        Cell(to, out int gx, out int gz);
        int start = Nearest(sz * Width + sx, -1);
        if (start < 0) return false;
        int label = component[start];
        int goalIndex = gz * Width + gx;
        int goal = Nearest(goalIndex, label);
        if (goal < 0) return false;
        bool goalExact = goal == goalIndex && IsWalkable(to);
        var goalPoint = goalExact ? new Vector3(to.X, Height, to.Z) : CellCenter(goal % Width, goal / Width);
        var startPoint = new Vector3(from.X, Height, from.Z);

        if (goal == start || LineWalkable(startPoint, goalPoint))
        {
            path.Add(goalPoint);
            return true;
        }
        if (!AStar(start, goal)) return false;

        cells.Clear();
        for (int c = goal; c != start; c = parent[c]) cells.Add(c);
        cells.Reverse();
        // String pulling: keep only corners where the straight line would leave the walkable cells.
        var anchor = startPoint;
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

    private bool AStar(int start, int goal)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        heapCount = 0;
        int gxx = goal % Width, gzz = goal / Width;
        g[start] = 0f;
        seen[start] = stamp;
        parent[start] = start;
        Push(start, Heuristic(start % Width, start / Width, gxx, gzz));
        while (heapCount > 0)
        {
            int cur = Pop();
            if (closedStamp[cur] == stamp) continue;
            closedStamp[cur] = stamp;
            if (cur == goal) return true;
            int cx = cur % Width, cz = cur / Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!CanStep(cx, cz, nx, nz)) continue;
                    int ni = nz * Width + nx;
                    if (closedStamp[ni] == stamp) continue;
                    float cost = g[cur] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (seen[ni] == stamp && cost >= g[ni]) continue;
                    seen[ni] = stamp;
                    g[ni] = cost;
                    parent[ni] = cur;
                    Push(ni, cost + Heuristic(nx, nz, gxx, gzz));
                }
            }
        }
        return false;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return (dx + dz) + (1.41421356f - 2f) * Math.Min(dx, dz);
    }

    private void Push(int idx, float key)
    {
        if (heapCount == heapIdx.Length) return; // cannot happen with lazy deletion bounded by 8 pushes per cell
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapIdx[i] = heapIdx[p];
            heapKey[i] = heapKey[p];
            i = p;
        }
        heapIdx[i] = idx;
        heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heapIdx[0];
        int lastIdx = heapIdx[--heapCount];
        float lastKey = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[m] >= lastKey) break;
            heapIdx[i] = heapIdx[m];
            heapKey[i] = heapKey[m];
            i = m;
        }
        heapIdx[i] = lastIdx;
        heapKey[i] = lastKey;
        return top;
    }

    /// <summary>True when every cell the segment passes through is walkable.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.25f)));
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            var p = new Vector3(a.X + dx * t, 0, a.Z + dz * t);
            if (!Cell(p, out int x, out int z) || blocked[z * Width + x]) return false;
        }
        return true;
    }
}
