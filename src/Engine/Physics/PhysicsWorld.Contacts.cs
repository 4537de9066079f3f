using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velvetine.Engine;

// Trigger pairs: finding them on the proxies, keeping them from frame to frame, reporting enters and exits.
public sealed partial class PhysicsWorld
{
    private struct Contact
    {
        public Volume A;
        public Volume B;
        public long Step;
        public bool Announced;
    }

    private static long Key(int idA, int idB) => idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    private struct PairFinder : INearVisitor
    {
        public static bool NeedsOverlap => true;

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
}
