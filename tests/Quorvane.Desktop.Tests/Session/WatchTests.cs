using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvane.Desktop.Tests.Session;

/// <summary>
/// <c>--watch</c>: a level file edited while the game runs, once well and once broken. The good edit restarts
/// the level on the new content; the broken one is named (file, line) in the log, the trace and the window,
/// and the game plays on with the content as it was.
/// </summary>
public sealed class WatchTests : IDisposable
{
    const string Level = "Levels/Level1.json";

    readonly EditedContent content = new();

    public void Dispose() => content.Dispose();

    static List<JsonElement> Trace(string file) => File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    static string Type(JsonElement e) => e.GetProperty("type").GetString()!;
    static int Frame(JsonElement e) => e.GetProperty("frame").GetInt32();

    [Fact]
    public void A_good_edit_restarts_the_level_on_it_and_a_broken_one_is_reported_while_the_game_plays_on()
    {
        var trace = Path.Combine(content.Outer, "watch.jsonl");
        // The level events are logged (the debug setting), so each step can wait for what the game has played
        // rather than for a time a loaded machine may not match.
        var settings = content.PathOf("Settings/GeneralSettings.json");
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"debugMode\": false", "\"debugMode\": true"));
        using var game = RunningProgram.Start(["--headless", "--watch", "--autoplay", "--level", "Levels/Level1", "--content", content.Root,
            "--data-dir", Path.Combine(content.Outer, "data"), "--trace", trace]);
        game.WaitFor(l => l.StartsWith("Watching ", StringComparison.Ordinal));

        // Well: the first brute made much stronger, and the level played to its end on it.
        content.Edit(Level, "Platform 1/Encounter/Brute 1", o => o["override"]!["Enemy"]!["hp"] = 300);
        game.WaitFor(l => l == "Reloaded Levels/Level1.json: the level starts again.");
        game.WaitFor(l => l.Contains("level_finish", StringComparison.Ordinal));
        // Broken: the file cut short; then a round begun since is played.
        content.Write(Level, File.ReadAllText(content.PathOf(Level))[..2000]);
        var problem = game.WaitFor(l => l.StartsWith("[error] Levels/Level1.json:", StringComparison.Ordinal));
        game.WaitFor(l => l.Contains("The game plays on with the content as it was last good"));
        game.WaitFor(l => l.Contains("level_start", StringComparison.Ordinal));
        game.Stop();

        Assert.Matches(@"^\[error\] Levels/Level1\.json:\d+: \$: malformed JSON at line \d+", problem);
        var lines = Trace(trace);
        var reloads = lines.Select((l, i) => (l, i)).Where(x => Type(x.l) == "reload").ToList();
        var good = reloads.First(r => r.l.GetProperty("problems").GetArrayLength() == 0);
        Assert.Contains("Levels/Level1.json", good.l.GetProperty("files").EnumerateArray().Select(f => f.GetString()));
        // The level starts again at once, on the new content: the brute takes hits from 300 down.
        var restart = lines.Skip(good.i).First(l => Type(l) == "scene");
        Assert.Equal(Frame(good.l), Frame(restart));
        Assert.Contains(lines.Skip(good.i), l => Type(l) == "hit" && l.GetProperty("target").GetString() == "Brute 1" && l.GetProperty("hp").GetDouble() > 24);
        var broken = reloads.Last();
        Assert.True(broken.i > good.i);
        var shown = broken.l.GetProperty("problems").EnumerateArray().Select(p => p.GetString()!).ToList();
        Assert.Contains(problem["[error] ".Length..], shown);
        // The game played on after it: frames went by, and a round that began since played the level as it was.
        Assert.Contains(lines.Skip(broken.i + 1), l => Frame(l) > Frame(broken.l) + 10);
        Assert.All(lines.Skip(broken.i + 1).Where(l => Type(l) == "scene"), l => Assert.Equal("Levels/Level1", l.GetProperty("template").GetString()));
        Assert.DoesNotContain(lines.Skip(broken.i + 1), l => Type(l) == "log" && l.GetProperty("level").GetString() == "error" && !shown.Contains(l.GetProperty("text").GetString()!));
        Assert.DoesNotContain(lines, l => Type(l) == "log" && l.GetProperty("text").GetString()!.Contains("Exception"));
    }

    [Fact]
    public void A_tuning_change_outside_the_level_plays_from_the_next_round()
    {
        var trace = Path.Combine(content.Outer, "tuning.jsonl");
        // The run plays on until stopped, and its level events are logged: a fast machine cannot finish it before
        // the change is seen, and each step waits for what the game has played.
        var settings = content.PathOf("Settings/GeneralSettings.json");
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"debugMode\": false", "\"debugMode\": true"));
        using var game = RunningProgram.Start(["--headless", "--watch", "--autoplay", "--level", "Levels/Level1", "--content", content.Root,
            "--data-dir", Path.Combine(content.Outer, "data"), "--trace", trace]);
        game.WaitFor(l => l.StartsWith("Watching ", StringComparison.Ordinal));

        // The hero's blow, in its own template (the scene's, not the level's): from 12 to 13.
        var hero = content.PathOf("Templates/Hero.json");
        File.WriteAllText(hero, File.ReadAllText(hero).Replace("\"damage\": 12,", "\"damage\": 13,"));
        game.WaitFor(l => l == "Reloaded Templates/Hero.json: it plays from the next round.");
        // The round under way ends (the change may be seen before its start is logged), and the next one is
        // played to its end.
        game.WaitFor(l => l.Contains("level_finish", StringComparison.Ordinal));
        game.WaitFor(l => l.Contains("level_start", StringComparison.Ordinal));
        game.WaitFor(l => l.Contains("level_finish", StringComparison.Ordinal));
        game.Stop();

        var lines = Trace(trace);
        int reload = lines.FindIndex(l => Type(l) == "reload");
        int nextRound = lines.FindIndex(reload, l => Type(l) == "scene");
        Assert.True(nextRound > reload, "no round began after the reload");
        static IEnumerable<double> Blows(IEnumerable<JsonElement> span) =>
            span.Where(l => Type(l) == "hit").Select(l => l.GetProperty("damage").GetDouble()).Where(d => d is 12 or 13);
        // The round under way keeps the old blow; the next one strikes with the new.
        Assert.All(Blows(lines.Take(nextRound)), d => Assert.Equal(12, d));
        Assert.NotEmpty(Blows(lines.Skip(nextRound)));
        Assert.All(Blows(lines.Skip(nextRound)), d => Assert.Equal(13, d));
    }

    [WindowFact]
    public void In_the_window_the_problems_of_a_broken_edit_are_shown_over_the_game()
    {
        var shot = Path.Combine(content.Outer, "shot.png");
        var data = Path.Combine(content.Outer, "data");
        var output = Path.Combine(content.Outer, "out.txt");
        var level = content.PathOf(Level);
        var r = ProgramProcess.RunScript($$"""
            "$1" "$2" --watch --autoplay --level Levels/Level1 --content '{{content.Root}}' --data-dir '{{data}}' --sound off \
                --frames 420 --screenshot 400:'{{shot}}' > '{{output}}' 2>&1 &
            pid=$!
            for i in $(seq 1 300); do grep -q '^Watching ' '{{output}}' && break; sleep 0.1; done
            sleep 0.5
            head -c 2000 '{{level}}' > '{{level}}.cut' && mv '{{level}}.cut' '{{level}}'
            wait $pid
            """, timeoutSeconds: 180);

        var log = File.ReadAllText(output);
        Assert.True(r.ExitCode == 0, log + r.Error);
        Assert.Contains("[error] Levels/Level1.json:", log);
        var picture = new Picture(shot);
        // The panel's heading and the problem's place, in the overlay's red, across the top of the screen.
        var (count, centre) = picture.Find(c => c.R > 220 && c.G is > 80 and < 140 && c.B is > 60 and < 130, 0f, 0.35f);
        Assert.True(count > 200, $"only {count} pixels of the problems' red at the top of the window");
        Assert.InRange(centre.Y, 0f, 0.3f);
    }

    /// <summary>The program running in the background, its output read line by line as it comes.</summary>
    sealed class RunningProgram : IDisposable
    {
        readonly Process process;
        readonly BlockingCollection<string> lines = new();

        RunningProgram(Process process) => this.process = process;

        public static RunningProgram Start(IEnumerable<string> args)
        {
            var psi = new ProcessStartInfo
            {
                FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet",
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quorvane.dll"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var running = new RunningProgram(p);
            p.OutputDataReceived += (_, e) => { if (e.Data != null) running.lines.Add(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) running.lines.Add(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return running;
        }

        /// <summary>The first line from now on that matches, waiting for it (at most a minute).</summary>
        public string WaitFor(Func<string, bool> match)
        {
            var seen = new List<string>();
            var until = DateTime.UtcNow.AddMinutes(1);
            while (DateTime.UtcNow < until)
            {
                if (!lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
                {
                    // An ended program's last lines may still be on their way: waiting for its exit without a
                    // limit also waits for its output to be read to the end.
                    if (process.HasExited)
                    {
                        process.WaitForExit();
                        if (lines.Count == 0) break;
                    }
                    continue;
                }
                seen.Add(line);
                if (match(line)) return line;
            }
            throw new TimeoutException("the line never came; the program wrote:\n" + string.Join("\n", seen.TakeLast(40)));
        }

        /// <summary>Ends the run as Ctrl+C or a terminal would (SIGTERM), and waits for it to write its trace and exit.</summary>
        public void Stop()
        {
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(global::System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            if (!process.WaitForExit(30_000)) throw new TimeoutException("the program did not end on SIGTERM");
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }
}
