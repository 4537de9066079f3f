using System.Numerics;

namespace Velvetine.Engine;

/// <summary>What a tween changes. The pass tests ranges of this order: moves first, then axis moves.</summary>
public enum TweenKind
{
    Move,
    LocalMove,
    MoveAxis,
    LocalMoveAxis,
    Jump,
    LocalJump,
    Rotate,
    LocalRotate,
    Scale,
    LookAt,
    Float,
    Delay,
}

/// <summary>
/// One running tween: a target, start and end values, a duration, a delay, an easing, loops and callbacks. Start
/// values are taken when the delay has passed. A tween dies silently with its target object. Its running state
/// lives in its runner; this object is what game code holds, sets up and asks.
/// </summary>
public sealed class Tween : IWaitable
{
    internal TweenRunner? runner;

    // Where the running state is: ≥ 0 a slot of the runner, ≤ −2 a slot started during the runner's pass, −1 none.
    internal int index = -1;
    internal Action<float>? floatSetter;
    internal Action? onComplete, onUpdate, onStart;
    internal SceneObject? owner;
    private readonly Transform? target;
    private readonly float duration;
    private float finalElapsed;
    private bool complete, killed;

    internal Tween(TweenRunner runner, Transform? target, float duration)
    {
        this.runner = runner;
        this.target = target;
        this.duration = duration;
    }

    public bool IsKilled => killed;
    public bool IsComplete => complete;
    public bool IsActive => !killed && !complete;
    public bool IsDone => !IsActive;
    public float Duration => duration;
    public float Elapsed => IsActive && runner != null ? runner.ElapsedOf(this) : finalElapsed;

    /// <summary>The delay asked for; the slot keeps only when it ends.</summary>
    internal float delay;
    public Transform? Target => target;

    public Tween SetDelay(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        if (IsActive && !Slot.Has(TweenFlags.Started)) Slot.Start += seconds - delay;
        delay = seconds;
        return this;
    }

    public Tween SetEase(Ease value)
    {
        if (IsActive) Slot.Ease = value;
        return this;
    }

    /// <summary>Number of loops; −1 loops for ever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (!IsActive) return this;
        ref var s = ref Slot;
        s.Loops = (short)Math.Clamp(count == 0 ? 1 : count, -1, short.MaxValue);
        s.LoopType = type;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool value = true)
    {
        if (IsActive) Slot.SetFlag(TweenFlags.Relative, value);
        return this;
    }

    public Tween OnComplete(Action? callback)
    {
        onComplete = callback;
        return this;
    }

    public Tween OnUpdate(Action? callback)
    {
        onUpdate = callback;
        if (IsActive) Slot.SetFlag(TweenFlags.Callbacks, true);
        return this;
    }

    public Tween OnStart(Action? callback)
    {
        onStart = callback;
        if (IsActive) Slot.SetFlag(TweenFlags.Callbacks, true);
        return this;
    }

    /// <summary>Ties the tween's life to an object besides its target.</summary>
    public Tween SetLink(SceneObject obj)
    {
        owner = obj;
        if (IsActive) Slot.SetFlag(TweenFlags.Owner, obj != null);
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || runner == null) return;
        runner.Kill(this, complete);
    }

    private ref TweenSlot Slot => ref runner!.Slot(this);

    internal void Ended(bool completed, double elapsed)
    {
        if (completed) complete = true;
        else killed = true;
        finalElapsed = (float)elapsed;
        index = -1;
    }

    /// <summary>Killed with completion: both complete and killed.</summary>
    internal void MarkKilled() => killed = true;
}

[Flags]
internal enum TweenFlags : byte
{
    None = 0,
    Started = 1,
    Relative = 2,
    Callbacks = 4,
    Owner = 8,
    YawOnly = 16,
    /// <summary>A duration above zero.</summary>
    Timed = 32,
    /// <summary>A turn about y alone from no pitch or roll: the yaw is the whole rotation.</summary>
    Upright = 64,
}

/// <summary>
/// The running state of one tween, kept by its runner in one dense array that a frame walks in order. Kept to 64
/// bytes, and holding all a frame reads, so the pass over tens of thousands of them reads nothing else but targets.
/// </summary>
internal struct TweenSlot
{
    public Tween? Handle;
    public Transform? Target;
    public Vector3 From, To;

    /// <summary>Game time at which the current loop began (before the first: the time the delay ends).</summary>
    public double Start;

    /// <summary>One over the duration (infinite for none): a frame multiplies instead of dividing.</summary>
    public float InvDuration;

    /// <summary>The duration itself, exact, for whole loops: the handle is far away in memory.</summary>
    public float Duration;

    /// <summary>
    /// Loops finished. Counted loops end below <see cref="short.MaxValue"/>; an endless one wraps round, which
    /// keeps the parity that a yoyo reads, so two bytes are enough and the slot stays one cache line.
    /// </summary>
    public ushort LoopsDone;
    public short Loops;
    private byte kind;
    private byte ease;
    private byte modes; // loop type, rotate mode, axis: two bits each
    public TweenFlags Flags;

    public TweenKind Kind
    {
        readonly get => (TweenKind)kind;
        set => kind = (byte)value;
    }

    public Ease Ease
    {
        readonly get => (Ease)ease;
        set => ease = (byte)value;
    }

    public LoopType LoopType
    {
        readonly get => (LoopType)(modes & 3);
        set => modes = (byte)((modes & ~3) | ((int)value & 3));
    }

    public RotateMode RotateMode
    {
        readonly get => (RotateMode)((modes >> 2) & 3);
        set => modes = (byte)((modes & ~12) | (((int)value & 3) << 2));
    }

    public int Axis
    {
        readonly get => (modes >> 4) & 3;
        set => modes = (byte)((modes & ~48) | ((value & 3) << 4));
    }

    public readonly bool Has(TweenFlags f) => (Flags & f) != 0;

    public void SetFlag(TweenFlags f, bool on) => Flags = on ? Flags | f : Flags & ~f;
}

/// <summary>What only some tweens need, beside their slot: turns' rotations, jumps' height and count.</summary>
internal struct TweenExtra
{
    // Turns: start and end rotations (shortest way, look-at), or in B the fixed pitch and roll of a turn about y alone.
    // Jumps: A.X is the height, A.Y the number of jumps.
    public Quaternion A, B;
}
