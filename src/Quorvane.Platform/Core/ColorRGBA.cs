namespace Quorvane.Platform;

/// <summary>A colour of four 32-bit floats in 0..1.</summary>
public struct ColorRGBA : IEquatable<ColorRGBA>
{
    public float r, g, b, a;

    public ColorRGBA(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static ColorRGBA White => new(1, 1, 1, 1);
    public static ColorRGBA Black => new(0, 0, 0, 1);
    public static ColorRGBA Clear => new(0, 0, 0, 0);

    public readonly ColorRGBA WithAlpha(float alpha) => new(r, g, b, alpha);

    public static ColorRGBA Lerp(ColorRGBA x, ColorRGBA y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public readonly System.Numerics.Vector4 ToVector4() => new(r, g, b, a);
    public static ColorRGBA FromVector4(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public readonly bool Equals(ColorRGBA o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is ColorRGBA c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(ColorRGBA x, ColorRGBA y) => x.Equals(y);
    public static bool operator !=(ColorRGBA x, ColorRGBA y) => !x.Equals(y);
    public override readonly string ToString() => $"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
