using System.Numerics;
using Raylib_cs;

namespace Quorvane.Desktop.Tests;

/// <summary>A PNG read into memory, with the counts and centres of pixels of a kind of colour.</summary>
internal sealed unsafe class Picture
{
    readonly Color[] pixels;

    public Picture(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Width = image.Width;
            Height = image.Height;
            var colors = Raylib.LoadImageColors(image);
            pixels = new ReadOnlySpan<Color>(colors, Width * Height).ToArray();
            Raylib.UnloadImageColors(colors);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y] => pixels[y * Width + x];

    /// <summary>How many pixels in the band of rows [top, bottom) (shares of the height) are of the kind, and their centre in shares of the size.</summary>
    public (int count, Vector2 centre) Find(Func<Color, bool> kind, float top = 0, float bottom = 1)
    {
        int count = 0;
        var sum = Vector2.Zero;
        for (int y = (int)(top * Height); y < (int)(bottom * Height); y++)
            for (int x = 0; x < Width; x++)
                if (kind(this[x, y]))
                {
                    count++;
                    sum += new Vector2(x, y);
                }
        return (count, count > 0 ? sum / count / new Vector2(Width, Height) : new Vector2(float.NaN));
    }

    public static bool IsRed(Color c) => c.R > 140 && c.G < 90 && c.B < 90;
    public static bool IsBlue(Color c) => c.B > 140 && c.R < 90 && c.G < 150;
    public static bool IsYellow(Color c) => c.R > 170 && c.G > 140 && c.B < 90;
    public static bool IsPurple(Color c) => c.R > 90 && c.B > 140 && c.G < 110;
    public static bool IsGrass(Color c) => c.G > 140 && c.G > c.R + 30 && c.G > c.B + 60;
    public static bool IsSky(Color c) => c.B > 200 && c.G > 150 && c.R > 90 && c.R < 190;
    public static bool IsWhite(Color c) => c.R > 225 && c.G > 225 && c.B > 225;
}
