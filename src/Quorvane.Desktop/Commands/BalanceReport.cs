using System.Globalization;
using System.Text;

namespace Quorvane.Desktop.Commands;

/// <summary>
/// The balance report's figures: one line a level (runs won, hit points left, time, abilities used) and the
/// runs as a table, one row a run with its platforms side by side (time, damage taken, kills and hit points
/// at the jump of each).
/// </summary>
internal static class BalanceReport
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>What the runs of one level came to.</summary>
    public sealed record Level(int Number, int Runs, int Won, double HpLeftMedian, double HpLeftMin, double SecondsMedian, double AbilitiesMean);

    public static List<Level> Levels(IReadOnlyList<BalanceRun.Outcome> runs) =>
        runs.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g =>
        {
            var list = g.ToList();
            var hp = list.Select(r => (double)r.Report.HpLeft).ToList();
            return new Level(g.Key, list.Count, list.Count(r => r.Result == "won"), Median(hp), hp.Min(),
                Median(list.Select(r => r.Report.Seconds).ToList()), list.Average(r => r.Report.Abilities));
        }).ToList();

    /// <summary><c>level 3: 19/20 won, hp left 42 (min 0), 61.3 s median, abilities 4.2 a run</c></summary>
    public static string Line(Level l) => string.Create(Invariant,
        $"level {l.Number}: {l.Won}/{l.Runs} won, hp left {l.HpLeftMedian:0.#} (min {l.HpLeftMin:0.#}), {l.SecondsMedian:0.0} s median, abilities {l.AbilitiesMean:0.0} a run");

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>A quantile of the values (0 the smallest, 1 the largest), between neighbours.</summary>
    public static double Quantile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        double at = q * (sorted.Count - 1);
        int low = (int)Math.Floor(at), high = (int)Math.Ceiling(at);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }

    /// <summary>The runs as CSV: level, seed, how it ended, its totals, then each platform's figures (empty
    /// for platforms a level does not have or a run did not reach).</summary>
    public static string Csv(IReadOnlyList<BalanceRun.Outcome> runs)
    {
        int platforms = runs.Count == 0 ? 0 : runs.Max(r => r.Report.Platforms.Count);
        var b = new StringBuilder();
        b.Append("level,seed,result,seconds,hp_start,hp_left,damage_taken,kills,abilities,cleaves,shields,power_ups,platforms");
        for (int p = 1; p <= platforms; p++) b.Append(Invariant, $",p{p}_seconds,p{p}_damage,p{p}_kills,p{p}_hp_at_jump");
        b.Append(",problem\n");
        foreach (var r in runs)
        {
            var x = r.Report;
            b.Append(Invariant, $"{r.Level},{r.Seed},{r.Result},{x.Seconds:0.###},{x.HpStart:0.##},{x.HpLeft:0.##},{x.DamageTaken:0.##},{x.Kills},{x.Abilities},{x.Cleaves},{x.Shields},{x.PowerUps},{x.Platforms.Count}");
            for (int p = 0; p < platforms; p++)
            {
                if (p < x.Platforms.Count)
                {
                    var s = x.Platforms[p];
                    b.Append(Invariant, $",{s.Seconds:0.###},{s.Damage:0.##},{s.Kills},{s.HpAtJump:0.##}");
                }
                else b.Append(",,,,");
            }
            b.Append(',').Append(Quote(r.Problem ?? "")).Append('\n');
        }
        return b.ToString();
    }

    static string Quote(string s) => s.IndexOfAny([',', '"', '\n']) < 0 ? s : "\"" + s.Replace("\"", "\"\"").Replace('\n', ' ') + "\"";
}
