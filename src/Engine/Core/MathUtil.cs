using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velvetine.Engine;

/// <summary>Angle and rotation helpers in degrees. Euler angles apply z, then x, then y (roll, pitch, yaw).</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Inverse of yaw(Y) * pitch(X) * roll(Z).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) > 0.9999f)
        {
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        return r >= 359.9995f ? 0f : r;
    }

    /// <summary>Signed difference b − a in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Rotation whose forward (+z) axis points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Pure turn about the vertical axis.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    // Cosine and sine of q quarter turns, to rotate (sin r, cos r) on to r + q·90°.
    private static ReadOnlySpan<double> QuarterCos => [1, 0, -1, 0];
    private static ReadOnlySpan<double> QuarterSin => [0, 1, 0, -1];

    /// <summary>
    /// <see cref="Yaw"/> for the tween pass, where endless spins make one every frame: the half angle's sine and
    /// cosine come from short series in double, reduced to ±45°, so no library call and no rounding beyond float's.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Quaternion YawBySeries(float degrees)
    {
        double k = Math.Round(degrees * (1.0 / 180.0)); // quarter turns of the half angle
        double r = Math.FusedMultiplyAdd(k, -Math.PI / 2, degrees * (Math.PI / 360.0));
        double r2 = r * r, r4 = r2 * r2;
        // Taylor series to r⁹ and r¹⁰, in pairs so that the chain of dependent steps stays short.
        double sn = Math.FusedMultiplyAdd(r4, Math.FusedMultiplyAdd(r2, 1.0 / 362880.0, -1.0 / 5040.0), Math.FusedMultiplyAdd(r2, 1.0 / 120.0, -1.0 / 6.0));
        sn = Math.FusedMultiplyAdd(r2 * r, sn, r);
        double cs = Math.FusedMultiplyAdd(r4, -1.0 / 3628800.0, Math.FusedMultiplyAdd(r2, 1.0 / 40320.0, -1.0 / 720.0));
        cs = Math.FusedMultiplyAdd(r4, cs, Math.FusedMultiplyAdd(r2, 1.0 / 24.0, -0.5));
        cs = Math.FusedMultiplyAdd(r2, cs, 1.0);
        int q = double.ConvertToIntegerNative<int>(k) & 3;
        double a = QuarterCos[q], b = QuarterSin[q];
        return new Quaternion(0f, (float)(a * sn + b * cs), 0f, (float)(a * cs - b * sn));
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDistance || len < 1e-9f ? target : current + d / len * maxDistance;
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }
}
