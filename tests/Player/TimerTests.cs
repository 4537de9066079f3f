/*
 * Tests the two timers, PingPongTimer and SimpleTimer, and the two schedulers that track a current
 * action or animation. Timers run inside a host whose step is exactly 1/16 second, so fill
 * fractions can be compared with plain equality and completion falls on a known frame. Timer
 * callbacks go into lists and counters; scheduler tests share one log between fakes, so the order
 * of resets shows. Timer tests subscribe after the scene has loaded and before starting the timer,
 * so that no report is missed.
 */
using Quarnwell.Util.Action;
using Quarnwell.Util.Animation;
using Quarnwell.Util.Timing;
using Velvetine.Engine;

namespace Velvetine.Tests.Player;

public class TimerTests
{
    private sealed class Rig
    {
        public GameHost host = null!;
        public PingPongTimer timer = null!;
        public FakeMover mover = null!;
        /// <summary>
        /// Keeps plain numbers from each report, so the entries do not depend on the report object.
        /// </summary>
        public List<(float time, float percent)> reports = new();
        public int completed;

        public void Frames(int n) => host.Run(n, PlayerFixture.Step);
    }

    /// <param name="fill">Seconds to fill; 1 with the fixture's step makes each frame 1/16 of the fill.</param>
    private static Rig Build(float fill = 1f)
    {
        var rig = new Rig();
        rig.host = PlayerFixture.Load(scene =>
        {
            var o = scene.CreateObject("Zone");
            rig.timer = o.AddComponent<PingPongTimer>(t => t.timeToInteract = fill);
            rig.mover = scene.CreateObject("Player").AddComponent<FakeMover>();
        });
        // Every change report is recorded and every completion counted; tests clear the list when
        // they need only later reports.
        rig.timer.onTimerChange += d => rig.reports.Add((d.time, d.timePercent));
        rig.timer.onTimerCompleted += () => rig.completed++;
        return rig;
    }

    [Fact]
    public void FillsWhileStillCompletesOnceExactlyAtOneAndHolds()
    {
        var rig = Build();
        rig.timer.SetDirection(true, rig.mover);
        Assert.True(rig.timer.isActive);
        rig.Frames(15);
        Assert.Equal(0, rig.completed);
        Assert.Equal(15f / 16f, rig.timer.timeRate);
        rig.Frames(1); // lands on exactly 1.0
        Assert.Equal(1, rig.completed);
        Assert.Equal((1f, 1f), rig.reports[^1]);

        int reported = rig.reports.Count;
        // A moving player normally makes the timer fall, but once full it stays at 1 and sends no
        // more reports, even over 20 frames.
        rig.mover.moving = true; // walking around inside a full zone changes nothing
        rig.Frames(20);
        Assert.Equal(1, rig.completed);
        Assert.Equal(reported, rig.reports.Count);
        Assert.Equal(1f, rig.timer.timeRate);
    }

    [Fact]
    public void MovingMakesItFallAndStoppingResumesFromThere()
    {
        var rig = Build();
        rig.timer.SetDirection(true, rig.mover);
        rig.Frames(8);
        rig.mover.moving = true;
        rig.Frames(3);
        // Eight frames up and three down leave 5/16. Movement turned the direction round, and
        // standing still turns it back without losing progress: eleven more frames reach 16/16.
        Assert.Equal(5f / 16f, rig.timer.timeRate);
        Assert.False(rig.timer.toPositive);
        rig.mover.moving = false;
        rig.Frames(11);
        Assert.Equal(1, rig.completed);
    }

    [Fact]
    public void MoverWalkingInAnEmptyZoneReportsZeroEveryFrame()
    {
        var rig = Build();
        // Moving from the start, the timer wants to fall but is already at zero. It stays there,
        // yet reports (0, 0) each frame and remains active, ready to rise once the player stops.
        rig.mover.moving = true;
        rig.timer.SetDirection(true, rig.mover);
        rig.Frames(4);
        Assert.Equal(4, rig.reports.Count);
        Assert.All(rig.reports, r => Assert.Equal((0f, 0f), r));
        Assert.True(rig.timer.isActive);
    }

    [Fact]
    public void WithoutMoverItDrainsAtTheSameSpeedThenGoesIdle()
    {
        var rig = Build(fill: 4f); // 1/64 of the fill per frame
        // Without a mover nothing can interrupt the rise: 40 frames are 2.5 s of a 4 s fill, or
        // 0.625.
        rig.timer.SetDirection(true, null);
        rig.Frames(40);
        Assert.Equal(0.625f, rig.timer.timeRate);
        rig.reports.Clear();

        rig.timer.SetDirection(false, null);
        Assert.True(rig.timer.isActive);
        rig.Frames(40); // 2.5 seconds: as long as the rise took
        Assert.Equal(0f, rig.timer.timeRate);
        Assert.Equal(40, rig.reports.Count);
        Assert.True(rig.timer.isActive); // notices it is empty on the next frame
        // Going idle takes a frame of its own: the 40th frame reaches zero and reports it, and the
        // 41st only switches the timer off, without a report.
        rig.Frames(1);
        Assert.False(rig.timer.isActive);
        Assert.Equal(40, rig.reports.Count);
    }

    [Fact]
    public void DrainedFullTimerCompletesAgainAfterRefilling()
    {
        var rig = Build();
        rig.timer.SetDirection(true, rig.mover);
        rig.Frames(16);
        // Draining from full re-arms completion. Four frames down give 12/16, three up give 15/16
        // with the count still at 1, and the next reaches 1 and completes a second time.
        rig.timer.SetDirection(false, null);
        rig.Frames(4);
        Assert.Equal(0.75f, rig.timer.timeRate);
        rig.timer.SetDirection(true, rig.mover);
        rig.Frames(3);
        Assert.Equal(1, rig.completed);
        rig.Frames(1);
        Assert.Equal(2, rig.completed);
    }

    [Fact]
    public void ResetAndInactiveTimerDoNothingUntilStarted()
    {
        var rig = Build();
        // On a timer that was never started, a reset sends nothing; after two active frames the
        // same call reports (0, 0).
        rig.timer.ResetTimer();
        Assert.Empty(rig.reports);
        rig.Frames(5);
        Assert.Empty(rig.reports);
        rig.timer.SetDirection(true, rig.mover);
        rig.Frames(2);
        rig.timer.ResetTimer();
        Assert.Equal((0f, 0f), rig.reports[^1]);
        rig.timer.SetInteractionTime(2f);
        Assert.Equal(2f, rig.timer.timeToInteract);
    }

    [Fact]
    public void EveryReportIsANewObjectThatKeepsItsValues()
    {
        // Both timers are copies of one template, which would reveal a report object shared
        // between them.
        var template = SceneObject.CreateTemplate("Zone");
        template.AddComponent<PingPongTimer>(t => t.timeToInteract = 1f);
        PingPongTimer a = null!, b = null!;
        FakeMover mover = null!;
        var host = PlayerFixture.Load(scene =>
        {
            mover = scene.CreateObject("Player").AddComponent<FakeMover>();
            a = scene.Instantiate(template).GetComponent<PingPongTimer>()!;
            b = scene.Instantiate(template).GetComponent<PingPongTimer>()!;
        });
        var fromA = new List<TimerData>();
        TimerData? fromB = null;
        // Stores the report objects themselves, so a timer that reused one object would show the
        // last value in every entry.
        a.onTimerChange += fromA.Add;
        b.onTimerChange += d => fromB = d;
        a.SetDirection(true, mover);
        // A runs two frames alone and one together with B, so A sends 1/16, 2/16 and 3/16 while B
        // sends a single 1/16.
        host.Run(2, PlayerFixture.Step);
        b.SetDirection(true, mover);
        host.Run(1, PlayerFixture.Step);
        // A listener may keep what it was told: later reports do not change earlier ones.
        Assert.Equal([1f / 16f, 2f / 16f, 3f / 16f], fromA.Select(d => d.timePercent));
        Assert.Equal(3, fromA.Distinct().Count());
        // B's report carries the same 1/16 as A's first one, yet must be a different object.
        Assert.DoesNotContain(fromB, fromA);
        Assert.Equal(1f / 16f, fromB!.timePercent);
    }

    [Fact]
    public void SimpleTimerFiresOnceAtTheGapAndKeepsTheCount()
    {
        SimpleTimer timer = null!;
        var host = PlayerFixture.Load(s => timer = s.CreateObject("T").AddComponent<SimpleTimer>());
        int done = 0;
        var frames = new List<float>();
        timer.onJobDone += () => done++;
        // The callback takes an argument array with the TimerData first and must return a value,
        // which the test leaves null.
        timer.onFrameCompleted += p => { frames.Add(((TimerData)p[0]).timePercent); return null!; };
        // A gap of 1 second with per-frame notices off: 15 frames stay below it and the 16th
        // fires.
        timer.Setup(1, false);
        timer.Activate(true);
        host.Run(15, PlayerFixture.Step);
        Assert.Equal(0, done);
        host.Run(1, PlayerFixture.Step);
        Assert.Equal(1, done);
        Assert.False(timer.isWorking);
        Assert.Empty(frames);
        // The timer switched itself off when it fired, so further frames neither count nor fire.
        host.Run(5, PlayerFixture.Step);
        Assert.Equal(1, done);

        timer.noticeEveryFrame = true;
        timer.Activate(false); // continues past the gap: fires again on the next frame
        host.Run(1, PlayerFixture.Step);
        Assert.Equal(2, done);
        // The count went on from 1.0 to 17/16, and the percent is reported as it is, not limited
        // to 1.
        Assert.Equal(new[] { 17f / 16f }, frames);

        // True starts counting from zero again: four frames give 0.25, and the four after
        // Deactivate add nothing.
        timer.Activate(true);
        host.Run(4, PlayerFixture.Step);
        timer.Deactivate();
        host.Run(4, PlayerFixture.Step);
        Assert.Equal(0.25f, timer.timer);
        timer.ResetTime();
        Assert.Equal(0f, timer.timer);
        Assert.False(timer.isWorking);
    }

    /// <summary>
    /// Fits both schedulers and writes each reset to a log shared between instances, with its name
    /// in front.
    /// </summary>
    private sealed class Act : IAction, IAnimation
    {
        public readonly List<string> log;
        public readonly string name;
        public Act(string name, List<string> log) { this.name = name; this.log = log; }
        public void ResetAction() => log.Add(name + ".reset");
        public void ResetAnimation() => log.Add(name + ".animReset");
    }

    [Fact]
    public void ActionSchedulerResetsThePreviousAndKeepsItHeldAfterReset()
    {
        ActionScheduler scheduler = null!;
        PlayerFixture.Load(s => scheduler = s.CreateObject("C").AddComponent<ActionScheduler>());
        var log = new List<string>();
        var a = new Act("a", log);
        var b = new Act("b", log);
        scheduler.SetNew(a);
        // Setting the action already held is ignored, so it is not reset.
        scheduler.SetNew(a);
        Assert.Empty(log);
        scheduler.SetNew(b);
        Assert.Equal(new[] { "a.reset" }, log);
        // Reset calls the held action's reset but goes on holding it. That is why setting b again
        // is ignored, while SetNew(null) resets b a second time and only then leaves the scheduler
        // empty.
        scheduler.Reset();
        scheduler.SetNew(b); // still held: ignored
        Assert.Equal(new[] { "a.reset", "b.reset" }, log);
        scheduler.SetNew(null);
        Assert.Equal(new[] { "a.reset", "b.reset", "b.reset" }, log);
        scheduler.Reset(); // holds nothing now
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void AnimationSchedulerClearsTheLayerThenFiresReset()
    {
        CharacterAnimationScheduler scheduler = null!;
        PlayerFixture.Load(s => scheduler = s.CreateObject("C").AddComponent<CharacterAnimationScheduler>());
        var log = new List<string>();
        scheduler.onAnimationReset += () => log.Add("onReset");
        // With no layer held, neither a layer reset nor the event happens.
        scheduler.Reset();
        Assert.Empty(log);
        var a = new Act("a", log);
        scheduler.SetNew(a);
        // Unlike the action scheduler, this one lets go of the layer on Reset: the layer is reset
        // first, then the event fires, and a second Reset finds nothing to do.
        scheduler.Reset();
        Assert.Equal(new[] { "a.animReset", "onReset" }, log);
        scheduler.Reset();
        Assert.Equal(2, log.Count);
        scheduler.SetNew(a); // no longer held: taken again
        // Replacing a held layer goes through the same steps as Reset: the old layer is reset,
        // then the event fires.
        scheduler.SetNew(new Act("b", log));
        Assert.Equal(new[] { "a.animReset", "onReset", "a.animReset", "onReset" }, log);
    }
}
