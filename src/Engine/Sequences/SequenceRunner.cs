using System.Collections;

namespace Velvetine.Engine;

/// <summary>
/// Resumes timed sequences. A sequence's first step runs inside <see cref="Start"/>; a wait started in frame N never
/// ends before frame N + 1. Sleeping sequences sit in buckets by wake time and cost nothing until that time comes.
/// </summary>
public sealed class SequenceRunner
{
    private readonly Scene scene;
    // Sized for a busy scene's sleepers up front: these grow on frames that only put sequences to sleep.
    private const int SleepRoom = 256;
    private readonly PriorityQueue<double, double> wakeTimes = new(SleepRoom);
    private readonly Dictionary<double, Bucket> sleepers = new(SleepRoom);
    private readonly Stack<Bucket> bucketPool = new(SleepRoom);
    private Bucket? lastBucket;
    private double lastBucketAt = double.NaN;
    private List<(Sequence seq, int stamp)> nextFrame = new(64);
    private List<(Sequence seq, int stamp)> nextFrameSpare = new(64);
    private List<(Sequence seq, int stamp)> endOfFrame = new(64);
    private List<(Sequence seq, int stamp)> endOfFrameSpare = new(64);
    private List<(Sequence seq, int stamp)> polled = new(64);
    private List<(Sequence seq, int stamp)> pollSpare = new(64);

    internal SequenceRunner(Scene scene) => this.scene = scene;

    /// <summary>The sequence whose step is running now.</summary>
    public Sequence? Current { get; private set; }

    /// <summary>Sequences waiting for a number of seconds.</summary>
    public int SleepingCount { get; private set; }

    public Sequence Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        scene.Host.NoteMade();
        var seq = new Sequence(owner, routine);
        if (!owner.IsActiveAndEnabled)
        {
            scene.Host.Log.Warning($"Sequence not started: {owner.GetType().Name} on '{owner.SceneObject.Name}' is disabled or hidden.");
            seq.State = SequenceState.Stopped;
            return seq;
        }
        owner.sequences.Add(seq);
        // A wake time of its own later is paid for now, with the sequence, not on a frame that only sleeps.
        if (bucketPool.Count == 0) bucketPool.Push(new Bucket());
        StepNow(seq);
        return seq;
    }

    private void StepNow(Sequence seq)
    {
        if (seq.State != SequenceState.Running) return;
        var previous = Current;
        Current = seq;
        seq.waitKind = WaitKind.Running; // its runner stays: no reference store per step
        if (seq.nested != null) seq.nested = null; // resumed: the child it waited for is done
        bool more;
        try
        {
            more = seq.routine.MoveNext();
        }
        catch (Exception e)
        {
            more = false;
            scene.Host.ReportException(e, seq.Owner, "sequence");
        }
        finally
        {
            Current = previous;
        }
        if (seq.State != SequenceState.Running) return; // stopped from inside its own step
        if (!more)
        {
            seq.State = SequenceState.Finished;
            seq.waitKind = WaitKind.None;
            seq.Owner.sequences.Remove(seq);
            ReleaseWaiters(seq);
            return;
        }
        // The step may have moved its owner to another scene (a load kept it).
        var runner = seq.Owner.SceneObject.Scene?.Sequences ?? this;
        runner.Schedule(seq, seq.routine.Current);
    }

    private void Schedule(Sequence seq, object? instruction)
    {
        seq.queuedFrame = scene.Host.Clock.FrameCount;
        switch (instruction)
        {
            case null:
                QueueNextFrame(seq);
                break;
            case WaitSeconds w:
                if (w.Seconds <= 0f) QueueNextFrame(seq);
                else Sleep(seq, scene.Host.Clock.Time + w.Seconds);
                break;
            case EndOfFrameWait:
                seq.waitKind = WaitKind.EndOfFrame;
                seq.runner = this;
                endOfFrame.Add((seq, ++seq.stamp));
                break;
            case Sequence other:
                WaitFor(seq, other);
                break;
            case IEnumerator nested:
                var child = Start(seq.Owner, nested);
                if (!seq.IsRunning)
                {
                    // The child's first step stopped its parent: the child goes with it.
                    child.Stop();
                    break;
                }
                if (child.IsRunning) seq.nested = child;
                WaitFor(seq, child);
                break;
            case IWaitable waitable:
                seq.polling = waitable;
                seq.waitKind = WaitKind.Poll;
                seq.runner = this;
                polled.Add((seq, ++seq.stamp));
                break;
            default:
                QueueNextFrame(seq);
                break;
        }
    }

    private void WaitFor(Sequence seq, Sequence other)
    {
        if (other.IsDone)
        {
            QueueNextFrame(seq);
            return;
        }
        seq.waitKind = WaitKind.Sequence;
        seq.runner = this;
        ++seq.stamp;
        (other.waiters ??= new List<Sequence>()).Add(seq);
    }

    private void QueueNextFrame(Sequence seq)
    {
        seq.waitKind = WaitKind.NextFrame;
        if (seq.runner != this) seq.runner = this;
        nextFrame.Add((seq, ++seq.stamp));
    }

    private void Sleep(Sequence seq, double at)
    {
        seq.waitKind = WaitKind.Seconds;
        seq.wakeAt = at;
        if (seq.runner != this) seq.runner = this;
        var bucket = lastBucket;
        if (at != lastBucketAt || bucket == null)
        {
            if (!sleepers.TryGetValue(at, out bucket))
            {
                bucket = bucketPool.Count > 0 ? bucketPool.Pop() : new Bucket();
                sleepers[at] = bucket;
                wakeTimes.Enqueue(at, at);
            }
            lastBucket = bucket;
            lastBucketAt = at;
        }
        bucket.LastFrame = scene.Host.Clock.FrameCount;
        bucket.Items.Add((seq, ++seq.stamp));
        SleepingCount++;
    }

    /// <summary>A sequence waiting here stopped or moved away.</summary>
    internal void Left(Sequence seq)
    {
        if (seq.waitKind == WaitKind.Seconds) SleepingCount--;
        seq.runner = null;
    }

    /// <summary>Drops a sequence whose owner moves to another scene; its entries here go stale.</summary>
    internal void Forget(Sequence seq)
    {
        if (seq.runner == this) Left(seq);
        seq.stamp++;
    }

    /// <summary>Takes over a sequence that waited in another scene's runner, with the same wait.</summary>
    internal void Requeue(Sequence seq)
    {
        if (!seq.IsRunning) return;
        switch (seq.waitKind)
        {
            case WaitKind.NextFrame:
                QueueNextFrame(seq);
                break;
            case WaitKind.Seconds:
                Sleep(seq, seq.wakeAt);
                break;
            case WaitKind.EndOfFrame:
                seq.runner = this;
                endOfFrame.Add((seq, ++seq.stamp));
                break;
            case WaitKind.Poll:
                seq.runner = this;
                polled.Add((seq, ++seq.stamp));
                break;
            case WaitKind.Sequence:
                seq.runner = this; // still in the other sequence's waiters
                break;
        }
    }

    internal static void ReleaseWaiters(Sequence seq)
    {
        var list = seq.waiters;
        if (list == null) return;
        seq.waiters = null;
        foreach (var w in list)
        {
            if (!w.IsRunning || w.waitKind != WaitKind.Sequence) continue;
            var runner = w.Owner.SceneObject.Scene?.Sequences;
            runner?.QueueNextFrame(w);
        }
    }

    /// <summary>Resumes sequences whose time has come, then those waiting for this frame.</summary>
    internal void ResumeFrame()
    {
        double now = scene.Host.Clock.Time + 1e-7;
        long frame = scene.Host.Clock.FrameCount;
        while (wakeTimes.TryPeek(out double at, out _) && at <= now)
        {
            var bucket = sleepers[at];
            // A bucket filled in this very frame (a zero-length wait) waits for the next one.
            if (bucket.LastFrame >= frame) break;
            wakeTimes.Dequeue();
            sleepers.Remove(at);
            if (ReferenceEquals(bucket, lastBucket))
            {
                lastBucket = null;
                lastBucketAt = double.NaN;
            }
            var items = bucket.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var (s, stamp) = items[i];
                if (s.stamp != stamp) continue;
                SleepingCount--;
                StepNow(s);
                if (scene.IsUnloaded) return;
            }
            items.Clear();
            bucketPool.Push(bucket);
        }

        (nextFrame, nextFrameSpare) = (nextFrameSpare, nextFrame);
        for (int i = 0; i < nextFrameSpare.Count; i++)
        {
            var (s, stamp) = nextFrameSpare[i];
            if (s.stamp != stamp) continue;
            if (s.queuedFrame >= frame)
            {
                nextFrame.Add((s, stamp));
                continue;
            }
            StepNow(s);
            if (scene.IsUnloaded) return;
        }
        nextFrameSpare.Clear();

        if (polled.Count == 0) return;
        (polled, pollSpare) = (pollSpare, polled);
        for (int i = 0; i < pollSpare.Count; i++)
        {
            var (s, stamp) = pollSpare[i];
            if (s.stamp != stamp) continue;
            if (s.queuedFrame >= frame)
            {
                polled.Add((s, stamp));
                continue;
            }
            bool done;
            try
            {
                done = s.polling!.IsDone;
            }
            catch (Exception e)
            {
                scene.Host.ReportException(e, s.Owner, "sequence wait");
                s.Stop();
                continue;
            }
            if (done)
            {
                s.polling = null;
                StepNow(s);
                if (scene.IsUnloaded) return;
            }
            else
            {
                polled.Add((s, stamp));
            }
        }
        pollSpare.Clear();
    }

    internal void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        (endOfFrame, endOfFrameSpare) = (endOfFrameSpare, endOfFrame);
        for (int i = 0; i < endOfFrameSpare.Count; i++)
        {
            var (s, stamp) = endOfFrameSpare[i];
            if (s.stamp == stamp) StepNow(s);
            if (scene.IsUnloaded) return;
        }
        endOfFrameSpare.Clear();
    }

    private sealed class Bucket
    {
        public readonly List<(Sequence seq, int stamp)> Items = new(4);
        public long LastFrame;
    }
}
