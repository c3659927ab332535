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
///     { "frame": 200, "screen": [1080, 1920] },  // the window size from then on
///     { "frame": 300, "dt": 0.05 }               // the frame time from then on
///   ] }
/// </code>
/// Events of one frame apply in file order before that frame runs. The same events may also stand one a
/// line (JSON lines) after a first line with the script's settings; recordings are written so (see
/// <see cref="InputRecorder"/>), and a recording's replay ends with its last recorded frame.
/// </summary>
public sealed partial class InputScript : IInputScript
{
    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly List<(int frame, Action<InputState> apply)> events = new();
    /// <summary>Frame-time changes from "dt" events: from each frame on, that time.</summary>
    readonly List<(int frame, float dt)> frameTimes = new();
    int next;

    public int Count => events.Count;
    public int LastFrame => events.Count == 0 ? 0 : events[^1].frame;

    /// <summary>How the recorded run started, when the script is a recording; else null.</summary>
    public RecordingHeader? Recording { get; private set; }

    /// <summary>The frames a recording holds (its replay's length); 0 for other scripts.</summary>
    public int RecordedFrames => Recording != null ? trackFrames : 0;

    /// <summary>Whether the script gives frame times of its own (a recording, or "dt" events).</summary>
    public bool GivesFrameTimes => Recording != null || frameTimes.Count > 0;

    /// <summary>What the reader noticed without refusing the script (a recording cut short by a crash).</summary>
    public List<string> Notes { get; } = new();

    public void Apply(int frame, InputState input)
    {
        if (frame >= 1 && frame <= trackFrames)
        {
            input.MovePointer(new Vector2(pointerX[frame - 1], pointerY[frame - 1]));
            input.SetStick(new Vector2(stickX[frame - 1] / (float)InputRecorder.StickSteps, stickY[frame - 1] / (float)InputRecorder.StickSteps));
        }
        // Frames run in order; skip anything a late start has passed.
        while (next < events.Count && events[next].frame < frame) next++;
        while (next < events.Count && events[next].frame == frame)
        {
            events[next].apply(input);
            next++;
        }
    }

    /// <summary>The frame time of a frame: a recording's own, else the last "dt" at or before it, else null.</summary>
    public float? FrameTimeAt(int frame)
    {
        if (Recording != null && frame >= 1 && frame <= trackFrames)
            return Recording.FrameTime ?? ticks[frame - 1] / (float)InputRecorder.TicksPerSecond;
        float? dt = null;
        foreach (var (from, value) in frameTimes)
        {
            if (from > frame) break;
            dt = value;
        }
        return dt;
    }

    /// <summary>A script file larger than this is not read.</summary>
    public const long MaxFileBytes = 64 << 20;

    /// <summary>Reads a script file; problems come back as "file: $.path: message" (or "file:line: ..." for
    /// a script of JSON lines) lines.</summary>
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
        if (IsLines(json)) script.ParseLines(json, file, frameTime, problems);
        else script.ParseDocument(json, file, frameTime, problems);
        script.SortFrameTimes();
        return script;
    }

    /// <summary>A script of JSON lines starts with a line that is a whole object of settings, without "events".</summary>
    static bool IsLines(string text)
    {
        int start = 0;
        while (start < text.Length && char.IsWhiteSpace(text[start])) start++;
        int end = text.IndexOf('\n', start);
        var first = (end < 0 ? text.AsSpan(start) : text.AsSpan(start, end - start)).TrimEnd();
        if (first.Length == 0 || first[0] != '{' || first[^1] != '}') return false;
        try
        {
            using var doc = JsonDocument.Parse(first.ToString(), JsonOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object && !doc.RootElement.TryGetProperty("events", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    void ParseDocument(string json, string file, float frameTime, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            problems.Add($"{file}: $: not valid JSON ({e.Message})");
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"{file}: $: expected an object with an \"events\" array");
                return;
            }
            if (root.TryGetProperty("frameTime", out var ft) && ft.ValueKind == JsonValueKind.Number && ft.GetSingle() > 0) frameTime = ft.GetSingle();
            int i = -1;
            var parsed = new List<(int frame, int order, Action<InputState> apply)>();
            foreach (var e in list.EnumerateArray())
            {
                i++;
                string at = $"{file}: $.events[{i}]";
                if (e.ValueKind != JsonValueKind.Object) { problems.Add($"{at}: expected an object"); continue; }
                int frame = FrameOf(e, frameTime);
                if (frame < 1) { problems.Add($"{at}: needs a \"frame\" of 1 or more or a \"time\" of 0 or more"); continue; }
                Add(parsed, e, frame, i, at, problems);
            }
            Take(parsed);
        }
    }

    /// <summary>Parses one event into <paramref name="parsed"/>; a pad button's press lets go in the next
    /// frame, after that frame's own events.</summary>
    void Add(List<(int frame, int order, Action<InputState> apply)> parsed, JsonElement e, int frame, int order, string at, List<string> problems)
    {
        var apply = Event(e, frame, at, problems);
        if (apply == null) return;
        parsed.Add((frame, order, apply));
        if (e.TryGetProperty("pad", out var tapped) && tapped.ValueKind == JsonValueKind.String && PadButtonNames.Parse(tapped.GetString()) is { } button)
            parsed.Add((frame + 1, -1, s => s.SetPadButton(button, false)));
    }

    /// <summary>Keeps the parsed events in frame order, those of one frame in file order.</summary>
    void Take(List<(int frame, int order, Action<InputState> apply)> parsed)
    {
        foreach (var p in parsed.OrderBy(p => p.frame).ThenBy(p => p.order)) events.Add((p.frame, p.apply));
    }

    void SortFrameTimes() => frameTimes.Sort((a, b) => a.frame.CompareTo(b.frame));

    static int FrameOf(JsonElement e, float frameTime)
    {
        if (e.TryGetProperty("frame", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out var fi) && fi >= 1) return fi;
        if (e.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetDouble(out var td) && double.IsFinite(td) && td >= 0)
            return Math.Max(1, (int)Math.Ceiling(td / frameTime - 1e-6));
        return -1;
    }

    /// <summary>The input an event gives; a "dt" event is kept as a frame-time change and gives none. Problems
    /// are named from <paramref name="at"/> ("file: $.events[3]", "file:12: $").</summary>
    Action<InputState>? Event(JsonElement e, int frame, string at, List<string> problems)
    {
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "frame" or "time": continue;
                case "press": return Point(p, at, problems) is { } a ? s => s.SetPointer(a, true) : null;
                case "drag": return Point(p, at, problems) is { } b ? s => s.SetPointer(b, true) : null;
                case "release": return Point(p, at, problems) is { } c ? s => s.SetPointer(c, false) : null;
                case "tap": return Point(p, at, problems) is { } d ? s => s.TapPointer(d) : null;
                case "stick": return Point(p, at, problems) is { } v ? s => s.SetStick(v) : null;
                case "screen":
                    if (Point(p, at, problems) is not { } size) return null;
                    if (size.X < 1 || size.Y < 1) { problems.Add($"{at}.screen: the size must be at least 1x1"); return null; }
                    return s => s.SetScreen((int)size.X, (int)size.Y);
                case "safeArea":
                    if (Numbers(p, 4, at, problems) is not { } r) return null;
                    return s => s.SetScreen(s.ScreenWidth, s.ScreenHeight, new Rect(r[0], r[1], r[2], r[3]));
                case "gamepad":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { problems.Add($"{at}.gamepad: expected true or false"); return null; }
                    bool connected = p.Value.GetBoolean();
                    return s => s.GamepadConnected = connected;
                case "pad" or "padDown" or "padUp":
                    var pad = p.Value.ValueKind == JsonValueKind.String ? PadButtonNames.Parse(p.Value.GetString()) : null;
                    if (pad is not { } button) { problems.Add($"{at}.{p.Name}: not a gamepad button (south, east, west, north, a, b, x, y, start, select, lb, rb, up, down, left, right)"); return null; }
                    bool down = p.Name != "padUp";
                    return s => s.SetPadButton(button, down);
                case "key" or "keyDown" or "keyUp":
                    var key = p.Value.ValueKind == JsonValueKind.String ? KeyNames.Parse(p.Value.GetString()!) : Key.None;
                    if (key == Key.None) { problems.Add($"{at}.{p.Name}: not a key name"); return null; }
                    return p.Name switch
                    {
                        "key" => s => s.TapKey(key),
                        "keyDown" => s => s.SetKey(key, true),
                        _ => s => s.SetKey(key, false),
                    };
                case "dt":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out var dt) || !float.IsFinite(dt) || dt <= 0 || dt > EngineTime.MaxDelta)
                    {
                        problems.Add($"{at}.dt: expected seconds above 0 and at most 1/3");
                        return null;
                    }
                    frameTimes.Add((frame, dt));
                    return static _ => { };
                default:
                    problems.Add($"{at}.{p.Name}: unknown input (press, drag, release, tap, stick, key, keyDown, keyUp, pad, padDown, padUp, gamepad, screen, safeArea, dt)");
                    return null;
            }
        }
        problems.Add($"{at}: says no input");
        return null;
    }

    static Vector2? Point(JsonProperty p, string at, List<string> problems)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
            && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
        {
            double x = v[0].GetDouble(), y = v[1].GetDouble();
            if (double.IsFinite(x) && double.IsFinite(y)) return new Vector2((float)x, (float)y);
        }
        problems.Add($"{at}.{p.Name}: expected [x, y] with two finite numbers");
        return null;
    }

    static float[]? Numbers(JsonProperty p, int count, string at, List<string> problems)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == count)
        {
            var values = new float[count];
            bool ok = true;
            for (int i = 0; i < count && ok; i++)
            {
                ok = v[i].ValueKind == JsonValueKind.Number && float.IsFinite(values[i] = v[i].GetSingle());
            }
            if (ok) return values;
        }
        problems.Add($"{at}.{p.Name}: expected {count} finite numbers");
        return null;
    }

    public override string ToString() => Recording != null
        ? string.Create(CultureInfo.InvariantCulture, $"recording of {RecordedFrames} frames and {events.Count} events")
        : string.Create(CultureInfo.InvariantCulture, $"input script of {events.Count} events up to frame {LastFrame}");
}
