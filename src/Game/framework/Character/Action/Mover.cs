using System.Numerics;
using Quarnwell.Util.Action;
using Velvetine.Engine;

namespace Quarnwell.Character.Action;

/// <summary>
/// Steers the player with the on-screen stick. Stick right drives towards world −x and stick up towards world −z,
/// which is screen right and up for the club's camera behind the player on the +z side.
/// </summary>
public class Mover : Component, IAction, IMover
{
    private const float ZeroInput = 1e-10f;

    public Joystick? joystick;
    public float movementSpeed = 1f;
    public ActionScheduler? actionScheduler;
    [RuntimeOnly] private Body? body;
    public bool isActive;
    public bool isMoveable;
    public bool amIMoving;
    public Animator? myAnim;

    public bool AmIMoving => amIMoving;

    protected override void OnCreate()
    {
        isActive = true;
        isMoveable = true;
        body = GetComponent<Body>();
        if (body == null) Log.Warning($"Mover on '{Name}' has no physics body.");
        if (joystick == null) Log.Warning($"Mover on '{Name}' has no joystick.");
    }

    protected override void OnUpdate()
    {
        if (!isActive || joystick == null) return;
        float h = joystick.Horizontal, v = joystick.Vertical;
        var input = new Vector3(h, 0f, v);
        bool zero = input.LengthSquared() < ZeroInput;
        if (!isMoveable)
        {
            // Another action took over: the first push only hands control back; moving starts next frame.
            if (!zero) isMoveable = true;
            return;
        }
        if (zero) StopMove(input);
        else Move(new Vector3(-h, 0f, -v));
    }

    /// <summary>For designer-wired events.</summary>
    public void SetStatus(bool status) => isActive = status;

    public void ResetAction() => isMoveable = false;

    internal void Move(Vector3 normalizedDir)
    {
        actionScheduler?.SetNew(this);
        SetRot(normalizedDir);
        amIMoving = true;
        if (body != null) body.Velocity = normalizedDir * movementSpeed;
        if (myAnim == null) return;
        myAnim.SetBool("Moving", true);
        // The sum of both axes, not the length: a full diagonal reads about 1.41 × speed.
        float h = joystick?.Horizontal ?? 0f, v = joystick?.Vertical ?? 0f;
        myAnim.SetFloat("speed", (MathF.Abs(v) + MathF.Abs(h)) * movementSpeed);
    }

    internal void StopMove(Vector3 inputDir)
    {
        if (body != null) body.Velocity = Vector3.Zero;
        amIMoving = false;
        if (myAnim == null) return;
        myAnim.SetBool("Moving", false);
        myAnim.SetFloat("speed", 0f);
    }

    internal void SetRot(Vector3 inputDir)
    {
        float heading = MathF.Atan2(inputDir.X, inputDir.Z) * MathUtil.Rad2Deg;
        Transform.Rotation = MathUtil.Yaw(heading);
    }
}
