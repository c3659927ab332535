using Quorvane.Platform.Services;
using static Quorvane.Platform.Tests.Support.CrashWriterProcess;

namespace Quorvane.Platform.Tests.Services;

/// <summary>An analytics writer killed at random moments loses at most the line it was writing.</summary>
public class AnalyticsCrashTests
{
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
