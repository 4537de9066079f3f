/*
 * Checks how tweens behave over time: start, delay, loops, rotation modes, jumps, callbacks,
 * killing, links and what happens when the target is destroyed or given a parent. Most tests get a
 * host and one object from Setup, start a tween and advance the host by frames or seconds. The
 * fixture's frame is a sixtieth of a second, so 30 frames are half of a one-second tween, and the
 * expected numbers follow from that. Tests that count frames depend on a tween taking its first
 * step in the step after it was started.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

public class TweenTests
{
    /// <summary>
    /// The object is made in the loading callback, which has run by the time Load returns, so the
    /// null placeholder never reaches a test.
    /// </summary>
    private static (GameHost host, Transform t) Setup()
    {
        Transform t = null!;
        var host = EngineFixture.Load(s => t = s.CreateObject("T").Transform);
        return (host, t);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// With a linear ease, 30 of 60 frames give half of 6. Frame 59 must not complete the tween and
    /// frame 60 must. The ten frames after that show that the callback is not repeated and that the
    /// finished tween has left the scene's list.
    /// </summary>
    [Fact]
    public void MoveReachesItsEndAtItsDurationAndCompletesOnce()
    {
        var (host, t) = Setup();
        int completed = 0;
        var tween = t.MoveTo(new Vector3(6, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Run(30);
        Near(new Vector3(3, 0, 0), t.Position);
        host.Run(29);
        Assert.False(tween.IsComplete);
        host.Run(1);
        Near(new Vector3(6, 0, 0), t.Position, 1e-5f);
        Assert.True(tween.IsComplete);
        host.Run(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.Scene().Tweens.Count);
    }

    [Fact]
    public void TheDefaultEaseSlowsDownTowardsTheEnd()
    {
        var (host, t) = Setup();
        // No ease is set, so the default decides: 1 − (1 − 0.5)² = 0.75, where a linear tween
        // would be at 0.5.
        t.MoveTo(new Vector3(1, 0, 0), 1f);
        host.Run(30);
        Assert.Equal(0.75f, t.Position.X, 3); // out-quad at one half
    }

    [Fact]
    public void ATweenStartedDuringAFrameTakesItsFirstStepInTheNext()
    {
        var host = EngineFixture.Load(s => s.CreateObject("T").AddComponent<MovesOnFirstUpdate>());
        // The component starts its tween during this step's update, and the position is still 0
        // afterwards. The 59 steps that follow leave the tween one short, and the next makes the
        // full 60, so the frame in which it was started does not count.
        host.Step(EngineFixture.Dt);
        var mover = host.Scene().FindObjectOfType<MovesOnFirstUpdate>()!;
        Assert.Equal(0f, mover.Transform.Position.X);
        host.Run(59);
        Assert.False(mover.tween!.IsComplete);
        host.Step(EngineFixture.Dt);
        Assert.True(mover.tween.IsComplete);
    }

    private sealed class MovesOnFirstUpdate : Component
    {
        public Tween? tween;
        /// <summary>
        /// The null check keeps the finished tween in place, so later updates do not start another.
        /// </summary>
        protected internal override void OnUpdate() => tween ??= Transform.MoveTo(new Vector3(1, 0, 0), 1f);
    }

    [Fact]
    public void DelayHoldsTheStartAndTheStartValueIsTakenWhenItEnds()
    {
        var (host, t) = Setup();
        // The delay lasts 30 frames, and the object is moved to 5 halfway through it. After 30
        // more frames the tween is halfway from 5 to 10, at 7.5; a start value taken when the
        // tween was made would give 5.
        var tween = t.MoveTo(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Run(15);
        t.Position = new Vector3(5, 0, 0); // moved by something else during the delay
        host.Run(15);
        Near(new Vector3(5, 0, 0), t.Position);
        host.Run(30);
        Near(new Vector3(7.5f, 0, 0), t.Position);
        host.Run(30);
        Assert.True(tween.IsComplete);
        Near(new Vector3(10, 0, 0), t.Position);
    }

    /// <summary>
    /// With a step of 2 per loop, Restart ends where one loop ends, at 2. Yoyo ends back at 0 after
    /// an even count and at 2 after an odd one, and Incremental adds up to 3 × 2 = 6.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 2f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2f)]
    [InlineData(LoopType.Incremental, 3, 6f)]
    public void LoopsEndWhereTheirTypeSays(LoopType type, int loops, float endX)
    {
        var (host, t) = Setup();
        int completed = 0;
        var tween = t.MoveTo(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        // Stops 0.05 s before the last loop's end, and the next run goes 0.05 s beyond it, so
        // rounding in the clock cannot decide either check.
        host.RunSeconds(0.5 * loops - 0.05);
        Assert.False(tween.IsComplete);
        host.RunSeconds(0.1);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completed);
        Assert.Equal(endX, t.Position.X, 3);
    }

    [Theory]
    [InlineData(-1)] // endless: tens of thousands of loops in, the yoyo still goes the right way
    [InlineData(short.MaxValue)] // the most a tween can be given: it ends on its last loop, not before
    public void LoopCountsBeyondAFewThousandKeepTheirDirectionAndTheirEnd(int loops)
    {
        var (host, t) = Setup();
        const float Duration = 0.0005f; // 33 loops a frame
        var tween = t.MoveTo(new Vector3(2, 0, 0), Duration).SetEase(Ease.Linear).SetLoops(loops, LoopType.Yoyo);
        double start = host.Clock.Time;
        // The endless case gets through about 83,000 loops, more than a 16-bit counter can hold.
        // The counted case leaves the loop early, through the break below.
        for (int frame = 0; frame < 2500; frame++)
        {
            host.Step(EngineFixture.Dt);
            double loopsDone = (host.Clock.Time - start) / Duration;
            // Stops within the last loop: 983 frames make about 32,766.7 loops of 32,767, so the
            // tween must still be active afterwards.
            if (loops > 0 && loopsDone >= loops - 1) break;
            double part = loopsDone - Math.Floor(loopsDone);
            if (Math.Abs(part - 0.5) < 0.1) continue; // near the middle either way looks alike
            // Even loops run forwards and odd ones back. At a part of 0.2 that means x = 0.4 or x
            // = 1.6, so a wrong direction is far outside the tolerance.
            double x = 2 * (Math.Floor(loopsDone) % 2 == 0 ? part : 1 - part);
            Assert.True(Math.Abs(x - t.Position.X) < 0.05, $"frame {frame}, loop {Math.Floor(loopsDone)}: expected x {x:F3}, got {t.Position.X:F3}");
        }
        if (loops < 0) return;
        Assert.True(tween.IsActive);
        host.RunSeconds(0.1);
        Assert.True(tween.IsComplete);
        Assert.Equal(2f, t.Position.X); // an odd count of yoyo loops ends at the far end
    }

    /// <summary>
    /// At 0.75 s the second half-second loop is half done on its way back, so x is 1. The long run
    /// after it shows that an endless tween stays in the scene's list.
    /// </summary>
    [Fact]
    public void YoyoComesBackHalfWayThroughTheSecondLoop()
    {
        var (host, t) = Setup();
        t.MoveTo(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.RunSeconds(0.75);
        Assert.Equal(1f, t.Position.X, 3);
        host.RunSeconds(100);
        Assert.Equal(1, host.Scene().Tweens.Count);
    }

    [Fact]
    public void AnEndlessIncrementalSpinKeepsTurningAndStaysPrecise()
    {
        var (host, t) = Setup();
        t.RotateTo(new Vector3(0, 90, 0), 0.25f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        host.Run(6); // 90° per 15 frames: 6° a frame
        Assert.Equal(36f, t.EulerAngles.Y, 2);
        host.Run(15);
        Assert.Equal(126f, t.EulerAngles.Y, 2);
        // Thousands of turns later the angle is still exact to the frame.
        host.Run(60 * 60 * 30);
        // All frames so far add up to 108,021. At 6° each that is 648,126°, or 126° after 1,800
        // full turns, and an error growing with each loop would show here.
        Assert.Equal(host.Clock.FrameCount * 6 % 360, t.EulerAngles.Y, 1);
    }

    /// <summary>
    /// At a quarter of the second 720° has come to 180°, and at 0.6 s to 432°, which reads as 72°.
    /// Fast looks only at where the turn ends, which is the starting rotation, so it stays at 0.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.FastBeyond360, 15, 180f)]
    [InlineData(RotateMode.FastBeyond360, 36, 72f)] // 432°
    [InlineData(RotateMode.Relative, 36, 72f)]
    [InlineData(RotateMode.Fast, 30, 0f)] // 720° is where it already is: the shortest way is no turn
    public void RotationsBeyond360TurnTheWholeWay(RotateMode mode, int frames, float yaw)
    {
        var (host, t) = Setup();
        t.RotateTo(new Vector3(0, 720, 0), 1f, mode).SetEase(Ease.Linear);
        host.Run(frames);
        // The small offset keeps an angle just below zero from wrapping to nearly 360 where 0 is
        // expected.
        Assert.Equal(yaw, MathUtil.Wrap360(t.EulerAngles.Y + 0.0001f), 1);
    }

    [Fact]
    public void ATurnAboutYKeepsTheStartingPitchAndRoll()
    {
        var (host, t) = Setup();
        t.EulerAngles = new Vector3(20, 0, 10);
        t.RotateTo(new Vector3(20, 180, 10), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        host.Run(30);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(20, 90, 10), t.Rotation) < 0.1f);
    }

    /// <summary>
    /// Starts two tweens from inside another one's completion, while the pass over the tweens is
    /// under way, and kills one of them before its first step. That one must never touch its
    /// target, and both must be gone from the list at the end.
    /// </summary>
    [Fact]
    public void TweensStartedOrKilledByCallbacksBehave()
    {
        var (host, t) = Setup();
        var other = host.Scene().CreateObject("Other").Transform;
        Tween? chained = null;
        Tween? doomed = null;
        t.MoveTo(new Vector3(1, 0, 0), 0.5f).OnComplete(() =>
        {
            chained = t.MoveTo(new Vector3(1, 2, 0), 0.5f).SetEase(Ease.Linear);
            doomed = other.MoveTo(new Vector3(9, 9, 9), 0.5f);
            doomed.Kill();
        });
        host.Run(30);
        Assert.NotNull(chained);
        Assert.Equal(0f, t.Position.Y); // the chained tween's first step is next frame
        host.Run(15);
        Assert.Equal(1f, t.Position.Y, 2);
        host.Run(15);
        Assert.True(chained!.IsComplete);
        Assert.True(doomed!.IsKilled);
        Assert.Equal(Vector3.Zero, other.Position);
        Assert.Equal(0, host.Scene().Tweens.Count);
    }

    [Fact]
    public void SettingUpAFinishedTweenIsHarmless()
    {
        var (host, t) = Setup();
        var tween = t.MoveTo(Vector3.One, 0.1f);
        host.RunSeconds(0.2);
        // Without a guard, a longer delay or more loops could bring the finished tween back to
        // life. The calls must still return the tween, so that chained set-up works whatever its
        // state.
        tween.SetDelay(1).SetEase(Ease.InQuad).SetLoops(3).OnUpdate(() => { });
        Assert.True(tween.IsComplete);
        Assert.Same(t, tween.Target);
        // The upper bound leaves room for one frame beyond the 0.1 s duration, about 0.117.
        Assert.InRange(tween.Elapsed, 0.099f, 0.12f);
    }

    /// <summary>
    /// From 350 to 10 the short way is 20° through zero, so halfway is 0; the long way would be at
    /// 180. DeltaAngle makes 359.99 count as close to 0.
    /// </summary>
    [Fact]
    public void FastRotationTakesTheShortWay()
    {
        var (host, t) = Setup();
        t.EulerAngles = new Vector3(0, 350, 0);
        t.RotateTo(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.RunSeconds(0.5);
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, t.EulerAngles.Y), 1);
    }

    [Fact]
    public void JumpArcsUpAndLandsExactly()
    {
        var (host, t) = Setup();
        var tween = t.JumpTo(new Vector3(4, 0, 0), 2f, 1, 1f);
        host.RunSeconds(0.5);
        Assert.Equal(2f, t.Position.X, 2);
        Assert.Equal(2f, t.Position.Y, 2);
        host.RunSeconds(0.5);
        Assert.True(tween.IsComplete);
        // Compared without tolerance: the landing must be the exact end value, with nothing left
        // over from the arc in Y.
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    /// <summary>
    /// Each jump takes half of the second, so the first peak comes at 0.25 s and the ground is
    /// reached again at 0.5 s.
    /// </summary>
    [Fact]
    public void TwoJumpsTouchDownHalfWay()
    {
        var (host, t) = Setup();
        t.JumpTo(new Vector3(4, 0, 0), 1f, 2, 1f);
        host.RunSeconds(0.25);
        Assert.Equal(1f, t.Position.Y, 2);
        host.RunSeconds(0.25);
        Assert.Equal(0f, t.Position.Y, 2);
    }

    [Fact]
    public void KillStopsWithoutCompletingAndKillWithCompleteJumpsToTheEnd()
    {
        var (host, t) = Setup();
        int completed = 0;
        var tween = t.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        host.RunSeconds(0.25);
        var at = t.Position;
        tween.Kill();
        host.RunSeconds(1);
        Assert.Equal(at, t.Position);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, completed);

        var second = t.MoveTo(new Vector3(0, 0, 3), 1f).OnComplete(() => completed++);
        host.Step(EngineFixture.Dt);
        // The count of 1 covers only the second tween, because the one killed earlier is no longer
        // there to be found. Completing this way runs its callback, which is the only one counted.
        Assert.Equal(1, t.KillTweens(complete: true));
        Assert.Equal(new Vector3(at.X, at.Y, 3), t.Position with { X = at.X });
        Assert.Equal(1, completed);
        Assert.True(second.IsComplete);
    }

    /// <summary>
    /// Destroying the target ends the tween as killed, not completed, so its callback must not run.
    /// The exception count shows that no later frame reached for the destroyed object.
    /// </summary>
    [Fact]
    public void TweensDieSilentlyWithTheirTarget()
    {
        var (host, t) = Setup();
        int completed = 0;
        var tween = t.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        host.RunSeconds(0.25);
        host.Scene().Destroy(t.SceneObject);
        host.RunSeconds(1);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, completed);
        Assert.Equal(0, host.Scene().Tweens.Count);
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void AxisLocalScaleAndLookAtTweensChangeOnlyWhatTheySay()
    {
        var (host, t) = Setup();
        var parent = host.Scene().CreateObject("Parent").Transform;
        parent.Position = new Vector3(0, 10, 0);
        t.SetParent(parent, keepWorld: false);
        t.LocalPosition = new Vector3(1, 2, 3);
        // Mixes world and local axes under a parent at y = 10: world y = 0 means local y = -10,
        // local x goes to 5, and z keeps its 3. Both tweens write the same position in the same
        // frames, so neither may put back an old value on the other's axis.
        t.MoveYTo(0f, 0.5f);
        t.LocalMoveXTo(5f, 0.5f);
        t.ScaleTo(2f, 0.5f);
        var looker = host.Scene().CreateObject("Looker").Transform;
        looker.Position = new Vector3(0, 0, 5);
        looker.LookAtOver(new Vector3(-10, 0, 0), 0.5f);
        host.RunSeconds(0.6);
        Near(new Vector3(5, -10, 3), t.LocalPosition);
        Assert.Equal(0f, t.Position.Y, 3);
        Near(new Vector3(2, 2, 2), t.LocalScale);
        Near(Vector3.Normalize(new Vector3(-10, 0, -5)), looker.Forward);
    }

    [Fact]
    public void FloatAndDelayTweensCallBack()
    {
        var (host, _) = Setup();
        float value = 0;
        bool done = false;
        host.Scene().Tweens.Float(0f, 8f, 1f, v => value = v).SetEase(Ease.Linear);
        host.Scene().Tweens.Delay(0.5f, () => done = true);
        host.RunSeconds(0.25);
        Assert.Equal(2f, value, 3);
        Assert.False(done);
        host.RunSeconds(0.25);
        Assert.True(done);
        host.RunSeconds(1);
        Assert.Equal(8f, value);
    }

    /// <summary>
    /// The angles lie on and beside the quarter turns, beyond a full turn and below zero. Since the
    /// expected values use half the angle, 450° must give the negative sine and cosine of 225°;
    /// bringing it down to 90° first would flip both signs and fail.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(44.99f)]
    [InlineData(90f)]
    [InlineData(90.01f)]
    [InlineData(179.5f)]
    [InlineData(270f)]
    [InlineData(359.99f)]
    [InlineData(450f)]
    [InlineData(-90f)]
    [InlineData(-45.5f)]
    [InlineData(10_000.25f)]
    [InlineData(-3_600.5f)]
    public void AYawTurnIsExactToFloatPrecisionInEveryQuarter(float degrees)
    {
        var q = MathUtil.YawBySeries(degrees);
        double half = degrees * Math.PI / 360.0;
        Assert.Equal(0f, q.X);
        Assert.Equal(0f, q.Z);
        Assert.Equal(Math.Sin(half), q.Y, 1e-7);
        Assert.Equal(Math.Cos(half), q.W, 1e-7);
    }

    /// <summary>
    /// Both tweens have been running for ten frames before anything is added. The callback must
    /// then run once for each of the five frames that follow, and destroying the link must end its
    /// tween though that tween's own target lives on.
    /// </summary>
    [Fact]
    public void CallbacksAndLinksAddedToARunningTweenTakeHold()
    {
        var (host, t) = Setup();
        var link = host.Scene().CreateObject("Link");
        var watched = t.MoveTo(new Vector3(10, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        var linked = host.Scene().CreateObject("Other").Transform.ScaleTo(3f, 1f).SetLoops(-1);
        host.Run(10);
        int updates = 0;
        watched.OnUpdate(() => updates++);
        linked.SetLink(link);
        host.Run(5);
        Assert.Equal(5, updates);
        host.Scene().Destroy(link);
        host.Run(2);
        Assert.True(linked.IsKilled);
        Assert.True(watched.IsActive);
    }

    [Fact]
    public void ATargetGivenAParentMidwayKeepsMovingAndTurningInTheWorld()
    {
        var (host, t) = Setup();
        var parent = host.Scene().CreateObject("Parent").Transform;
        parent.Position = new Vector3(0, 5, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        t.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        t.MoveZTo(4f, 1f).SetEase(Ease.Linear);
        t.RotateTo(new Vector3(0, 180, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        host.Run(30);
        // The parent is raised and turned, so the target's local values change here while its
        // place in the world does not. At 0.75 s the tweens must still give world x = 7.5 and a
        // yaw of 135°.
        t.SetParent(parent);
        host.Run(15);
        // Started later, the axis move has the last word on z.
        Near(new Vector3(7.5f, 0, 3), t.Position);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, 135, 0), t.Rotation) < 0.1f);
        host.Run(15);
        Near(new Vector3(10, 0, 4), t.Position);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, 180, 0), t.Rotation) < 0.1f);
    }

    /// <summary>
    /// Tweens are kept by a scene, and a template belongs to none, so the start has to fail at
    /// once.
    /// </summary>
    [Fact]
    public void StartingATweenNeedsTheTargetInAScene()
    {
        var template = SceneObject.CreateTemplate("T");
        Assert.Throws<InvalidOperationException>(() => template.Transform.MoveTo(Vector3.One, 1f));
    }

    public static TheoryData<int> EndlessKinds => new() { 0, 1, 2, 3, 4, 5, 6 };

    /// <summary>
    /// The last arm takes 6 and any other number, so a number added to EndlessKinds needs an arm of
    /// its own here or it repeats kind 6.
    /// </summary>
    private static Tween StartEndless(Transform t, int kind) => kind switch
    {
        0 => t.MoveTo(new Vector3(2, 1, 0), 0.7f).SetLoops(-1, LoopType.Yoyo),
        1 => t.MoveYTo(1.3f, 0.45f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental),
        2 => t.RotateTo(new Vector3(0, 90, 0), 0.35f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental),
        3 => t.LocalRotateTo(new Vector3(20, 75, 0), 0.4f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Yoyo),
        4 => t.ScaleTo(1.7f, 0.3f).SetEase(Ease.InOutSine).SetLoops(-1),
        5 => t.JumpTo(new Vector3(1, 0, 3), 0.5f, 2, 0.55f).SetLoops(-1, LoopType.Yoyo),
        _ => t.RotateTo(new Vector3(10, 50, 5), 0.65f).SetDelay(0.2f).SetLoops(-1, LoopType.Incremental),
    };

    [Theory]
    [MemberData(nameof(EndlessKinds))]
    public void EndlessLoopsComeOutTheSameWithOrWithoutAnUpdateCallback(int kind)
    {
        // A callback sends a tween through the full step every frame; without one its loop ends are taken in the steady run.
        Transform plain = null!, watched = null!;
        var host = EngineFixture.Load(s =>
        {
            plain = s.CreateObject("Plain").Transform;
            watched = s.CreateObject("Watched").Transform;
        });
        plain.Position = watched.Position = new Vector3(0.3f, 0, -1);
        StartEndless(plain, kind);
        // The callback does nothing, but its presence decides which way the tween is stepped, so
        // it must stay.
        StartEndless(watched, kind).OnUpdate(() => { });
        // Loops last between 18 and 42 frames, so 400 frames take each kind through at least nine
        // loop ends. The comparisons are exact, as both ways must give the same values.
        for (int frame = 0; frame < 400; frame++)
        {
            host.Step(EngineFixture.Dt);
            Assert.Equal(watched.LocalPosition, plain.LocalPosition);
            Assert.Equal(watched.LocalRotation, plain.LocalRotation);
            Assert.Equal(watched.LocalScale, plain.LocalScale);
        }
    }
}
