using System.Collections;
using System.Numerics;
using Velvetine.Engine;

namespace Quarnwell.QWUtility.QWTransform;

/// <summary>Combined move-and-scale helpers.</summary>
public abstract class QWTransform
{
    /// <summary>
    /// Glides onto the target's current position while scaling to <paramref name="targetScale"/>, both over about
    /// 1 / <paramref name="speed"/> seconds; completes one frame after landing.
    /// </summary>
    public static IEnumerator DistanceMoveAndScale(Transform currentTS, Transform targetTS, Vector3 targetScale, float speed, SimpleVoidDelegate? onComplete)
    {
        bool first = true;
        Vector3 startPosition = default, startScale = default;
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
                startPosition = currentTS.Position;
                startScale = currentTS.LocalScale;
            }
            timer += QWPosition.DeltaTime(currentTS) * speed;
            float f = MathUtil.Clamp01(timer);
            currentTS.Position = Vector3.Lerp(startPosition, targetTS.Position, f);
            currentTS.LocalScale = Vector3.Lerp(startScale, targetScale, f);
            yield return null;
            if (timer >= 1f)
            {
                onComplete?.Invoke();
                yield break;
            }
        }
    }
}

/// <summary>Reserved for rotation helpers; holds none yet.</summary>
public class QWRotation;
