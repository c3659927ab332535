/*
 * Checks how WorldBatch.Build gathers a scene's mesh renderers into shared vertex and index lists,
 * cut into chunks. Each test describes its objects as Part records, which Scene loads into a
 * HeadlessRunner, and then calls Build with the engine's renderers, an eye at the origin facing
 * +z, the Sight frustum and either a light frustum or null. The assertions read the order, ranges
 * and corner data straight from the batch. The runner is disposed only when the test ends, after
 * the batch has been built from its renderers.
 */
using System.Numerics;
using Quorvane.Desktop.Drawing;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Tests;

public class WorldBatchTests
{
    // A camera at the origin looking along +z.
    static readonly Matrix4x4 View = ViewMath.View(Vec3.Zero, Quat.Identity);
    /// <summary>
    /// Laid out for column vectors, hence Projection * View below. The bottom row makes w the
    /// distance ahead, so with the factor 1.7 a point 10 ahead is in view up to 10 / 1.7, about
    /// 5.9, to each side.
    /// </summary>
    static readonly Matrix4x4 Projection = new(1.7f, 0, 0, 0, 0, 1.7f, 0, 0, 0, 0, -1.006f, -0.6f, 0, 0, -1, 0);
    static readonly Frustum Sight = new(Projection * View);

    sealed record Part(string Name, PrimitiveShape Shape, Vec3 At, ColorRGBA Color, bool Casts = true, bool Active = true);

    static (HeadlessRunner run, Dictionary<string, MeshRenderer> byName) Scene(params Part[] parts)
    {
        var byName = new Dictionary<string, MeshRenderer>();
        var run = new HeadlessRunner();
        run.LoadScene(SceneAsset.FromCode("Test", roots =>
        {
            foreach (var p in parts)
            {
                var o = new SceneObject(p.Name) { LocalPosition = p.At };
                var r = o.AddComponent<MeshRenderer>();
                r.primitive = p.Shape;
                r.material = new Material(p.Color, p.Name);
                r.castShadows = p.Casts;
                o.SetActive(p.Active);
                // Keyed by name, so two parts sharing a name would leave only the later renderer
                // within a test's reach. Inactive parts are entered too.
                byName[p.Name] = r;
                roots.Add(o);
            }
        }));
        return (run, byName);
    }

    /// <summary>The base colours of the batch's corners, in order, one entry per run of equal colours.</summary>
    static List<uint> ColourRuns(WorldBatch batch)
    {
        var runs = new List<uint>();
        // Neighbouring objects of one colour merge into a single entry, so a test that reads the
        // order must give each part its own colour. A colour that appears twice in the result
        // means its corners were split by another object's.
        foreach (var v in batch.Vertices)
            if (runs.Count == 0 || runs[^1] != v.Color) runs.Add(v.Color);
        return runs;
    }

    [Fact]
    public void Casters_come_first_near_to_far_then_other_solids_then_see_through_ones_far_to_near()
    {
        var red = new ColorRGBA(1, 0, 0);
        var green = new ColorRGBA(0, 1, 0);
        var blue = new ColorRGBA(0, 0, 1);
        var glassNear = new ColorRGBA(1, 1, 1, 0.5f);
        var glassFar = new ColorRGBA(0, 0, 0, 0.5f);
        // Listed in neither the expected order nor order of distance, so a batch that kept the
        // scene's order would fail.
        var (run, _) = Scene(
            new Part("glass near", PrimitiveShape.Box, new Vec3(0, 0, 5), glassNear),
            new Part("far caster", PrimitiveShape.Box, new Vec3(0, 0, 20), red),
            new Part("no shadow", PrimitiveShape.Sphere, new Vec3(1, 0, 8), green, Casts: false),
            new Part("near caster", PrimitiveShape.Box, new Vec3(0, 0, 6), blue),
            new Part("glass far", PrimitiveShape.Box, new Vec3(0, 0, 30), glassFar));
        using var scene = run;
        var batch = new WorldBatch(new ShapeMeshes());
        batch.Build(run.Engine.Rendering.Renderers, Vec3.Zero, Vec3.UnitZ, Sight, null);

        Assert.Equal(5, batch.RendererCount);
        // The casters at 6 and 20 come before the sphere at 8, so the group outranks distance.
        // Both panes have Casts set, yet their alpha of 0.5 puts them in the last group, with the
        // one at 30 before the one at 5.
        Assert.Equal([WorldVertex.Pack(blue), WorldVertex.Pack(red), WorldVertex.Pack(green), WorldVertex.Pack(glassFar), WorldVertex.Pack(glassNear)], ColourRuns(batch));
        var chunk = Assert.Single(batch.Chunks.ToArray());
        // A box has 6 faces of 2 triangles, so 36 indices, and the two casters end at 72. Each end
        // is counted from the chunk's own IndexStart and is also where the next group begins.
        Assert.Equal(2 * 36, chunk.CasterIndexEnd);
        Assert.Equal(chunk.CasterIndexEnd + new ShapeMeshes().For(PrimitiveShape.Sphere, Vec3.One, 1, out _).Indices.Length, chunk.SolidIndexEnd);
        Assert.Equal(chunk.SolidIndexEnd + 2 * 36, chunk.IndexEnd);
        Assert.True(batch.HasTransparent);
    }

    [Fact]
    public void What_neither_the_camera_nor_the_light_sees_is_left_out()
    {
        var (run, r) = Scene(
            new Part("ahead", PrimitiveShape.Box, new Vec3(0, 0, 10), new ColorRGBA(1, 0, 0)),
            new Part("behind", PrimitiveShape.Box, new Vec3(0, 0, -10), new ColorRGBA(0, 1, 0)),
            new Part("off", PrimitiveShape.Box, new Vec3(0, 0, 10), new ColorRGBA(0, 0, 1), Active: false),
            new Part("behind, no shadow", PrimitiveShape.Box, new Vec3(0, 0, -12), new ColorRGBA(1, 1, 0), Casts: false));
        using var scene = run;
        r["ahead"].Enabled = true;
        var batch = new WorldBatch(new ShapeMeshes());
        batch.Build(run.Engine.Rendering.Renderers, Vec3.Zero, Vec3.UnitZ, Sight, null);
        // With no light frustum, a caster behind the camera is dropped like any other object out
        // of sight.
        Assert.Equal([WorldVertex.Pack(new ColorRGBA(1, 0, 0))], ColourRuns(batch));

        // A light box around everything keeps the caster behind the camera (it may throw a shadow into view).
        var light = new Frustum(ViewMath.Orthographic(-50, 50, -50, 50, -50, 50));
        // The second Build replaces the first result instead of adding to it: the count becomes 2,
        // for "ahead" and "behind". The part at z -12 is inside the light box too, but casts no
        // shadow, and the inactive one stays out.
        batch.Build(run.Engine.Rendering.Renderers, Vec3.Zero, Vec3.UnitZ, Sight, light);
        Assert.Equal(2, batch.RendererCount);
    }

    [Fact]
    public void Corners_are_placed_in_the_world_and_carry_tint_and_glow()
    {
        var (run, r) = Scene(new Part("box", PrimitiveShape.Box, new Vec3(3, 4, 10), new ColorRGBA(0.5f, 0.5f, 0.5f)));
        using var scene = run;
        var box = r["box"];
        box.size = new Vec3(2, 2, 2);
        box.center = new Vec3(0, 1, 0);
        // The scale stretches the centre's offset along with the size. In y the box spans 0 to 2,
        // doubled 0 to 4, and moved up by 4 it ends at 4 to 8.
        box.Object.LocalScale = new Vec3(1, 2, 1);
        var m = box.Material;
        m.SetColor(Material.TintColorName, new ColorRGBA(1, 0, 0, 0.6f));
        m.SetColor(Material.EmissionColorName, new ColorRGBA(0, 1, 0));
        m.SetFloat(Material.PulsePowerName, 0.5f);
        var batch = new WorldBatch(new ShapeMeshes());
        batch.Build(run.Engine.Rendering.Renderers, Vec3.Zero, Vec3.UnitZ, Sight, null);

        // Starting from the opposite extremes lets the first corner replace both. An empty batch
        // would skip the loop's assertions but still fail on the bounds.
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        foreach (var v in batch.Vertices)
        {
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
            Assert.Equal(WorldVertex.Pack(new ColorRGBA(1, 0, 0, 0.6f)), v.Tint);
            // Glow is the emission colour times the pulse power, so green 1 becomes 0.5, with
            // alpha packed as 1.
            Assert.Equal(WorldVertex.Pack(0, 0.5f, 0, 1), v.Glow);
        }
        // Size 2 about a centre 1 up, then the object's scale of 2 in y, then its position.
        Assert.Equal(new Vec3(2, 4, 9), min);
        Assert.Equal(new Vec3(4, 8, 11), max);
    }

    [Fact]
    public void A_large_scene_splits_into_chunks_that_16_bit_indices_can_reach()
    {
        var parts = new List<Part>();
        // A 30 by 30 grid with x and y from -15 to 14. At 40 ahead the view reaches about 23.5 to
        // each side, so no ball is culled.
        for (int i = 0; i < 900; i++) parts.Add(new Part($"ball {i}", PrimitiveShape.Sphere, new Vec3(i % 30 - 15, i / 30 - 15, 40), new ColorRGBA(1, 1, 1)));
        var (run, r) = Scene(parts.ToArray());
        using var scene = run;
        foreach (var renderer in r.Values) renderer.size = new Vec3(1.5f);
        var batch = new WorldBatch(new ShapeMeshes());
        batch.Build(run.Engine.Rendering.Renderers, Vec3.Zero, Vec3.UnitZ, Sight, null);

        var chunks = batch.Chunks.ToArray();
        Assert.True(chunks.Length >= 2);
        var indices = batch.Indices;
        int vertices = 0, triangles = 0;
        foreach (var c in chunks)
        {
            Assert.InRange(c.VertexCount, 1, WorldBatch.MaxChunkVertices);
            Assert.Equal(c.IndexEnd, c.CasterIndexEnd); // all cast shadows
            // Indices count from the chunk's own first vertex, not from the start of the batch,
            // which is what keeps them within 16 bits.
            for (int k = 0; k < c.IndexEnd; k++) Assert.InRange(indices[c.IndexStart + k], 0, c.VertexCount - 1);
            // Chunks lie back to back in the vertex list: each starts where the one before it
            // ended, and the total below shows that nothing is left over.
            Assert.Equal(vertices, c.VertexStart);
            vertices += c.VertexCount;
            triangles += c.IndexEnd / 3;
        }
        Assert.Equal(batch.Vertices.Length, vertices);
        Assert.Equal(batch.TriangleCount, triangles);
    }
}
