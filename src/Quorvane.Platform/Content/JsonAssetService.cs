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
/// asset; a missing one gives none and is looked for again next time. A file that cannot be used because one
/// it includes or refers to has problems says so only as a follow-on (<see cref="ContentProblem.IsFollowOn"/>),
/// which is neither logged nor shown: the problems are shown once, where they are.
/// Which files refer to which is kept, so that <see cref="Forget"/> can drop a changed file and everything
/// built from it, to be loaded afresh (live reload).
/// </summary>
public sealed class JsonAssetService : IAssetService, IAssetResolver, ITemplateSource, IContentProblemSink
{
    public static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3", ".qoa"];
    /// <summary>A content file larger than this is reported rather than read.</summary>
    public const long MaxFileBytes = 64 << 20;

    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    internal sealed class Entry
    {
        public Asset? Asset;
        public bool Loading;
        public bool IsScene;
        public IReadOnlyList<ContentProblem> Problems = [];
        /// <summary>When it was made, counted in entries: a reload that is put back drops the ones made since.</summary>
        public int Order;
        public bool Broken => Problems.Count > 0;
    }

    /// <summary>How deep files may load one another (a template holding an instance of a template holding...,
    /// an asset referring to an asset referring to...). Deeper chains are reported instead of followed, so
    /// that no chain of files can exhaust the stack.</summary>
    public const int MaxNesting = 32;

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly List<string> compiling = new();
    readonly List<ContentProblem> problems = new();
    readonly LogService? log;
    // Asset path -> the asset paths whose files refer to it (any reference) and include it (template instances).
    readonly Dictionary<string, HashSet<string>> referrers = new(StringComparer.Ordinal);
    readonly Dictionary<string, HashSet<string>> includers = new(StringComparer.Ordinal);
    int loadDepth;
    ContentPrefetch? prefetch;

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

    /// <summary>Starts reading, parsing and indexing every JSON file of the folder on <paramref name="threads"/> threads,
    /// ahead of the loads that compile them (see <see cref="ContentPrefetch"/>): for a first load of much of the
    /// content, such as the check before play. Loads are as they are without it; it only saves them the reading.
    /// The task is done when every file has been read ahead.</summary>
    public Task Prefetch(int threads) => (prefetch = new ContentPrefetch(ContentDirectory, threads, ReadAhead)).Done;

    static ContentPrefetch.Parsed? ReadAhead(string file)
    {
        try
        {
            var info = new FileInfo(file);
            var (written, length) = (info.LastWriteTimeUtc, info.Length);
            // What is wrong with it is left to its load to report.
            return ReadParsed(file, file, new ContentProblemList()) is { } ready ? new ContentPrefetch.Parsed(ready.Document, ready.Lines, written, length) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null; // the file's own load meets it again and reports it
        }
    }

    // ---- IAssetService ----

    public T? Load<T>(string path) where T : Asset
    {
        var entry = Find(path, reportBadPath: true);
        if (entry == null) return null;
        if (entry.Broken && typeof(T) == typeof(SceneAsset) && entry.IsScene)
            throw new ContentException($"The scene '{path}' cannot be loaded:\n  " + string.Join("\n  ", ContentProblem.Shown(entry.Problems)));
        return entry.Asset as T;
    }

    /// <summary>The asset at the path whatever its type; null when missing or broken (its problems are reported).</summary>
    public Asset? LoadAny(string path) => Find(path, reportBadPath: true)?.Asset;

    /// <summary>Null when <paramref name="path"/> is a well-formed asset path ("Levels/Level9": relative to the
    /// content folder, without extension, never leaving it), else why it is not: for paths given from outside.</summary>
    public static string? PathProblem(string path) => ContentPath.Check(path);

    /// <summary>A fresh, detached build of the template or scene at the path, for tools that judge or draw content
    /// (the level rules, the level map): its objects, each with where it was written. Null when the path names
    /// neither, or a broken one (whose problems are reported as it loads); building reports what it finds too.</summary>
    public BuiltContent? Inspect(string path) => Find(path, reportBadPath: true)?.Asset switch
    {
        ContentTemplate t => t.ConstructWithSources(),
        ContentScene s => s.ConstructWithSources(),
        _ => null,
    };

    /// <summary>The line of a JSON path in a content file (content-relative, "Settings/LevelsSettings.json"), read
    /// afresh: for problems that tools find after loading. 0 when the file or the path is not there.</summary>
    public int LineOf(string file, string jsonPath)
    {
        var full = ContentPath.FileFor(ContentDirectory, file, "");
        if (full == null || !File.Exists(full)) return 0;
        var text = Read(full, file, new ContentProblemList());
        return text == null ? 0 : JsonLineIndex.Build(text).LineOf(jsonPath);
    }

    /// <summary>The problems found in the file of an asset path, once it has been loaded.</summary>
    public IReadOnlyList<ContentProblem> ProblemsOf(string path) => entries.TryGetValue(path, out var e) ? e.Problems : [];

    public void Report(ContentProblem problem)
    {
        problems.Add(problem);
        ProblemReported?.Invoke(problem);
        if (!LogProblems || problem.IsFollowOn) return;
        var target = log ?? (Engine.HasCurrent ? Engine.Current.Log : null);
        if (problem.IsWarning) target?.Warning(problem.ToString());
        else target?.Error(problem.ToString());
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
        entry.Order = entryOrder++;
        entries[path] = entry;
        return entry;
    }

    int entryOrder;

    AudioClip LoadSound(string path, string file)
    {
        float length = SoundFileInfo.LengthSeconds(file, out var problem);
        // A sound that cannot be played costs only itself: the program leaves it silent.
        if (problem != null)
            Report(new ContentProblem(ContentPath.Relative(ContentDirectory, file), JsonPathText.Root, $"{problem}; it stays silent")
                { Severity = ContentSeverity.Warning });
        return new() { AssetPath = path, FilePath = file, Length = length };
    }

    // ---- JSON files ----

    Entry LoadJson(string path, string file)
    {
        var rel = ContentPath.Relative(ContentDirectory, file);
        var list = new ContentProblemList();
        var entry = Remember(path, new Entry { Loading = true });
        loadDepth++;
        try
        {
            var ready = prefetch?.Take(file) is { } read ? (read.Document, read.Lines) : ReadParsed(file, rel, list);
            if (ready is { } r)
                using (r.Document) Compile(path, rel, r.Document.RootElement, r.Lines, entry, list);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or ContentException))
        {
            // A fault of the loader itself still reaches the designer as a problem of this file.
            list.Report(new ContentProblem(rel, JsonPathText.Root, $"the loader failed on this file: {e.GetType().Name}: {e.Message}"));
        }
        finally
        {
            entry.Loading = false;
            loadDepth--;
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

    /// <summary>A file read, parsed and indexed by line; null (with the problem reported) when it cannot be read or parsed.</summary>
    static (JsonDocument Document, JsonLineIndex Lines)? ReadParsed(string file, string rel, ContentProblemList list)
    {
        var text = Read(file, rel, list);
        var doc = text == null ? null : Parse(text, rel, list);
        return doc == null ? null : (doc, JsonLineIndex.Build(text.AsSpan()));
    }

    /// <summary>The file's bytes as UTF-8 (a byte-order mark dropped), or null after reporting why it cannot be read.</summary>
    static byte[]? Read(string file, string rel, ContentProblemList list)
    {
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(file, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            list.Report(new ContentProblem(rel, JsonPathText.Root, $"the file cannot be read: {e.Message}"));
            return null;
        }
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) return bytes[3..];
        // A file saved as UTF-16 says so by its byte order mark: read as text, indexed as UTF-8.
        if (bytes.Length >= 2 && (bytes[0], bytes[1]) is (0xFE, 0xFF) or (0xFF, 0xFE))
        {
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Encoding.UTF8.GetBytes(reader.ReadToEnd());
        }
        return bytes;
    }

    static JsonDocument? Parse(byte[] text, string rel, ContentProblemList list)
    {
        try { return JsonDocument.Parse(text, JsonOptions); }
        catch (JsonException e)
        {
            list.Report(new ContentProblem(rel, JsonPathText.Root, MalformedMessage(e)) { Line = e.LineNumber is long l ? (int)l + 1 : 0 });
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

    void Compile(string path, string rel, JsonElement root, JsonLineIndex lines, Entry entry, ContentProblemList list)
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
        var values = new ValueCompiler(rel, list, Types, this) { Lines = lines };
        var typeName = typeElement.GetString()!;
        switch (typeName)
        {
            case "Template":
                CheckTopKeys(root, rel, lines, list, "root", "recycle");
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
                CheckTopKeys(root, rel, lines, list, "objects");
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
        // Rules of the asset's own (clips' keys in time order, controllers' transitions to states that
        // exist) are the file's problems, found as it loads rather than when it first plays.
        if (list.Count == 0 && asset is ISelfCheckingAsset checking)
            foreach (var (at, message) in checking.Check()) values.Problem(at, message);
    }

    static void CheckTopKeys(JsonElement root, string rel, JsonLineIndex lines, ContentProblemList list, string body, string? optional = null)
    {
        var expected = optional == null ? $"\"type\" and \"{body}\"" : $"\"type\", \"{body}\" and optionally \"{optional}\"";
        foreach (var p in root.EnumerateObject())
            if (p.Name != "type" && p.Name != body && p.Name != optional)
                list.Report(new ContentProblem(rel, JsonPathText.Key(JsonPathText.Root, p.Name), $"unknown key '{p.Name}' (expected {expected})") { Line = lines.LineOf(JsonPathText.Key(JsonPathText.Root, p.Name)) });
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

    Asset? IAssetResolver.Resolve(string path, Type assetType, ProblemSite at, IContentProblemSink sink) => Resolve(path, assetType, at, sink);

    Asset? Resolve(string path, Type assetType, ProblemSite at, IContentProblemSink sink)
    {
        var referrer = AssetPathOf(at.File);
        if (referrer != null && referrer != path) Link(referrers, path, referrer);
        if (!entries.ContainsKey(path) && loadDepth >= MaxNesting)
        {
            sink.Report(at.Problem($"'{path}' is not loaded: content files may hold or refer to one another at most {MaxNesting} deep, and this chain goes deeper (a template inside a template inside...)"));
            return null;
        }
        var entry = Find(path, reportBadPath: false);
        string? why = null;
        if (entry == null)
            why = Path.HasExtension(path)
                ? $"there is no asset at '{path}'; asset paths are written without the file's extension"
                : $"there is no asset at '{path}' (looked for {Looked(path, assetType)})";
        else if (entry.Broken)
        {
            sink.Report(at.FollowOn($"'{path}' cannot be used because its file has problems", entry.Problems));
            return null;
        }
        else if (entry.Asset == null) why = $"'{path}' refers back to itself while it is loading";
        else if (!assetType.IsInstanceOfType(entry.Asset)) why = $"'{path}' is a {Kind(entry.Asset)}, not a {assetType.Name}";
        if (why == null) return entry!.Asset;
        sink.Report(at.Problem(why));
        return null;
    }

    ContentTemplate? ITemplateSource.TemplateForInstance(string path, ProblemSite at, ContentProblemList sink)
    {
        if (AssetPathOf(at.File) is { } includer) Link(includers, path, includer);
        int index = compiling.IndexOf(path);
        if (index >= 0)
        {
            var chain = string.Join(" -> ", compiling.Skip(index).Append(path));
            sink.Report(at.Problem($"template '{path}' would contain an instance of itself ({chain})"));
            return null;
        }
        var asset = Resolve(path, typeof(Template), at, sink);
        if (asset == null) return null;
        if (asset is ContentTemplate t) return t;
        sink.Report(at.Problem($"'{path}' is not a template from a content file"));
        return null;
    }

    // ---- What refers to what, for live reload ----

    static void Link(Dictionary<string, HashSet<string>> edges, string to, string from)
    {
        if (!edges.TryGetValue(to, out var set)) edges[to] = set = new HashSet<string>(StringComparer.Ordinal);
        set.Add(from);
    }

    /// <summary>The asset path of a content file's name ("Levels/Level1.json" -> "Levels/Level1"); null for
    /// names that are not files of this folder.</summary>
    static string? AssetPathOf(string file)
    {
        if (string.IsNullOrEmpty(file)) return null;
        var ext = Path.GetExtension(file);
        return ext.Length > 0 ? file[..^ext.Length] : file;
    }

    /// <summary>The asset paths that <paramref name="changed"/> reaches through the references and template
    /// instances of the files loaded so far, the changed ones included.</summary>
    public HashSet<string> BuiltFrom(IEnumerable<string> changed) => Reach(referrers, changed);

    /// <summary>Whether the template at <paramref name="template"/> holds (as an instance, at any depth) or is one
    /// of the <paramref name="changed"/> asset paths.</summary>
    public bool Includes(string template, IEnumerable<string> changed) => Reach(includers, changed).Contains(template);

    static HashSet<string> Reach(Dictionary<string, HashSet<string>> edges, IEnumerable<string> from)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        foreach (var f in from) if (seen.Add(f)) queue.Enqueue(f);
        while (queue.Count > 0)
            if (edges.TryGetValue(queue.Dequeue(), out var next))
                foreach (var n in next)
                    if (seen.Add(n)) queue.Enqueue(n);
        return seen;
    }

    /// <summary>
    /// Drops the changed files (content-relative names, "Levels/Level1.json") and every file built from them,
    /// so that the next loads read them afresh. The returned reload can put the dropped files back as they
    /// were (<see cref="ContentReload.Restore"/>), when what was read afresh turns out broken: the content
    /// then stays as it was last good.
    /// </summary>
    public ContentReload Forget(IEnumerable<string> changedFiles)
    {
        var changed = new List<string>();
        foreach (var f in changedFiles)
        {
            var rel = f.Replace('\\', '/');
            var path = AssetPathOf(rel)!;
            changed.Add(path);
            // A folder that changed (renamed, removed) stands for everything loaded from inside it.
            foreach (var key in entries.Keys)
                if (key.StartsWith(rel.TrimEnd('/') + "/", StringComparison.Ordinal)) changed.Add(key);
        }
        var dropped = BuiltFrom(changed);
        var kept = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var path in dropped)
            if (entries.Remove(path, out var e)) kept[path] = e;
        return new ContentReload(this, kept, entryOrder, problems.Count, dropped);
    }

    internal void PutBack(Dictionary<string, Entry> kept, int createdAfter)
    {
        // Whatever was read afresh goes; the entries as they were come back.
        foreach (var path in entries.Where(e => e.Value.Order >= createdAfter).Select(e => e.Key).ToList()) entries.Remove(path);
        foreach (var (path, e) in kept) entries[path] = e;
    }

    internal IReadOnlyList<ContentProblem> ProblemsSince(int mark) => problems.Skip(mark).ToList();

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
