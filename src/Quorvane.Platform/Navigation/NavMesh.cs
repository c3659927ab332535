using System.Numerics;

namespace Quorvane.Platform.Navigation;

/// <summary>
/// The navigation mesh: convex walkable polygons, their links to the neighbours they share an edge with,
/// and their regions (polygons reachable from one another; separate platforms are separate regions).
/// </summary>
internal sealed class NavMesh
{
    /// <summary>How far above or below a polygon a point may be and still count as standing on it.</summary>
    public const float StandingHeight = 2f;

    public readonly List<NavPolygon> Polys;
    public readonly int RegionCount;

    public NavMesh(List<NavPolygon> polys)
    {
        Polys = polys;
        RegionCount = FloodRegions(polys);
    }

    static int FloodRegions(List<NavPolygon> polys)
    {
        int region = 0;
        var stack = new Stack<int>();
        for (int i = 0; i < polys.Count; i++)
        {
            if (polys[i].Region >= 0) continue;
            polys[i].Region = region;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var p = polys[stack.Pop()];
                foreach (var link in p.Links)
                {
                    if (polys[link.To].Region >= 0) continue;
                    polys[link.To].Region = region;
                    stack.Push(link.To);
                }
            }
            region++;
        }
        return region;
    }

    /// <summary>The polygon under (or over) p within <see cref="StandingHeight"/>, nearest in height; -1 when
    /// p is off the mesh. <paramref name="region"/> -1 takes any region.</summary>
    public int Locate(Vec3 p, int region = -1, int hint = -1)
    {
        var p2 = new Vector2(p.X, p.Z);
        if (hint >= 0 && hint < Polys.Count)
        {
            var h = Polys[hint];
            if ((region < 0 || h.Region == region) && h.Contains(p2) && MathF.Abs(h.HeightAt(p2) - p.Y) <= StandingHeight) return hint;
        }
        int best = -1;
        float bestDy = float.MaxValue;
        for (int i = 0; i < Polys.Count; i++)
        {
            var poly = Polys[i];
            if (region >= 0 && poly.Region != region) continue;
            if (!poly.Contains(p2)) continue;
            float dy = MathF.Abs(poly.HeightAt(p2) - p.Y);
            if (dy <= StandingHeight && dy < bestDy)
            {
                bestDy = dy;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The mesh's nearest point to p (straight-line distance), optionally within one region.
    /// Returns its polygon, or -1 when the mesh (or the region) is empty.</summary>
    public int Nearest(Vec3 p, int region, out Vec3 point)
    {
        var p2 = new Vector2(p.X, p.Z);
        int best = -1;
        float bestD = float.MaxValue;
        point = p;
        for (int i = 0; i < Polys.Count; i++)
        {
            var poly = Polys[i];
            if (region >= 0 && poly.Region != region) continue;
            if (poly.BoundsDistanceSquared(p2) >= bestD) continue;
            var q2 = poly.Closest(p2);
            var q = new Vec3(q2.X, poly.HeightAt(q2), q2.Y);
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD)
            {
                bestD = d;
                best = i;
                point = q;
            }
        }
        return best;
    }

    /// <summary>The link from polygon a into polygon b, or -1.</summary>
    public int LinkBetween(int a, int b)
    {
        var links = Polys[a].Links;
        for (int i = 0; i < links.Count; i++)
            if (links[i].To == b) return i;
        return -1;
    }
}
