using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Quorvane.Platform.Physics;

/// <summary>
/// Every place the engine reaches past Jitter2's public surface, checked against Jitter2
/// <see cref="CheckedAgainst"/>. Each goes through an <see cref="UnsafeAccessorAttribute"/> accessor, so a field
/// that an upgrade renames, moves or retypes throws <see cref="MissingFieldException"/> at its first use instead
/// of silently doing nothing; the physics tests call each accessor, so such an upgrade fails the suite.
/// </summary>
internal static class JitterInternals
{
    /// <summary>The Jitter2 version these fields were read from (the one the package versions pin).</summary>
    public const string CheckedAgainst = "2.13.0";

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JRigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> BodyContacts(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JRigidBody> BodyConnections(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    static extern ref ulong ShapeIdOf(Shape shape);

    /// <summary>
    /// Sizes a new body's collections up front. Jitter2 keeps each simulation island's bodies, and each body's
    /// contacts and connections, in collections that grow as bodies meet (kinematic enemies, the hero and shots
    /// touching join their islands), which allocates now and then for as long as a level runs. Every island
    /// starts as a new body's own, so sizing them when a body is made lets a running level allocate nothing.
    /// </summary>
    public static void Presize(JRigidBody body, int islandBodies, int touching)
    {
        IslandBodies(body.Island).EnsureCapacity(islandBodies);
        BodyContacts(body).EnsureCapacity(touching);
        var connections = BodyConnections(body);
        if (connections.Capacity < touching) connections.Capacity = touching;
    }

    /// <summary>Gives a shape a new number from the count every shape and body draws from, as a new shape
    /// takes one (the library orders the two shapes of a contact by these numbers). The number is a read-only
    /// field, set only by the library's constructors.</summary>
    public static void Renumber(Shape shape) => ShapeIdOf(shape) = World.RequestId();

    /// <summary>The capacities <see cref="Presize"/> acts on (for the tests that guard the accessors).</summary>
    internal static (int IslandBodies, int Contacts, int Connections) Capacities(JRigidBody body) =>
        (IslandBodies(body.Island).EnsureCapacity(0), BodyContacts(body).EnsureCapacity(0), BodyConnections(body).Capacity);
}
