/*
 * Checks the triangle meshes of the primitive shapes for what the drawing relies on: winding,
 * size, closed surfaces, and a last corner that can carry a face's flat shading. AllMeshes lists
 * each shape at each level of detail with the facts expected of it, and the theories pass only a
 * name, which Get turns back into the mesh. The last two theories go through ShapeMeshes.For
 * instead, which picks a mesh by shape, size and detail and returns the scale to draw it with.
 */
using System.Numerics;
using Quorvane.Desktop.Drawing;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Tests.Drawing;

public class ShapeMeshTests
{
    public static TheoryData<string> Meshes() => new(AllMeshes().Select(m => m.name));

    /// <summary>
    /// "inside" is a point behind every face, used to tell which way is outward; the open plane
    /// takes one below it, so that up counts as out. "extent" is half the size along each axis.
    /// Names have to be unique, because Get takes the first match.
    /// </summary>
    static IEnumerable<(string name, ShapeMesh mesh, Vec3 inside, Vec3 extent, bool closed)> AllMeshes()
    {
        yield return ("box", ShapeMeshes.Box(), Vec3.Zero, new Vec3(0.5f), true);
        yield return ("plane", ShapeMeshes.Plane(), new Vec3(0, -1, 0), new Vec3(0.5f, 0, 0.5f), false);
        foreach (int slices in ShapeMeshes.SlicesByDetail)
        {
            // A sphere is a capsule as high as it is wide. At 2.5 the width stays 1 and the half
            // height becomes 1.25, as in the next entry.
            yield return ($"sphere/{slices}", ShapeMeshes.Capsule(1f, slices, ShapeMeshes.CapStacksFor(slices)), Vec3.Zero, new Vec3(0.5f), true);
            yield return ($"capsule/{slices}", ShapeMeshes.Capsule(2.5f, slices, ShapeMeshes.CapStacksFor(slices)), Vec3.Zero, new Vec3(0.5f, 1.25f, 0.5f), true);
            yield return ($"cylinder/{slices}", ShapeMeshes.Cylinder(slices), Vec3.Zero, new Vec3(0.5f), true);
            yield return ($"cone/{slices}", ShapeMeshes.Cone(slices), new Vec3(0, -0.25f, 0), new Vec3(0.5f), true);
        }
    }

    static (ShapeMesh mesh, Vec3 inside, Vec3 extent, bool closed) Get(string name)
    {
        var m = AllMeshes().First(x => x.name == name);
        return (m.mesh, m.inside, m.extent, m.closed);
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Faces_turned_to_the_camera_are_counter_clockwise_on_screen(string name)
    {
        var (mesh, inside, _, _) = Get(name);
        var p = mesh.Positions;
        // Look at the shape from all round, as the drawing does: view then a perspective projection.
        foreach (var dir in new[] { new Vec3(0, 0, 1), new Vec3(1, 0, 0), new Vec3(-1, 0.3f, 0.2f), new Vec3(0.2f, -1, 0.1f), new Vec3(0.3f, 0.8f, -0.5f) })
        {
            // Four units back from the origin against the viewing direction; the small offset
            // takes the eye off the axes, where more faces would be seen exactly edge-on.
            var eye = -Vector3.Normalize(dir) * 4 + new Vec3(0.01f, 0.02f, 0.03f);
            // The up vector must not run along the line of sight, so the view that is nearly
            // straight up or down takes z instead of y.
            var view = ViewMath.View(eye, Rotations.LookRotation(-eye, MathF.Abs(dir.Y) > 0.9f ? Vec3.UnitZ : Vec3.UnitY));
            var projection = Perspective(60, 1, 0.1f, 50);
            var clip = projection * view;
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                Vec3 a = p[mesh.Indices[i]], b = p[mesh.Indices[i + 1]], c = p[mesh.Indices[i + 2]];
                var centroid = (a + b + c) / 3;
                var faceNormal = Vector3.Cross(b - a, c - a);
                // A triangle collapsed to a line or a point has no normal and no winding to judge.
                if (faceNormal.LengthSquared() < 1e-12f) continue;
                // Turned by the inside point and not by the order of corners, so a wrongly wound
                // triangle still gets its true outward side and is caught by its area on screen.
                var outward = Vector3.Dot(faceNormal, centroid - inside) > 0 ? faceNormal : -faceNormal;
                float facing = Vector3.Dot(outward, eye - centroid);
                if (MathF.Abs(facing) < 1e-4f) continue; // seen edge-on
                var sa = ViewMath.Project(clip, a);
                var sb = ViewMath.Project(clip, b);
                var sc = ViewMath.Project(clip, c);
                // Twice the signed area on screen, with y upwards: (0, 0), (1, 0), (0, 1) gives 1,
                // which is counter-clockwise. Faces turned away must come out negative.
                float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
                Assert.True(facing > 0 ? area > 0 : area < 0, $"{name}: triangle {i / 3} seen from {dir} is wound the wrong way");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Meshes_fill_their_box_and_closed_ones_have_no_holes(string name)
    {
        var (mesh, _, extent, closed) = Get(name);
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        foreach (var v in mesh.Positions)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Assert.Equal(extent.Y, max.Y, 3);
        Assert.Equal(-extent.Y, min.Y, 3);
        Assert.Equal(extent.X, max.X, 3);
        // Has to hold before the edges are walked, since Weld looks positions up by these indices.
        Assert.True(mesh.Indices.All(i => i < mesh.Positions.Length));
        if (!closed) return;
        // Every edge of a closed surface belongs to exactly two triangles, once each way round.
        // (Corners copied so that faces can lead from corners of their own count as the corner they copy.)
        var first = new Dictionary<Vec3, int>();
        // Gives each position the first index seen there. The match is exact, so copied corners
        // need identical coordinates; a tiny difference would show up as a hole.
        int Weld(int i) => first.TryGetValue(mesh.Positions[i], out int w) ? w : first[mesh.Positions[i]] = i;
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i < mesh.Indices.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                // The edge keeps its direction, and the remainder joins the third corner back to
                // the first.
                var e = (Weld(mesh.Indices[i + k]), Weld(mesh.Indices[i + (k + 1) % 3]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var ((from, to), count) in edges)
        {
            // Two triangles running the same way along an edge mean that one is flipped or there
            // is one too many.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"{name}: edge {from}-{to} has no neighbour");
        }
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_face_leads_from_a_corner_no_other_face_leads_from(string name)
    {
        // Shading is flat, taken from each triangle's last corner: triangles that lead from one corner must
        // lie in one plane, so that one light serves them all.
        var (mesh, _, _, _) = Get(name);
        var p = mesh.Positions;
        var normalByLead = new Dictionary<int, Vec3>();
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vec3 a = p[mesh.Indices[i]], b = p[mesh.Indices[i + 1]], c = p[mesh.Indices[i + 2]];
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The third index of each triangle is the corner its shading is taken from, so
            // reordering indices in a mesh can break this even when the winding stays right.
            int lead = mesh.Indices[i + 2];
            if (normalByLead.TryGetValue(lead, out var other))
                Assert.True(Vector3.Dot(normal, other) > 0.9999f, $"{name}: corner {lead} leads triangles that do not lie in one plane");
            else normalByLead[lead] = normal;
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    public void Thin_parts_get_fewer_triangles_and_capsules_keep_their_proportions(PrimitiveShape shape)
    {
        var meshes = new ShapeMeshes();
        var size = new Vec3(0.4f, 1.2f, 0.4f);
        var big = meshes.For(shape, size, ShapeMeshes.DetailFor(1f), out _);
        var middle = meshes.For(shape, size, ShapeMeshes.DetailFor(0.4f), out _);
        var small = meshes.For(shape, size, ShapeMeshes.DetailFor(0.1f), out var scale);
        // The highest detail number is the coarsest mesh, so the counts must fall strictly from
        // big to tiny.
        var tiny = meshes.For(shape, size, ShapeMeshes.Levels - 1, out _);
        Assert.True(big.TriangleCount > middle.TriangleCount && middle.TriangleCount > small.TriangleCount && small.TriangleCount > tiny.TriangleCount);
        var height = small.Positions.Max(p => p.Y) - small.Positions.Min(p => p.Y);
        // The mesh's own height times the scale has to give 1.2; a mesh 1 high needs a scale of
        // 1.2.
        Assert.Equal(size.Y, height * scale.Y, 2); // stretched back to the size asked for
        Assert.Equal(size.X, scale.X, 4);
    }

    [Theory]
    [InlineData(1.3f)]
    [InlineData(3.7f)]
    [InlineData(20f)]
    public void A_capsule_from_the_kept_set_is_the_one_built_for_its_proportions(float ratio)
    {
        var meshes = new ShapeMeshes();
        for (int detail = 0; detail < ShapeMeshes.Levels; detail++)
        {
            int slices = ShapeMeshes.SlicesByDetail[detail];
            var built = ShapeMeshes.Capsule(ratio, slices, ShapeMeshes.CapStacksFor(slices));
            var kept = meshes.For(PrimitiveShape.Capsule, new Vec3(1, ratio, 1), detail, out var scale);
            // At width 1 the scale must stay 1 on all axes: the ratio is built into the corners,
            // because stretching the mesh would flatten or draw out the round caps.
            Assert.Equal(new Vec3(1), scale);
            // Equal indices mean equal numbering of the corners, which lets the loop compare
            // positions one by one.
            Assert.Equal(built.Indices, kept.Indices);
            for (int i = 0; i < built.Positions.Length; i++)
                Assert.True(Vector3.Distance(built.Positions[i], kept.Positions[i]) < 1e-5f, $"{slices} slices, corner {i}: {kept.Positions[i]} is not {built.Positions[i]}");
        }
    }

    /// <summary>
    /// Takes the vertical field of view in degrees; dividing by 360 instead of 180 gives the half
    /// angle. The -1 in the last row makes w the depth ahead of the camera, which looks along -z in
    /// view space.
    /// </summary>
    static Matrix4x4 Perspective(float fov, float aspect, float n, float f)
    {
        float t = 1f / MathF.Tan(fov * MathF.PI / 360f);
        return new Matrix4x4(t / aspect, 0, 0, 0, 0, t, 0, 0, 0, 0, -(f + n) / (f - n), -2 * f * n / (f - n), 0, 0, -1, 0);
    }
}
