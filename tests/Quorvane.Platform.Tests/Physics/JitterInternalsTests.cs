using System.Reflection;
using Jitter2;
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Physics;

/// <summary>The library fields the engine reaches past Jitter2's public surface. An upgrade that renames,
/// moves or retypes one makes its accessor throw here, before a level quietly starts allocating or contacts
/// change their order.</summary>
public class JitterInternalsTests
{
    [Fact]
    public void The_library_is_the_version_the_internals_were_checked_against()
    {
        var version = typeof(World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // On an upgrade: read the fields JitterInternals names in the new version, then move this number on.
        Assert.Equal(JitterInternals.CheckedAgainst, version.Split('+')[0]);
    }

    [Fact]
    public void A_new_body_starts_with_its_island_and_contact_lists_sized()
    {
        using var s = new PhysicsScene();
        var o = s.Box("Crate", Vec3.Zero, Vec3.One, PhysicsScene.Kind.Dynamic);
        s.Steps(1);
        var body = o.Body().Body!.JitterBody!;

        var (island, contacts, connections) = JitterInternals.Capacities(body);
        Assert.True(island >= 128, $"island bodies: {island}");
        Assert.True(contacts >= 16, $"contacts: {contacts}");
        Assert.True(connections >= 16, $"connections: {connections}");
    }

    [Fact]
    public void Renumbering_a_shape_draws_the_next_number_as_a_new_shape_would()
    {
        using var s = new PhysicsScene();
        var o = s.Box("Crate", Vec3.Zero, Vec3.One, PhysicsScene.Kind.Dynamic);
        s.Steps(1);
        var shape = o.GetComponent<Collider>()!.Shape!;
        ulong before = shape.ShapeId;

        JitterInternals.Renumber(shape);
        ulong after = shape.ShapeId;
        Assert.True(after > before);
        // The next number drawn is the one after it: the shape took its place in the shared count.
        Assert.Equal(after + 1, World.RequestId());
    }
}
