/*
 * Checks the timing, path and cleanup of the bills that a CollectibleTransferer sends from queued
 * sources to a target. The fixture builds a scene with one transferer and one target and steps it
 * once, so frame counts in the tests start after that first frame. A test queues sources, advances
 * the host by exact steps of 1/64 s, and then looks at the queue, the list of products or the
 * bills in the scene. With the usual interval of 0.25 s a bill appears on the 16th frame after
 * queuing, and that frame already counts as the first step of its flight.
 */
using System.Numerics;
using Quarnwell.Transferer;
using Velvetine.Engine;

namespace Velvetine.Tests.Payments;

public class CollectibleTransfererTests
{
    // 1/64 s is exact in binary, so flight progress lands on 0.5 and 1.0 without rounding.
    private const float Step = 1f / 64f;

    private sealed class Fixture
    {
        public GameHost Host = null!;
        public CollectibleTransferer Transferer = null!;
        public SceneObject Target = null!;
        public Scene Scene = null!;

        public static Fixture Create(Action<CollectibleTransferer>? setup = null, bool withTarget = true)
        {
            var f = new Fixture { Host = new GameHost(seed: 7, dataFolder: Path.GetTempPath()) };
            var bill = SceneObject.CreateTemplate("Bill");
            f.Scene = f.Host.LoadScene(0, "collectibles", s =>
            {
                f.Target = s.CreateObject("Target");
                f.Target.Transform.Position = new Vector3(4, 0, 0);
                var owner = s.CreateObject("Transferer");
                f.Transferer = owner.AddComponent<CollectibleTransferer>(c =>
                {
                    c.collectiblePrefab = bill;
                    // Without a target the Target object still exists in the scene, so a test can
                    // assign it later.
                    c.targetPoint = withTarget ? f.Target.Transform : null;
                    setup?.Invoke(c);
                });
            });
            f.Host.Step(Step);
            return f;
        }

        /// <summary>
        /// Adds a source to the running scene; each call makes a new object, so queued sources
        /// never share a transform.
        /// </summary>
        public Transform Source(Vector3 at)
        {
            var o = Scene.CreateObject("Source");
            o.Transform.Position = at;
            return o.Transform;
        }

        /// <summary>
        /// Finds live bills in the scene itself, independently of the transferer's products list,
        /// so a bill dropped from the list but not destroyed would still be noticed.
        /// </summary>
        public List<SceneObject> Bills() => Scene.Roots.Where(o => o.Name == "Bill" && o.Exists).ToList();
    }

    [Fact]
    public void FiveQueuedSourcesComeOutOneIntervalApartNewestFirst()
    {
        // Speed 0 keeps every bill on its source, which names it.
        var f = Fixture.Create(c => { c.transferSpeed = 0f; c.eachSpawnTime = 0.25f; });
        // Sources are queued with Z from 0 to 4, so the Z of a bill tells when its source was
        // queued.
        for (int i = 0; i < 5; i++) f.Transferer.AddToQueueCount(f.Source(new Vector3(0, 0, i)));
        Assert.Equal(5, f.Transferer.queueCount);
        Assert.Empty(f.Transferer.products);

        var createdAtFrame = new List<int>();
        for (int frame = 1; frame <= 100; frame++)
        {
            // Comparing the count around each step gives the exact frame in which a bill was
            // created.
            int before = f.Transferer.products.Count;
            f.Host.Step(Step);
            if (f.Transferer.products.Count > before) createdAtFrame.Add(frame);
        }

        // 0.25 s divided by 1/64 s is 16 frames per bill, so five bills end at frame 80. The
        // remaining 20 frames would reveal a sixth.
        Assert.Equal(new[] { 16, 32, 48, 64, 80 }, createdAtFrame);
        // The queue is emptied from its end: the source at Z 4, added last, leaves first.
        Assert.Equal(new float[] { 4, 3, 2, 1, 0 }, f.Transferer.products.Select(p => p.Position.Z));
        Assert.Equal(0, f.Transferer.queueCount);
        Assert.Empty(f.Transferer.owners);
    }

    [Fact]
    public void ASourceQueuedOnAnEmptyQueueWaitsOneInterval()
    {
        var f = Fixture.Create(c => c.eachSpawnTime = 0.25f);
        // 40 idle frames are 0.625 s, more than two intervals. If that time counted, the bill
        // would appear before the 16th frame.
        f.Host.Run(40, Step); // the idle timer does not run ahead
        f.Transferer.AddToQueueCount(f.Source(Vector3.Zero));
        f.Host.Run(15, Step);
        Assert.Empty(f.Transferer.products);
        f.Host.Step(Step);
        Assert.Single(f.Transferer.products);
    }

    /// <summary>
    /// A flight takes 64 frames at speed 1, and doubling the speed halves that to 32.
    /// </summary>
    [Theory]
    [InlineData(1f, 64)]
    [InlineData(2f, 32)]
    public void AFlightLastsOneOverItsSpeed(float speed, int flightFrames)
    {
        var f = Fixture.Create(c => { c.transferSpeed = speed; c.eachSpawnTime = 0.25f; });
        f.Transferer.AddToQueueCount(f.Source(Vector3.Zero));
        f.Host.Run(16, Step);
        var bill = Assert.Single(f.Transferer.products);

        // The creation frame is the flight's first step; the one that reaches the end lands on the target.
        f.Host.Run(flightFrames - 1, Step);
        AssertNear(new Vector3(4, 0, 0), bill.Position);
        Assert.True(bill.SceneObject.Exists);
        // The bill rests on the target for one frame, and the next step destroys it and removes it
        // from the list.
        f.Host.Step(Step);
        Assert.False(bill.SceneObject.Exists);
        Assert.Empty(f.Transferer.products);
    }

    /// <summary>
    /// The bill follows a quadratic curve with control point (3, 1, 0). Halfway, that gives X = 0 +
    /// 1.5 + 1 = 2.5 and Y = 0.5.
    /// </summary>
    [Fact]
    public void WithoutSpreadTheArcPassesTheMidpointMovedAlongAndUp()
    {
        var f = Fixture.Create(c => c.eachSpawnTime = 0.25f);
        f.Transferer.AddToQueueCount(f.Source(Vector3.Zero));
        f.Host.Run(16, Step);
        var bill = f.Transferer.products[0];
        f.Host.Run(31, Step); // 32 steps: progress 0.5

        // Control point (2,0,0) + (1,0,0) + (0,1,0); B(0.5) = start/4 + control/2 + end/4.
        AssertNear(new Vector3(2.5f, 0.5f, 0), bill.Position);
    }

    /// <summary>
    /// Start and end coincide, so there is no direction to normalize, and dividing by the zero
    /// length would give NaN. Only the lift remains: the control point is (4, 1, 0), which puts the
    /// middle of the flight at height 0.5.
    /// </summary>
    [Fact]
    public void SourceOnTheTargetHasNoDirectionAndOnlyTheLift()
    {
        var f = Fixture.Create(c => c.eachSpawnTime = 0.25f);
        f.Transferer.AddToQueueCount(f.Source(new Vector3(4, 0, 0)));
        f.Host.Run(16, Step);
        var bill = f.Transferer.products[0];
        f.Host.Run(31, Step);
        AssertNear(new Vector3(4, 0.5f, 0), bill.Position);
    }

    [Fact]
    public void AMovedTargetDoesNotMoveAFlightsEnd()
    {
        var f = Fixture.Create(c => c.eachSpawnTime = 0.25f);
        f.Transferer.AddToQueueCount(f.Source(Vector3.Zero));
        f.Host.Run(16, Step);
        var bill = f.Transferer.products[0];
        f.Target.Transform.Position = new Vector3(-10, 0, 5);
        // Together with the creation frame these are 64 steps, the last moment the bill exists. It
        // stands at the target's old place because the end point is fixed when the flight starts.
        f.Host.Run(63, Step);
        AssertNear(new Vector3(4, 0, 0), bill.Position);
    }

    [Fact]
    public void SpreadAndSpinStayWithinTheirRates()
    {
        var f = Fixture.Create(c =>
        {
            c.eachSpawnTime = 0.25f;
            c.randomizedRate = new Vector3(1, 2, 1);
            c.transferRotation = new Vector3(90, 90, 90);
        });
        f.Transferer.AddToQueueCount(f.Source(Vector3.Zero));
        f.Host.Run(16, Step);
        var bill = f.Transferer.products[0];
        f.Host.Run(31, Step);
        // B(0.5) = (1, 0, 0) + control/2 with control = (3 ± 1, 1 + [0, 2], ± 1).
        var p = bill.Position;
        // The curve halves the spread of its control point: X is 1 plus half of 2 to 4, hence 2 to
        // 3. The limits cover the full range of the spread, so the test does not depend on the
        // seed, and 1e-4 allows for float rounding.
        Assert.InRange(p.X, 2f - 1e-4f, 3f + 1e-4f);
        Assert.InRange(p.Y, 0.5f - 1e-4f, 1.5f + 1e-4f);
        Assert.InRange(p.Z, -0.5f - 1e-4f, 0.5f + 1e-4f);
        Assert.NotEqual(Quaternion.Identity, bill.LocalRotation);
    }

    [Fact]
    public void DisablingDestroysFlightsAndKeepsTheQueue()
    {
        var f = Fixture.Create(c => c.eachSpawnTime = 0.25f);
        f.Transferer.AddToQueueCount(f.Source(Vector3.Zero));
        f.Transferer.AddToQueueCount(f.Source(Vector3.One));
        // Bills appear at frames 16 and 32, and the first is still in flight when the second is
        // created, so both are there to be destroyed.
        f.Host.Run(32, Step);
        Assert.Equal(2, f.Bills().Count);
        f.Transferer.AddToQueueCount(f.Source(Vector3.Zero));

        f.Transferer.Enabled = false;
        f.Host.Step(Step);
        Assert.Empty(f.Bills());
        Assert.Empty(f.Transferer.products);
        Assert.Equal(1, f.Transferer.queueCount);

        f.Transferer.Enabled = true;
        // 20 frames are enough for one interval of 16 but not for two, and the source queued
        // before disabling is the one that now leaves.
        f.Host.Run(20, Step);
        Assert.Single(f.Bills());
        Assert.Equal(0, f.Transferer.queueCount);
    }

    [Fact]
    public void WithoutATargetSourcesStayQueued()
    {
        var f = Fixture.Create(c => c.eachSpawnTime = 0.25f, withTarget: false);
        f.Transferer.AddToQueueCount(f.Source(Vector3.Zero));
        f.Host.Run(100, Step);
        Assert.Empty(f.Bills());
        Assert.Equal(1, f.Transferer.queueCount);

        // Assigning the target later is enough to get the waiting source moving, with no need to
        // queue it again.
        f.Transferer.targetPoint = f.Target.Transform;
        f.Host.Run(16, Step);
        Assert.Single(f.Bills());
    }

    [Fact]
    public void WithoutATemplateSourcesStayQueuedAndItIsSaidOnce()
    {
        var f = Fixture.Create(c => { c.eachSpawnTime = 0.25f; c.collectiblePrefab = null; });
        f.Transferer.AddToQueueCount(f.Source(Vector3.Zero));
        f.Host.Run(100, Step);
        Assert.Empty(f.Bills());
        Assert.Equal(1, f.Transferer.queueCount);
        // The source stays due for most of the 100 frames, so a single log entry shows that the
        // message is not repeated each frame.
        Assert.Equal(1, f.Host.Log.Count("CollectibleTransferer on 'Transferer' has no collectible template."));
    }

    /// <summary>
    /// Compares by distance, since positions on the curve carry float rounding, and names both
    /// points when it fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
