using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// The interface font: the first TrueType or OpenType file under content/Fonts (a designer's choice),
/// else the one that ships with the game (fonts/ beside the program, see <see cref="Session.StandardFolders"/>),
/// else a clean sans face of the system, else raylib's own. It is rasterised once at a large size with mipmaps, so text
/// stays smooth from small labels to large titles. Rasterising takes a while, so it starts on another
/// thread (<see cref="Prepare"/>) while the window opens; only the upload is left for the main thread.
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

    /// <summary>Glyphs and their atlas, made off the main thread, waiting to be uploaded.</summary>
    internal sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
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
            var texture = Raylib.LoadTextureFromImage(r.Atlas);
            Raylib.UnloadImage(r.Atlas);
            if (texture.Id != 0)
            {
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

    static Rasterised? Rasterise(string? file)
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
            return new Rasterised { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = cps.Length, Source = file };
        }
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
