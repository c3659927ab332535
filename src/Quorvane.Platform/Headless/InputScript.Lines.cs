using System.Text.Json;
using Quorvane.Platform.Inputs;

namespace Quorvane.Platform.Headless;

/// <summary>
/// A script of JSON lines: the first line holds the settings (a recording's <see cref="RecordingHeader"/>),
/// each further line one event, or one block line giving a block of frames their frame times, pointer and
/// stick (<see cref="FrameTrack"/>s) and a <see cref="LineCheck"/> of the lines since the block before. A
/// recording cut short by a crash plays up to its last whole block: a last line without its line end is a
/// write the crash tore, and the events after the last block had not been closed into one yet. Anything
/// else that does not read as written (a line that is not JSON, a check that does not match, blocks out of
/// order) refuses the recording, naming the file and the line.
/// </summary>
public sealed partial class InputScript
{
    const string BlockKey = "frames";
    static readonly string[] TrackNames = ["dt", "pointerX", "pointerY", "stickX", "stickY"];

    int trackFrames;
    readonly List<int> ticks = new(), pointerX = new(), pointerY = new(), stickX = new(), stickY = new();

    void ParseLines(string text, string file, float frameTime, List<string> problems)
    {
        var check = new LineCheck();
        var parsed = new List<(int frame, int order, Action<InputState> apply)>();
        // Events read since the last block line: they belong to the next block.
        var open = new List<(int frame, int order, Action<InputState> apply, int line)>();
        var scratch = new List<(int frame, int order, Action<InputState> apply)>();
        int[] before = new int[TrackNames.Length];
        bool header = true;
        int lineNumber = 0, blocks = 0, order = 0;
        int position = 0;
        while (position < text.Length)
        {
            int end = text.IndexOf('\n', position);
            bool whole = end >= 0;
            var line = (whole ? text.AsSpan(position, end - position) : text.AsSpan(position)).TrimEnd('\r');
            position = whole ? end + 1 : text.Length;
            lineNumber++;
            string at = $"{file}:{lineNumber}: $";
            if (line.IsWhiteSpace())
            {
                check.AddLine(line);
                continue;
            }
            JsonDocument doc;
            try { doc = JsonDocument.Parse(line.ToString(), JsonOptions); }
            catch (JsonException e)
            {
                if (!whole && !header)
                {
                    Notes.Add($"{file}:{lineNumber}: the last line was cut short (the recording stopped while writing it); it is left out.");
                    break;
                }
                problems.Add($"{file}:{lineNumber}: not valid JSON ({e.Message})");
                return;
            }
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) { problems.Add($"{at}: expected an object"); return; }
                if (header)
                {
                    header = false;
                    check.AddLine(line);
                    if (!Settings(root, file, lineNumber, ref frameTime, problems)) return;
                    continue;
                }
                if (root.TryGetProperty(BlockKey, out _))
                {
                    if (!Block(root, line, ref check, at, before, blocks == 0 ? 1 : trackFrames + 1, problems)) return;
                    blocks++;
                    int first = trackFrames - BlockFrames(root) + 1;
                    foreach (var e in open)
                    {
                        if (e.frame < first || e.frame > trackFrames)
                        {
                            problems.Add($"{file}:{e.line}: the event of frame {e.frame} stands before the block of frames {first} to {trackFrames}");
                            return;
                        }
                        parsed.Add((e.frame, e.order, e.apply));
                    }
                    open.Clear();
                    continue;
                }
                check.AddLine(line);
                int frame = FrameOf(root, frameTime);
                if (frame < 1) { problems.Add($"{at}: needs a \"frame\" of 1 or more or a \"time\" of 0 or more"); return; }
                scratch.Clear();
                Add(scratch, root, frame, order++, at, problems);
                if (problems.Count > 0) return;
                foreach (var s in scratch) open.Add((s.frame, s.order, s.apply, lineNumber));
            }
        }
        if (Recording == null)
        {
            // A script written by hand: its events stand where they are.
            foreach (var e in open) parsed.Add((e.frame, e.order, e.apply));
        }
        else if (open.Count > 0)
        {
            Notes.Add($"{file}: the recording ends at frame {trackFrames}; the {open.Count} event{(open.Count == 1 ? "" : "s")} after it had not been closed into a block, and {(open.Count == 1 ? "is" : "are")} left out.");
        }
        Take(parsed);
    }

    static int BlockFrames(JsonElement root) => root.GetProperty(BlockKey).GetInt32();

    /// <summary>The first line: a recording's header, or a script's settings.</summary>
    bool Settings(JsonElement root, string file, int lineNumber, ref float frameTime, List<string> problems)
    {
        if (root.TryGetProperty("recording", out _))
        {
            Recording = RecordingHeader.Read(root, out var problem);
            if (Recording == null)
            {
                problems.Add($"{file}:{lineNumber}: $.{problem}");
                return false;
            }
            if (Recording.FrameTime is { } fixedTime) frameTime = fixedTime;
        }
        else if (root.TryGetProperty("frameTime", out var ft) && ft.ValueKind == JsonValueKind.Number && ft.GetSingle() > 0) frameTime = ft.GetSingle();
        return true;
    }

    /// <summary>Reads a block line: checks it against the lines before, and adds its frames to the tracks.</summary>
    bool Block(JsonElement root, ReadOnlySpan<char> line, ref LineCheck check, string at, int[] before, int expectedFirst, List<string> problems)
    {
        var framesValue = root.GetProperty(BlockKey);
        if (!root.TryGetProperty("frame", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out int first)
            || framesValue.ValueKind != JsonValueKind.Number || !framesValue.TryGetInt32(out int count) || count < 1)
        {
            problems.Add($"{at}: a block needs its first \"frame\" and its \"frames\", 1 or more");
            return false;
        }
        if (first != expectedFirst)
        {
            problems.Add($"{at}.frame: the block starts at frame {first} where frame {expectedFirst} comes next");
            return false;
        }
        int mark = line.LastIndexOf(LineCheck.Field);
        if (root.TryGetProperty("check", out var given))
        {
            if (mark < 0 || given.ValueKind != JsonValueKind.String)
            {
                problems.Add($"{at}.check: expected the check as the line's last field");
                return false;
            }
            check.Add(line[..mark]);
            if (given.GetString() != check.Text)
            {
                problems.Add($"{at}: the recording is damaged: the check of frames {first} to {first + count - 1} does not match what the lines since the block before say");
                return false;
            }
        }
        check.Reset();
        var lists = new[] { ticks, pointerX, pointerY, stickX, stickY };
        for (int t = 0; t < TrackNames.Length; t++)
        {
            var list = lists[t];
            if (!root.TryGetProperty(TrackNames[t], out var track))
            {
                for (int k = 0; k < count; k++) list.Add(before[t]);
                continue;
            }
            if (track.ValueKind != JsonValueKind.String)
            {
                problems.Add($"{at}.{TrackNames[t]}: expected a track of changes in a string");
                return false;
            }
            int value = before[t];
            var problem = FrameTrack.Read(track.GetString()!, count, ref value, list);
            if (problem != null)
            {
                problems.Add($"{at}.{TrackNames[t]}: {problem}");
                return false;
            }
            if (t == 0 && list.Skip(list.Count - count).Any(v => v < 0))
            {
                problems.Add($"{at}.dt: a frame time goes below 0");
                return false;
            }
            before[t] = value;
        }
        trackFrames += count;
        return true;
    }
}
