using System.Numerics;
using Quorvane.Desktop.Drawing;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using static Quorvane.Desktop.Tests.Drawing.DrawnScene;

namespace Quorvane.Desktop.Tests.Drawing;

public class WorldBatchTests
{
    /// <summary>The base colours of the batch's corners, in order, one entry per run of equal colours.</summary>
    static List<uint> ColourRuns(WorldBatch batch)
    {
        var runs = new List<uint>();
        foreach (var v in batch.Vertices)
            if (runs.Count == 0 || runs[^1] != v.Color) runs.Add(v.Color);
        return runs;
    }

    static WorldBatch Build(DrawnScene scene, in BatchView view)
    {
        scene.Track();
        var batch = new WorldBatch();
        batch.Build(scene.Parts, view);
        return batch;
    }

    [Fact]
    public void Solids_come_near_to_far_then_see_through_parts_far_to_near_and_casters_go_to_the_shadow_map_on_their_own()
    {
        var red = new ColorRGBA(1, 0, 0);
        var green = new ColorRGBA(0, 1, 0);
        var blue = new ColorRGBA(0, 0, 1);
        var yellow = new ColorRGBA(1, 1, 0);
        var glassNear = new ColorRGBA(1, 1, 1, 0.5f);
        var glassFar = new ColorRGBA(0, 0, 0, 0.5f);
        using var scene = new DrawnScene(
            new Part("glass near", PrimitiveShape.Box, new Vec3(0, 0, 5), glassNear),
            new Part("far caster", PrimitiveShape.Box, new Vec3(0, 0, 20), red),
            new Part("no shadow", PrimitiveShape.Sphere, new Vec3(1, 0, 8), green, Casts: false),
            new Part("behind caster", PrimitiveShape.Box, new Vec3(0, 0, -10), yellow),
            new Part("near caster", PrimitiveShape.Box, new Vec3(0, 0, 6), blue),
            new Part("glass far", PrimitiveShape.Box, new Vec3(0, 0, 30), glassFar));
        var batch = Build(scene, SightAndLight);

        Assert.Equal(6, batch.PartCount);
        // On screen: the box behind only casts, so it is not among the corners drawn.
        Assert.Equal([WorldVertex.Pack(blue), WorldVertex.Pack(green), WorldVertex.Pack(red), WorldVertex.Pack(glassFar), WorldVertex.Pack(glassNear)], ColourRuns(batch));
        Assert.True(batch.HasTransparent);
        // Each box straight ahead shows the one face turned to the eye: the glass boxes' two come after the solids.
        Assert.Equal(batch.Indices.Length - 2 * 2 * 3, batch.SolidIndexEnd);
        // Into the shadow map: the three solid boxes that cast, each by its top face (the light shines straight down).
        var casters = batch.CasterBounds.ToArray();
        Assert.Equal(3, casters.Length);
        Assert.Equal([-10f, 6f, 20f], casters.Select(c => c.Z).Order());
        Assert.Equal(3 * 2, batch.CasterTriangleCount);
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
        using var scene = new DrawnScene(new Part(name, PrimitiveShape.Box, at, new ColorRGBA(1, 0, 0, alpha), Casts: casts));
        scene[name].size = new Vec3(size);
        var view = Sight.WithShadows(LightBox, 0.05f, 40f, lightDirection);
        view.HazeEnd = 200;
        var batch = Build(scene, view);
        Assert.Equal(onScreen, batch.TriangleCount > 0);
        Assert.Equal(intoShadowMap, batch.CasterTriangleCount > 0);
        Assert.Equal(onScreen || intoShadowMap ? 1 : 0, batch.PartCount);
    }

    [Fact]
    public void Only_the_triangles_turned_to_the_eye_go_to_the_screen_and_only_those_turned_to_the_light_to_the_shadow_map()
    {
        var light = Vector3.Normalize(new Vec3(0.3f, -1, 0.5f));
        using var scene = new DrawnScene(
            new Part("box", PrimitiveShape.Box, new Vec3(3, 2, 9), new ColorRGBA(1, 0, 0)),
            new Part("ball", PrimitiveShape.Sphere, new Vec3(-2, -1, 7), new ColorRGBA(0, 1, 0)),
            new Part("drum", PrimitiveShape.Cylinder, new Vec3(0, 1, 12), new ColorRGBA(0, 0, 1)));
        var view = Sight.WithShadows(LightBox, 0.05f, 40f, light);
        var batch = Build(scene, view);

        // The box is seen from below and to the side: three of its faces.
        var v = batch.Vertices;
        var ix = batch.Indices;
        int boxTriangles = 0;
        for (int k = 0; k < ix.Length; k += 3)
        {
            Vec3 a = v[(int)ix[k]].Position, b = v[(int)ix[k + 1]].Position, c = v[(int)ix[k + 2]].Position;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), view.Eye - a) < 0, $"triangle {k / 3} is turned away from the eye");
            if (v[(int)ix[k]].Color == WorldVertex.Pack(new ColorRGBA(1, 0, 0))) boxTriangles++;
        }
        Assert.Equal(6, boxTriangles);
        // Of a closed shape, about half its triangles face any one way.
        var meshes = new ShapeMeshes();
        int all = 0;
        foreach (var name in new[] { "box", "ball", "drum" })
        {
            ref var p = ref scene.PartOf(name);
            all += meshes.For(p.Shape, p.Size, p.SightDetail, out _).TriangleCount;
        }
        Assert.InRange(batch.TriangleCount, all / 3, all * 2 / 3);

        var cv = batch.CasterVertices;
        var ci = batch.CasterIndices;
        Assert.True(ci.Length > 0);
        for (int k = 0; k < ci.Length; k += 3)
            Assert.True(Vector3.Dot(Vector3.Cross(cv[(int)ci[k + 1]] - cv[(int)ci[k]], cv[(int)ci[k + 2]] - cv[(int)ci[k]]), light) > 0, $"shadow triangle {k / 3} is turned away from the light");
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    public void Round_parts_get_fewer_slices_the_smaller_they_show_but_never_more_than_their_size_allows(PrimitiveShape shape)
    {
        // A small window, so the levels change within the lens's 100 m.
        var view = BatchView.Of(View, Projection, Vec3.Zero, Vec3.UnitZ, 240);
        int LevelAt(float size, float depth)
        {
            using var scene = new DrawnScene(new Part("part", shape, new Vec3(0, 0, depth), new ColorRGBA(1, 1, 1)));
            scene["part"].size = new Vec3(size);
            Build(scene, view);
            return scene.PartOf("part").SightDetail;
        }

        // A metre-wide part: full detail close by, then fewer slices with each step away.
        var levels = new[] { 3f, 10f, 25f, 60f, 95f }.Select(depth => LevelAt(1f, depth)).ToArray();
        Assert.Equal(0, levels[0]);
        for (int i = 1; i < levels.Length; i++) Assert.True(levels[i] >= levels[i - 1], $"{shape}: more detail at step {i} than closer in");
        Assert.Equal(ShapeMeshes.Levels - 1, levels[^1]);
        Assert.True(levels.Distinct().Count() >= 3, $"{shape}: the detail hardly changes with distance");
        // A small part close up keeps the detail its size in the world allows, and no more.
        Assert.Equal(ShapeMeshes.DetailFor(0.1f), LevelAt(0.1f, 0.5f));
    }

    [Fact]
    public void A_part_that_hovers_at_the_edge_between_two_levels_keeps_its_level_until_it_is_clearly_past()
    {
        var view = BatchView.Of(View, Projection, Vec3.Zero, Vec3.UnitZ, 240);
        using var scene = new DrawnScene(new Part("ball", PrimitiveShape.Sphere, new Vec3(0, 0, 5), new ColorRGBA(1, 1, 1)));
        // The depth at which the ball's girth shows as many pixels as full detail asks for.
        float edge = 1f * view.PixelsPerMetre / ShapeMeshes.FullDetailPixels + 0.5f;
        int LevelAt(float depth)
        {
            scene["ball"].Object.LocalPosition = new Vec3(0, 0, depth);
            Build(scene, view);
            return scene.PartOf("ball").SightDetail;
        }

        Assert.Equal(0, LevelAt(edge - 0.5f));
        // Just past the edge and back: the level stays.
        Assert.Equal(0, LevelAt(edge + 0.1f));
        Assert.Equal(0, LevelAt(edge - 0.1f));
        Assert.Equal(0, LevelAt(edge + 0.3f));
        // Well past it: the level drops, and coming back just inside the edge does not raise it again.
        Assert.Equal(1, LevelAt(edge * 1.3f));
        Assert.Equal(1, LevelAt(edge - 0.1f));
        Assert.Equal(0, LevelAt(edge * 0.8f));
    }

    [Fact]
    public void What_neither_the_camera_nor_the_light_sees_is_left_out()
    {
        using var scene = new DrawnScene(
            new Part("ahead", PrimitiveShape.Box, new Vec3(0, 0, 10), new ColorRGBA(1, 0, 0)),
            new Part("behind", PrimitiveShape.Box, new Vec3(0, 0, -10), new ColorRGBA(0, 1, 0)),
            new Part("off", PrimitiveShape.Box, new Vec3(0, 0, 10), new ColorRGBA(0, 0, 1), Active: false),
            new Part("behind, no shadow", PrimitiveShape.Box, new Vec3(0, 0, -12), new ColorRGBA(1, 1, 0), Casts: false));
        var batch = Build(scene, Sight);
        Assert.Equal([WorldVertex.Pack(new ColorRGBA(1, 0, 0))], ColourRuns(batch));
        Assert.Equal(0, batch.CasterTriangleCount);

        // A light box around everything keeps the caster behind the camera (it may throw a shadow into view).
        batch = Build(scene, SightAndLight);
        Assert.Equal(2, batch.PartCount);
    }

    [Fact]
    public void Corners_are_placed_in_the_world_and_carry_tint_and_glow()
    {
        using var scene = new DrawnScene(new Part("box", PrimitiveShape.Box, new Vec3(3, 4, 10), new ColorRGBA(0.5f, 0.5f, 0.5f)));
        var box = scene["box"];
        box.size = new Vec3(2, 2, 2);
        box.center = new Vec3(0, 1, 0);
        box.Object.LocalScale = new Vec3(1, 2, 1);
        var m = box.Material;
        m.SetColor(Material.TintColorName, new ColorRGBA(1, 0, 0, 0.6f));
        m.SetColor(Material.EmissionColorName, new ColorRGBA(0, 1, 0));
        m.SetFloat(Material.PulsePowerName, 0.5f);
        var batch = Build(scene, Sight);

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
        batch = Build(scene, Sight);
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
    public void A_large_scene_is_drawn_whole_with_indices_past_the_reach_of_16_bits()
    {
        var parts = new List<Part>();
        for (int i = 0; i < 1500; i++) parts.Add(new Part($"ball {i}", PrimitiveShape.Sphere, new Vec3(i % 50 - 25, i / 50 - 15, 40), new ColorRGBA(1, 1, 1)));
        using var scene = new DrawnScene(parts.ToArray());
        foreach (var renderer in scene.Renderers.Values) renderer.size = new Vec3(1.5f);
        // Through a window so large that every ball shows big enough for full detail.
        var batch = Build(scene, BatchView.Of(View, Projection, Vec3.Zero, Vec3.UnitZ, 100_000).WithShadows(LightBox, 0.05f, 40f, -Vec3.UnitY));

        Assert.Equal(1500, batch.PartCount);
        Assert.True(batch.Vertices.Length > 65536);
        uint most = 0;
        foreach (var i in batch.Indices) most = Math.Max(most, i);
        Assert.True(most > 65535, "no index reaches past 16 bits");
        Assert.True(most < batch.Vertices.Length);
        foreach (var i in batch.CasterIndices) Assert.True(i < batch.CasterVertices.Length);
    }

    [Fact]
    public void Solid_triangles_no_shadow_can_fall_on_come_after_those_it_can()
    {
        // The sun shines straight down: a box's top can be shadowed, its sides and bottom cannot; a box
        // beyond the shadows' reach cannot be shadowed at all.
        using var scene = new DrawnScene(
            new Part("near", PrimitiveShape.Box, new Vec3(1, -2, 10), new ColorRGBA(1, 0, 0)),
            new Part("far", PrimitiveShape.Box, new Vec3(1, -2, 60), new ColorRGBA(0, 1, 0)));
        var batch = Build(scene, SightAndLight);
        var v = batch.Vertices.ToArray();
        var ix = batch.Indices.ToArray();
        Vec3 Normal(int k) => Vector3.Cross(v[(int)ix[k + 1]].Position - v[(int)ix[k]].Position, v[(int)ix[k + 2]].Position - v[(int)ix[k]].Position);

        // Seen from above and to the left: top, left side and near side of each; only the near box's top can take a shadow.
        Assert.Equal(2 * 3, batch.ShadowedIndexEnd);
        Assert.Equal(2 * 3 * 6, batch.SolidIndexEnd);
        for (int k = 0; k < batch.ShadowedIndexEnd; k += 3)
        {
            Assert.Equal(WorldVertex.Pack(new ColorRGBA(1, 0, 0)), v[(int)ix[k]].Color);
            Assert.True(Vector3.Dot(Normal(k), -Vec3.UnitY) > 0, "a shadowed triangle turned from the sun");
        }
    }

    [Fact]
    public void A_large_part_across_the_shadows_reach_takes_shadows_only_on_the_triangles_that_reach_into_it()
    {
        // A dome below the eye from 30 to 70 metres ahead, the sun straight down, shadows out to 40 metres:
        // its top's far triangles lie wholly past the reach and go with the triangles no shadow can fall on,
        // moving or kept still alike.
        using var scene = new DrawnScene(new Part("dome", PrimitiveShape.Sphere, new Vec3(0, -30, 50), new ColorRGBA(0, 0, 1)));
        scene["dome"].size = new Vec3(40, 40, 40);
        var batch = Build(scene, SightAndLight);
        var v = batch.Vertices.ToArray();
        var ix = batch.Indices.ToArray();
        bool Reaches(int k) => Enumerable.Range(0, 3).Any(j => v[(int)ix[k + j]].Position.Z < 40f);
        bool Sunlit(int k) => Vector3.Dot(Vector3.Cross(v[(int)ix[k + 1]].Position - v[(int)ix[k]].Position, v[(int)ix[k + 2]].Position - v[(int)ix[k]].Position), -Vec3.UnitY) > 0;

        Assert.True(batch.ShadowedIndexEnd > 0);
        for (int k = 0; k < batch.ShadowedIndexEnd; k += 3) Assert.True(Reaches(k), $"triangle {k / 3} lies past the reach but looks the shadow map up");
        int pastReach = 0;
        for (int k = batch.ShadowedIndexEnd; k < batch.SolidIndexEnd; k += 3)
        {
            Assert.False(Reaches(k) && Sunlit(k), $"triangle {k / 3} can take a shadow but does not look the shadow map up");
            if (Sunlit(k)) pastReach++;
        }
        Assert.True(pastReach > 0, "no sunlit triangle lies past the reach");

        scene.Frames(PartTracker.StillAfterFrames + 1);
        var still = new StillGeometry();
        Assert.True(still.Maintain(scene.Parts));
        still.BuildSight(scene.Parts, SightAndLight);
        Assert.Equal(batch.ShadowedIndexEnd, still.SightShadowedCount);
        Assert.Equal(batch.SolidIndexEnd, still.SightIndexCount);
    }
}
