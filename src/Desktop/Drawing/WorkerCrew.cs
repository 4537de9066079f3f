namespace Velvetine.Desktop.Drawing;

/// <summary>
/// A few long-lived threads that share out one job per call, the calling thread included. Parallel.For makes
/// its tasks anew on every call; a busy club splits its tessellation every frame, so this keeps that free of
/// garbage. One caller at a time.
/// </summary>
public sealed class WorkerCrew : IDisposable
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _start = new(0);
    private readonly CountdownEvent _done = new(0);
    private Action<int>? _job;
    private int _count;
    private int _next;
    private Exception? _failure;
    private volatile bool _stopping;

    /// <param name="workers">Threads working on a call, the caller's included (at least 1).</param>
    public WorkerCrew(int workers)
    {
        _threads = new Thread[Math.Max(1, workers) - 1];
        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Loop) { IsBackground = true, Name = $"velvetine-crew-{i + 1}" };
            _threads[i].Start();
        }
    }

    public int Workers => _threads.Length + 1;

    /// <summary>Calls <paramref name="job"/> once for each index 0..count−1, spread over the crew; returns when all are done.</summary>
    public void Run(int count, Action<int> job)
    {
        ArgumentNullException.ThrowIfNull(job);
        ObjectDisposedException.ThrowIf(_stopping, this);
        if (count <= 0)
            return;
        _job = job;
        _count = count;
        _next = 0;
        _failure = null;
        _done.Reset(_threads.Length);
        if (_threads.Length > 0)
            _start.Release(_threads.Length);
        Work();
        // Every thread checks in, even one that woke after the work ran out, before the next call may start.
        _done.Wait();
        _job = null;
        if (_failure is { } failure)
            throw new AggregateException(failure);
    }

    private void Work()
    {
        int i;
        while ((i = Interlocked.Increment(ref _next) - 1) < _count)
        {
            try
            {
                _job!(i);
            }
            catch (Exception e)
            {
                // Handed to the caller once all threads are done; the other indices still run.
                Interlocked.CompareExchange(ref _failure, e, null);
            }
        }
    }

    private void Loop()
    {
        while (true)
        {
            _start.Wait();
            if (_stopping)
                return;
            Work();
            _done.Signal();
        }
    }

    public void Dispose()
    {
        if (_stopping)
            return;
        _stopping = true;
        if (_threads.Length > 0)
            _start.Release(_threads.Length);
        foreach (var thread in _threads)
            thread.Join();
        _start.Dispose();
        _done.Dispose();
    }
}
