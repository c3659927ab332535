using System.Numerics;

namespace Quorvane.Platform.Navigation;

/// <summary>
/// Plane geometry on convex polygons seen from above: points are (x, z) and a polygon winds so that its
/// inside lies to the left of each edge (positive <see cref="Cross"/>).
/// </summary>
internal static class ConvexClip
{
    public const float Epsilon = 1e-5f;

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Twice the signed area (positive for the winding the mesh uses).</summary>
    public static float Area2(IReadOnlyList<Vector2> poly)
    {
        float a = 0;
        for (int i = 0, n = poly.Count; i < n; i++) a += Cross(poly[i], poly[(i + 1) % n]);
        return a;
    }

    /// <summary>Splits <paramref name="poly"/> along the line a→b into the part left of it and the part
    /// right of it (either may come out empty).</summary>
    public static void Split(IReadOnlyList<Vector2> poly, Vector2 a, Vector2 b, List<Vector2> left, List<Vector2> right)
    {
        left.Clear();
        right.Clear();
        var d = b - a;
        float len = d.Length();
        if (len < Epsilon) { left.AddRange(poly); return; }
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % n];
            float sp = Cross(d, p - a) / len, sq = Cross(d, q - a) / len;
            int cp = sp > Epsilon ? 1 : sp < -Epsilon ? -1 : 0;
            int cq = sq > Epsilon ? 1 : sq < -Epsilon ? -1 : 0;
            if (cp >= 0) left.Add(p);
            if (cp <= 0) right.Add(p);
            if (cp * cq < 0)
            {
                var x = p + (q - p) * (sp / (sp - sq));
                left.Add(x);
                right.Add(x);
            }
        }
        Clean(left);
        Clean(right);
    }

    /// <summary>The parts of convex <paramref name="p"/> outside convex <paramref name="q"/>, as convex
    /// pieces, and what lies inside it (empty when they do not overlap).</summary>
    public static void Subtract(IReadOnlyList<Vector2> p, IReadOnlyList<Vector2> q, List<List<Vector2>> outside, List<Vector2> inside)
    {
        var rest = new List<Vector2>(p);
        var l = new List<Vector2>();
        var r = new List<Vector2>();
        for (int i = 0, n = q.Count; i < n && rest.Count >= 3; i++)
        {
            Split(rest, q[i], q[(i + 1) % n], l, r);
            if (r.Count >= 3 && Area2(r) > Epsilon) outside.Add(new List<Vector2>(r));
            rest.Clear();
            rest.AddRange(l);
        }
        inside.Clear();
        if (rest.Count >= 3 && Area2(rest) > Epsilon) inside.AddRange(rest);
    }

    /// <summary>Drops repeated points and points on a straight run.</summary>
    public static void Clean(List<Vector2> poly)
    {
        for (int i = poly.Count - 1; i >= 0 && poly.Count > 0; i--)
        {
            int j = (i + 1) % poly.Count;
            if (i != j && Vector2.DistanceSquared(poly[i], poly[j]) < Epsilon * Epsilon) poly.RemoveAt(i);
        }
        bool removed = true;
        while (removed && poly.Count >= 3)
        {
            removed = false;
            for (int i = 0; i < poly.Count; i++)
            {
                var a = poly[(i + poly.Count - 1) % poly.Count];
                var b = poly[i];
                var c = poly[(i + 1) % poly.Count];
                var ab = b - a;
                var bc = c - b;
                float lab = ab.Length(), lbc = bc.Length();
                if (lab < Epsilon || lbc < Epsilon || MathF.Abs(Cross(ab, bc)) / (lab * lbc) < 1e-4f && Vector2.Dot(ab, bc) > 0)
                {
                    poly.RemoveAt(i);
                    removed = true;
                    break;
                }
            }
        }
        if (poly.Count < 3) poly.Clear();
    }

    /// <summary>The nearest point of segment a–b to p.</summary>
    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l2 = d.LengthSquared();
        if (l2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, d) / l2, 0, 1);
        return a + d * t;
    }
}
