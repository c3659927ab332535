using System.Numerics;

namespace Quorvane.Platform.Navigation;

/// <summary>A way from one polygon into a neighbour: the shared stretch of edge, its ends named as seen
/// by someone leaving this polygon.</summary>
internal readonly struct NavLink(int to, Vec3 left, Vec3 right)
{
    public readonly int To = to;
    public readonly Vec3 Left = left;
    public readonly Vec3 Right = right;
    public Vec3 Middle => (Left + Right) * 0.5f;
}

/// <summary>One convex walkable polygon of the navigation mesh, lying in the plane of the surface it
/// came from.</summary>
internal sealed class NavPolygon
{
    public readonly Vector2[] Verts;
    // Each edge's inward unit normal (the inside is where dot(normal, p - vertex) >= 0).
    readonly Vector2[] inward;
    readonly Vec3 planePoint;
    readonly Vec3 planeNormal;
    public readonly List<NavLink> Links = new(4);
    public int Region = -1;
    public readonly float MinX, MinZ, MaxX, MaxZ;

    public NavPolygon(IReadOnlyList<Vector2> verts, Vec3 planePoint, Vec3 planeNormal)
    {
        Verts = verts.ToArray();
        inward = new Vector2[Verts.Length];
        for (int i = 0; i < Verts.Length; i++)
        {
            var e = Verts[(i + 1) % Verts.Length] - Verts[i];
            float len = e.Length();
            inward[i] = len > 0 ? new Vector2(-e.Y, e.X) / len : Vector2.Zero;
        }
        this.planePoint = planePoint;
        this.planeNormal = planeNormal;
        MinX = MinZ = float.MaxValue;
        MaxX = MaxZ = float.MinValue;
        foreach (var v in Verts)
        {
            MinX = MathF.Min(MinX, v.X);
            MaxX = MathF.Max(MaxX, v.X);
            MinZ = MathF.Min(MinZ, v.Y);
            MaxZ = MathF.Max(MaxZ, v.Y);
        }
    }

    public float HeightAt(float x, float z) =>
        planePoint.Y - (planeNormal.X * (x - planePoint.X) + planeNormal.Z * (z - planePoint.Z)) / planeNormal.Y;

    public float HeightAt(Vector2 p) => HeightAt(p.X, p.Y);

    public Vec3 At(Vector2 p) => new(p.X, HeightAt(p), p.Y);

    public Vector2 Centroid
    {
        get
        {
            var c = Vector2.Zero;
            foreach (var v in Verts) c += v;
            return c / Verts.Length;
        }
    }

    /// <summary>True when p lies inside or within <paramref name="tolerance"/> of the polygon.</summary>
    public bool Contains(Vector2 p, float tolerance = 1e-4f)
    {
        if (p.X < MinX - tolerance || p.X > MaxX + tolerance || p.Y < MinZ - tolerance || p.Y > MaxZ + tolerance) return false;
        var v = Verts;
        for (int i = 0; i < v.Length; i++)
            if (Vector2.Dot(inward[i], p - v[i]) < -tolerance) return false;
        return true;
    }

    /// <summary>The polygon's nearest point to p (p itself when inside).</summary>
    public Vector2 Closest(Vector2 p)
    {
        if (Contains(p, 0)) return p;
        var v = Verts;
        var best = v[0];
        float bestD = float.MaxValue;
        for (int i = 0, n = v.Length; i < n; i++)
        {
            var q = ConvexClip.ClosestOnSegment(p, v[i], v[i + 1 == n ? 0 : i + 1]);
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>The squared distance in the plane from p to the polygon's bounding box.</summary>
    public float BoundsDistanceSquared(Vector2 p)
    {
        float dx = MathF.Max(0, MathF.Max(MinX - p.X, p.X - MaxX));
        float dz = MathF.Max(0, MathF.Max(MinZ - p.Y, p.Y - MaxZ));
        return dx * dx + dz * dz;
    }
}
