namespace Quorvane.Platform.Physics;

/// <summary>
/// A rigid body: physics moves its object (dynamic), or its object moves it (kinematic: the body follows the
/// object's placement and pushes what it meets). Colliders on the object and on children without a body of
/// their own make up its shape. Settings may change at any time; they take effect at the next fixed step.
/// </summary>
[Recyclable]
public sealed class RigidBody : Component
{
    /// <summary>Mass in kilograms.</summary>
    [Authored] public float mass = 1f;
    /// <summary>Moved by its object rather than by physics. Switch it at run time through <see cref="IsKinematic"/>,
    /// which also wakes a body the steps had set aside.</summary>
    [Authored] public bool isKinematic;
    [Authored] public bool useGravity = true;
    /// <summary>Keeps the body upright: no rotation from contacts, forces or joints.</summary>
    [Authored] public bool freezeRotation;
    /// <summary>Linear damping, per second.</summary>
    [Authored] public float drag;
    /// <summary>Angular damping, per second.</summary>
    [Authored] public float angularDrag = 0.25f;
    /// <summary>Sweeps the body's motion so it cannot pass through thin colliders (fast projectiles).</summary>
    [Authored] public bool continuousCollision;
    /// <summary>Sliding friction coefficient (the larger of the two bodies' counts).</summary>
    [Authored] public float friction = 0.2f;
    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    [Authored] public float bounciness;

    internal PhysicsBody? Body;
    // The body it had when it last left the world, made again (rather than anew) when it joins it again.
    internal PhysicsBody? SpareBody;
    internal Vec3 StoredVelocity;
    internal bool VelocityPending;
    internal Vec3 StoredAngularVelocity;
    internal bool AngularVelocityPending;
    internal Vec3 InternalPendingForce, PendingImpulse, PendingVelocityChange;

    public float Mass { get => mass; set => mass = value; }
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            Body?.Unpark();
        }
    }
    public bool UseGravity { get => useGravity; set => useGravity = value; }
    public bool FreezeRotation { get => freezeRotation; set => freezeRotation = value; }

    /// <summary>True while the body simulates as a dynamic body (it is in the world and not kinematic).</summary>
    internal bool SimulatesDynamic => Body?.JitterBody != null && Body.IsDynamic;

    /// <summary>Linear velocity in metres per second. A kinematic body keeps the value it was given (its
    /// motion comes from its object); a dynamic body reports what physics made of it.</summary>
    public Vec3 Velocity
    {
        get => SimulatesDynamic && !VelocityPending ? Body!.JitterBody!.Velocity.ToV() : StoredVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"Velocity of '{Name}' must be finite, not {value}.");
            StoredVelocity = value;
            if (SimulatesDynamic)
            {
                Body!.JitterBody!.Velocity = value.ToJ();
                VelocityPending = false;
            }
            else VelocityPending = true;
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vec3 AngularVelocity
    {
        get => SimulatesDynamic && !AngularVelocityPending ? Body!.JitterBody!.AngularVelocity.ToV() : StoredAngularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"Angular velocity of '{Name}' must be finite, not {value}.");
            StoredAngularVelocity = value;
            if (SimulatesDynamic && !freezeRotation)
            {
                Body!.JitterBody!.AngularVelocity = value.ToJ();
                AngularVelocityPending = false;
            }
            else AngularVelocityPending = true;
        }
    }

    /// <summary>True while the body rests asleep (it wakes when touched, pushed or given a velocity).</summary>
    public bool IsSleeping => Body?.JitterBody != null && !Body.JitterBody.IsActive;

    /// <summary>Adds a force acting over the next fixed step (calls add up): a 1 kg body given 10 N gains
    /// 10 × step m/s during that step and keeps it. A kinematic body ignores forces.</summary>
    public void AddForce(Vec3 force) => AddForce(force, ForceMode.Force);

    public void AddForce(Vec3 force, ForceMode mode)
    {
        if (!JitterMath.IsFinite(force)) throw new ArgumentException($"Force on '{Name}' must be finite, not {force}.");
        Body?.Unpark();
        switch (mode)
        {
            case ForceMode.Force: InternalPendingForce += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            default: PendingVelocityChange += force; break;
        }
    }

    /// <summary>The sum of the forces (<see cref="ForceMode.Force"/>) added since the last fixed step, which act over
    /// the next one; a kinematic body drops them at that step.</summary>
    public Vec3 PendingForce => InternalPendingForce;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.JitterBody?.SetActivationState(true);

    internal override void EngineActiveChanged(bool active) => Object.Engine?.Physics.RigidBodyActiveChanged(this, active);
    internal override void EngineRemoved() => Object.Engine?.Physics.RigidBodyActiveChanged(this, false);

    /// <summary>What keeps the body inside an allowed region while physics moves it (its agent), if anything.</summary>
    internal IMotionConstraint? MotionConstraint { get; private set; }

    /// <summary>Has <paramref name="constraint"/> hold the body from the next step on.</summary>
    internal void Constrain(IMotionConstraint constraint) => MotionConstraint = constraint;

    /// <summary>Lets the body go, if <paramref name="constraint"/> is what holds it.</summary>
    internal void Release(IMotionConstraint constraint)
    {
        if (MotionConstraint == constraint) MotionConstraint = null;
    }

    internal override void EngineRecycled()
    {
        Body = null; // it left the world at removal; the body it had stays as its spare
        MotionConstraint = null;
        StoredVelocity = StoredAngularVelocity = default;
        VelocityPending = AngularVelocityPending = false;
        InternalPendingForce = PendingImpulse = PendingVelocityChange = default;
    }
}
