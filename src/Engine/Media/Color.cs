/*
 * An immutable 8-bit RGBA colour whose alpha and blend helpers compute in floats and drop the
 * fraction when storing bytes.
 */
using System.Numerics;

namespace Velvetine.Engine;

public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 228, 48);
    public static readonly Color Yellow = new(253, 249, 0);
    public static readonly Color Gray = new(130, 130, 130);

    /// <summary>
    /// Alpha is given as 0 to 1 and clamped: 0.5 gives 127.5, stored as 127.
    /// </summary>
    public Color WithAlpha(float a) => this with { A = (byte)Math.Clamp(a * 255f, 0f, 255f) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between a and b, so each channel fits a byte.
        t = MathUtil.Clamp01(t);
        return new Color((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    public Vector4 ToVector() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
