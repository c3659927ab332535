using Jitter2;
using Jitter2.Dynamics;

namespace Quorvane.Platform.Physics;

/// <summary>
/// Rigid bodies, colliders, volumes and contacts on Jitter2. Each fixed step, after every
/// <c>OnPhysicsStep</c>: static and kinematic bodies take their objects' placements, the world steps once
/// (single-threaded, in the deterministic solve mode, so a run repeats exactly), dynamic bodies move their
/// objects, then the step's volume entries and contact starts reach the components of both objects.
/// One file per phase: the settings and the step (here), the bodies and colliders brought up to date with
/// the components (PhysicsSystem.Structure.cs) and the joints (PhysicsSystem.Joints.cs), the events
/// delivered to components (PhysicsSystem.Events.cs) and the queries (PhysicsSystem.Queries.cs).
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    World? world;
    internal readonly CollisionFilter Filter = new();
    internal readonly ContactQueue Contacts = new();
    readonly VolumeTracker volumes = new();
    // Bodies in scene order (parents before children), so objects are written back top-down.
    readonly List<PhysicsBody> bodies = new();
    // Colliders in the world, in the order they joined it.
    readonly List<Collider> colliders = new();
    // The bodies each step looks at before the world steps: all but the parked ones (kinematic bones
    // with nothing to collide with or hold), in the order of bodies.
    readonly List<PhysicsBody> stepped = new();
    // Bodies that were dynamic when last seen, in the order of bodies: they move their objects after the
    // world steps, and the joints at work are found among them.
    readonly List<PhysicsBody> dynamicBodies = new();
    int stepCount;
    Vec3 gravity = new(0, -9.81f, 0);
    int substeps = 1, jointSubsteps = 2;
    (int solver, int relaxation) iterations = (6, 4);

    public PhysicsSystem(Engine engine) : base(engine) { }

    /// <summary>The Jitter2 world, made on first use.</summary>
    internal World World => world ??= CreateWorld();

    World CreateWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = Filter,
            Gravity = gravity.ToJ(),
            SubstepCount = substeps,
            SolverIterations = iterations,
        };
        // Pairs that can never touch (no dynamic body, a trigger, ignored layers) never enter the broad
        // phase's pair set.
        w.DynamicTree.Filter = Filter.Pair;
        return w;
    }

    public Vec3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world != null) world.Gravity = value.ToJ();
        }
    }

    /// <summary>Solver passes per step while no joint is at work: more keep stacks stiffer at a higher cost.</summary>
    public int Substeps
    {
        get => substeps;
        set => substeps = Math.Max(1, value);
    }

    /// <summary>Solver passes per step while a joint holds a body that physics moves (a ragdoll falling):
    /// two passes of 0.01 s keep limbs joined under hard landings.</summary>
    public int JointSubsteps
    {
        get => jointSubsteps;
        set => jointSubsteps = Math.Max(1, value);
    }

    /// <summary>Constraint solver and velocity relaxation iterations per substep.</summary>
    public (int solver, int relaxation) SolverIterations
    {
        get => iterations;
        set
        {
            iterations = (Math.Max(1, value.solver), Math.Max(0, value.relaxation));
            if (world != null) world.SolverIterations = iterations;
        }
    }

    /// <summary>Makes colliders of layers <paramref name="a"/> and <paramref name="b"/> pass through each other
    /// (and not enter each other's volumes), or meet again.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => Filter.SetLayersMeet(a, b, !ignore);

    public bool LayersCollide(int a, int b) => Filter.LayersMeet(a, b);

    /// <summary>How many bodies are in the world (rigid bodies and the static bodies of plain colliders).</summary>
    public int BodyCount => bodies.Count;

    protected internal override void FixedStep(float dt)
    {
        if (world == null && !structureDirty) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = c.Body!;
            if (!body.KeyOf(c).Equals(c.BuiltKey))
            {
                ShapesDirty(body);
                structureDirty = true;
            }
        }
        EnsureStructure();
        var w = World;
        int step = ++stepCount;
        int passes = JointsAtWork(step);
        if (w.SubstepCount != passes) w.SubstepCount = passes;
        PreStep(dt, step);
        w.Step(dt, multiThread: false);
        PostStep();
        volumes.Update(w, colliders, Filter);
        DispatchVolumes();
        Contacts.Dispatch(this);
    }

    /// <summary>The solver passes this step needs; marks the bodies of every joint at work (a joint holding
    /// a dynamic body that is awake). Only dynamic bodies with joints are looked at: a crowd's idle ragdolls,
    /// kinematic throughout, cost nothing here.</summary>
    int JointsAtWork(int step)
    {
        int passes = substeps;
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var b = dynamicBodies[i];
            if (b.BuiltJoints.Count == 0 || b.JitterBody == null || !b.IsDynamic || !b.JitterBody.IsActive) continue;
            var held = b.BuiltJoints;
            for (int k = 0; k < held.Count; k++)
            {
                var j = held[k];
                if (!j.IsActive) continue;
                j.MarkBodies(step);
                passes = Math.Max(substeps, jointSubsteps);
            }
        }
        return passes;
    }

    /// <summary>Before the world step: every body not parked, in order; a body with nothing to do (an idle
    /// ragdoll bone) is parked until something makes it matter again (a collider, a joint at work, a switch
    /// of <see cref="RigidBody.IsKinematic"/>, a force).</summary>
    void PreStep(float dt, int step)
    {
        int kept = 0;
        for (int i = 0; i < stepped.Count; i++)
        {
            var b = stepped[i];
            if (b.PreStep(dt, step))
            {
                b.Parked = true;
                continue;
            }
            stepped[kept++] = b;
        }
        stepped.RemoveRange(kept, stepped.Count - kept);
    }

    /// <summary>After the world step: dynamic bodies move their objects, parents before children.</summary>
    void PostStep()
    {
        int kept = 0;
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var b = dynamicBodies[i];
            if (b.JitterBody == null || !b.IsDynamic)
            {
                b.ListedDynamic = false;
                continue;
            }
            dynamicBodies[kept++] = b;
            b.PostStep();
        }
        dynamicBodies.RemoveRange(kept, dynamicBodies.Count - kept);
    }

    public override void Dispose()
    {
        Contacts.Clear();
        world?.Dispose();
        world = null;
    }
}
