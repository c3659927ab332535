using System.Numerics;

namespace Quorvane.Platform.Navigation;

/// <summary>
/// Builds the navigation mesh from walkable surfaces (convex polygons in 3D, each in its own plane).
/// Overlapping surfaces at the same level are cut so that no two polygons overlap; surfaces that touch
/// or overlap share links along their common edges; a surface above another (a bridge over a floor) stays
/// a separate level.
/// </summary>
internal static class NavMeshBuilder
{
    /// <summary>Heights closer than this count as one level (a step an agent walks up).</summary>
    public const float StepHeight = 0.4f;
    /// <summary>Edges this close (and parallel) count as shared.</summary>
    public const float LinkTolerance = 0.05f;
    /// <summary>Shared stretches shorter than this are no way through.</summary>
    public const float MinPortal = 0.05f;

    sealed class Piece(List<Vector2> verts, Vec3 point, Vec3 normal)
    {
        public readonly List<Vector2> Verts = verts;
        public readonly Vec3 Point = point;
        public readonly Vec3 Normal = normal;
        public float Height(Vector2 p) => Point.Y - (Normal.X * (p.X - Point.X) + Normal.Z * (p.Y - Point.Z)) / Normal.Y;
    }

    public static NavMesh Build(IEnumerable<IReadOnlyList<Vec3>> surfaces)
    {
        var pieces = new List<Piece>();
        var inside = new List<Vector2>();
        foreach (var surface in surfaces)
        {
            if (!ToPlanar(surface, out var verts, out var point, out var normal)) continue;
            var fresh = new Piece(verts, point, normal);
            var fragments = new List<List<Vector2>> { verts };
            int existing = pieces.Count;
            for (int qi = 0; qi < existing && fragments.Count > 0; qi++)
            {
                var q = pieces[qi];
                var next = new List<List<Vector2>>();
                foreach (var f in fragments)
                {
                    var outside = new List<List<Vector2>>();
                    ConvexClip.Subtract(f, q.Verts, outside, inside);
                    if (inside.Count == 0) { next.Add(f); continue; }
                    var c = Centroid(inside);
                    if (MathF.Abs(fresh.Height(c) - q.Height(c)) > StepHeight) next.Add(f); // another level
                    else next.AddRange(outside);
                }
                fragments = next;
            }
            foreach (var f in fragments) pieces.Add(new Piece(f, point, normal));
        }

        var polys = new List<NavPolygon>(pieces.Count);
        foreach (var p in pieces) polys.Add(new NavPolygon(p.Verts, p.Point, p.Normal));
        for (int i = 0; i < polys.Count; i++)
            for (int j = i + 1; j < polys.Count; j++)
                LinkPair(polys, i, j);
        return new NavMesh(polys);
    }

    /// <summary>A surface's corners as a plane polygon wound the mesh's way, with its plane.</summary>
    static bool ToPlanar(IReadOnlyList<Vec3> corners, out List<Vector2> verts, out Vec3 point, out Vec3 normal)
    {
        verts = new List<Vector2>(corners.Count);
        point = Vec3.Zero;
        normal = Rotations.Up;
        if (corners.Count < 3) return false;
        foreach (var c in corners)
        {
            verts.Add(new Vector2(c.X, c.Z));
            point += c;
        }
        point /= corners.Count;
        // Newell's normal, turned to face up.
        var n = Vec3.Zero;
        for (int i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            n += new Vec3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        if (n.LengthSquared() < 1e-12f) return false;
        normal = Vec3.Normalize(n);
        if (normal.Y < 0) normal = -normal;
        if (normal.Y < 0.2f) return false; // a wall, not a floor
        if (ConvexClip.Area2(verts) < 0) verts.Reverse();
        ConvexClip.Clean(verts);
        return verts.Count >= 3 && ConvexClip.Area2(verts) > ConvexClip.Epsilon;
    }

    static Vector2 Centroid(List<Vector2> poly)
    {
        var c = Vector2.Zero;
        foreach (var v in poly) c += v;
        return c / poly.Count;
    }

    /// <summary>Links two polygons along every stretch of edge they share.</summary>
    static void LinkPair(List<NavPolygon> polys, int i, int j)
    {
        var a = polys[i];
        var b = polys[j];
        const float t = LinkTolerance;
        if (a.MaxX + t < b.MinX || b.MaxX + t < a.MinX || a.MaxZ + t < b.MinZ || b.MaxZ + t < a.MinZ) return;
        var va = a.Verts;
        var vb = b.Verts;
        for (int ea = 0; ea < va.Length; ea++)
        {
            var a0 = va[ea];
            var a1 = va[(ea + 1) % va.Length];
            var da = a1 - a0;
            float la = da.Length();
            if (la < MinPortal) continue;
            var ua = da / la;
            for (int eb = 0; eb < vb.Length; eb++)
            {
                var b0 = vb[eb];
                var b1 = vb[(eb + 1) % vb.Length];
                var db = b1 - b0;
                float lb = db.Length();
                if (lb < MinPortal) continue;
                if (Vector2.Dot(ua, db / lb) > -0.995f) continue; // shared edges run opposite ways
                if (MathF.Abs(ConvexClip.Cross(ua, b0 - a0)) > t || MathF.Abs(ConvexClip.Cross(ua, b1 - a0)) > t) continue;
                float s0 = Vector2.Dot(b1 - a0, ua), s1 = Vector2.Dot(b0 - a0, ua);
                float lo = MathF.Max(0, MathF.Min(s0, s1)), hi = MathF.Min(la, MathF.Max(s0, s1));
                if (hi - lo < MinPortal) continue;
                var q0 = a0 + ua * lo;
                var q1 = a0 + ua * hi;
                if (MathF.Abs(a.HeightAt(q0) - b.HeightAt(q0)) > StepHeight || MathF.Abs(a.HeightAt(q1) - b.HeightAt(q1)) > StepHeight) continue;
                var p0 = new Vec3(q0.X, (a.HeightAt(q0) + b.HeightAt(q0)) * 0.5f, q0.Y);
                var p1 = new Vec3(q1.X, (a.HeightAt(q1) + b.HeightAt(q1)) * 0.5f, q1.Y);
                // Leaving a across its edge a0→a1 (inside on the left), a1's end is on the left.
                a.Links.Add(new NavLink(j, p1, p0));
                b.Links.Add(new NavLink(i, p0, p1));
            }
        }
    }
}
