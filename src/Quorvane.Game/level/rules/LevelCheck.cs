using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Content;
using Quorvane.Settings;

namespace Quorvane.Authoring;

/// <summary>
/// Checks content as the game will play it: every file of the folder, the main scene, its level list and
/// every level in it, built and judged by the level rules. What `quorvane check` prints, what the shipped
/// content's tests assert, and what the program asks before it plays. Every problem is
/// named by file, line and object path, once.
/// </summary>
public static class LevelCheck
{
    public const string MainScene = "Scenes/Main";

    /// <summary>Everything: the folder's files, then the main scene and every level of its list.</summary>
    public static List<ContentProblem> Everything(JsonAssetService content, string scene = MainScene)
    {
        var all = new List<ContentProblem>(ContentValidator.CheckAll(content));
        var stage = Stage.Of(content, scene, all);
        if (stage != null)
            foreach (var level in stage.Levels) Judge(content, level.AssetPath, stage, all, out _);
        return ContentProblem.Shown(all);
    }

    /// <summary>One level, played in the main scene: the problems of loading and building it and of the
    /// scene it plays in, and the level rules' findings.</summary>
    public static List<ContentProblem> Level(JsonAssetService content, string levelPath, string scene = MainScene)
    {
        var all = new List<ContentProblem>();
        Judge(content, levelPath, Stage.Of(content, scene, all), all, out _);
        return ContentProblem.Shown(all);
    }

    /// <summary>
    /// What starting the scene would load, checked before any of it runs: the scene built, and the level list of
    /// its loader with every level in it built and judged by the level rules (so that a level that cannot be
    /// played stops the game at start, not when it comes up), and the level the run is told to play
    /// (<paramref name="level"/>, if any). An error among them means the content cannot be played.
    /// </summary>
    public static List<ContentProblem> BeforePlay(JsonAssetService content, string scene, string? level)
    {
        var all = new List<ContentProblem>();
        var stage = Stage.Of(content, scene, all, strict: false);
        foreach (var l in stage?.Levels ?? [])
            if (l.AssetPath != level) Judge(content, l.AssetPath, stage, all, out _);
        if (level != null) Judge(content, level, stage, all, out _);
        return ContentProblem.Shown(all);
    }

    /// <summary>A level as the rules see it, with the hero of the main scene, and the rules' findings on it: for
    /// tools that show a level (the map). Null, with the problems that say why, when it cannot be built.</summary>
    public static LevelSurvey? Survey(JsonAssetService content, string levelPath, out List<ContentProblem> problems, out List<LevelFinding> findings, string scene = MainScene)
    {
        problems = new List<ContentProblem>();
        var stage = Stage.Of(content, scene, problems);
        var survey = Judge(content, levelPath, stage, problems, out findings);
        problems = ContentProblem.Shown(problems);
        return survey;
    }

    /// <summary>The level list of the main scene (what the loader plays), or null when the scene has none.</summary>
    public static IReadOnlyList<Template>? Levels(JsonAssetService content, string scene = MainScene) =>
        Stage.Of(content, scene, new List<ContentProblem>())?.Levels;

    /// <summary>Why a path names no level: no file there, or a file of another kind.</summary>
    static ContentProblem NoLevel(JsonAssetService content, string levelPath) =>
        content.LoadAny(levelPath) is { } other
            ? new ContentProblem(levelPath + ".json", "$", $"'{levelPath}' is not a level: it is a {other.GetType().Name}, and a level is a template")
            : new ContentProblem(levelPath + ".json", "$", $"there is no level at '{levelPath}' (looked for content/{levelPath}.json, a template)");

    /// <summary>Builds one level and judges it by the rules, adding to <paramref name="problems"/> what loading and
    /// building it report and each finding, named where the level brings the object in. Null when the level
    /// cannot be built.</summary>
    static LevelSurvey? Judge(JsonAssetService content, string levelPath, Stage? stage, List<ContentProblem> problems, out List<LevelFinding> findings)
    {
        findings = new List<LevelFinding>();
        int before = content.Problems.Count;
        var built = content.Load<Template>(levelPath) != null ? content.Inspect(levelPath) : null;
        problems.AddRange(content.Problems.Skip(before));
        if (built == null)
        {
            if (content.Problems.Count == before) problems.Add(NoLevel(content, levelPath));
            return null;
        }
        var survey = LevelSurvey.Of(built.Roots.First(), stage?.Hero);
        findings = LevelRules.Check(survey);
        foreach (var f in findings)
            problems.Add(built.Problem(f.Object, f.Message, f.Severity) ?? stage?.Built.Problem(f.Object, f.Message, f.Severity) ?? built.Problem(survey.Level, f.Message, f.Severity)!);
        return survey;
    }

    /// <summary>The main scene, built once: the hero every level starts with, and the level list its loader plays.</summary>
    sealed class Stage
    {
        public required BuiltContent Built;
        public PlayerController? Hero;
        public IReadOnlyList<Template> Levels = [];

        /// <summary>The stage of a scene; <paramref name="strict"/> also names what the main scene lacks for the game
        /// (a loader, a hero), which other scenes may do without.</summary>
        public static Stage? Of(JsonAssetService content, string scene, List<ContentProblem> problems, bool strict = true)
        {
            int before = content.Problems.Count;
            SceneAsset? asset;
            try { asset = content.Load<SceneAsset>(scene); }
            catch (ContentException) { asset = null; }
            var built = asset != null ? content.Inspect(scene) : null;
            if (built == null)
            {
                if (content.ProblemsOf(scene).Count == 0)
                    problems.Add(new ContentProblem(scene + ".json", "$", $"there is no main scene: the game starts with '{scene}' (content/{scene}.json)"));
                problems.AddRange(content.Problems.Skip(before));
                return null;
            }
            var stage = new Stage { Built = built };
            problems.AddRange(content.Problems.Skip(before));
            LevelLoader? loader = null;
            foreach (var o in stage.Built.Objects)
            {
                stage.Hero ??= o.GetComponent<PlayerController>();
                loader ??= o.GetComponent<LevelLoader>();
            }
            var file = scene + ".json";
            if (loader == null)
            {
                if (strict) problems.Add(new ContentProblem(file, "$.objects", "the main scene has no LevelLoader: no level would ever be played") { Line = content.LineOf(file, "$.objects") });
                return stage;
            }
            if (stage.Hero == null && strict)
                problems.Add(new ContentProblem(file, "$.objects", "the main scene has no hero (an object with a PlayerController)") { Line = content.LineOf(file, "$.objects") });
            var list = loader.levelsSettings;
            if (list == null) return stage; // the scene's own problem says why
            if (list.levels.Length == 0)
                problems.Add(new ContentProblem(list.AssetPath + ".json", "$.levels", "the level list is empty: the game would have nothing to play")
                { Line = content.LineOf(list.AssetPath + ".json", "$.levels") });
            stage.Levels = list.levels.Where(l => l != null).ToList();
            return stage;
        }
    }
}
