using System.Numerics;
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Navigation;

/// <summary>
/// Walks its object over the navigation mesh: given a destination it finds a path, moves along it at
/// <see cref="Speed"/> (speeding up and braking at <see cref="Acceleration"/>), turns the object towards
/// where it goes and stops within <see cref="StoppingDistance"/>. It always keeps its object on the mesh:
/// also when a dynamic rigid body on the object is moved by physics (its velocity is trimmed at the mesh's
/// edge and the body slides along it), so a body steered by velocity cannot leave its platform. When it is
/// switched on it places itself on the nearest mesh point. Agents keep <see cref="Radius"/> apart.
/// </summary>
public sealed class NavMeshAgent : Component, IMotionConstraint
{
    const float ArriveEpsilon = 1e-3f;

    /// <summary>Top speed, metres per second.</summary>
    [Authored] public float speed = 3.5f;
    /// <summary>Turning speed, degrees per second.</summary>
    [Authored] public float angularSpeed = 120f;
    /// <summary>Speeding up and braking, metres per second squared.</summary>
    [Authored] public float acceleration = 8f;
    [Authored] public float stoppingDistance;
    [Authored] public float radius = 0.5f;
    /// <summary>Height of the object's origin above the mesh.</summary>
    [Authored] public float baseOffset;
    /// <summary>Slows down before the destination so as to stop on it.</summary>
    [Authored] public bool autoBraking = true;
    [Authored] public bool updateRotation = true;

    internal NavigationSystem? NavSystem;
    internal int Order;
    int currentPoly = -1;
    int region = -1;
    int meshVersion = -1;
    bool placePending = true;
    RigidBody? body;

    Vec3 destination;
    internal Vec3 PathEnd;
    bool hasDestination;
    internal bool InternalHasPath;
    bool pathDirty;
    // The goal as given, moved beside an agent that stood on it when it was given; kept for later repaths.
    bool goalPending;
    Vec3 goal;
    internal bool Arrived;
    readonly List<int> pathPolys = new(8), pathLinks = new(8);
    readonly List<Vec3> corners = new(8);
    float currentSpeed;
    Vec3 velocity;
    float remaining;
    internal Vec3 KnownFeet;
    Vec3 lastWritten;
    bool hasLastWritten;

    public float Speed { get => speed; set => speed = value; }
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = value; }
    public float Acceleration { get => acceleration; set => acceleration = value; }
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = value; }
    public float Radius { get => radius; set => radius = value; }
    public float BaseOffset { get => baseOffset; set => baseOffset = value; }

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent is going (the last destination given).</summary>
    public Vec3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>The agent's actual velocity: zero once it has stopped. An agent without a path on a body
    /// that physics moves reports the body's horizontal velocity.</summary>
    public Vec3 Velocity => !InternalHasPath && BodyDriven ? Horizontal(body!.Velocity) : velocity;

    /// <summary>True while the agent stands on the navigation mesh.</summary>
    public bool IsOnMesh => IsActiveAndEnabled && currentPoly >= 0 && !placePending;

    /// <summary>True while the agent has somewhere to go.</summary>
    public bool HasPath => InternalHasPath;

    /// <summary>The distance left along the path (0 without one).</summary>
    public float RemainingDistance => InternalHasPath ? remaining : 0;

    /// <summary>Sends the agent to <paramref name="target"/> (the nearest reachable mesh point to it). A
    /// target within the stopping distance of the agent, such as its own position, stops it at once.</summary>
    public bool SetDestination(Vec3 target)
    {
        if (!float.IsFinite(target.X + target.Y + target.Z)) return false;
        destination = target;
        hasDestination = true;
        var f = IsLive ? Feet() : KnownFeet;
        var d = target - f;
        if (new Vector2(d.X, d.Z).Length() <= MathF.Max(stoppingDistance, ArriveEpsilon) && MathF.Abs(d.Y) <= NavMesh.StandingHeight)
        {
            Stop(arrivedThere: true);
            return true;
        }
        Arrived = false;
        InternalHasPath = true;
        pathDirty = true;
        goalPending = true;
        return true;
    }

    /// <summary>Forgets the destination and stops.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        Stop(arrivedThere: false);
    }

    /// <summary>Moves the agent at once to the nearest mesh point to <paramref name="position"/>, dropping
    /// its path. False when there is no mesh.</summary>
    public bool Warp(Vec3 position)
    {
        var mesh = NavSystem?.Mesh;
        if (mesh == null) return false;
        int poly = mesh.Nearest(position, -1, out var q);
        if (poly < 0) return false;
        currentPoly = poly;
        region = mesh.Polys[poly].Region;
        meshVersion = NavSystem!.MeshVersion;
        placePending = false;
        WriteFeet(q);
        ResetPath();
        return true;
    }

    /// <summary>Copies the path's corners (from the agent's position to the end) into <paramref name="into"/>.</summary>
    public int GetCorners(List<Vec3> into)
    {
        into.Clear();
        if (!InternalHasPath) return 0;
        into.Add(KnownFeet);
        into.AddRange(corners);
        return into.Count;
    }

    bool BodyDriven => body != null && body.IsActiveAndEnabled && !body.isKinematic;

    static Vec3 Horizontal(Vec3 v) => new(v.X, 0, v.Z);

    Vec3 Feet() => Object.Position - Rotations.Up * baseOffset;

    void WriteFeet(Vec3 f)
    {
        KnownFeet = f;
        Object.Position = f + Rotations.Up * baseOffset;
        lastWritten = Object.Position;
        hasLastWritten = true;
    }

    void Stop(bool arrivedThere)
    {
        InternalHasPath = false;
        pathDirty = false;
        Arrived = arrivedThere;
        currentSpeed = 0;
        velocity = Vec3.Zero;
        remaining = 0;
        corners.Clear();
        if (BodyDriven)
        {
            var v = body!.Velocity;
            body.Velocity = new Vec3(0, v.Y, 0);
        }
    }

    /// <summary>Puts the agent on the mesh if it is waiting to be placed (just switched on, or the mesh
    /// was rebuilt). False while there is no mesh to stand on.</summary>
    internal bool EnsurePlaced(NavMesh mesh)
    {
        if (meshVersion != NavSystem!.MeshVersion)
        {
            meshVersion = NavSystem.MeshVersion;
            placePending = true;
        }
        if (!placePending) return currentPoly >= 0;
        placePending = false;
        var f = Feet();
        int poly = mesh.Nearest(f, -1, out var q);
        currentPoly = poly;
        if (poly < 0) return false;
        region = mesh.Polys[poly].Region;
        if (BodyDriven)
        {
            // Physics keeps the height; only come up if below the surface.
            var placed = new Vec3(q.X, MathF.Max(f.Y, q.Y), q.Z);
            if (placed != f) WriteFeet(placed);
            else KnownFeet = f;
        }
        else WriteFeet(q);
        if (InternalHasPath) pathDirty = goalPending = true;
        return true;
    }

    /// <summary>One frame: keep to the mesh, follow the path, turn.</summary>
    internal void Step(NavMesh mesh, float dt)
    {
        body ??= GetComponent<RigidBody>();
        body?.Constrain(this);
        if (!EnsurePlaced(mesh))
        {
            velocity = Vec3.Zero;
            return;
        }
        bool driven = BodyDriven;
        var pos = Object.Position;
        var f = pos - Rotations.Up * baseOffset;
        if (driven)
        {
            if (ConstrainPosition(ref pos)) Object.Position = pos;
            f = pos - Rotations.Up * baseOffset;
            KnownFeet = f;
        }
        else if (!hasLastWritten || pos != lastWritten)
        {
            // Something else moved the object (a tween, a teleport): back onto the mesh.
            WriteFeet(Snap(mesh, f));
            f = KnownFeet;
        }
        else KnownFeet = f;
        Track(mesh, f);
        if (!InternalHasPath) return;

        if (pathDirty || currentPoly < 0 || (pathPolys.Count > 0 && pathPolys.IndexOf(currentPoly) < 0))
        {
            if (!Repath(mesh, f)) { Stop(arrivedThere: false); return; }
        }
        int first = pathPolys.IndexOf(currentPoly);
        NavPathFinder.StringPull(mesh, f, PathEnd, pathPolys, pathLinks, Math.Max(0, first), corners);
        remaining = PathLength(f);
        if (remaining <= MathF.Max(stoppingDistance, ArriveEpsilon) || NavSystem!.CrowdStops(this, remaining))
        {
            Stop(arrivedThere: true);
            return;
        }
        if (IsStopped)
        {
            currentSpeed = 0;
            velocity = Vec3.Zero;
            return;
        }

        float top = MathF.Max(0, speed);
        if (autoBraking && acceleration > 0) top = MathF.Min(top, MathF.Sqrt(2 * acceleration * MathF.Max(0, remaining - stoppingDistance)));
        currentSpeed = acceleration > 0 ? MoveTowards(currentSpeed, top, acceleration * dt) : top;
        var dir = corners[0] - f;
        // An agent standing in the way is walked round rather than pushed against.
        bool round = NavSystem!.SteerAround(this, f, ref dir);
        float dirLen = dir.Length();
        velocity = dirLen > 1e-6f ? dir / dirLen * currentSpeed : Vec3.Zero;

        if (driven)
        {
            var v = body!.Velocity;
            body.Velocity = new Vec3(velocity.X, v.Y, velocity.Z);
        }
        else if (round)
        {
            // A step along the other agent's side, kept on the mesh; the path is pulled on from there.
            WriteFeet(Snap(mesh, f + velocity * dt));
        }
        else
        {
            // Walk the corners.
            float left = currentSpeed * dt;
            bool reachedEnd = false;
            var p = f;
            for (int i = 0; i < corners.Count && left > 0; i++)
            {
                var seg = corners[i] - p;
                float len = seg.Length();
                if (len <= left)
                {
                    p = corners[i];
                    left -= len;
                    if (i == corners.Count - 1) reachedEnd = true;
                }
                else
                {
                    p += seg * (left / len);
                    left = 0;
                }
            }
            Track(mesh, p);
            if (currentPoly >= 0) p.Y = mesh.Polys[currentPoly].HeightAt(p.X, p.Z);
            WriteFeet(p);
            if (reachedEnd && stoppingDistance <= ArriveEpsilon) Stop(arrivedThere: true);
        }
        if (updateRotation && velocity != Vec3.Zero) Turn(velocity, dt);
    }

    bool Repath(NavMesh mesh, Vec3 f)
    {
        pathDirty = false;
        if (currentPoly < 0 || !hasDestination) return false;
        if (goalPending)
        {
            goalPending = false;
            // The nearest mesh point to the destination, or the nearest one this agent can reach.
            int poly = mesh.Nearest(destination, -1, out goal);
            if (poly < 0) return false;
            if (mesh.Polys[poly].Region != region && mesh.Nearest(destination, region, out goal) < 0) return false;
            // A goal another agent stands on: the nearest free spot beside it.
            if (NavSystem!.FreeSpot(this, goal, out var free) && mesh.Nearest(free, region, out var freeOnMesh) >= 0) goal = freeOnMesh;
        }
        int endPoly = mesh.Nearest(goal, region, out var end);
        if (endPoly < 0) return false;
        PathEnd = end;
        return NavSystem!.Finder.FindCorridor(mesh, currentPoly, f, endPoly, end, pathPolys, pathLinks);
    }

    float PathLength(Vec3 from)
    {
        float sum = 0;
        var p = from;
        for (int i = 0; i < corners.Count; i++)
        {
            sum += Vector3.Distance(p, corners[i]);
            p = corners[i];
        }
        return sum;
    }

    /// <summary>Keeps <see cref="currentPoly"/> on the polygon under <paramref name="f"/>.</summary>
    void Track(NavMesh mesh, Vec3 f)
    {
        var p2 = new Vector2(f.X, f.Z);
        if (currentPoly >= 0)
        {
            var cur = mesh.Polys[currentPoly];
            if (cur.Contains(p2)) return;
            foreach (var link in cur.Links)
                if (mesh.Polys[link.To].Contains(p2)) { currentPoly = link.To; return; }
        }
        int found = mesh.Locate(f, region, currentPoly);
        if (found >= 0) currentPoly = found;
    }

    /// <summary>The mesh point an agent-moved object at <paramref name="f"/> belongs on.</summary>
    internal Vec3 Snap(NavMesh mesh, Vec3 f)
    {
        int poly = mesh.Locate(f, region, currentPoly);
        if (poly >= 0)
        {
            currentPoly = poly;
            return new Vec3(f.X, mesh.Polys[poly].HeightAt(f.X, f.Z), f.Z);
        }
        poly = mesh.Nearest(f, region, out var q);
        if (poly >= 0) currentPoly = poly;
        return q;
    }

    /// <summary>Separation from other agents moved this agent (an agent-moved one only).</summary>
    internal void Shift(NavMesh mesh, Vec3 by)
    {
        WriteFeet(Snap(mesh, KnownFeet + by));
    }

    internal bool Movable => !BodyDriven;

    void Turn(Vec3 towards, float dt)
    {
        var flat = Horizontal(towards);
        float len = flat.Length();
        if (len < 1e-4f) return;
        var current = Object.Rotation;
        // Already facing that way (and upright): nothing to do.
        var forward = Vector3.Transform(Rotations.Forward, current);
        if (Vector3.Dot(forward, flat) > len * 0.999999f) return;
        var target = Rotations.LookRotation(flat, Rotations.Up);
        float angle = Rotations.Angle(current, target);
        float max = MathF.Max(0, angularSpeed) * dt;
        Object.Rotation = angle <= max || angle < 1e-3f ? target : Quat.Slerp(current, target, max / angle);
    }

    static float MoveTowards(float from, float to, float maxDelta) =>
        MathF.Abs(to - from) <= maxDelta ? to : from + MathF.Sign(to - from) * maxDelta;

    // ---- Keeping a physics-driven body on the mesh --------------------------------------------

    void IMotionConstraint.ConstrainVelocity(Vec3 position, ref Vec3 v, float dt)
    {
        var mesh = IsActiveAndEnabled ? NavSystem?.Mesh : null;
        if (mesh == null || !EnsurePlaced(mesh) || dt <= 0) return;
        var f = position - Rotations.Up * baseOffset;
        var next = f + Horizontal(v) * dt;
        if (mesh.Locate(next, region, currentPoly) >= 0) return;
        if (mesh.Nearest(next, region, out var q) < 0) return;
        v.X = (q.X - f.X) / dt;
        v.Z = (q.Z - f.Z) / dt;
    }

    bool IMotionConstraint.ConstrainPosition(ref Vec3 position) => ConstrainPosition(ref position);

    /// <summary>Moves <paramref name="position"/> (the object's) back onto the mesh if its body carried it
    /// off; true when it did.</summary>
    bool ConstrainPosition(ref Vec3 position)
    {
        var mesh = IsActiveAndEnabled ? NavSystem?.Mesh : null;
        if (mesh == null || !EnsurePlaced(mesh)) return false;
        var f = position - Rotations.Up * baseOffset;
        int poly = mesh.Locate(f, region, currentPoly);
        if (poly >= 0)
        {
            currentPoly = poly;
            return false;
        }
        if (mesh.Nearest(f, region, out var q) < 0) return false;
        position.X = q.X;
        position.Z = q.Z;
        return true;
    }

    internal override void EngineActiveChanged(bool active)
    {
        NavSystem = Object.Engine?.Navigation;
        NavSystem?.AgentChanged(this, active);
        body ??= GetComponent<RigidBody>();
        if (active)
        {
            placePending = true;
            body?.Constrain(this);
        }
        else
        {
            body?.Release(this);
            currentPoly = -1;
            InternalHasPath = false;
            pathDirty = false;
            velocity = Vec3.Zero;
            currentSpeed = 0;
        }
    }

    internal override void EngineRemoved() => EngineActiveChanged(false);
}
