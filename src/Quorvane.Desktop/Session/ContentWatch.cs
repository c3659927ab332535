using Quorvane.Gameplay;
using Quorvane.Platform.Content;
using Quorvane.Platform.Services;

namespace Quorvane.Desktop.Session;

/// <summary>
/// Follows the content folder while the game runs (<c>--watch</c>). Changes are gathered as the file system
/// reports them, on its own threads, and applied on the main thread between frames once the folder has been
/// quiet for a moment (an editor's save is often several writes). The changed files and everything built
/// from them are read afresh and checked as at start, the level being played judged by the level rules too.
/// Problems keep the game on the last good content: the content as it was is put back, and the problems are
/// logged, shown in the window and written to the trace. Good content is handed to the engine: a change to
/// the level being played (its file, or a template it includes) starts the level again at once; any other
/// change (a material, a tuning asset, the scene) applies from the next round, when the scene loads again.
/// Every reload writes a <c>reload</c> trace line with its <c>files</c> and <c>problems</c>.
/// </summary>
internal sealed class ContentWatch : IDisposable
{
    /// <summary>How long the folder must stay quiet before its changes are applied.</summary>
    const int QuietMilliseconds = 150;
    static readonly string[] ContentExtensions = [".json", .. JsonAssetService.SoundExtensions];

    readonly GameSession session;
    readonly string scene;
    readonly FileSystemWatcher watcher;
    readonly object gate = new();
    readonly SortedSet<string> pending = new(StringComparer.Ordinal);
    long lastChange;

    public ContentWatch(GameSession session, string scene)
    {
        this.session = session;
        this.scene = scene;
        watcher = new FileSystemWatcher(session.ContentDirectory)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += (_, e) => Note(e.FullPath);
        watcher.Created += (_, e) => Note(e.FullPath);
        watcher.Deleted += (_, e) => Note(e.FullPath);
        watcher.Renamed += (_, e) => { Note(e.OldFullPath); Note(e.FullPath); };
        watcher.Error += (_, _) => NoteAll();
        watcher.EnableRaisingEvents = true;
        session.Engine.Log.Info($"Watching {session.ContentDirectory}: saved changes are played at once.");
    }

    /// <summary>The problems of the last reload (errors and warnings), shown until a reload without them.</summary>
    public IReadOnlyList<ContentProblem> Problems { get; private set; } = [];

    /// <summary>Applies the changes gathered so far, once the folder has been quiet long enough. Main thread,
    /// between frames.</summary>
    public void Poll()
    {
        string[] files;
        lock (gate)
        {
            if (pending.Count == 0 || Environment.TickCount64 - lastChange < QuietMilliseconds) return;
            files = [.. pending];
            pending.Clear();
        }
        Reload(files);
    }

    /// <summary>Reloads after the given content files changed (content-relative names, "Levels/Level1.json"; a
    /// folder stands for what is in it).</summary>
    public void Reload(IReadOnlyList<string> files)
    {
        var engine = session.Engine;
        var content = session.Content;
        engine.MakeCurrent();
        var played = LevelLoader.Instance?.PlayedLevel?.AssetPath;
        var paths = files.Select(f => Path.ChangeExtension(f, null)!.Replace('\\', '/')).ToList();
        bool restart = played != null && (paths.Contains(played) || content.Includes(played, paths));

        var reload = content.Forget(files);
        var problems = ContentSetup.BeforePlay(content, scene, played);
        var errors = problems.Where(p => !p.IsWarning).ToList();
        Problems = problems;
        var trace = engine.Trace;
        if (trace.Enabled) trace.Begin("reload").Field("files", files).Field("problems", problems.Select(p => p.ToString())).End();
        var list = string.Join(", ", files);
        if (errors.Count > 0)
        {
            reload.Restore();
            foreach (var p in problems) Write(engine.Log, p);
            engine.Log.Warning($"The change to {list} is not played: {errors.Count} problem{(errors.Count == 1 ? "" : "s")} (above). The game plays on with the content as it was last good.");
            return;
        }
        foreach (var p in problems) Write(engine.Log, p);
        // A new service object: the engine and the settings assets take what they load afresh.
        engine.Assets = ContentSetup.Serve(content);
        if (restart)
        {
            engine.Log.Info($"Reloaded {list}: the level starts again.");
            engine.Scene.ReloadScene();
        }
        else engine.Log.Info($"Reloaded {list}: it plays from the next round.");
    }

    static void Write(LogService log, ContentProblem p)
    {
        if (p.IsWarning) log.Warning(p.ToString(severity: false));
        else log.Error(p.ToString());
    }

    void Note(string full)
    {
        var rel = Path.GetRelativePath(session.ContentDirectory, full).Replace('\\', '/');
        if (rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel)) return;
        // Content files, and folders (moved or renamed, they stand for what is in them); an editor's swap,
        // backup and temporary files are not content.
        var ext = Path.GetExtension(rel);
        if (ext.Length > 0 ? !ContentExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase) : !Directory.Exists(full)) return;
        lock (gate)
        {
            pending.Add(rel);
            lastChange = Environment.TickCount64;
        }
    }

    /// <summary>The watcher lost track (too many changes at once): everything is read afresh.</summary>
    void NoteAll()
    {
        lock (gate)
        {
            foreach (var d in Directory.EnumerateDirectories(session.ContentDirectory))
                pending.Add(Path.GetFileName(d));
            lastChange = Environment.TickCount64;
        }
    }

    public void Dispose() => watcher.Dispose();
}
