using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>Draws text in the interface font at any size. Each distinct text is encoded for raylib
/// once, straight into memory of its own outside the managed heap, and kept, so redrawing the same words
/// allocates nothing and a new one (a damage number, a countdown) only the native copy.</summary>
internal sealed unsafe class TextPainter(FontBook fonts) : IDisposable
{
    // Room from the start for the texts a run shows, so a new one rarely grows the table.
    readonly Dictionary<string, IntPtr> encoded = new(512, StringComparer.Ordinal);

    public Font Font => fonts.Font;

    sbyte* Encode(string text)
    {
        if (!encoded.TryGetValue(text, out var p))
        {
            int length = Encoding.UTF8.GetByteCount(text);
            p = Marshal.AllocHGlobal(length + 1);
            var bytes = new Span<byte>((void*)p, length + 1);
            Encoding.UTF8.GetBytes(text, bytes);
            bytes[length] = 0;
            encoded[text] = p;
        }
        return (sbyte*)p;
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(fonts.Font, Encode(text), size, Spacing(size));

    /// <summary>Draws text with its top-left corner at <paramref name="at"/>.</summary>
    public void Draw(string text, Vector2 at, float size, Color color) =>
        Raylib.DrawTextEx(fonts.Font, Encode(text), at, size, Spacing(size), color);

    /// <summary>Draws text centred on <paramref name="centre"/>, with a soft drop shadow for contrast.</summary>
    public void DrawCentred(string text, Vector2 centre, float size, Color color, Color shadow)
    {
        var m = Measure(text, size);
        var at = new Vector2(MathF.Round(centre.X - m.X / 2), MathF.Round(centre.Y - m.Y / 2));
        float off = MathF.Max(1, size / 16);
        Draw(text, at + new Vector2(off, off), size, shadow);
        Draw(text, at, size, color);
    }

    static float Spacing(float size) => size / 24f;

    public void Dispose()
    {
        foreach (var p in encoded.Values) Marshal.FreeHGlobal(p);
        encoded.Clear();
    }
}
