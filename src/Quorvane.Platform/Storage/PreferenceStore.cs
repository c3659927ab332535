using System.Text;
using System.Text.Json;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Storage;

/// <summary>
/// Key-value preferences (ints, floats, strings) kept in prefs.json in the player's data folder.
/// Every change is written through at once: to a temporary file, flushed, then renamed over the old
/// one, so a crash leaves either the old or the new file. A broken file is kept beside under a new name
/// and the store starts empty with a warning. Without a usable folder the store lives in memory only.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    readonly LogService log;
    readonly string? path;
    bool writable;
    bool warnedUnwritable;

    public string? FilePath => path;
    /// <summary>Raised after every change with the key and its new value (null for a delete-all).</summary>
    public event Action<string, object?>? Changed;

    public PreferenceStore(string? dataDirectory, LogService log)
    {
        this.log = log;
        if (dataDirectory == null) return;
        path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            writable = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            WarnUnwritable(e.Message);
            return;
        }
        Load();
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path!, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({e.Message})");
            return;
        }
        if (!TryParse(text, out var problem)) SetAside(problem);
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
            File.Move(path!, aside);
            log.Warning($"Preferences file {path} {problem}; it was kept as {aside} and the game starts on defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never write over a file that could not be kept: this run keeps its preferences in memory.
            writable = false;
            warnedUnwritable = true;
            log.Warning($"Preferences file {path} {problem}; it could not be moved aside ({e.Message}), so the game starts on defaults and keeps this run's changes in memory.");
        }
    }

    void WarnUnwritable(string reason)
    {
        writable = false;
        if (warnedUnwritable) return;
        warnedUnwritable = true;
        log.Warning($"The data folder for {path} cannot be written ({reason}); progress and settings will not be kept.");
    }

    // ---- Reads ----

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : fallback;
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;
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

    // ---- Writes ----

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        Save();
        Changed?.Invoke(key, null);
    }

    public void DeleteAll()
    {
        values.Clear();
        Save();
        Changed?.Invoke("*", null);
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        Save();
        Changed?.Invoke(key, value);
    }

    void Save()
    {
        if (path == null || !writable) return;
        var tmp = path + ".tmp";
        try
        {
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(Serialize());
                f.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnUnwritable(e.Message);
        }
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

    public void Dispose() { }
}
