using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quorvane.Platform.Headless;

/// <summary>
/// The first line of a recording: how the recorded run started, so that a replay starts the same way (the
/// seed, the scene, the screen, the preferences as they were before the scene loaded, the program's launch
/// choices) and can tell when it is given other content than the run had.
/// </summary>
public sealed class RecordingHeader
{
    /// <summary>The version of the recording format this program writes and reads.</summary>
    public const int CurrentVersion = 1;

    public int Version { get; init; } = CurrentVersion;
    public ulong Seed { get; init; } = 1;
    public string Scene { get; init; } = "";
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>The run's fixed frame time, or null when each frame's own is recorded (a run on real time).</summary>
    public float? FrameTime { get; init; }
    /// <summary>The stored preferences before the first scene loaded: ints, floats and strings.</summary>
    public Dictionary<string, object> Preferences { get; init; } = new(StringComparer.Ordinal);
    /// <summary>The program's launch choices the game reads (such as the level to play).</summary>
    public Dictionary<string, string> Launch { get; init; } = new(StringComparer.Ordinal);
    /// <summary>A fingerprint of the content the run played, or null.</summary>
    public string? Content { get; init; }
    /// <summary>When the recording was started (for the reader; a replay does not use it).</summary>
    public string? Started { get; init; }

    /// <summary>The header as one line of JSON, without its line end.</summary>
    public string ToLine()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("recording", Version);
            w.WriteNumber("seed", Seed);
            w.WriteString("scene", Scene);
            w.WriteStartArray("screen");
            w.WriteNumberValue(ScreenWidth);
            w.WriteNumberValue(ScreenHeight);
            w.WriteEndArray();
            if (FrameTime is { } ft) w.WriteNumber("frameTime", ft);
            w.WriteStartObject("prefs");
            foreach (var (key, value) in Preferences.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i: w.WriteString("type", "int"); w.WriteNumber("value", i); break;
                    case float f when float.IsFinite(f): w.WriteString("type", "float"); w.WriteNumber("value", f); break;
                    case float f: w.WriteString("type", "float"); w.WriteString("value", f.ToString(CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("type", "string"); w.WriteString("value", value.ToString()); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            if (Launch.Count > 0)
            {
                w.WriteStartObject("launch");
                foreach (var (key, value) in Launch.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(key, value);
                w.WriteEndObject();
            }
            if (Content != null) w.WriteString("content", Content);
            if (Started != null) w.WriteString("started", Started);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads a header line; null with the problem when it is not one this program can play.</summary>
    public static RecordingHeader? Read(JsonElement root, out string? problem)
    {
        problem = null;
        if (!root.TryGetProperty("recording", out var version) || !Whole(version, out int v) || v < 1)
        {
            problem = "\"recording\" needs the format's version, 1 or more";
            return null;
        }
        if (v > CurrentVersion)
        {
            problem = $"the recording is of format {v}; this program plays format {CurrentVersion} and older";
            return null;
        }
        ulong seed = 1;
        if (root.TryGetProperty("seed", out var s) && (s.ValueKind != JsonValueKind.Number || !s.TryGetUInt64(out seed))) { problem = "seed: expected a whole number of 0 or more"; return null; }
        string scene = root.TryGetProperty("scene", out var sc) && sc.ValueKind == JsonValueKind.String ? sc.GetString()! : "";
        int width = 540, height = 960;
        if (root.TryGetProperty("screen", out var screen))
        {
            if (screen.ValueKind != JsonValueKind.Array || screen.GetArrayLength() != 2 || !Whole(screen[0], out width) || !Whole(screen[1], out height) || width < 1 || height < 1)
            {
                problem = "screen: expected [width, height] in whole pixels";
                return null;
            }
        }
        float? frameTime = null;
        if (root.TryGetProperty("frameTime", out var ft))
        {
            if (ft.ValueKind != JsonValueKind.Number || !ft.TryGetSingle(out var f) || !float.IsFinite(f) || f <= 0) { problem = "frameTime: expected seconds above 0"; return null; }
            frameTime = f;
        }
        var prefs = new Dictionary<string, object>(StringComparer.Ordinal);
        if (root.TryGetProperty("prefs", out var p))
        {
            if (p.ValueKind != JsonValueKind.Object) { problem = "prefs: expected an object"; return null; }
            foreach (var entry in p.EnumerateObject())
            {
                var value = Preference(entry.Value);
                if (value == null) { problem = $"prefs.{entry.Name}: expected {{ \"type\": int, float or string, \"value\": ... }}"; return null; }
                prefs[entry.Name] = value;
            }
        }
        var launch = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.TryGetProperty("launch", out var l))
        {
            if (l.ValueKind != JsonValueKind.Object) { problem = "launch: expected an object"; return null; }
            foreach (var entry in l.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String) { problem = $"launch.{entry.Name}: expected a string"; return null; }
                launch[entry.Name] = entry.Value.GetString()!;
            }
        }
        return new RecordingHeader
        {
            Version = v,
            Seed = seed,
            Scene = scene,
            ScreenWidth = width,
            ScreenHeight = height,
            FrameTime = frameTime,
            Preferences = prefs,
            Launch = launch,
            Content = root.TryGetProperty("content", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null,
            Started = root.TryGetProperty("started", out var st) && st.ValueKind == JsonValueKind.String ? st.GetString() : null,
        };
    }

    static bool Whole(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    static object? Preference(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var type) || !e.TryGetProperty("value", out var v)) return null;
        if (type.ValueKind != JsonValueKind.String) return null;
        return type.GetString() switch
        {
            "int" when Whole(v, out var i) => i,
            "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) => f,
            "float" when v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var g) => g,
            "string" when v.ValueKind == JsonValueKind.String => v.GetString()!,
            _ => null,
        };
    }
}
