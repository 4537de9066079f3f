/*
 * Checks when a walking character counts as arrived and what arrival does. Build makes a walker
 * with a NavAgent and an AIMover, and tests subscribe to onReached, call MoveTo and run frames.
 * The distance to the destination is tested during the frame, and arrival stops the agent, sets
 * hasReached and fires once until the next MoveTo.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.Player;

public class AIMoverTests
{
    /// <summary>
    /// No destination is given here, so until a test calls MoveTo the mover measures against the
    /// origin.
    /// </summary>
    private static (GameHost host, AIMover mover, NavAgent agent) Build(Vector3 start, float range = 1f, float speed = 2f)
    {
        var host = new GameHost(1, dataFolder: Path.GetTempPath());
        AIMover mover = null!;
        NavAgent agent = null!;
        host.LoadScene(0, "fixture", scene =>
        {
            var o = scene.CreateObject("Walker");
            o.Transform.Position = start;
            agent = o.AddComponent<NavAgent>(a => a.Speed = speed);
            o.AddComponent<Animator>();
            mover = o.AddComponent<AIMover>(m => m.rangeToReact = range);
        });
        return (host, mover, agent);
    }

    [Theory]
    [InlineData(0f, 0f, 3f, true)]    // exactly at range: arrived
    [InlineData(0f, 0f, 3.01f, false)]
    [InlineData(0f, 3f, 0f, true)]    // height counts like any other axis
    [InlineData(0f, 3.01f, 0f, false)]
    public void ArrivalTestIsInclusiveAndThreeDimensional(float x, float y, float z, bool arrives)
    {
        // The distance to the origin is compared with a range of 3, so 3 arrives and 3.01 does
        // not, on the ground or in height.
        var (host, mover, agent) = Build(new Vector3(x, y, z), range: 3f);
        int fired = 0;
        mover.onReached += () => fired++;
        agent.IsStopped = true; // keep the walker where it stands
        host.Run(1);
        Assert.Equal(arrives ? 1 : 0, fired);
        Assert.Equal(arrives, mover.hasReached);
    }

    [Fact]
    public void BeforeAnyMoveToTheOriginCountsAsDestination()
    {
        // Half a unit from the origin is within the range of 1, so the first frame already reports
        // an arrival.
        var (host, mover, agent) = Build(new Vector3(0.5f, 0, 0));
        int fired = 0;
        mover.onReached += () => fired++;
        host.Run(1);
        Assert.Equal(1, fired);
        Assert.True(agent.IsStopped);
    }

    [Fact]
    public void WalksThereFiresOncePerArrivalAndStopsTheAgent()
    {
        var (host, mover, agent) = Build(new Vector3(10, 0, 0));
        int fired = 0;
        mover.onReached += () => fired++;
        mover.MoveTo(new Vector3(10, 0, 6));
        Assert.False(agent.IsStopped);
        Assert.False(mover.hasReached);
        // The leg is 6 units and ends 1 unit early; 5 units at speed 2 take about 2.5 s, so 4 s
        // leaves room for starting up.
        host.RunSeconds(4);
        Assert.Equal(1, fired);
        Assert.True(agent.IsStopped);
        Assert.True(Vector3.Distance(mover.Transform.Position, new Vector3(10, 0, 6)) <= 1f);
        host.Run(30);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void MoveToWhereItStandsArrivesNextFrame()
    {
        var (host, mover, _) = Build(new Vector3(10, 0, 0));
        // This frame passes 10 units from the origin without an arrival. MoveTo itself does not
        // fire even at distance zero, as the check waits for the next frame.
        host.Run(1);
        int fired = 0;
        mover.onReached += () => fired++;
        mover.MoveTo(new Vector3(10, 0, 0));
        Assert.Equal(0, fired);
        host.Run(1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void HandlerStartingNextLegSeesBothArrivals()
    {
        var (host, mover, _) = Build(new Vector3(10, 0, 0));
        var log = new List<string>();
        SimpleVoidDelegate? first = null;
        // The handler removes itself and starts a new leg while the event is still being raised.
        // The other handler must still hear the first arrival, and the new leg must not be marked
        // as reached by the old one.
        first = () =>
        {
            log.Add("first");
            mover.onReached -= first;
            mover.MoveTo(new Vector3(10, 0, 8));
        };
        mover.onReached += first;
        mover.onReached += () => log.Add("stays");
        mover.MoveTo(new Vector3(10, 0, 4));
        host.RunSeconds(6);
        Assert.Equal(new[] { "first", "stays", "stays" }, log);
        Assert.True(mover.hasReached);
    }

    [Fact]
    public void ReachedTheTargetDeclaresArrivalAtOnce()
    {
        var (host, mover, agent) = Build(new Vector3(10, 0, 0));
        mover.MoveTo(new Vector3(-10, 0, 0));
        host.Run(2);
        int fired = 0;
        mover.onReached += () => fired++;
        // The destination is still almost 20 units away, so only the explicit call can cause this
        // arrival.
        mover.ReachedTheTarget();
        Assert.Equal(1, fired);
        Assert.True(agent.IsStopped);
        Assert.True(agent.HasPath); // stopped, not cleared
        host.Run(5);
        Assert.Equal(1, fired);
    }
}
