using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// The interface font: the first TrueType or OpenType file under content/Fonts (a designer's choice),
/// else the one that ships with the game (fonts/ beside the program, see <see cref="Session.StandardFolders"/>),
/// else a clean sans face of the system, else raylib's own. It is rasterised once at a large size with mipmaps, so text
/// stays smooth from small labels to large titles. Rasterising takes a while, so it starts on another
/// thread (<see cref="Prepare"/>) while the window opens; only the upload is left for the main thread. The atlas
/// is white throughout, so only its coverage is uploaded, one byte a texel, and read back as white with that
/// coverage for alpha: the same texels as the two-byte gray-and-alpha image, in half the upload.
/// </summary>
internal sealed unsafe class FontBook : IDisposable
{
    public const int BaseSize = 128;
    const int Padding = 4;

    static readonly string[] SystemFaces =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    /// <summary>Glyphs and their atlas's coverage (every mipmap level, one byte a texel), made off the main
    /// thread, waiting to be uploaded.</summary>
    internal sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public byte[] Coverage = [];
        public int Width, Height, Levels;
        public int Count;
        public string Source = "";
    }

    readonly bool owned;

    /// <summary>Finds the font file and rasterises its glyphs (Latin, Latin-1 and Cyrillic) into an atlas image.</summary>
    public static Task<Rasterised?> Prepare(string? contentDirectory) => Task.Run(() => Rasterise(Find(contentDirectory)));

    /// <summary>Uploads a prepared font, or falls back to raylib's own. Needs the window.</summary>
    public FontBook(Task<Rasterised?> prepared)
    {
        Rasterised? r = null;
        try { r = prepared.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { r = null; }
        if (r != null)
        {
            uint id;
            fixed (byte* coverage = r.Coverage) id = Rlgl.LoadTexture(coverage, r.Width, r.Height, PixelFormat.UncompressedGrayscale, r.Levels);
            if (id != 0)
            {
                // Sampled as white, with the coverage for alpha.
                Rlgl.EnableTexture(id);
                Gl.TexParameter(Gl.Texture2D, Gl.TextureSwizzleR, Gl.One);
                Gl.TexParameter(Gl.Texture2D, Gl.TextureSwizzleG, Gl.One);
                Gl.TexParameter(Gl.Texture2D, Gl.TextureSwizzleB, Gl.One);
                Gl.TexParameter(Gl.Texture2D, Gl.TextureSwizzleA, Gl.Red);
                Rlgl.DisableTexture();
                var texture = new Texture2D { Id = id, Width = r.Width, Height = r.Height, Mipmaps = r.Levels, Format = PixelFormat.UncompressedGrayscale };
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                Font = new Font { BaseSize = BaseSize, GlyphCount = r.Count, GlyphPadding = Padding, Texture = texture, Recs = r.Recs, Glyphs = r.Glyphs };
                Source = r.Source;
                owned = true;
                return;
            }
            Raylib.UnloadFontData(r.Glyphs, r.Count);
            Raylib.MemFree(r.Recs);
        }
        Font = Raylib.GetFontDefault();
        Source = "built-in";
    }

    public FontBook(string? contentDirectory) : this(Prepare(contentDirectory)) { }

    public Font Font { get; }
    /// <summary>Where the font came from, for the log.</summary>
    public string Source { get; }

    internal static Rasterised? Rasterise(string? file)
    {
        if (file == null) return null;
        var data = Platform.Storage.RegularFile.ReadAllBytes(file, 64 << 20);
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) codepoints.Add(c);
        for (int c = 0x410; c <= 0x44F; c++) codepoints.Add(c);
        codepoints.AddRange([0x401, 0x451, 0x2014, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC]);
        var cps = codepoints.ToArray();
        fixed (byte* d = data)
        fixed (int* cp = cps)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cp, cps.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, Padding, 0);
            // Smaller copies for small text, made here rather than by the renderer on the main thread.
            Raylib.ImageMipmaps(&atlas);
            var coverage = CoverageOf(atlas);
            var (width, height, levels) = (atlas.Width, atlas.Height, atlas.Mipmaps);
            Raylib.UnloadImage(atlas);
            if (coverage != null)
                return new Rasterised { Glyphs = glyphs, Recs = recs, Coverage = coverage, Width = width, Height = height, Levels = levels, Count = cps.Length, Source = file };
            Raylib.UnloadFontData(glyphs, cps.Length);
            Raylib.MemFree(recs);
            return null;
        }
    }

    /// <summary>The alpha of a white gray-and-alpha image, every mipmap level after the one before, as the image
    /// holds them; null if it is not one (then the glyphs would not be white).</summary>
    internal static byte[]? CoverageOf(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return null;
        long texels = 0;
        for (int level = 0, w = atlas.Width, h = atlas.Height; level < atlas.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            texels += (long)w * h;
        var coverage = new byte[texels];
        var texel = (byte*)atlas.Data;
        for (long i = 0; i < texels; i++)
        {
            if (texel[2 * i] != 255) return null;
            coverage[i] = texel[2 * i + 1];
        }
        return coverage;
    }

    /// <summary>The folder of fonts shipped with the program.</summary>
    public const string ShippedFolder = "fonts";

    internal static string? Find(string? contentDirectory) =>
        (contentDirectory != null ? FirstFontIn(Path.Combine(contentDirectory, "Fonts")) : null)
        ?? (Session.StandardFolders.FindShipped(AppContext.BaseDirectory, ShippedFolder) is { } shipped ? FirstFontIn(shipped) : null)
        ?? SystemFaces.FirstOrDefault(File.Exists);

    static string? FirstFontIn(string folder) =>
        !Directory.Exists(folder) ? null : Directory.EnumerateFiles(folder)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal).FirstOrDefault();

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
