using Quorvane.Desktop.Drawing;
using Raylib_cs;

namespace Quorvane.Desktop.Tests.Drawing;

/// <summary>The interface font's atlas is uploaded as its coverage alone and sampled as white with that coverage,
/// which is only the same picture while the rasterised atlas is white throughout.</summary>
public sealed unsafe class FontAtlasTests
{
    [Fact]
    public void The_shipped_font_rasterises_to_its_coverage_at_every_level()
    {
        var r = FontBook.Rasterise(FontBook.Find(contentDirectory: null));
        Assert.NotNull(r);
        Assert.Equal(2048, r.Width);
        Assert.True(r.Levels > 8, $"{r.Levels} levels");
        long texels = 0;
        for (int level = 0, w = r.Width, h = r.Height; level < r.Levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) texels += (long)w * h;
        Assert.Equal(texels, r.Coverage.LongLength);
        // Glyphs cover part of the top level, and the last level is their average.
        Assert.Contains(r.Coverage.Take(r.Width * r.Height), c => c == 255);
        Assert.Contains(r.Coverage.Take(r.Width * r.Height), c => c == 0);
        Assert.InRange(r.Coverage[^1], 1, 254);
    }

    [Theory]
    [InlineData(255, 17, true)]
    [InlineData(254, 17, false)]
    public void Only_a_white_atlas_is_taken_as_coverage(byte gray, byte alpha, bool taken)
    {
        // Two levels: 2x2 and 1x1.
        var texels = new byte[2 * 5];
        for (int i = 0; i < 5; i++) { texels[2 * i] = 255; texels[2 * i + 1] = (byte)(alpha + i); }
        texels[2 * 4] = gray;
        fixed (byte* data = texels)
        {
            var image = new Image { Data = data, Width = 2, Height = 2, Mipmaps = 2, Format = PixelFormat.UncompressedGrayAlpha };
            var coverage = FontBook.CoverageOf(image);
            if (taken) Assert.Equal(new byte[] { 17, 18, 19, 20, 21 }, coverage);
            else Assert.Null(coverage);
            Assert.Null(FontBook.CoverageOf(image with { Format = PixelFormat.UncompressedR8G8B8A8 }));
        }
    }
}
