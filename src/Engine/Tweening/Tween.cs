using System.Numerics;

namespace Velvetine.Engine;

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
/// values are taken when the delay has passed. A tween dies silently with its target object.
/// </summary>
public sealed class Tween : IWaitable
{
    internal TweenKind kind;
    internal Transform? target;
    internal Vector3 from, to, offset;
    internal Quaternion fromRot, toRot;
    internal int axis;
    internal float duration, delay, jumpPower;

    // Game time since the start, in double like the clock: a 1 s tween at 60 frames a second ends on frame 60.
    internal double elapsed;
    internal int jumps, loops = 1, loopsDone;
    internal Ease ease;
    internal LoopType loopType;
    internal RotateMode rotateMode;
    internal bool started, relative;
    internal Action<float>? floatSetter;
    internal Action? onComplete, onUpdate, onStart;
    internal SceneObject? owner;
    internal long createdFrame;

    private const double TimeEpsilon = 1e-6;

    internal Tween() { }

    public bool IsKilled { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsActive => !IsKilled && !IsComplete;
    public bool IsDone => !IsActive;
    public float Duration => duration;
    public float Elapsed => (float)elapsed;
    public Transform? Target => target;

    public Tween SetDelay(float seconds) { delay = MathF.Max(0f, seconds); return this; }
    public Tween SetEase(Ease value) { ease = value; return this; }

    /// <summary>Number of loops; −1 loops for ever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool value = true) { relative = value; return this; }

    public Tween OnComplete(Action? callback) { onComplete = callback; return this; }
    public Tween OnUpdate(Action? callback) { onUpdate = callback; return this; }
    public Tween OnStart(Action? callback) { onStart = callback; return this; }

    /// <summary>Ties the tween's life to an object besides its target.</summary>
    public Tween SetLink(SceneObject obj) { owner = obj; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!started) Begin();
            Apply(loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f);
            IsComplete = true;
            onComplete?.Invoke();
        }
        IsKilled = true;
    }

    internal bool TargetGone => (target != null && !target.SceneObject.Exists) || (owner != null && !owner.Exists);

    /// <summary>Advances; returns false when the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (TargetGone)
        {
            IsKilled = true;
            return false;
        }
        elapsed += dt;
        if (elapsed < delay - TimeEpsilon) return true;
        if (!started)
        {
            Begin();
            onStart?.Invoke();
            if (!IsActive) return false;
        }
        double local = elapsed - delay;
        if (duration <= 0f)
        {
            Apply(1f);
            return Finish();
        }
        while (local >= duration - TimeEpsilon)
        {
            if (loops > 0 && loopsDone + 1 >= loops)
            {
                Apply(loopType == LoopType.Yoyo && loopsDone % 2 == 1 ? 0f : 1f);
                return Finish();
            }
            loopsDone++;
            local -= duration;
            elapsed -= duration;
            if (loopType == LoopType.Incremental) Shift();
        }
        if (local < 0) local = 0;
        float t = (float)(local / duration);
        if (loopType == LoopType.Yoyo && loopsDone % 2 == 1) t = 1f - t;
        Apply(t);
        onUpdate?.Invoke();
        return IsActive;
    }

    private bool Finish()
    {
        IsComplete = true;
        onUpdate?.Invoke();
        onComplete?.Invoke();
        return false;
    }

    private void Begin()
    {
        started = true;
        var tr = target;
        switch (kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                from = tr!.Position;
                if (relative) to += from;
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
                from = tr!.LocalPosition;
                if (relative) to += from;
                break;
            case TweenKind.MoveAxis:
                from = tr!.Position;
                if (relative) to = new Vector3(to.X + Axis(from), 0, 0);
                break;
            case TweenKind.LocalMoveAxis:
                from = tr!.LocalPosition;
                if (relative) to = new Vector3(to.X + Axis(from), 0, 0);
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                fromRot = kind == TweenKind.Rotate ? tr!.Rotation : tr!.LocalRotation;
                from = MathUtil.ToEuler(fromRot);
                if (rotateMode == RotateMode.Relative || relative)
                {
                    offset = to;
                    to = from + to;
                }
                else if (rotateMode == RotateMode.Fast)
                {
                    toRot = MathUtil.FromEuler(to);
                }
                break;
            case TweenKind.Scale:
                from = tr!.LocalScale;
                if (relative) to += from;
                break;
            case TweenKind.LookAt:
                fromRot = tr!.Rotation;
                var dir = to - tr.Position;
                toRot = dir.LengthSquared() < 1e-12f ? fromRot : MathUtil.LookRotation(dir, Vector3.UnitY);
                break;
            case TweenKind.Float:
                if (relative) to.X += from.X;
                break;
        }
    }

    private float Axis(Vector3 v) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private void Shift()
    {
        switch (kind)
        {
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                var step = to - from;
                from = to;
                to += step;
                // Endless spins keep growing: take whole turns off both ends so float precision holds.
                var turns = new Vector3(MathF.Floor(from.X / 360f), MathF.Floor(from.Y / 360f), MathF.Floor(from.Z / 360f)) * 360f;
                from -= turns;
                to -= turns;
                if (rotateMode == RotateMode.Fast)
                {
                    fromRot = toRot;
                    toRot = MathUtil.FromEuler(to);
                }
                break;
            case TweenKind.MoveAxis:
            case TweenKind.LocalMoveAxis:
                float start = Axis(from);
                float delta = to.X - start;
                from = WithAxis(from, to.X);
                to = new Vector3(to.X + delta, 0, 0);
                break;
            case TweenKind.Float:
                float d = to.X - from.X;
                from.X = to.X;
                to.X += d;
                break;
            default:
                var s = to - from;
                from = to;
                to += s;
                break;
        }
    }

    private Vector3 WithAxis(Vector3 v, float value) => axis == 0 ? v with { X = value } : axis == 1 ? v with { Y = value } : v with { Z = value };

    private void Apply(float t)
    {
        float e = Easing.Evaluate(ease, t);
        var tr = target;
        switch (kind)
        {
            case TweenKind.Move:
                tr!.Position = Vector3.Lerp(from, to, e);
                break;
            case TweenKind.LocalMove:
                tr!.LocalPosition = Vector3.Lerp(from, to, e);
                break;
            case TweenKind.MoveAxis:
                tr!.Position = WithAxis(tr.Position, MathUtil.Lerp(Axis(from), to.X, e));
                break;
            case TweenKind.LocalMoveAxis:
                tr!.LocalPosition = WithAxis(tr.LocalPosition, MathUtil.Lerp(Axis(from), to.X, e));
                break;
            case TweenKind.Jump:
            case TweenKind.LocalJump:
                var p = Vector3.Lerp(from, to, e);
                p.Y += jumpPower * MathF.Abs(MathF.Sin(MathF.PI * jumps * t));
                if (t >= 1f) p = to;
                if (kind == TweenKind.Jump) tr!.Position = p;
                else tr!.LocalPosition = p;
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                Quaternion q = rotateMode == RotateMode.Fast && !relative
                    ? Quaternion.Slerp(fromRot, toRot, e)
                    : MathUtil.FromEuler(Vector3.Lerp(from, to, e));
                if (kind == TweenKind.Rotate) tr!.Rotation = q;
                else tr!.LocalRotation = q;
                break;
            case TweenKind.Scale:
                tr!.LocalScale = Vector3.Lerp(from, to, e);
                break;
            case TweenKind.LookAt:
                tr!.Rotation = Quaternion.Slerp(fromRot, toRot, e);
                break;
            case TweenKind.Float:
                floatSetter?.Invoke(MathUtil.Lerp(from.X, to.X, e));
                break;
            case TweenKind.Delay:
                break;
        }
    }
}
