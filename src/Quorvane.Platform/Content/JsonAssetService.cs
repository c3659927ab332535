using System.Reflection;
using System.Text;
using System.Text.Json;
using Quorvane.Platform.Audio;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;

namespace Quorvane.Platform.Content;

/// <summary>
/// The asset service over a content folder: "Settings/GeneralSettings" is content/Settings/GeneralSettings.json,
/// "Sounds/hit" is content/Sounds/hit.wav (or .ogg, .mp3, .qoa). Files are read, checked and compiled once and kept
/// by path. A file with problems reports all of them (to the log, and to <see cref="Problems"/>) and gives no
/// asset; a missing one gives none and is looked for again next time.
/// </summary>
public sealed class JsonAssetService : IAssetService, IAssetResolver, ITemplateSource, IContentProblemSink
{
    public static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3", ".qoa"];
    /// <summary>A content file larger than this is reported rather than read.</summary>
    public const long MaxFileBytes = 64 << 20;

    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    sealed class Entry
    {
        public Asset? Asset;
        public bool Loading;
        public bool IsScene;
        public IReadOnlyList<ContentProblem> Problems = [];
        public bool Broken => Problems.Count > 0;
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly List<string> compiling = new();
    readonly List<ContentProblem> problems = new();
    readonly LogService? log;

    /// <param name="contentDirectory">The content folder.</param>
    /// <param name="assemblies">Assemblies whose component and asset types content may name (the game's); the engine's own is always included.</param>
    /// <param name="log">Where problems are written as error lines; the current engine's log when not given.</param>
    public JsonAssetService(string contentDirectory, IEnumerable<Assembly>? assemblies = null, LogService? log = null)
    {
        ContentDirectory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDirectory));
        Types = new ContentTypes(assemblies);
        this.log = log;
    }

    public string ContentDirectory { get; }
    internal ContentTypes Types { get; }

    /// <summary>Every problem reported so far, in order.</summary>
    public IReadOnlyList<ContentProblem> Problems => problems;

    /// <summary>Raised for every problem as it is reported.</summary>
    public event Action<ContentProblem>? ProblemReported;

    /// <summary>When false, problems are only collected, not logged (the validator prints them itself).</summary>
    public bool LogProblems { get; set; } = true;

    // ---- IAssetService ----

    public T? Load<T>(string path) where T : Asset
    {
        var entry = Find(path, reportBadPath: true);
        if (entry == null) return null;
        if (entry.Broken && typeof(T) == typeof(SceneAsset) && entry.IsScene)
            throw new ContentException($"The scene '{path}' cannot be loaded:\n  " + string.Join("\n  ", entry.Problems));
        return entry.Asset as T;
    }

    /// <summary>The asset at the path whatever its type; null when missing or broken (its problems are reported).</summary>
    public Asset? LoadAny(string path) => Find(path, reportBadPath: true)?.Asset;

    /// <summary>The problems found in the file of an asset path, once it has been loaded.</summary>
    public IReadOnlyList<ContentProblem> ProblemsOf(string path) => entries.TryGetValue(path, out var e) ? e.Problems : [];

    public void Report(ContentProblem problem)
    {
        problems.Add(problem);
        ProblemReported?.Invoke(problem);
        if (!LogProblems) return;
        var target = log ?? (Engine.HasCurrent ? Engine.Current.Log : null);
        target?.Error(problem.ToString());
    }

    // ---- Finding files ----

    Entry? Find(string path, bool reportBadPath)
    {
        if (path != null && entries.TryGetValue(path, out var cached)) return cached;
        var error = ContentPath.Check(path);
        if (error != null)
        {
            if (reportBadPath) Report(new ContentProblem(path ?? "", JsonPathText.Root, error));
            return null;
        }
        var json = ContentPath.FileFor(ContentDirectory, path!, ".json");
        if (json != null && File.Exists(json)) return LoadJson(path!, json);
        foreach (var ext in SoundExtensions)
        {
            var sound = ContentPath.FileFor(ContentDirectory, path!, ext);
            if (sound != null && File.Exists(sound)) return Remember(path!, new Entry { Asset = LoadSound(path!, sound) });
        }
        return null;
    }

    Entry Remember(string path, Entry entry)
    {
        entries[path] = entry;
        return entry;
    }

    static AudioClip LoadSound(string path, string file) =>
        new() { AssetPath = path, FilePath = file, Length = SoundFileInfo.LengthSeconds(file) };

    // ---- JSON files ----

    Entry LoadJson(string path, string file)
    {
        var rel = ContentPath.Relative(ContentDirectory, file);
        var list = new ContentProblemList();
        var entry = Remember(path, new Entry { Loading = true });
        try
        {
            using var doc = Parse(file, rel, list);
            if (doc != null) Compile(path, rel, doc.RootElement, entry, list);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or ContentException))
        {
            // A fault of the loader itself still reaches the designer as a problem of this file.
            list.Report(new ContentProblem(rel, JsonPathText.Root, $"the loader failed on this file: {e.GetType().Name}: {e.Message}"));
        }
        finally
        {
            entry.Loading = false;
        }
        if (list.Count > 0)
        {
            entry.Asset = null;
            entry.Problems = list.Items;
            foreach (var p in list.Items) Report(p);
        }
        else if (entry.Asset != null) entry.Asset.AssetPath = path;
        return entry;
    }

    static JsonDocument? Parse(string file, string rel, ContentProblemList list)
    {
        string text;
        try { text = RegularFile.ReadAllText(file, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            list.Report(new ContentProblem(rel, JsonPathText.Root, $"the file cannot be read: {e.Message}"));
            return null;
        }
        try { return JsonDocument.Parse(text, JsonOptions); }
        catch (JsonException e)
        {
            list.Report(new ContentProblem(rel, JsonPathText.Root, MalformedMessage(e)));
            return null;
        }
    }

    static string MalformedMessage(JsonException e)
    {
        var text = e.Message;
        int cut = text.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = text.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) text = text[..cut];
        var where = e.LineNumber is long line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
        return $"malformed JSON{where}: {text}";
    }

    void Compile(string path, string rel, JsonElement root, Entry entry, ContentProblemList list)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            list.Report(new ContentProblem(rel, JsonPathText.Root, $"a content file holds one object with a \"type\", got {ValueCompiler.KindOf(root)}"));
            return;
        }
        var typePath = JsonPathText.Key(JsonPathText.Root, "type");
        if (!root.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            list.Report(new ContentProblem(rel, typePath, "a content file needs a \"type\": \"Scene\", \"Template\" or an asset class"));
            return;
        }
        var values = new ValueCompiler(rel, list, Types, this);
        var typeName = typeElement.GetString()!;
        switch (typeName)
        {
            case "Template":
                CheckTopKeys(root, rel, list, "root", "recycle");
                if (!root.TryGetProperty("root", out var r)) { values.Problem(JsonPathText.Key(JsonPathText.Root, "root"), "a template needs a \"root\" object"); return; }
                bool recycle = ReadRecycle(root, values);
                compiling.Add(path);
                try
                {
                    var plan = new DocumentCompiler(values, Types, this).CompileTemplate(r, JsonPathText.Key(JsonPathText.Root, "root"));
                    if (recycle) CheckRecyclable(plan, values);
                    entry.Asset = new ContentTemplate(plan, this) { Recycles = recycle };
                }
                finally { compiling.RemoveAt(compiling.Count - 1); }
                return;
            case "Scene":
                entry.IsScene = true;
                CheckTopKeys(root, rel, list, "objects");
                if (!root.TryGetProperty("objects", out var objects)) { values.Problem(JsonPathText.Key(JsonPathText.Root, "objects"), "a scene needs an \"objects\" array"); return; }
                var scenePlan = new DocumentCompiler(values, Types, this).CompileScene(objects, JsonPathText.Key(JsonPathText.Root, "objects"));
                entry.Asset = new ContentScene(scenePlan, this);
                return;
        }
        var type = Types.Find(typeName, typeof(Asset), out var error);
        if (type == null) { values.Problem(typePath, error!); return; }
        var create = TypeFactory.For(type);
        if (create == null) { values.Problem(typePath, $"{type.Name} has no parameterless constructor, so content cannot build it"); return; }
        var asset = (Asset)create();
        asset.AssetPath = path;
        // Known before its fields are read, so assets that refer to each other in a circle find each other.
        entry.Asset = asset;
        var members = values.CompileMembers(root, type, JsonPathText.Root, static k => k == "type");
        var context = new ConstructionContext(null, list);
        foreach (var m in members)
        {
            try { m.Setter(asset, m.Value.Make(context, 0)); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                values.Problem(JsonPathText.Root, $"setting a field of {type.Name} failed: {e.Message}");
            }
        }
    }

    static void CheckTopKeys(JsonElement root, string rel, ContentProblemList list, string body, string? optional = null)
    {
        var expected = optional == null ? $"\"type\" and \"{body}\"" : $"\"type\", \"{body}\" and optionally \"{optional}\"";
        foreach (var p in root.EnumerateObject())
            if (p.Name != "type" && p.Name != body && p.Name != optional)
                list.Report(new ContentProblem(rel, JsonPathText.Key(JsonPathText.Root, p.Name), $"unknown key '{p.Name}' (expected {expected})"));
    }

    /// <summary>The template's <c>"recycle"</c> switch: false when absent.</summary>
    static bool ReadRecycle(JsonElement root, ValueCompiler values)
    {
        if (!root.TryGetProperty("recycle", out var v)) return false;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        values.Problem(JsonPathText.Key(JsonPathText.Root, "recycle"), $"expected true or false, got {ValueCompiler.KindOf(v)}");
        return false;
    }

    /// <summary>A recycled template may hold only components whose classes are known to be safe to reuse.</summary>
    static void CheckRecyclable(DocumentPlan plan, ValueCompiler values)
    {
        var nodes = plan.Nodes;
        for (int i = 0; i < nodes.Length; i++)
            foreach (var c in nodes[i].Components)
                if (!Recycling.Accepts(c.Type))
                    values.Problem(JsonPathText.Key(JsonPathText.Root, "recycle"),
                        $"'{NodePath(nodes, i)}' has a {c.Type.Name}, which is not marked [Recyclable] (its runtime state is not known to be reset on reuse), so the template cannot be recycled");
    }

    static string NodePath(NodePlan[] nodes, int i)
    {
        var path = nodes[i].Name;
        for (int p = nodes[i].Parent; p >= 0; p = nodes[p].Parent) path = nodes[p].Name + "/" + path;
        return path;
    }

    // ---- References from content ----

    Asset? IAssetResolver.Resolve(string path, Type assetType, string file, string jsonPath, IContentProblemSink sink)
    {
        var entry = Find(path, reportBadPath: false);
        string? why = null;
        if (entry == null)
            why = Path.HasExtension(path)
                ? $"there is no asset at '{path}'; asset paths are written without the file's extension"
                : $"there is no asset at '{path}' (looked for {Looked(path, assetType)})";
        else if (entry.Broken) why = $"'{path}' cannot be used because its file has problems";
        else if (entry.Asset == null) why = $"'{path}' refers back to itself while it is loading";
        else if (!assetType.IsInstanceOfType(entry.Asset)) why = $"'{path}' is a {Kind(entry.Asset)}, not a {assetType.Name}";
        if (why == null) return entry!.Asset;
        sink.Report(new ContentProblem(file, jsonPath, why));
        return null;
    }

    ContentTemplate? ITemplateSource.TemplateForInstance(string path, string file, string jsonPath, ContentProblemList sink)
    {
        int at = compiling.IndexOf(path);
        if (at >= 0)
        {
            var chain = string.Join(" -> ", compiling.Skip(at).Append(path));
            sink.Report(new ContentProblem(file, jsonPath, $"template '{path}' would contain an instance of itself ({chain})"));
            return null;
        }
        var asset = ((IAssetResolver)this).Resolve(path, typeof(Template), file, jsonPath, sink);
        if (asset == null) return null;
        if (asset is ContentTemplate t) return t;
        sink.Report(new ContentProblem(file, jsonPath, $"'{path}' is not a template from a content file"));
        return null;
    }

    static string Looked(string path, Type assetType) =>
        assetType == typeof(AudioClip) || assetType.IsAssignableFrom(typeof(AudioClip))
            ? $"content/{path}.json, .wav, .ogg, .mp3 or .qoa"
            : $"content/{path}.json";

    static string Kind(Asset a) => a switch
    {
        ContentTemplate => "template",
        ContentScene => "scene",
        _ => a.GetType().Name,
    };
}
