/*
 * Checks the capsule-against-box overlap on 400 random pairs. Each round measures the smallest
 * distance from the capsule's segment to the box, subtracts the radius, and expects
 * Collision.Overlap to agree with the sign in both argument orders. The fixed seed makes a failing
 * pair repeatable.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

/// <summary>The narrow phase against a brute-force answer: points sampled along the capsule's segment.</summary>
public class CollisionTests
{
    [Fact]
    public void CapsuleAgainstBoxAgreesWithSampling()
    {
        var random = new Random(5);
        var host = EngineFixture.Load(_ => { });
        var scene = host.Scene();
        int decided = 0;
        for (int i = 0; i < 400; i++)
        {
            var boxObject = scene.CreateObject("Box");
            boxObject.Transform.Position = new Vector3(random.NextSingle() * 4 - 2, random.NextSingle() * 2 - 1, random.NextSingle() * 4 - 2);
            // Rounds 0 to 3 already cover all four pairings of aligned or turned box with upright
            // or tilted capsule.
            boxObject.Transform.Rotation = i % 2 == 0 ? Quaternion.Identity : MathUtil.FromEuler(random.NextSingle() * 360, random.NextSingle() * 360, random.NextSingle() * 360);
            var box = boxObject.AddComponent<BoxVolume>(v => v.Size = new Vector3(0.5f + random.NextSingle() * 2, 0.5f + random.NextSingle() * 2, 0.5f + random.NextSingle() * 2));
            var capsuleObject = scene.CreateObject("Capsule");
            capsuleObject.Transform.Rotation = i % 3 == 0 ? MathUtil.FromEuler(random.NextSingle() * 90, 0, random.NextSingle() * 90) : Quaternion.Identity;
            var capsule = capsuleObject.AddComponent<CapsuleVolume>(c => { c.Radius = 0.2f + random.NextSingle() * 0.5f; c.Height = 1f + random.NextSingle() * 2f; });
            // No frame is stepped here, so the volumes are refreshed by hand before their world
            // values are read.
            box.Refresh();
            capsule.Refresh();

            float best = float.MaxValue;
            // Reaches from the centre to one end: k = 0 gives centre - axis, 200 the centre, 400
            // centre + axis.
            var axis = Vector3.Transform(Vector3.UnitY, capsuleObject.Transform.Rotation) * capsule.halfSegment;
            for (int k = 0; k <= 400; k++)
            {
                var p = capsule.WorldCenter - axis + axis * (2f * k / 400f);
                best = MathF.Min(best, Vector3.Distance(p, Collision.ClosestOnBox(box, p)));
            }
            float margin = best - capsule.WorldRadius;
            if (MathF.Abs(margin) < 0.02f) continue; // too close to call by sampling
            decided++;
            Assert.Equal(margin < 0f, Collision.Overlap(capsule, box));
            Assert.Equal(margin < 0f, Collision.Overlap(box, capsule));
        }
        // Keeps the skip above from hollowing out the test.
        Assert.True(decided > 300);
    }
}
