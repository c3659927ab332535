namespace Quorvane.Tools.Icons;

/// <summary>
/// The game's icon, drawn from shapes at any size: a rounded tile of dusk blue over sea green, a golden ring
/// with a sword through it (a Q, and the hero's blade), over the pale disc of a platform. Each pixel is the
/// average of 8 × 8 samples, and only +, −, ×, ÷ and square roots are used, so every machine draws the same bits.
/// </summary>
public static class IconArt
{
    const int Samples = 8;

    readonly record struct Rgba(double R, double G, double B, double A);

    static readonly Rgba TileTop = new(0.17, 0.19, 0.42, 1), TileBottom = new(0.08, 0.42, 0.45, 1);
    static readonly Rgba Platform = new(0.93, 0.90, 0.80, 1), PlatformShade = new(0.72, 0.68, 0.58, 1);
    static readonly Rgba Gold = new(0.96, 0.76, 0.27, 1), GoldDark = new(0.70, 0.47, 0.12, 1);
    static readonly Rgba Steel = new(0.90, 0.94, 0.98, 1), SteelEdge = new(0.55, 0.62, 0.72, 1);

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, RGBA, rows top to bottom.</summary>
    public static byte[] Draw(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            double r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                // The icon's own coordinates: -1..1 across, y downwards.
                double x = ((px + (sx + 0.5) / Samples) / size) * 2 - 1;
                double y = ((py + (sy + 0.5) / Samples) / size) * 2 - 1;
                var c = Sample(x, y);
                r += c.R * c.A;
                g += c.G * c.A;
                b += c.B * c.A;
                a += c.A;
            }
            int at = (py * size + px) * 4;
            const double n = Samples * Samples;
            pixels[at + 3] = Byte(a / n);
            if (a > 0)
            {
                pixels[at] = Byte(r / a);
                pixels[at + 1] = Byte(g / a);
                pixels[at + 2] = Byte(b / a);
            }
        }
        return pixels;
    }

    static byte Byte(double v) => (byte)Math.Clamp((int)(v * 255 + 0.5), 0, 255);

    /// <summary>The colour at one point, shapes laid over each other back to front.</summary>
    static Rgba Sample(double x, double y)
    {
        // The tile: a rounded square a little inside the picture, as the systems' icon grids leave room.
        if (RoundedBox(x, y, 0.90, 0.90, 0.26) > 0) return new Rgba(0, 0, 0, 0);
        double t = (y + 0.9) / 1.8;
        var c = Mix(TileTop, TileBottom, t);

        // The platform: a flat disc seen from above at a slant, with its rim in shade.
        double ex = x / 0.70, ey = (y - 0.40) / 0.24;
        double rimY = (y - 0.47) / 0.24;
        if (ex * ex + rimY * rimY <= 1) c = PlatformShade;
        if (ex * ex + ey * ey <= 1) c = Mix(Platform, PlatformShade, Math.Clamp((y - 0.25) / 0.5, 0, 1) * 0.5);

        // The sword's blade, from the hilt at the lower right up through the ring to the upper left.
        // Along the blade: u from hilt (0) to tip (1); across it: v.
        const double s = 0.70710678118654752;   // the cosine and sine of 45°
        double hx = 0.56, hy = 0.56;            // the guard's centre
        double u = ((hx - x) * s + (hy - y) * s) / 1.45, v = (-(hx - x) * s + (hy - y) * s);
        double half = 0.085 * Math.Min(1, (1 - u) / 0.16);
        bool blade = u >= 0 && u <= 1 && Math.Abs(v) <= half;

        // The ring.
        double d = Math.Sqrt(x * x + (y + 0.06) * (y + 0.06));
        const double ringRadius = 0.50, ringHalfWidth = 0.13;
        bool ring = Math.Abs(d - ringRadius) <= ringHalfWidth;
        bool ringOuterEdge = Math.Abs(d - ringRadius) > ringHalfWidth - 0.035;

        // Where blade and ring cross, the blade passes in front over the lower left, behind over the upper right.
        bool bladeInFront = x + y < 0.05;
        if (ring && !(blade && bladeInFront)) c = ringOuterEdge ? GoldDark : Gold;
        if (blade && (bladeInFront || !ring)) c = Math.Abs(v) > half - 0.03 ? SteelEdge : Steel;

        // The guard across the blade, and the grip and pommel behind it.
        double gu = ((hx - x) * s + (hy - y) * s), gv = (-(hx - x) * s + (hy - y) * s);
        if (Math.Abs(gu) <= 0.045 && Math.Abs(gv) <= 0.25) c = Math.Abs(gv) > 0.21 || Math.Abs(gu) > 0.03 ? GoldDark : Gold;
        if (gu < -0.045 && gu >= -0.22 && Math.Abs(gv) <= 0.045) c = GoldDark;
        double pu = gu + 0.26;
        if (pu * pu + gv * gv <= 0.07 * 0.07) c = Gold;
        return c;
    }

    /// <summary>Signed distance to a box of half-size (w, h) with corners rounded by r: negative inside.</summary>
    static double RoundedBox(double x, double y, double w, double h, double r)
    {
        double qx = Math.Abs(x) - w + r, qy = Math.Abs(y) - h + r;
        double ox = Math.Max(qx, 0), oy = Math.Max(qy, 0);
        return Math.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0) - r;
    }

    static Rgba Mix(Rgba a, Rgba b, double t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
