using System.Collections.Concurrent;
using System.Text.Json;

namespace Quorvane.Platform.Content;

/// <summary>
/// The JSON files of a content folder read, parsed and indexed by line on threads of the pool, ahead of the loads
/// that compile them, so that a first load of much of the folder only compiles. Each file is read at most once
/// (a load that comes first reads it itself, or waits for the thread already reading it) and handed out once;
/// a file changed since it was read, or one that cannot be read or parsed, is left to its load, which reads it
/// afresh and reports what is wrong as ever.
/// </summary>
internal sealed class ContentPrefetch
{
    internal sealed record Parsed(JsonDocument Document, JsonLineIndex Lines, DateTime Written, long Length);

    readonly ConcurrentDictionary<string, Lazy<Parsed?>> files = new(StringComparer.Ordinal);

    /// <summary>Done when every file has been read ahead.</summary>
    public Task Done { get; }

    /// <summary>Starts reading every JSON file under <paramref name="folder"/> (the folders the game loads first,
    /// first), on <paramref name="threads"/> threads.</summary>
    public ContentPrefetch(string folder, int threads, Func<string, Parsed?> read)
    {
        var order = new List<Lazy<Parsed?>>();
        foreach (var file in Ordered(folder))
        {
            var lazy = new Lazy<Parsed?>(() => read(file), LazyThreadSafetyMode.ExecutionAndPublication);
            if (files.TryAdd(file, lazy)) order.Add(lazy);
        }
        int next = -1;
        var readers = new Task[Math.Max(1, threads)];
        for (int t = 0; t < readers.Length; t++)
            readers[t] = Task.Run(() =>
            {
                for (int i = Interlocked.Increment(ref next); i < order.Count; i = Interlocked.Increment(ref next)) _ = order[i].Value;
            });
        Done = Task.WhenAll(readers);
    }

    /// <summary>The file as read ahead, if it was and has not changed since; it is handed out only once.</summary>
    public Parsed? Take(string file)
    {
        if (!files.TryRemove(file, out var lazy) || lazy.Value is not { } parsed) return null;
        try
        {
            var now = new FileInfo(file);
            if (now.Exists && now.LastWriteTimeUtc == parsed.Written && now.Length == parsed.Length) return parsed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        parsed.Document.Dispose();
        return null;
    }

    /// <summary>At most this many bytes are read ahead, the files taken in order (larger folders load the rest as
    /// they come), and no file larger than <see cref="MaxFileBytes"/>.</summary>
    public const long MaxBytes = 32 << 20;
    public const long MaxFileBytes = 4 << 20;

    static IEnumerable<string> Ordered(string folder)
    {
        List<FileInfo> all;
        try
        {
            // Links are left to the loads, which follow them as ever: only the folder's own files are read ahead.
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
            all = new DirectoryInfo(folder).EnumerateFiles("*.json", options).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
        // The scenes and the settings come first in a game's load, then the levels and what they hold.
        static int Rank(string rel) => rel.StartsWith("Scenes", StringComparison.Ordinal) ? 0 : rel.StartsWith("Settings", StringComparison.Ordinal) ? 1 : rel.StartsWith("Levels", StringComparison.Ordinal) ? 2 : 3;
        var chosen = new List<string>();
        long total = 0;
        foreach (var f in all.OrderBy(f => Rank(Path.GetRelativePath(folder, f.FullName))).ThenBy(f => f.FullName, StringComparer.Ordinal))
        {
            long length;
            try { length = f.Length; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (length > MaxFileBytes) continue;
            if ((total += length) > MaxBytes) break;
            chosen.Add(f.FullName);
        }
        return chosen;
    }
}
