/*
 * Exercises trigger reports, solid collision, impulses and overlap queries by building small
 * scenes and stepping the host. Probe components write what they hear into a shared list as label,
 * event and other object's name, and the tests filter that list and compare it with the expected
 * lines. The log is cleared between phases, so each comparison covers just the changes since the
 * last one. Other tests read body positions, contact counts or allocated bytes instead. Scenes are
 * built inside the load callback, and contacts are updated when the host steps, so a change must
 * be followed by a step before its reports are read.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other, which matters for
/// the test below that counts allocated bytes.
/// </summary>
[Collection(AllocationCounting.Name)]
public class PhysicsTests
{
    /// <summary>
    /// The numeric order is used: the broad phase test casts i % 3 to this type, so a new shape
    /// would need that divisor changed to be covered there.
    /// </summary>
    public enum Shape
    {
        Box,
        Sphere,
        Capsule,
    }

    /// <summary>
    /// Size means the full width: a size of 2 gives a box of side 2, a sphere of radius 1, or a
    /// capsule of radius 1 and height 4. The last arm takes any value other than box and sphere.
    /// </summary>
    private static Volume AddVolume(SceneObject o, Shape shape, bool trigger, float size = 1f) => shape switch
    {
        Shape.Box => o.AddComponent<BoxVolume>(v => { v.IsTrigger = trigger; v.Size = new Vector3(size); }),
        Shape.Sphere => o.AddComponent<SphereVolume>(v => { v.IsTrigger = trigger; v.Radius = size / 2; }),
        _ => o.AddComponent<CapsuleVolume>(v => { v.IsTrigger = trigger; v.Radius = size / 2; v.Height = size * 2; }),
    };

    /// <summary>A trigger zone at x = 5 and a kinematic body that a tween carries from x = 0 to x = 10 in one second.</summary>
    private static (GameHost host, List<string> log, SceneObject zone, SceneObject mover) Crossing(Shape zoneShape = Shape.Box, Shape moverShape = Shape.Capsule)
    {
        // Both probes write to this one list, so reports from the two sides end up together and
        // can be compared in one assertion.
        var log = new List<string>();
        SceneObject zone = null!, mover = null!;
        var host = EngineFixture.Load(s =>
        {
            zone = s.CreateObject("Zone");
            zone.Transform.Position = new Vector3(5, 0, 0);
            AddVolume(zone, zoneShape, trigger: true, size: 2f);
            zone.AddComponent<Probe>(p => { p.Label = "zone"; p.Steps = log; });
            mover = s.CreateObject("Mover");
            mover.AddComponent<Body>(b => b.IsKinematic = true);
            AddVolume(mover, moverShape, trigger: false, size: 0.5f);
            mover.AddComponent<Probe>(p => { p.Label = "mover"; p.Steps = log; });
        });
        // Started once the scene is loaded, and linear, so x is ten times the elapsed seconds: the
        // mover is at the zone's centre after half a second.
        mover.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        return (host, log, zone, mover);
    }

    /// <summary>The trigger reports in the log, sorted: which side hears first is not part of the contract.</summary>
    private static List<string> Reports(List<string> log, bool sorted = true)
    {
        // Keeps only the enter and exit lines, so anything else a probe records does not disturb
        // the comparison.
        var reports = log.Where(l => l.Contains(":enter:", StringComparison.Ordinal) || l.Contains(":exit:", StringComparison.Ordinal));
        // Ordinal sorting makes the result independent of which side is told first and of culture.
        // Pass false only where the order itself is under test.
        return (sorted ? reports.Order(StringComparer.Ordinal) : reports).ToList();
    }

    [Theory]
    [InlineData(Shape.Box, Shape.Capsule)]
    [InlineData(Shape.Sphere, Shape.Box)]
    [InlineData(Shape.Capsule, Shape.Sphere)]
    [InlineData(Shape.Box, Shape.Box)]
    public void ABodyCrossingATriggerIsReportedOnceInAndOnceOutOnBothSides(Shape zoneShape, Shape moverShape)
    {
        var (host, log, _, _) = Crossing(zoneShape, moverShape);
        // The mover is now at about x = 5, well inside the zone, which reaches 1 unit to each
        // side. Many steps have passed since it entered, so a contact reported again each frame
        // would show up here as extra lines.
        host.RunSeconds(0.5);
        Assert.Equal(["mover:enter:Zone", "zone:enter:Mover"], Reports(log));
        log.Clear();
        // Brings the total to 1.2 s, past the end of the tween, so the mover rests at x = 10, far
        // outside the zone.
        host.RunSeconds(0.7);
        Assert.Equal(["mover:exit:Zone", "zone:exit:Mover"], Reports(log));
        // The reports could be right while a stale pair stays registered, so the stored contacts
        // are checked too.
        Assert.Equal(0, host.Scene().Physics.ContactCount);
    }

    public enum Switch
    {
        BodyDisabled,
        VolumeDisabled,
        ObjectHidden,
        ObjectDestroyed,
    }

    [Theory]
    [InlineData(Switch.BodyDisabled)]
    [InlineData(Switch.VolumeDisabled)]
    [InlineData(Switch.ObjectHidden)]
    [InlineData(Switch.ObjectDestroyed)]
    public void SwitchingABodyOffInsideATriggerEndsTheContactOnce(Switch how)
    {
        var (host, log, _, mover) = Crossing();
        var tween = host.Scene().Tweens;
        // The tween would write the position again on the next step and carry the mover away from
        // the zone's centre, so it has to go before the mover is placed there.
        mover.Transform.KillTweens();
        mover.Transform.Position = new Vector3(5, 0, 0);
        host.Step(EngineFixture.Dt);
        Assert.Equal(["mover:enter:Zone", "zone:enter:Mover"], Reports(log));
        log.Clear();

        switch (how)
        {
            case Switch.BodyDisabled: mover.GetComponent<Body>()!.Enabled = false; break;
            case Switch.VolumeDisabled: mover.GetComponent<Volume>()!.Enabled = false; break;
            case Switch.ObjectHidden: mover.SetActive(false); break;
            case Switch.ObjectDestroyed: host.Scene().Destroy(mover); break;
        }
        host.Run(3);
        // With only the body disabled, the mover's own volume and object remain active, so both
        // sides hear the exit. When its volume is disabled, or the object is hidden or destroyed,
        // only the zone is told.
        string[] expected = how == Switch.BodyDisabled ? new[] { "mover:exit:Zone", "zone:exit:Mover" } : ["zone:exit:Mover"];
        Assert.Equal(expected, Reports(log));
        Assert.Equal(0, host.Scene().Physics.ContactCount);
        Assert.Equal(0, tween.Count);

        // A destroyed object cannot be switched on again, so the second half applies to the other
        // three cases.
        if (how == Switch.ObjectDestroyed) return;
        log.Clear();
        switch (how)
        {
            case Switch.BodyDisabled: mover.GetComponent<Body>()!.Enabled = true; break;
            case Switch.VolumeDisabled: mover.GetComponent<Volume>()!.Enabled = true; break;
            case Switch.ObjectHidden: mover.SetActive(true); break;
        }
        host.Run(3);
        // The mover never left the zone's centre, so switching it back on must count as a fresh
        // entry, reported once over the three steps.
        Assert.Equal(["mover:enter:Zone", "zone:enter:Mover"], Reports(log));
    }

    public enum Leaving
    {
        ZoneHidden,
        ZoneDestroyed,
        PlayerHidden,
        PlayerDestroyed,
    }

    /// <summary>Only the side that stays hears the exit: a hidden or dying object's components are not told of their own going.</summary>
    [Theory]
    [InlineData(Leaving.ZoneHidden, new[] { "feet:exit:Zone", "player:exit:Zone" })]
    [InlineData(Leaving.ZoneDestroyed, new[] { "feet:exit:Zone", "player:exit:Zone" })]
    [InlineData(Leaving.PlayerHidden, new[] { "zone:exit:Feet" })]
    [InlineData(Leaving.PlayerDestroyed, new[] { "zone:exit:Feet" })]
    public void AnObjectThatGoesAwayInsideATriggerIsNotToldItLeft(Leaving how, string[] heard)
    {
        var log = new List<string>();
        SceneObject zone = null!, player = null!;
        var host = EngineFixture.Load(s =>
        {
            zone = s.CreateObject("Zone");
            AddVolume(zone, Shape.Box, trigger: true, size: 2);
            zone.AddComponent<Probe>(p => { p.Label = "zone"; p.Steps = log; });
            player = s.CreateObject("Player");
            player.AddComponent<Body>(b => b.IsKinematic = true);
            player.AddComponent<Probe>(p => { p.Label = "player"; p.Steps = log; });
            // The volume sits on the child while the body sits on the parent. Hiding or destroying
            // the player therefore takes the feet along, and neither of the two probes may report.
            var feet = s.CreateObject("Feet", player.Transform);
            AddVolume(feet, Shape.Sphere, trigger: false, size: 1);
            feet.AddComponent<Probe>(p => { p.Label = "feet"; p.Steps = log; });
        });
        host.Step(EngineFixture.Dt);
        // Everything stands at the origin, so one step makes the contact. The feet hear it as the
        // volume's own object and the player as the body's object, but the zone is told about the
        // feet, the object that carries the volume.
        Assert.Equal(["feet:enter:Zone", "player:enter:Zone", "zone:enter:Feet"], Reports(log));
        log.Clear();

        switch (how)
        {
            case Leaving.ZoneHidden: zone.SetActive(false); break;
            case Leaving.ZoneDestroyed: host.Scene().Destroy(zone); break;
            case Leaving.PlayerHidden: player.SetActive(false); break;
            case Leaving.PlayerDestroyed: host.Scene().Destroy(player); break;
        }
        host.Run(3);
        // The arrays in the theory data must be written in ordinal order, because the reports are
        // sorted before the comparison.
        Assert.Equal(heard, Reports(log));
        Assert.Equal(0, host.Scene().Physics.ContactCount);
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void PairsWithoutATriggerOrWithoutABodyAreNotReported()
    {
        var log = new List<string>();
        var host = EngineFixture.Load(s =>
        {
            var a = s.CreateObject("TriggerA");
            AddVolume(a, Shape.Box, trigger: true, size: 2);
            a.AddComponent<Probe>(p => { p.Label = "a"; p.Steps = log; });
            var b = s.CreateObject("TriggerB");
            AddVolume(b, Shape.Sphere, trigger: true, size: 2);
            b.AddComponent<Probe>(p => { p.Label = "b"; p.Steps = log; });
            var solid = s.CreateObject("Solid");
            solid.AddComponent<Body>(x => x.IsKinematic = true);
            AddVolume(solid, Shape.Box, trigger: false, size: 2);
            // Lifts the solid pair clear of the triggers. All boxes reach 1 unit up and down, so
            // there are 3 units between the groups; at height 0 the solid's body would enter both
            // triggers and be reported.
            solid.Transform.Position = new Vector3(0, 5, 0);
            var wall = s.CreateObject("Wall");
            AddVolume(wall, Shape.Box, trigger: false, size: 2);
            wall.Transform.Position = new Vector3(0, 5, 0.5f);
        });
        host.Run(3);
        Assert.Empty(Reports(log));
    }

    private sealed class SwitchesOff : Component
    {
        /// <summary>
        /// Set while the scene is built; when left null, an enter report does nothing.
        /// </summary>
        public Volume? victim;
        protected internal override void OnTriggerEnter(Volume other)
        {
            // Runs in the middle of reporting, so the victim's own contact from the same step may
            // be reported already or still be waiting.
            if (victim != null) victim.Enabled = false;
        }
    }

    [Fact]
    public void AReportThatSwitchesAnotherVolumeOffNeverLeavesAnExitWithoutAnEnter()
    {
        var log = new List<string>();
        var host = EngineFixture.Load(s =>
        {
            var body = s.CreateObject("Body");
            body.AddComponent<Body>(b => b.IsKinematic = true);
            AddVolume(body, Shape.Sphere, trigger: false, size: 1);
            var first = s.CreateObject("First");
            var second = s.CreateObject("Second");
            // Must be created before the component that names it as victim. Both zones surround
            // the body at the origin, so their contacts begin in the same step.
            var secondVolume = AddVolume(second, Shape.Box, trigger: true, size: 3);
            second.AddComponent<Probe>(p => { p.Label = "second"; p.Steps = log; });
            AddVolume(first, Shape.Box, trigger: true, size: 3);
            first.AddComponent<SwitchesOff>(x => x.victim = secondVolume);
        });
        host.Run(3);
        var reports = Reports(log);
        // Either order of reporting is accepted: if the victim is switched off before its enter,
        // the counts are 0 and 0; if after, 1 and 1. An exit with no enter before it would give 0
        // and 1.
        Assert.Equal(reports.Count(r => r.Contains("enter", StringComparison.Ordinal)), reports.Count(r => r.Contains("exit", StringComparison.Ordinal)));
    }

    [Fact]
    public void VolumesOnAChildReportToTheBodysObjectToo()
    {
        var log = new List<string>();
        var host = EngineFixture.Load(s =>
        {
            var zone = s.CreateObject("Zone");
            AddVolume(zone, Shape.Box, trigger: true, size: 2);
            var player = s.CreateObject("Player");
            // Starts 10 units away and is moved in after loading, so the test also covers a child
            // volume that follows its parent's transform.
            player.Transform.Position = new Vector3(10, 0, 0);
            player.AddComponent<Body>(b => b.IsKinematic = true);
            player.AddComponent<Probe>(p => { p.Label = "player"; p.Steps = log; });
            var feet = s.CreateObject("Feet", player.Transform);
            AddVolume(feet, Shape.Sphere, trigger: false, size: 1);
        });
        host.Scene().FindByName("Player")!.Transform.Position = Vector3.Zero;
        host.Step(EngineFixture.Dt);
        // The feet and the zone carry no probe, so this single line can only come from the object
        // that holds the body.
        Assert.Equal(["player:enter:Zone"], Reports(log));
    }

    [Fact]
    public void ASolidWallStopsADynamicBodyWhichSlidesAlongIt()
    {
        Body body = null!;
        var host = EngineFixture.Load(s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 1, 2);
            wall.AddComponent<BoxVolume>(v => v.Size = new Vector3(20, 2, 1)); // faces −z, from z = 1.5 to 2.5
            var player = s.CreateObject("Player");
            player.Transform.Position = new Vector3(0, 0, 0);
            body = player.AddComponent<Body>();
            // Centred at half its height, the capsule stands with its lowest point at y = 0 and
            // overlaps the wall's height range, which runs from 0 to 2.
            player.AddComponent<CapsuleVolume>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        });
        var pushed = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            // Set again before each step, so the push stays the same whatever the collision did to
            // the velocity in the step before.
            body.Velocity = new Vector3(2, 0, 3); // keeps pushing into the wall and along it
            host.Step(EngineFixture.Dt);
            pushed.Add(body.Transform.Position.Z);
        }
        // The wall's near face is at z = 1.5 and the capsule's radius is 0.4, so its centre may
        // come no further than 1.1. Each step is checked, so a brief dip into the wall fails too.
        Assert.All(pushed, z => Assert.True(z <= 1.1f + 1e-3f, $"z = {z}"));
        // 120 steps of 1/60 s at 2 units per second are 4 units along the wall when nothing is
        // lost; 3.5 leaves some room for the contact.
        Assert.True(body.Transform.Position.X > 3.5f); // slid along
        Assert.Equal(1.1f, body.Transform.Position.Z, 2);
    }

    [Fact]
    public void AFastBodyInALongFrameDoesNotPassThroughAThinWall()
    {
        Body body = null!;
        var host = EngineFixture.Load(s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 1, 3);
            // Spans only z = 2.9 to 3.1. The free path would end at z = 15, so a test of the end
            // position alone would find no overlap; the movement between has to be checked.
            wall.AddComponent<BoxVolume>(v => v.Size = new Vector3(20, 2, 0.2f));
            var player = s.CreateObject("Player");
            body = player.AddComponent<Body>(b => b.Velocity = new Vector3(0, 0, 30));
            player.AddComponent<SphereVolume>(v => { v.Radius = 0.3f; v.Center = new Vector3(0, 0.5f, 0); });
        });
        host.Step(0.5f); // 15 units in one frame
        Assert.True(body.Transform.Position.Z < 3f, $"z = {body.Transform.Position.Z}");
    }

    [Fact]
    public void AFloorUnderTheBodyIsNotAWall()
    {
        Body body = null!;
        var host = EngineFixture.Load(s =>
        {
            var floor = s.CreateObject("Floor");
            // Puts the floor's top at y = −0.5 + 0.5 = 0, exactly where the capsule's lowest point
            // is. The two touch all the time, and that contact must not hold back sideways
            // movement.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxVolume>(v => v.Size = new Vector3(50, 1, 50));
            var player = s.CreateObject("Player");
            body = player.AddComponent<Body>();
            player.AddComponent<CapsuleVolume>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        });
        body.Velocity = new Vector3(1, 0, 0);
        host.RunSeconds(1);
        // One second at 1 unit per second: the full distance shows that the floor took nothing
        // from the speed.
        Assert.Equal(1f, body.Transform.Position.X, 2);
        Assert.Equal(0f, body.Transform.Position.Z, 3);
    }

    [Fact]
    public void ImpulsesChangeVelocityByForceOverMass()
    {
        Body body = null!;
        var host = EngineFixture.Load(s => body = s.CreateObject("B").AddComponent<Body>(b => b.Mass = 2f));
        body.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // 4 / 2 = 2, readable before any step, so the impulse acts on the velocity at once.
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
        host.RunSeconds(1);
        // Two units in one second also shows that the velocity is not lost along the way.
        Assert.Equal(2f, body.Transform.Position.X, 2);
    }

    [Fact]
    public void BroadPhaseFindsExactlyThePairsABruteForceCheckFinds()
    {
        var random = new Random(7);
        var bodies = new List<SceneObject>();
        var zones = new List<Volume>();
        var host = EngineFixture.Load(s =>
        {
            // Smaller than many of the volumes, which are up to 4.5 units wide and more for
            // capsule height, so one volume covers several cells and a pair may meet in more than
            // one of them. It must still be counted once.
            s.Physics.BroadPhaseCellSize = 1.5f;
            for (int i = 0; i < 60; i++)
            {
                var z = s.CreateObject("Zone" + i);
                z.Transform.Position = new Vector3(random.NextSingle() * 40 - 20, 0, random.NextSingle() * 40 - 20);
                // Every fifth zone is left unturned: those are tested on their proxies, turned ones on the volumes.
                float yaw = random.NextSingle() * 360;
                if (i % 5 != 0) z.Transform.Rotation = MathUtil.Yaw(yaw);
                zones.Add(AddVolume(z, (Shape)(i % 3), trigger: true, size: 0.5f + random.NextSingle() * 4));
            }
            var big = s.CreateObject("BigZone");
            // Covers a large part of the field by itself, so it spreads over a great many cells
            // and touches a lot of bodies at a time.
            zones.Add(big.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(30, 1, 30); }));
            for (int i = 0; i < 80; i++)
            {
                var b = s.CreateObject("Body" + i);
                b.AddComponent<Body>(x => x.IsKinematic = true);
                // Shape repeats every 3 and trigger every 4, so within 12 bodies each shape occurs
                // both as a trigger and as a solid.
                AddVolume(b, (Shape)(i % 3), trigger: i % 4 == 0, size: 0.3f + random.NextSingle());
                bodies.Add(b);
            }
        });
        for (int frame = 0; frame < 30; frame++)
        {
            // Throws each body to a new place, up to 2 units beyond the area where zones are
            // centred, so contacts begin and end in large numbers between frames.
            foreach (var b in bodies) b.Transform.Position = new Vector3(random.NextSingle() * 44 - 22, random.NextSingle() - 0.5f, random.NextSingle() * 44 - 22);
            host.Step(EngineFixture.Dt);
            var volumes = host.Scene().Physics.Volumes;
            int expected = 0;
            for (int i = 0; i < volumes.Count; i++)
            {
                // Starting at i + 1 visits each pair once and leaves out a volume paired with
                // itself.
                for (int j = i + 1; j < volumes.Count; j++)
                {
                    var a = volumes[i];
                    var c = volumes[j];
                    // These three conditions restate which pairs count: at least one trigger, at
                    // least one body, and not two volumes of the same body. A change to the
                    // pairing rules has to be made here as well.
                    if (!a.IsTrigger && !c.IsTrigger) continue;
                    if (a.AttachedBody == null && c.AttachedBody == null) continue;
                    if (a.AttachedBody != null && a.AttachedBody == c.AttachedBody) continue;
                    if (Collision.Overlap(a, c)) expected++;
                }
            }
            // Compared on each of the 30 frames, so a pair left over from earlier positions shows
            // up as well as one that was missed.
            Assert.Equal(expected, host.Scene().Physics.ContactCount);
        }
    }

    [Fact]
    public void VolumesFarBeyondTheGridsRangeShareItsLastCellAndStillPairOnlyWithWhatTheyTouch()
    {
        SceneObject mover = null!;
        var log = new List<string>();
        var host = EngineFixture.Load(s =>
        {
            foreach (float x in new[] { 200_000f, 300_000f })
            {
                // The coordinate becomes part of the name, so the reports tell the two zones apart
                // as Zone200000 and Zone300000.
                var zone = s.CreateObject("Zone" + x);
                zone.Transform.Position = new Vector3(x, 0, -x);
                zone.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(2f); });
            }
            mover = s.CreateObject("Mover");
            mover.AddComponent<Body>(b => b.IsKinematic = true);
            mover.AddComponent<SphereVolume>(v => v.Radius = 0.5f);
            mover.AddComponent<Probe>(p => { p.Label = "mover"; p.Steps = log; });
        });
        mover.Transform.Position = new Vector3(300_000f, 0, -300_000f);
        host.Step(EngineFixture.Dt);
        mover.Transform.Position = new Vector3(200_000f, 0, -200_000f);
        host.Step(EngineFixture.Dt);
        // Left unsorted because the order matters: in the second step the old zone's exit comes
        // before the new zone's enter. Only the mover has a probe, so no second listener can mix
        // in. An enter for both zones at once would mean that sharing a cell was taken for
        // touching.
        Assert.Equal(["mover:enter:Zone300000", "mover:exit:Zone300000", "mover:enter:Zone200000"], Reports(log, sorted: false));
    }

    [Fact]
    public void OverlapSphereFindsVolumesMovedSinceTheLastFrame()
    {
        SceneObject box = null!;
        var host = EngineFixture.Load(s =>
        {
            box = s.CreateObject("Box");
            box.AddComponent<BoxVolume>();
        });
        host.Step(EngineFixture.Dt);
        // No step follows before the query, so it has to work from the box's present position and
        // not from what the last step stored.
        box.Transform.Position = new Vector3(30, 0, 0);
        var found = new List<Volume>();
        host.Scene().Physics.OverlapSphere(new Vector3(30.9f, 0, 0), 0.5f, found);
        Assert.Single(found);
        host.Scene().Physics.OverlapSphere(Vector3.Zero, 1f, found);
        // The same list held one volume a moment ago; finding it empty shows that the query clears
        // its result list first.
        Assert.Empty(found);
    }

    [Theory]
    [InlineData(60, true)] // within the room made with the volumes
    [InlineData(300, false)] // beyond it: the first crowding may grow buckets, later ones reuse them
    public void BodiesCrowdingIntoOneCellAreAllFoundWithoutNewMemoryOnFramesThatOnlyMoveThem(int count, bool firstTimeFree)
    {
        // Bills flying to the player: many volumes end up in one cell on frames that make nothing. They are made
        // on a ring close enough that the flight uses no cell the ring did not: only the crowding is new.
        static Vector3 Ring(int i) => new(MathF.Cos(i * 0.021f) * 1.5f, 0, MathF.Sin(i * 0.021f) * 1.5f);
        // The ring's radius is 1.5 and neighbours are 0.021 radians apart: 300 bodies nearly close
        // the circle, at about 6.28 radians, while 60 fill an arc of about 1.24. All of them start
        // outside the zone, whose corners are about 0.71 from the centre.
        var bodies = new List<Transform>();
        var host = EngineFixture.Load(s =>
        {
            var zone = s.CreateObject("Zone");
            zone.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(1f); });
            for (int i = 0; i < count; i++)
            {
                var b = s.CreateObject("Bill" + i);
                b.Transform.Position = Ring(i);
                b.AddComponent<Body>(x => x.IsKinematic = true);
                b.AddComponent<SphereVolume>(v => v.Radius = 0.05f);
                bodies.Add(b.Transform);
            }
        });
        var physics = host.Scene().Physics;
        // Lets the scene settle, so that memory taken by the first steps is not counted against
        // the flight.
        host.Run(3);

        // Flies all bodies from the ring to the centre and back, and returns the bytes allocated
        // by the inward steps alone. It leaves the bodies on the ring, so each call starts from
        // the same positions.
        long Fly()
        {
            long allocated = 0;
            for (int frame = 0; frame <= 30; frame++)
            {
                float t = 1f - frame / 30f;
                // t falls from 1 to 0 over 31 frames: frame 0 is the ring itself, frame 15 is half
                // the radius, and frame 30 has every body at the centre.
                for (int i = 0; i < count; i++) bodies[i].Position = Ring(i) * t;
                // Read directly around the step, so the loop that moves the bodies is left out.
                // The counter covers this thread only.
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(EngineFixture.Dt);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // Each body touches the zone, which gives one contact apiece. The bodies overlap each
            // other too, but neither side of such a pair is a trigger, so these add nothing.
            Assert.Equal(count, physics.ContactCount);
            for (int i = 0; i < count; i++) bodies[i].Position = Ring(i);
            host.Step(EngineFixture.Dt);
            Assert.Equal(0, physics.ContactCount);
            return allocated;
        }

        long first = Fly();
        if (firstTimeFree) Assert.Equal(0, first);
        // The second flight repeats the first with the room already made, so it must be free for
        // both counts.
        Assert.Equal(0, Fly());
    }
}
