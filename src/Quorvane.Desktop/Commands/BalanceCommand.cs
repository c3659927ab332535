using System.Diagnostics;
using System.Globalization;
using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Session;
using Quorvane.Platform;
using Quorvane.Platform.Services;
using Quorvane.Settings;

namespace Quorvane.Desktop.Commands;

/// <summary>
/// <c>quorvane balance</c>: plays each level of the shipped list with the bot, once for each seed from 1 to N,
/// on as many threads as the machine has cores (each run an engine of its own, so the figures are those of
/// the runs played one after another), shows its progress on one line of the console's error stream, then
/// prints a line a level and writes <c>balance.csv</c> (a row a run) and <c>balance.svg</c> (the chart).
/// </summary>
internal static class BalanceCommand
{
    public const int DefaultSeeds = 20;

    public static int Run(LaunchOptions o)
    {
        var content = Folders.ExistingContent(o.ContentDirectory);
        var levels = LevelPaths(content);
        int count = levels.Count;
        if (count == 0) throw new StartupException($"the content at {content} lists no levels (Settings/LevelsSettings).");
        var (first, last) = o.BalanceLevels ?? (1, count);
        if (last > count) throw new UsageException($"--levels {first}-{last} goes past the {count} levels the content lists.");
        int seeds = o.BalanceSeeds ?? DefaultSeeds;
        int jobs = o.BalanceJobs ?? Environment.ProcessorCount;
        var output = Path.GetFullPath(o.BalanceOutput ?? ".");

        // Content that cannot be played is said once, as the start of play says it, rather than by every run.
        var errors = ContentSetup.BeforePlay(ContentSetup.Open(content, new LogService()), BalanceRun.MainScene, null).Where(p => !p.IsWarning).ToList();
        if (errors.Count > 0)
        {
            foreach (var p in errors) Console.Error.WriteLine(p);
            throw new StartupException($"the content cannot be played: {errors.Count} problem{(errors.Count == 1 ? "" : "s")}, listed above. 'quorvane check' lists every problem of the content.");
        }

        var clock = Stopwatch.StartNew();
        var runs = Play(content, levels, first, last, seeds, jobs, Progress(clock));
        var took = clock.Elapsed.TotalSeconds;
        Console.Error.Write("\r" + new string(' ', 60) + "\r");

        foreach (var level in BalanceReport.Levels(runs)) Console.WriteLine(BalanceReport.Line(level));
        foreach (var r in runs.Where(r => r.Problem != null))
            Console.Error.WriteLine($"quorvane: level {r.Level}, seed {r.Seed}: {r.Result}: {r.Problem}");
        try
        {
            Directory.CreateDirectory(output);
            File.WriteAllText(Path.Combine(output, "balance.csv"), BalanceReport.Csv(runs));
            File.WriteAllText(Path.Combine(output, "balance.svg"), BalanceChart.Svg(runs, seeds));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"the report cannot be written to {output}: {e.Message.TrimEnd('.')}.");
        }
        int threads = Math.Max(1, Math.Min(jobs, runs.Count));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: {runs.Count} runs in {took:0.0} s on {threads} thread{(threads == 1 ? "" : "s")}; wrote {Path.Combine(output, "balance.csv")} and {Path.Combine(output, "balance.svg")}"));
        return runs.Any(r => r.Result == "error") ? 1 : 0;
    }

    /// <summary>Plays levels <paramref name="first"/> to <paramref name="last"/> (1-based) with seeds 1 to
    /// <paramref name="seeds"/> on <paramref name="jobs"/> threads; the outcomes come in level and seed order.</summary>
    public static List<BalanceRun.Outcome> Play(string content, IReadOnlyList<string> levels, int first, int last, int seeds, int jobs, Action<int, int>? progress = null)
    {
        var work = new List<(int index, int level, ulong seed)>();
        for (int level = first; level <= last; level++)
            for (int seed = 1; seed <= seeds; seed++) work.Add((work.Count, level, (ulong)seed));
        var results = new BalanceRun.Outcome[work.Count];
        // The later levels take longest: they go first, so that no thread is left with a long one at the end.
        var queue = new Queue<(int index, int level, ulong seed)>(work.OrderByDescending(w => w.level).ThenBy(w => w.seed));
        int done = 0;
        var threads = new List<Thread>();
        for (int t = 0; t < Math.Max(1, Math.Min(jobs, work.Count)); t++)
        {
            var thread = new Thread(() =>
            {
                while (true)
                {
                    (int index, int level, ulong seed) next;
                    lock (queue)
                    {
                        if (queue.Count == 0) return;
                        next = queue.Dequeue();
                    }
                    results[next.index] = BalanceRun.Play(content, next.level, levels[next.level - 1], next.seed);
                    Interlocked.Increment(ref done);
                }
            }) { IsBackground = true, Name = $"balance {t + 1}" };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var thread in threads)
        {
            while (!thread.Join(250)) progress?.Invoke(Volatile.Read(ref done), work.Count);
        }
        progress?.Invoke(done, work.Count);
        return results.ToList();
    }

    static Action<int, int> Progress(Stopwatch clock) => (done, total) =>
        Console.Error.Write(string.Create(CultureInfo.InvariantCulture, $"\rbalance: {done}/{total} runs, {clock.Elapsed.TotalSeconds:0} s"));

    /// <summary>The content paths of the levels the content's level list holds, in play order.</summary>
    public static List<string> LevelPaths(string content)
    {
        using var engine = new Engine();
        engine.Assets = ContentSetup.Serve(ContentSetup.Open(content, engine.Log));
        return LevelsSettings.Instance?.levels.Select(l => l?.AssetPath ?? "").ToList() ?? [];
    }
}
