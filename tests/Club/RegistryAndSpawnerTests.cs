/*
 * Covers how customers come into the club: a spawner copies templates at a fixed interval, each
 * copy asks the registry for an area with a free seat, and the registry's answer switches the
 * spawner on or off. Some tests call the registry directly, others leave it out to watch the
 * spawner alone, and one runs the full loop of seat taken, spawning stopped, show ended and
 * spawning resumed. Random choices are checked with fixed seeds and wide ranges.
 */
using System.Numerics;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubFloor;

public class RegistryAndSpawnerTests
{
    [Fact]
    public void RegistryPicksOnlyAreasWithAFreeSeatAndSwitchesSpawning()
    {
        var t = new ClubAssets();
        AreaParts a = null!, b = null!;
        CustomerSpawner spawner = null!;
        VelvetineAreaManager registry = null!;
        var host = ClubBuild.Load(scene =>
        {
            // One seat per area means a single CustomerAvailableSeat call fills it, so each area
            // can be taken out of the choice in one step.
            a = ClubBuild.Area(scene, t, AreaKind.Pole, new Vector3(-10, 0, 0), seats: 1, name: "A");
            b = ClubBuild.Area(scene, t, AreaKind.Private, new Vector3(10, 0, 0), seats: 1, name: "B");
            spawner = ClubBuild.Spawner(scene, new Vector3(0, 0, 20), 1000f);
            registry = ClubBuild.Registry(scene, spawner);
        });
        host.RunFor(ClubBuild.Step);
        Assert.Equal(new[] { a.Manager, b.Manager }, registry.danceAreas);

        a.Manager.CustomerAvailableSeat();
        Assert.Same(b.Root, registry.RandomAvailableArea());
        b.Manager.CustomerAvailableSeat();
        // The call that finds no area is also what stops the spawner; the flag is not refreshed
        // until the registry is asked again.
        Assert.Null(registry.RandomAvailableArea());
        Assert.False(spawner.isAvaliableToSpawn);

        // Writing the seat flag directly frees the seat without a show. The registry notices at
        // its next call, which returns A and allows spawning again.
        a.Manager.seatsAvaliableSituations[0] = false;
        Assert.Same(a.Root, registry.RandomAvailableArea());
        Assert.True(spawner.isAvaliableToSpawn);

        // A hidden area (not bought yet) is not a choice; showing it makes it one at the next call.
        b.Manager.seatsAvaliableSituations[0] = false;
        a.Root.SetActive(false);
        Assert.Same(b.Root, registry.RandomAvailableArea());
        Assert.Equal(new[] { b.Manager }, registry.danceAreas);
        a.Root.SetActive(true);
        registry.RandomAvailableArea();
        Assert.Equal(2, registry.danceAreas.Count);
    }

    [Fact]
    public void ARegistryGivenItsOwnAreasOffersOnlyTheShownOnes()
    {
        var t = new ClubAssets();
        AreaParts a = null!, b = null!, c = null!;
        VelvetineAreaManager registry = null!;
        var host = ClubBuild.Load(scene =>
        {
            a = ClubBuild.Area(scene, t, AreaKind.Pole, new Vector3(-10, 0, 0), seats: 1, name: "A");
            b = ClubBuild.Area(scene, t, AreaKind.Private, new Vector3(10, 0, 0), seats: 1, name: "B");
            c = ClubBuild.Area(scene, t, AreaKind.Pole, new Vector3(30, 0, 0), seats: 1, name: "C");
            registry = ClubBuild.Registry(scene, null);
        });
        host.RunFor(ClubBuild.Step);
        // The list is given in the order B, A, unlike the order of creation, so the check shows
        // that the given order is kept. C is shown and has a free seat but is not listed, so it
        // must not turn up.
        registry.ownAreas = [b.Manager, a.Manager];
        Assert.NotNull(registry.RandomAvailableArea());
        Assert.Equal(new[] { b.Manager, a.Manager }, registry.danceAreas);

        b.Root.SetActive(false);
        Assert.Same(a.Root, registry.RandomAvailableArea());
        Assert.Equal(new[] { a.Manager }, registry.danceAreas);
        Assert.DoesNotContain(c.Manager, registry.danceAreas);
    }

    [Fact]
    public void RegistryChoosesUniformly()
    {
        var t = new ClubAssets();
        AreaParts a = null!;
        VelvetineAreaManager registry = null!;
        var host = ClubBuild.Load(scene =>
        {
            a = ClubBuild.Area(scene, t, AreaKind.Pole, new Vector3(-10, 0, 0), name: "A");
            ClubBuild.Area(scene, t, AreaKind.Private, new Vector3(10, 0, 0), name: "B");
            registry = ClubBuild.Registry(scene, null);
        }, seed: 7);
        host.RunFor(ClubBuild.Step);
        // With two equal areas about 500 of 1000 draws should be A. The standard deviation is near
        // 16, so the limits of 70 either way are more than four deviations wide.
        int firsts = Enumerable.Range(0, 1000).Count(_ => registry.RandomAvailableArea() == a.Root);
        Assert.InRange(firsts, 430, 570);
    }

    [Fact]
    public void GameStartIsReportedOnceBeforeTheFirstFrame()
    {
        var analytics = new RecordingAnalytics();
        var host = ClubBuild.Load(scene => ClubBuild.Registry(scene, null), analytics: analytics);
        // Loading the scene reports nothing; both calls come once the host runs, and two seconds
        // of frames add no repeats.
        Assert.Empty(analytics.calls);
        host.RunFor(2);
        Assert.Equal(new[] { "init", "Start:Game Started" }, analytics.calls);
    }

    [Fact]
    public void SpawnerTriesEveryIntervalAndOnlyCreatesWhileAllowed()
    {
        // No registry: every customer logs its line and stays where it appeared, so they can be counted.
        var t = new ClubAssets();
        CustomerSpawner spawner = null!;
        var host = ClubBuild.Load(scene =>
            spawner = ClubBuild.Spawner(scene, new Vector3(0, 0, 20), 3f, ClubBuild.CustomerTemplate(t, ClubBuild.BillTemplate())));
        // The cycle starts in the first frame, one step into the game.
        host.RunFor(3);
        Assert.Empty(host.Customers());
        host.RunFor(ClubBuild.Step);
        Assert.Single(host.Customers());
        // Attempts fall one step after 3, 6 and 9 seconds, so six more seconds add exactly two
        // customers to the first.
        host.RunFor(6);
        Assert.Equal(3, host.Customers().Count);

        spawner.isAvaliableToSpawn = false;
        // Three intervals pass while creation is off. They are not made up for later: after
        // switching back on, three seconds bring one customer, not four.
        host.RunFor(9);
        Assert.Equal(3, host.Customers().Count);
        spawner.isAvaliableToSpawn = true;
        host.RunFor(3);
        Assert.Equal(4, host.Customers().Count);

        // Each customer looks for an area in its first frame.
        host.RunFor(ClubBuild.Step);
        // The fourth customer appeared in the latest frame and needs this extra step to log its
        // line, which brings the count to one line per customer.
        Assert.Equal(4, host.Log.Count("BOŞ AreaManager "));
        Assert.All(host.Customers(), c =>
        {
            Assert.Equal(new Vector3(0, 0, 20), c.Transform.Position);
            Assert.Null(c.customerDesireArea);
            Assert.Null(c.GetComponent<StateScheduler>()!.currentState);
        });
    }

    [Fact]
    public void CopiesLandAtTheSceneRootWithUnitScale()
    {
        var t = new ClubAssets();
        CustomerSpawner spawner = null!;
        var host = ClubBuild.Load(scene =>
        {
            spawner = ClubBuild.Spawner(scene, new Vector3(4, 0, 20), 1f, ClubBuild.CustomerTemplate(t, ClubBuild.BillTemplate()));
            // The spawner is scaled to 2 so that a copy placed under it, or one taking over its
            // scale, would fail the unit scale check.
            spawner.Transform.LocalScale = new Vector3(2, 2, 2);
        });
        host.RunFor(1 + ClubBuild.Step);
        var c = Assert.Single(host.Customers());
        Assert.Null(c.Transform.Parent);
        Assert.Equal(Vector3.One, c.Transform.LocalScale);
        Assert.Equal(new Vector3(4, 0, 20), c.Transform.Position);
    }

    [Fact]
    public void TemplatesAreChosenUniformly()
    {
        var t = new ClubAssets();
        var bill = ClubBuild.BillTemplate();
        // Four hundred customers stand on the spawn point; as triggers every pair of them would be reported each
        // frame, which counting the spawner's choices does not need.
        var first = ClubBuild.CustomerTemplate(t, bill, name: "First");
        var second = ClubBuild.CustomerTemplate(t, bill, name: "Second");
        foreach (var template in new[] { first, second }) template.GetComponent<CapsuleVolume>()!.IsTrigger = false;
        var host = ClubBuild.Load(scene => ClubBuild.Spawner(scene, new Vector3(0, 0, 20), ClubBuild.Step, first, second), seed: 3);
        host.RunFor(400 * ClubBuild.Step);
        var customers = host.Customers();
        // With an interval of one step, 400 steps give nearly 400 customers; the range leaves room
        // for the step at which the cycle starts and for rounding of the summed step times.
        Assert.InRange(customers.Count, 398, 400);
        // About 200 of 400 should be "First", with a standard deviation near 10, so the limits lie
        // about four deviations out.
        Assert.InRange(customers.Count(c => c.Name == "First"), 160, 240);
    }

    [Fact]
    public void CustomerWithNoFreeSeatAnywhereRemovesItselfAndStopsSpawning()
    {
        var t = new ClubAssets();
        AreaParts area = null!;
        CustomerSpawner spawner = null!;
        var host = ClubBuild.Load(scene =>
        {
            area = ClubBuild.Area(scene, t, AreaKind.Pole, Vector3.Zero, seats: 1);
            spawner = ClubBuild.Spawner(scene, new Vector3(0, 0, 20), 1f, ClubBuild.CustomerTemplate(t, ClubBuild.BillTemplate()));
            ClubBuild.Registry(scene, spawner);
        });
        // The cycle starts one step into the game, so the first customer appears at one second
        // plus a step; the second step is its first frame, in which it picks the area and takes
        // the only seat.
        host.RunFor(1 + 2 * ClubBuild.Step);
        var first = Assert.Single(host.Customers());
        Assert.Same(area.Manager, first.customerDesireArea);

        // The second customer appears in this second, finds no seat and removes itself, so one
        // customer is left and the spawner is off. The three seconds after that show that no
        // further attempt creates one.
        host.RunFor(1);
        Assert.Single(host.Customers());
        Assert.False(spawner.isAvaliableToSpawn);
        host.RunFor(3);
        Assert.Single(host.Customers());
        Assert.False(host.Log.Contains("NULL!"));

        // A show's end frees the seat and allows spawning again.
        area.Manager.currentDancer = first.SceneObject;
        area.Manager.SetShowStart(0.5f);
        host.RunFor(0.5);
        Assert.True(spawner.isAvaliableToSpawn);
        host.RunFor(1);
        Assert.Equal(2, host.Customers().Count);
    }
}
