using System.Text.Json.Nodes;
using Quorvane.Authoring;
using Quorvane.Platform.Content;

namespace Quorvane.Game.Tests.Content;

/// <summary>
/// The whole check on broken copies of the shipped content: everything play loads is checked (clips,
/// controllers, the main scene, the level list, every level), and a broken file is named once, not again by
/// the level list and the scene that include it.
/// </summary>
public class ContentCheckTests
{
    sealed record Break(Action<ContentCopy> Edit, string File, string JsonPath, string Says);

    static readonly Dictionary<string, Break> Breaks = new()
    {
        ["a clip whose keys run backwards"] = new(c => c.Edit("Animation/Melee/Attack0.json", clip =>
            {
                var keys = clip["curves"]![1]!["keys"]!.AsArray();
                keys[1]!["time"] = -1;
            }), "Animation/Melee/Attack0.json", "$.curves[1].keys[1].time", "must be 0 or more"),
        ["an empty level list"] = new(c => c.Edit("Settings/LevelsSettings.json", s => s["levels"] = new JsonArray()),
            "Settings/LevelsSettings.json", "$.levels", "the level list is empty"),
        ["a missing template in one level"] = new(c => c.Edit("Levels/Level3.json", l => ContentCopy.Find(l, "Platform 2")["template"] = "Templates/Platforms/Meadow/Nowhere"),
            "Levels/Level3.json", "$.root.children[2].template", "there is no asset at 'Templates/Platforms/Meadow/Nowhere'"),
        ["malformed JSON in one level"] = new(c => c.Write("Levels/Level4.json", File.ReadAllText(c.PathOf("Levels/Level4.json"))[..4000]),
            "Levels/Level4.json", "$", "malformed JSON at line"),
        ["a cycle in one level"] = new(c => c.Edit("Templates/Props/Crate.json", t => ContentCopy.Children(t["root"]!.AsObject()).Add(new JsonObject { ["template"] = "Levels/Level2" })),
            "Templates/Props/Crate.json", "$.root.children[0].template", "would contain an instance of itself"),
        ["no main scene"] = new(c => File.Delete(c.PathOf("Scenes/Main.json")),
            "Scenes/Main.json", "$", "there is no main scene"),
    };

    public static TheoryData<string> BreakNames => new(Breaks.Keys);

    [Theory]
    [MemberData(nameof(BreakNames))]
    public void A_break_is_reported_once_where_it_is(string name)
    {
        var b = Breaks[name];
        using var content = new ContentCopy();
        b.Edit(content);

        var problems = LevelCheck.Everything(content.Service());

        var errors = problems.Where(p => !p.IsWarning).ToList();
        Assert.True(errors.Count >= 1, "nothing reported");
        var p = errors[0];
        Assert.True(p.File == b.File && p.JsonPath == b.JsonPath && p.Message.Contains(b.Says), $"expected {b.File}: {b.JsonPath}: ...{b.Says}...; got:\n" + string.Join("\n", problems));
        // Nothing else: no follow-on lines from the level list or the scene that include the broken file.
        Assert.True(errors.All(e => e.File == b.File), "more than the broken file:\n" + string.Join("\n", errors));
    }

    [Fact]
    public void An_empty_content_folder_is_not_valid()
    {
        using var content = new ContentCopy(empty: true);

        var problems = LevelCheck.Everything(content.Service());

        var p = Assert.Single(problems);
        Assert.Equal(("Scenes/Main.json", false), (p.File, p.IsWarning));
        Assert.Contains("there is no main scene", p.Message);
    }
}
