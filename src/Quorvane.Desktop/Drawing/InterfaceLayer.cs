/*
 * Paints one frame of the interface with raylib, reading the engine's state without changing it.
 * Draw walks the draw list in order, so later entries cover earlier ones, and sends each visible
 * image to DrawImage and each text to DrawText; the open dropdown comes last so that nothing in
 * the list covers it. Named shapes go to InterfaceIcons, and text is measured and drawn by the
 * painter given to the constructor, which is not disposed here. No state is kept between frames.
 */
using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Raylib_cs;
using Image = Quorvane.Platform.Interface.Image;
using Rect = Quorvane.Platform.Inputs.Rect;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// Draws the interface from the engine's draw list, back to front: images as flat or rounded shapes or
/// built-in icons (<see cref="InterfaceIcons"/>), radial and straight fills, text fitted into its rectangle
/// with a soft shadow, world-space panels as their projected quads, and an open dropdown's list over all.
/// A held button draws a shade darker.
/// </summary>
internal sealed class InterfaceLayer(TextPainter text) : IOverlayLayer
{
    public void Draw(Engine engine, int width, int height)
    {
        var list = engine.Interface.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.IsLive || g.Rect is not { } rect || !rect.IsShown) continue;
            var color = g.DrawColor;
            // An alpha this low becomes 0 when turned into a byte (0.003 times 255 is below 1), so
            // drawing it would show nothing.
            if (color.A <= 0.003f) continue;
            switch (g)
            {
                case Image image:
                    DrawImage(image, rect, Held(image) ? Shade(color, 0.78f) : color);
                    // Drawn straight after its own image, so the outline lies over the button but
                    // under whatever follows in the list.
                    if (image.GetComponent<Button>() is { IsFocused: true }) DrawFocus(rect, color.A);
                    break;
                case Text t:
                    DrawText(t, rect, color);
                    break;
            }
        }
        if (engine.Interface.OpenDropdown is { IsLive: true } open) DrawOpenList(open);
    }

    /// <summary>
    /// An image counts as held through a button on its own object or on its direct parent, so a
    /// picture placed inside a button darkens with it. The search goes no further up.
    /// </summary>
    static bool Held(Image image) => image.GetComponent<Button>() is { IsPressed: true } || image.Object.Parent?.GetComponent<Button>() is { IsPressed: true };

    void DrawImage(Image image, RectTransform rect, ColorRGBA color)
    {
        var c = ToColor(color);
        bool world = rect.Canvas is { IsWorldSpace: true };
        if (world)
        {
            // A panel in the world: its projected quad, drawn either way round.
            var q = rect.Corners;
            // World panels stop here: icons and fill settings have no effect on them, and they are
            // drawn as plain coloured quads.
            Quad(q.BottomLeft, q.TopLeft, q.TopRight, q.BottomRight, c);
            return;
        }
        var r = rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        bool radial = image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360;
        if (image.type == ImageType.Filled && !radial)
        {
            var f = image.FilledRect;
            if (string.IsNullOrEmpty(image.icon)) Raylib.DrawRectangleRec(ToRect(f), c);
            else
            {
                // The icon is drawn at its full rectangle and clipped to the filled part, so a
                // half-full bar shows half the shape instead of a squashed one. The clip takes
                // whole pixels, hence the rounding, and has to be ended before anything else is
                // drawn.
                Raylib.BeginScissorMode((int)f.X, (int)f.Y, (int)MathF.Ceiling(f.Width), (int)MathF.Ceiling(f.Height));
                InterfaceIcons.Draw(image.icon, ToRect(r), c);
                Raylib.EndScissorMode();
            }
            return;
        }
        if (string.IsNullOrEmpty(image.icon)) Raylib.DrawRectangleRec(ToRect(r), c);
        else InterfaceIcons.Draw(image.icon, ToRect(r), c);
        if (radial && image.FillAmount < 0.999f)
        {
            // The part still to fill, darkened like a clock hand sweeping round.
            var centre = image.ScreenCenter;
            float radius = MathF.Min(r.Width, r.Height) * 0.62f;
            // The dark sector runs from where the fill stops to a full turn from where it began.
            // With a start of -90, a sweep of 90 and a clockwise fill, it covers 0 to 270. Filling
            // the other way puts the end below the start, so the two are put in order for the
            // call.
            float start = image.RadialStartDegrees + image.RadialSweepDegrees;
            float end = image.RadialStartDegrees + (image.fillClockwise ? 360f : -360f);
            Raylib.DrawCircleSector(centre, radius, MathF.Min(start, end), MathF.Max(start, end), InterfaceIcons.Segments(radius, end - start), new Color(8, 10, 20, (int)(150 * Math.Clamp(color.A + 0.3f, 0f, 1f))));
        }
    }

    // The keyboard's or gamepad's focus: a bright rounded outline just outside the button.
    static void DrawFocus(RectTransform rect, float alpha)
    {
        var r = rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        float pad = MathF.Max(3f, MathF.Min(r.Width, r.Height) * 0.06f);
        var box = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float radius = MathF.Min(MathF.Min(box.Width, box.Height) * 0.5f, 28f + pad);
        float thick = MathF.Max(2f, pad * 0.8f);
        Raylib.DrawRectangleRoundedLinesEx(box, radius * 2 / MathF.Max(1, MathF.Min(box.Width, box.Height)), 8, thick, new Color(255, 236, 140, (int)(255 * Math.Clamp(alpha, 0f, 1f))));
    }

    void DrawText(Text t, RectTransform rect, ColorRGBA color)
    {
        var s = t.text;
        if (string.IsNullOrEmpty(s)) return;
        var (at, size, _) = PlaceText(t, rect, text);
        // The shadow moves with the text size, 2 pixels at size 36 and never under 1, and is drawn
        // first so the text lies over it.
        float off = MathF.Max(1, size / 18);
        text.Draw(s, at + new Vector2(off, off), size, new Color(10, 12, 30, (int)(140 * color.A)));
        text.Draw(s, at, size, ToColor(color));
    }

    /// <summary>Where a text is drawn: its top-left corner in pixels, its size (shrunk to fit its rectangle's
    /// width) and its measured extent.</summary>
    internal static (Vector2 at, float size, Vector2 extent) PlaceText(Text t, RectTransform rect, TextPainter text)
    {
        var s = t.text;
        var r = rect.ScreenRect;
        float size = MathF.Max(6f, t.PixelFontSize);
        var m = text.Measure(s, size);
        if (m.X > r.Width && r.Width > 0)
        {
            // Text 300 wide at size 20 in a rectangle 200 wide shrinks to about 13.3, and may go
            // below the minimum of 6. It is measured again so that the alignment uses its final
            // extent. Only the width is fitted; the height is not.
            size *= r.Width / m.X;
            m = text.Measure(s, size);
        }
        float x = (t.alignment) switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => r.X,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => r.X + r.Width - m.X,
            _ => r.X + (r.Width - m.X) / 2,
        };
        float y = (t.alignment) switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => r.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => r.Y + r.Height - m.Y,
            _ => r.Y + (r.Height - m.Y) / 2,
        };
        // Whole pixels keep the glyphs from being smeared across two.
        return (new Vector2(MathF.Round(x), MathF.Round(y)), size, m);
    }

    void DrawOpenList(Dropdown d)
    {
        for (int i = 0; i < d.options.Count; i++)
        {
            var r = d.OptionRect(i);
            var rr = ToRect(r);
            Raylib.DrawRectangleRec(rr, i == d.value ? new Color(60, 80, 150, 240) : new Color(24, 30, 56, 240));
            Raylib.DrawRectangleLinesEx(rr, 2, new Color(255, 255, 255, 60));
            float size = r.Height * 0.45f;
            // A null option is shown as an empty row. Unlike PlaceText, this does not shrink a
            // label that is wider than its row.
            var m = text.Measure(d.options[i] ?? "", size);
            text.Draw(d.options[i] ?? "", new Vector2(MathF.Round(r.X + (r.Width - m.X) / 2), MathF.Round(r.Y + (r.Height - m.Y) / 2)), size, Color.White);
        }
    }

    static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        // Split along the diagonal from a to c, so the corners have to come in order round the
        // edge. Triangle settles the winding of each half, which keeps a panel visible when seen
        // from behind.
        InterfaceIcons.Triangle(a, b, c, color);
        InterfaceIcons.Triangle(a, c, d, color);
    }

    static ColorRGBA Shade(ColorRGBA c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Clamping comes first because a value past 1 would not fit in a byte. The fraction is
    /// dropped, so 0.5 becomes 127.
    /// </summary>
    internal static Color ToColor(ColorRGBA c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)(Math.Clamp(c.A, 0f, 1f) * 255));

    static Rectangle ToRect(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
