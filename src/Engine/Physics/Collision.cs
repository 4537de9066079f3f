/*
 * Decides whether two volumes touch and how far one must slide to leave another, from geometry
 * alone and with no state kept between calls. A capsule or sphere is reduced to its centre segment
 * plus a radius, so its tests come down to nearest points and a distance compared with radii.
 * Capsule against box is worked in the box's frame and the points turned back to world space; two
 * boxes are searched for a separating axis. PhysicsWorld calls the segment tests directly from its
 * proxies and uses the volume test for box pairs and turned boxes.
 */
using System.Numerics;

namespace Velvetine.Engine;

/// <summary>Narrow-phase tests. Spheres are capsules with no length; boxes are oriented.</summary>
internal static class Collision
{
    /// <summary>
    /// Exact touching counts as overlap in each branch. The mixed cases swap their arguments as
    /// needed, because CapsuleBoxDistance takes the capsule first.
    /// </summary>
    public static bool Overlap(Volume a, Volume b)
    {
        bool aBox = a.Shape == VolumeShape.Box, bBox = b.Shape == VolumeShape.Box;
        if (aBox && bBox) return BoxBox(a, b);
        if (aBox) return CapsuleBoxDistance(b, a, out _, out _) <= b.radius;
        if (bBox) return CapsuleBoxDistance(a, b, out _, out _) <= a.radius;
        Segment(a, out var a0, out var a1);
        Segment(b, out var b0, out var b1);
        return SegmentsWithin(a0, a1, b0, b1, a.radius + b.radius);
    }

    public static bool SphereOverlaps(Volume v, Vector3 center, float radius)
    {
        if (v.Shape == VolumeShape.Box)
        {
            var c = ClosestOnBox(v, center);
            return Vector3.DistanceSquared(c, center) <= radius * radius;
        }
        Segment(v, out var p0, out var p1);
        var s = ClosestOnSegment(center, p0, p1);
        float r = radius + v.radius;
        return Vector3.DistanceSquared(s, center) <= r * r;
    }

    /// <summary>How far to move the dynamic volume <paramref name="v"/> (horizontally) to leave the solid <paramref name="s"/>.</summary>
    public static bool Penetration(Volume v, Volume s, out Vector3 push)
    {
        push = default;
        // A moving box is treated as round here, with its larger horizontal half size as radius,
        // so its push does not depend on its yaw.
        float r = v.Shape == VolumeShape.Box ? MathF.Max(v.half.X, v.half.Z) : v.radius;
        if (s.Shape == VolumeShape.Box)
        {
            Vector3 onSeg, onBox;
            float d;
            if (v.Shape == VolumeShape.Box)
            {
                onSeg = v.worldCenter;
                onBox = ClosestOnBox(s, onSeg);
                d = Vector3.Distance(onSeg, onBox);
            }
            else
            {
                d = CapsuleBoxDistance(v, s, out onSeg, out onBox);
            }
            // Touching is no penetration, unlike in Overlap, so a volume pushed exactly to the
            // surface is not pushed again.
            if (d >= r) return false;
            var delta = onSeg - onBox;
            delta.Y = 0f;
            float h = delta.Length();
            if (d > 1e-5f && h > 1e-5f)
            {
                // With r 0.5 and d 0.3 the push is 0.2 long, level, and away from the box.
                push = delta / h * (r - d);
                return true;
            }
            // Centre inside the box: leave through the nearest side wall.
            var local = ToBoxLocal(s, onSeg);
            // Also reached when the nearest points lie straight above each other, which gives no
            // level direction. Each figure is the way to a wall plus the radius: half.X 2, local.X
            // 1.5 and r 0.5 give 1.0, and the shorter way wins.
            float px = s.half.X - MathF.Abs(local.X) + r;
            float pz = s.half.Z - MathF.Abs(local.Z) + r;
            var dirLocal = px < pz ? new Vector3(local.X >= 0 ? px : -px, 0, 0) : new Vector3(0, 0, local.Z >= 0 ? pz : -pz);
            push = Vector3.Transform(dirLocal, s.worldRotation);
            push.Y = 0f;
            // On a tipped box the chosen axis may stand upright; flattening then leaves no push,
            // and the answer is false.
            return push.LengthSquared() > 1e-12f;
        }
        Segment(v, out var a0, out var a1);
        Segment(s, out var b0, out var b1);
        SegmentSegment(a0, a1, b0, b1, out var ca, out var cb);
        var diff = ca - cb;
        diff.Y = 0f;
        float dist = diff.Length();
        float sum = r + s.radius;
        if (dist >= sum) return false;
        // When the nearest points coincide horizontally there is no direction to normalise, so +X
        // is taken with the full sum of radii.
        push = dist > 1e-5f ? diff / dist * (sum - dist) : new Vector3(sum, 0, 0);
        return true;
    }

    private static void Segment(Volume v, out Vector3 p0, out Vector3 p1)
    {
        var off = v.axisUp * v.halfSegment;
        p0 = v.worldCenter - off;
        p1 = v.worldCenter + off;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // A segment of no length would divide by zero below; either end is the answer.
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// A point inside the box comes back as itself, so its distance is 0. Penetration relies on
    /// this to recognise a centre that is inside.
    /// </summary>
    public static Vector3 ClosestOnBox(Volume box, Vector3 p)
    {
        var local = Vector3.Clamp(ToBoxLocal(box, p), -box.half, box.half);
        return FromBoxLocal(box, local);
    }

    /// <summary>
    /// Dot products undo the rotation only while the three axes are perpendicular and of unit
    /// length; distances then stay the same in both frames.
    /// </summary>
    private static Vector3 ToBoxLocal(Volume box, Vector3 p)
    {
        var d = p - box.worldCenter;
        return new Vector3(Vector3.Dot(d, box.axisX), Vector3.Dot(d, box.axisY), Vector3.Dot(d, box.axisZ));
    }

    private static Vector3 FromBoxLocal(Volume box, Vector3 local) =>
        box.worldCenter + box.axisX * local.X + box.axisY * local.Y + box.axisZ * local.Z;

    /// <summary>Distance between a capsule's segment and a box, with the nearest points, worked in the box's own frame.</summary>
    private static float CapsuleBoxDistance(Volume cap, Volume box, out Vector3 onSeg, out Vector3 onBox)
    {
        Segment(cap, out var w0, out var w1);
        float d = SegmentBoxDistance(ToBoxLocal(box, w0), ToBoxLocal(box, w1), box.half, out var s, out var q);
        onSeg = FromBoxLocal(box, s);
        onBox = FromBoxLocal(box, q);
        return d;
    }

    /// <summary>
    /// Distance between the segment <paramref name="p0"/>–<paramref name="p1"/> and the box of half size
    /// <paramref name="h"/> about the origin, with the nearest points: projecting back and forth between segment and
    /// box converges in a few rounds.
    /// </summary>
    public static float SegmentBoxDistance(Vector3 p0, Vector3 p1, Vector3 h, out Vector3 onSeg, out Vector3 onBox)
    {
        if (MathF.Abs(p1.X - p0.X) < 1e-6f && MathF.Abs(p1.Z - p0.Z) < 1e-6f)
        {
            // Upright capsule in the box's frame (the usual case): the nearest points follow from clamping.
            float lo = MathF.Min(p0.Y, p1.Y), hi = MathF.Max(p0.Y, p1.Y);
            // The height nearest the box's middle is taken first, then limited to the box: a
            // segment from 2 to 4 over h.Y 1 gives 2, then 1 on the box and 2 on the segment. The
            // ends are sorted because Math.Clamp throws when min exceeds max.
            onBox = new Vector3(Math.Clamp(p0.X, -h.X, h.X), Math.Clamp(Math.Clamp(0f, lo, hi), -h.Y, h.Y), Math.Clamp(p0.Z, -h.Z, h.Z));
            onSeg = new Vector3(p0.X, Math.Clamp(onBox.Y, lo, hi), p0.Z);
            return Vector3.Distance(onSeg, onBox);
        }
        var s = ClosestOnSegment(Vector3.Zero, p0, p1);
        var q = Vector3.Clamp(s, -h, h);
        // After any round s lies on the segment and q in the box, so stopping at the limit can
        // overstate the distance but not understate it.
        for (int i = 0; i < 6; i++)
        {
            var s2 = ClosestOnSegment(q, p0, p1);
            var q2 = Vector3.Clamp(s2, -h, h);
            bool settled = Vector3.DistanceSquared(s2, s) < 1e-10f && Vector3.DistanceSquared(q2, q) < 1e-10f;
            s = s2;
            q = q2;
            if (settled) break;
        }
        onSeg = s;
        onBox = q;
        return Vector3.Distance(s, q);
    }

    /// <summary>Whether two capsules (spheres have a segment of no length) meet.</summary>
    public static bool SegmentsWithin(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, float radius)
    {
        SegmentSegment(a0, a1, b0, b1, out var ca, out var cb);
        return Vector3.DistanceSquared(ca, cb) <= radius * radius;
    }

    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        // From here at most one segment is a point; each division below is by the squared length
        // of one that is not.
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom vanish and have many nearest pairs, so the start of
                // the first is tried and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    // Clamping t moves the second point, so s must be solved again for that end.
                    // For (0,0,0)–(4,0,0) and (1,0,1)–(2,0,2), s is 0 and t is -1; t becomes 0 and
                    // s 0.25, giving (1,0,0) and (1,0,1).
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Boxes are apart exactly when some axis separates them, and the face normals and the cross
    /// products of edge pairs are enough to try. The six normals go first, being cheaper.
    /// </summary>
    private static bool BoxBox(Volume a, Volume b)
    {
        Span<Vector3> ax = [a.axisX, a.axisY, a.axisZ];
        Span<Vector3> bx = [b.axisX, b.axisY, b.axisZ];
        var d = b.worldCenter - a.worldCenter;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ax[i], d, a, b, ax, bx)) return false;
            if (Separated(bx[i], d, a, b, ax, bx)) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                // Nearly parallel edges give a cross product too short to normalise; the face
                // normals already cover that case.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(Vector3.Normalize(axis), d, a, b, ax, bx)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with both boxes' reach along it. Reaches of 1
    /// and 2 with centres 3.5 apart are separated; at 3 they touch, which is not separated.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 d, Volume a, Volume b, ReadOnlySpan<Vector3> ax, ReadOnlySpan<Vector3> bx)
    {
        float ra = a.half.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + a.half.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + a.half.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float rb = b.half.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + b.half.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + b.half.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}
