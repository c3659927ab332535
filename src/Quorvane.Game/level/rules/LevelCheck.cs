using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Content;
using Quorvane.Settings;

namespace Quorvane.Authoring;

/// <summary>
/// Checks content as the game will play it: every file of the folder, the main scene, its level list and
/// every level in it, built and judged by the level rules. What `quorvane check` prints, what the shipped
/// content's tests assert, and what the program asks before it plays a chosen level. Every problem is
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
            foreach (var level in stage.Levels) all.AddRange(Judge(content, level, stage));
        return ContentProblem.Shown(all);
    }

    /// <summary>One level, played in the main scene: the problems of loading and building it and of the
    /// scene it plays in, and the level rules' findings.</summary>
    public static List<ContentProblem> Level(JsonAssetService content, string levelPath, string scene = MainScene)
    {
        var all = new List<ContentProblem>();
        var stage = Stage.Of(content, scene, all);
        int before = content.Problems.Count;
        var template = content.Load<Template>(levelPath);
        all.AddRange(content.Problems.Skip(before));
        if (template == null)
        {
            if (all.Count == 0)
                all.Add(new ContentProblem(levelPath, JsonPathText.Root, $"there is no level at '{levelPath}' (looked for content/{levelPath}.json, a template)"));
            return ContentProblem.Shown(all);
        }
        all.AddRange(Judge(content, template, stage));
        return ContentProblem.Shown(all);
    }

    /// <summary>The level list of the main scene (what the loader plays), or null when the scene has none.</summary>
    public static IReadOnlyList<Template>? Levels(JsonAssetService content, string scene = MainScene) =>
        Stage.Of(content, scene, new List<ContentProblem>())?.Levels;

    /// <summary>Builds one level and judges it.</summary>
    static List<ContentProblem> Judge(JsonAssetService content, Template level, Stage? stage)
    {
        var problems = new List<ContentProblem>();
        if (level is not ContentTemplate t) return problems;
        int before = content.Problems.Count;
        var built = t.ConstructWithSources();
        problems.AddRange(content.Problems.Skip(before));
        var root = built.Roots.First();
        var survey = LevelSurvey.Of(root, stage?.Hero);
        foreach (var f in LevelRules.Check(survey))
            problems.Add(built.Problem(f.Object, f.Message, f.Severity) ?? stage?.Built.Problem(f.Object, f.Message, f.Severity) ?? built.Problem(root, f.Message, f.Severity)!);
        return problems;
    }

    /// <summary>The main scene, built once: the hero every level starts with, and the level list its loader plays.</summary>
    sealed class Stage
    {
        public required BuiltContent Built;
        public PlayerController? Hero;
        public IReadOnlyList<Template> Levels = [];

        public static Stage? Of(JsonAssetService content, string scene, List<ContentProblem> problems)
        {
            int before = content.Problems.Count;
            SceneAsset? asset;
            try { asset = content.Load<SceneAsset>(scene); }
            catch (ContentException) { asset = null; }
            if (asset is not ContentScene s)
            {
                if (content.ProblemsOf(scene).Count == 0)
                    problems.Add(new ContentProblem(scene + ".json", JsonPathText.Root, $"there is no main scene: the game starts with '{scene}' (content/{scene}.json)"));
                problems.AddRange(content.Problems.Skip(before));
                return null;
            }
            var stage = new Stage { Built = s.ConstructWithSources() };
            problems.AddRange(content.Problems.Skip(before));
            LevelLoader? loader = null;
            foreach (var o in stage.Built.Objects)
            {
                stage.Hero ??= o.GetComponent<PlayerController>();
                loader ??= o.GetComponent<LevelLoader>();
            }
            var sceneRoot = stage.Built.SourceOf(stage.Built.Objects[0])!;
            if (loader == null)
            {
                problems.Add(new ContentProblem(sceneRoot.File, JsonPathText.Root, "the main scene has no LevelLoader: no level would ever be played"));
                return stage;
            }
            if (stage.Hero == null)
                problems.Add(new ContentProblem(sceneRoot.File, JsonPathText.Root, "the main scene has no hero (an object with a PlayerController)"));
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
