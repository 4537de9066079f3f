/*
 * Checks the Transform maths and its parent links: what reparenting keeps, how a parent's change
 * reaches its children, the order of children, and the conventions for Euler angles and heading.
 * Most tests on parent links start from Pair, which gives a turned and scaled parent and a child
 * not yet attached, and call SetParent themselves because attaching is what they test. No test
 * steps the host, so each value must be right as soon as it is read after a change.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent's turn of 90° and scale of 2 make local and world values differ clearly, so a
    /// test cannot pass by confusing them. The child is left in the scene's root with a scale of 1.
    /// </summary>
    private static (Scene scene, Transform parent, Transform child) Pair()
    {
        var host = EngineFixture.Load(_ => { });
        var scene = host.Scene();
        var parent = scene.CreateObject("Parent").Transform;
        parent.Position = new Vector3(5, 1, -2);
        parent.Rotation = MathUtil.Yaw(90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("Child").Transform;
        child.Position = new Vector3(1, 0, 3);
        child.Rotation = MathUtil.Yaw(30);
        return (scene, parent, child);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacement()
    {
        var (_, parent, child) = Pair();
        child.SetParent(parent);
        Near(new Vector3(1, 0, 3), child.Position);
        Assert.Equal(30f, child.EulerAngles.Y, 3);
        Near(Vector3.One, child.LossyScale);
        // To keep its world size of 1 under a parent scaled by 2, the child's local scale must
        // become 1 / 2 = 0.5. Detaching must bring it back to 1.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);

        child.SetParent(null);
        Near(new Vector3(1, 0, 3), child.Position);
        Near(Vector3.One, child.LocalScale);
    }

    [Fact]
    public void ReparentingWithoutKeepingWorldKeepsTheLocalValues()
    {
        var (_, parent, child) = Pair();
        child.SetParent(parent, keepWorld: false);
        Near(new Vector3(1, 0, 3), child.LocalPosition);
        // Parent turned 90° (forward +x) and scaled 2: local (1, 0, 3) lands at 5 + 6, 1, −2 − 2.
        Near(new Vector3(11, 1, -4), child.Position);
    }

    [Fact]
    public void ChildWorldValuesFollowTheParentAndTheVersionTellsCachesSo()
    {
        var (_, parent, child) = Pair();
        child.SetParent(parent);
        var before = child.Position;
        int version = child.Version;
        parent.Position += new Vector3(0, 3, 0);
        // The version is compared before the child's position is read again, so the parent's
        // change has to show at once and not only after a read brings the child up to date.
        Assert.NotEqual(version, child.Version);
        Near(before + new Vector3(0, 3, 0), child.Position);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void ChangesReachChildrenOnlyWhileTheyAreAttached()
    {
        var (scene, parent, child) = Pair();
        var second = scene.CreateObject("Second").Transform;
        child.SetParent(parent);
        second.SetParent(parent);

        child.SetParent(null);
        // Noted after the detachment, so that a version change caused by SetParent itself is not
        // mistaken for one caused by the parent's move.
        int detached = child.Version, stillThere = second.Version;
        parent.Position += Vector3.UnitX;
        Assert.Equal(detached, child.Version);
        Assert.NotEqual(stillThere, second.Version);

        second.SetParent(null); // the last child leaves
        int left = second.Version;
        parent.Position += Vector3.UnitX;
        Assert.Equal(left, second.Version);

        // Attaches again after the parent had lost its last child, to show that an emptied parent
        // still passes its later changes on.
        child.SetParent(parent, keepWorld: false);
        var local = child.LocalPosition;
        parent.Position += Vector3.UnitZ;
        Near(parent.TransformPoint(local), child.Position);
    }

    [Fact]
    public void WhatATweenTouchesFitsOneCacheLine()
    {
        // The tween pass fetches this span of every target ahead of time; spread wider, it costs a line more each.
        Assert.InRange(Transform.HotFields.End - Transform.HotFields.Start, 1, 64);
    }

    [Fact]
    public void ChildOrderIsTheOrderOfAttachmentAndStable()
    {
        var host = EngineFixture.Load(_ => { });
        var scene = host.Scene();
        var stack = scene.CreateObject("Stack").Transform;
        var a = scene.CreateObject("A", stack);
        var b = scene.CreateObject("B", stack);
        var c = scene.CreateObject("C");
        c.Transform.SetParent(stack);
        Assert.Equal(["A", "B", "C"], stack.Children.Select(t => t.Name));
        Assert.Same(a.Transform, stack.GetChild(0));
        a.Transform.SetParent(null);
        Assert.Equal(["B", "C"], stack.Children.Select(t => t.Name));
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        a.Transform.SetParent(stack);
        // Coming back puts A at the end and not in its former first place: leaving gives up the
        // position.
        Assert.Equal(["B", "C", "A"], stack.Children.Select(t => t.Name));
    }

    /// <summary>
    /// The child already hangs below the parent, so the reverse link would close a ring in which
    /// neither has a root.
    /// </summary>
    [Fact]
    public void ParentingIntoItsOwnSubtreeIsRefused()
    {
        var (_, parent, child) = Pair();
        child.SetParent(parent);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 45f, 0f)]
    [InlineData(0f, 270f, 30f)]
    [InlineData(350f, 100f, 5f)]
    public void EulerAnglesRoundTripInDegrees(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.ToEuler(q);
        // The rotations are compared, not the three angles, because different angles can describe
        // one rotation: a pitch of 350 and one of -10 are the same turn. Only the yaw is also held
        // to its number, so 270 may not come back as -90.
        Assert.True(MathUtil.Angle(q, MathUtil.FromEuler(back)) < 0.01f);
        Assert.Equal(y, back.Y, 2);
    }

    [Fact]
    public void YawTurnsForwardTowardsPlusXAsHeadingAtan2XZSays()
    {
        var host = EngineFixture.Load(_ => { });
        var t = host.Scene().CreateObject("A").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.LookAt(new Vector3(-3, 0, 0));
        Assert.Equal(270f, t.EulerAngles.Y, 3);
        // Atan2(-3, 0) is -90°, which Wrap360 turns into 270, the same yaw that LookAt gives for a
        // target on the negative x side.
        float heading = MathF.Atan2(-3, 0) * MathUtil.Rad2Deg;
        Assert.Equal(MathUtil.Wrap360(heading), t.EulerAngles.Y, 3);
        // Positive pitch looks down, as the game's turns assume.
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
    }

    /// <summary>
    /// With a parent scale of zero no local value can produce the world position asked for, and
    /// working one out would divide by zero. The test asks only that the numbers stay finite, not
    /// that the child arrives at (1, 1, 1).
    /// </summary>
    [Fact]
    public void ZeroScaleDoesNotPoisonPositions()
    {
        var (_, parent, child) = Pair();
        child.SetParent(parent);
        parent.LocalScale = Vector3.Zero;
        child.Position = new Vector3(1, 1, 1);
        Assert.True(float.IsFinite(child.LocalPosition.X) && float.IsFinite(child.Position.X));
    }
}
