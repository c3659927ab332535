using System.Diagnostics;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;

namespace Quorvane.Platform.Tests.Reliability;

/// <summary>A writer killed at random moments never leaves a broken save behind.</summary>
public class CrashSafetyTests
{
    static string WriterDll => Path.Combine(AppContext.BaseDirectory, "Quorvane.CrashWriter.dll");

    static Process StartWriter(string mode, string dir)
    {
        var p = Process.Start(new ProcessStartInfo("dotnet", $"\"{WriterDll}\" {mode} \"{dir}\"")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        Assert.Equal("ready", p.StandardOutput.ReadLine());
        return p;
    }

    static void KillAfter(Process p, int millis)
    {
        Thread.Sleep(millis);
        p.Kill();          // SIGKILL on Linux: no chance to tidy up
        p.WaitForExit();
    }

    [Fact]
    public void Preferences_killed_at_200_random_moments_always_open_with_old_or_new_values()
    {
        var dir = Directory.CreateTempSubdirectory("quorvane-crash-").FullName;
        var rng = new Random32(2026);
        int previousA = 0, previousB = 0, previousS = 0;
        for (int kill = 0; kill < 200; kill++)
        {
            using (var p = StartWriter("prefs", dir)) KillAfter(p, rng.Range(0, 40));

            var log = new LogService();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var store = new PreferenceStore(dir, log);
            Assert.Empty(sink.Lines);
            int a = store.GetInt("a"), b = store.GetInt("b");
            string s = store.GetString("s");
            int sValue = s.Length == 0 ? 0 : int.Parse(s["value ".Length..]);
            // Each write replaces the whole file, so we see the state after some complete write: every key
            // holds what it held at the last open or something written since, and nothing goes backwards.
            Assert.True(a == b || a == b + 1, $"kill {kill}: a={a} b={b}");
            Assert.True(a >= previousA && b >= previousB && sValue >= previousS, $"kill {kill}: went back from {previousA}/{previousB}/{previousS} to {a}/{b}/{sValue}");
            Assert.True(sValue <= b, $"kill {kill}: s={s} ahead of b={b}");
            (previousA, previousB, previousS) = (a, b, sValue);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void An_analytics_writer_killed_at_200_random_moments_leaves_at_most_a_torn_last_line()
    {
        var dir = Directory.CreateTempSubdirectory("quorvane-crash-").FullName;
        var file = Path.Combine(dir, AnalyticsSink.FileName);
        var rng = new Random32(7);
        for (int kill = 0; kill < 200; kill++)
        {
            using (var p = StartWriter("analytics", dir)) KillAfter(p, rng.Range(5, 40));
            // Killed before its first report (a slow start on a busy machine): nothing written, nothing torn.
            if (!File.Exists(file)) continue;
            var lines = File.ReadAllText(file).Split('\n');
            // Only the text after the last newline may be incomplete; trim it as the next run would find it.
            var log = new LogService();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var reports = AnalyticsSink.ReadFile(file, log);
            int complete = lines.Length - 1;
            Assert.InRange(reports.Count, complete - 0, complete);
            Assert.True(sink.Lines.Count <= 1, "at most the torn last line is skipped");
            // Drop the torn tail so the next round appends after whole lines, as a sender would.
            File.WriteAllText(file, string.Join('\n', lines.Take(complete)) + (complete > 0 ? "\n" : ""));
        }
        Directory.Delete(dir, true);
    }
}
