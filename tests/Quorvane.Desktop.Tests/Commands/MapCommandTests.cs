/*
 * Runs the map command as a process and reads the SVG it writes back as XML. For the shipped
 * levels, the expected contents come from `LevelCheck.Survey` on the same content, so the drawing
 * is compared with the level data and not with a stored picture. The other tests cover a level
 * that breaks the level rules, which is still drawn, and one that does not exist, which is not.
 */
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Quorvane.Authoring;
using Quorvane.Platform.Content;

namespace Quorvane.Desktop.Tests.Commands;

/// <summary><c>quorvane map LEVEL --out FILE</c>: a drawing of the level from its content alone, the same every time.</summary>
public sealed class MapCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so an edit in one test does not reach another.
    /// The drawings go to `Outer`, outside the content folder.
    /// </summary>
    readonly EditedContent content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// SVG elements belong to this namespace; a search for the bare name "title" or "text" would
    /// find nothing.
    /// </summary>
    static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    ProgramProcess.Result Map(string level, string file) => ProgramProcess.Run(["map", level, "--out", file, "--content", content.Root]);

    /// <summary>
    /// xUnit reads this without an instance of the class, so it is static and lists the levels from
    /// the shipped content instead of from `content`.
    /// </summary>
    public static TheoryData<string> ShippedLevels
    {
        get
        {
            var service = new JsonAssetService(ProgramProcess.ShippedContent, [GameAssembly.Assembly]) { LogProblems = false };
            return new TheoryData<string>(LevelCheck.Levels(service)!.Select(l => l.AssetPath));
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Each_shipped_level_is_drawn_with_everything_it_holds_the_same_every_time(string level)
    {
        var file = Path.Combine(content.Outer, "a.svg");
        var again = Path.Combine(content.Outer, "b.svg");

        var r = Map(level, file);
        Map(level, again);

        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal($"Map of {level} written to {file}.", r.Output.Trim());
        // Compares bytes, so anything that varies from run to run, such as a time or an unstable
        // order, would fail here.
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(again));
        var svg = XDocument.Load(file);
        var service = new JsonAssetService(content.Root, [GameAssembly.Assembly]) { LogProblems = false };
        var survey = LevelCheck.Survey(service, level, out _, out _)!;
        var titles = svg.Descendants(Svg + "title").Select(t => t.Value).ToList();
        // The colon and the comma around the kind keep one kind's name from matching inside a
        // longer one.
        foreach (var kind in survey.Enemies.GroupBy(e => e.Kind))
            Assert.Equal(kind.Count(), titles.Count(t => t.Contains($": {kind.Key},")));
        Assert.Contains("the hero's start", titles);
        var texts = svg.Descendants(Svg + "text").Select(t => t.Value).ToList();
        foreach (var p in survey.Platforms) Assert.Contains(p.Object.Name, texts);
        // Expects one text ending in " s" for each jump, so any other label with that ending would
        // upset the count.
        Assert.Equal(survey.Jumps.Count, texts.Count(t => t.EndsWith(" s", StringComparison.Ordinal)));
        Assert.Contains("chest", texts);
        Assert.Contains("the level rules find nothing", texts);
    }

    [Fact]
    public void A_broken_level_is_drawn_with_the_rules_findings_marked_and_listed()
    {
        // Only the landing on platform 2 is moved, to x 30, yet the finding is reported at the
        // jump on platform 1 that leads there.
        content.Edit("Levels/Level1.json", "Platform 2/Landing", o => o["position"] = new JsonArray(30, 0, 0));
        var file = Path.Combine(content.Outer, "broken.svg");

        var r = Map("Levels/Level1", file);

        // Findings of the rules do not make the command fail; only a level that cannot be built
        // gives exit code 1.
        Assert.Equal(0, r.ExitCode);
        Assert.Matches(@"^Levels/Level1\.json:\d+: Level1 › Platform 1/Encounter/Jump: this jump lands at x 30, z 15.9, on none of the platforms", r.Output);
        // The 5 follows from this one edit to the shipped Level1, so a change to that level can
        // change the number.
        Assert.Contains("with 5 findings of the level rules marked", r.Output);
        var texts = XDocument.Load(file).Descendants(Svg + "text").Select(t => t.Value).ToList();
        Assert.Contains("1. error: Platform 1/Encounter/Jump", texts);
    }

    [Fact]
    public void A_level_that_cannot_be_built_is_not_drawn()
    {
        var file = Path.Combine(content.Outer, "none.svg");
        var r = Map("Levels/Nowhere", file);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("there is no level at 'Levels/Nowhere'", r.Output);
        Assert.False(File.Exists(file));
    }
}
