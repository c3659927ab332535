using System.Numerics;

namespace Quorvane.Platform.Navigation;

/// <summary>
/// Paths on a navigation mesh: A* over polygons (costs between the points where the path crosses into each
/// polygon), then string pulling through the shared edges for the shortest line of corners. Buffers are
/// kept between calls, so finding a path allocates nothing once they have grown.
/// </summary>
internal sealed class NavPathFinder
{
    float[] g = [];
    int[] parent = [], parentLink = [], openStamp = [], closedStamp = [];
    Vec3[] entry = [];
    int stamp;
    // Binary heap of (f, polygon).
    (float f, int poly)[] heap = new (float, int)[16];
    int heapCount;

    void Grow(int n)
    {
        if (g.Length >= n) return;
        g = new float[n];
        parent = new int[n];
        parentLink = new int[n];
        openStamp = new int[n];
        closedStamp = new int[n];
        entry = new Vec3[n];
        stamp = 0;
    }

    /// <summary>The polygons from <paramref name="startPoly"/> to <paramref name="endPoly"/> and the link
    /// taken out of each (one fewer than polygons). False when no way connects them.</summary>
    public bool FindCorridor(NavMesh mesh, int startPoly, Vec3 start, int endPoly, Vec3 end, List<int> polys, List<int> links)
    {
        polys.Clear();
        links.Clear();
        if (startPoly < 0 || endPoly < 0) return false;
        if (startPoly == endPoly)
        {
            polys.Add(startPoly);
            return true;
        }
        var all = mesh.Polys;
        if (all[startPoly].Region != all[endPoly].Region) return false;
        Grow(all.Count);
        if (++stamp == int.MaxValue)
        {
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        heapCount = 0;
        g[startPoly] = 0;
        parent[startPoly] = -1;
        parentLink[startPoly] = -1;
        entry[startPoly] = start;
        openStamp[startPoly] = stamp;
        Push(Vector3.Distance(start, end), startPoly);
        bool found = false;
        while (heapCount > 0)
        {
            var (_, cur) = Pop();
            if (closedStamp[cur] == stamp) continue;
            closedStamp[cur] = stamp;
            if (cur == endPoly) { found = true; break; }
            var from = entry[cur];
            var curLinks = all[cur].Links;
            for (int li = 0; li < curLinks.Count; li++)
            {
                var link = curLinks[li];
                int nb = link.To;
                if (closedStamp[nb] == stamp) continue;
                var through = nb == endPoly ? ClosestOnPortal(link, end) : link.Middle;
                float cost = g[cur] + Vector3.Distance(from, through) + (nb == endPoly ? Vector3.Distance(through, end) : 0);
                if (openStamp[nb] == stamp && cost >= g[nb]) continue;
                openStamp[nb] = stamp;
                g[nb] = cost;
                parent[nb] = cur;
                parentLink[nb] = li;
                entry[nb] = through;
                Push(cost + (nb == endPoly ? 0 : Vector3.Distance(through, end)), nb);
            }
        }
        if (!found) return false;
        for (int p = endPoly; p >= 0; p = parent[p]) polys.Add(p);
        polys.Reverse();
        for (int k = 1; k < polys.Count; k++) links.Add(parentLink[polys[k]]);
        return true;
    }

    static Vec3 ClosestOnPortal(NavLink link, Vec3 p)
    {
        var a = new Vector2(link.Right.X, link.Right.Z);
        var b = new Vector2(link.Left.X, link.Left.Z);
        var q = ConvexClip.ClosestOnSegment(new Vector2(p.X, p.Z), a, b);
        float t = Vector2.Distance(a, b) > 1e-6f ? Vector2.Distance(a, q) / Vector2.Distance(a, b) : 0;
        return Vector3.Lerp(link.Right, link.Left, t);
    }

    void Push(float f, int poly)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heap[up].f <= f) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = (f, poly);
    }

    (float, int) Pop()
    {
        var top = heap[0];
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heap[c + 1].f < heap[c].f) c++;
            if (heap[c].f >= last.f) break;
            heap[i] = heap[c];
            i = c;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }

    /// <summary>The corners of the shortest line from <paramref name="start"/> to <paramref name="end"/>
    /// through the corridor's shared edges, from corridor polygon <paramref name="first"/> on; the last
    /// corner is the end. Corners are appended to <paramref name="corners"/> after it is cleared.</summary>
    public static void StringPull(NavMesh mesh, Vec3 start, Vec3 end, List<int> polys, List<int> links, int first, List<Vec3> corners)
    {
        corners.Clear();
        int portals = links.Count - first; // then the end as a last, closed portal
        var apex = Flat(start);
        Vec3 left3 = start, right3 = start;
        Vector2 left = apex, right = apex;
        int leftIndex = -1, rightIndex = -1;
        for (int i = 0; i <= portals; i++)
        {
            Vec3 l3, r3;
            if (i < portals)
            {
                var link = mesh.Polys[polys[first + i]].Links[links[first + i]];
                l3 = link.Left;
                r3 = link.Right;
            }
            else l3 = r3 = end;
            var l = Flat(l3);
            var r = Flat(r3);

            // Narrow the funnel's right side.
            if (ConvexClip.Cross(right - apex, r - apex) >= 0)
            {
                if (Same(apex, right) || ConvexClip.Cross(left - apex, r - apex) < 0)
                {
                    right = r;
                    right3 = r3;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left: the left point is a corner and the new apex.
                    AddCorner(corners, left3);
                    apex = left;
                    right = left;
                    right3 = left3;
                    rightIndex = leftIndex;
                    i = leftIndex;
                    continue;
                }
            }
            // Narrow the funnel's left side.
            if (ConvexClip.Cross(left - apex, l - apex) <= 0)
            {
                if (Same(apex, left) || ConvexClip.Cross(right - apex, l - apex) > 0)
                {
                    left = l;
                    left3 = l3;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right3);
                    apex = right;
                    left = right;
                    left3 = right3;
                    leftIndex = rightIndex;
                    i = rightIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, end);
    }

    static Vector2 Flat(Vec3 v) => new(v.X, v.Z);

    static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    static void AddCorner(List<Vec3> corners, Vec3 c)
    {
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], c) < 1e-10f) return;
        corners.Add(c);
    }
}
