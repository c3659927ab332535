using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quorvane.Platform.Inputs;

namespace Quorvane.Platform.Headless;

/// <summary>
/// Scripted input for headless runs, read from JSON:
/// <code>
/// { "frameTime": 0.016667,            // optional: the run's frame time, to place "time" entries
///   "events": [
///     { "frame": 40, "press": [270, 700] },      // pointer down at a screen pixel (origin top-left)
///     { "frame": 41, "drag": [270, 600] },       // pointer moves while held
///     { "frame": 80, "release": [270, 600] },    // pointer up
///     { "time": 1.5, "tap": [270, 480] },        // press and release within one frame
///     { "frame": 90, "stick": [0, 1] },          // gamepad left stick (x right, y up); [0, 0] lets go
///     { "frame": 100, "key": "1" },              // a key pressed and released
///     { "frame": 100, "keyDown": "w" }, { "frame": 160, "keyUp": "w" },
///     { "frame": 120, "pad": "south" },          // a gamepad button pressed for one frame, then released
///     { "frame": 130, "padDown": "x" }, { "frame": 140, "padUp": "x" },   // held from one frame to another
///     { "frame": 200, "screen": [1080, 1920] }   // the window size from then on
///   ] }
/// </code>
/// Events of one frame apply in file order before that frame runs.
/// </summary>
public sealed class InputScript : IInputScript
{
    readonly List<(int frame, Action<InputState> apply)> events = new();
    int next;

    public int Count => events.Count;
    public int LastFrame => events.Count == 0 ? 0 : events[^1].frame;

    public void Apply(int frame, InputState input)
    {
        // Frames run in order; skip anything a late start has passed.
        while (next < events.Count && events[next].frame < frame) next++;
        while (next < events.Count && events[next].frame == frame)
        {
            events[next].apply(input);
            next++;
        }
    }

    /// <summary>A script file larger than this is not read.</summary>
    public const long MaxFileBytes = 64 << 20;

    /// <summary>Reads a script file; problems come back as "file: $.path: message" lines.</summary>
    public static InputScript Load(string file, float frameTime, out List<string> problems)
    {
        problems = new List<string>();
        string text;
        try { text = Storage.RegularFile.ReadAllText(file, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{file}: cannot be read: {e.Message}");
            return new InputScript();
        }
        return Parse(text, file, frameTime, problems);
    }

    public static InputScript Parse(string json, string file, float frameTime, List<string> problems)
    {
        var script = new InputScript();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add($"{file}: $: not valid JSON ({e.Message})");
            return script;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"{file}: $: expected an object with an \"events\" array");
                return script;
            }
            if (root.TryGetProperty("frameTime", out var ft) && ft.ValueKind == JsonValueKind.Number && ft.GetSingle() > 0) frameTime = ft.GetSingle();
            int i = -1;
            var parsed = new List<(int frame, int order, Action<InputState> apply)>();
            foreach (var e in list.EnumerateArray())
            {
                i++;
                string at = $"$.events[{i}]";
                if (e.ValueKind != JsonValueKind.Object) { problems.Add($"{file}: {at}: expected an object"); continue; }
                int frame = -1;
                if (e.TryGetProperty("frame", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out var fi) && fi >= 1) frame = fi;
                else if (e.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetDouble(out var td) && double.IsFinite(td) && td >= 0)
                    frame = Math.Max(1, (int)Math.Ceiling(td / frameTime - 1e-6));
                if (frame < 1) { problems.Add($"{file}: {at}: needs a \"frame\" of 1 or more or a \"time\" of 0 or more"); continue; }
                var apply = Action(e, file, at, problems);
                if (apply != null) parsed.Add((frame, i, apply));
                // A pad press lets go in the next frame, after that frame's own events.
                if (apply != null && e.TryGetProperty("pad", out var tapped) && PadButtonNames.Parse(tapped.GetString()) is { } button)
                    parsed.Add((frame + 1, -1, s => s.SetPadButton(button, false)));
            }
            foreach (var p in parsed.OrderBy(p => p.frame).ThenBy(p => p.order)) script.events.Add((p.frame, p.apply));
        }
        return script;
    }

    static Action<InputState>? Action(JsonElement e, string file, string at, List<string> problems)
    {
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "frame" or "time": continue;
                case "press": return Point(p, file, at, problems) is { } a ? s => s.SetPointer(a, true) : null;
                case "drag": return Point(p, file, at, problems) is { } b ? s => s.SetPointer(b, true) : null;
                case "release": return Point(p, file, at, problems) is { } c ? s => s.SetPointer(c, false) : null;
                case "tap": return Point(p, file, at, problems) is { } d ? s => s.TapPointer(d) : null;
                case "stick": return Point(p, file, at, problems) is { } v ? s => s.SetStick(v) : null;
                case "screen":
                    if (Point(p, file, at, problems) is not { } size) return null;
                    if (size.X < 1 || size.Y < 1) { problems.Add($"{file}: {at}.screen: the size must be at least 1x1"); return null; }
                    return s => s.SetScreen((int)size.X, (int)size.Y);
                case "pad" or "padDown" or "padUp":
                    var pad = p.Value.ValueKind == JsonValueKind.String ? PadButtonNames.Parse(p.Value.GetString()) : null;
                    if (pad is not { } button) { problems.Add($"{file}: {at}.{p.Name}: not a gamepad button (south, east, west, north, a, b, x, y, start, select, lb, rb, up, down, left, right)"); return null; }
                    return p.Name == "padUp" ? s => s.SetPadButton(button, false) : s => s.SetPadButton(button, true);
                case "key" or "keyDown" or "keyUp":
                    var key = p.Value.ValueKind == JsonValueKind.String ? KeyNames.Parse(p.Value.GetString()!) : Key.None;
                    if (key == Key.None) { problems.Add($"{file}: {at}.{p.Name}: not a key name"); return null; }
                    return p.Name switch
                    {
                        "key" => s => s.TapKey(key),
                        "keyDown" => s => s.SetKey(key, true),
                        _ => s => s.SetKey(key, false),
                    };
                default:
                    problems.Add($"{file}: {at}.{p.Name}: unknown input (press, drag, release, tap, stick, key, keyDown, keyUp, pad, padDown, padUp, screen)");
                    return null;
            }
        }
        problems.Add($"{file}: {at}: says no input");
        return null;
    }

    static Vector2? Point(JsonProperty p, string file, string at, List<string> problems)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
            && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
        {
            double x = v[0].GetDouble(), y = v[1].GetDouble();
            if (double.IsFinite(x) && double.IsFinite(y)) return new Vector2((float)x, (float)y);
        }
        problems.Add($"{file}: {at}.{p.Name}: expected [x, y] with two finite numbers");
        return null;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"input script of {events.Count} events up to frame {LastFrame}");
}
