using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;
using static Quorvane.Platform.Tests.Support.CrashWriterProcess;

namespace Quorvane.Platform.Tests.Storage;

/// <summary>A preference writer killed at random moments never leaves a broken save behind.</summary>
public class PreferenceCrashTests
{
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
}
