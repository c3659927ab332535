/*
 * Turns a level's survey and the findings about it into one SVG page, the map on the left and the
 * legend with the notes on the right. Draw first gathers points to find the map's bounds, then
 * paints layer by layer through the nested Svg class, which converts metres to pixels, and lets
 * Legend write the margin. Everything goes into the one StringBuilder behind Svg.Text, so call
 * order is paint order. The page's opening tag is put in front last, because its height depends on
 * where the legend ends.
 */
using System.Globalization;
using System.Numerics;
using System.Security;
using System.Text;
using Quorvane.Authoring;
using Quorvane.Platform;
using Quorvane.Platform.Physics;

namespace Quorvane.Desktop.Commands;

/// <summary>
/// A level drawn from above as SVG, from its survey alone: the platforms with their names, each encounter's
/// wake volume, its enemies by kind and its jump volumes, the jump arcs to their landings, the moving
/// obstacles' paths, the crates, the chest and the hero's start, with the level rules' findings marked and
/// listed. x runs to the right and z up the page (the camera looks along +z). The same level always gives
/// the same file, so maps can be compared in reviews.
/// </summary>
internal static class LevelMap
{
    const float Scale = 20f;          // pixels a metre
    const float Pad = 2.5f;            // metres around the level
    const float LegendWidth = 270f;    // pixels
    const float TitleHeight = 72f;

    public static string Draw(LevelSurvey s, string levelPath, IReadOnlyList<LevelFinding> findings)
    {
        // These points alone set the map's bounds. Crates, chests and the wake and jump volumes
        // are not added, so they do not widen the map. In each Vector2, X is the level's x and Y
        // its z.
        var points = new List<Vector2>();
        foreach (var p in s.Platforms) points.AddRange(p.Outline);
        foreach (var j in s.Jumps) if (j.Landing is { } l) points.Add(TopDown.Of(l));
        foreach (var o in s.Obstacles)
        {
            if (o.First is { } a) points.Add(TopDown.Of(a));
            if (o.Second is { } b) points.Add(TopDown.Of(b));
        }
        foreach (var e in s.Enemies) points.Add(TopDown.Of(e.Object.Position));
        if (s.Hero != null) points.Add(TopDown.Of(s.Hero.Position));
        // Min and Max throw on an empty list. With only the origin, the padding alone makes a map
        // of 5 by 5 metres, 100 pixels square.
        if (points.Count == 0) points.Add(Vector2.Zero);
        // Platforms from x -4 to 4 give bounds of -6.5 to 6.5, so a map 260 pixels wide and, with
        // the legend, a page of 530.
        float minX = points.Min(p => p.X) - Pad, maxX = points.Max(p => p.X) + Pad;
        float minZ = points.Min(p => p.Y) - Pad, maxZ = points.Max(p => p.Y) + Pad;
        float mapWidth = (maxX - minX) * Scale, mapHeight = (maxZ - minZ) * Scale;
        float width = mapWidth + LegendWidth;

        // The page's origin is the map's top left corner, so the converter needs the smallest x
        // and the largest z.
        var svg = new Svg(minX, maxZ, TitleHeight);
        // The same builder that the Svg methods append to: raw markup and drawn shapes land in the
        // order of the calls. Raw markup is in page pixels and must pass its floats through N and
        // its text through X.
        var w = svg.Text;
        w.Append($"<rect x=\"0\" y=\"{N(TitleHeight)}\" width=\"{N(mapWidth)}\" height=\"{N(mapHeight)}\" fill=\"#9ccfe8\"/>\n");
        var title = s.Level.Name;
        w.Append($"<text x=\"10\" y=\"24\" font-size=\"18\" font-weight=\"bold\">{X(title)} <tspan font-weight=\"normal\" font-size=\"13\">({X(levelPath)})</tspan></text>\n");
        // Sorted by kind name with an ordinal comparison, so the line depends neither on the order
        // of the enemies nor on the machine's culture: "1 elite, 3 melee, 2 ranged".
        var kinds = string.Join(", ", s.Enemies.GroupBy(e => e.Kind).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Count()} {Kind(g.Key).word}"));
        w.Append($"<text x=\"10\" y=\"44\" font-size=\"12\">{Count(s.Platforms.Count, "platform")}, {Count(s.Encounters.Count, "encounter")}, {Count(s.Jumps.Count, "jump")}, {Count(s.Obstacles.Count, "obstacle")}, {Count(s.Crates.Count, "crate")}</text>\n");
        w.Append($"<text x=\"10\" y=\"60\" font-size=\"12\">{Count(s.Enemies.Count, "enemy", "enemies")}: {X(kinds)}</text>\n");

        // The grid covers the ground but lies under the level, so the platforms hide it.
        Grid(svg, minX, maxX, minZ, maxZ);
        foreach (var p in s.Platforms)
        {
            svg.Polygon(p.Outline, "#cde6a4", "#5f8a32", 2);
            // The corner lowest on the page, the leftmost if several share that z; the name starts
            // a little up and to the right of it. An outline must have at least one point, or
            // First throws.
            var corner = p.Outline.OrderBy(c => c.Y).ThenBy(c => c.X).First();
            svg.Label(corner + new Vector2(0.25f, 0.3f), LevelRules.PathIn(s.Level, p.Object), 11, "#3b5a1c", "start");
        }
        foreach (var e in s.Encounters)
            if (e.WakeBox != null) svg.Polygon(e.WakeBox, "#f3d35c", "#b8900c", 1.5f, opacity: 0.22f, dashed: true);
        foreach (var o in s.Obstacles)
        {
            // A path needs both ends; with one missing, only the footprint, if there is one, and
            // the name are drawn.
            if (o.First is { } a && o.Second is { } b)
            {
                // Line takes its width in pixels, unlike the radius of Circle, so the 0.35 metres
                // are scaled here.
                svg.Line(TopDown.Of(a), TopDown.Of(b), "#e67e22", 0.35f * Scale, opacity: 0.55f);
                svg.Circle(TopDown.Of(a), 0.2f, "#e67e22", "#a04f0c");
                svg.Circle(TopDown.Of(b), 0.2f, "#e67e22", "#a04f0c");
            }
            if (o.Footprint != null) svg.Polygon(o.Footprint, "#e67e22", "#a04f0c", 1.5f);
            // Named after its parent where it has one, otherwise after itself.
            svg.Label(TopDown.Of(o.Object.Position) + new Vector2(0.9f, 0.55f), o.Object.Parent?.Name ?? o.Object.Name, 10, "#8a3f06", "start");
        }
        foreach (var c in s.Crates)
        {
            var box = LevelSurvey.Footprint(c.GetComponent<BoxCollider>());
            // Without a footprint the crate still shows, as a circle half a metre in radius.
            if (box != null) svg.Polygon(box, "#b07a44", "#5c3b1a", 1.5f);
            else svg.Circle(TopDown.Of(c.Position), 0.5f, "#b07a44", "#5c3b1a");
        }
        foreach (var j in s.Jumps)
        {
            if (j.Box != null) svg.Polygon(j.Box, "#4f8be8", "#1f4fa3", 1.5f, opacity: 0.45f);
            // A jump without a landing keeps its volume on the map but gets no arc, target or
            // time.
            if (j.Landing is not { } landing) continue;
            var from = TopDown.Of(j.Object.Position);
            var to = TopDown.Of(landing);
            // The arc goes first so that the white landing circle covers its end and the cross
            // stays readable on top.
            svg.Arc(from, to, "#1f4fa3");
            svg.Circle(to, 0.45f, "#ffffff", "#1f4fa3");
            svg.Cross(to, 0.3f, "#1f4fa3");
            svg.Label((from + to) / 2 + new Vector2(1.1f, 0), $"{N(j.Jump.timeToJump)} s", 10, "#1f4fa3", "start");
        }
        foreach (var c in s.Chests)
        {
            var at = TopDown.Of(c.Object.Position);
            svg.Rect(at, 0.7f, "#f0c419", "#8a6a00");
            // Less z is further down the page, so a negative offset puts the word below the chest.
            svg.Label(at + new Vector2(0, -1.25f), "chest", 10, "#6b5200", "middle");
        }
        foreach (var e in s.Enemies)
        {
            var (letter, fill, _) = Kind(e.Kind);
            var at = TopDown.Of(e.Object.Position);
            float r = e.Kind == nameof(EliteEnemy) ? 0.6f : 0.45f;
            svg.Circle(at, r, fill, "#2a0d0d", $"{e.Object.Name}: {e.Kind}, hp {N(e.Enemy.hp)}");
            // Text stands on its baseline; 0.16 metres down, about 3 pixels, centres the letter in
            // its circle.
            svg.Label(at + new Vector2(0, -0.16f), letter, 10, "#ffffff", "middle", bold: true);
        }
        if (s.Hero is { } hero)
        {
            var at = TopDown.Of(hero.Position);
            svg.Circle(at, 0.5f, "#2ecc71", "#145a32", "the hero's start");
            svg.Label(at + new Vector2(0, -1.2f), "hero", 10, "#145a32", "middle");
        }
        // The rules' findings: a ring on each object they are about, with the numbers of its notes in the margin.
        foreach (var group in findings.Select((f, i) => (f, number: i + 1)).GroupBy(x => x.f.Object))
        {
            // Findings on one object share a ring: if the second and the fifth are about the same
            // crate, it is labelled "2, 5". The numbers are list positions from 1, which Legend
            // counts the same way, so both must walk the same list in the same order.
            var at = TopDown.Of(group.Key.Position);
            // One error among an object's findings is enough to make its ring red.
            var colour = group.Any(x => x.f.IsError) ? "#d0021b" : "#e69b00";
            svg.Ring(at, 1.1f, colour);
            svg.Label(at + new Vector2(1.2f, 0.6f), string.Join(", ", group.Select(x => x.number.ToString(CultureInfo.InvariantCulture))), 12, colour, "start", bold: true);
        }
        float legendEnd = Legend(svg, mapWidth + 12, TitleHeight + 14, findings, s);
        // The page is as tall as the longer of the map and the legend, so a long list of findings
        // stretches it below a small map.
        float height = MathF.Ceiling(MathF.Max(mapHeight + TitleHeight, legendEnd + 12));
        return $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{N(width)}\" height=\"{N(height)}\" viewBox=\"0 0 {N(width)} {N(height)}\" font-family=\"DejaVu Sans, Arial, sans-serif\">\n"
            + $"<rect width=\"{N(width)}\" height=\"{N(height)}\" fill=\"#f4f1ea\"/>\n" + w + "</svg>\n";
    }

    /// <summary>
    /// A kind not listed here is drawn grey with a question mark and counted under its own name.
    /// The fills are written out again in Legend's swatches, so a changed colour must change there
    /// too.
    /// </summary>
    static (string letter, string fill, string word) Kind(string kind) => kind switch
    {
        nameof(MeleeEnemy) => ("M", "#c0392b", "melee"),
        nameof(RangeEnemy) => ("R", "#8e44ad", "ranged"),
        nameof(EliteEnemy) => ("E", "#6e1414", "elite"),
        _ => ("?", "#555555", kind),
    };

    static void Grid(Svg svg, float minX, float maxX, float minZ, float maxZ)
    {
        const float step = 5f;
        // Starts at the first multiple of 5 inside the bounds: from -6.5, Ceiling(-1.3) is -1, so
        // the lines run -5, 0, 5. Such multiples are exact in a float, so the comparison with 0,
        // which thickens the axis line, can be exact.
        for (float x = MathF.Ceiling(minX / step) * step; x <= maxX; x += step)
            svg.Line(new Vector2(x, minZ), new Vector2(x, maxZ), "#ffffff", x == 0 ? 1.2f : 0.6f, opacity: 0.6f);
        for (float z = MathF.Ceiling(minZ / step) * step; z <= maxZ; z += step)
        {
            svg.Line(new Vector2(minX, z), new Vector2(maxX, z), "#ffffff", z == 0 ? 1.2f : 0.6f, opacity: 0.6f);
            // Only each second line is labelled, at the map's left edge.
            if (z % 10 == 0) svg.Label(new Vector2(minX + 0.2f, z + 0.2f), $"z {N(z)}", 9, "#3a6d86", "start");
        }
    }

    /// <summary>The legend and the findings' notes, down from (x, y); returns where they end.</summary>
    static float Legend(Svg svg, float x, float y, IReadOnlyList<LevelFinding> findings, LevelSurvey s)
    {
        // The legend is placed in page pixels and bypasses the conversion from metres; here a
        // growing y moves down the page.
        var w = svg.Text;
        (string swatch, string what)[] items =
        [
            ("<rect width=\"14\" height=\"10\" fill=\"#cde6a4\" stroke=\"#5f8a32\"/>", "platform (walkable top)"),
            ("<rect width=\"14\" height=\"10\" fill=\"#f3d35c\" fill-opacity=\"0.35\" stroke=\"#b8900c\" stroke-dasharray=\"3 2\"/>", "wake volume"),
            ("<rect width=\"14\" height=\"10\" fill=\"#4f8be8\" fill-opacity=\"0.6\" stroke=\"#1f4fa3\"/>", "jump volume"),
            ("<path d=\"M0 8 Q7 -4 14 8\" fill=\"none\" stroke=\"#1f4fa3\" stroke-width=\"1.5\"/>", "jump arc to its landing (x)"),
            ("<circle cx=\"7\" cy=\"5\" r=\"5\" fill=\"#c0392b\"/>", "melee enemy (M)"),
            ("<circle cx=\"7\" cy=\"5\" r=\"5\" fill=\"#8e44ad\"/>", "ranged enemy (R)"),
            ("<circle cx=\"7\" cy=\"5\" r=\"6\" fill=\"#6e1414\"/>", "elite enemy (E)"),
            ("<rect width=\"14\" height=\"6\" y=\"2\" fill=\"#e67e22\" fill-opacity=\"0.55\"/>", "obstacle and its path"),
            ("<rect width=\"10\" height=\"10\" fill=\"#b07a44\" stroke=\"#5c3b1a\"/>", "crate"),
            ("<rect width=\"10\" height=\"10\" fill=\"#f0c419\" stroke=\"#8a6a00\"/>", "chest"),
            ("<circle cx=\"7\" cy=\"5\" r=\"5\" fill=\"#2ecc71\"/>", "the hero's start"),
        ];
        foreach (var (swatch, what) in items)
        {
            w.Append($"<g transform=\"translate({N(x)},{N(y)})\">{swatch}<text x=\"22\" y=\"10\" font-size=\"11\">{X(what)}</text></g>\n");
            y += 18;
        }
        y += 4;
        w.Append($"<text x=\"{N(x)}\" y=\"{N(y + 10)}\" font-size=\"11\">grid: 5 m; x to the right, z up</text>\n");
        y += 28;
        w.Append($"<text x=\"{N(x)}\" y=\"{N(y)}\" font-size=\"12\" font-weight=\"bold\">{(findings.Count == 0 ? "the level rules find nothing" : $"{findings.Count} finding{(findings.Count == 1 ? "" : "s")} of the level rules")}</text>\n");
        for (int i = 0; i < findings.Count; i++)
        {
            // Takes 16 pixels for the heading and 13 for each line of the message. The number must
            // match the one beside the object's ring.
            var f = findings[i];
            y += 16;
            var colour = f.IsError ? "#d0021b" : "#b07400";
            w.Append($"<text x=\"{N(x)}\" y=\"{N(y)}\" font-size=\"10\" fill=\"{colour}\">{i + 1}. {(f.IsError ? "error" : "warning")}: {X(LevelRules.PathIn(s.Level, f.Object))}</text>\n");
            // SVG text does not wrap by itself, so the message is cut into lines of up to 42
            // characters for the margin.
            foreach (var line in Wrap(f.Message, 42))
            {
                y += 13;
                w.Append($"<text x=\"{N(x + 10)}\" y=\"{N(y)}\" font-size=\"10\">{X(line)}</text>\n");
            }
        }
        // The baseline of the last line written, from which Draw works out the page's height.
        return y;
    }

    static IEnumerable<string> Wrap(string s, int chars)
    {
        var line = new StringBuilder();
        foreach (var word in s.Split(' '))
        {
            // The 1 is the space before the word: a line of 38 takes a word of 3, making 42, while
            // a word of 4 starts the next line. A word longer than the limit is not split but gets
            // a line to itself.
            if (line.Length > 0 && line.Length + word.Length + 1 > chars)
            {
                yield return line.ToString();
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        // The last line has no following word to push it out. An empty message yields no line.
        if (line.Length > 0) yield return line.ToString();
    }

    /// <summary>
    /// The plural is the singular with an s unless one is given, as for "enemies".
    /// </summary>
    static string Count(int n, string one, string? many = null) => $"{n} {(n == 1 ? one : many ?? one + "s")}";

    /// <summary>
    /// At most two decimals and always a point, whatever the machine's culture, so the same level
    /// gives the same text: 2.5 stays "2.5" and a third becomes "0.33".
    /// </summary>
    internal static string N(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
    /// <summary>
    /// Escapes quotes as well as angle brackets and ampersands, so names from the level cannot
    /// break the markup.
    /// </summary>
    static string X(string s) => SecurityElement.Escape(s) ?? "";

    /// <summary>The drawing's elements, in metres from above, turned into page pixels.</summary>
    sealed class Svg(float minX, float maxZ, float top)
    {
        public StringBuilder Text { get; } = new();

        /// <summary>
        /// z is turned over because the page's y grows downwards. With minX -6.5, maxZ 20 and top
        /// 72, the point (0, 15) becomes 6.5 * 20 = 130 and 5 * 20 + 72 = 172.
        /// </summary>
        string Px(Vector2 p) => $"{N((p.X - minX) * Scale)},{N((maxZ - p.Y) * Scale + top)}";
        float PxX(Vector2 p) => (p.X - minX) * Scale;
        float PxY(Vector2 p) => (maxZ - p.Y) * Scale + top;

        /// <summary>
        /// The outline is in metres but the stroke width in pixels. The opacity applies to the fill
        /// alone, so a faint volume keeps a clear edge.
        /// </summary>
        public void Polygon(Vector2[] outline, string fill, string stroke, float strokeWidth, float opacity = 1f, bool dashed = false) =>
            Text.Append($"<polygon points=\"{string.Join(" ", outline.Select(Px))}\" fill=\"{fill}\" fill-opacity=\"{N(opacity)}\" stroke=\"{stroke}\" stroke-width=\"{N(strokeWidth)}\"{(dashed ? " stroke-dasharray=\"6 4\"" : "")}/>\n");

        public void Line(Vector2 a, Vector2 b, string stroke, float width, float opacity = 1f) =>
            Text.Append($"<line x1=\"{N(PxX(a))}\" y1=\"{N(PxY(a))}\" x2=\"{N(PxX(b))}\" y2=\"{N(PxY(b))}\" stroke=\"{stroke}\" stroke-width=\"{N(width)}\" stroke-opacity=\"{N(opacity)}\" stroke-linecap=\"round\"/>\n");

        public void Circle(Vector2 c, float r, string fill, string stroke, string? title = null) =>
            Text.Append($"<circle cx=\"{N(PxX(c))}\" cy=\"{N(PxY(c))}\" r=\"{N(r * Scale)}\" fill=\"{fill}\" stroke=\"{stroke}\" stroke-width=\"1.2\">{(title != null ? $"<title>{X(title)}</title>" : "")}</circle>\n");

        public void Ring(Vector2 c, float r, string stroke) =>
            Text.Append($"<circle cx=\"{N(PxX(c))}\" cy=\"{N(PxY(c))}\" r=\"{N(r * Scale)}\" fill=\"none\" stroke=\"{stroke}\" stroke-width=\"3\"/>\n");

        /// <summary>
        /// Takes the centre and half the side in metres; the square stays parallel to the page
        /// however the object is turned.
        /// </summary>
        public void Rect(Vector2 c, float half, string fill, string stroke) =>
            Text.Append($"<rect x=\"{N(PxX(c) - half * Scale)}\" y=\"{N(PxY(c) - half * Scale)}\" width=\"{N(half * 2 * Scale)}\" height=\"{N(half * 2 * Scale)}\" fill=\"{fill}\" stroke=\"{stroke}\" stroke-width=\"1.5\"/>\n");

        public void Cross(Vector2 c, float r, string stroke)
        {
            Line(c + new Vector2(-r, -r), c + new Vector2(r, r), stroke, 1.5f);
            Line(c + new Vector2(-r, r), c + new Vector2(r, -r), stroke, 1.5f);
        }

        /// <summary>A jump's flight seen from above: a curve bowed to one side, with an arrowhead at the landing.</summary>
        public void Arc(Vector2 from, Vector2 to, string stroke)
        {
            var d = to - from;
            // At right angles to the flight, to its right as seen on the page. A jump that lands
            // where it starts has no direction, and normalizing a zero vector would give NaN
            // coordinates.
            var side = d.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(d.Y, -d.X)) : Vector2.Zero;
            // The control point lies off the middle by 15% of the length, at most 2.5 metres. A
            // quadratic curve bows half as far as its control point, so a jump of 10 metres has it
            // 1.5 metres off and bows 0.75.
            var bend = (from + to) / 2 + side * MathF.Min(2.5f, d.Length() * 0.15f);
            Text.Append($"<path d=\"M{Px(from)} Q{Px(bend)} {Px(to)}\" fill=\"none\" stroke=\"{stroke}\" stroke-width=\"2\" stroke-dasharray=\"7 4\"/>\n");
            // The curve arrives along the line from its control point, so the arrowhead takes that
            // direction, not the straight one from start to landing.
            var back = d.LengthSquared() > 0 ? Vector2.Normalize(to - bend) : Vector2.UnitY;
            // The head's base lies 0.9 metres before the landing and its tip 0.45, which is the
            // radius of the landing circle, so the tip touches the circle's edge.
            var left = to - back * 0.9f + new Vector2(back.Y, -back.X) * 0.45f;
            var right = to - back * 0.9f - new Vector2(back.Y, -back.X) * 0.45f;
            Text.Append($"<polygon points=\"{Px(to - back * 0.45f)} {Px(left)} {Px(right)}\" fill=\"{stroke}\"/>\n");
        }

        /// <summary>
        /// The position is in metres and marks the text's baseline, with the anchor deciding which
        /// way it runs from there; the size is in pixels. The text is escaped here, so it is passed
        /// raw.
        /// </summary>
        public void Label(Vector2 at, string text, float size, string fill, string anchor, bool bold = false) =>
            Text.Append($"<text x=\"{N(PxX(at))}\" y=\"{N(PxY(at))}\" font-size=\"{N(size)}\" fill=\"{fill}\" text-anchor=\"{anchor}\"{(bold ? " font-weight=\"bold\"" : "")}>{X(text)}</text>\n");
    }
}
