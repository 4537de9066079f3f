/*
 * Runs the player's Mover, its Animator, the ActionScheduler and the CamFollower inside a real
 * host, in frames of 1/16 second. Build wires one scene, runs a first frame with the stick
 * untouched and returns a Rig holding the parts a test needs. A test then sets the stick, advances
 * frames through the Rig, and reads back velocity, heading, animator values or camera position.
 * Stick changes take effect only when a frame runs, so each assertion depends on the number of
 * frames run before it.
 */
using System.Numerics;
using Quarnwell.Character.Action;
using Quarnwell.Character.Animation;
using Quarnwell.Util.Action;
using Quarnwell.Util.Animation;
using Quarnwell.Util.Camera;
using Velvetine.Engine;

namespace Velvetine.Tests.Player;

public class MovementTests
{
    private sealed class Rig
    {
        public GameHost host = null!;
        public Mover mover = null!;
        public Joystick stick = null!;
        public Body body = null!;
        public Animator anim = null!;
        public ActionScheduler actions = null!;
        public CamFollower cam = null!;

        public void Frames(int n) => host.Run(n, PlayerFixture.Step);
    }

    private static Rig Build()
    {
        var rig = new Rig();
        // The callback fills the rig's fields while the scene loads, so the rig has to exist first
        // and its components are ready once Load returns.
        rig.host = PlayerFixture.Load(s =>
        {
            rig.stick = s.CreateObject("Stick").AddComponent<Joystick>();
            var player = s.CreateObject("Player");
            player.Tag = "Player";
            rig.body = player.AddComponent<Body>();
            rig.anim = player.AddComponent<Animator>();
            rig.actions = player.AddComponent<ActionScheduler>();
            // The stick, animator and scheduler are created first because this setup callback
            // hands them to the mover. The body is not handed over; it only sits on the same
            // object.
            rig.mover = player.AddComponent<Mover>(m =>
            {
                m.joystick = rig.stick;
                m.movementSpeed = 4f;
                m.actionScheduler = rig.actions;
                m.myAnim = rig.anim;
            });
            var camera = s.CreateObject("Camera");
            // The position is set before the follower is added because the follower keeps its
            // distance from the target as it was at creation: (0, 10, 8) minus the player's
            // origin.
            camera.Transform.Position = new Vector3(0, 10, 8);
            rig.cam = camera.AddComponent<CamFollower>(c => c.target = player.Transform);
        });
        // Uses up the first frame with the stick at rest, so Frames(1) in a test is already the
        // second frame.
        rig.Frames(1);
        return rig;
    }

    [Fact]
    public void ReleasedStickHoldsThePlayerStill()
    {
        var rig = Build();
        // A velocity the mover did not set: finding zero afterwards proves that the mover writes
        // the stop itself.
        rig.body.Velocity = new Vector3(3, 0, 0);
        rig.Frames(1);
        Assert.False(rig.mover.AmIMoving);
        Assert.False(rig.anim.GetBool("Moving"));
        Assert.Equal(0f, rig.anim.GetFloat("speed"));
        Assert.Equal(Vector3.Zero, rig.body.Velocity);
    }

    [Fact]
    public void HalfPushUpAndRightDrivesTowardsMinusXAndMinusZ()
    {
        var rig = Build();
        rig.stick.SetAxes(0.5f, 0.5f);
        rig.Frames(1);
        // Both axes are flipped and scaled by movementSpeed: 0.5 * 4 = 2, so right gives -2 on X
        // and up gives -2 on Z.
        Assert.Equal(new Vector3(-2f, 0, -2f), rig.body.Velocity);
        Assert.Equal(4f, rig.anim.GetFloat("speed")); // |h| + |v|, not the length
        Assert.True(rig.anim.GetBool("Moving"));
        Assert.True(rig.mover.AmIMoving);
        var forward = rig.mover.Transform.Forward;
        // The heading is the velocity direction at unit length: -2 / sqrt(8) = -0.7071 on both
        // axes.
        Assert.Equal(-MathF.Sqrt(0.5f), forward.X, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), forward.Z, 4);
        Assert.Equal(-2f * PlayerFixture.Step, rig.mover.Transform.Position.X, 4); // physics moved it this frame
    }

    /// <summary>
    /// The two cases only bracket the threshold: it lies above 2.5e-11 and no higher than 4e-10.
    /// </summary>
    [Theory]
    [InlineData(2e-5f, true)]  // squared length 4e-10
    [InlineData(5e-6f, false)] // squared length 2.5e-11
    public void TinyDeflectionCountsOnceItsSquareReachesTheThreshold(float h, bool moves)
    {
        var rig = Build();
        rig.stick.SetAxes(h, 0f);
        rig.Frames(1);
        Assert.Equal(moves, rig.mover.AmIMoving);
    }

    [Fact]
    public void ReleasingStopsAtOnceAndKeepsTheHeading()
    {
        var rig = Build();
        rig.stick.SetAxes(1f, 0f);
        rig.Frames(3);
        Assert.Equal(-1f, rig.mover.Transform.Forward.X, 4);
        rig.stick.Release();
        rig.Frames(1);
        Assert.False(rig.mover.AmIMoving);
        Assert.Equal(Vector3.Zero, rig.body.Velocity);
        // The heading must survive the stop: a zero velocity has no direction to turn to.
        Assert.Equal(-1f, rig.mover.Transform.Forward.X, 4);
    }

    private sealed class OtherAction : IAction
    {
        public int resets;
        public void ResetAction() => resets++;
    }

    [Fact]
    public void AfterAnotherActionTheFirstPushOnlyHandsControlBack()
    {
        var rig = Build();
        // The push makes the mover the scheduler's current action; without it the SetNew below
        // would have no mover to reset.
        rig.stick.SetAxes(0f, 1f);
        rig.Frames(1);
        var other = new OtherAction();
        rig.actions.SetNew(other); // resets the mover
        Assert.False(rig.mover.isMoveable);
        Assert.Equal(new Vector3(0, 0, -4f), rig.body.Velocity); // the body keeps what it had

        // Cleared by hand so that the next frame shows whether the mover writes a velocity. The
        // stick is still pushed, yet that frame only sets isMoveable again; driving resumes one
        // frame later.
        rig.body.Velocity = Vector3.Zero;
        rig.Frames(1);
        Assert.True(rig.mover.isMoveable);
        Assert.Equal(Vector3.Zero, rig.body.Velocity);
        rig.Frames(1);
        Assert.Equal(new Vector3(0, 0, -4f), rig.body.Velocity);
        Assert.Equal(1, other.resets); // the mover took the scheduler back
    }

    [Fact]
    public void InactiveMoverIgnoresTheStick()
    {
        var rig = Build();
        rig.mover.SetStatus(false);
        rig.stick.SetAxes(1f, 0f);
        rig.Frames(2);
        Assert.False(rig.mover.AmIMoving);
        Assert.Equal(Vector3.Zero, rig.mover.Transform.Position);
    }

    [Fact]
    public void CameraKeepsItsCreationOffset()
    {
        var rig = Build();
        Assert.Equal(new Vector3(0, 10, 8), rig.cam.offSet);
        // Left and half up drive towards +X and -Z: 4 and -2 units a second, so ten frames (0.625
        // s) bring the player to (2.5, 0, -1.25). The camera must be at the full offset in that
        // same frame, without lag.
        rig.stick.SetAxes(-1f, 0.5f);
        rig.Frames(10);
        Assert.Equal(rig.mover.Transform.Position + new Vector3(0, 10, 8), rig.cam.Transform.Position);
        rig.cam.SetStatus(false);
        var parked = rig.cam.Transform.Position;
        // The stick is still pushed, so the player walks on while the camera has to stay.
        rig.Frames(5);
        Assert.Equal(parked, rig.cam.Transform.Position);
    }

    /// <summary>
    /// The smallest possible animation layer. Take exposes the inherited SetToSchedule so that a
    /// test can make it the current layer.
    /// </summary>
    private sealed class Layer : QuarnAnimation
    {
        public Layer(CharacterAnimationScheduler s, Animator a) : base(s, a) { }
        public override void ResetAnimation() { }
        public void Take() => SetToSchedule();
    }

    [Fact]
    public void MovementLayerSetsSpeedAndIsResetWhenAnotherLayerTakesOver()
    {
        var rig = Build();
        var scheduler = rig.mover.SceneObject.AddComponent<CharacterAnimationScheduler>(c => c.animator = rig.anim);
        var movement = new MovementAnimation(scheduler, rig.anim);
        movement.SetMovementSpeed(3f);
        Assert.Equal(3f, rig.anim.GetFloat("speed"));
        // Taking over makes the scheduler reset the layer it held, and the movement layer's reset
        // puts speed back to 0.
        new Layer(scheduler, rig.anim).Take();
        Assert.Equal(0f, rig.anim.GetFloat("speed"));
    }
}
