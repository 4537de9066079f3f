/*
 * Starts, stops and queries tweens on a transform by forwarding to the runner held by its scene.
 * Each starting call only queues a slot and returns its handle; the transform is first written
 * when the runner steps that slot. Starting needs a scene and throws without one, while the kill
 * and query calls answer 0 or false.
 */
using System.Numerics;

namespace Velvetine.Engine;

/// <summary>Tweens of a transform. The tween runs on the scene of the transform's object.</summary>
public static class TweenExtensions
{
    private static TweenRunner Runner(Transform t) =>
        (t.SceneObject.Scene ?? throw new InvalidOperationException($"'{t.Name}' is not in a scene")).Tweens;

    /// <summary>
    /// The start position is read at the tween's first step, after any delay, not here. A zero or
    /// negative duration lands on the target in that step.
    /// </summary>
    public static Tween MoveTo(this Transform t, Vector3 target, float duration) => Runner(t).Create(TweenKind.Move, t, target, duration);

    public static Tween LocalMoveTo(this Transform t, Vector3 target, float duration) => Runner(t).Create(TweenKind.LocalMove, t, target, duration);

    /// <summary>
    /// The axis index (0, 1, 2 for x, y, z) picks the one component written; the others keep their
    /// current values, so tweens on different axes can run together.
    /// </summary>
    public static Tween MoveXTo(this Transform t, float x, float duration) => Runner(t).CreateAxis(TweenKind.MoveAxis, t, 0, x, duration);
    public static Tween MoveYTo(this Transform t, float y, float duration) => Runner(t).CreateAxis(TweenKind.MoveAxis, t, 1, y, duration);
    public static Tween MoveZTo(this Transform t, float z, float duration) => Runner(t).CreateAxis(TweenKind.MoveAxis, t, 2, z, duration);
    public static Tween LocalMoveXTo(this Transform t, float x, float duration) => Runner(t).CreateAxis(TweenKind.LocalMoveAxis, t, 0, x, duration);
    public static Tween LocalMoveYTo(this Transform t, float y, float duration) => Runner(t).CreateAxis(TweenKind.LocalMoveAxis, t, 1, y, duration);
    public static Tween LocalMoveZTo(this Transform t, float z, float duration) => Runner(t).CreateAxis(TweenKind.LocalMoveAxis, t, 2, z, duration);

    /// <summary>Jumps to <paramref name="target"/>: <paramref name="jumps"/> arcs of <paramref name="height"/> over the duration.</summary>
    public static Tween JumpTo(this Transform t, Vector3 target, float height, int jumps, float duration) =>
        Runner(t).CreateJump(TweenKind.Jump, t, target, height, jumps, duration);

    /// <summary>
    /// The arc is added to local Y and the jump count is raised to at least 1. With height 2 and 2
    /// jumps, the lift is 2 at a quarter of the time and 0 at half.
    /// </summary>
    public static Tween LocalJumpTo(this Transform t, Vector3 target, float height, int jumps, float duration) =>
        Runner(t).CreateJump(TweenKind.LocalJump, t, target, height, jumps, duration);

    /// <summary>Turns to Euler angles (degrees).</summary>
    public static Tween RotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Runner(t).CreateRotate(TweenKind.Rotate, t, euler, duration, mode);

    /// <summary>
    /// Fast slerps along the shorter arc, so 0 to 350 degrees about y turns 10 degrees back;
    /// Relative adds the angles to the starting ones and sweeps all 350.
    /// </summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Runner(t).CreateRotate(TweenKind.LocalRotate, t, euler, duration, mode);

    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration) => Runner(t).Create(TweenKind.Scale, t, scale, duration);

    public static Tween ScaleTo(this Transform t, float scale, float duration) => ScaleTo(t, new Vector3(scale), duration);

    /// <summary>Turns so that the forward axis points at <paramref name="worldPoint"/>.</summary>
    public static Tween LookAtOver(this Transform t, Vector3 worldPoint, float duration) => Runner(t).Create(TweenKind.LookAt, t, worldPoint, duration);

    /// <summary>Kills the transform's tweens; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => t.SceneObject.Scene?.Tweens.Kill(t, complete) ?? 0;

    /// <summary>
    /// Scans the runner's slots, so the cost grows with the scene's tweens; one still in its delay
    /// counts.
    /// </summary>
    public static bool IsTweening(this Transform t) => t.SceneObject.Scene?.Tweens.IsTweening(t) ?? false;
}
