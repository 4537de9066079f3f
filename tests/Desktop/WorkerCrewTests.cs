/*
 * Runs small jobs on a WorkerCrew and checks the tallies once Run returns, which relies on Run
 * blocking until each index is finished. Jobs may overlap on several threads, so the shared
 * counters are raised with Interlocked.
 */
using Velvetine.Desktop.Drawing;

namespace Velvetine.Tests.Desktop;

public class WorkerCrewTests
{
    [Theory]
    [InlineData(1, 5)]
    [InlineData(4, 3)]
    [InlineData(4, 1000)]
    public void EveryIndexRunsOncePerCallOverManyCalls(int workers, int count)
    {
        using var crew = new WorkerCrew(workers);
        int[] hits = new int[count];
        // Reusing one crew exposes an index lost or repeated between calls, since its tally would
        // then differ from 50.
        for (int pass = 0; pass < 50; pass++)
            crew.Run(count, i => Interlocked.Increment(ref hits[i]));
        Assert.All(hits, h => Assert.Equal(50, h));
        crew.Run(0, _ => throw new InvalidOperationException("never called"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AFailingIndexIsReportedAndTheCrewKeepsWorking(int workers)
    {
        using var crew = new WorkerCrew(workers);
        int done = 0;
        var error = Assert.Throws<AggregateException>(() => crew.Run(64, i =>
        {
            // Thrown on a crew thread or on the caller, whichever takes index 7.
            if (i == 7)
                throw new InvalidOperationException("index 7");
            Interlocked.Increment(ref done);
        }));
        Assert.Contains("index 7", error.ToString());
        // One failure among 64 indices must not stop the other 63.
        Assert.Equal(63, done);

        int again = 0;
        crew.Run(10, _ => Interlocked.Increment(ref again));
        Assert.Equal(10, again);
    }
}
