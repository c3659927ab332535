/*
 * Checks that Coverage drops a triangle only when it can fill no pixel centre. The first test
 * feeds MayFill hand-placed triangles in clip space. The second builds the same scene into two
 * WorldBatches, one without coverage and one with it, and compares their triangles by corner
 * position. Every triangle missing from the second batch is then rasterised by brute force in
 * FillsACentre, for the screen and for the shadow map in turn.
 */
using System.Numerics;
using Quorvane.Desktop.Drawing;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using static Quorvane.Desktop.Tests.Drawing.DrawnScene;

namespace Quorvane.Desktop.Tests.Drawing;

public class CoverageTests
{
    const int Size = 100;
    // Clip space is the target itself here: x and y from -1 to 1 across 100 pixels, w 1.
    static readonly Coverage Target = new(Matrix4x4.Identity, Size, Size);

    /// <summary>
    /// Turns a pixel place into clip space, the reverse of the step from clip to target: pixel 10
    /// of 100 becomes 10 / 100 * 2 - 1 = -0.8. Multiplying by w cancels the later divide, so the
    /// same x and y land on the same pixel whatever w is.
    /// </summary>
    static Vector4 Pixel(float x, float y, float w = 1f) => new((x / Size * 2 - 1) * w, (y / Size * 2 - 1) * w, 0, w);

    /// <summary>
    /// The last value is what MayFill must answer, which may be true for a triangle that fills
    /// nothing but never false for one that fills a pixel. Centres lie at halves: a triangle from
    /// 20.6 to 21.4 holds neither 20.5 nor 21.5, so it can go. With one corner at w -1 the same two
    /// corners prove nothing, so that triangle has to stay.
    /// </summary>
    public static TheoryData<string, Vector4, Vector4, Vector4, bool> Triangles() => new()
    {
        { "large, across the target", Pixel(10, 10), Pixel(90, 10), Pixel(50, 90), true },
        { "a pixel wide, over a centre", Pixel(20.2f, 20.2f), Pixel(20.9f, 20.2f), Pixel(20.5f, 20.9f), true },
        { "between centres across", Pixel(20.6f, 20.1f), Pixel(21.4f, 20.1f), Pixel(21f, 30f), false },
        { "between centres up and down", Pixel(20.1f, 30.6f), Pixel(40f, 30.7f), Pixel(30f, 31.4f), false },
        { "an edge right on a row of centres", Pixel(20.1f, 30.5f), Pixel(40f, 30.5f), Pixel(30f, 31.4f), true },
        { "wholly left of the target", Pixel(-30, 10), Pixel(-5, 10), Pixel(-10, 40), false },
        { "wholly above the target", Pixel(10, 130), Pixel(40, 110), Pixel(20, 160), false },
        { "behind the far plane", new Vector4(0, 0, 2, 1), new Vector4(0.5f, 0, 3, 1), new Vector4(0, 0.5f, 2, 1), false },
        { "a corner behind the eye", Pixel(20.6f, 20.1f), Pixel(21.4f, 20.1f), new Vector4(0.1f, 0.1f, 0, -1), true },
        { "far away, a perspective w", Pixel(20.6f, 20.1f, 50), Pixel(21.4f, 20.1f, 50), Pixel(21f, 20.4f, 50), false },
    };

    [Theory]
    [MemberData(nameof(Triangles))]
    public void A_triangle_that_surely_fills_no_pixel_is_told_apart(string name, Vector4 a, Vector4 b, Vector4 c, bool fills)
    {
        Assert.True(fills == Target.MayFill(a, b, c), name);
        Assert.True(default(Coverage).MayFill(a, b, c), $"{name}: a multisampled target keeps every triangle");
    }

    /// <summary>True when a pixel's centre of a target <paramref name="size"/> across lies in the triangle (edges included).</summary>
    static bool FillsACentre(Vector4 a, Vector4 b, Vector4 c, int size)
    {
        // Divides by w and scales to pixels without any clipping, so each corner needs a w above
        // zero; the scene below keeps its parts ahead of the eye.
        Vector2 P(Vector4 v) => new((v.X / v.W + 1) * 0.5f * size, (v.Y / v.W + 1) * 0.5f * size);
        var (pa, pb, pc) = (P(a), P(b), P(c));
        // Twice the signed area of u, v and p: the sign tells which side of the edge p is on, and
        // zero means on the line.
        float Edge(Vector2 u, Vector2 v, Vector2 p) => (v.X - u.X) * (p.Y - u.Y) - (v.Y - u.Y) * (p.X - u.X);
        // The triangle's bounds widened by a pixel and cut to the target. For a triangle well off
        // the target the start passes the end, the loops do not run and the answer is false.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))) - 1), x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))) - 1), y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float e0 = Edge(pa, pb, p), e1 = Edge(pb, pc, p), e2 = Edge(pc, pa, p);
                // Both signs are accepted, so the winding of the triangle does not matter.
                if ((e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0)) return true;
            }
        return false;
    }

    static HashSet<(Vector3, Vector3, Vector3)> Listed(ReadOnlySpan<Vector3> corners, ReadOnlySpan<uint> indices)
    {
        // Keyed by corner positions, because leaving triangles out may renumber the vertices and
        // indices of the two batches could then not be compared.
        var set = new HashSet<(Vector3, Vector3, Vector3)>();
        for (int k = 0; k < indices.Length; k += 3) set.Add((corners[(int)indices[k]], corners[(int)indices[k + 1]], corners[(int)indices[k + 2]]));
        return set;
    }

    [Fact]
    public void The_batch_leaves_out_only_triangles_that_would_fill_no_pixel_or_texel()
    {
        // A row of small far stones (some of their triangles fall between pixel centres), a crate across the
        // left edge of the view and a bush, all moving: with the coverage on, every triangle left out fills
        // no pixel of the screen, or no texel of the shadow map.
        const int screen = 240, map = 256;
        var parts = new List<Part>();
        for (int i = 0; i < 12; i++) parts.Add(new Part($"stone {i}", PrimitiveShape.Sphere, new Vec3(-6 + i, -2, 60 + 3 * i), new ColorRGBA(0.5f, 0.5f, 0.5f)));
        parts.Add(new Part("crate", PrimitiveShape.Box, new Vec3(-6.2f, 0, 10), new ColorRGBA(1, 0, 0)));
        parts.Add(new Part("bush", PrimitiveShape.Sphere, new Vec3(1, -1, 12), new ColorRGBA(0, 1, 0)));
        using var scene = new DrawnScene([.. parts]);
        // At 60 m the first stone is about 0.25 * 1.7 / 60 * 120 = 0.85 pixels wide, small enough
        // for whole triangles to miss every centre.
        for (int i = 0; i < 12; i++) scene[$"stone {i}"].size = new Vec3(0.25f, 0.2f, 0.25f);
        scene["crate"].size = new Vec3(2, 2, 2);
        var clip = Projection * View;
        var full = SightAndLight;
        // Screen and shadow map get a coverage each, with their own matrix and size, since a
        // triangle too small for one may still fill the other.
        var sparing = full.WithCoverage(new Coverage(clip, screen, screen), new Coverage(LightBox, map, map));
        // Comes after the sizes are set and before both builds, so the two batches read the same
        // parts and differ only by the coverage.
        scene.Track();
        var all = new WorldBatch();
        all.Build(scene.Parts, full);
        var kept = new WorldBatch();
        kept.Build(scene.Parts, sparing);

        var positions = all.Vertices.ToArray().Select(v => v.Position).ToArray();
        var keptPositions = kept.Vertices.ToArray().Select(v => v.Position).ToArray();
        var before = Listed(positions, all.Indices);
        var after = Listed(keptPositions, kept.Indices);
        // The larger set comes first: the sparing batch may drop triangles but not add or move
        // one.
        Assert.Subset(before, after);
        // Without this the loop below would pass on an empty difference and prove nothing.
        Assert.True(after.Count < before.Count, "nothing was left out on screen");
        foreach (var (a, b, c) in before.Except(after))
            Assert.False(FillsACentre(ViewMath4(clip, a), ViewMath4(clip, b), ViewMath4(clip, c), screen), $"a triangle at {a} that fills a pixel was left out");

        var casters = Listed(all.CasterVertices, all.CasterIndices);
        var keptCasters = Listed(kept.CasterVertices, kept.CasterIndices);
        Assert.Subset(casters, keptCasters);
        Assert.True(keptCasters.Count < casters.Count, "nothing was left out of the shadow map");
        foreach (var (a, b, c) in casters.Except(keptCasters))
            Assert.False(FillsACentre(ViewMath4(LightBox, a), ViewMath4(LightBox, b), ViewMath4(LightBox, c), map), $"a caster's triangle at {a} that fills a texel was left out");

    }

    /// <summary>
    /// Only the clip-space position is wanted here; the real target size comes in later, in
    /// FillsACentre.
    /// </summary>
    static Vector4 ViewMath4(in Matrix4x4 m, Vector3 p) => new Coverage(m, 1, 1).Of(p);
}
