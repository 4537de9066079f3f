using System.Numerics;

namespace Velvetine.Engine;

// Questions asked of the world from outside the frame.
public sealed partial class PhysicsWorld
{
    /// <summary>Volumes overlapping a sphere (no trigger rules), filled into <paramref name="results"/>.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Volume> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // Objects may have moved since the last frame. The changed ones stay listed: the step still looks at their
        // trigger flags and bodies.
        TakeChanged();
        for (int i = 0; i < changed.Count; i++)
        {
            var v = changed[i];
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
