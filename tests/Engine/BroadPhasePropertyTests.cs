using System.Numerics;
using CsCheck;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

/// <summary>
/// The broad phase against brute force: random volumes of every shape and kind, moved, turned, resized, switched
/// and reparented to no body, and after every change the reported contacts and sphere queries are exactly the
/// pairs that checking every volume against every other finds.
/// </summary>
public class BroadPhasePropertyTests
{
    public enum BodyKind
    {
        None,
        Kinematic,
        Dynamic,
    }

    public enum Change
    {
        Move,
        Turn,
        Resize,
        SwitchVolume,
        SwitchBody,
        SwitchTrigger,
        SwitchObject,
        SwitchKinematic,
    }

    public sealed record VolumeSetup(VolumeShape Shape, bool Trigger, BodyKind Body, Vector3 Position, float Size, float Yaw);

    public sealed record Step(int Target, Change Change, Vector3 Point, float Amount, bool Frame);

    /// <summary>Keeps what the world reports to one object: the volumes it touches now.</summary>
    private sealed class Touches : Component
    {
        [NonSerialized] public HashSet<Volume> Now = new();

        protected internal override void OnTriggerEnter(Volume other) => Assert.True(Now.Add(other), $"{Name} entered {other.Name} twice");

        protected internal override void OnTriggerExit(Volume other) => Assert.True(Now.Remove(other), $"{Name} left {other.Name} without entering");
    }

    private static Gen<Vector3> Place(float spread) => Gen.Select(Gen.Float[-4f, spread], Gen.Float[0f, 2f], Gen.Float[-4f, spread], (x, y, z) => new Vector3(x, y, z));

    // Mostly volumes of a few cells, some big enough to be kept aside from the cells; or many small ones.
    private static Gen<float> Size(bool small) => small ? Gen.Float[0.05f, 0.7f] : Gen.Frequency((9, Gen.Float[0.2f, 3f]), (1, Gen.Float[18f, 40f]));

    private static Gen<VolumeSetup> Volume(float spread, bool small) =>
        Gen.Select(Gen.Enum<VolumeShape>(), Gen.Bool, Gen.Enum<BodyKind>(), Place(spread), Size(small), Gen.Frequency((2, Gen.Const(0f)), (1, Gen.Float[0f, 360f])),
            (shape, trigger, body, at, size, yaw) => new VolumeSetup(shape, trigger, body, at, size, yaw));

    private static Gen<Step> Steps(float spread) =>
        Gen.Select(Gen.Int[0, 1000], Gen.Enum<Change>(), Place(spread), Gen.Float[0f, 1f], Gen.Frequency((3, Gen.Const(true)), (1, Gen.Const(false))),
            (target, change, point, amount, frame) => new Step(target, change, point, amount, frame));

    /// <summary>
    /// Spread over some 14 cells a side, or many small ones crowded into a few cells, which overflow and are passed
    /// by whole where nothing in them can meet the seeker.
    /// </summary>
    [Theory]
    [InlineData(24f, false, 40)]
    [InlineData(2f, true, 120)]
    public void ContactsAndQueriesMatchBruteForce(float spread, bool small, int most)
    {
        Gen.Select(Volume(spread, small).Array[2, most], Steps(spread).Array[1, 40])
            .Sample((setups, steps) => { Run(setups, steps); }, iter: 150, threads: 1, seed: "0N0XIzNsQ0O2");
    }

    /// <summary>
    /// A wide floor of walls, each covering several cells, among random volumes: the grid's tables are made again and
    /// larger while the volumes are added, and nothing is lost on the way.
    /// </summary>
    [Fact]
    public void ContactsAndQueriesMatchBruteForceAfterTheTablesGrow()
    {
        var walls = Enumerable.Range(0, 150)
            .Select(i => new VolumeSetup(VolumeShape.Box, false, BodyKind.None, new Vector3(i % 15 * 6f, 0.5f, i / 15 * 6f), 5f, 0f))
            .ToArray();
        Gen.Select(Volume(90f, false).Array[60, 120], Steps(90f).Array[1, 20])
            .Sample((setups, steps) =>
            {
                var host = Run([.. walls, .. setups], steps);
                Assert.True(host.Scene().Physics.TableSize > 1024, $"the tables stayed at {host.Scene().Physics.TableSize} buckets");
            }, iter: 10, threads: 1, seed: "0N0XIzNsQ0O2");
    }

    private static GameHost Run(VolumeSetup[] setups, Step[] steps)
    {
        var volumes = new List<Volume>();
        var host = EngineFixture.Load(s =>
        {
            for (int i = 0; i < setups.Length; i++) volumes.Add(Make(s, setups[i], i));
        });
        host.Run(1);
        Check(host, volumes, null);
        foreach (var step in steps)
        {
            var v = volumes[step.Target % volumes.Count];
            Apply(v, step);
            if (step.Frame)
            {
                host.Run(1);
                Check(host, volumes, null);
            }
            else
            {
                // Between frames: the query sees what moved since the last one.
                Check(host, volumes, (step.Point, 0.5f + step.Amount * 6f));
            }
        }
        return host;
    }

    private static Volume Make(Scene s, VolumeSetup setup, int i)
    {
        var o = s.CreateObject("V" + i);
        o.Transform.Position = setup.Position;
        o.Transform.Rotation = MathUtil.Yaw(setup.Yaw);
        if (setup.Body != BodyKind.None) o.AddComponent<Body>(b => b.IsKinematic = setup.Body == BodyKind.Kinematic);
        o.AddComponent<Touches>();
        return setup.Shape switch
        {
            VolumeShape.Box => o.AddComponent<BoxVolume>(v => { v.IsTrigger = setup.Trigger; v.Size = new Vector3(setup.Size, 1f, setup.Size * 0.7f); }),
            VolumeShape.Sphere => o.AddComponent<SphereVolume>(v => { v.IsTrigger = setup.Trigger; v.Radius = setup.Size / 2; }),
            _ => o.AddComponent<CapsuleVolume>(v => { v.IsTrigger = setup.Trigger; v.Radius = setup.Size / 3; v.Height = setup.Size; }),
        };
    }

    private static void Apply(Volume v, Step step)
    {
        var o = v.SceneObject;
        var touches = o.GetComponent<Touches>()!;
        var body = o.GetComponent<Body>();
        switch (step.Change)
        {
            case Change.Move:
                o.Transform.Position = step.Point;
                break;
            case Change.Turn:
                o.Transform.Rotation = MathUtil.FromEuler(new Vector3(step.Amount * 90f, step.Point.X * 30f, 0f));
                break;
            case Change.Resize:
                float size = 0.05f + step.Amount * 2f;
                if (v is BoxVolume box) box.Size = new Vector3(size);
                else if (v is SphereVolume sphere) sphere.Radius = size / 2;
                else if (v is CapsuleVolume capsule) capsule.Height = size;
                v.Center = new Vector3(0f, step.Amount, 0f);
                break;
            case Change.SwitchVolume:
                v.Enabled = !v.Enabled;
                if (!v.Enabled) touches.Now.Clear(); // a volume switched off is not told of its own ends
                break;
            case Change.SwitchBody:
                if (body != null) body.Enabled = !body.Enabled;
                break;
            case Change.SwitchTrigger:
                v.IsTrigger = !v.IsTrigger;
                break;
            case Change.SwitchObject:
                o.SetActive(!o.ActiveSelf);
                if (!o.ActiveSelf) touches.Now.Clear();
                break;
            case Change.SwitchKinematic:
                if (body != null) body.IsKinematic = !body.IsKinematic;
                break;
        }
    }

    private static bool OnEnabledBody(Volume v) => v.AttachedBody is { enabledCalled: true };

    private static void Check(GameHost host, List<Volume> volumes, (Vector3 center, float radius)? sphere)
    {
        var world = host.Scene().Physics;
        var found = new List<Volume>();
        if (sphere is var (center, radius)) world.OverlapSphere(center, radius, found);
        var live = world.Volumes.ToList();
        // The brute force below reads the volumes' world shapes: none may be left stale.
        foreach (var v in live) Assert.False(v.NeedsUpdate, $"{v.Name} was not brought up to date");
        if (sphere is var (c, r))
        {
            var box = new Aabb(c - new Vector3(r), c + new Vector3(r));
            var expected = live.Where(v => v.WorldBounds.Overlaps(box) && Collision.SphereOverlaps(v, c, r)).Select(v => v.Name).Order();
            Assert.Equal(expected, found.Select(v => v.Name).Order());
            return;
        }
        var pairs = new HashSet<(string, string)>();
        for (int i = 0; i < live.Count; i++)
        {
            for (int j = i + 1; j < live.Count; j++)
            {
                var a = live[i];
                var b = live[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!OnEnabledBody(a) && !OnEnabledBody(b)) continue;
                if (!a.WorldBounds.Overlaps(b.WorldBounds) || !Collision.Overlap(a, b)) continue;
                pairs.Add((a.Name, b.Name));
                pairs.Add((b.Name, a.Name));
            }
        }
        var reported = new HashSet<(string, string)>();
        foreach (var v in volumes)
        {
            if (!v.SceneObject.ActiveInHierarchy) continue;
            foreach (var other in v.SceneObject.GetComponent<Touches>()!.Now) reported.Add((v.Name, other.Name));
        }
        Assert.Equal(pairs.Order(), reported.Order());
        Assert.Equal(pairs.Count / 2, world.ContactCount);
    }
}
