using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Quorvane.Platform.Physics;

/// <summary>
/// Jitter2 keeps each simulation island's bodies, and each body's contacts and connections, in collections
/// that grow as bodies meet (kinematic enemies, the hero and shots touching join their islands), which
/// allocates now and then for as long as a level runs. Every island starts as a new body's own, so sizing
/// them up front when a body is made lets a running level allocate nothing. Works through Jitter2's
/// internal fields; where they are missing it does nothing.
/// </summary>
internal static class IslandPresizer
{
    const BindingFlags Field = BindingFlags.Instance | BindingFlags.NonPublic;
    static readonly FieldInfo? islandBodies = typeof(Island).GetField("InternalBodies", Field);
    static readonly FieldInfo? contacts = typeof(JRigidBody).GetField("InternalContacts", Field);
    static readonly FieldInfo? connections = typeof(JRigidBody).GetField("InternalConnections", Field);

    public static void Reserve(JRigidBody body, int islandBodies, int touching)
    {
        if (IslandPresizer.islandBodies?.GetValue(body.Island) is HashSet<JRigidBody> set) set.EnsureCapacity(islandBodies);
        if (contacts?.GetValue(body) is HashSet<Arbiter> arbiters) arbiters.EnsureCapacity(touching);
        if (connections?.GetValue(body) is List<JRigidBody> list && list.Capacity < touching) list.Capacity = touching;
    }
}
