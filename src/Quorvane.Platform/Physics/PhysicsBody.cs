using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Quorvane.Platform.Physics;

/// <summary>
/// One Jitter2 body and the colliders on it: the body of a <see cref="Physics.RigidBody"/>, or the static body of
/// an object whose colliders have no rigid body above them. It keeps the object's placement and the body's
/// pose in step: kinematic and static bodies follow their object, dynamic bodies move it. The body's origin
/// is the centre of mass of its solid colliders, so <see cref="com"/> (in the object's rotated frame) lies
/// between the object's origin and the body's.
/// </summary>
internal sealed class PhysicsBody
{
    /// <summary>A kinematic body whose object jumps farther than this in one step is moved there at once.</summary>
    const float TeleportDistance = 3f;
    /// <summary>How many bodies an island holds before its body set must grow.</summary>
    const int IslandReserve = 128;
    /// <summary>How many bodies a body touches at once before its contact lists must grow.</summary>
    const int TouchingReserve = 16;

    readonly PhysicsSystem system;
    public readonly SceneObject Owner;
    public readonly RigidBody? RigidBody;
    public JRigidBody? JitterBody;
    public readonly List<Collider> Colliders = new(1);
    Vec3 com;
    public bool ShapesStale;
    /// <summary>Bumped whenever the Jitter2 body is made anew (joints rebuild on it).</summary>
    public int Incarnation;
    /// <summary>Bodies of one character (under the topmost rigid body of a hierarchy) share a group and
    /// never collide with one another; 0 for static bodies.</summary>
    public int Group;
    /// <summary>The last step in which a joint on this body held a dynamic body: a kinematic body then
    /// follows its object even without colliders.</summary>
    int jointStep = -1;
    /// <summary>The joints whose constraints hold this body.</summary>
    public readonly List<RagdollJoint> BuiltJoints = new(0);
    /// <summary>Listed among the physics system's dynamic bodies.</summary>
    public bool ListedDynamic;
    /// <summary>Left out of the steps until something makes it matter again.</summary>
    public bool Parked;
    /// <summary>The body's place in the physics system's lists: its object's creation, then its own.</summary>
    public long SortKey;
    readonly Action<Arbiter> beginCollide;

    Vec3 lastPos;
    Quat lastRot;
    bool hasLast;
    MotionType appliedMotion;
    bool appliedGravity = true, appliedFreeze;
    // Continuous collision: the velocity held back this step, and the body's thinnest solid part.
    Vec3 sweepHeldBack;
    bool sweepClamped;
    float thinnest;
    ColliderShape? firstSolid;
    float appliedMass = -1, appliedLinearDamping = -1, appliedAngularDamping = -1, appliedFriction = -1, appliedBounciness = -1;
    bool warnedNonFinite;

    public PhysicsBody(PhysicsSystem system, SceneObject owner, RigidBody? rigidBody)
    {
        this.system = system;
        this.Owner = owner;
        this.RigidBody = rigidBody;
        beginCollide = arb => system.Contacts.Begin(this, arb);
    }

    /// <summary>Makes a body that left the world (its rigid body was switched off, removed or parked with a
    /// recycled instance) what a new one for the same rigid body is, before it is made again. Only the
    /// incarnation goes on counting, so joints still see a new body.</summary>
    public void Reset()
    {
        com = Vec3.Zero;
        ShapesStale = false;
        Group = 0;
        jointStep = -1;
        BuiltJoints.Clear();
        ListedDynamic = Parked = false;
        SortKey = 0;
        lastPos = default;
        lastRot = default;
        hasLast = false;
        appliedMotion = default;
        sweepHeldBack = default;
        sweepClamped = false;
        thinnest = 0;
        firstSolid = null;
        warnedNonFinite = false;
    }

    public bool IsStatic => RigidBody == null;
    public bool IsDynamic => RigidBody != null && appliedMotion == MotionType.Dynamic;
    public bool IsKinematic => RigidBody != null && appliedMotion == MotionType.Kinematic;
    public int Order => Owner.CreationIndex;

    public void Create(World world)
    {
        JitterBody = world.CreateRigidBody();
        JitterInternals.Presize(JitterBody, IslandReserve, TouchingReserve);
        JitterBody.Tag = this;
        JitterBody.BeginCollide += beginCollide;
        Incarnation++;
        hasLast = false;
        appliedGravity = true;
        appliedFreeze = false;
        sweepClamped = false;
        appliedMass = appliedLinearDamping = appliedAngularDamping = appliedFriction = appliedBounciness = -1;
        if (RigidBody == null)
        {
            appliedMotion = MotionType.Static;
            JitterBody.MotionType = MotionType.Static;
        }
        else
        {
            appliedMotion = RigidBody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            JitterBody.MotionType = appliedMotion;
        }
        Place(Owner.Position, Owner.Rotation);
    }

    public void Destroy(World world)
    {
        if (JitterBody == null) return;
        JitterBody.BeginCollide -= beginCollide;
        world.Remove(JitterBody);
        JitterBody = null;
        for (int i = 0; i < Colliders.Count; i++) Colliders[i].LoseShape();
    }

    /// <summary>Moves the body to the object's placement at once (each change costs the body its contact
    /// cache, so only what changed is set).</summary>
    public void Place(Vec3 pos, Quat rot)
    {
        var body = JitterBody!;
        var p = (pos + Vector3.Transform(com, rot)).ToJ();
        var q = rot.ToJ();
        if (!hasLast || body.Position != p) body.Position = p;
        if (!hasLast || body.Orientation != q) body.Orientation = q;
        lastPos = pos;
        lastRot = rot;
        hasLast = true;
    }

    /// <summary>Makes the body's shapes match its colliders (added, removed or changed), then its centre
    /// of mass and mass.</summary>
    public void RebuildShapes()
    {
        ShapesStale = false;
        var body = JitterBody!;
        bool added = false;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var key = KeyOf(c);
            if (c.Shape != null && key.Equals(c.BuiltKey)) continue;
            if (c.Shape != null) body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Shape = Build(c, key, c.Shape ?? c.SpareShape);
            c.SpareShape = null;
            c.BuiltKey = key;
            added = true;
        }
        // Centre of mass of the solid shapes, weighted by volume.
        Vec3 sum = Vec3.Zero;
        float weight = 0;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var s = Colliders[i].Shape!;
            if (s.IsTrigger) continue;
            sum += s.Offset * s.Volume;
            weight += s.Volume;
        }
        var newCom = weight > 0 ? sum / weight : Vec3.Zero;
        thinnest = float.MaxValue;
        firstSolid = null;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var s = Colliders[i].Shape!;
            if (s.IsTrigger) continue;
            firstSolid ??= s;
            thinnest = MathF.Min(thinnest, s.InnerRadius);
        }
        bool comChanged = newCom != com;
        com = newCom;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var s = Colliders[i].Shape!;
            if (comChanged || s.RigidBody == null) s.Translation = (s.Offset - com).ToJ();
            if (s.RigidBody == null) body.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        if (RigidBody != null) appliedMass = -1; // mass and inertia are worked out again from the new shapes
        if (comChanged || added) Place(Owner.Position, Owner.Rotation);
    }

    internal ShapeKey KeyOf(Collider c)
    {
        var o = c.Object;
        var key = new ShapeKey
        {
            Geometry = c.Geometry,
            Center = c.center,
            Scale = o.LossyScale,
            Trigger = c.isTrigger,
            Layer = Math.Clamp(c.layer, 0, 31),
            Group = Group,
            RelativeRotation = Quat.Identity,
        };
        if (o != Owner)
        {
            var inv = Quat.Inverse(Owner.Rotation);
            key.RelativePosition = Vector3.Transform(o.Position - Owner.Position, inv);
            key.RelativeRotation = Quat.Normalize(inv * o.Rotation);
        }
        return key;
    }

    /// <summary>The collider's shape for <paramref name="key"/>: <paramref name="old"/> (just taken off the body, or
    /// kept from the collider's last body) made over when it is of the right kind, so a scale tween changes a
    /// shape each step without making one, and a recycled instance's colliders join their new body with the
    /// shapes they had.</summary>
    ColliderShape Build(Collider c, ShapeKey key, ColliderShape? old)
    {
        // A kept shape is out of every body by now (its body left the world, or the shape was taken off).
        if (old is { RigidBody: null } && c.Resize(old.OriginalShape, key.Scale, out var axis))
        {
            old.Rebuild(Offset(c, key), com, Quat.Normalize(key.RelativeRotation * axis).ToMatrix(), key, c.Volume(key.Scale), c.InnerRadius(key.Scale));
            return old;
        }
        var baseShape = c.CreateShape(key.Scale, out axis);
        var rotation = Quat.Normalize(key.RelativeRotation * axis).ToMatrix();
        return new ColliderShape(c, baseShape, Offset(c, key), com, rotation, key, c.Volume(key.Scale), c.InnerRadius(key.Scale));
    }

    static Vec3 Offset(Collider c, ShapeKey key) => key.RelativePosition + Vector3.Transform(c.center * key.Scale, key.RelativeRotation);

    /// <summary>Before the world step: settings, placement and pending forces. True for a body with
    /// nothing to do (which may be left out of the steps until its settings, colliders or joints change).</summary>
    public bool PreStep(float dt, int step)
    {
        var rb = RigidBody;
        if (rb != null && rb.isKinematic && appliedMotion == MotionType.Kinematic && Colliders.Count == 0 && jointStep != step)
        {
            // A kinematic body with nothing to collide with or hold (an idle ragdoll bone): it is placed
            // when it next matters, which spares working out its object's placement every step.
            rb.InternalPendingForce = rb.PendingImpulse = rb.PendingVelocityChange = Vec3.Zero;
            hasLast = false;
            return true;
        }
        StepSettings(dt);
        return false;
    }

    void StepSettings(float dt)
    {
        var body = JitterBody!;
        var rb = RigidBody;
        var pos = Owner.Position;
        var rot = Owner.Rotation;
        bool moved = !hasLast || pos != lastPos || rot != lastRot;
        if (rb == null)
        {
            if (moved) Place(pos, rot);
            return;
        }
        ApplySettings(rb, dt, pos, rot);
        if (appliedMotion == MotionType.Kinematic)
        {
            rb.InternalPendingForce = rb.PendingImpulse = rb.PendingVelocityChange = Vec3.Zero;
            var target = pos + Vector3.Transform(com, rot);
            if (!hasLast || (target - body.Position.ToV()).LengthSquared() > TeleportDistance * TeleportDistance)
            {
                Place(pos, rot);
                if (body.Velocity != default) body.Velocity = default;
                if (body.AngularVelocity != default) body.AngularVelocity = default;
            }
            else if (moved)
            {
                body.Velocity = ((target - body.Position.ToV()) / dt).ToJ();
                body.AngularVelocity = JitterMath.AngularVelocity(body.Orientation.ToQ(), rot, dt).ToJ();
                lastPos = pos;
                lastRot = rot;
            }
            else
            {
                if (body.Velocity != default) body.Velocity = default;
                if (body.AngularVelocity != default) body.AngularVelocity = default;
            }
            return;
        }

        // Dynamic: something other than physics moved the object (a tween, a teleport): follow it.
        if (moved) Place(pos, rot);
        if (rb.VelocityPending)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            rb.VelocityPending = false;
        }
        if (rb.AngularVelocityPending)
        {
            if (!rb.freezeRotation) body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
            rb.AngularVelocityPending = false;
        }
        if (rb.InternalPendingForce != Vec3.Zero || rb.PendingImpulse != Vec3.Zero || rb.PendingVelocityChange != Vec3.Zero)
        {
            var dv = (rb.InternalPendingForce * dt + rb.PendingImpulse) / appliedMass + rb.PendingVelocityChange;
            rb.InternalPendingForce = rb.PendingImpulse = rb.PendingVelocityChange = Vec3.Zero;
            body.Velocity = (body.Velocity.ToV() + dv).ToJ();
        }
        if (rb.MotionConstraint != null)
        {
            var v = body.Velocity.ToV();
            var before = v;
            rb.MotionConstraint.ConstrainVelocity(pos, ref v, dt);
            if (v != before) body.Velocity = v.ToJ();
        }
        if (rb.continuousCollision && firstSolid != null) Sweep(dt);
    }

    /// <summary>Continuous collision for a fast body: a ray from its centre along this step's motion, against
    /// colliders thin enough to be passed in one step. If it would pass one, the body moves only until it is
    /// just inside it this step (so the next step finds the contact) and gets the rest of its velocity back
    /// afterwards. A body that moves less than its own thickness a step can pass nothing.</summary>
    void Sweep(float dt)
    {
        var body = JitterBody!;
        var v = body.Velocity.ToV();
        float speed = v.Length();
        float travel = speed * dt;
        if (!(travel > 2 * thinnest)) return;
        var dir = v / speed;
        if (!system.SweepRay(this, firstSolid!, body.Position.ToV(), dir, travel + thinnest, travel - 2 * thinnest, out float hit)) return;
        float allowed = hit - thinnest + MathF.Min(0.02f, thinnest * 0.25f);
        if (allowed >= travel) return;
        var clamped = v * (MathF.Max(0, allowed) / travel);
        body.Velocity = clamped.ToJ();
        sweepHeldBack = v - clamped;
        sweepClamped = true;
    }

    void ApplySettings(RigidBody rb, float dt, Vec3 pos, Quat rot)
    {
        var body = JitterBody!;
        var want = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (want != appliedMotion)
        {
            if (want == MotionType.Dynamic) Place(pos, rot);
            body.MotionType = want;
            appliedMotion = want;
            // The broad phase skips pairs without a dynamic body: look for this body's pairs again.
            if (want == MotionType.Dynamic)
            {
                system.Rescan(this);
                system.NoteDynamic(this);
            }
            if (want == MotionType.Kinematic)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
            }
        }
        if (rb.useGravity != appliedGravity) body.AffectedByGravity = appliedGravity = rb.useGravity;
        // The lock is for physics' own turning; a kinematic body turns with its object.
        bool freeze = rb.freezeRotation && want == MotionType.Dynamic;
        if (freeze != appliedFreeze)
        {
            appliedFreeze = freeze;
            body.AllowedMotion = freeze ? MotionAxes.Linear : MotionAxes.All;
        }
        float m = float.IsFinite(rb.mass) && rb.mass > 1e-4f ? rb.mass : 1e-4f;
        if (m != appliedMass)
        {
            SetMass(body, m);
            appliedMass = m;
        }
        float lin = StepDamping(rb.drag, dt), ang = StepDamping(rb.angularDrag, dt);
        if (lin != appliedLinearDamping || ang != appliedAngularDamping)
        {
            body.Damping = (lin, ang);
            appliedLinearDamping = lin;
            appliedAngularDamping = ang;
        }
        float f = float.IsFinite(rb.friction) ? MathF.Max(0, rb.friction) : 0;
        if (f != appliedFriction) body.Friction = appliedFriction = f;
        float b = float.IsFinite(rb.bounciness) ? Math.Clamp(rb.bounciness, 0, 1) : 0;
        if (b != appliedBounciness) body.Restitution = appliedBounciness = b;
    }

    /// <summary>Gives the body its mass, with the inertia of its shapes; a shape so lopsided that its inertia
    /// cannot be inverted (a 10 km rod) turns instead like a ball as thick as its thinnest part.</summary>
    void SetMass(JRigidBody body, float m)
    {
        try
        {
            body.SetMassInertia(m);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            float r = Math.Clamp(thinnest, 0.05f, Collider.MaxExtent);
            float inverse = 1f / (0.4f * m * r * r);
            body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, float.IsFinite(inverse) ? inverse : 0f), 1f / m, setAsInverse: true);
        }
    }

    /// <summary>A per-second damping rate as the fraction of velocity lost in one step.</summary>
    static float StepDamping(float perSecond, float dt)
    {
        if (!float.IsFinite(perSecond) || perSecond <= 0) return 0;
        float k = perSecond * dt;
        return Math.Clamp(k / (1 + k), 0, 1);
    }

    /// <summary>After the world step: a dynamic body moves its object.</summary>
    public void PostStep()
    {
        if (appliedMotion != MotionType.Dynamic || RigidBody == null) return;
        var body = JitterBody!;
        if (sweepClamped)
        {
            sweepClamped = false;
            body.Velocity = (body.Velocity.ToV() + sweepHeldBack).ToJ();
        }
        if (!body.IsActive) return;
        var bp = body.Position.ToV();
        var br = body.Orientation.ToQ();
        if (!JitterMath.IsFinite(bp) || !float.IsFinite(br.X + br.Y + br.Z + br.W))
        {
            if (!warnedNonFinite) system.Engine.Log.Warning($"The body of '{Owner.Name}' left the finite world; it was put back.");
            warnedNonFinite = true;
            body.Velocity = default;
            body.AngularVelocity = default;
            Place(lastPos, lastRot);
            return;
        }
        var objPos = bp - Vector3.Transform(com, br);
        var constraint = RigidBody.MotionConstraint;
        if (constraint != null && constraint.ConstrainPosition(ref objPos))
            body.Position = (objPos + Vector3.Transform(com, br)).ToJ();
        Owner.SetPositionAndRotation(objPos, br);
        lastPos = Owner.Position;
        lastRot = Owner.Rotation;
    }

    /// <summary>A joint's constraints now hold this body.</summary>
    public void AddJoint(RagdollJoint joint) => BuiltJoints.Add(joint);

    /// <summary>A joint at work holds this body in this step.</summary>
    public void HeldAt(int step)
    {
        jointStep = step;
        system.Unpark(this);
    }

    /// <summary>Has the body looked at from the next step on (after a setting changed).</summary>
    public void Unpark() => system.Unpark(this);

    /// <summary>The object's placement as the body last left it, for a body that is about to become
    /// part of a joint.</summary>
    public void PlaceAtObject() => Place(Owner.Position, Owner.Rotation);
}
