/*
 * Builds the chart as one SVG string straight from the outcomes of the runs. Svg sorts the figures
 * by level and platform, picks a scale for each plot and divides the width into equal slots, one a
 * platform. It then walks the levels from left to right twice, first for the shaded ground and
 * then for the marks and labels; both walks must advance x alike, or the ground slips from under
 * its level. SVG paints in document order, so the order of the appends decides what covers what.
 * The drawing helpers append to the StringBuilder that Svg hands them.
 */
using System.Globalization;
using System.Text;

namespace Quorvane.Desktop.Commands;

/// <summary>
/// The balance report's chart, an SVG a browser opens: the difficulty curve along the levels and their
/// platforms. Above, the hero's hit points at each jump (at the end of the round for a level's last
/// platform): the median as a line, the middle half of the runs and all of them as bands. Below, the seconds
/// spent on each platform: the median as a bar, the middle half as a box, the fastest and slowest run as a
/// whisker. Each level is labelled with its runs won; every mark tells its figures when pointed at.
/// </summary>
internal static class BalanceChart
{
    const double Width = 1280, Height = 820;
    const double Left = 78, Right = 24, Top = 100;
    /// <summary>
    /// The upper plot spans y 100 to 390 and the lower one 470 to 720. The 80 pixels between them
    /// hold the lower heading, the 100 below hold the level labels and the legend.
    /// </summary>
    const double HpTop = Top, HpHeight = 290, TimeTop = 470, TimeHeight = 250;
    /// <summary>
    /// Counted in slots, not pixels, so the gap between levels shrinks with the columns when there
    /// are many platforms.
    /// </summary>
    const double LevelGap = 0.8;
    const string HpColour = "#2f9e62", TimeColour = "#3b6fd6", Ink = "#222", Grid = "#e4e4e4";
    /// <summary>
    /// SVG wants a point in its numbers; a culture with decimal commas would turn 12.5 into two
    /// coordinates.
    /// </summary>
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The figures of one platform of one level over the runs that stood on it.</summary>
    sealed record Spot(int Level, int Platform, List<double> Hp, List<double> Seconds);

    /// <summary>
    /// The seeds count only goes into the heading; the runs of a level are counted from the
    /// outcomes. An empty list still gives a chart, with axes and legend but no columns.
    /// </summary>
    public static string Svg(IReadOnlyList<BalanceRun.Outcome> runs, int seeds)
    {
        var levels = BalanceReport.Levels(runs);
        var spots = new List<List<Spot>>();
        foreach (var level in levels)
        {
            var own = runs.Where(r => r.Level == level.Number).ToList();
            // A level is as wide as its furthest run: if one run has 5 platforms and the others 3,
            // it gets 5 columns.
            int count = own.Count == 0 ? 0 : own.Max(r => r.Report.Platforms.Count);
            var list = new List<Spot>();
            for (int p = 0; p < count; p++)
            {
                // Runs that ended earlier are left out, not counted as zero, so later columns may
                // rest on fewer runs. Since p stays below the largest count, at least one run is
                // left.
                var reached = own.Where(r => r.Report.Platforms.Count > p).Select(r => r.Report.Platforms[p]).ToList();
                list.Add(new Spot(level.Number, p + 1, reached.Select(x => (double)x.HpAtJump).ToList(), reached.Select(x => x.Seconds).ToList()));
            }
            spots.Add(list);
        }
        // Each scale is shared by all levels, so heights compare across the chart. Max throws on
        // an empty sequence, hence the fallback to 1 here and on the next line.
        var (hpMax, hpStep) = Ticks(runs.Count == 0 ? 1 : runs.Max(r => r.Report.HpStart));
        var (secondsMax, secondsStep) = Ticks(spots.SelectMany(l => l).SelectMany(s => s.Seconds).DefaultIfEmpty(1).Max());
        // Levels of 4, 5 and 6 platforms make 15 slots plus two gaps of 0.8, so 16.6; the 1178
        // pixels between the margins then give about 71 a slot. A level without platforms still
        // takes one slot, to have room for its label.
        double slots = spots.Sum(l => Math.Max(1, l.Count)) + LevelGap * Math.Max(0, spots.Count - 1);
        double slot = (Width - Left - Right) / Math.Max(1, slots);

        var svg = new StringBuilder();
        svg.Append(Invariant, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\" font-family=\"sans-serif\" font-size=\"13\">\n");
        svg.Append(Invariant, $"<rect width=\"{Width}\" height=\"{Height}\" fill=\"#ffffff\"/>\n");
        Text(svg, Left, 32, $"Difficulty curve: {levels.Count} level{(levels.Count == 1 ? "" : "s")}, {seeds} run{(seeds == 1 ? "" : "s")} each by the bot", 20, "start", "bold");
        Text(svg, Left, 54, "Each column is a platform, in the order the hero meets them; lines and bars are medians, bands and boxes the middle half of the runs, whiskers and pale bands all of them.", 12, "start", null, "#555");

        // Every other level on a shaded ground, under the grid.
        double x = Left;
        for (int li = 0; li < spots.Count; li++)
        {
            double groupWidth = Math.Max(1, spots[li].Count) * slot;
            if (li % 2 == 1)
            {
                // The ground reaches half a gap beyond the level on both sides; the clamp stops it
                // at the margin when the last level is a shaded one.
                double from = Math.Max(Left, x - slot * LevelGap / 2), to = Math.Min(Width - Right, x + groupWidth + slot * LevelGap / 2);
                svg.Append(Invariant, $"<rect x=\"{F(from)}\" y=\"{F(HpTop)}\" width=\"{F(to - from)}\" height=\"{F(TimeTop + TimeHeight - HpTop)}\" fill=\"#f3f5f8\"/>\n");
            }
            x += groupWidth + slot * LevelGap;
        }
        Axis(svg, HpTop, HpHeight, hpMax, hpStep, "hit points at the jump");
        Axis(svg, TimeTop, TimeHeight, secondsMax, secondsStep, "seconds on the platform");
        Text(svg, Left, HpTop - 12, "Hit points at each jump (the last platform: at the end)", 13, "start", "bold");
        Text(svg, Left, TimeTop - 12, "Time on each platform", 13, "start", "bold");

        // Back to the left edge for the second walk, with the same group widths and gaps as the
        // first.
        x = Left;
        for (int li = 0; li < spots.Count; li++)
        {
            var level = levels[li];
            var list = spots[li];
            double groupWidth = Math.Max(1, list.Count) * slot;
            HpCurve(svg, list, x, slot, hpMax);
            TimeBars(svg, list, x, slot, secondsMax);
            double mid = x + groupWidth / 2;
            Text(svg, mid, TimeTop + TimeHeight + 22, $"Level {level.Number}", 13, "middle", "bold");
            // The line turns red as soon as one run was not won, whatever the reason.
            Text(svg, mid, TimeTop + TimeHeight + 39, $"{level.Won}/{level.Runs} won, {level.SecondsMedian:0} s", 12, "middle", null, level.Won < level.Runs ? "#b3261e" : "#555");
            for (int p = 0; p < list.Count; p++) Text(svg, x + (p + 0.5) * slot, TimeTop + TimeHeight + 56, $"{p + 1}", 10, "middle", null, "#888");
            x += groupWidth + slot * LevelGap;
        }
        Text(svg, Left - 8, TimeTop + TimeHeight + 56, "platform", 10, "end", null, "#888");
        Legend(svg);
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    static void HpCurve(StringBuilder svg, List<Spot> list, double x0, double slot, double max)
    {
        // SVG's y grows downwards, hence 1 - v / max: 50 hit points on a scale to 100 land at 100
        // + 290 * 0.5 = 245.
        double Y(double v) => HpTop + HpHeight * (1 - v / max);
        var reached = list.Where(s => s.Hp.Count > 0).ToList();
        if (reached.Count == 0) return;
        // Platforms count from 1, so taking off 0.5 gives the middle of the slot.
        double X(Spot s) => x0 + (s.Platform - 0.5) * slot;
        // The two bands overlap, so the middle half comes out darker; the line and its dots follow
        // so that they stay on top.
        Band(svg, reached, X, s => Y(s.Hp.Min()), s => Y(s.Hp.Max()), HpColour, 0.13);
        Band(svg, reached, X, s => Y(BalanceReport.Quantile(s.Hp, 0.25)), s => Y(BalanceReport.Quantile(s.Hp, 0.75)), HpColour, 0.28);
        var line = string.Join(' ', reached.Select(s => $"{F(X(s))},{F(Y(BalanceReport.Median(s.Hp)))}"));
        svg.Append(Invariant, $"<polyline points=\"{line}\" fill=\"none\" stroke=\"{HpColour}\" stroke-width=\"2.5\"/>\n");
        foreach (var s in reached)
        {
            double m = BalanceReport.Median(s.Hp);
            svg.Append(Invariant, $"<circle cx=\"{F(X(s))}\" cy=\"{F(Y(m))}\" r=\"4\" fill=\"{HpColour}\"><title>Level {s.Level}, platform {s.Platform}: hit points at the jump {m:0.#} median, {s.Hp.Min():0.#} to {s.Hp.Max():0.#} ({s.Hp.Count} runs)</title></circle>\n");
        }
    }

    /// <summary>
    /// Runs along the high edge from left to right and back along the low edge, so the outline
    /// closes without crossing itself. The spots must come in platform order.
    /// </summary>
    static void Band(StringBuilder svg, List<Spot> spots, Func<Spot, double> x, Func<Spot, double> low, Func<Spot, double> high, string colour, double opacity)
    {
        var points = new StringBuilder();
        // A lone platform still shows its band, as a short bar.
        double half = spots.Count == 1 ? 6 : 0;
        foreach (var s in spots) points.Append(Invariant, $"{F(x(s) - half)},{F(high(s))} ");
        // With one spot the corners are x - 6 and x + 6 on the high edge, then x + 6 on the low
        // edge; the loop below adds the last, giving a box 12 pixels wide.
        if (half > 0) points.Append(Invariant, $"{F(x(spots[0]) + half)},{F(high(spots[0]))} {F(x(spots[0]) + half)},{F(low(spots[0]))} ");
        for (int i = spots.Count - 1; i >= 0; i--) points.Append(Invariant, $"{F(x(spots[i]) - half)},{F(low(spots[i]))} ");
        svg.Append(Invariant, $"<polygon points=\"{points.ToString().TrimEnd()}\" fill=\"{colour}\" fill-opacity=\"{F(opacity)}\" stroke=\"none\"/>\n");
    }

    static void TimeBars(StringBuilder svg, List<Spot> list, double x0, double slot, double max)
    {
        double Y(double v) => TimeTop + TimeHeight * (1 - v / max);
        double bar = slot * 0.56;
        foreach (var s in list.Where(s => s.Seconds.Count > 0))
        {
            double cx = x0 + (s.Platform - 0.5) * slot;
            double median = BalanceReport.Median(s.Seconds), q1 = BalanceReport.Quantile(s.Seconds, 0.25), q3 = BalanceReport.Quantile(s.Seconds, 0.75);
            double lo = s.Seconds.Min(), hi = s.Seconds.Max();
            // The title sits in the group, so pointing at the bar, the whisker or the box shows
            // the same figures.
            svg.Append(Invariant, $"<g><title>Level {s.Level}, platform {s.Platform}: {median:0.0} s median, middle half {q1:0.0} to {q3:0.0} s, {lo:0.0} to {hi:0.0} s ({s.Seconds.Count} runs)</title>\n");
            // A rect is placed by its top edge, so the bar starts at the median and its height is
            // what remains down to the base at y 720.
            svg.Append(Invariant, $"<rect x=\"{F(cx - bar / 2)}\" y=\"{F(Y(median))}\" width=\"{F(bar)}\" height=\"{F(TimeTop + TimeHeight - Y(median))}\" fill=\"{TimeColour}\" fill-opacity=\"0.35\"/>\n");
            svg.Append(Invariant, $"<line x1=\"{F(cx)}\" y1=\"{F(Y(hi))}\" x2=\"{F(cx)}\" y2=\"{F(Y(lo))}\" stroke=\"{Ink}\" stroke-width=\"1\"/>\n");
            // When the quartiles coincide, as with a single run, the box would have no height; one
            // pixel keeps it visible.
            svg.Append(Invariant, $"<rect x=\"{F(cx - bar / 4)}\" y=\"{F(Y(q3))}\" width=\"{F(bar / 2)}\" height=\"{F(Math.Max(1, Y(q1) - Y(q3)))}\" fill=\"{TimeColour}\" stroke=\"{Ink}\" stroke-width=\"0.8\"/>\n");
            svg.Append(Invariant, $"<line x1=\"{F(cx - bar / 2)}\" y1=\"{F(Y(median))}\" x2=\"{F(cx + bar / 2)}\" y2=\"{F(Y(median))}\" stroke=\"{Ink}\" stroke-width=\"2\"/>\n");
            svg.Append("</g>\n");
        }
    }

    static void Axis(StringBuilder svg, double top, double height, double max, double step, string label)
    {
        // Ticks makes max a whole multiple of step, but the division may give 6.9999999; rounding
        // keeps the top line, which a bare cast would drop.
        int count = (int)Math.Round(max / step);
        for (int i = 0; i <= count; i++)
        {
            double v = step * i, y = top + height * (1 - v / max);
            svg.Append(Invariant, $"<line x1=\"{F(Left)}\" y1=\"{F(y)}\" x2=\"{F(Width - Right)}\" y2=\"{F(y)}\" stroke=\"{(i == 0 ? "#999" : Grid)}\" stroke-width=\"1\"/>\n");
            // The y of a text is its baseline, so 4 pixels down centres the small digits on their
            // grid line.
            Text(svg, Left - 8, y + 4, v.ToString(v >= 10 || v == 0 ? "0" : "0.#", Invariant), 11, "end", null, "#555");
        }
        // Turned about its own anchor point, so the label stays at x 22, halfway up the plot, and
        // reads upwards.
        svg.Append(Invariant, $"<text x=\"{F(22)}\" y=\"{F(top + height / 2)}\" transform=\"rotate(-90 22 {F(top + height / 2)})\" text-anchor=\"middle\" font-size=\"12\" fill=\"{Ink}\">{Escape(label)}</text>\n");
    }

    static void Legend(StringBuilder svg)
    {
        // The x steps below are fixed, so a longer label needs a larger step after it or it runs
        // into the next swatch.
        double y = Height - 22, x = Left;
        svg.Append(Invariant, $"<line x1=\"{F(x)}\" y1=\"{F(y)}\" x2=\"{F(x + 22)}\" y2=\"{F(y)}\" stroke=\"{HpColour}\" stroke-width=\"2.5\"/>\n");
        Text(svg, x + 28, y + 4, "hit points at the jump (median)", 12, "start");
        x += 240;
        svg.Append(Invariant, $"<rect x=\"{F(x)}\" y=\"{F(y - 7)}\" width=\"22\" height=\"14\" fill=\"{HpColour}\" fill-opacity=\"0.28\"/>\n");
        Text(svg, x + 28, y + 4, "middle half of the runs", 12, "start");
        x += 190;
        svg.Append(Invariant, $"<rect x=\"{F(x)}\" y=\"{F(y - 7)}\" width=\"22\" height=\"14\" fill=\"{HpColour}\" fill-opacity=\"0.13\"/>\n");
        Text(svg, x + 28, y + 4, "all runs", 12, "start");
        x += 110;
        svg.Append(Invariant, $"<rect x=\"{F(x)}\" y=\"{F(y - 7)}\" width=\"22\" height=\"14\" fill=\"{TimeColour}\" fill-opacity=\"0.35\"/>\n");
        Text(svg, x + 28, y + 4, "seconds on the platform (median; box: middle half; whisker: fastest to slowest)", 12, "start");
    }

    /// <summary>An axis from 0 past <paramref name="v"/>: a round step (1, 2 or 5 times a power of ten) that
    /// takes four to eight steps, and the first multiple of it at or above the value.</summary>
    static (double max, double step) Ticks(double v)
    {
        // Zero has no logarithm to build a step from, so an all-zero plot gets a tiny positive
        // range.
        v = Math.Max(v, 1e-6);
        // The power of ten is chosen so that v / p lies between 4 and 40. For 61.3, v / 4 is about
        // 15.3 and p is 10.
        double p = Math.Pow(10, Math.Floor(Math.Log10(v / 4)));
        foreach (var m in new[] { 1.0, 2, 5, 10, 20 })
        {
            double step = m * p;
            // 61.3 takes step 10 and ends at 70. For 100, step 10 would need ten steps, so 20 is
            // taken and the axis ends at 100. The 1e-9 keeps rounding noise just above a whole
            // number from adding a step.
            if (v / step <= 8) return (Math.Max(1, Math.Ceiling(v / step - 1e-9)) * step, step);
        }
        return (Math.Ceiling(v / (20 * p)) * 20 * p, 20 * p);
    }

    /// <summary>
    /// Takes raw text and escapes it here, so callers must not escape it first. The y is the
    /// baseline, and without a weight the attribute is left out.
    /// </summary>
    static void Text(StringBuilder svg, double x, double y, string text, double size, string anchor, string? weight = null, string colour = Ink) =>
        svg.Append(Invariant, $"<text x=\"{F(x)}\" y=\"{F(y)}\" font-size=\"{F(size)}\" text-anchor=\"{anchor}\"{(weight != null ? $" font-weight=\"{weight}\"" : "")} fill=\"{colour}\">{Escape(text)}</text>\n");

    static string F(double v) => Math.Round(v, 1).ToString("0.#", Invariant);

    /// <summary>
    /// The ampersand goes first, or the ones in &amp;lt; and &amp;gt; would be escaped again.
    /// Quotes stay as they are, so the result suits element text, not attribute values.
    /// </summary>
    static string Escape(string s) => s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
}
