using System.Text.Json;

namespace Quorvane.Platform.Content;

/// <summary>
/// The line on which each value of a JSON file is written, by its JSON path ($.root.children[2].name), so
/// that a problem can name the line as well as the path. A property's value counts as written on the line
/// of its key. Built in one pass over the file's text with the reader the loader parses it with.
/// </summary>
public sealed class JsonLineIndex
{
    public static readonly JsonLineIndex Empty = new(new Dictionary<string, int>());

    readonly Dictionary<string, int> lines;

    JsonLineIndex(Dictionary<string, int> lines) { this.lines = lines; }

    /// <summary>The line (1-based) of the value at the path or, when the path names no value of the file (a key
    /// that is absent), of the nearest value that holds it; 0 when nothing is known.</summary>
    public int LineOf(string jsonPath)
    {
        var path = jsonPath;
        while (true)
        {
            if (lines.TryGetValue(path, out var line)) return line;
            int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            if (cut <= 0) return 0;
            path = path[..cut];
        }
    }

    /// <summary>Indexes a file's UTF-8 text (comments and trailing commas allowed, as the loader reads it).</summary>
    public static JsonLineIndex Build(ReadOnlySpan<byte> utf8)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var stack = new List<(string path, bool array, int next)>();
        string? key = null;
        int keyLine = 0;
        long counted = 0;
        int line = 1;
        try
        {
            while (reader.Read())
            {
                // Lines only grow: count the line breaks between the last token and this one.
                long at = reader.TokenStartIndex;
                for (long i = counted; i < at; i++)
                    if (utf8[(int)i] == (byte)'\n') line++;
                counted = at;
                var token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    key = reader.GetString();
                    keyLine = line;
                    continue;
                }
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                    continue;
                }
                string path;
                int valueLine = line;
                if (stack.Count == 0) path = JsonPathText.Root;
                else
                {
                    var top = stack[^1];
                    if (top.array)
                    {
                        path = JsonPathText.Index(top.path, top.next);
                        stack[^1] = (top.path, true, top.next + 1);
                    }
                    else
                    {
                        path = JsonPathText.Key(top.path, key ?? "");
                        valueLine = keyLine;
                    }
                }
                lines.TryAdd(path, valueLine);
                if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    stack.Add((path, token == JsonTokenType.StartArray, 0));
            }
        }
        catch (JsonException)
        {
            // Only well-formed files are indexed; what was read so far still helps.
        }
        return new JsonLineIndex(lines);
    }
}
