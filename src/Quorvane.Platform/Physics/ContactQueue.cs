using Jitter2.Dynamics;

namespace Quorvane.Platform.Physics;

/// <summary>
/// Contacts that began during a world step. Jitter2 reports them from inside its step, where game code
/// must not run: they wait here until the step is over, then both sides hear of them.
/// </summary>
internal sealed class ContactQueue
{
    internal struct Entry
    {
        public Collider A, B;
        /// <summary>Normal from B towards A; relative velocity of B seen from A.</summary>
        public Vec3 Point, Normal, RelativeVelocity;
    }

    readonly List<Entry> entries = new(64);
    readonly Collision forA = new(), forB = new();

    public int Count => entries.Count;

    /// <summary>Jitter2's begin-collide callback, raised for each of the arbiter's two bodies.</summary>
    public void Begin(PhysicsBody self, Arbiter arb)
    {
        // Both bodies hear of the arbiter; record it once.
        if (arb.Body1 != self.JitterBody) return;
        if (arb.Body1.Tag is not PhysicsBody b1 || arb.Body2.Tag is not PhysicsBody b2) return;
        ref var data = ref arb.Handle.Data;
        var a = Find(b1, data.Key.Key1) ?? Find(b1, data.Key.Key2);
        var b = Find(b2, data.Key.Key2) ?? Find(b2, data.Key.Key1);
        if (a == null || b == null) return;
        var entry = new Entry { A = a, B = b };
        var p1 = arb.Body1.Position.ToV();
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            entry.Point = p1 + data.Contact0.RelativePosition1.ToV();
            // Jitter2's normal points from the first body to the second.
            entry.Normal = -data.Contact0.Normal.ToV();
        }
        else
        {
            var p2 = arb.Body2.Position.ToV();
            entry.Point = (p1 + p2) * 0.5f;
            var d = p1 - p2;
            entry.Normal = d.LengthSquared() > 1e-12f ? Vec3.Normalize(d) : Rotations.Up;
        }
        entry.RelativeVelocity = arb.Body2.Velocity.ToV() - arb.Body1.Velocity.ToV();
        entries.Add(entry);
    }

    static Collider? Find(PhysicsBody body, ulong shapeId)
    {
        var list = body.Colliders;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Shape is { } s && s.ShapeId == shapeId) return list[i];
        return null;
    }

    /// <summary>Tells both sides of every queued contact, in the order they began.</summary>
    public void Dispatch(PhysicsSystem system)
    {
        // Hooks may start new contacts only through later steps, so the list does not grow meanwhile.
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.A.IsLive || !e.B.IsLive) continue;
            Fill(forA, e.A, e.B, e.Point, e.Normal, e.RelativeVelocity);
            system.DispatchContact(e.A, forA);
            if (!e.A.IsLive || !e.B.IsLive) continue;
            Fill(forB, e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity);
            system.DispatchContact(e.B, forB);
        }
        entries.Clear();
    }

    public void Clear() => entries.Clear();

    static void Fill(Collision c, Collider self, Collider other, Vec3 point, Vec3 normal, Vec3 relVel)
    {
        c.Collider = self;
        c.Other = other.Object;
        c.OtherCollider = other;
        c.OtherBody = other.AttachedRigidBody;
        c.Point = point;
        c.Normal = normal;
        c.RelativeVelocity = relVel;
    }
}
