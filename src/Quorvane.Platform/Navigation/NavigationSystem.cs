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
    readonly List<int> near = new(16), spotNear = new(16);
    readonly List<(NavMeshAgent agent, float keep)> spotHolders = new(16);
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

    /// <summary>The walkable surfaces on in the scene, in the order they came on (for a level, its scene order).</summary>
    public ListView<WalkableSurface> Surfaces => new(surfaces);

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
    /// because the spot is taken: it touches an agent that is nearer the goal and that either stands on the
    /// goal or heads for the same spot. An agent that merely stands in the way is walked round
    /// (<see cref="SteerAround"/>), not waited behind.</summary>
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
            if (y.InternalHasPath && Flat(y.PathEnd - goal) <= reach) return true;
            if (!y.InternalHasPath && theirs < reach) return true;
        }
        return false;
    }

    /// <summary>Turns <paramref name="direction"/>, the way a moving agent at <paramref name="feet"/> is
    /// about to go, round an agent that stands touching it in the way (but not on its goal): along that
    /// agent's side, the side nearer the way (a fixed side when it stands dead ahead). True when it turned.</summary>
    internal bool SteerAround(NavMeshAgent x, Vec3 feet, ref Vec3 direction)
    {
        float length = Flat(direction);
        if (length < 1e-6f) return false;
        var way = new Vec3(direction.X / length, 0, direction.Z / length);
        grid.Near(feet.X, feet.Z, near);
        for (int k = 0; k < near.Count; k++)
        {
            var y = agents[near[k]];
            if (y == x || !y.IsOnMesh || y.InternalHasPath) continue;
            var d = y.KnownFeet - feet;
            if (MathF.Abs(d.Y) > NavMesh.StandingHeight) continue;
            d.Y = 0;
            float reach = MathF.Max(0, x.radius) + MathF.Max(0, y.radius);
            float gap = Flat(d);
            if (gap > reach + ContactSlack || gap < 1e-5f) continue;
            var toward = d / gap;
            float into = Vec3.Dot(way, toward);
            // Behind it, or beyond the point it is making for: not in the way.
            if (into <= 0 || into * gap >= length) continue;
            // One that stands on the goal itself is not gone round: the crowd rule settles who has the spot.
            if (Flat(y.KnownFeet - x.PathEnd) < reach) continue;
            // Along its side: the tangent of its circle through this agent's feet.
            var side = new Vec3(-toward.Z, 0, toward.X);
            float lean = Vec3.Dot(way, side);
            if (MathF.Abs(lean) < 1e-4f) lean = (x.Order & 1) == 0 ? 1 : -1;
            direction = side * (MathF.Sign(lean) * length);
            return true;
        }
        return false;
    }

    /// <summary>The nearest spot to <paramref name="goal"/> that no standing agent covers, for agent
    /// <paramref name="x"/>: beside the agent that stands on the goal, or in the notch between two that stand
    /// side by side. False when the goal is free, or when no spot near it is.</summary>
    internal bool FreeSpot(NavMeshAgent x, Vec3 goal, out Vec3 free)
    {
        free = goal;
        float rx = MathF.Max(0, x.radius);
        grid.Near(goal.X, goal.Z, spotNear);
        // The standing agents near the goal, each with how close x may come to its feet.
        spotHolders.Clear();
        bool covered = false;
        for (int k = 0; k < spotNear.Count; k++)
        {
            var y = agents[spotNear[k]];
            if (y == x || !y.IsOnMesh || y.InternalHasPath || MathF.Abs(y.KnownFeet.Y - goal.Y) > NavMesh.StandingHeight) continue;
            float keep = rx + MathF.Max(0, y.radius) + ContactSlack;
            spotHolders.Add((y, keep));
            if (Flat(y.KnownFeet - goal) < keep - ContactSlack) covered = true;
        }
        if (!covered) return false;
        bool found = false;
        float best = float.MaxValue;
        for (int i = 0; i < spotHolders.Count; i++)
        {
            var (a, ka) = spotHolders[i];
            // Spots round an agent are at least this far from the goal: none nearer than the best so far, and
            // none worth having round one standing farther than a body's width beyond the goal.
            float fromGoal = Flat(a.KnownFeet - goal);
            if (fromGoal - ka >= best || fromGoal > 2 * ka) continue;
            // Straight out from one agent, on the goal's side of it (the side x comes from when the goal is its very feet).
            var away = Away(goal - a.KnownFeet, x.KnownFeet - a.KnownFeet, x, a);
            Consider(a.KnownFeet + away * ka, goal, ref free, ref best, ref found);
            for (int j = i + 1; j < spotHolders.Count; j++)
            {
                // Touching both of two agents: the two points where the circles kept round them cross.
                var (b, kb) = spotHolders[j];
                float bFromGoal = Flat(b.KnownFeet - goal);
                if (bFromGoal - kb >= best || bFromGoal > 2 * kb) continue;
                var ab = b.KnownFeet - a.KnownFeet;
                ab.Y = 0;
                float d = Flat(ab);
                if (d < 1e-4f || d > ka + kb) continue;
                float along = (d * d + ka * ka - kb * kb) / (2 * d);
                float across = MathF.Sqrt(MathF.Max(0, ka * ka - along * along));
                var u = ab / d;
                var n = new Vec3(-u.Z, 0, u.X);
                Consider(a.KnownFeet + u * along + n * across, goal, ref free, ref best, ref found);
                Consider(a.KnownFeet + u * along - n * across, goal, ref free, ref best, ref found);
            }
        }
        return found;
    }

    static Vec3 Away(Vec3 preferred, Vec3 fallback, NavMeshAgent x, NavMeshAgent y)
    {
        preferred.Y = 0;
        float l = Flat(preferred);
        if (l >= 1e-4f) return preferred / l;
        fallback.Y = 0;
        l = Flat(fallback);
        if (l >= 1e-4f) return fallback / l;
        float angle = (x.Order * 0.618034f + y.Order * 0.381966f) * MathF.Tau;
        return new Vec3(MathF.Cos(angle), 0, MathF.Sin(angle));
    }

    /// <summary>Takes <paramref name="spot"/> (at the goal's height) if no standing agent covers it and it
    /// is nearer the goal than the best so far.</summary>
    void Consider(Vec3 spot, Vec3 goal, ref Vec3 free, ref float best, ref bool found)
    {
        spot.Y = goal.Y;
        float d = Flat(spot - goal);
        if (d >= best) return;
        for (int k = 0; k < spotHolders.Count; k++)
        {
            var (y, keep) = spotHolders[k];
            if (Flat(y.KnownFeet - spot) < keep - ContactSlack - 1e-4f) return;
        }
        (free, best, found) = (spot, d, true);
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
