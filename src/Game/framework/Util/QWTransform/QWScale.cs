using System.Collections;
using System.Numerics;
using Velvetine.Engine;

namespace Quarnwell.QWUtility.QWTransform;

/// <summary>Timed changes of a scene object's local scale, started by the caller as sequences.</summary>
public abstract class QWScale
{
    /// <summary>Linear change to <paramref name="targetScale"/> in about 1 / <paramref name="speed"/> seconds.</summary>
    public static IEnumerator ScaleTo(Transform currentTS, Vector3 targetScale, float speed, SimpleVoidDelegate? onComplete)
    {
        bool first = true;
        Vector3 start = default;
        float timer = 0f;
        while (true)
        {
            if (QWPosition.IsGone(currentTS))
            {
                onComplete?.Invoke();
                yield break;
            }
            if (first)
            {
                first = false;
                start = currentTS.LocalScale;
                timer = 0f;
            }
            timer += QWPosition.DeltaTime(currentTS) * speed;
            currentTS.LocalScale = Vector3.Lerp(start, targetScale, MathUtil.Clamp01(timer));
            yield return null;
            if (timer >= 1f)
            {
                onComplete?.Invoke();
                yield break;
            }
        }
    }

    /// <summary>
    /// Each frame closes a share of the remaining scale that grows with the distance to <paramref name="target"/>
    /// and with time (the sequence's speed falls by the frame time); completes once the scale is exact.
    /// </summary>
    public static IEnumerator DistanceScaleTo(Transform currentTS, Transform target, Vector3 targetScale, float speed, SimpleVoidDelegate? onComplete)
    {
        while (true)
        {
            if (QWPosition.IsGone(currentTS))
            {
                onComplete?.Invoke();
                yield break;
            }
            var scale = currentTS.LocalScale;
            if ((scale - targetScale).Length() <= 0f)
            {
                onComplete?.Invoke();
                yield break;
            }
            float dt = QWPosition.DeltaTime(currentTS);
            float distance = Vector3.Distance(currentTS.Position, target.Position);
            // At distance 0 nothing changes; without this guard a speed of exactly 0 would write NaN.
            float f = distance <= 0f ? 0f : MathUtil.Clamp01(distance / speed * dt);
            currentTS.LocalScale = Vector3.Lerp(scale, targetScale, f);
            speed -= dt;
            yield return null;
        }
    }
}
