using System.Numerics;

namespace Velvetine.Engine;

/// <summary>
/// Moves dynamic bodies, pushes them out of solid volumes and reports trigger contacts. The broad phase is a
/// sort-and-sweep along x over the volumes' world bounds, kept sorted between frames (nearly sorted input makes the
/// insertion sort linear).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;
    private readonly List<Volume> volumes = new();
    private readonly List<Body> bodies = new();
    private Volume[] sorted = new Volume[64];
    private int sortedCount;
    private bool sortedDirty = true;
    private Dictionary<long, (Volume a, Volume b)> contacts = new();
    private Dictionary<long, (Volume a, Volume b)> nextContacts = new();
    private readonly List<(Volume a, Volume b)> enters = new();
    private readonly List<(Volume a, Volume b)> exits = new();
    private readonly List<Volume> solids = new();
    private int nextId;
    private readonly Dictionary<Volume, int> ids = new(ReferenceEqualityComparer.Instance);

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    public IReadOnlyList<Volume> Volumes => volumes;
    public IReadOnlyList<Body> Bodies => bodies;
    public int ContactCount => contacts.Count;

    internal void Register(Volume v)
    {
        if (v.slot >= 0) return;
        v.slot = volumes.Count;
        volumes.Add(v);
        ids[v] = nextId++;
        v.UpdateWorld();
        sortedDirty = true;
    }

    internal void Unregister(Volume v)
    {
        if (v.slot < 0) return;
        EndContacts(v);
        int last = volumes.Count - 1;
        var moved = volumes[last];
        volumes[v.slot] = moved;
        moved.slot = v.slot;
        volumes.RemoveAt(last);
        v.slot = -1;
        ids.Remove(v);
        sortedDirty = true;
    }

    internal void RegisterBody(Body b)
    {
        if (b.slot >= 0) return;
        b.slot = bodies.Count;
        bodies.Add(b);
        // Volumes that were enabled before their body looked it up as missing.
        foreach (var v in b.SceneObject.GetComponentsInChildren<Volume>(true))
        {
            v.AttachedBody = v.SceneObject.GetComponentInParent<Body>();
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
    }

    /// <summary>Ends every contact of <paramref name="v"/>, telling the side that is still live.</summary>
    internal void EndContacts(Volume v)
    {
        exits.Clear();
        foreach (var (key, pair) in contacts)
        {
            if (pair.a == v || pair.b == v) exits.Add(pair);
        }
        if (exits.Count == 0) return;
        foreach (var pair in exits) contacts.Remove(Key(pair.a, pair.b));
        var ended = exits.ToArray();
        foreach (var (a, b) in ended)
        {
            var other = a == v ? b : a;
            Deliver(other, v, enter: false);
            if (v.IsActiveAndEnabled) Deliver(v, other, enter: false);
        }
    }

    internal void Step(float dt)
    {
        MoveBodies(dt);
        for (int i = 0; i < volumes.Count; i++) volumes[i].UpdateWorld();
        ResolveSolids();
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
            var p = b.Transform.Position + b.Velocity * dt;
            if (b.UseGravity && p.Y < b.GroundHeight)
            {
                p.Y = b.GroundHeight;
                if (b.Velocity.Y < 0f) b.Velocity = b.Velocity with { Y = 0f };
            }
            b.Transform.Position = p;
        }
    }

    private static bool IsSolidStatic(Volume v) => !v.IsTrigger && (v.AttachedBody == null || v.AttachedBody.IsKinematic || !v.AttachedBody.enabledCalled);

    private static bool IsDynamicSolid(Volume v) => !v.IsTrigger && v.AttachedBody is { IsKinematic: false, enabledCalled: true };

    private void ResolveSolids()
    {
        solids.Clear();
        bool anyDynamic = false;
        foreach (var v in volumes)
        {
            if (IsSolidStatic(v)) solids.Add(v);
            else if (IsDynamicSolid(v)) anyDynamic = true;
        }
        if (!anyDynamic || solids.Count == 0) return;
        foreach (var v in volumes)
        {
            if (!IsDynamicSolid(v)) continue;
            var body = v.AttachedBody!;
            for (int pass = 0; pass < 2; pass++)
            {
                bool pushed = false;
                foreach (var s in solids)
                {
                    if (s.AttachedBody == body || !v.bounds.Overlaps(s.bounds)) continue;
                    if (!Collision.Penetration(v, s, out var push)) continue;
                    body.Transform.Position += push;
                    var n = Vector3.Normalize(push);
                    float into = Vector3.Dot(body.Velocity, n);
                    if (into < 0f) body.Velocity -= n * into; // keep the part along the wall: slide
                    v.UpdateWorld();
                    pushed = true;
                }
                if (!pushed) break;
            }
        }
    }

    private static bool HasBody(Volume v) => v.AttachedBody is { enabledCalled: true };

    private void FindContacts()
    {
        if (sortedDirty)
        {
            if (sorted.Length < volumes.Count) sorted = new Volume[Math.Max(volumes.Count, sorted.Length * 2)];
            volumes.CopyTo(sorted);
            Array.Clear(sorted, volumes.Count, sortedCount > volumes.Count ? sortedCount - volumes.Count : 0);
            sortedCount = volumes.Count;
            sortedDirty = false;
        }
        // Insertion sort by min x: cheap when the order barely changed since the last frame.
        for (int i = 1; i < sortedCount; i++)
        {
            var v = sorted[i];
            float key = v.bounds.Min.X;
            int j = i - 1;
            while (j >= 0 && sorted[j].bounds.Min.X > key)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = v;
        }

        nextContacts.Clear();
        for (int i = 0; i < sortedCount; i++)
        {
            var a = sorted[i];
            float maxX = a.bounds.Max.X;
            bool aBody = HasBody(a);
            for (int j = i + 1; j < sortedCount; j++)
            {
                var b = sorted[j];
                if (b.bounds.Min.X > maxX) break;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!aBody && !HasBody(b)) continue;
                if (a.AttachedBody != null && a.AttachedBody == b.AttachedBody) continue;
                if (!a.bounds.Overlaps(b.bounds)) continue;
                if (!Collision.Overlap(a, b)) continue;
                nextContacts[Key(a, b)] = (a, b);
            }
        }

        enters.Clear();
        exits.Clear();
        foreach (var (key, pair) in nextContacts)
        {
            if (!contacts.ContainsKey(key)) enters.Add(pair);
        }
        foreach (var (key, pair) in contacts)
        {
            if (!nextContacts.ContainsKey(key)) exits.Add(pair);
        }
        (contacts, nextContacts) = (nextContacts, contacts);

        for (int i = 0; i < exits.Count; i++)
        {
            var (a, b) = exits[i];
            Deliver(a, b, enter: false);
            Deliver(b, a, enter: false);
        }
        for (int i = 0; i < enters.Count; i++)
        {
            var (a, b) = enters[i];
            // An earlier report this frame may have switched one side off; its contact then ended already.
            if (a.slot < 0 || b.slot < 0) continue;
            Deliver(a, b, enter: true);
            Deliver(b, a, enter: true);
        }
    }

    private long Key(Volume a, Volume b)
    {
        long ia = ids.TryGetValue(a, out var x) ? x : -1;
        long ib = ids.TryGetValue(b, out var y) ? y : -1;
        return ia < ib ? (ia << 32) | (uint)ib : (ib << 32) | (uint)ia;
    }

    /// <summary>Tells the components of <paramref name="self"/>'s object (and of its body's object) about <paramref name="other"/>.</summary>
    private void Deliver(Volume self, Volume other, bool enter)
    {
        var obj = self.SceneObject;
        if (!obj.Exists || !obj.ActiveInHierarchy) return;
        DeliverTo(obj, other, enter);
        var bodyObj = self.AttachedBody?.SceneObject;
        if (bodyObj != null && bodyObj != obj && bodyObj.Exists) DeliverTo(bodyObj, other, enter);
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

    /// <summary>Volumes overlapping a sphere (no trigger rules), filled into <paramref name="results"/>.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Volume> results)
    {
        results.Clear();
        var box = new Aabb(center - new Vector3(radius), center + new Vector3(radius));
        foreach (var v in volumes)
        {
            if (!v.bounds.Overlaps(box)) continue;
            if (Collision.SphereOverlaps(v, center, radius)) results.Add(v);
        }
    }
}
