using System.Collections;

namespace Velvetine.Engine;

/// <summary>Something a sequence can wait for by yielding it; polled once a frame.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>What a timed sequence yields to wait. Yielding null waits for the next frame.</summary>
public static class Wait
{
    public static readonly object NextFrame = null!;
    public static readonly EndOfFrameWait EndOfFrame = new();

    /// <summary>Waits for <paramref name="seconds"/> of game time: resumes in the first frame whose time has reached it.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        // A wait is read once, when yielded, and cannot change, so the few durations a game uses are shared
        // (per thread) instead of made at every pause; odd durations beyond the first few are made as asked.
        var known = secondsCache ??= new Dictionary<float, WaitSeconds>(SecondsCacheSize);
        if (known.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitSeconds(seconds);
        if (known.Count < SecondsCacheSize) known[seconds] = wait;
        return wait;
    }

    private const int SecondsCacheSize = 128;
    [ThreadStatic] private static Dictionary<float, WaitSeconds>? secondsCache;

    public static WaitUntilCondition Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class EndOfFrameWait
{
    internal EndOfFrameWait() { }
}

public sealed class WaitUntilCondition : IWaitable
{
    private readonly Func<bool> condition;
    public WaitUntilCondition(Func<bool> condition) => this.condition = condition;
    public bool IsDone => condition();
}

public enum SequenceState
{
    Running,
    Finished,
    Stopped,
}

internal enum WaitKind : byte
{
    None,
    Running,
    NextFrame,
    Seconds,
    EndOfFrame,
    Sequence,
    Poll,
}

/// <summary>A running timed sequence (an iterator) owned by one component.</summary>
public sealed class Sequence : IWaitable
{
    internal readonly IEnumerator routine;
    internal List<Sequence>? waiters;
    internal IWaitable? polling;
    internal long queuedFrame;
    internal int stamp;
    internal WaitKind waitKind;
    internal double wakeAt;
    internal SequenceRunner? runner;

    /// <summary>The child run for an iterator this sequence yielded, while it waits for it.</summary>
    internal Sequence? nested;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        this.routine = routine;
    }

    public Component Owner { get; }
    public SequenceState State { get; internal set; }
    public bool IsRunning => State == SequenceState.Running;
    public bool IsDone => State != SequenceState.Running;

    /// <summary>The method name when this sequence is a delayed call made by <see cref="Component.Invoke"/>.</summary>
    public string? InvokeName { get; internal set; }

    /// <summary>
    /// Stops the sequence silently: no further step runs, nor any step of an iterator it yielded and waits for.
    /// Other sequences waiting for it carry on next frame.
    /// </summary>
    public void Stop()
    {
        if (State != SequenceState.Running) return;
        State = SequenceState.Stopped;
        runner?.Left(this);
        stamp++;
        Owner.sequences.Remove(this);
        var child = nested;
        nested = null;
        child?.Stop();
        SequenceRunner.ReleaseWaiters(this);
    }
}
