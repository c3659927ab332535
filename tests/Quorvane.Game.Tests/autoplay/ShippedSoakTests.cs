using Quorvane.Autoplay;
using Quorvane.Game.Tests.Reliability;
using Quorvane.Platform;
using Quorvane.Platform.Content;
using Quorvane.Platform.Headless;

namespace Quorvane.Game.Tests.Autoplay;

/// <summary>
/// The bot playing the shipped game level after level, as the headless program's soak run does
/// (<c>quorvane --headless --autoplay --levels 300</c>), cut down to sixteen levels and measured from the
/// eighth on, when every level and what it spawns has been met.
/// </summary>
public class ShippedSoakTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const int Levels = 16, MeasureFrom = 8;
    const string MainScene = "Scenes/Main";

    /// <summary>Loads the main scene once for every stored level in turn in a run of its own, so every level
    /// template the soak can meet is read and compiled before anything is measured.</summary>
    static void Warm(JsonAssetService assets)
    {
        int count = assets.Load<Quorvane.Settings.LevelsSettings>("Settings/LevelsSettings")!.levels.Length;
        using var warm = new HeadlessRunner(new EngineOptions { Seed = 1 }, assets);
        for (int i = 0; i < count; i++)
        {
            warm.Engine.Prefs.SetInt("Progress_Level", i);
            warm.LoadScene(MainScene);
            warm.Step();
        }
    }

    static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    public void Sixteen_shipped_levels_end_without_an_error_and_the_heap_stays_flat()
    {
        var assets = new JsonAssetService(RepositoryPaths.Content, [GameAssembly.Assembly]);
        Warm(assets);
        using var run = new HeadlessRunner(new EngineOptions { Seed = 7 }, assets) { Script = new AutoplayBot() };
        var errors = new List<string>();
        run.Engine.Trace.AddWriter(line =>
        {
            if (line.Contains("\"type\":\"log\"") && line.Contains("\"level\":\"error\"")) errors.Add(line);
        });
        int ended = 0;
        run.Engine.Analytics.Reported += (kind, _) => { if (kind != 0) ended++; };
        run.LoadScene(MainScene);

        long measured = 0;
        const int frameLimit = Levels * 60 * 120;
        while (ended < Levels && run.Frame < frameLimit)
        {
            run.Step();
            if (ended == MeasureFrom && measured == 0) measured = Heap();
        }
        long end = Heap();

        Assert.True(ended == Levels, $"{ended} levels ended in {run.Frame} frames");
        Assert.Empty(errors);
        Assert.Equal(0, run.Engine.HookErrors);
        double growth = (double)(end - measured) / measured;
        output.WriteLine($"{Levels} levels in {run.Frame} frames; heap {measured} bytes after level {MeasureFrom}, {end} at the end ({growth:P2})");
        Assert.True(Math.Abs(growth) <= 0.05, $"the heap went from {measured} to {end} bytes ({growth:P1}) between level {MeasureFrom} and level {Levels}");
    }
}
