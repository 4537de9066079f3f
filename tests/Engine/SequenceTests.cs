/*
 * Checks sequences: iterators started by a component, which the host resumes according to what
 * they yield, such as null, a timed wait, a tween, another sequence or a nested iterator. Many
 * tests take a host and a Runner from Setup, run a Steps iterator and read its progress from the
 * numbers it logs. Time moves only when a test steps the host, and frame counts are exact: half a
 * second is 30 frames. Later tests cover how sequences end with their owner or by an exception,
 * and the delayed calls made with Invoke.
 */
using System.Collections;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

public class SequenceTests
{
    /// <summary>
    /// The builder given to Load assigns runner before Load returns, so the null it starts with
    /// does not reach the caller.
    /// </summary>
    private static (GameHost host, Runner runner) Setup()
    {
        Runner runner = null!;
        var host = EngineFixture.Load(s => runner = s.CreateObject("R").AddComponent<Runner>());
        return (host, runner);
    }

    /// <summary>Stands for "the next frame" (a yielded null) in <see cref="Steps"/>.</summary>
    private static readonly object Next = new();

    /// <summary>
    /// Logs "0" when it starts and n after the nth wait, so the last entry tells how many waits
    /// have ended. Being an iterator it runs nothing until it is first advanced, so an empty log
    /// means that the sequence never started.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object[] waits)
    {
        log.Add("0");
        for (int i = 0; i < waits.Length; i++)
        {
            // Compares references, since both sides are typed object. The marker is needed because
            // a lone null given to a params array would be taken as the array itself, not as one
            // wait.
            yield return waits[i] == Next ? null : waits[i];
            log.Add((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void FirstStepRunsInsideTheStartingCall()
    {
        var (_, runner) = Setup();
        var log = new List<string>();
        var seq = runner.Run(Steps(log, Next));
        // The host has not been stepped since Run, so "0" must come from the starting call itself.
        Assert.Equal(["0"], log);
        Assert.True(seq.IsRunning);
    }

    /// <summary>
    /// The frame count is the seconds times 60, so 2.25 gives 135. A wait shorter than a frame,
    /// such as 0.001, still takes one whole frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(2.25f, 135)]
    [InlineData(0.001f, 1)]
    public void WaitForSecondsResumesInTheFirstFrameThatReachesTheTime(float seconds, int frames)
    {
        var (host, runner) = Setup();
        host.Run(7); // start at some time other than zero
        var log = new List<string>();
        runner.Run(Steps(log, Wait.Seconds(seconds)));
        // Stops one frame short, where the sequence must still be asleep. For the 0.001 case this
        // runs no frames at all.
        host.Run(frames - 1);
        Assert.Equal(["0"], log);
        host.Step(EngineFixture.Dt);
        Assert.Equal(["0", "1"], log);
    }

    [Fact]
    public void ASharedWaitCountsFromEachYield()
    {
        var (host, runner) = Setup();
        var early = new List<string>();
        var late = new List<string>();
        var wait = Wait.Seconds(0.5f);
        // Equal lengths give the same wait object, so it cannot hold a start time of its own; the
        // time has to be counted for each yield.
        Assert.Same(wait, Wait.Seconds(0.5f));
        // Counting frames from here, early wakes at 30 and again at 60. The late one starts at 10
        // and wakes at 40.
        runner.Run(Steps(early, wait, wait));
        host.Run(10);
        runner.Run(Steps(late, Wait.Seconds(0.5f)));
        host.Run(20);
        Assert.Equal(["0", "1"], early);
        Assert.Equal(["0"], late);
        host.Run(10);
        Assert.Equal(["0", "1"], late);
        host.Run(20);
        Assert.Equal(["0", "1", "2"], early);
    }

    [Fact]
    public void NextFrameNeverResumesInTheFrameItWasAskedIn()
    {
        var log = new List<string>();
        var host = EngineFixture.Load(s => s.CreateObject("R").AddComponent<StartsOnFirstUpdate>(c => c.log = log));
        // The sequence starts during this frame's update. If the frame also resumed it, the log
        // would already hold "1".
        host.Step(EngineFixture.Dt);
        Assert.Equal(["0"], log);
        host.Step(EngineFixture.Dt);
        Assert.Equal(["0", "1"], log);
        host.Step(EngineFixture.Dt);
        Assert.Equal(["0", "1", "2"], log);
    }

    /// <summary>
    /// Starts its sequence from inside a frame, unlike the tests that call Run between frames. The
    /// begun flag keeps later updates from starting another.
    /// </summary>
    private sealed class StartsOnFirstUpdate : Component
    {
        public List<string> log = new();
        private bool begun;

        protected internal override void OnUpdate()
        {
            if (begun) return;
            begun = true;
            StartSequence(Steps(log, Next, Next));
        }
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdatesOfTheSameFrame()
    {
        var order = new List<string>();
        Runner runner = null!;
        var host = EngineFixture.Load(s =>
        {
            var o = s.CreateObject("R");
            runner = o.AddComponent<Runner>();
            o.AddComponent<Probe>(p => { p.Label = "p"; p.Steps = order; });
        });
        // Lets the probe get past its first frame, so that after the clear the list holds one
        // ordinary frame only.
        host.Step(EngineFixture.Dt);
        order.Clear();
        runner.Run(EndOfFrame(order));
        host.Step(EngineFixture.Dt);
        // "seq:0" comes first because the sequence was started before the frame began.
        Assert.Equal(["seq:0", "p:update", "p:late", "seq:end-of-frame"], order);

        static IEnumerator EndOfFrame(List<string> order)
        {
            order.Add("seq:0");
            yield return Wait.EndOfFrame;
            order.Add("seq:end-of-frame");
        }
    }

    [Fact]
    public void WaitingForAnotherSequenceResumesWhenItEnds()
    {
        var (host, runner) = Setup();
        var inner = new List<string>();
        var outer = new List<string>();
        var child = runner.Run(Steps(inner, Wait.Seconds(0.5f)));
        // Yielding a sequence that already runs waits for its end and does not start it again, so
        // inner still counts its 30 frames from its own start.
        runner.Run(Steps(outer, child));
        host.Run(29);
        Assert.Equal(["0"], outer);
        host.Run(1);
        Assert.Equal(["0", "1"], inner);
        // The waiting sequence is allowed one more frame after the inner one ends; the test does
        // not check outer in between.
        host.Run(1);
        Assert.Equal(["0", "1"], outer);
    }

    [Fact]
    public void YieldingAnIteratorRunsItAsAChildSequence()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        runner.Run(Parent(log));
        // Both entries are there without a step: the first part of a yielded iterator runs inside
        // the same call as its parent's.
        Assert.Equal(["parent", "child"], log);
        host.RunSeconds(1.0);
        Assert.Equal(["parent", "child", "child done", "parent done"], log);

        static IEnumerator Parent(List<string> log)
        {
            log.Add("parent");
            yield return Child(log);
            log.Add("parent done");
        }

        static IEnumerator Child(List<string> log)
        {
            log.Add("child");
            yield return Wait.Seconds(0.5f);
            log.Add("child done");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StoppingASequenceStopsTheIteratorsItYieldedButNotASequenceItWaitsFor(bool stopAll)
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        var other = runner.Run(Steps(log, Wait.Seconds(0.5f)));
        var seq = runner.Run(Parent(log, other));
        // Two frames take Child past its null and leave Grandchild asleep in its 0.2 second wait,
        // so the stop has to reach two levels down.
        host.Run(2);
        Assert.Equal(["0", "parent", "child", "grandchild"], log);

        if (stopAll) runner.StopAllSequences();
        else runner.StopSequence(seq);
        host.RunSeconds(1);

        Assert.Equal(SequenceState.Stopped, seq.State);
        // The iterators it yielded stop with it, silently; a sequence started on its own runs on unless all stop.
        Assert.Equal(stopAll ? ["0", "parent", "child", "grandchild"] : ["0", "parent", "child", "grandchild", "1"], log);
        // A nested wait left behind by the stop would show up here or as a "done" entry in the
        // log.
        Assert.Equal(0, host.Scene().Sequences.SleepingCount);
        Assert.Equal(0, host.ExceptionCount);

        static IEnumerator Parent(List<string> log, Sequence other)
        {
            log.Add("parent");
            yield return Child(log);
            log.Add("parent done");
            yield return other;
        }

        static IEnumerator Child(List<string> log)
        {
            log.Add("child");
            yield return null;
            yield return Grandchild(log);
            log.Add("child done");
        }

        static IEnumerator Grandchild(List<string> log)
        {
            log.Add("grandchild");
            yield return Wait.Seconds(0.2f);
            log.Add("grandchild done");
        }
    }

    [Fact]
    public void AChildWhoseFirstStepStopsItsParentStopsToo()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        Sequence seq = null!;
        seq = runner.Run(Parent());
        host.RunSeconds(1);
        Assert.Equal(["child"], log);
        Assert.Equal(SequenceState.Stopped, seq.State);
        Assert.Empty(runner.sequences);

        IEnumerator Parent()
        {
            // Without this wait Child would run inside the call to Run, while seq is still null
            // and cannot be stopped.
            yield return null;
            yield return Child();
            log.Add("parent done");
        }

        IEnumerator Child()
        {
            log.Add("child");
            // The parent is stopped while it is still handling the yield of this child. The 0.2
            // second wait yielded next must therefore not keep the child alive.
            runner.StopSequence(seq);
            yield return Wait.Seconds(0.2f);
            log.Add("child done");
        }
    }

    [Fact]
    public void WaitUntilAndTweensArePolledOncePerFrame()
    {
        var (host, runner) = Setup();
        bool flag = false;
        var log = new List<string>();
        // The tween starts now, not when the sequence comes to wait for it, so it has already run
        // for four frames by then.
        var tween = runner.Transform.MoveTo(new System.Numerics.Vector3(1, 0, 0), 0.5f);
        runner.Run(Steps(log, Wait.Until(() => flag), tween));
        host.Run(3);
        Assert.Equal(["0"], log);
        // Changing the flag wakes nothing by itself; the condition is looked at again in the next
        // frame.
        flag = true;
        host.Step(EngineFixture.Dt);
        Assert.Equal(["0", "1"], log);
        host.RunSeconds(0.5);
        Assert.Equal(["0", "1", "2"], log);
    }

    /// <summary>
    /// The ways in which a waiting sequence can be ended from outside: through its component, its
    /// object, a parent, or a direct stop.
    /// </summary>
    public enum Ending
    {
        ComponentDisabled,
        ObjectHidden,
        ParentHidden,
        ComponentDestroyed,
        ObjectDestroyed,
        Stopped,
        AllStopped,
    }

    [Theory]
    [InlineData(Ending.ComponentDisabled)]
    [InlineData(Ending.ObjectHidden)]
    [InlineData(Ending.ParentHidden)]
    [InlineData(Ending.ComponentDestroyed)]
    [InlineData(Ending.ObjectDestroyed)]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.AllStopped)]
    public void SequencesStopSilentlyWithTheirOwner(Ending ending)
    {
        Runner runner = null!;
        SceneObject parent = null!;
        var host = EngineFixture.Load(s =>
        {
            parent = s.CreateObject("Parent");
            runner = s.CreateObject("R", parent.Transform).AddComponent<Runner>();
        });
        var log = new List<string>();
        var seq = runner.Run(Steps(log, Next, Wait.Seconds(0.2f), Wait.EndOfFrame, Next));
        // One frame ends the first wait, so the sequence is inside the 0.2 second wait when the
        // ending is applied.
        host.Step(EngineFixture.Dt);
        Assert.Equal(["0", "1"], log);
        switch (ending)
        {
            case Ending.ComponentDisabled: runner.Enabled = false; break;
            case Ending.ObjectHidden: runner.SceneObject.SetActive(false); break;
            case Ending.ParentHidden: parent.SetActive(false); break;
            case Ending.ComponentDestroyed: runner.Destroy(runner); break;
            case Ending.ObjectDestroyed: runner.Destroy(runner.SceneObject); break;
            case Ending.Stopped: runner.StopSequence(seq); break;
            case Ending.AllStopped: runner.StopAllSequences(); break;
        }
        host.RunSeconds(1);
        Assert.Equal(["0", "1"], log);
        Assert.Equal(SequenceState.Stopped, seq.State);
        // The sleeping entry has to be removed too, not just ignored when its time comes.
        Assert.Equal(0, host.Scene().Sequences.SleepingCount);
        Assert.Equal(0, host.ExceptionCount);

        // Showing or enabling again does not bring a stopped sequence back.
        if (ending == Ending.ComponentDisabled) runner.Enabled = true;
        // Hiding and disabling can be undone, so those endings are tried again. The destroyed and
        // directly stopped cases have nothing to switch back on.
        if (ending == Ending.ObjectHidden) runner.SceneObject.SetActive(true);
        if (ending == Ending.ParentHidden) parent.SetActive(true);
        host.RunSeconds(1);
        Assert.Equal(["0", "1"], log);
    }

    [Fact]
    public void StartingOnADisabledComponentLogsAndRunsNothing()
    {
        var (host, runner) = Setup();
        runner.Enabled = false;
        var log = new List<string>();
        var seq = runner.Run(Steps(log, Next));
        // Not even the first step may run, or the log would hold "0".
        Assert.Empty(log);
        // The caller still gets a sequence object, already done, so it can be asked about without
        // a null check.
        Assert.True(seq.IsDone);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Sequence not started", StringComparison.Ordinal));
    }

    [Fact]
    public void SequenceStartedInADisableStepDoesNotRun()
    {
        var log = new List<string>();
        SceneObject obj = null!;
        var host = EngineFixture.Load(s =>
        {
            obj = s.CreateObject("A");
            obj.AddComponent<StartsOnDisable>(c => c.log = log);
        });
        obj.SetActive(false);
        host.RunSeconds(1);
        Assert.Empty(log);
    }

    /// <summary>
    /// Tries to start a sequence while its own component is being disabled; at that point it
    /// already has to count as unable to run one.
    /// </summary>
    private sealed class StartsOnDisable : Component
    {
        public List<string> log = new();
        protected internal override void OnDisable() => StartSequence(Steps(log, Next));
    }

    [Fact]
    public void AnExceptionEndsOnlyItsOwnSequence()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        var bad = runner.Run(Throws());
        runner.Run(Steps(log, Next, Next));
        host.Run(3);
        Assert.Equal(["0", "1", "2"], log);
        // An exception leaves the state at Finished; Stopped is what the tests above see after a
        // stop or the loss of the owner.
        Assert.Equal(SequenceState.Finished, bad.State);
        Assert.Equal(1, host.ExceptionCount);

        static IEnumerator Throws()
        {
            // The wait moves the exception out of the call to Run and into a frame, where the
            // other sequence is resumed as well.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void InvokeCallsTheMethodByNameAfterTheDelay()
    {
        var (host, runner) = Setup();
        runner.Invoke(nameof(Runner.Called), 0.5f);
        Assert.True(runner.IsInvoking(nameof(Runner.Called)));
        // The delay is timed like Wait.Seconds: nothing after 29 frames, and the call in the 30th.
        host.Run(29);
        Assert.Equal(0, runner.Calls);
        host.Run(1);
        Assert.Equal(1, runner.Calls);
        // The pending entry must be gone once the call has been made.
        Assert.False(runner.IsInvoking(nameof(Runner.Called)));
    }

    [Fact]
    public void CancelInvokeAndDisablingDropPendingCalls()
    {
        var (host, runner) = Setup();
        // This call is cancelled by name and the next one is dropped by disabling. If either
        // survived, Calls would not be zero.
        runner.Invoke(nameof(Runner.Called), 0.2f);
        runner.CancelInvoke(nameof(Runner.Called));
        runner.Invoke(nameof(Runner.Called), 0.2f);
        runner.Enabled = false;
        // Enabled again before time passes, so the calls are absent because they were dropped and
        // not because the component is off.
        runner.Enabled = true;
        host.RunSeconds(1);
        Assert.Equal(0, runner.Calls);
    }

    [Fact]
    public void InvokeOfAMissingMethodLogsOneLine()
    {
        var (host, runner) = Setup();
        runner.Invoke("NoSuchMethod", 0.1f);
        host.RunSeconds(1);
        // A missing method gives a log line, not an exception, and exactly one line although the
        // host runs well past the delay.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("NoSuchMethod", StringComparison.Ordinal)));
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void ASleepingSequenceCountsAsSleepingUntilItWakes()
    {
        var (host, runner) = Setup();
        var log = new List<string>();
        // Select is lazy, so ToList is what actually starts the ten sequences. They share one log.
        var seqs = Enumerable.Range(0, 10).Select(_ => runner.Run(Steps(log, Wait.Seconds(1f)))).ToList();
        Assert.Equal(10, host.Scene().Sequences.SleepingCount);
        seqs[0].Stop();
        // A stopped sequence leaves the count at once, without waiting for a frame.
        Assert.Equal(9, host.Scene().Sequences.SleepingCount);
        host.RunSeconds(1);
        Assert.Equal(0, host.Scene().Sequences.SleepingCount);
        // Nine and not ten, since the stopped sequence must not wake.
        Assert.Equal(9, log.Count(l => l == "1"));
    }
}
