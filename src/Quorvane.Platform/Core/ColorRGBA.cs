/*
 * Holds a colour as four floats, kept as given without clamping to 0..1; blending and changing
 * alpha return new values and leave their inputs untouched.
 */
namespace Quorvane.Platform;

/// <summary>A colour of four 32-bit floats in 0..1.</summary>
public struct ColorRGBA : IEquatable<ColorRGBA>
{
    public float R, G, B, A;

    public ColorRGBA(float r, float g, float b, float a = 1f)
    {
        this.R = r; this.G = g; this.B = b; this.A = a;
    }

    public static ColorRGBA White => new(1, 1, 1, 1);
    public static ColorRGBA Black => new(0, 0, 0, 1);
    public static ColorRGBA Clear => new(0, 0, 0, 0);

    public readonly ColorRGBA WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>
    /// Alpha blends like the other channels, and t is not clamped: from 0.2 to 0.6, t = 0.25 gives
    /// 0.3 and t = 2 overshoots to 1.
    /// </summary>
    public static ColorRGBA Lerp(ColorRGBA x, ColorRGBA y, float t) =>
        new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);

    public readonly System.Numerics.Vector4 ToVector4() => new(R, G, B, A);
    public static ColorRGBA FromVector4(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Compares exactly, with no tolerance, so colours that print alike can differ: 0.1231 and
    /// 0.1234 both print as 0.123.
    /// </summary>
    public readonly bool Equals(ColorRGBA o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is ColorRGBA c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(ColorRGBA x, ColorRGBA y) => x.Equals(y);
    public static bool operator !=(ColorRGBA x, ColorRGBA y) => !x.Equals(y);
    public override readonly string ToString() => $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
