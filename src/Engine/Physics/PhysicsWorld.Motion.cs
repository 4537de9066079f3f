using System.Numerics;

namespace Velvetine.Engine;

// Dynamic bodies' moves, and pushing them out of walls and kinematic solids.
public sealed partial class PhysicsWorld
{
    private static bool IsSolidStatic(Volume v) => !v.IsTrigger && (v.AttachedBody == null || v.AttachedBody.IsKinematic || !v.AttachedBody.enabledCalled);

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
        public static bool NeedsOverlap => false;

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
}
