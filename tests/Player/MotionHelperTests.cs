/*
 * Checks the coroutine-style helpers that move, scale and jump objects, along with the vector and
 * random-pick utilities. Build loads a scene with an owner, an item and a target; a test starts a
 * routine with the owner's Begin, advances it with Frames and counts callbacks through Done. Begin
 * already performs the first step, so n frames afterwards make n + 1 steps. At 1/16 second per
 * step, a speed of 4 gives a share of 0.25 per step. The glides land on one step and report
 * completion on the next, which is why many tests check the position first and the count one frame
 * later.
 */
using System.Numerics;
using Quarnwell.QWUtility;
using Quarnwell.QWUtility.BasicMath;
using Quarnwell.QWUtility.QWTransform;
using Velvetine.Engine;

namespace Velvetine.Tests.Player;

public class MotionHelperTests
{
    private sealed class Rig
    {
        public GameHost host = null!;
        /// <summary>
        /// Runs the routines, so deactivating its object stops them.
        /// </summary>
        public SequenceOwner owner = null!;
        public Transform item = null!;
        public Transform target = null!;
        /// <summary>
        /// A count rather than a flag, so a callback fired twice fails the test.
        /// </summary>
        public int completed;

        public SimpleVoidDelegate Done => () => completed++;

        public void Frames(int n) => host.Run(n, PlayerFixture.Step);
    }

    private static Rig Build(Vector3 itemAt, Vector3 targetAt)
    {
        var rig = new Rig();
        rig.host = PlayerFixture.Load(scene =>
        {
            rig.owner = scene.CreateObject("Owner").AddComponent<SequenceOwner>();
            var item = scene.CreateObject("Item");
            item.Transform.Position = itemAt;
            rig.item = item.Transform;
            var target = scene.CreateObject("Target");
            target.Transform.Position = targetAt;
            rig.target = target.Transform;
        });
        rig.Frames(1); // so the starting step sees a real frame time
        return rig;
    }

    /// <summary>
    /// The one-unit threshold is measured to the target itself, not to target plus offset: the item
    /// is 0.5 from the target and finishes at once, although the goal at x = 5 is far away. It is
    /// not snapped anywhere.
    /// </summary>
    [Fact]
    public void MoveToTargetWithinOneUnitCompletesInsideTheStartingCall()
    {
        var rig = Build(new Vector3(0.5f, 0, 0), Vector3.Zero);
        var seq = rig.owner.Begin(QWPosition.MoveToTarget(rig.item, rig.target, new Vector3(5, 0, 0), 2f, rig.Done));
        Assert.Equal(1, rig.completed);
        Assert.False(seq.IsRunning);
        Assert.Equal(new Vector3(0.5f, 0, 0), rig.item.Position);
    }

    [Fact]
    public void MoveToTargetAcceleratesAndLandsExactlyOnTheGoal()
    {
        var rig = Build(new Vector3(0, 0, 10), Vector3.Zero);
        rig.owner.Begin(QWPosition.MoveToTarget(rig.item, rig.target, Vector3.Zero, 16f, rig.Done));
        // First step inside the call moves speed × dt = 1 unit; the speed then grows by dt every frame.
        Assert.Equal(9f, rig.item.Position.Z, 5);
        rig.Frames(1);
        // The second step uses the raised speed: 16.0625 × 0.0625 is about 1.0039, which leaves Z
        // near 7.996.
        Assert.Equal(9f - (16f + PlayerFixture.Step) * PlayerFixture.Step, rig.item.Position.Z, 5);
        rig.Frames(20);
        Assert.Equal(1, rig.completed);
        // The item must stop on the near side of the target and not shoot past it.
        Assert.True(rig.item.Position.Z >= 0f);
    }

    /// <summary>
    /// The offset of 3 keeps the item more than one unit from the target even at its goal, so the
    /// finishing condition is never met. The routine holds the item there and keeps running until
    /// something else stops it.
    /// </summary>
    [Fact]
    public void MoveToTargetSettlesOnALongOffsetAndNeverCompletes()
    {
        var rig = Build(new Vector3(0, 0, 10), Vector3.Zero);
        var seq = rig.owner.Begin(QWPosition.MoveToTarget(rig.item, rig.target, new Vector3(3, 0, 0), 8f, rig.Done));
        rig.Frames(200);
        Assert.Equal(new Vector3(3, 0, 0), rig.item.Position);
        Assert.Equal(0, rig.completed);
        Assert.True(seq.IsRunning);
    }

    /// <summary>
    /// The step is capped at the goal, so a huge speed cannot overshoot. The arrival is noticed
    /// only at the next step, so the callback cannot come from inside Begin here.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("scale")]
    public void VeryFastGlideLandsAtOnceButCompletesOnTheNextFrame(string kind)
    {
        var rig = Build(Vector3.Zero, new Vector3(4, 0, 0));
        var routine = kind == "move"
            ? QWPosition.DistanceMoveToTarget(rig.item, rig.target, new Vector3(0, 1, 0), 1000f, rig.Done)
            : QWScale.ScaleTo(rig.item, new Vector3(2, 2, 2), 1000f, rig.Done);
        rig.owner.Begin(routine);
        if (kind == "move") Assert.Equal(new Vector3(4, 1, 0), rig.item.Position);
        else Assert.Equal(new Vector3(2, 2, 2), rig.item.LocalScale);
        Assert.Equal(0, rig.completed);
        rig.Frames(1);
        Assert.Equal(1, rig.completed);
    }

    [Fact]
    public void ScaleToTakesOneOverSpeedSeconds()
    {
        var rig = Build(Vector3.Zero, Vector3.Zero);
        rig.item.LocalScale = Vector3.Zero;
        // Begin gives 0.25, two frames 0.75 and the third 1. The callback follows on the fourth
        // frame.
        rig.owner.Begin(QWScale.ScaleTo(rig.item, Vector3.One, 4f, rig.Done)); // 0.25 per frame
        Assert.Equal(0.25f, rig.item.LocalScale.X);
        rig.Frames(2);
        Assert.Equal(0.75f, rig.item.LocalScale.X);
        rig.Frames(1);
        Assert.Equal(1f, rig.item.LocalScale.X);
        Assert.Equal(0, rig.completed);
        rig.Frames(1);
        Assert.Equal(1, rig.completed);
    }

    [Fact]
    public void GlideWithZeroSpeedNeverMovesNorCompletes()
    {
        var rig = Build(Vector3.Zero, new Vector3(4, 0, 0));
        rig.owner.Begin(QWPosition.DistanceMoveToTarget(rig.item, rig.target, Vector3.Zero, 0f, rig.Done));
        rig.Frames(100);
        Assert.Equal(Vector3.Zero, rig.item.Position);
        Assert.Equal(0, rig.completed);
    }

    /// <summary>
    /// The target is read again on each step, so the glide ends on its current place plus the
    /// offset, not on where it stood at the start.
    /// </summary>
    [Fact]
    public void GlideFollowsAMovingTargetAndEndsOnItsLastPosition()
    {
        var rig = Build(Vector3.Zero, new Vector3(4, 0, 0));
        rig.owner.Begin(QWPosition.DistanceMoveToTarget(rig.item, rig.target, new Vector3(0, 0, 1), 2f, rig.Done));
        // The limit of 12 frames keeps a glide that never finishes from hanging the test; the
        // count check after the loop then fails.
        for (int i = 0; i < 12 && rig.completed == 0; i++)
        {
            rig.target.Position += new Vector3(0.5f, 0, 0);
            rig.Frames(1);
        }
        // The target moved another 0.5 before the frame that reported completion, so that last
        // shift is subtracted below.
        Assert.Equal(1, rig.completed);
        // Landed in the frame before completion, on the target as it stood then.
        Assert.Equal(rig.target.Position - new Vector3(0.5f, 0, 0) + new Vector3(0, 0, 1), rig.item.Position);
    }

    /// <summary>
    /// The path turns around the world origin instead of going straight. Half way, X and Y are both
    /// about 2.83 and the length is 4, whereas a straight line would pass through (2, 2, 0) with a
    /// length of only 2.83.
    /// </summary>
    [Fact]
    public void JumpFollowsTheArcAndLandsOnTheDisplacedPoint()
    {
        var rig = Build(new Vector3(4, 0, 0), Vector3.Zero);
        rig.owner.Begin(QWPosition.JumpWithoutPhysic(rig.item, new Vector3(-4, 4, 0), 4f, rig.Done)); // ends at (0, 4, 0)
        rig.Frames(1); // half way: the direction has turned 45° and the length is still 4
        var mid = rig.item.Position;
        Assert.Equal(4f, mid.Length(), 4);
        Assert.Equal(mid.X, mid.Y, 4);
        rig.Frames(2);
        Assert.Equal(0f, rig.item.Position.X, 5);
        Assert.Equal(4f, rig.item.Position.Y, 5);
        Assert.Equal(0, rig.completed);
        rig.Frames(1);
        Assert.Equal(1, rig.completed);
    }

    /// <summary>
    /// A zero displacement does not finish early. The four steps of 0.25 still run, the first in
    /// Begin and three in the frames below, and the callback comes on the next frame.
    /// </summary>
    [Fact]
    public void JumpInPlaceWaitsAboutOneOverSpeedThenCompletes()
    {
        var rig = Build(new Vector3(1, 2, 3), Vector3.Zero);
        rig.owner.Begin(QWPosition.JumpWithoutPhysic(rig.item, Vector3.Zero, 4f, rig.Done));
        rig.Frames(3);
        Assert.Equal(0, rig.completed);
        rig.Frames(1);
        Assert.Equal(1, rig.completed);
        Assert.Equal(new Vector3(1, 2, 3), rig.item.Position);
    }

    /// <summary>
    /// Item and target share one position, so the share, distance / speed × frame time, is 0 and
    /// the scale cannot change. When the speed itself reaches 0 the division becomes 0 / 0, and a
    /// NaN from it must not reach the scale.
    /// </summary>
    [Fact]
    public void DistanceScaleCompletesAtOnceWhenAlreadyThereAndHoldsAtDistanceZero()
    {
        var rig = Build(Vector3.Zero, Vector3.Zero);
        rig.owner.Begin(QWScale.DistanceScaleTo(rig.item, rig.target, Vector3.One, 1f, rig.Done));
        Assert.Equal(1, rig.completed);

        rig.owner.Begin(QWScale.DistanceScaleTo(rig.item, rig.target, new Vector3(2, 2, 2), 1f, rig.Done));
        rig.Frames(30); // the speed passes 0 on the way; the scale must stay finite and unchanged
        Assert.Equal(Vector3.One, rig.item.LocalScale);
        // Still 1 from the first routine, so the second has not completed.
        Assert.Equal(1, rig.completed);
    }

    /// <summary>
    /// The share is distance / speed × frame time, so a falling speed makes each step take a larger
    /// part of what is left, until it covers the rest and lands exactly.
    /// </summary>
    [Fact]
    public void DistanceScaleGrowsItsShareUntilItLands()
    {
        var rig = Build(Vector3.Zero, new Vector3(2, 0, 0));
        rig.owner.Begin(QWScale.DistanceScaleTo(rig.item, rig.target, Vector3.Zero, 1f, rig.Done));
        // f = (2 / 1) × 0.0625 = 0.125 of what is left
        Assert.Equal(0.875f, rig.item.LocalScale.X, 5);
        rig.Frames(20);
        Assert.Equal(Vector3.Zero, rig.item.LocalScale);
        Assert.Equal(1, rig.completed);
    }

    /// <summary>
    /// Two ways to end early: a destroyed item still reports completion, so a waiting caller is
    /// released, while a deactivated owner stops the routine silently and leaves the scale where it
    /// was.
    /// </summary>
    [Fact]
    public void GoneObjectCompletesAndStoppedOwnerDoesNot()
    {
        var rig = Build(Vector3.Zero, new Vector3(4, 0, 0));
        rig.owner.Begin(QWPosition.DistanceMoveToTarget(rig.item, rig.target, Vector3.Zero, 1f, rig.Done));
        rig.owner.Destroy(rig.item.SceneObject);
        rig.Frames(2);
        Assert.Equal(1, rig.completed);

        // A fresh rig, because the first one's item is destroyed and its count is already 1.
        var other = Build(Vector3.Zero, new Vector3(4, 0, 0));
        other.owner.Begin(QWScale.ScaleTo(other.item, new Vector3(3, 3, 3), 1f, other.Done));
        other.owner.SceneObject.SetActive(false);
        var scale = other.item.LocalScale;
        // At speed 1 the scaling needs 16 steps, so 40 frames would have finished it had it still
        // been running.
        other.Frames(40);
        Assert.Equal(0, other.completed);
        Assert.Equal(scale, other.item.LocalScale);
    }

    [Fact]
    public void ResetTransformationPlacesAtOriginAndCalls()
    {
        var rig = Build(new Vector3(1, 2, 3), Vector3.Zero);
        rig.item.LocalScale = new Vector3(3, 3, 3);
        rig.item.LocalEulerAngles = new Vector3(0, 90, 0);
        QWPosition.ResetTransformation(rig.item, rig.Done);
        Assert.Equal(Vector3.Zero, rig.item.Position);
        Assert.Equal(Vector3.One, rig.item.LocalScale);
        Assert.Equal(Quaternion.Identity, rig.item.LocalRotation);
        Assert.Equal(1, rig.completed);
        // The callback is optional; this call passes as long as it does not throw.
        QWPosition.ResetTransformation(rig.item, null);
    }

    /// <summary>
    /// Position and scale share one progress value per step, 0.25 at speed 4, so both land together
    /// on the third frame and a single callback follows.
    /// </summary>
    [Fact]
    public void CombinedMoveAndScaleLandsOnTargetWithTargetScale()
    {
        var rig = Build(Vector3.Zero, new Vector3(4, 0, 0));
        rig.owner.Begin(QWTransform.DistanceMoveAndScale(rig.item, rig.target, new Vector3(2, 2, 2), 4f, rig.Done));
        rig.Frames(3);
        Assert.Equal(new Vector3(4, 0, 0), rig.item.Position);
        Assert.Equal(new Vector3(2, 2, 2), rig.item.LocalScale);
        rig.Frames(1);
        Assert.Equal(1, rig.completed);
    }

    [Fact]
    public void NearestPoints()
    {
        // A zero axis has no direction, and the result must be the zero vector rather than NaN.
        Assert.Equal(Vector3.Zero, QWVectorMath.NearestPointOnAxis(Vector3.Zero, new Vector3(1, 2, 3), false));
        // The axis is normalised first to (0, 1, 0), and its dot product with the point is 2.
        Assert.Equal(new Vector3(0, 2, 0), QWVectorMath.NearestPointOnAxis(new Vector3(0, 5, 0), new Vector3(1, 2, 3), false));
        // A direction claimed normalised is used as it is.
        Assert.Equal(new Vector3(0, 20, 0), QWVectorMath.NearestPointOnAxis(new Vector3(0, 2, 0), new Vector3(1, 5, 3), true));
        // The direction comes first, then the point, then a point on the line. The difference (4,
        // 6, 2) has 4 along x, which is added to (0, 1, 0).
        Assert.Equal(new Vector3(4, 1, 0), QWVectorMath.NearestPointOnLine(new Vector3(3, 0, 0), new Vector3(4, 7, 2), new Vector3(0, 1, 0), false));
    }

    /// <summary>
    /// The count is the number of points times the rounded smoothness: 3 × 1, 3 × 2 and 3 × 4. The
    /// first and last samples are the end points themselves.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 3)]  // below 1 counts as 1
    [InlineData(2.5f, 6)]  // halves go to the even neighbour
    [InlineData(3.5f, 12)]
    public void SmoothCurveSampleCount(float smoothness, int expected)
    {
        var points = new List<Vector3> { Vector3.Zero, new(1, 2, 0), new(2, 0, 0) };
        var curve = QWVectorMath.MakeSmoothCurve(points, smoothness);
        Assert.Equal(expected, curve.Count);
        Assert.Equal(points[0], curve[0]);
        Assert.Equal(points[2], curve[^1]);
    }

    [Fact]
    public void SmoothCurveFollowsTheBezierAndCopiesASinglePoint()
    {
        var points = new List<Vector3> { Vector3.Zero, new(1, 2, 0), new(2, 0, 0) };
        var curve = QWVectorMath.MakeSmoothCurve(points, 1f);
        // Three samples give t = 0, 0.5 and 1. In the middle the weights are 0.25, 0.5 and 0.25,
        // so x = 0.5 + 0.5 and y = 0.5 × 2.
        Assert.Equal(new Vector3(1, 1, 0), curve[1]); // quadratic at t = 0.5
        var single = QWVectorMath.MakeSmoothCurve(new List<Vector3> { new(1, 1, 1) }, 3f);
        // One point at smoothness 3 gives 1 × 3 samples, all equal to it.
        Assert.Equal(new[] { new Vector3(1, 1, 1), new Vector3(1, 1, 1), new Vector3(1, 1, 1) }, single);
        Assert.Empty(QWVectorMath.MakeSmoothCurve(new List<Vector3>(), 2f));
    }

    /// <summary>
    /// The picks are random, so the checks hold for any outcome: membership for a pick, absence and
    /// a smaller count for a removal. Empty lists yield the type's default, null for strings and 0
    /// for integers, instead of throwing.
    /// </summary>
    [Fact]
    public void RandomPicks()
    {
        var empty = new List<string>();
        Assert.Null(QWList.GetRandom(empty));
        Assert.Null(QWList.RemoveRandom(empty));
        Assert.Empty(empty);

        // The values are distinct, so a removed one cannot still be found as a duplicate.
        var list = new List<int> { 1, 2, 3 };
        int picked = QWList.GetRandom(list);
        Assert.Contains(picked, list);
        int removed = QWList.RemoveRandom(list);
        Assert.Equal(2, list.Count);
        Assert.DoesNotContain(removed, list);
        Assert.Equal(0, QWList.RemoveRandom(new List<int>()));
    }
}
