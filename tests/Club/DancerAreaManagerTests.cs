/*
 * Exercises an area's manager: handing out seats, registering customers, and running a show until
 * its time is up. Fixture loads a scene with one pole area and a customer spawner, and
 * RecordingCustomer objects form the audience, keeping the calls they receive in order. Seats and
 * registrations are separate records: CustomerAvailableSeat marks a seat, RegisterCustomer adds to
 * the list the show plays to, and the end of a show clears both. Tests that need a seated customer
 * must therefore do both steps, as SeatedWatcher does.
 */
using System.Numerics;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubFloor;

public class DancerAreaManagerTests
{
    /// <summary>
    /// The null! locals are filled inside the Load callback, so they can be returned only because
    /// Load has run it by then. One step follows, so tests start from a scene that has already run.
    /// </summary>
    private static (GameHost host, AreaParts area, CustomerSpawner spawner) Fixture(int seats = 3)
    {
        var t = new ClubAssets();
        AreaParts area = null!;
        CustomerSpawner spawner = null!;
        var host = ClubBuild.Load(scene =>
        {
            area = ClubBuild.Area(scene, t, AreaKind.Pole, Vector3.Zero, seats);
            spawner = ClubBuild.Spawner(scene, new Vector3(0, 0, 20), 1000f);
        });
        host.RunFor(ClubBuild.Step);
        return (host, area, spawner);
    }

    private static RecordingCustomer Watcher(GameHost host, string name)
    {
        var o = host.ActiveScene!.CreateObject(name);
        return o.AddComponent<RecordingCustomer>();
    }

    /// <summary>Takes a seat and registers in one step, the way a coming customer does.</summary>
    private static RecordingCustomer SeatedWatcher(GameHost host, AreaParts area, string name)
    {
        var w = Watcher(host, name);
        Assert.NotNull(area.Manager.CustomerAvailableSeat());
        area.Manager.RegisterCustomer(w.SceneObject);
        return w;
    }

    [Fact]
    public void SeatsAreHandedOutInOrderThenNoneWithNullLine()
    {
        var (host, area, _) = Fixture();
        var m = area.Manager;
        // A flag is true for a seat that has been handed out: three false values mean three free
        // seats, and after three requests all are true.
        Assert.Equal(new[] { false, false, false }, m.seatsAvaliableSituations);
        Assert.True(m.EmptySeatSit);

        Assert.Same(area.Seats[0], m.CustomerAvailableSeat());
        Assert.Same(area.Seats[1], m.CustomerAvailableSeat());
        Assert.Same(area.Seats[2], m.CustomerAvailableSeat());
        Assert.False(m.ItHasEmptySeat());
        Assert.False(host.Log.Contains("NULL!"));

        // A fourth request for three seats returns null and logs one line, whereas the
        // ItHasEmptySeat query above logged nothing.
        Assert.Null(m.CustomerAvailableSeat());
        Assert.Equal(1, host.Log.Count("NULL!"));
        Assert.Equal(new[] { true, true, true }, m.seatsAvaliableSituations);
    }

    [Fact]
    public void AnAreaWithoutSeatsHasNoEmptySeat()
    {
        var (_, area, _) = Fixture(seats: 0);
        Assert.False(area.Manager.ItHasEmptySeat());
        Assert.Null(area.Manager.CustomerAvailableSeat());
    }

    [Fact]
    public void ShowStartsForRegisteredCustomersAndEndsAfterDoneTime()
    {
        var (host, area, spawner) = Fixture();
        var m = area.Manager;
        var a = SeatedWatcher(host, area, "A");
        var b = SeatedWatcher(host, area, "B");
        var dancer = host.ActiveScene!.CreateObject("Dancer");
        m.currentDancer = dancer;
        // Switched off by hand so that the true value checked last can come only from the end of
        // the show.
        spawner.isAvaliableToSpawn = false;

        m.SetShowStart(3f);
        Assert.Equal(new[] { "Enjoying" }, a.calls);
        Assert.Equal(new[] { "Enjoying" }, b.calls);

        // Stops one step short of the three seconds, which pins the end to a single frame: nothing
        // has ended here, everything has after the next step.
        host.RunFor(3f - ClubBuild.Step);
        Assert.Same(dancer, m.currentDancer);
        Assert.Equal(0, area.Finish.PlayCount);

        // A latecomer still on the way when the show ends is sent home with the rest and frees its seat.
        var late = SeatedWatcher(host, area, "Late");
        host.RunFor(ClubBuild.Step);
        Assert.Null(m.currentDancer);
        Assert.Equal(1, area.Finish.PlayCount);
        Assert.Equal(new[] { "Enjoying", "EnjoyDone" }, a.calls);
        Assert.Equal(new[] { "Enjoying", "EnjoyDone" }, b.calls);
        Assert.Equal(new[] { "EnjoyDone" }, late.calls);
        Assert.Empty(m.registeredCustomers);
        Assert.Equal(new[] { false, false, false }, m.seatsAvaliableSituations);
        Assert.True(spawner.isAvaliableToSpawn);
    }

    /// <summary>
    /// Five times the show's length passes and the dancer still stands, because the end depends on
    /// registered customers as well as on time.
    /// </summary>
    [Fact]
    public void ShowWithoutAudienceNeverEnds()
    {
        var (host, area, _) = Fixture();
        var m = area.Manager;
        var dancer = host.ActiveScene!.CreateObject("Dancer");
        m.currentDancer = dancer;
        m.SetShowStart(1f);
        host.RunFor(5);
        Assert.Same(dancer, m.currentDancer);
        Assert.Equal(0, area.Finish.PlayCount);
    }

    /// <summary>
    /// The list of customers may be longer than the list of seats, so the end of a show must not
    /// use a customer's index to free a seat: index 2 or 3 would run past two flags.
    /// </summary>
    [Fact]
    public void RegisteringMoreAudienceThanSeatsDoesNotBreakTheShowsEnd()
    {
        var (host, area, _) = Fixture(seats: 2);
        var m = area.Manager;
        // An audience without a seat first, then every seat taken: four registered, two seats.
        var online = Watcher(host, "Online");
        m.RegisterCustomer(online.SceneObject);
        var a = SeatedWatcher(host, area, "A");
        var b = SeatedWatcher(host, area, "B");
        var extra = Watcher(host, "Extra");
        m.RegisterCustomer(extra.SceneObject);

        m.SetShowStart(1f);
        host.RunFor(1);
        Assert.Equal(0, host.ExceptionCount);
        Assert.All(new[] { online, a, b, extra }, w => Assert.Equal(new[] { "Enjoying", "EnjoyDone" }, w.calls));
        Assert.Empty(m.registeredCustomers);
        Assert.Equal(new[] { false, false }, m.seatsAvaliableSituations);
    }

    [Fact]
    public void SetCurrentWorkerEmployeeSetsTheDancer()
    {
        var (host, area, _) = Fixture();
        var d = host.ActiveScene!.CreateObject("D");
        area.Manager.SetCurrentWorkerEmployee(d);
        Assert.Same(d, area.Manager.currentDancer);
    }
}
