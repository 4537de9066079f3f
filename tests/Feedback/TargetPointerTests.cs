/*
 * Checks a spawner that releases arrows from the player towards a target, and a helper that turns
 * to face one. The spawner finds its owner by tag in its first frame and parents the arrows to it.
 * An arrow keeps the target it was released with and goes when it comes close or after three
 * seconds, but parks if that target is destroyed. Build sets up the scene without running a frame,
 * so a test must run one before it releases an arrow by hand, as SpawnOne does. Frames last a
 * sixtieth of a second.
 */
using System.Numerics;
using Tidewell.Util;
using Tidewell.Util.Helper;
using Velvetine.Engine;

namespace Velvetine.Tests.Feedback;

public class TargetPointerTests : IDisposable
{
    private readonly FeedbackFixture fx = new();

    public void Dispose() => fx.Dispose();

    private TargetPointerSpawner spawner = null!;
    private SceneObject player = null!;
    private SceneObject target = null!;
    private SceneObject other = null!;

    private static SceneObject ArrowTemplate(bool withController = true)
    {
        var t = SceneObject.CreateTemplate("Arrow");
        // The player stands at the origin, so arrows start at (0, 1, 0). Targets placed at height
        // 1 with X zero make the flight run purely along Z, which keeps the expected numbers
        // simple.
        t.Transform.LocalPosition = new Vector3(0, 1, 0);
        if (withController) t.AddComponent<PointerArrowController>();
        return t;
    }

    /// <summary>
    /// A spawn time of 100 seconds keeps the timer from adding arrows, so tests that release by
    /// hand know exactly how many there are. Changing the player's tag leaves the spawner still
    /// looking for "Player".
    /// </summary>
    private void Build(Vector3 targetAt, float spawnTime = 1f, bool withTarget = true, bool withController = true, string playerTag = "Player", float speed = 5f)
    {
        var template = ArrowTemplate(withController);
        fx.Load(s =>
        {
            player = s.CreateObject("Player");
            player.Tag = playerTag;
            target = s.CreateObject("Target");
            target.Transform.Position = targetAt;
            other = s.CreateObject("Other");
            other.Transform.Position = new Vector3(30, 0, 0);
            spawner = s.CreateObject("Pointer").AddComponent<TargetPointerSpawner>(p =>
            {
                p.ownerTag = "Player";
                p.arrowPrefab = template;
                p.arrowSpawnTime = spawnTime;
                p.arrowMovementSpeed = speed;
                p.target = withTarget ? target.Transform : null;
            });
        });
    }

    /// <summary>Runs the first frame (the spawner finds its owner) and releases one arrow by hand.</summary>
    private PointerArrowController SpawnOne()
    {
        // The arrow becomes a child of the owner, so the owner must be found first.
        fx.Host.Run(1);
        spawner.SpawnArrow();
        // Takes the newest arrow. It throws if the template has no controller, because the list
        // then stays empty.
        return spawner.arrows[^1];
    }

    /// <summary>
    /// Reads the player's children and not the spawner's list, so it also notices arrows that the
    /// list has lost.
    /// </summary>
    private List<PointerArrowController> LiveArrows() => player.GetComponentsInChildren<PointerArrowController>().Where(a => a.Exists).ToList();

    [Fact]
    public void OneArrowASecondWhileATargetIsSetAndNoneAfterItIsCleared()
    {
        // At speed 5 an arrow covers 15 units in its three seconds, so it never reaches a target
        // 100 away and ends by time alone.
        Build(new Vector3(0, 0, -100));
        fx.Host.RunSeconds(0.9);
        Assert.Empty(spawner.arrows);
        fx.Host.RunSeconds(0.2);
        var first = Assert.Single(spawner.arrows);
        Assert.Same(player.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), first.startPos); // released at the template's place on the player
        Assert.Same(target.Transform, first.target);
        Assert.Equal(5f, first.movementSpeed);
        fx.Host.RunSeconds(1);
        Assert.Equal(2, spawner.arrows.Count);

        spawner.SetTarget(null);
        float timerAtClear = spawner.timer;
        // The two arrows left at about one and two seconds. This ends near 3.1 seconds, before
        // either has lived for three.
        fx.Host.Run(60);
        Assert.Equal(2, spawner.arrows.Count);
        Assert.Equal(timerAtClear, spawner.timer); // stands still without a target
        // The ones in flight finish their three seconds.
        fx.Host.RunSeconds(3);
        Assert.Empty(spawner.arrows);
        Assert.Empty(LiveArrows());
    }

    [Fact]
    public void NoTargetMeansNoArrows()
    {
        Build(new Vector3(0, 0, -100), withTarget: false);
        fx.Host.RunSeconds(3);
        Assert.Empty(spawner.arrows);
        Assert.Equal(0f, spawner.timer);
    }

    [Fact]
    public void AnArrowFliesTowardsItsTargetFacingIt()
    {
        Build(new Vector3(0, 1, -20), spawnTime: 100f, speed: 6f);
        var arrow = SpawnOne();
        fx.Host.Run(30);
        // Half a second at 6 units a second, straight at the target.
        Assert.Equal(0f, arrow.Transform.Position.X, 3);
        Assert.Equal(-3f, arrow.Transform.Position.Z, 2);
        var toTarget = Vector3.Normalize(target.Transform.Position - arrow.Transform.Position);
        Assert.True(Vector3.Dot(arrow.Transform.Forward, toTarget) > 0.999f);
        Assert.Equal(new Vector3(0, 1, 0), arrow.startPos);
        // The arrow's timer is the elapsed share of its three second life: 0.5 / 3, or about
        // 0.167.
        Assert.Equal(0.5f / 3f, arrow.timer, 3);
    }

    [Fact]
    public void ThePlayersOwnMovementAddsToTheFlight()
    {
        Build(new Vector3(0, 1, -50), spawnTime: 100f, speed: 2f);
        var arrow = SpawnOne();
        fx.Host.Run(1);
        player.Transform.Position += new Vector3(0, 0, -1);
        fx.Host.Run(1);
        // As a child of the player, the arrow is carried along by 1 unit, and its own two frames
        // at speed 2 add 2 * 2 / 60, about 0.067.
        Assert.Equal(-1f - 2f * 2 / 60f, arrow.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(2.2f, true)]
    [InlineData(2.3f, false)]
    public void AnArrowReleasedWithinTheThresholdGoesInItsFirstFrame(float distance, bool gone)
    {
        // One frame at speed 5 covers just 0.083 units, so the two cases are decided by the
        // arrival threshold and not by actually reaching the target.
        Build(new Vector3(0, 1, -distance), spawnTime: 100f);
        var arrow = SpawnOne();
        fx.Host.Run(1);
        Assert.Equal(gone, !arrow.Exists);
        Assert.Equal(gone ? 0 : 1, spawner.arrows.Count);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AnArrowThatNeverArrivesGoesAfterThreeSeconds(float speed)
    {
        Build(new Vector3(0, 1, -1000), spawnTime: 100f, speed: speed);
        var arrow = SpawnOne();
        int fired = 0;
        arrow.onDestroying += a =>
        {
            Assert.Same(arrow, a);
            fired++;
        };
        // 178 frames are about 2.97 seconds and 181 about 3.02, so the limit lies between the two
        // checks with room for rounding. Speed 0 shows that the limit does not depend on movement.
        fx.Host.Run(178);
        Assert.True(arrow.Exists);
        fx.Host.Run(3);
        Assert.False(arrow.Exists);
        Assert.Equal(1, fired);
        Assert.Empty(spawner.arrows);
    }

    [Fact]
    public void ANewTargetDoesNotRedirectArrowsInFlight()
    {
        Build(new Vector3(0, 1, -100), spawnTime: 100f);
        var arrow = SpawnOne();
        spawner.SetTarget(other.Transform);
        spawner.SpawnArrow();
        Assert.Same(target.Transform, arrow.target);
        // No frame has run since the first release, so the first arrow is still at index 0 and the
        // new one at index 1.
        Assert.Same(other.Transform, spawner.arrows[1].target);
    }

    [Fact]
    public void ArrowsParkWhenTheirTargetIsDestroyedAndStayUntilDeactivate()
    {
        // The target goes after 32 frames, before the one second timer could release another
        // arrow, which is why a single arrow is expected below.
        Build(new Vector3(0, 1, -100), spawnTime: 1f);
        var arrow = SpawnOne();
        fx.Host.Run(30);
        spawner.Destroy(target);
        fx.Host.Run(1); // still flies this frame; the target goes at its end
        var parkedAt = arrow.Transform.LocalPosition;
        // Longer than an arrow's three second life, so surviving it shows that a parked arrow no
        // longer ages.
        fx.Host.RunSeconds(5);
        Assert.True(arrow.Exists);
        Assert.True(arrow.refreshed);
        Assert.Null(arrow.target);
        Assert.Equal(0f, arrow.timer);
        Assert.Equal(parkedAt, arrow.Transform.LocalPosition);
        // No new arrows towards a target that is gone.
        Assert.Single(spawner.arrows);

        spawner.Deactivate();
        Assert.Null(spawner.target);
        // The arrows go at a frame's end, so their removal can be checked after one more frame.
        fx.Host.Run(1);
        Assert.False(arrow.Exists);
        Assert.Empty(spawner.arrows);
    }

    [Fact]
    public void DestroyingTheSpawnerRemovesEveryArrow()
    {
        Build(new Vector3(0, 1, -100), spawnTime: 0.5f);
        // Arrows leave at 0.5, 1 and 1.5 seconds. The oldest is about 1.25 seconds old here, so
        // none has expired by itself.
        fx.Host.RunSeconds(1.75);
        var arrows = LiveArrows();
        Assert.Equal(3, arrows.Count);
        spawner.Destroy(spawner.SceneObject);
        fx.Host.Run(1);
        Assert.All(arrows, a => Assert.False(a.Exists));
        Assert.Equal(0, player.Transform.ChildCount);
    }

    [Fact]
    public void WithoutAnOwnerTheSpawnerRemovesItself()
    {
        Build(new Vector3(0, 1, -100), playerTag: "Untagged");
        // Two seconds at one arrow a second would have left children on the player if the spawner
        // had kept working.
        fx.Host.Run(120);
        Assert.False(spawner.SceneObject.Exists);
        Assert.Equal(0, player.Transform.ChildCount);
        Assert.True(fx.Host.Log.Contains("TargetPointerSpawner: no object tagged 'Player'; no arrows."));
    }

    [Fact]
    public void ATemplateWithoutAnArrowLeavesPlainChildren()
    {
        Build(new Vector3(0, 1, -100), withController: false);
        fx.Host.RunSeconds(2.5);
        Assert.Empty(spawner.arrows);
        // Copies are released at one and two seconds and parented as usual, but the list holds
        // arrow controllers, so it stays empty.
        Assert.Equal(2, player.Transform.ChildCount);
    }

    [Fact]
    public void TheDirectionHelperTurnsTowardsItsTarget()
    {
        TargetDirectionHelper flat = null!, free = null!;
        SceneObject high = null!;
        fx.Load(s =>
        {
            high = s.CreateObject("High");
            // Seen from the origin this is 45 degrees up along X. With the height locked the
            // helper faces (1, 0, 0); unlocked, its forward Y is about 0.707, just above the 0.7
            // checked below.
            high.Transform.Position = new Vector3(10, 10, 0);
            flat = s.CreateObject("Flat").AddComponent<TargetDirectionHelper>();
            free = s.CreateObject("Free").AddComponent<TargetDirectionHelper>();
        });
        flat.Setup(high.Transform, true);
        free.Setup(high.Transform, false);
        fx.Host.Run(1);
        Assert.Equal(Vector3.UnitX.X, flat.Transform.Forward.X, 4);
        Assert.Equal(0f, flat.Transform.Forward.Y, 4);
        Assert.True(free.Transform.Forward.Y > 0.7f);

        // Set-up without a target keeps the previous one.
        flat.Setup(null, false);
        Assert.Same(high.Transform, flat.target);
        // The null target makes the whole call a no-op: the false passed with it is not taken over
        // either.
        Assert.True(flat.lockY);
    }
}
