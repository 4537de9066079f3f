using System.Numerics;

namespace Quarnwell.QWUtility.BasicMath;

public abstract class QWVectorMath
{
    /// <summary>Projection of <paramref name="point"/> on the axis through the origin.</summary>
    public static Vector3 NearestPointOnAxis(Vector3 axisDirection, Vector3 point, bool isNormalized)
    {
        if (!isNormalized) axisDirection = Normalize(axisDirection);
        return axisDirection * Vector3.Dot(point, axisDirection);
    }

    public static Vector3 NearestPointOnLine(Vector3 lineDirection, Vector3 point, Vector3 pointOnLine, bool isNormalized)
    {
        if (!isNormalized) lineDirection = Normalize(lineDirection);
        return pointOnLine + lineDirection * Vector3.Dot(point - pointOnLine, lineDirection);
    }

    /// <summary>
    /// Samples the Bézier curve whose control points are <paramref name="arrayToCurve"/> (de Casteljau), with
    /// round(max(smoothness, 1)) samples per input point; the ends are the first and last input points.
    /// </summary>
    public static List<Vector3> MakeSmoothCurve(List<Vector3> arrayToCurve, float smoothness)
    {
        int m = arrayToCurve.Count;
        if (m == 0) return new List<Vector3>();
        int k = (int)Math.Round(MathF.Max(smoothness, 1f), MidpointRounding.ToEven);
        int n = m * k;
        var result = new List<Vector3>(Math.Max(n - 1, 0));
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0f : Math.Clamp((float)i / (n - 1), 0f, 1f);
            var work = new List<Vector3>(arrayToCurve);
            for (int j = m - 1; j >= 1; j--)
            {
                for (int q = 0; q < j; q++) work[q] = (1f - t) * work[q] + t * work[q + 1];
            }
            result.Add(work[0]);
        }
        return result;
    }

    private static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
