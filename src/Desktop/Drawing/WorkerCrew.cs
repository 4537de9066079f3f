namespace Velvetine.Desktop.Drawing;

/// <summary>
/// A few long-lived threads that share out one job per call, the calling thread included. Parallel.For makes
/// its tasks anew on every call; a busy club splits its tessellation every frame, so this keeps that free of
/// garbage. One caller at a time.
/// </summary>
public sealed class WorkerCrew : IDisposable
{
    private readonly Thread[] threads;
    private readonly SemaphoreSlim start = new(0);
    private readonly CountdownEvent done = new(0);
    private Action<int>? job;
    private int count;
    private int next;
    private Exception? firstFailure;
    private volatile bool stopping;

    /// <param name="workers">Threads working on a call, the caller's included (at least 1).</param>
    public WorkerCrew(int workers)
    {
        threads = new Thread[Math.Max(1, workers) - 1];
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Loop) { IsBackground = true, Name = $"velvetine-crew-{i + 1}" };
            threads[i].Start();
        }
    }

    public int Workers => threads.Length + 1;

    /// <summary>Calls <paramref name="job"/> once for each index 0..count−1, spread over the crew; returns when all are done.</summary>
    public void Run(int count, Action<int> job)
    {
        ArgumentNullException.ThrowIfNull(job);
        ObjectDisposedException.ThrowIf(stopping, this);
        if (count <= 0)
            return;
        this.job = job;
        this.count = count;
        next = 0;
        firstFailure = null;
        done.Reset(threads.Length);
        if (threads.Length > 0)
            start.Release(threads.Length);
        Work();
        // Every thread checks in, even one that woke after the work ran out, before the next call may start.
        done.Wait();
        this.job = null;
        if (firstFailure is { } failure)
            throw new AggregateException(failure);
    }

    private void Work()
    {
        int i;
        while ((i = Interlocked.Increment(ref next) - 1) < count)
        {
            try
            {
                job!(i);
            }
            catch (Exception e)
            {
                // Handed to the caller once all threads are done; the other indices still run.
                Interlocked.CompareExchange(ref firstFailure, e, null);
            }
        }
    }

    private void Loop()
    {
        while (true)
        {
            start.Wait();
            if (stopping)
                return;
            Work();
            done.Signal();
        }
    }

    public void Dispose()
    {
        if (stopping)
            return;
        stopping = true;
        if (threads.Length > 0)
            start.Release(threads.Length);
        foreach (var thread in threads)
            thread.Join();
        start.Dispose();
        done.Dispose();
    }
}
