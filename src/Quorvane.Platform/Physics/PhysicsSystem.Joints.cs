using Jitter2;

namespace Quorvane.Platform.Physics;

/// <summary>Ragdoll joints in the world: listed in the order they became active, indexed by the body they
/// connect to, and made, kept or dropped at the structure pass after either of their bodies changed.</summary>
public sealed partial class PhysicsSystem
{
    // Active joints, in the order they became active (the order their constraints are made in).
    readonly List<RagdollJoint> joints = new();
    // Joints whose bodies changed since the last structure pass: each is made, kept or dropped then.
    readonly List<RagdollJoint> jointsToRefresh = new();
    // Active joints by the body they connect to, so a body made or removed finds the joints it ends.
    readonly Dictionary<RigidBody, List<RagdollJoint>> jointsByConnected = new(ReferenceEqualityComparer.Instance);
    int nextJointSerial;

    internal void JointChanged(RagdollJoint joint, bool active)
    {
        if (active)
        {
            if (!joint.Listed)
            {
                joint.Listed = true;
                joint.Serial = ++nextJointSerial;
                joints.Add(joint);
                IndexConnected(joint);
            }
            MarkJoint(joint);
        }
        else
        {
            if (world != null) joint.Drop(world);
            if (joint.Listed)
            {
                joint.Listed = false;
                joints.Remove(joint);
                UnindexConnected(joint);
            }
            if (joint.RefreshPending)
            {
                joint.RefreshPending = false;
                jointsToRefresh.Remove(joint);
            }
        }
        structureDirty = true;
    }

    void IndexConnected(RagdollJoint joint)
    {
        var to = joint.connectedBody;
        joint.IndexedConnected = to;
        if (to == null) return;
        if (!jointsByConnected.TryGetValue(to, out var list)) jointsByConnected.Add(to, list = new List<RagdollJoint>(2));
        list.Add(joint);
    }

    void UnindexConnected(RagdollJoint joint)
    {
        var to = joint.IndexedConnected;
        joint.IndexedConnected = null;
        if (to == null || !jointsByConnected.TryGetValue(to, out var list)) return;
        list.Remove(joint);
        if (list.Count == 0) jointsByConnected.Remove(to);
    }

    /// <summary>Has the next structure pass make, keep or drop the joint's constraints.</summary>
    void MarkJoint(RagdollJoint joint)
    {
        if (joint.RefreshPending || !joint.Listed) return;
        joint.RefreshPending = true;
        jointsToRefresh.Add(joint);
    }

    static readonly Comparison<RagdollJoint> BySerial = static (a, b) => a.Serial.CompareTo(b.Serial);

    /// <summary>Refreshes the marked joints in the order they became active.</summary>
    void RefreshJoints(World w)
    {
        if (jointsToRefresh.Count == 0) return;
        jointsToRefresh.Sort(BySerial);
        for (int i = 0; i < jointsToRefresh.Count; i++)
        {
            var j = jointsToRefresh[i];
            j.RefreshPending = false;
            if (j.connectedBody != j.IndexedConnected)
            {
                UnindexConnected(j);
                IndexConnected(j);
            }
            j.Refresh(w);
        }
        jointsToRefresh.Clear();
    }
}
