/*
 * Turns an icon name and a rectangle into raylib shape calls, using no textures. Draw reduces the
 * rectangle to its centre and shorter side and picks the helpers for the name; these place their
 * pieces as fractions of that side, so an icon scales as a whole. Rounded and Vignette take the
 * rectangle itself, because they fill it. Filled triangles go through Triangle, which
 * InterfaceLayer also uses for its quads, while the vignette sends vertices straight to Rlgl from
 * static tables worked out once. The calls draw into whatever raylib is currently drawing to, so
 * they belong inside a frame.
 */
using System.Numerics;
using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// The built-in icons an interface image names, drawn as flat vector shapes filling its rectangle in its
/// colour: "circle", "ring", "rounded", "heart", "gear", "sound_on", "sound_off", "vibration_on",
/// "vibration_off", "cleave", "shield", "power", "star", "close", "retry", "next", "hand", "vignette" (a soft oval shade, the colour at the corners fading
/// to nothing a little over halfway in). An unknown name
/// draws a rounded rectangle.
/// </summary>
internal static class InterfaceIcons
{
    public static void Draw(string icon, Rectangle r, Color c)
    {
        // The shorter side sets the scale, so in a 200 by 100 rectangle a heart is sized for 100
        // and centred rather than stretched.
        float s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        switch (icon)
        {
            case "circle": Raylib.DrawCircleV(o, s / 2, c); break;
            case "ring": Raylib.DrawRing(o, s * 0.4f, s / 2, 0, 360, 64, c); break;
            case "rounded": Rounded(r, c); break;
            case "heart": Heart(o, s, c); break;
            case "gear": Gear(o, s, c); break;
            case "sound_on": Speaker(o, s, c); Waves(o, s, c); break;
            // The cross sits 0.26 of the side to the right of centre, in the space the waves take
            // in "sound_on", so the speaker itself stays in the same place when the two icons are
            // swapped.
            case "sound_off": Speaker(o, s, c); Cross(o + new Vector2(s * 0.26f, 0), s * 0.34f, s * 0.07f, c); break;
            case "vibration_on": Phone(o, s, c); Buzz(o, s, c); break;
            case "vibration_off": Phone(o, s, c); Raylib.DrawLineEx(o + new Vector2(-s * 0.42f, s * 0.42f), o + new Vector2(s * 0.42f, -s * 0.42f), s * 0.08f, c); break;
            case "cleave": Cleave(o, s, c); break;
            case "shield": Shield(o, s, c); break;
            case "power": Bolt(o, s, c); break;
            case "star": Star(o, s * 0.5f, s * 0.21f, c); break;
            case "close": Cross(o, s * 0.62f, s * 0.14f, c); break;
            case "retry": Retry(o, s, c); break;
            case "next": Chevron(o, s, c); break;
            case "hand": Hand(o, s, c); break;
            case "vignette": Vignette(r, c); break;
            // Names match exactly, including case, and a null name lands here too.
            default: Rounded(r, c); break;
        }
    }

    /// <summary>A filled triangle whichever way its corners run.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The sign of the cross product tells which way the corners run. Raylib wants them
        // counter-clockwise as seen on screen and culls the others. With y pointing down, (0,0),
        // (0,10), (10,0) gives -100 and is drawn as it stands; swapping the last two corners gives
        // +100, so they are swapped back. Corners in a line give 0 and cover nothing either way.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    // The vignette's rings as fractions of the way from the rectangle's centre to its edge (an ellipse through
    // the edges' midpoints is 1; the corners lie at about 1.41, the last ring past them), and the shade's
    // strength on each: nothing inside the first, so the middle of the picture is never blended at all.
    static readonly float[] VignetteRings = [0.6f, 0.82f, 1.02f, 1.5f];
    /// <summary>
    /// Runs parallel to VignetteRings: both need the same length, as one index reads the two. At
    /// full alpha the four rings get 0, 71, 168 and 255, and the graphics side blends between
    /// neighbouring rings.
    /// </summary>
    static readonly float[] VignetteShade = [0f, 0.28f, 0.66f, 1f];
    const int VignetteSegments = 48;
    /// <summary>
    /// Computed once when the class is first set up, so drawing a vignette needs no sines or
    /// cosines.
    /// </summary>
    static readonly Vector2[] VignetteCircle = UnitCircle(VignetteSegments);

    static Vector2[] UnitCircle(int segments)
    {
        // One point more than there are segments: the last repeats the first, give or take
        // rounding, so a loop can read i + 1 without wrapping round.
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }

    /// <summary>A soft oval shade: the colour at the corners, fading inwards through a few rings of
    /// triangles whose corners carry the shade, to nothing a little over halfway to the edges. What lies
    /// past the picture is clipped unblended.</summary>
    static void Vignette(Rectangle r, Color c)
    {
        var o = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var half = new Vector2(r.Width / 2, r.Height / 2);
        // Makes room for the whole shape before it starts, flushing the batch if needed: 6
        // vertices for each of 48 segments in 3 bands is 864. A change to the rings or segments
        // carries through to this figure.
        Rlgl.CheckRenderBatchLimit(6 * VignetteSegments * (VignetteRings.Length - 1));
        Rlgl.Begin(DrawMode.Triangles);
        for (int ring = 0; ring + 1 < VignetteRings.Length; ring++)
        {
            float inner = VignetteRings[ring], outer = VignetteRings[ring + 1];
            byte ia = (byte)(c.A * VignetteShade[ring]), oa = (byte)(c.A * VignetteShade[ring + 1]);
            for (int i = 0; i < VignetteSegments; i++)
            {
                // Scaling the unit circle by the half width and half height makes the oval follow
                // the rectangle's proportions. The outermost ring has straight sides, whose
                // middles still lie at about 1.497, beyond the corners at 1.41, so the corners are
                // covered.
                Vector2 u0 = VignetteCircle[i] * half, u1 = VignetteCircle[i + 1] * half;
                Vector2 a = o + u0 * inner, b = o + u1 * inner, d = o + u0 * outer, e = o + u1 * outer;
                // Round the circle with the angle growing and y pointing down, this order faces the viewer.
                ShadedVertex(a, c, ia); ShadedVertex(b, c, ia); ShadedVertex(e, c, oa);
                ShadedVertex(a, c, ia); ShadedVertex(e, c, oa); ShadedVertex(d, c, oa);
            }
        }
        Rlgl.End();
    }

    static void ShadedVertex(Vector2 p, Color c, byte alpha)
    {
        // The colour has to be set before the vertex, since Rlgl gives each vertex the colour
        // current at that moment. Only the alpha differs between corners, which is what makes the
        // fade.
        Rlgl.Color4ub(c.R, c.G, c.B, alpha);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static void Rounded(Rectangle r, Color c)
    {
        float radius = MathF.Min(MathF.Min(r.Width, r.Height) * 0.5f, 28f);
        // Raylib takes the roundness as a share of the shorter side, so the pixel radius is
        // converted: 200 by 100 gives a radius of 28 and a roundness of 0.56, while 40 by 100
        // gives 20 and 1, fully round ends. The lower bound of 1 avoids dividing by zero for an
        // empty rectangle.
        Raylib.DrawRectangleRounded(r, radius * 2 / MathF.Max(1, MathF.Min(r.Width, r.Height)), 8, c);
    }

    static void Heart(Vector2 o, float s, Color c)
    {
        // The two lobes sit k either side of the centre and reach out to 2.08k. The triangle's top
        // corners, at 2.05k, stay just within that width so that its sides carry on from the
        // lobes.
        float k = s * 0.23f;
        Raylib.DrawCircleV(o + new Vector2(-k, -s * 0.12f), k * 1.08f, c);
        Raylib.DrawCircleV(o + new Vector2(k, -s * 0.12f), k * 1.08f, c);
        Triangle(o + new Vector2(-k * 2.05f, -s * 0.05f), o + new Vector2(k * 2.05f, -s * 0.05f), o + new Vector2(0, s * 0.42f), c);
    }

    static void Gear(Vector2 o, float s, Color c)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            // The origin is half the bar's size, so each bar turns about the icon's centre instead
            // of its own corner. The bars reach 0.48 of the side, past the 0.36 disc drawn next,
            // and the ends left showing are the teeth.
            Raylib.DrawRectanglePro(new Rectangle(o.X, o.Y, s * 0.2f, s * 0.96f), new Vector2(s * 0.1f, s * 0.48f), a, c);
        }
        Raylib.DrawCircleV(o, s * 0.36f, c);
        // An inner radius of zero makes this a filled disc. The hub is painted dark, not cut out,
        // so the background does not show through it; it takes the icon's alpha so that it fades
        // along with the rest.
        Raylib.DrawRing(o, s * 0.0f, s * 0.15f, 0, 360, 32, new Color(20, 24, 40, (int)c.A));
    }

    static void Speaker(Vector2 o, float s, Color c)
    {
        var b = o + new Vector2(-s * 0.22f, 0);
        Raylib.DrawRectangleV(b + new Vector2(-s * 0.2f, -s * 0.12f), new Vector2(s * 0.16f, s * 0.24f), c);
        // The two triangles share a diagonal and together form the flaring cone. Its narrow end
        // starts 0.02 of the side inside the box's right edge, so no seam shows between them.
        Triangle(b + new Vector2(-s * 0.06f, -s * 0.12f), b + new Vector2(s * 0.16f, -s * 0.34f), b + new Vector2(s * 0.16f, s * 0.34f), c);
        Triangle(b + new Vector2(-s * 0.06f, -s * 0.12f), b + new Vector2(s * 0.16f, s * 0.34f), b + new Vector2(-s * 0.06f, s * 0.12f), c);
    }

    static void Waves(Vector2 o, float s, Color c)
    {
        var b = o + new Vector2(-s * 0.02f, 0);
        // Raylib measures angles from the right, so -50 to 50 opens the arcs away from the
        // speaker.
        Raylib.DrawRing(b, s * 0.16f, s * 0.22f, -50, 50, 24, c);
        Raylib.DrawRing(b, s * 0.3f, s * 0.36f, -50, 50, 24, c);
    }

    static void Phone(Vector2 o, float s, Color c)
    {
        var r = new Rectangle(o.X - s * 0.17f, o.Y - s * 0.3f, s * 0.34f, s * 0.6f);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 6, s * 0.06f, c);
        Raylib.DrawCircleV(o + new Vector2(0, s * 0.2f), s * 0.04f, c);
    }

    static void Buzz(Vector2 o, float s, Color c)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            Raylib.DrawLineEx(o + new Vector2(side * s * 0.28f, -s * 0.16f), o + new Vector2(side * s * 0.28f, s * 0.16f), s * 0.05f, c);
            Raylib.DrawLineEx(o + new Vector2(side * s * 0.38f, -s * 0.1f), o + new Vector2(side * s * 0.38f, s * 0.1f), s * 0.05f, c);
        }
    }

    static void Cross(Vector2 o, float size, float width, Color c)
    {
        // The size is the side of the square the cross spans, not the length of its strokes, which
        // run along the diagonals.
        float h = size / 2;
        Raylib.DrawLineEx(o + new Vector2(-h, -h), o + new Vector2(h, h), width, c);
        Raylib.DrawLineEx(o + new Vector2(-h, h), o + new Vector2(h, -h), width, c);
    }

    static void Cleave(Vector2 o, float s, Color c)
    {
        // A sword across a sweeping arc.
        Raylib.DrawRing(o, s * 0.4f, s * 0.48f, 150, 400, 40, c);
        // The arc's end angle, 400 degrees, is the same direction as 40: right and below the
        // centre, as y points down. The radius of 0.44 is midway through the band from 0.4 to
        // 0.48, so the arrowhead sits centred on the arc. Changing the arc's end means changing
        // this angle too.
        float a = 400f * MathF.PI / 180f;
        var head = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (s * 0.44f);
        Triangle(head + new Vector2(-s * 0.16f, -s * 0.04f), head + new Vector2(s * 0.1f, -s * 0.12f), head + new Vector2(s * 0.02f, s * 0.16f), c);
        var dir = Vector2.Normalize(new Vector2(1, -1));
        // A quarter turn from the blade's direction, used to give the blade and the guard their
        // width.
        var side = new Vector2(-dir.Y, dir.X);
        var hilt = o - dir * (s * 0.16f);
        Triangle(hilt + side * (s * 0.06f), hilt - side * (s * 0.06f), o + dir * (s * 0.34f), c);
        Raylib.DrawLineEx(hilt + side * (s * 0.15f), hilt - side * (s * 0.15f), s * 0.07f, c);
        Raylib.DrawLineEx(hilt, hilt - dir * (s * 0.16f), s * 0.08f, c);
    }

    static void Shield(Vector2 o, float s, Color c)
    {
        float w = s * 0.36f;
        Raylib.DrawRectangleRounded(new Rectangle(o.X - w, o.Y - s * 0.4f, w * 2, s * 0.42f), 0.35f, 8, c);
        // Starts 0.07 of the side above the body's lower edge, so the point overlaps the body and
        // covers where its lower corners curve in.
        Triangle(o + new Vector2(-w, -s * 0.05f), o + new Vector2(w, -s * 0.05f), o + new Vector2(0, s * 0.44f), c);
        Raylib.DrawRectangleV(o + new Vector2(-s * 0.05f, -s * 0.32f), new Vector2(s * 0.1f, s * 0.62f), new Color(20, 24, 40, (int)(c.A * 0.5f)));
    }

    static void Bolt(Vector2 o, float s, Color c)
    {
        Triangle(o + new Vector2(s * 0.12f, -s * 0.46f), o + new Vector2(-s * 0.26f, s * 0.06f), o + new Vector2(s * 0.04f, s * 0.06f), c);
        Triangle(o + new Vector2(-s * 0.04f, -s * 0.06f), o + new Vector2(s * 0.26f, -s * 0.06f), o + new Vector2(-s * 0.12f, s * 0.46f), c);
        // This triangle and the next fill the slanted middle of the bolt, meeting along a diagonal
        // and joining the upper and lower spikes.
        Triangle(o + new Vector2(-s * 0.26f, s * 0.06f), o + new Vector2(s * 0.26f, -s * 0.06f), o + new Vector2(-s * 0.04f, -s * 0.06f), c);
        Triangle(o + new Vector2(-s * 0.26f, s * 0.06f), o + new Vector2(s * 0.04f, s * 0.06f), o + new Vector2(s * 0.26f, -s * 0.06f), c);
    }

    static void Star(Vector2 o, float outer, float inner, Color c)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starting at -90 degrees puts the first tip straight up. Tips and notches alternate
            // every 36 degrees, so even points use the outer radius and odd ones the inner.
            float a = (-90f + i * 36f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = o + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        // A fan about the centre, with the remainder joining point 9 back to point 0.
        for (int i = 0; i < 10; i++) Triangle(o, p[i], p[(i + 1) % 10], c);
    }

    static void Retry(Vector2 o, float s, Color c)
    {
        Raylib.DrawRing(o, s * 0.26f, s * 0.38f, 40, 320, 40, c);
        float a = 40f * MathF.PI / 180f;
        // The ring leaves an 80 degree gap on the right. The arrowhead sits on its lower edge, at
        // 40 degrees and midway through the ring's width, and points up into the gap.
        var end = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (s * 0.32f);
        Triangle(end + new Vector2(-s * 0.2f, 0), end + new Vector2(s * 0.12f, -s * 0.02f), end + new Vector2(-s * 0.02f, -s * 0.24f), c);
    }

    static void Chevron(Vector2 o, float s, Color c)
    {
        Raylib.DrawLineEx(o + new Vector2(-s * 0.14f, -s * 0.3f), o + new Vector2(s * 0.18f, 0), s * 0.14f, c);
        Raylib.DrawLineEx(o + new Vector2(s * 0.18f, 0), o + new Vector2(-s * 0.14f, s * 0.3f), s * 0.14f, c);
    }

    static void Hand(Vector2 o, float s, Color c)
    {
        Raylib.DrawRectangleRounded(new Rectangle(o.X - s * 0.08f, o.Y - s * 0.45f, s * 0.16f, s * 0.5f), 1f, 6, c);
        // The palm begins 0.1 of the side above the finger's lower end, so the finger's rounded
        // foot is hidden inside it.
        Raylib.DrawRectangleRounded(new Rectangle(o.X - s * 0.26f, o.Y - s * 0.05f, s * 0.52f, s * 0.45f), 0.5f, 8, c);
    }
}
