using System.Collections;
using System.Numerics;
using Velvetine.Engine;

namespace Quarnwell.QWUtility.QWTransform;

/// <summary>
/// Timed moves of a scene object. Each operation returns a sequence for the caller to start on itself; a sequence
/// whose object is gone calls <c>onComplete</c> and ends, so callers always hear that the move is over.
/// </summary>
public abstract class QWPosition
{
    public static void ResetTransformation(Transform trans, SimpleVoidDelegate? onComplete)
    {
        trans.Position = Vector3.Zero;
        trans.LocalRotation = Quaternion.Identity;
        trans.LocalScale = Vector3.One;
        onComplete?.Invoke();
    }

    /// <summary>
    /// Approaches <paramref name="target"/> + <paramref name="offset"/>, gaining 1 unit/s of speed every second, and
    /// completes within 1 unit of the target itself. An offset longer than 1 unit therefore never completes.
    /// </summary>
    public static IEnumerator MoveToTarget(Transform currentTS, Transform target, Vector3 offset, float speed, SimpleVoidDelegate? onComplete)
    {
        while (true)
        {
            if (IsGone(currentTS))
            {
                onComplete?.Invoke();
                yield break;
            }
            var position = currentTS.Position;
            var targetPosition = target.Position;
            if (Vector3.Distance(position, targetPosition) <= 1f)
            {
                onComplete?.Invoke();
                yield break;
            }
            float dt = DeltaTime(currentTS);
            currentTS.Position = MathUtil.MoveTowards(position, targetPosition + offset, speed * dt);
            speed += dt;
            yield return null;
        }
    }

    /// <summary>
    /// Glides to the target's current position + <paramref name="offset"/> in about 1 / <paramref name="speed"/>
    /// seconds, following it if it moves; lands in the frame the progress reaches 1 and completes one frame later.
    /// </summary>
    public static IEnumerator DistanceMoveToTarget(Transform currentTS, Transform target, Vector3 offset, float speed, SimpleVoidDelegate? onComplete)
    {
        bool first = true;
        Vector3 start = default;
        float timer = 0f;
        while (true)
        {
            if (IsGone(currentTS))
            {
                onComplete?.Invoke();
                yield break;
            }
            if (first)
            {
                first = false;
                start = currentTS.Position;
                timer = 0f;
            }
            timer += DeltaTime(currentTS) * speed;
            currentTS.Position = Vector3.Lerp(start, target.Position + offset, MathUtil.Clamp01(timer));
            yield return null;
            if (timer >= 1f)
            {
                onComplete?.Invoke();
                yield break;
            }
        }
    }

    /// <summary>An arc to the current position + <paramref name="floorHeight"/>, without physics.</summary>
    public static IEnumerator JumpWithoutPhysic(Transform currentTS, Vector3 floorHeight, float speed, SimpleVoidDelegate? onComplete)
    {
        bool first = true;
        Vector3 start = default, end = default;
        float timer = 0f;
        while (true)
        {
            if (IsGone(currentTS))
            {
                onComplete?.Invoke();
                yield break;
            }
            if (first)
            {
                first = false;
                start = currentTS.Position;
                end = start + floorHeight;
                timer = 0f;
            }
            timer += DeltaTime(currentTS) * speed;
            currentTS.Position = QWMath.Slerp(start, end, MathUtil.Clamp01(timer));
            yield return null;
            if (timer >= 1f)
            {
                onComplete?.Invoke();
                yield break;
            }
        }
    }

    internal static bool IsGone(Transform t) => !t.SceneObject.Exists;

    internal static float DeltaTime(Transform t) => t.SceneObject.Scene?.Host.Clock.DeltaTime ?? 0f;
}

internal static class QWMath
{
    /// <summary>
    /// Spherical interpolation of two vectors taken from the origin: the direction turns along the shortest arc,
    /// the length changes linearly.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector3.Lerp(da, db, t) * length;
        var axis = Vector3.Cross(da, db);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any axis across them gives a shortest arc.
            axis = Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        var dir = t >= 1f ? db : Vector3.Transform(da, turn);
        return dir * length;
    }
}
