using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Storage;

/// <summary>
/// Key-value preferences (ints, floats, strings) kept in prefs.json in the player's data folder.
/// Every change is written through at once: to a temporary file of this process's own, flushed, then
/// renamed over the old one, so a crash leaves either the old or the new file. A write that fails (a full
/// disk, a file in the way) costs one warning; the store keeps the values and writes them all at the next
/// change and when it is let go, and says so once they are saved again. A broken file (not JSON, of the
/// wrong shape, larger than <see cref="MaxFileBytes"/>, not a regular file) is kept beside under a new
/// name and the store starts empty with a warning. Without a usable folder the store lives in memory only.
/// Changes and saves are serialised, so a save asked for by another thread (a stop from outside) is whole.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";
    /// <summary>A preferences file larger than this is not read (it is set aside as broken).</summary>
    public const long MaxFileBytes = 1 << 20;
    const string TempMark = ".tmp-";

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    readonly HashSet<string> warnedTypes = new(StringComparer.Ordinal);
    // Keys held at a value for this run only: reads give it, writes are dropped, the stored value stays.
    readonly Dictionary<string, object> pinned = new(StringComparer.Ordinal);
    readonly LogService log;
    readonly string? path;
    readonly string? tempPath;
    readonly object gate = new();
    bool writable;
    /// <summary>The last save failed: the file lags behind the values until the next one succeeds.</summary>
    bool failing;

    public string? FilePath => path;
    /// <summary>Whether every change so far is in the file (always true without a file).</summary>
    public bool Saved { get { lock (gate) return !failing; } }
    /// <summary>Raised after every change with the key and its new value (null for a delete-all).</summary>
    public event Action<string, object?>? Changed;

    /// <summary>Opens the store kept in <paramref name="fileName"/> (prefs.json unless told) in the data folder;
    /// no folder keeps it in memory only.</summary>
    public PreferenceStore(string? dataDirectory, LogService log, string fileName = FileName)
    {
        this.log = log;
        if (dataDirectory == null) return;
        path = Path.Combine(dataDirectory, fileName);
        tempPath = path + TempMark + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            writable = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"The data folder for {path} cannot be made ({e.Message.TrimEnd('.')}); progress and settings will not be kept.");
            return;
        }
        SweepTemporaries();
        Load();
    }

    void Load()
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        string text;
        try
        {
            text = RegularFile.ReadAllText(path!, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({e.Message.TrimEnd('.')})");
            return;
        }
        if (!TryParse(text, out var problem)) SetAside(problem);
    }

    /// <summary>Removes the temporary files that processes no longer running left behind (killed mid-write).</summary>
    void SweepTemporaries()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, FileName + TempMark + "*"))
            {
                var pid = file[(path!.Length + TempMark.Length)..];
                if (int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && !IsRunning(id))
                    File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a leftover costs nothing but room */ }
    }

    static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }

    bool TryParse(string text, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "is not a JSON object"; return false; }
            var parsed = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object || !p.Value.TryGetProperty("type", out var type) || !p.Value.TryGetProperty("value", out var v))
                {
                    problem = $"has an entry '{p.Name}' without a type and a value";
                    return false;
                }
                object? value = type.ValueKind != JsonValueKind.String ? null : type.GetString() switch
                {
                    "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) => i,
                    "float" => ReadFloat(v),
                    "string" when v.ValueKind == JsonValueKind.String => v.GetString()!,
                    _ => null,
                };
                if (value == null) { problem = $"has an entry '{p.Name}' whose value does not match its type"; return false; }
                parsed[p.Name] = value;
            }
            foreach (var kv in parsed) values[kv.Key] = kv.Value;
            return true;
        }
        catch (JsonException e)
        {
            problem = $"is not valid JSON ({e.Message})";
            return false;
        }
    }

    /// <summary>Finite floats are JSON numbers; the others are kept as the strings "NaN", "Infinity", "-Infinity".</summary>
    static object? ReadFloat(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out var f) && float.IsFinite(f) ? f : null;
        if (v.ValueKind != JsonValueKind.String) return null;
        return v.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        };
    }

    void SetAside(string problem)
    {
        var stamp = $"{path}.broken-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        var aside = stamp;
        for (int n = 2; File.Exists(aside); n++) aside = $"{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path!, aside);
            else File.Move(path!, aside);
            log.Warning($"Preferences file {path} {problem}; it was kept as {aside} and the game starts on defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never write over a file that could not be kept: this run keeps its preferences in memory.
            writable = false;
            log.Warning($"Preferences file {path} {problem}; it could not be moved aside ({e.Message}), so the game starts on defaults and keeps this run's changes in memory.");
        }
    }

    // ---- Reads ----

    public bool HasKey(string key) => pinned.ContainsKey(key) || values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => Get(key, "int", fallback);
    public float GetFloat(string key, float fallback = 0f) => Get(key, "float", fallback);
    public string GetString(string key, string fallback = "") => Get(key, "string", fallback);

    /// <summary>Holds a key at a value for the rest of this run, whatever is stored: reads give the value,
    /// writes to the key are dropped (neither kept nor saved, no <see cref="Changed"/>), and the stored value
    /// stays as it was. A run that plays a chosen level keeps the player's progress this way.</summary>
    public void Pin(string key, int value) => pinned[key] = value;
    public IEnumerable<string> Keys => values.Keys;

    /// <summary>A copy of every stored value (ints, floats and strings by key).</summary>
    public Dictionary<string, object> Snapshot() => new(values, StringComparer.Ordinal);

    /// <summary>Takes these values as the stored ones, as if read from the file: nothing is saved and
    /// <see cref="Changed"/> is not raised (a replay starts from the preferences its recording started from).</summary>
    public void Restore(IReadOnlyDictionary<string, object> stored)
    {
        values.Clear();
        foreach (var (key, value) in stored)
            if (value is int or float or string) values[key] = value;
    }

    /// <summary>The value of a key if it holds a <typeparamref name="T"/>; a value of another type reads as the
    /// fallback, with one warning per key naming it.</summary>
    T Get<T>(string key, string typeName, T fallback)
    {
        if (pinned.TryGetValue(key, out var held)) return held is T h ? h : fallback;
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (v is T t) return t;
        if (warnedTypes.Add(key))
            log.Warning($"Preference '{key}' holds {KindOf(v)} where {Article(typeName)} {typeName} is read; it reads as {fallback} until it is set again.");
        return fallback;
    }

    static string KindOf(object v) => v switch
    {
        int i => $"the int {i}",
        float f => $"the float {f.ToString(CultureInfo.InvariantCulture)}",
        string s => $"the string \"{s}\"",
        _ => "a value",
    };

    static string Article(string typeName) => typeName == "int" ? "an" : "a";

    // ---- Writes ----

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Sets several ints in one write of the file (one flush to the disk, not one a value); pinned keys
    /// are left as they are, and <see cref="Changed"/> is raised for each key set.</summary>
    public void SetInts(ReadOnlySpan<(string Key, int Value)> entries)
    {
        int set = 0;
        lock (gate)
        {
            foreach (var (key, value) in entries)
            {
                ArgumentNullException.ThrowIfNull(key);
                if (pinned.ContainsKey(key)) continue;
                values[key] = value;
                warnedTypes.Remove(key);
                set++;
            }
            if (set == 0) return;
            Save();
        }
        foreach (var (key, value) in entries)
            if (!pinned.ContainsKey(key)) Changed?.Invoke(key, value);
    }
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key)) return;
            warnedTypes.Remove(key);
            Save();
        }
        Changed?.Invoke(key, null);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            warnedTypes.Clear();
            Save();
        }
        Changed?.Invoke("*", null);
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (pinned.ContainsKey(key)) return;
        lock (gate)
        {
            values[key] = value;
            warnedTypes.Remove(key);
            Save();
        }
        Changed?.Invoke(key, value);
    }

    /// <summary>Writes the values again if the last write failed; true when the file holds them all.
    /// <paramref name="quietly"/> logs nothing (a caller on another thread than the log's).</summary>
    public bool Flush(bool quietly = false)
    {
        lock (gate)
        {
            if (failing) Save(quietly);
            return !failing;
        }
    }

    /// <summary>Writes every value (under the gate). The first failure of a run of failures is a warning; the
    /// success that ends it an information line.</summary>
    void Save(bool quietly = false)
    {
        if (path == null || !writable) return;
        try
        {
            try
            {
                using (var f = new FileStream(tempPath!, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    f.Write(Serialize());
                    f.Flush(true);
                }
                File.Move(tempPath!, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(tempPath!);
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing && !quietly)
                log.Warning($"Preferences could not be saved to {path} ({e.Message.TrimEnd('.')}); the game keeps them and saves them at the next change and when it ends.");
            failing = true;
            return;
        }
        if (failing && !quietly) log.Info($"Preferences are saved to {path} again.");
        failing = false;
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(kv.Key);
                switch (kv.Value)
                {
                    case int i: w.WriteString("type", "int"); w.WriteNumber("value", i); break;
                    case float f:
                        w.WriteString("type", "float");
                        if (float.IsFinite(f)) w.WriteNumber("value", f);
                        else w.WriteString("value", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                        break;
                    case string s: w.WriteString("type", "string"); w.WriteString("value", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>A last try at a failed save; if it fails too, says that this run's later changes are lost.</summary>
    public void Dispose()
    {
        if (!Flush()) log.Info($"Preferences could still not be saved to {path}; the changes since the warning are lost.");
    }
}
