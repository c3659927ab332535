using System.Numerics;
using Quorvane.Desktop.Drawing;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Tests.Drawing;

public class WorldBatchTests
{
    // A camera at the origin looking along +z.
    static readonly Matrix4x4 View = ViewMath.View(Vec3.Zero, Quat.Identity);
    static readonly Matrix4x4 Projection = new(1.7f, 0, 0, 0, 0, 1.7f, 0, 0, 0, 0, -1.006f, -0.6f, 0, 0, -1, 0);
    static readonly BatchView Sight = BatchView.Of(View, Projection, Vec3.Zero, Vec3.UnitZ, 960);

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
        foreach (var v in batch.Vertices)
            if (runs.Count == 0 || runs[^1] != v.Color) runs.Add(v.Color);
        return runs;
    }

    // A light box round everything near, shining straight down, with texels of 5 cm and shadows out to 40 m.
    static readonly Matrix4x4 LightBox = ViewMath.Orthographic(-50, 50, -50, 50, -50, 50);
    static readonly BatchView SightAndLight = Sight.WithShadows(LightBox, 0.05f, 40f, -Vec3.UnitY);

    [Fact]
    public void Casters_only_the_light_sees_come_first_then_casters_near_to_far_then_other_solids_then_see_through_ones_far_to_near()
    {
        var red = new ColorRGBA(1, 0, 0);
        var green = new ColorRGBA(0, 1, 0);
        var blue = new ColorRGBA(0, 0, 1);
        var yellow = new ColorRGBA(1, 1, 0);
        var glassNear = new ColorRGBA(1, 1, 1, 0.5f);
        var glassFar = new ColorRGBA(0, 0, 0, 0.5f);
        var (run, _) = Scene(
            new Part("glass near", PrimitiveShape.Box, new Vec3(0, 0, 5), glassNear),
            new Part("far caster", PrimitiveShape.Box, new Vec3(0, 0, 20), red),
            new Part("no shadow", PrimitiveShape.Sphere, new Vec3(1, 0, 8), green, Casts: false),
            new Part("behind caster", PrimitiveShape.Box, new Vec3(0, 0, -10), yellow),
            new Part("near caster", PrimitiveShape.Box, new Vec3(0, 0, 6), blue),
            new Part("glass far", PrimitiveShape.Box, new Vec3(0, 0, 30), glassFar));
        using var scene = run;
        var batch = new WorldBatch(new ShapeMeshes());
        batch.Build(run.Engine.Rendering.Renderers, SightAndLight);

        Assert.Equal(6, batch.RendererCount);
        Assert.Equal([WorldVertex.Pack(yellow), WorldVertex.Pack(blue), WorldVertex.Pack(red), WorldVertex.Pack(green), WorldVertex.Pack(glassFar), WorldVertex.Pack(glassNear)], ColourRuns(batch));
        var chunk = Assert.Single(batch.Chunks.ToArray());
        // The shadow pass draws [0, casters), the camera's [sight start, end): the box behind only casts.
        Assert.Equal(36, chunk.SightIndexStart);
        Assert.Equal(3 * 36, chunk.CasterIndexEnd);
        int sphere = new ShapeMeshes().For(PrimitiveShape.Sphere, Vec3.One, ShapeMeshes.DetailFor(1, Sight.Pixels(1, 7.5f)), out _).Indices.Length;
        Assert.Equal(chunk.CasterIndexEnd + sphere, chunk.SolidIndexEnd);
        Assert.Equal(chunk.SolidIndexEnd + 2 * 36, chunk.IndexEnd);
        Assert.Equal(3 * 12, batch.ShadowTriangleCount);
        Assert.Equal(batch.TriangleCount - 12, batch.SightTriangleCount);
        Assert.True(batch.HasTransparent);
    }

    public static TheoryData<string, Vec3, float, bool, float, Vec3, bool, bool> Keeping() => new()
    {
        // name, where, size, casts, see-through, light's direction, on screen, into the shadow map
        { "ahead", new Vec3(0, 0, 10), 1f, true, 1f, -Vec3.UnitY, true, true },
        { "behind", new Vec3(0, 0, -10), 1f, true, 1f, -Vec3.UnitY, false, true },
        { "ahead, casting no shadow", new Vec3(0, 0, 10), 1f, false, 1f, -Vec3.UnitY, true, false },
        { "see-through", new Vec3(0, 0, 10), 1f, true, 0.5f, -Vec3.UnitY, true, false },
        { "past the shadows' reach, light shining away", new Vec3(0, 0, 45), 1f, true, 1f, Vector3.Normalize(new Vec3(0, -1, 1)), true, false },
        { "past the shadows' reach, light shining back", new Vec3(0, 0, 45), 1f, true, 1f, Vector3.Normalize(new Vec3(0, -1, -1)), true, true },
        { "too small for the shadow map", new Vec3(0, 0, 5), 0.05f, true, 1f, -Vec3.UnitY, true, false },
        { "too small to see", new Vec3(0, 0, 45), 0.005f, true, 1f, -Vec3.UnitY, false, false },
        { "lost in the haze", new Vec3(0, 0, 250), 5f, false, 1f, -Vec3.UnitY, false, false },
    };

    [Theory]
    [MemberData(nameof(Keeping))]
    public void A_part_is_drawn_where_it_can_be_seen(string name, Vec3 at, float size, bool casts, float alpha, Vec3 lightDirection, bool onScreen, bool intoShadowMap)
    {
        var (run, r) = Scene(new Part(name, PrimitiveShape.Box, at, new ColorRGBA(1, 0, 0, alpha), Casts: casts));
        using var scene = run;
        r[name].size = new Vec3(size);
        var view = Sight.WithShadows(LightBox, 0.05f, 40f, lightDirection);
        view.HazeEnd = 200;
        var batch = new WorldBatch(new ShapeMeshes());
        batch.Build(run.Engine.Rendering.Renderers, view);
        Assert.Equal(onScreen ? 12 : 0, batch.SightTriangleCount);
        Assert.Equal(intoShadowMap ? 12 : 0, batch.ShadowTriangleCount);
        Assert.Equal(onScreen || intoShadowMap ? 1 : 0, batch.RendererCount);
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    public void Round_parts_get_fewer_slices_the_smaller_they_show_but_never_more_than_their_size_allows(PrimitiveShape shape)
    {
        var meshes = new ShapeMeshes();
        // A small window, so the levels change within the lens's 100 m.
        var view = BatchView.Of(View, Projection, Vec3.Zero, Vec3.UnitZ, 240);
        int TrianglesAt(float size, float depth)
        {
            var (run, r) = Scene(new Part("part", shape, new Vec3(0, 0, depth), new ColorRGBA(1, 1, 1)));
            using var scene = run;
            r["part"].size = new Vec3(size);
            var batch = new WorldBatch(meshes);
            batch.Build(run.Engine.Rendering.Renderers, view);
            return batch.SightTriangleCount;
        }
        int finest = meshes.For(shape, new Vec3(1), 0, out _).TriangleCount;
        int coarsest = meshes.For(shape, new Vec3(1), ShapeMeshes.Levels - 1, out _).TriangleCount;

        // A metre-wide part: full detail close by, then fewer slices with each step away.
        var counts = new[] { 3f, 10f, 25f, 60f, 95f }.Select(depth => TrianglesAt(1f, depth)).ToArray();
        Assert.Equal(finest, counts[0]);
        for (int i = 1; i < counts.Length; i++) Assert.True(counts[i] <= counts[i - 1], $"{shape}: more triangles at step {i} than closer in");
        Assert.Equal(coarsest, counts[^1]);
        Assert.True(counts.Distinct().Count() >= 3, $"{shape}: the detail hardly changes with distance");
        // A small part close up keeps the detail its size in the world allows, and no more.
        Assert.Equal(meshes.For(shape, new Vec3(1), ShapeMeshes.DetailFor(0.1f), out _).TriangleCount, TrianglesAt(0.1f, 0.5f));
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
        batch.Build(run.Engine.Rendering.Renderers, Sight);
        Assert.Equal([WorldVertex.Pack(new ColorRGBA(1, 0, 0))], ColourRuns(batch));

        // A light box around everything keeps the caster behind the camera (it may throw a shadow into view).
        batch.Build(run.Engine.Rendering.Renderers, SightAndLight);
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
        box.Object.LocalScale = new Vec3(1, 2, 1);
        var m = box.Material;
        m.SetColor(Material.TintColorName, new ColorRGBA(1, 0, 0, 0.6f));
        m.SetColor(Material.EmissionColorName, new ColorRGBA(0, 1, 0));
        m.SetFloat(Material.PulsePowerName, 0.5f);
        var batch = new WorldBatch(new ShapeMeshes());
        batch.Build(run.Engine.Rendering.Renderers, Sight);

        var (min, max) = Bounds(batch);
        foreach (var v in batch.Vertices)
        {
            Assert.Equal(WorldVertex.Pack(new ColorRGBA(1, 0, 0, 0.6f)), v.Tint);
            Assert.Equal(WorldVertex.Pack(0, 0.5f, 0, 1), v.Glow);
        }
        // Size 2 about a centre 1 up, then the object's scale of 2 in y, then its position.
        Assert.Equal(new Vec3(2, 4, 9), min);
        Assert.Equal(new Vec3(4, 8, 11), max);

        // A squash only the picture sees (half as tall, a fifth wider, about the object's foot) moves the
        // corners drawn, and nothing of the object.
        var foot = new Vector3(3, 4, 10);
        box.DrawTransform = Matrix4x4.CreateScale(new Vector3(1.2f, 0.5f, 1.2f), foot);
        batch.Build(run.Engine.Rendering.Renderers, Sight);
        (min, max) = Bounds(batch);
        Assert.True(Vector3.Distance(new Vector3(1.8f, 4, 8.8f), min) < 1e-4f && Vector3.Distance(new Vector3(4.2f, 6, 11.2f), max) < 1e-4f, $"{min} {max}");
        Assert.Equal(new Vec3(3, 4, 10), box.Object.Position);
        Assert.Equal(new Vec3(1, 2, 1), box.Object.LocalScale);
    }

    static (Vector3 min, Vector3 max) Bounds(WorldBatch batch)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in batch.Vertices)
        {
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
        }
        return (min, max);
    }

    [Fact]
    public void A_large_scene_splits_into_chunks_that_16_bit_indices_can_reach()
    {
        var parts = new List<Part>();
        for (int i = 0; i < 900; i++) parts.Add(new Part($"ball {i}", PrimitiveShape.Sphere, new Vec3(i % 30 - 15, i / 30 - 15, 40), new ColorRGBA(1, 1, 1)));
        var (run, r) = Scene(parts.ToArray());
        using var scene = run;
        foreach (var renderer in r.Values) renderer.size = new Vec3(1.5f);
        var batch = new WorldBatch(new ShapeMeshes());
        // Through a window so large that every ball shows big enough for full detail.
        batch.Build(run.Engine.Rendering.Renderers, BatchView.Of(View, Projection, Vec3.Zero, Vec3.UnitZ, 100_000).WithShadows(LightBox, 0.05f, 40f, -Vec3.UnitY));

        var chunks = batch.Chunks.ToArray();
        Assert.True(chunks.Length >= 2);
        var indices = batch.Indices;
        int vertices = 0, triangles = 0;
        foreach (var c in chunks)
        {
            Assert.InRange(c.VertexCount, 1, WorldBatch.MaxChunkVertices);
            Assert.Equal(c.IndexEnd, c.CasterIndexEnd); // all cast shadows and are in sight
            Assert.Equal(0, c.SightIndexStart);
            for (int k = 0; k < c.IndexEnd; k++) Assert.InRange(indices[c.IndexStart + k], 0, c.VertexCount - 1);
            Assert.Equal(vertices, c.VertexStart);
            vertices += c.VertexCount;
            triangles += c.IndexEnd / 3;
        }
        Assert.Equal(batch.Vertices.Length, vertices);
        Assert.Equal(batch.TriangleCount, triangles);
    }
}
