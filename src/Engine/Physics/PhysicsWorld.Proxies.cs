using System.Numerics;
using System.Runtime.InteropServices;

namespace Velvetine.Engine;

// The dense copies the pair search reads instead of the volumes: a proxy per volume, and the list of volumes that
// look for partners.
public sealed partial class PhysicsWorld
{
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
}
