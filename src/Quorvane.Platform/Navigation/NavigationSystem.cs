using System.Numerics;

namespace Quorvane.Platform.Navigation;

/// <summary>
/// Navigation meshes and the agents that walk them. The mesh is built from the level's walkable surfaces
/// when first needed after they change (so at load time, once the level's objects exist); every frame,
/// after tweens, agents move along their paths and then step apart where they crowd one another.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    /// <summary>Agents closer than their radii plus this count as touching.</summary>
    const float ContactSlack = 0.05f;

    readonly List<WalkableSurface> surfaces = new();
    readonly List<NavMeshAgent> agents = new();
    readonly List<Vec3> cornerScratch = new(4);
    readonly List<int> polyScratch = new(8), linkScratch = new(8);
    Vec3[] pushes = [];
    // What separation reads of each agent, side by side, so the pair tests stay in a few arrays.
    Vec3[] feetOf = [];
    float[] radiusOf = [];
    bool[] onMesh = [], movable = [];
    readonly AgentGrid grid = new();
    readonly List<int> near = new(16);
    NavMesh? mesh;
    bool meshDirty;
    int nextAgentOrder;
    float cellSize = 1, maxRadius;
    internal readonly NavPathFinder Finder = new();

    public NavigationSystem(Engine engine) : base(engine) { }

    /// <summary>Bumped at every rebuild; agents place themselves anew on a new mesh.</summary>
    internal int MeshVersion { get; private set; }

    /// <summary>The current mesh (built now if the surfaces changed), or null without surfaces.</summary>
    internal NavMesh? Mesh
    {
        get
        {
            if (meshDirty) Rebuild();
            return mesh;
        }
    }

    public int PolygonCount => Mesh?.Polys.Count ?? 0;
    /// <summary>How many separate walkable regions (platforms not joined to one another) there are.</summary>
    public int RegionCount => Mesh?.RegionCount ?? 0;

    /// <summary>Builds the mesh again from the surfaces as they stand now.</summary>
    public void Rebuild()
    {
        meshDirty = false;
        var tops = new List<IReadOnlyList<Vec3>>(surfaces.Count);
        foreach (var s in surfaces)
        {
            var corners = new List<Vec3>(4);
            if (s.TryGetTop(corners)) tops.Add(corners);
        }
        mesh = tops.Count > 0 ? NavMeshBuilder.Build(tops) : null;
        MeshVersion++;
    }

    internal void SurfaceChanged(WalkableSurface surface, bool active)
    {
        if (active)
        {
            if (!surfaces.Contains(surface)) surfaces.Add(surface);
        }
        else if (!surfaces.Remove(surface)) return;
        meshDirty = true;
    }

    internal void AgentChanged(NavMeshAgent agent, bool active)
    {
        if (active)
        {
            if (agents.Contains(agent)) return;
            if (agent.Order == 0) agent.Order = ++nextAgentOrder;
            agents.Add(agent);
        }
        else agents.Remove(agent);
    }

    protected internal override void Update(float dt)
    {
        if (agents.Count == 0) return;
        var m = Mesh;
        if (m == null) return;
        maxRadius = 0;
        for (int i = 0; i < agents.Count; i++) maxRadius = MathF.Max(maxRadius, agents[i].radius);
        cellSize = 2 * maxRadius + ContactSlack;
        grid.Build(agents, cellSize);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.IsActiveAndEnabled && a.IsLive) a.Step(m, dt);
        }
        Separate(m);
    }

    /// <summary>Pushes apart agents that stand closer than their radii (each moved half the overlap, or
    /// all of it when the other is moved by physics), then puts the moved ones back on the mesh.</summary>
    void Separate(NavMesh m)
    {
        int n = agents.Count;
        if (pushes.Length < n)
        {
            int size = Math.Max(n, pushes.Length * 2);
            pushes = new Vec3[size];
            feetOf = new Vec3[size];
            radiusOf = new float[size];
            onMesh = new bool[size];
            movable = new bool[size];
        }
        Array.Clear(pushes, 0, n);
        grid.Build(agents, cellSize);
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            feetOf[i] = a.KnownFeet;
            radiusOf[i] = MathF.Max(0, a.radius);
            onMesh[i] = a.IsOnMesh;
            movable[i] = a.Movable;
        }
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            if (!onMesh[i]) continue;
            var fa = feetOf[i];
            grid.Near(fa.X, fa.Z, near, after: i);
            for (int k = 0; k < near.Count; k++)
            {
                int j = near[k];
                var d = feetOf[j] - fa;
                if (MathF.Abs(d.Y) > NavMesh.StandingHeight) continue;
                float min = radiusOf[i] + radiusOf[j];
                float dist = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                if (dist >= min) continue;
                bool ma = movable[i], mb = movable[j];
                if (!ma && !mb) continue;
                Vec3 dir;
                if (dist > 1e-5f) dir = new Vec3(d.X / dist, 0, d.Z / dist);
                else
                {
                    // Standing on one spot: part along a direction fixed by the pair.
                    float angle = (agents[i].Order * 0.618034f + agents[j].Order * 0.381966f) * MathF.Tau;
                    dir = new Vec3(MathF.Cos(angle), 0, MathF.Sin(angle));
                }
                float overlap = min - dist;
                if (ma && mb)
                {
                    pushes[i] -= dir * (overlap * 0.5f);
                    pushes[j] += dir * (overlap * 0.5f);
                }
                else if (ma) pushes[i] -= dir * overlap;
                else pushes[j] += dir * overlap;
                any = true;
            }
        }
        if (!any) return;
        for (int i = 0; i < n; i++)
            if (pushes[i] != Vec3.Zero) agents[i].Shift(m, pushes[i]);
    }

    /// <summary>Whether a moving agent, <paramref name="remaining"/> metres from its goal, should stop
    /// because the spot is taken: it touches an agent that is nearer the goal and that already stands at
    /// its own goal, heads for the same spot, or (an agent without a path) covers the goal.</summary>
    internal bool CrowdStops(NavMeshAgent x, float remaining)
    {
        if (remaining > x.stoppingDistance + 3 * (MathF.Max(0, x.radius) + maxRadius)) return false;
        var goal = x.PathEnd;
        float mine = Flat(x.KnownFeet - goal);
        grid.Near(x.KnownFeet.X, x.KnownFeet.Z, near);
        for (int k = 0; k < near.Count; k++)
        {
            var y = agents[near[k]];
            if (y == x || !y.IsOnMesh) continue;
            var d = y.KnownFeet - x.KnownFeet;
            if (MathF.Abs(d.Y) > NavMesh.StandingHeight) continue;
            float reach = MathF.Max(0, x.radius) + MathF.Max(0, y.radius);
            if (Flat(d) > reach + ContactSlack) continue;
            if (remaining > x.stoppingDistance + 3 * reach) continue;
            float theirs = Flat(y.KnownFeet - goal);
            bool ahead = theirs < mine || (theirs == mine && y.Order < x.Order);
            if (!ahead) continue;
            if (y.Arrived && !y.InternalHasPath) return true;
            if (y.InternalHasPath && Flat(y.PathEnd - goal) <= reach) return true;
            if (!y.InternalHasPath && theirs < reach) return true;
        }
        return false;
    }

    static float Flat(Vec3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    // ---- Queries --------------------------------------------------------------------------

    /// <summary>The nearest point of the navigation mesh to <paramref name="point"/>, if one lies within
    /// <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vec3 point, float maxDistance, out Vec3 position)
    {
        position = point;
        var m = Engine.Current.Navigation.Mesh;
        if (m == null || m.Nearest(point, -1, out var q) < 0) return false;
        if (Vector3.Distance(q, point) > maxDistance) return false;
        position = q;
        return true;
    }

    /// <summary>The corners of the shortest path over the mesh between the mesh points nearest to
    /// <paramref name="from"/> and <paramref name="to"/>, both included. False (and no corners) when they
    /// lie in regions that do not join.</summary>
    public static bool CalculatePath(Vec3 from, Vec3 to, List<Vec3> corners)
    {
        var nav = Engine.Current.Navigation;
        corners.Clear();
        var m = nav.Mesh;
        if (m == null) return false;
        int a = m.Nearest(from, -1, out var start), b = m.Nearest(to, -1, out var end);
        if (a < 0 || b < 0) return false;
        if (!nav.Finder.FindCorridor(m, a, start, b, end, nav.polyScratch, nav.linkScratch)) return false;
        NavPathFinder.StringPull(m, start, end, nav.polyScratch, nav.linkScratch, 0, nav.cornerScratch);
        corners.Add(start);
        corners.AddRange(nav.cornerScratch);
        return true;
    }

    /// <summary>True when a walk over the mesh joins the mesh points nearest to a and b.</summary>
    public static bool AreConnected(Vec3 a, Vec3 b)
    {
        var m = Engine.Current.Navigation.Mesh;
        if (m == null) return false;
        int pa = m.Nearest(a, -1, out _), pb = m.Nearest(b, -1, out _);
        return pa >= 0 && pb >= 0 && m.Polys[pa].Region == m.Polys[pb].Region;
    }
}
