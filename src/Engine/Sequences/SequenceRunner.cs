using System.Collections;

namespace Velvetine.Engine;

/// <summary>
/// Resumes timed sequences. A sequence's first step runs inside <see cref="Start"/>; a wait started in frame N never
/// ends before frame N + 1. Sleeping sequences sit in buckets by wake time and cost nothing until that time comes.
/// </summary>
public sealed class SequenceRunner
{
    private readonly Scene scene;
    private readonly PriorityQueue<double, double> wakeTimes = new();
    private readonly Dictionary<double, List<(Sequence seq, int stamp)>> sleepers = new();
    private readonly Stack<List<(Sequence, int)>> listPool = new();
    private List<(Sequence seq, int stamp)> nextFrame = new();
    private List<(Sequence seq, int stamp)> nextFrameSpare = new();
    private List<(Sequence seq, int stamp)> endOfFrame = new();
    private List<(Sequence seq, int stamp)> endOfFrameSpare = new();
    private readonly List<(Sequence seq, int stamp)> polled = new();
    private readonly List<(Sequence seq, int stamp)> pollSpare = new();

    internal SequenceRunner(Scene scene) => this.scene = scene;

    /// <summary>The sequence whose step is running now.</summary>
    public Sequence? Current { get; private set; }

    public int SleepingCount { get; private set; }

    public Sequence Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new Sequence(owner, routine);
        if (!owner.IsActiveAndEnabled)
        {
            scene.Host.Log.Warning($"Sequence not started: {owner.GetType().Name} on '{owner.SceneObject.Name}' is disabled or hidden.");
            seq.State = SequenceState.Stopped;
            return seq;
        }
        owner.sequences.Add(seq);
        StepNow(seq);
        return seq;
    }

    private void StepNow(Sequence seq)
    {
        if (seq.State != SequenceState.Running) return;
        var previous = Current;
        Current = seq;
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
            seq.Owner.sequences.Remove(seq);
            ReleaseWaiters(seq);
            return;
        }
        Schedule(seq, seq.routine.Current);
    }

    private void Schedule(Sequence seq, object? instruction)
    {
        seq.queuedFrame = scene.Host.Clock.FrameCount;
        int stamp = ++seq.stamp;
        switch (instruction)
        {
            case null:
                nextFrame.Add((seq, stamp));
                break;
            case WaitSeconds w:
                if (w.Seconds <= 0f)
                {
                    nextFrame.Add((seq, stamp));
                    break;
                }
                double at = scene.Host.Clock.Time + w.Seconds;
                if (!sleepers.TryGetValue(at, out var bucket))
                {
                    bucket = listPool.Count > 0 ? listPool.Pop() : new List<(Sequence, int)>();
                    sleepers[at] = bucket;
                    wakeTimes.Enqueue(at, at);
                }
                bucket.Add((seq, stamp));
                SleepingCount++;
                break;
            case EndOfFrameWait:
                endOfFrame.Add((seq, stamp));
                break;
            case Sequence other:
                if (other.IsDone)
                {
                    nextFrame.Add((seq, stamp));
                }
                else
                {
                    (other.waiters ??= new List<Sequence>()).Add(seq);
                }
                break;
            case IEnumerator nested:
                var child = Start(seq.Owner, nested);
                if (child.IsDone) nextFrame.Add((seq, stamp));
                else (child.waiters ??= new List<Sequence>()).Add(seq);
                break;
            case IWaitable waitable:
                seq.polling = waitable;
                polled.Add((seq, stamp));
                break;
            default:
                nextFrame.Add((seq, stamp));
                break;
        }
    }

    internal void ReleaseWaiters(Sequence seq)
    {
        if (seq.waiters == null) return;
        foreach (var w in seq.waiters)
        {
            if (w.IsRunning) nextFrame.Add((w, ++w.stamp));
        }
        seq.waiters = null;
    }

    /// <summary>Resumes sequences whose time has come, then those waiting for this frame.</summary>
    internal void ResumeFrame()
    {
        double now = scene.Host.Clock.Time + 1e-7;
        long frame = scene.Host.Clock.FrameCount;
        while (wakeTimes.TryPeek(out double at, out _) && at <= now)
        {
            var bucket = sleepers[at];
            // A bucket filled in this very frame (a zero-length frame) waits for the next one.
            bool fresh = false;
            foreach (var (s, _) in bucket)
            {
                if (s.queuedFrame >= frame) { fresh = true; break; }
            }
            if (fresh) break;
            wakeTimes.Dequeue();
            sleepers.Remove(at);
            SleepingCount -= bucket.Count;
            foreach (var (s, stamp) in bucket)
            {
                if (s.stamp == stamp) StepNow(s);
            }
            bucket.Clear();
            listPool.Push(bucket);
        }

        (nextFrame, nextFrameSpare) = (nextFrameSpare, nextFrame);
        foreach (var (s, stamp) in nextFrameSpare)
        {
            if (s.stamp != stamp) continue;
            if (s.queuedFrame >= frame)
            {
                nextFrame.Add((s, stamp));
                continue;
            }
            StepNow(s);
        }
        nextFrameSpare.Clear();

        if (polled.Count > 0)
        {
            pollSpare.Clear();
            pollSpare.AddRange(polled);
            polled.Clear();
            foreach (var (s, stamp) in pollSpare)
            {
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
                }
                else
                {
                    polled.Add((s, stamp));
                }
            }
        }
    }

    internal void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        (endOfFrame, endOfFrameSpare) = (endOfFrameSpare, endOfFrame);
        foreach (var (s, stamp) in endOfFrameSpare)
        {
            if (s.stamp == stamp) StepNow(s);
        }
        endOfFrameSpare.Clear();
    }
}
