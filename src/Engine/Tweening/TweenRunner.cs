using System.Numerics;

namespace Velvetine.Engine;

/// <summary>Advances every tween of a scene once a frame, in the order they were started.</summary>
public sealed class TweenRunner
{
    private readonly Scene scene;
    private Tween[] items = new Tween[256];
    private int count;

    internal TweenRunner(Scene scene) => this.scene = scene;

    public int Count => count;

    internal Tween Add(Tween t)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = t;
        return t;
    }

    internal void Advance(float dt)
    {
        int n = count;
        int w = 0;
        long frame = scene.Host.Clock.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var t = items[i];
            bool alive;
            try
            {
                // Started during this frame: its first step is next frame, as with a sequence's wait.
                alive = t.createdFrame == frame ? t.IsActive : t.Advance(dt);
            }
            catch (Exception e)
            {
                alive = false;
                t.Kill();
                scene.Host.ReportException(e, null, "tween callback");
            }
            if (alive) items[w++] = t;
        }
        // Tweens started by callbacks during this pass were appended after n.
        for (int i = n; i < count; i++) items[w++] = items[i];
        Array.Clear(items, w, count - w);
        count = w;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int Kill(Transform target, bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < count; i++)
        {
            var t = items[i];
            if (t.target == target && t.IsActive)
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public bool IsTweening(Transform target)
    {
        for (int i = 0; i < count; i++)
        {
            if (items[i].target == target && items[i].IsActive) return true;
        }
        return false;
    }

    internal Tween Create(TweenKind kind, Transform? target, Vector3 to, float duration)
    {
        var t = new Tween { kind = kind, target = target, to = to, duration = MathF.Max(0f, duration), createdFrame = scene.Host.Clock.FrameCount };
        return Add(t);
    }

    /// <summary>Moves the tweens of objects that now belong to <paramref name="to"/>'s scene (kept across a load).</summary>
    internal void TransferTo(TweenRunner to, Scene newScene)
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var t = items[i];
            bool moves = (t.target != null && t.target.SceneObject.Scene == newScene) || (t.owner != null && t.owner.Scene == newScene);
            if (moves) to.Add(t);
            else items[w++] = t;
        }
        Array.Clear(items, w, count - w);
        count = w;
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="setter"/> every frame.</summary>
    public Tween Float(float from, float to, float duration, Action<float> setter)
    {
        var t = Create(TweenKind.Float, null, new Vector3(to, 0, 0), duration);
        t.from = new Vector3(from, 0, 0);
        t.floatSetter = setter;
        return t;
    }

    /// <summary>A tween that only waits, for a delayed callback.</summary>
    public Tween Delay(float seconds, Action? then = null) => Create(TweenKind.Delay, null, default, seconds).OnComplete(then);
}

/// <summary>Tweens of a transform. The tween runs on the scene of the transform's object.</summary>
public static class TweenExtensions
{
    private static TweenRunner Runner(Transform t) =>
        (t.SceneObject.Scene ?? throw new InvalidOperationException($"'{t.Name}' is not in a scene")).Tweens;

    public static Tween MoveTo(this Transform t, Vector3 target, float duration) => Runner(t).Create(TweenKind.Move, t, target, duration);

    public static Tween LocalMoveTo(this Transform t, Vector3 target, float duration) => Runner(t).Create(TweenKind.LocalMove, t, target, duration);

    public static Tween MoveXTo(this Transform t, float x, float duration) => Axis(t, TweenKind.MoveAxis, 0, x, duration);
    public static Tween MoveYTo(this Transform t, float y, float duration) => Axis(t, TweenKind.MoveAxis, 1, y, duration);
    public static Tween MoveZTo(this Transform t, float z, float duration) => Axis(t, TweenKind.MoveAxis, 2, z, duration);
    public static Tween LocalMoveXTo(this Transform t, float x, float duration) => Axis(t, TweenKind.LocalMoveAxis, 0, x, duration);
    public static Tween LocalMoveYTo(this Transform t, float y, float duration) => Axis(t, TweenKind.LocalMoveAxis, 1, y, duration);
    public static Tween LocalMoveZTo(this Transform t, float z, float duration) => Axis(t, TweenKind.LocalMoveAxis, 2, z, duration);

    private static Tween Axis(Transform t, TweenKind kind, int axis, float value, float duration)
    {
        var tw = Runner(t).Create(kind, t, new Vector3(value, 0, 0), duration);
        tw.axis = axis;
        return tw;
    }

    /// <summary>Jumps to <paramref name="target"/>: <paramref name="jumps"/> arcs of <paramref name="height"/> over the duration.</summary>
    public static Tween JumpTo(this Transform t, Vector3 target, float height, int jumps, float duration)
    {
        var tw = Runner(t).Create(TweenKind.Jump, t, target, duration);
        tw.jumpPower = height;
        tw.jumps = Math.Max(1, jumps);
        tw.ease = Ease.Linear;
        return tw;
    }

    public static Tween LocalJumpTo(this Transform t, Vector3 target, float height, int jumps, float duration)
    {
        var tw = JumpTo(t, target, height, jumps, duration);
        tw.kind = TweenKind.LocalJump;
        return tw;
    }

    /// <summary>Turns to Euler angles (degrees).</summary>
    public static Tween RotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Runner(t).Create(TweenKind.Rotate, t, euler, duration);
        tw.rotateMode = mode;
        return tw;
    }

    public static Tween LocalRotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Runner(t).Create(TweenKind.LocalRotate, t, euler, duration);
        tw.rotateMode = mode;
        return tw;
    }

    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration) => Runner(t).Create(TweenKind.Scale, t, scale, duration);

    public static Tween ScaleTo(this Transform t, float scale, float duration) => ScaleTo(t, new Vector3(scale), duration);

    /// <summary>Turns so that the forward axis points at <paramref name="worldPoint"/>.</summary>
    public static Tween LookAtOver(this Transform t, Vector3 worldPoint, float duration) => Runner(t).Create(TweenKind.LookAt, t, worldPoint, duration);

    /// <summary>Kills the transform's tweens; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => t.SceneObject.Scene?.Tweens.Kill(t, complete) ?? 0;

    public static bool IsTweening(this Transform t) => t.SceneObject.Scene?.Tweens.IsTweening(t) ?? false;
}
