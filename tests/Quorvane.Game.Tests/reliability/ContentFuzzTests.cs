/*
 * Damages copies of the game's content files and checks that loading them ends in reported
 * problems, not in exceptions or hangs. Each test that edits files works on its own Corpus, a
 * temporary copy, so the files in the repository are not touched. The random test repeats one
 * cycle: Mutate rewrites a file, LoadAndPlay loads it and, for the fuzzing level, runs the scene
 * through Play, and the mutation's Undo restores the text before the next turn. The table-driven
 * test makes one chosen edit with Set and expects a given message at a given JSON path. Helpers at
 * the end find, pick and replace nodes in the parsed JSON.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvane.Game.Tests.Content;
using Quorvane.Platform;
using Quorvane.Platform.Content;
using Quorvane.Platform.Headless;

namespace Quorvane.Game.Tests.Reliability;

/// <summary>
/// Every shipped content file, and a small level of our own (FuzzContent, laid under "Fuzz/"), mutated
/// thousands of ways: each load either succeeds or reports problems naming the file and a JSON path,
/// never throws, never hangs. Values that would break the engine (a position that is not a number, a
/// negative physics size, templates containing each other) must be reported; the level of our own is
/// played for a moment after each of its mutations that loads without problems.
/// </summary>
public class ContentFuzzTests
{
    const int Mutations = 2000;
    const string FuzzFolder = "Fuzz";
    const string FuzzScene = "Fuzz/Scenes/Arena";
    static readonly global::System.Reflection.Assembly[] GameTypes = [GameAssembly.Assembly];
    /// <summary>
    /// Lets the tests parse files with comments and trailing commas. Comments are lost when a
    /// parsed file is written back, which is why undoing restores the saved text and not the parsed
    /// tree.
    /// </summary>
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// The order counts: Mutate takes the first of these that a shape already sets.
    /// </summary>
    static readonly string[] PhysicsSizes = ["size", "radius", "height"];

    static string Fixture => Path.Combine(RepositoryPaths.Root, "tests", "Quorvane.Game.Tests", "reliability", "FuzzContent");

    [Fact]
    public void Shipped_content_passes_the_check_without_a_warning()
    {
        var problems = Quorvane.Authoring.LevelCheck.Everything(new JsonAssetService(RepositoryPaths.Content, GameTypes) { LogProblems = false });
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The untouched level must be clean, or a problem of its own could pass for the effect of an
    /// edit in the tests below.
    /// </summary>
    [Fact]
    public void The_fuzzing_level_passes_the_check_and_plays()
    {
        using var work = new Corpus();
        var problems = ContentValidator.CheckAll(work.Root, GameTypes);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var (played, ran) = Play(work.Root);
        Assert.True(ran, string.Join("\n", played));
    }

    /// <summary>One edit of the fuzzing level: a value set at a path of a file (keys and [indices] joined by dots).</summary>
    public static TheoryData<string, string, string, string, string> EngineBreakers => new()
    {
        // file, where, new value, the JSON path reported, what the report says
        { "Scenes/Arena.json", "objects[7].position", "[0, 1e400, 0]", "$.objects[7].position[1]", "numbers must be finite" },
        { "Scenes/Arena.json", "objects[7].position", "[\"NaN\", 0, 0]", "$.objects[7].position[0]", "expected a number" },
        { "Scenes/Arena.json", "objects[8].scale", "-1e400", "$.objects[8].scale", "numbers must be finite" },
        { "Scenes/Arena.json", "objects[7].rotation", "[0, \"Infinity\", 0]", "$.objects[7].rotation[1]", "expected a number" },
        { "Scenes/Arena.json", "objects[7].components[1].size", "[-1, 1, 1]", "$.objects[7].components[1].size[0]", "below the smallest allowed value 0" },
        { "Scenes/Arena.json", "objects[8].components[1].radius", "-0.5", "$.objects[8].components[1].radius", "below the smallest allowed value 0" },
        { "Templates/Saw.json", "root.children[2].components[1].height", "-2", "$.root.children[2].components[1].height", "below the smallest allowed value 0" },
        { "Templates/Saw.json", "root.children[2].components[1].radius", "-1e-9", "$.root.children[2].components[1].radius", "below the smallest allowed value 0" },
        { "Templates/Coin.json", "root.children", "[{ \"template\": \"Fuzz/Templates/Platform\" }]", "$.root.children[0].template", "would contain an instance of itself (Fuzz/Templates/Platform -> Fuzz/Templates/Coin -> Fuzz/Templates/Platform)" },
        { "Templates/Coin.json", "root.components[2].material", "\"../../etc/passwd\"", "$.root.components[2].material", "would leave the content folder" },
    };

    /// <summary>
    /// Edits one file, expects the matching problem from the validator, then tries to play the
    /// level. Each row gets a fresh Corpus, so the rows do not affect each other.
    /// </summary>
    [Theory]
    [MemberData(nameof(EngineBreakers))]
    public void Values_that_would_break_the_engine_are_reported_at_load(string file, string where, string value, string jsonPath, string says)
    {
        using var work = new Corpus();
        var path = Path.Combine(work.Root, FuzzFolder, file);
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: Lenient)!;
        // A parsed number keeps its written form, so 1e400 reaches the file as 1e400 although no
        // double can hold it.
        Set(root, where, JsonNode.Parse(value));
        File.WriteAllText(path, root.ToJsonString());

        var problems = ContentValidator.CheckAll(work.Root, GameTypes);

        var rel = $"{FuzzFolder}/{file}";
        // File, path and message must match in the same problem; further problems from the same
        // edit are allowed.
        Assert.True(problems.Any(p => p.File == rel && p.JsonPath == jsonPath && p.Message.Contains(says)),
            $"expected {rel}: {jsonPath}: ...{says}..., got:\n" + string.Join("\n", problems));
        // The scene cannot be started: loading it names the problem instead of building half a level.
        var (_, ran) = Play(work.Root);
        Assert.False(ran);
    }

    /// <summary>
    /// Runs the mutations one after another on a single Corpus. For each it checks for a hang, an
    /// escaped exception, badly formed problems and, where the mutation demands it, the right
    /// message.
    /// </summary>
    [Fact]
    public async Task Mutated_content_is_reported_never_thrown()
    {
        using var work = new Corpus();
        // The file system promises no order, so the names are sorted; otherwise the same seed
        // would pick different files on different machines.
        var all = Directory.GetFiles(work.Root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var ours = all.Where(f => Relative(work.Root, f).StartsWith(FuzzFolder + "/", StringComparison.Ordinal)).ToArray();
        // Listed once while all files are whole; the list stays right because each mutation is
        // undone.
        var templates = all.Where(IsTemplate).ToArray();
        // The fixed seed makes a mutation number from a failure message repeatable, but only by
        // running from the start, since each mutation uses up draws.
        var rng = new Random32(20261229);
        int reportedBreakers = 0, played = 0;
        for (int i = 0; i < Mutations; i++)
        {
            // Half of them on the level of our own, which has every kind of thing in a few small files.
            var file = rng.Range(0, 2) == 0 ? ours[rng.Range(0, ours.Length)] : all[rng.Range(0, all.Length)];
            // The file on disk is already changed when this returns.
            var mutation = Mutate(file, work.Root, templates, rng);
            try
            {
                // The load is synchronous, so it runs as a task of its own; that lets the wait
                // below give up after 20 seconds.
                var check = Task.Run(() => LoadAndPlay(work.Root, Relative(work.Root, file)));
                var finished = await Task.WhenAny(check, Task.Delay(TimeSpan.FromSeconds(20)));
                Assert.True(finished == check, $"mutation {i} ({mutation.What}) of {file} hangs");
                // Awaiting the finished task rethrows an exception that escaped the load, and so
                // fails the test.
                var (problems, ran) = await check;
                foreach (var p in problems)
                {
                    Assert.False(string.IsNullOrEmpty(p.File), $"mutation {i}: a problem without a file: {p}");
                    Assert.StartsWith("$", p.JsonPath);
                    Assert.DoesNotContain("   at ", p.Message);          // no stack traces in messages
                    Assert.DoesNotContain("the loader failed", p.Message); // nor a fault of the loader dressed as one
                }
                // Null means the edit may be harmless, such as a deleted optional value, and no
                // report is demanded.
                if (mutation.MustReport != null)
                {
                    Assert.True(problems.Any(p => p.Message.Contains(mutation.MustReport)),
                        $"mutation {i} ({mutation.What}) of {file} was not reported; got:\n" + string.Join("\n", problems));
                    reportedBreakers++;
                }
                if (ran) played++;
            }
            finally
            {
                // Runs after a failed check too, so the next mutation starts from the unchanged
                // text.
                mutation.Undo();
            }
        }
        // The targeted kinds found their targets, and mutated levels that still loaded were played.
        Assert.True(reportedBreakers > Mutations / 10, $"only {reportedBreakers} engine-breaking values were tried");
        Assert.True(played > 50, $"only {played} mutated levels were played");
    }

    // ---- Loading and playing ----

    /// <summary>Loads one file the way the game would (its references followed, templates and scenes built),
    /// then plays the fuzzing level if the file is part of it.</summary>
    static (List<ContentProblem> problems, bool ran) LoadAndPlay(string root, string rel)
    {
        // A new service for each load, so the problems read below belong to this load.
        var service = new JsonAssetService(root, GameTypes) { LogProblems = false };
        // Assets are named without their extension: "Fuzz/Scenes/Arena.json" is loaded as
        // "Fuzz/Scenes/Arena".
        switch (service.LoadAny(rel[..^".json".Length]))
        {
            case Template t: t.Construct(); break;
            case SceneAsset s: s.Construct(new List<SceneObject>()); break;
        }
        // Taken after Construct, so that problems found while building are included as well.
        var problems = service.Problems.ToList();
        if (!rel.StartsWith(FuzzFolder + "/", StringComparison.Ordinal)) return (problems, false);
        // Play loads the level again with its own service, so a problem can be listed twice; the
        // callers only ask whether a matching one exists.
        var (more, ran) = Play(root);
        problems.AddRange(more);
        return (problems, ran);
    }

    /// <summary>Plays the fuzzing level for a second when it loads; its problems otherwise. An exception
    /// escaping the frame fails the test (hooks' own are contained and counted by the engine).</summary>
    static (List<ContentProblem> problems, bool ran) Play(string root)
    {
        using var runner = new HeadlessRunner();
        var service = new JsonAssetService(root, GameTypes, runner.Engine.Log) { LogProblems = false };
        runner.Engine.Assets = service;
        try
        {
            runner.LoadScene(FuzzScene);
        }
        catch (ContentException)
        {
            // The scene was refused: the problems gathered so far are the result, and no frame is
            // run.
            return (service.Problems.ToList(), false);
        }
        // Sixty frames, one second of play.
        runner.Run(60);
        // Adding the three coordinates tests them together: one NaN or infinity makes the sum
        // non-finite, and opposite infinities add up to NaN.
        foreach (var o in runner.Engine.Scene.Roots)
            Assert.True(float.IsFinite(o.Position.X + o.Position.Y + o.Position.Z), $"'{o.Name}' went to {o.Position}");
        // A level that started but reported a problem does not count as having run, even though
        // its second was played.
        return (service.Problems.ToList(), service.Problems.Count == 0);
    }

    // ---- Mutations ----

    sealed record Mutation(string What, string? MustReport, Action Undo);

    /// <summary>
    /// Draws one of 13 kinds, 0 to 12. Kind 0 cuts the text; 10 to 12 are the targeted kinds that
    /// must be reported; 1 to 8 replace a random node and 9 deletes one. A targeted kind that finds
    /// nothing suitable in the file falls through to the end and deletes a node instead, with no
    /// report demanded.
    /// </summary>
    static Mutation Mutate(string file, string root, string[] templates, Random32 rng)
    {
        var original = File.ReadAllText(file);
        // Keeps the text as it was before the first write, so undoing restores it exactly,
        // comments and layout included.
        Action undo = () => File.WriteAllText(file, original);
        int kind = rng.Range(0, 13);
        if (kind == 0)
        {
            // The upper bound is exclusive, so at least one character is lost; Math.Max keeps the
            // range valid for an empty file.
            File.WriteAllText(file, original[..rng.Range(0, Math.Max(1, original.Length))]);
            return new("truncated", null, undo);
        }
        JsonNode? doc;
        try { doc = JsonNode.Parse(original, documentOptions: Lenient); }
        catch (JsonException)
        {
            File.WriteAllText(file, original + "}");
            return new("a brace too many", null, undo);
        }
        // A file holding only the JSON word null parses to a null reference, so there is no tree
        // to edit.
        if (doc == null)
        {
            File.WriteAllText(file, "null");
            return new("null", null, undo);
        }

        // Cycle draws until it gets a different template, so it needs at least two to choose from.
        if (kind == 10 && IsTemplate(file) && templates.Length > 1)
            return Cycle(file, doc, original, root, templates, rng);
        // Objects with a name, components or a template key are taken as placed things, whose
        // position, rotation and scale the loader must check.
        if (kind == 11 && Pick(doc, n => n is JsonObject o && (o.ContainsKey("name") || o.ContainsKey("components") || o.ContainsKey("template")), rng) is JsonObject placed)
        {
            var (key, value) = rng.Range(0, 4) switch
            {
                0 => ("position", "[0, \"NaN\", 0]"),
                1 => ("position", "[1e400, 0, 0]"),
                2 => ("rotation", "[-1e400, 0, 0]"),
                _ => ("scale", "[1, 1, \"Infinity\"]"),
            };
            // Adds the key if the object did not have it, and replaces it otherwise.
            placed[key] = JsonNode.Parse(value);
            File.WriteAllText(file, doc.ToJsonString());
            return new($"{key} {value}", "", undo); // any problem will do, as long as there is one
        }
        if (kind == 12 && Pick(doc, IsPhysicsShape, rng) is JsonObject shape)
        {
            // Prefers a size the shape already sets. If it sets none, a BoxCollider gets "size"
            // and the other two shapes "radius", so the bad value lands on a key that belongs to
            // the shape.
            var key = PhysicsSizes.FirstOrDefault(shape.ContainsKey) ?? (shape["type"]!.GetValue<string>() == "BoxCollider" ? "size" : "radius");
            // A box takes three numbers, one of them negative here; the other sizes get one number
            // from -0.1 to -9.9.
            shape[key] = key == "size" ? JsonNode.Parse("[1, -0.25, 1]") : JsonValue.Create(-rng.Range(1, 100) / 10.0);
            File.WriteAllText(file, doc.ToJsonString());
            return new($"negative {key}", "below the smallest allowed value 0", undo);
        }

        var nodes = new List<JsonNode>();
        Collect(doc, nodes);
        var target = nodes[rng.Range(0, nodes.Count)];
        // The file's own name in the form references use, so that kind 6 makes it refer to itself.
        var selfPath = Relative(root, file)[..^".json".Length];
        // Null stands for deletion and is reached by kind 9 and by the targeted kinds that found
        // no target.
        JsonNode? replacement = kind switch
        {
            1 => JsonValue.Create("not a " + target.GetValueKind()),
            2 => JsonValue.Create(rng.Range(0, 2) == 0 ? 1e38 : -1e38),
            3 => JsonValue.Create(-rng.Range(1, 1000)),
            4 => JsonNode.Parse("1e400") ?? JsonValue.Create(0),                          // reads as infinity
            5 => JsonValue.Create("Nowhere/Missing" + rng.Range(0, 100)),                   // dangling reference
            6 => JsonValue.Create(selfPath),                                               // points at itself
            7 => JsonValue.Create("../../etc/passwd"),
            8 => new JsonArray(),
            _ => null,
        };
        string what = replacement == null ? "deleted" : $"set to {replacement.ToJsonString()}";
        if (replacement == null)
        {
            // The node is looked up in its parent by reference, because equal values can stand
            // under several keys. A node without a parent is the root, which cannot be removed, so
            // the file becomes an empty object.
            switch (target.Parent)
            {
                case JsonObject o: o.Remove(o.First(kv => ReferenceEquals(kv.Value, target)).Key); break;
                case JsonArray a: a.Remove(target); break;
                default: File.WriteAllText(file, "{}"); return new("emptied", null, undo);
            }
        }
        else
        {
            // The same lookup as for deletion; a replaced root becomes the whole file.
            switch (target.Parent)
            {
                case JsonObject o: o[o.First(kv => ReferenceEquals(kv.Value, target)).Key] = replacement; break;
                case JsonArray a: a[a.IndexOf(target)] = replacement; break;
                default: File.WriteAllText(file, replacement.ToJsonString()); return new(what, null, undo);
            }
        }
        File.WriteAllText(file, doc.ToJsonString());
        return new($"{target.GetPath()} {what}", null, undo);
    }

    /// <summary>Two templates made to contain each other: each gets an instance of the other among its children.</summary>
    static Mutation Cycle(string file, JsonNode doc, string original, string root, string[] templates, Random32 rng)
    {
        string other;
        // Ends only if the list holds a template other than this file, which the caller makes sure
        // of.
        do other = templates[rng.Range(0, templates.Length)]; while (other == file);
        // Read before either file is written, since undoing this mutation has to restore both.
        var otherOriginal = File.ReadAllText(other);
        var otherDoc = JsonNode.Parse(otherOriginal, documentOptions: Lenient)!;
        AddInstance(doc, Relative(root, other));
        AddInstance(otherDoc, Relative(root, file));
        File.WriteAllText(file, doc.ToJsonString());
        File.WriteAllText(other, otherDoc.ToJsonString());
        return new($"contains {other} which contains it", "would contain an instance of itself", () =>
        {
            File.WriteAllText(file, original);
            File.WriteAllText(other, otherOriginal);
        });
    }

    static void AddInstance(JsonNode template, string relativeFile)
    {
        // Relies on IsTemplate having accepted the file, which guarantees that "root" is an
        // object.
        var body = template["root"]!.AsObject();
        // Children that are missing or not an array are replaced by a new array, so the instance
        // always has a place to go.
        if (body["children"] is not JsonArray children) body["children"] = children = new JsonArray();
        children.Add(new JsonObject { ["template"] = relativeFile[..^".json".Length] });
    }

    static bool IsTemplate(string file)
    {
        // The kind is tested before the value is read, because reading a number as a string would
        // throw. Text that does not parse counts as no template.
        try { return JsonNode.Parse(File.ReadAllText(file), documentOptions: Lenient) is JsonObject o && o["type"]?.GetValueKind() == JsonValueKind.String && o["type"]!.GetValue<string>() == "Template" && o["root"] is JsonObject; }
        catch (JsonException) { return false; }
    }

    /// <summary>
    /// The or joins the three names into one pattern, so the checks before it apply to all of them,
    /// not just to BoxCollider.
    /// </summary>
    static bool IsPhysicsShape(JsonNode n) =>
        n is JsonObject o && o["type"] is JsonValue t && t.GetValueKind() == JsonValueKind.String
        && t.GetValue<string>() is "BoxCollider" or "SphereCollider" or "CapsuleCollider";

    /// <summary>
    /// Returns null when nothing fits, which lets Mutate go on to a general edit; otherwise each
    /// fitting node is equally likely.
    /// </summary>
    static JsonNode? Pick(JsonNode doc, Func<JsonNode, bool> kind, Random32 rng)
    {
        var nodes = new List<JsonNode>();
        Collect(doc, nodes);
        var fit = nodes.Where(kind).ToList();
        return fit.Count == 0 ? null : fit[rng.Range(0, fit.Count)];
    }

    /// <summary>
    /// Gathers the nodes below the root, parents before children. JSON nulls have no node and are
    /// skipped: {"a":[1,null]} gives the array and the 1. The root has no parent and is left out,
    /// unless it holds nothing else; then it is added at the end, so the list is not empty and a
    /// random pick works.
    /// </summary>
    static void Collect(JsonNode node, List<JsonNode> into)
    {
        if (node.Parent != null) into.Add(node);
        switch (node)
        {
            case JsonObject o: foreach (var kv in o) if (kv.Value != null) Collect(kv.Value, into); break;
            case JsonArray a: foreach (var v in a) if (v != null) Collect(v, into); break;
        }
        if (into.Count == 0) into.Add(node);
    }

    /// <summary>Sets the value at "objects[7].components[1].size" (keys and indices joined by dots).</summary>
    static void Set(JsonNode root, string where, JsonNode? value)
    {
        // Puts a dot before each bracket and splits: "objects[7].size" becomes "objects", "[7]"
        // and "size".
        var steps = where.Replace("[", ".[").Split('.', StringSplitOptions.RemoveEmptyEntries);
        var node = root;
        for (int i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            bool last = i == steps.Length - 1;
            if (step.StartsWith('['))
            {
                int index = int.Parse(step[1..^1], global::System.Globalization.CultureInfo.InvariantCulture);
                // Only the last step assigns. The steps before it must exist, and so must a last
                // index, while a last key may be new.
                if (last) node.AsArray()[index] = value;
                else node = node.AsArray()[index]!;
            }
            else if (last) node.AsObject()[step] = value;
            else node = node.AsObject()[step]!;
        }
    }

    /// <summary>
    /// Forward slashes on each platform, as the "Fuzz/" prefix test and the reported file names
    /// need them.
    /// </summary>
    static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    /// <summary>The shipped content with the fuzzing level laid under "Fuzz/", in a temporary folder.</summary>
    sealed class Corpus : IDisposable
    {
        readonly ContentCopy copy = new("quorvane-fuzz-");

        /// <summary>
        /// Field initializers run before the constructor body, so the copy exists and Root can be
        /// used here.
        /// </summary>
        public Corpus() => ContentCopy.CopyTree(Fixture, Path.Combine(Root, FuzzFolder));

        public string Root => copy.Root;

        public void Dispose() => copy.Dispose();
    }
}
