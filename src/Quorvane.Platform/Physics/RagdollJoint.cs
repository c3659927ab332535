using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;

namespace Quorvane.Platform.Physics;

/// <summary>
/// A ragdoll joint between this object's rigid body and <see cref="connectedBody"/> (the world when null):
/// the two stay joined at <see cref="anchor"/>, the bone's <see cref="axis"/> may swing within a cone of
/// <see cref="swingLimit"/> degrees around its rest direction and twist about itself between
/// <see cref="twistMinLimit"/> and <see cref="twistMaxLimit"/> degrees. The rest pose is the pose the bones
/// have when the joint is made (when it becomes active).
/// </summary>
public sealed class RagdollJoint : Component
{
    /// <summary>The parent bone's body.</summary>
    [Authored] public RigidBody? connectedBody;
    /// <summary>The joint's pivot in this object's local space.</summary>
    [Authored] public Vec3 anchor;
    /// <summary>The bone's twist axis in this object's local space.</summary>
    [Authored] public Vec3 axis = Rotations.Up;
    /// <summary>Half-angle of the swing cone, degrees.</summary>
    [Authored] public float swingLimit = 30f;
    [Authored] public float twistMinLimit = -20f;
    [Authored] public float twistMaxLimit = 20f;

    BallSocket? socket;
    ConeLimit? cone;
    TwistAngle? twist;
    PhysicsBody? builtOwn, builtOther;
    int ownIncarnation, otherIncarnation;
    // The physics system's bookkeeping: listed among its active joints (as the serial-th to become
    // active), waiting for the next structure pass, and filed under this body as the connected one.
    internal bool Listed, RefreshPending;
    internal int Serial;
    internal RigidBody? IndexedConnected;

    /// <summary>True while the joint holds its bodies together.</summary>
    public bool IsActive => socket != null && socket.IsValid;

    /// <summary>Marks both bodies as held by a joint at work in this step.</summary>
    internal void MarkBodies(int step)
    {
        builtOwn?.HeldAt(step);
        builtOther?.HeldAt(step);
    }

    internal override void EngineActiveChanged(bool active) => Object.Engine?.Physics.JointChanged(this, active);
    internal override void EngineRemoved() => Object.Engine?.Physics.JointChanged(this, false);

    /// <summary>Makes or drops the joint's constraints to match its bodies.</summary>
    internal void Refresh(World world)
    {
        var own = GetComponent<RigidBody>()?.Body;
        var other = connectedBody?.Body;
        bool wanted = IsActiveAndEnabled && own?.JitterBody != null && (connectedBody == null || other?.JitterBody != null) && own != other;
        if (!wanted)
        {
            Drop(world);
            return;
        }
        if (IsActive && builtOwn == own && builtOther == other && ownIncarnation == own!.Incarnation &&
            (other == null || otherIncarnation == other.Incarnation)) return;
        Drop(world);
        Build(world, own!, other);
    }

    void Build(World world, PhysicsBody own, PhysicsBody? other)
    {
        own.PlaceAtObject();
        other?.PlaceAtObject();
        var b1 = other?.JitterBody ?? world.NullBody;
        var b2 = own.JitterBody!;
        var pivot = Object.TransformPoint(anchor).ToJ();
        var dir = Object.TransformDirection(axis.LengthSquared() > 1e-12f ? Vec3.Normalize(axis) : Rotations.Up);
        JVector jaxis = Vec3.Normalize(dir).ToJ();
        float swing = float.IsFinite(swingLimit) ? Math.Clamp(swingLimit, 0.5f, 179f) : 30f;
        float lo = float.IsFinite(twistMinLimit) ? Math.Clamp(twistMinLimit, -179f, 179f) : 0f;
        float hi = float.IsFinite(twistMaxLimit) ? Math.Clamp(twistMaxLimit, -179f, 179f) : 0f;
        socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(pivot);
        // A firmer pull back than the default: a limb landing under a heavy torso stays joined.
        socket.Bias = 0.5f;
        cone = world.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(jaxis, AngularLimit.FromDegree(0, swing));
        twist = world.CreateConstraint<TwistAngle>(b1, b2);
        twist.Initialize(jaxis, jaxis, AngularLimit.FromDegree(MathF.Min(lo, hi), MathF.Max(lo, hi)));
        builtOwn = own;
        builtOther = other;
        own.AddJoint(this);
        other?.AddJoint(this);

        ownIncarnation = own.Incarnation;
        otherIncarnation = other?.Incarnation ?? 0;
    }

    internal void Drop(World world)
    {
        Remove(world, socket);
        Remove(world, cone);
        Remove(world, twist);
        socket = null;
        cone = null;
        twist = null;
        builtOwn?.BuiltJoints.Remove(this);
        builtOther?.BuiltJoints.Remove(this);
        builtOwn = builtOther = null;
    }

    static void Remove(World world, JConstraint? c)
    {
        if (c != null && c.IsValid) world.Remove(c);
    }
}
