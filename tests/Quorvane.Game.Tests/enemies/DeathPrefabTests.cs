/*
 * Checks how DeathPrefab throws the pieces of a dead enemy's debris. Debris builds a small
 * template in code, the tests instantiate it in an otherwise empty FightArena, run a few frames
 * and read the velocities of the bodies the component has collected. Horizontal speed shows the
 * push and vertical speed shows gravity, so the two are judged apart.
 */
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Platform;
using Quorvane.Platform.Physics;

namespace Quorvane.Game.Tests.Enemies;

public class DeathPrefabTests
{
    /// <summary>
    /// Debris whose pieces (small 1 kg boxes) stand under "Fragments" at the given places, each turned by
    /// its yaw; the pieces whose indices are in <paramref name="inactive"/> start switched off.
    /// </summary>
    static Template Debris(float force, (Vec3 at, float yaw)[] pieces, params int[] inactive) =>
        Template.FromCode("Templates/TestDebris", () =>
        {
            // This builder sets force and switches pieces off before the debris enters the scene,
            // so DeathPrefab finds them that way when it starts.
            var root = new SceneObject("Debris");
            var fragments = new SceneObject("Fragments");
            fragments.SetParent(root);
            for (int i = 0; i < pieces.Length; i++)
            {
                var piece = new SceneObject("Piece " + i) { LocalPosition = pieces[i].at, LocalRotation = Rotations.FromEuler(0, pieces[i].yaw, 0) };
                piece.SetParent(fragments);
                piece.AddComponent<BoxCollider>().size = new Vec3(0.2f);
                piece.AddComponent<RigidBody>();
                if (inactive.Contains(i)) piece.SetActive(false);
            }
            var d = root.AddComponent<DeathPrefab>();
            d.fragments = fragments;
            d.force = force;
            return root;
        });

    /// <summary>
    /// With no yaw all three pieces face +Z, so their pushes point to -Z.
    /// </summary>
    static readonly (Vec3, float)[] SameWay = [(new(-1, 1, 0), 0), (new(0, 1, 0), 0), (new(1, 1, 0), 0)];
    /// <summary>
    /// Each yaw turns its piece towards the middle: the one at z = 1 is turned 180 degrees and
    /// faces -Z, so a push opposite to its forward axis sends it to +Z, outward.
    /// </summary>
    static readonly (Vec3, float)[] FacingCentre = [(new(0, 1, 1), 180), (new(1, 1, 0), -90), (new(0, 1, -1), 0), (new(-1, 1, 0), 90)];

    static FightArena Arena() { var arena = new FightArena(); arena.Load(_ => { }); return arena; }

    /// <summary>
    /// Drops the vertical part, which gravity changes on every step.
    /// </summary>
    static Vec3 Flat(Vec3 v) => new(v.X, 0, v.Z);

    [Theory]
    // layout of the pieces, force; the pieces fly opposite their forward axis, 0 leaves them to fall
    [InlineData("same way", 200f)]
    [InlineData("facing centre", 200f)]
    [InlineData("facing centre", 0f)]
    public void Each_piece_is_pushed_once_opposite_its_forward_axis(string layout, float force)
    {
        using var arena = Arena();
        var debris = Scene.Instantiate(Debris(force, layout == "same way" ? SameWay : FacingCentre), new Vec3(3, 0, 2), Quat.Identity);
        arena.Frames(3);

        var d = debris.GetComponent<DeathPrefab>()!;
        // Equal to the number of pieces in the layout, so the loop below can't pass by skipping
        // one.
        Assert.Equal(layout == "same way" ? 3 : 4, d.rigidbodies.Count);
        foreach (var piece in d.rigidbodies)
        {
            var v = piece.Velocity;
            Assert.True(v.Y < 0, "gravity acts on every piece");
            if (force == 0)
            {
                Assert.Equal(Vec3.Zero, Flat(v), Vec3Comparer.Within(1e-4f));
                continue;
            }
            // 200 N on 1 kg for one 0.02 s step: 4 m/s, opposite the piece's forward axis.
            Assert.Equal(-piece.Object.Forward * 4, Flat(v), Vec3Comparer.Within(1e-3f));
            if (layout == "facing centre")
                Assert.True(Vec3.Dot(Flat(v), Flat(piece.Object.Position - debris.Position)) > 0, "bursts outward");
        }
        // Once only: the pushes are spent and the pieces keep their speed.
        var before = d.rigidbodies.Select(b => Flat(b.Velocity)).ToList();
        // A push repeated on each step would add another 4 m/s every time, so unchanged horizontal
        // speeds prove that it came once.
        arena.Frames(5);
        Assert.Equal(before, d.rigidbodies.Select(b => Flat(b.Velocity)), Vec3Comparer.Within(1e-3f));
    }

    [Fact]
    public void Pieces_on_inactive_objects_are_not_pushed()
    {
        using var arena = Arena();
        // Switches off the middle one of three pieces, which leaves two to be collected.
        var debris = Scene.Instantiate(Debris(200, SameWay, inactive: 1), new Vec3(3, 0, 2), Quat.Identity);
        arena.Frames(3);
        var d = debris.GetComponent<DeathPrefab>()!;
        var sleeper = debris.Find("Fragments/Piece 1")!;
        Assert.Equal(2, d.rigidbodies.Count);
        Assert.DoesNotContain(sleeper.GetComponent<RigidBody>(), d.rigidbodies);

        // Waking the piece after the push must not bring a late one: it may fall, but gains no
        // horizontal speed.
        sleeper.SetActive(true);
        arena.Frames(3);
        Assert.Equal(Vec3.Zero, Flat(sleeper.GetComponent<RigidBody>()!.Velocity), Vec3Comparer.Within(1e-4f));
    }
}
