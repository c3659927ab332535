/*
 * Checks that StillGeometry, which keeps the triangles of parts at rest, draws the same picture as
 * WorldBatch, which builds the remaining parts anew. The tests share one five-part scene and one
 * order of calls: run enough frames for the parts to count as still, call Maintain to settle which
 * are kept, then BuildSight or BuildShadow to fill the index lists that are read back. Maintain
 * returns true on a call that rebuilds the kept geometry and false otherwise, even when it drops a
 * part that moved.
 */
using System.Numerics;
using Quorvane.Desktop.Drawing;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using static Quorvane.Desktop.Tests.Drawing.DrawnScene;

namespace Quorvane.Desktop.Tests.Drawing;

public class StillGeometryTests
{
    /// <summary>
    /// The counts expected below rest on this mix: four solid parts can be kept, three of them cast
    /// shadows (the sea does not), and the glass, at alpha 0.5, stays with the batch.
    /// </summary>
    static DrawnScene Scene() => new(
        new Part("crate", PrimitiveShape.Box, new Vec3(2, -1, 8), new ColorRGBA(1, 0, 0)),
        new Part("bush", PrimitiveShape.Sphere, new Vec3(-2, -1, 12), new ColorRGBA(0, 1, 0)),
        new Part("tree", PrimitiveShape.Cone, new Vec3(0, 1, 20), new ColorRGBA(0, 0.5f, 0)),
        new Part("sea", PrimitiveShape.Box, new Vec3(0, -4, 30), new ColorRGBA(0, 0, 1), Casts: false),
        new Part("glass", PrimitiveShape.Box, new Vec3(1, 1, 6), new ColorRGBA(1, 1, 1, 0.5f)));

    /// <summary>Every triangle drawn on screen, as its three corners in the world, in a set that ignores order.</summary>
    static SortedSet<string> Triangles(ReadOnlySpan<WorldVertex> vertices, ReadOnlySpan<uint> indices, int count)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        for (int k = 0; k < count; k += 3)
        {
            // Sorting the three corner strings makes a triangle compare equal whichever corner it
            // starts from, so winding is not checked here. Positions are rounded to three decimals
            // to absorb float noise.
            var corners = new[] { vertices[(int)indices[k]], vertices[(int)indices[k + 1]], vertices[(int)indices[k + 2]] }
                .Select(v => $"{v.Position.X:0.000},{v.Position.Y:0.000},{v.Position.Z:0.000}/{v.Color:x}").Order(StringComparer.Ordinal);
            set.Add(string.Join(" ", corners));
        }
        return set;
    }

    [Fact]
    public void Parts_at_rest_are_drawn_from_the_kept_geometry_just_as_the_moving_batch_drew_them()
    {
        using var scene = Scene();
        // Centred at z 30 and 40 deep, the sea runs from z 10 to z 50, so it reaches both nearer
        // and farther than the other parts.
        scene["sea"].size = new Vec3(40, 0.2f, 40);
        var still = new StillGeometry();
        var batch = new WorldBatch();
        scene.Track();
        batch.Build(scene.Parts, SightAndLight);
        var moving = Triangles(batch.Vertices, batch.Indices, batch.SolidIndexEnd);
        // A second batch of the same moment, because the first is built again below and would lose
        // the shadowed range compared at the end.
        var batch0 = new WorldBatch();
        batch0.Build(scene.Parts, SightAndLight);
        Assert.False(still.Maintain(scene.Parts), "nothing has come to rest yet");

        scene.Frames(PartTracker.StillAfterFrames + 1);
        Assert.True(still.Maintain(scene.Parts));
        // The glass is see-through: it stays with the moving parts.
        Assert.Equal(4, still.MemberCount);
        still.BuildSight(scene.Parts, SightAndLight);
        // Built from the same parts list after Maintain, the batch must now leave out the four
        // kept parts. Only the glass remains, hence no solid indices.
        batch.Build(scene.Parts, SightAndLight);
        Assert.Equal(0, batch.SolidIndexEnd);
        Assert.True(batch.HasTransparent);
        Assert.Equal(moving, Triangles(still.Vertices, still.SightIndices, still.SightIndexCount));
        Assert.Equal(4, still.SightPartCount);
        // The same triangles can take a shadow either way.
        Assert.Equal(Triangles(batch0.Vertices, batch0.Indices, batch0.ShadowedIndexEnd), Triangles(still.Vertices, still.SightIndices, still.SightShadowedCount));
    }

    [Fact]
    public void The_kept_geometry_lists_the_parts_in_sight_near_to_far_and_leaves_out_those_out_of_sight()
    {
        using var scene = Scene();
        scene["crate"].Object.LocalPosition = new Vec3(0, 0, -5); // behind the eye
        var still = new StillGeometry();
        scene.Frames(PartTracker.StillAfterFrames + 1);
        still.Maintain(scene.Parts);
        still.BuildSight(scene.Parts, SightAndLight);

        // Four parts are kept, but the crate behind the eye is not listed, which leaves bush, tree
        // and sea.
        Assert.Equal(3, still.SightPartCount);
        // Near to far, both among the triangles a shadow can fall on and among the others after them.
        var v = still.Vertices;
        // Colours stand in for names, as corners carry none. The order here is by depth: z 12, 20
        // and 30.
        uint bush = WorldVertex.Pack(new ColorRGBA(0, 1, 0)), tree = WorldVertex.Pack(new ColorRGBA(0, 0.5f, 0)), sea = WorldVertex.Pack(new ColorRGBA(0, 0, 1));
        foreach (var (from, to) in new[] { (0, still.SightShadowedCount), (still.SightShadowedCount, still.SightIndexCount) })
        {
            var order = new List<uint>();
            // One entry is added per run of equal colour, so a part whose triangles were split
            // around another's would appear twice and fail the comparison.
            for (int k = from; k < to; k++)
                if (order.Count == 0 || order[^1] != v[(int)still.SightIndices[k]].Color) order.Add(v[(int)still.SightIndices[k]].Color);
            // The filter lets a part be missing from one of the two ranges, but not out of order.
            Assert.Equal(new[] { bush, tree, sea }.Where(order.Contains), order);
        }
        Assert.True(still.SightShadowedCount > 0 && still.SightShadowedCount < still.SightIndexCount);
        for (int k = 0; k < still.SightIndexCount; k += 3)
        {
            Vec3 a = v[(int)still.SightIndices[k]].Position, b = v[(int)still.SightIndices[k + 1]].Position, c = v[(int)still.SightIndices[k + 2]].Position;
            // With the eye at the origin, -a points from the corner to the eye. Corners are wound
            // so that the cross product points away from a viewer who sees the front: (0, 0, 1) at
            // a = (0, 0, 10) gives -10.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), -a) < 0, "a triangle turned away from the eye");
        }
    }

    [Fact]
    public void A_part_that_moves_leaves_the_kept_geometry_at_once_and_is_drawn_with_the_moving_ones()
    {
        using var scene = Scene();
        var still = new StillGeometry();
        var batch = new WorldBatch();
        scene.Frames(PartTracker.StillAfterFrames + 1);
        still.Maintain(scene.Parts);
        int casters = still.CasterVersion;

        scene["bush"].Object.LocalPosition += new Vec3(0, 0.5f, 0);
        scene.Track();
        // False means no rebuild, yet the call has already dropped the bush, as the member count
        // shows. The changed caster version tells that the still shadow map is out of date.
        Assert.False(still.Maintain(scene.Parts), "rebuilt too soon");
        Assert.Equal(3, still.MemberCount);
        Assert.NotEqual(casters, still.CasterVersion);
        still.BuildSight(scene.Parts, SightAndLight);
        batch.Build(scene.Parts, SightAndLight);
        Assert.Equal(3, still.SightPartCount);
        // See-through corners come last, so cutting off the final 8, the glass box's, must leave
        // the bush's colour alone.
        Assert.Equal([WorldVertex.Pack(new ColorRGBA(0, 1, 0))], batch.Vertices.ToArray().Take(batch.Vertices.Length - 8).Select(x => x.Color).Distinct());

        // A part that casts no shadow can go without the still shadow map being drawn again.
        casters = still.CasterVersion;
        scene["sea"].Object.LocalPosition += new Vec3(0, 0.1f, 0);
        scene.Track();
        still.Maintain(scene.Parts);
        Assert.Equal(casters, still.CasterVersion);
    }

    [Fact]
    public void Parts_that_come_to_rest_later_join_at_the_next_rebuild_no_sooner_than_its_time()
    {
        using var scene = Scene();
        var still = new StillGeometry();
        scene.Frames(PartTracker.StillAfterFrames + 1);
        Assert.True(still.Maintain(scene.Parts));
        scene["bush"].Object.LocalPosition += new Vec3(0, 0.5f, 0);
        int frames = 0;
        while (!still.Maintain(scene.Parts))
        {
            scene.Frames(1);
            frames++;
            // Bounds the loop, so a part that never rejoins fails the test instead of hanging it.
            Assert.True(frames < 10 * StillGeometry.RebuildEvery, "the bush never joined again");
        }
        // The bush must rest long enough and the rebuild must be due, so the longer wait governs.
        // Maintain runs before each frame is counted: success on the third call means frames is 2,
        // hence the - 1.
        Assert.True(frames >= Math.Max(PartTracker.StillAfterFrames, StillGeometry.RebuildEvery - 1));
        Assert.Equal(4, still.MemberCount);
        // One build at the start and one when the bush rejoins; dropping it did not count as a
        // build.
        Assert.Equal(2, still.Builds);
    }

    [Fact]
    public void The_still_shadow_list_holds_the_casters_triangles_turned_to_the_light()
    {
        using var scene = Scene();
        var still = new StillGeometry();
        scene.Frames(PartTracker.StillAfterFrames + 1);
        still.Maintain(scene.Parts);
        var light = Vector3.Normalize(new Vec3(0.2f, -1, 0.4f));
        still.BuildShadow(scene.Parts, Sight.WithShadows(LightBox, 0.05f, 40f, light));

        var v = still.Vertices;
        // Also guards the loop below, which would pass on an empty list.
        var colours = new HashSet<uint>();
        for (int k = 0; k < still.ShadowIndexCount; k += 3)
        {
            Vec3 a = v[(int)still.ShadowIndices[k]].Position, b = v[(int)still.ShadowIndices[k + 1]].Position, c = v[(int)still.ShadowIndices[k + 2]].Position;
            // The sign is opposite to the eye test because light is the direction the rays travel,
            // not a vector back to their source.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), light) > 0, "a triangle turned away from the light");
            colours.Add(v[(int)still.ShadowIndices[k]].Color);
        }
        // The sea casts nothing; the glass is not kept.
        Assert.Equal(3, colours.Count);
        Assert.DoesNotContain(WorldVertex.Pack(new ColorRGBA(0, 0, 1)), colours);
    }
}
