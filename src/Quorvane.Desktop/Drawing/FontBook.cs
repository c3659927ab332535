using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// The interface font: the first TrueType or OpenType file under content/Fonts, else a clean sans
/// face of the system, else raylib's own. It is rasterised once at a large size with mipmaps, so text
/// stays smooth from small labels to large titles.
/// </summary>
internal sealed class FontBook : IDisposable
{
    public const int BaseSize = 96;

    static readonly string[] SystemFaces =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    readonly bool owned;

    public FontBook(string? contentDirectory)
    {
        var file = Find(contentDirectory);
        if (file != null)
        {
            // Latin, Latin-1 and Cyrillic: the texts the game shows.
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 0xA0; c <= 0xFF; c++) codepoints.Add(c);
            for (int c = 0x400; c <= 0x45F; c++) codepoints.Add(c);
            var cps = codepoints.ToArray();
            Font = Raylib.LoadFontEx(file, BaseSize, cps, cps.Length);
            if (Font.Texture.Id != 0 && Font.GlyphCount > 0)
            {
                owned = true;
                var texture = Font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                Font = Font with { Texture = texture };
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
                Source = file;
                return;
            }
        }
        Font = Raylib.GetFontDefault();
        Source = "built-in";
    }

    public Font Font { get; }
    /// <summary>Where the font came from, for the log.</summary>
    public string Source { get; }

    static string? Find(string? contentDirectory)
    {
        if (contentDirectory != null)
        {
            var folder = Path.Combine(contentDirectory, "Fonts");
            if (Directory.Exists(folder))
            {
                var found = Directory.EnumerateFiles(folder)
                    .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                    .Order(StringComparer.Ordinal).FirstOrDefault();
                if (found != null) return found;
            }
        }
        return SystemFaces.FirstOrDefault(File.Exists);
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
