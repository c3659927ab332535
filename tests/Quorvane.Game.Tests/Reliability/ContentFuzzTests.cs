/*
 * Runs the content checker over the shipped files as they are, then over a temporary copy in which
 * one file at a time is damaged. The fuzz loop picks a file, lets Mutate rewrite its text, checks
 * the whole copy under a time limit and puts the original text back before the next round. One
 * seeded generator drives the choice of file, kind of damage and JSON node, so a failing mutation
 * number can be reproduced as long as the content and the order of draws stay the same.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvane.Platform;
using Quorvane.Platform.Content;

namespace Quorvane.Game.Tests.Reliability;

/// <summary>
/// Every shipped content file, mutated thousands of ways: each load either succeeds or reports problems
/// naming the file and a JSON path, never throws, never hangs.
/// </summary>
public class ContentFuzzTests
{
    const int Mutations = 2000;
    static readonly global::System.Reflection.Assembly[] GameTypes = [GameAssembly.Assembly];

    [Fact]
    public void Shipped_content_passes_the_check()
    {
        var problems = ContentValidator.CheckAll(RepositoryPaths.Content, GameTypes);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public async Task Mutated_content_is_reported_never_thrown()
    {
        var work = Directory.CreateTempSubdirectory("quorvane-fuzz-").FullName;
        CopyTree(RepositoryPaths.Content, work);
        // Directory listing order is not guaranteed, so the ordinal sort is what makes the seed
        // pick the same file on each machine.
        var files = Directory.GetFiles(work, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(files);
        var rng = new Random32(20261229);
        try
        {
            for (int i = 0; i < Mutations; i++)
            {
                var file = files[rng.Range(0, files.Length)];
                var original = File.ReadAllText(file);
                var mutated = Mutate(original, rng, Path.GetRelativePath(work, file));
                File.WriteAllText(file, mutated);
                // Running the check on a pool thread lets the loop stop waiting after 20 s, where
                // a direct call would block the test.
                var check = Task.Run(() => ContentValidator.CheckAll(work, GameTypes));
                var finished = await Task.WhenAny(check, Task.Delay(TimeSpan.FromSeconds(20)));
                Assert.True(finished == check, $"mutation {i} of {file} hangs");
                // Awaiting the finished task rethrows whatever the checker threw, which is how an
                // exception fails the test. An empty result also passes, since some mutations
                // leave valid content.
                foreach (var p in await check)
                {
                    Assert.False(string.IsNullOrEmpty(p.File), $"mutation {i}: a problem without a file: {p}");
                    Assert.StartsWith("$", p.JsonPath);
                    Assert.DoesNotContain("   at ", p.Message);   // no stack traces in messages
                }
                // Restoring the text keeps mutations from piling up, so a failure comes from the
                // one just made.
                File.WriteAllText(file, original);
            }
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    static string Mutate(string text, Random32 rng, string relativePath)
    {
        int kind = rng.Range(0, 10);
        if (kind == 0) return text[..rng.Range(0, Math.Max(1, text.Length))];               // truncated
        JsonNode? root;
        // Text that cannot be parsed even with comments and trailing commas allowed still yields a
        // mutation, by gaining a stray brace.
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return text + "}"; }
        if (root == null) return "null";
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = nodes[rng.Range(0, nodes.Count)];
        // Cuts the extension and uses forward slashes, so Heroes\Knight.json becomes
        // Heroes/Knight, the form a reference takes.
        var selfPath = relativePath.Replace('\\', '/')[..^".json".Length];
        JsonNode? replacement = kind switch
        {
            1 => JsonValue.Create("not a " + target.GetValueKind()),
            2 => JsonValue.Create(rng.Range(0, 2) == 0 ? 1e38 : -1e38),
            3 => JsonValue.Create(-rng.Range(1, 1000)),
            4 => JsonNode.Parse("1e400") ?? JsonValue.Create(0),                          // reads as infinity
            5 => JsonValue.Create("Nowhere/Missing" + rng.Range(0, 100)),                   // dangling reference
            6 => JsonValue.Create(selfPath),                                               // points at itself
            7 => JsonValue.Create("../../etc/passwd"),
            8 => new JsonArray(),
            _ => null,
        };
        if (kind == 9 || replacement == null)
        {
            // Delete a key (or an array element).
            switch (target.Parent)
            {
                // The key is found by object identity because several members may hold equal
                // values.
                case JsonObject o: o.Remove(o.First(kv => ReferenceEquals(kv.Value, target)).Key); break;
                case JsonArray a: a.Remove(target); break;
                // A target without a parent is the root itself, so the whole document is replaced.
                default: return "{}";
            }
        }
        else
        {
            switch (target.Parent)
            {
                case JsonObject o: o[o.First(kv => ReferenceEquals(kv.Value, target)).Key] = replacement; break;
                case JsonArray a: a[a.IndexOf(target)] = replacement; break;
                default: return replacement.ToJsonString();
            }
        }
        return root.ToJsonString();
    }

    static void Collect(JsonNode node, List<JsonNode> into)
    {
        if (node.Parent != null) into.Add(node);
        switch (node)
        {
            case JsonObject o: foreach (var kv in o) if (kv.Value != null) Collect(kv.Value, into); break;
            case JsonArray a: foreach (var v in a) if (v != null) Collect(v, into); break;
        }
        // Only a root with no non-null children reaches this with an empty list, since other nodes
        // were added above. It keeps the list from being empty when Mutate draws an index.
        if (into.Count == 0) into.Add(node);
    }

    static void CopyTree(string from, string to)
    {
        // Directories come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
