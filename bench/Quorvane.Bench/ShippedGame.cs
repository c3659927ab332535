using Quorvane.Desktop.Session;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Settings;

namespace Quorvane.Bench;

/// <summary>The shipped game for the benchmarks: the content folder the program would use, its level list,
/// and a headless run of the main scene at a stored level.</summary>
internal static class ShippedGame
{
    public const string MainScene = "Scenes/Main";
    public const string ProgressKey = "Progress_Level";

    /// <summary>A headless run over the shipped content (preferences in memory), nothing loaded yet.</summary>
    public static HeadlessRunner Open(ulong seed = 7, float frameTime = 1f / 60f)
    {
        var content = Folders.Content(null);
        if (!Directory.Exists(content)) throw new InvalidOperationException($"there is no content folder at {content}");
        var run = new HeadlessRunner(new EngineOptions { Seed = seed }, frameTime: frameTime);
        run.Engine.Assets = ContentSetup.Open(content, run.Engine.Log);
        return run;
    }

    public static Template[] Levels(Engine engine) =>
        engine.Assets.Load<LevelsSettings>("Settings/LevelsSettings")?.levels ?? throw new InvalidOperationException("Settings/LevelsSettings cannot be loaded");

    /// <summary>The busiest shipped level: the most enemies, then the most moving obstacles.</summary>
    public static int Busiest(Engine engine)
    {
        var levels = Levels(engine);
        int busiest = 0, bestEnemies = -1, bestObstacles = -1;
        for (int i = 0; i < levels.Length; i++)
        {
            int enemies = Count<Enemy>(levels[i]), obstacles = Count<MovingObject>(levels[i]);
            if (enemies > bestEnemies || enemies == bestEnemies && obstacles > bestObstacles)
                (busiest, bestEnemies, bestObstacles) = (i, enemies, obstacles);
        }
        return busiest;
    }

    /// <summary>How many of <typeparamref name="T"/> a template's objects carry.</summary>
    public static int Count<T>(Template template) where T : class
    {
        var tree = template.Construct();
        return tree.GetComponentsInChildren<T>(includeInactive: true).Count;
    }

    /// <summary>Loads the main scene with the stored level index at <paramref name="level"/>.</summary>
    public static void Load(HeadlessRunner run, int level)
    {
        run.Engine.Prefs.SetInt(ProgressKey, level);
        run.LoadScene(MainScene);
    }
}
