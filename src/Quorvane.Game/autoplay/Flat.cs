using System.Numerics;

namespace Quorvane.Autoplay;

/// <summary>The ground plane the bot thinks in: world x and z as a 2D point (x right, y forward).</summary>
internal static class Flat
{
    public static Vector2 Of(Vec3 p) => new(p.X, p.Z);

    public static float Distance(Vec3 a, Vec3 b) => Vector2.Distance(Of(a), Of(b));

    /// <summary>The unit vector from <paramref name="from"/> to <paramref name="to"/>, or zero when they meet.</summary>
    public static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        return length > 1e-5f ? d / length : Vector2.Zero;
    }

    /// <summary>The vector turned a quarter to the left (anticlockwise seen from above).</summary>
    public static Vector2 Left(Vector2 v) => new(-v.Y, v.X);

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
