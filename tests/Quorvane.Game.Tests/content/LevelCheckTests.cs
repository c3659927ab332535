/*
 * Checks LevelCheck by damaging a temporary copy of the shipped content and reading the problems
 * it returns. The theory takes a name from the Traps table, applies that entry's JSON edit through
 * ContentCopy, runs the check over all the content and compares the matching problem with the
 * entry. The separate fact overfills one encounter and checks that level alone. The edits find
 * objects by their paths in the shipped levels, so renaming or moving those objects breaks the
 * tests as well as the levels.
 */
using System.Text.Json.Nodes;
using Quorvane.Authoring;
using Quorvane.Platform.Content;

namespace Quorvane.Game.Tests.Content;

/// <summary>
/// The level rules on broken copies of the shipped levels: each trap a designer walked into is reported by
/// the check, once, as an error or a warning, naming the file, the line and the object by its names.
/// </summary>
public class LevelCheckTests
{
    /// <summary>
    /// Serves both as the file to edit and as the exact value expected in a problem's File, so it
    /// keeps its folder and extension.
    /// </summary>
    const string Level1 = "Levels/Level1.json";
    const string Level2 = "Levels/Level2.json";

    /// <summary>
    /// ObjectPath must equal the reported path exactly, while Says need only be part of the
    /// message. Severity also judges the whole report: a Warning trap fails if its edit causes an
    /// error anywhere else, so an edit must break no second rule that is an error.
    /// </summary>
    sealed record Trap(string File, Action<JsonNode> Edit, ContentSeverity Severity, string ObjectPath, string Says);

    /// <summary>
    /// Edits reach components by position, so reordering them in a level file makes an edit hit the
    /// wrong one. Some expected texts also carry shipped values: the slowDuration edit sets 3 and
    /// leaves slowTime at 0.3, giving 3 / 0.3 = 10 s, and the slowTime edit leaves slowDuration at
    /// 0.55. Retuning either value changes the message to expect.
    /// </summary>
    static readonly Dictionary<string, Trap> Traps = new()
    {
        ["an encounter with no enemies"] = new(Level1, l => { ContentCopy.Remove(l, "Platform 2/Encounter/Brute 1"); ContentCopy.Remove(l, "Platform 2/Encounter/Brute 2"); },
            ContentSeverity.Error, "Level1 › Platform 2/Encounter", "this encounter has no enemies"),
        ["a chest not wired to its encounter"] = new(Level1, l => ContentCopy.Find(l, "Platform 3/Chest").Remove("override"),
            ContentSeverity.Error, "Level1 › Platform 3/Chest", "this chest waits for no encounter"),
        ["an encounter without its wake volume"] = new(Level1, l => ContentCopy.Remove(l, "Platform 1/Encounter/Wake"),
            ContentSeverity.Error, "Level1 › Platform 1/Encounter", "has no wake volume"),
        ["a wake volume without its trigger box"] = new(Level1, l => ContentCopy.Find(l, "Platform 1/Encounter/Wake")["components"]!.AsArray().RemoveAt(1),
            ContentSeverity.Warning, "Level1 › Platform 1/Encounter/Wake", "the hero can never enter it"),
        ["negative hit points"] = new(Level1, l => ContentCopy.Find(l, "Platform 1/Encounter/Brute 1")["override"]!["Enemy"]!["hp"] = -24,
            ContentSeverity.Error, "Level1 › Platform 1/Encounter/Brute 1", "hp is -24"),
        ["an enemy the hero never strikes"] = new(Level1, l => ContentCopy.Find(l, "Platform 1/Encounter/Brute 1")["tag"] = "Untagged",
            ContentSeverity.Error, "Level1 › Platform 1/Encounter/Brute 1", "not \"Enemy\""),
        ["a 60 m gap between platforms"] = new(Level1, l => ContentCopy.Find(l, "Platform 3")["position"] = new JsonArray(0, 0, 93.4),
            ContentSeverity.Warning, "Level1 › Platform 2/Encounter/Jump", "m long; beyond 20 m"),
        ["a jump that lands in the sea"] = new(Level1, l => ContentCopy.Find(l, "Platform 2/Landing")["position"] = new JsonArray(30, 0, 0),
            ContentSeverity.Error, "Level1 › Platform 1/Encounter/Jump", "on none of the platforms"),
        ["a jump without its trigger box"] = new(Level1, l => ContentCopy.Find(l, "Platform 1/Encounter/Jump")["components"]!.AsArray().RemoveAt(1),
            ContentSeverity.Error, "Level1 › Platform 1/Encounter/Jump", "has no trigger box"),
        ["a jump of no encounter"] = new(Level1, (Action<JsonNode>)(l =>
        {
            var jump = ContentCopy.Find(l, "Platform 1/Encounter/Jump");
            // A JsonNode can have only one parent, and adding it elsewhere while still attached
            // throws, so the jump leaves the encounter's list first. Its path then becomes
            // Platform 1/Jump, which is the one expected below.
            jump.Parent!.AsArray().Remove(jump);
            ContentCopy.Children(ContentCopy.Find(l, "Platform 1")).Add(jump);
            jump["components"]![0]!["pointToJump"] = "Platform 2/Landing";
        }), ContentSeverity.Error, "Level1 › Platform 1/Jump", "belongs to no encounter"),
        ["no chest"] = new(Level1, l => ContentCopy.Remove(l, "Platform 3/Chest"),
            ContentSeverity.Error, "Level1", "the level has no chest"),
        ["a chest no jump leads to"] = new(Level1, l => ContentCopy.Find(l, "Platform 2/Encounter/Jump")["components"]![0]!["pointToJump"] = "Platform 1/Landing",
            ContentSeverity.Error, "Level1 › Platform 3/Chest", "no chain of jumps leads"),
        ["the hero starting in the air"] = new(Level1, l => ContentCopy.Find(l, "Platform 1")["position"] = new JsonArray(20, 0, -0.1),
            ContentSeverity.Error, "Level1", "the hero starts at x 0, z -4"),
        ["time stopped for good"] = new(Level1, l => ContentCopy.Find(l, "Platform 1/Encounter")["components"]![0]!["slowTime"] = 0,
            ContentSeverity.Error, "Level1 › Platform 1/Encounter", "slowTime is 0"),
        ["time slowed so far it looks stopped"] = new(Level1, l => ContentCopy.Find(l, "Platform 1/Encounter")["components"]![0]!["slowTime"] = 1e-30,
            ContentSeverity.Error, "Level1 › Platform 1/Encounter", "slowDuration 0.55 at slowTime 1e-30 holds time slowed for more than an hour"),
        ["a slow-motion beat that drags"] = new(Level1, l => ContentCopy.Find(l, "Platform 1/Encounter")["components"]![0]!["slowDuration"] = 3,
            ContentSeverity.Warning, "Level1 › Platform 1/Encounter", "slowDuration 3 at slowTime 0.3 holds time slowed for 10 s of real time"),
        ["an obstacle with an end point unset"] = new(Level2, l => ContentCopy.Find(l, "Platform 2/Log 1")["override"]!["Log:MovingObject"]!["firstPoint"] = null,
            ContentSeverity.Error, "Level2 › Platform 2/Log 1/Log", "MovingObject.firstPoint is not set"),
        ["a crate crowding a jump"] = new(Level2, l => ContentCopy.Find(l, "Platform 2/Crate 1")["position"] = new JsonArray(1, 0, 6),
            ContentSeverity.Warning, "Level2 › Platform 2/Crate 1", "crowds the way into it"),
        ["a landing in an obstacle's path"] = new(Level2, l => ContentCopy.Find(l, "Platform 2/Log 1")["position"] = new JsonArray(0, 0, -5.2),
            ContentSeverity.Warning, "Level2 › Platform 1/Encounter/Jump", "from the path of 'Platform 2/Log 1/Log'"),
        ["a caster's damage, which does nothing"] = new(Level2, l => ContentCopy.Find(l, "Platform 2/Encounter/Caster 3")["override"]!["Enemy"]!["damage"] = 6,
            ContentSeverity.Warning, "Level2 › Platform 2/Encounter/Caster 3", "damage is 6, which does nothing"),
        ["an enemy on a jump pad"] = new(Level1, l => ContentCopy.Find(l, "Platform 1/Encounter/Brute 1")["position"] = new JsonArray(0, 0, 4.6),
            ContentSeverity.Warning, "Level1 › Platform 1/Encounter/Brute 1", "m from the jump 'Platform 1/Encounter/Jump'; keep 0.5 m clear"),
        ["an enemy off the platforms"] = new(Level1, l => ContentCopy.Find(l, "Platform 1/Encounter/Brute 1")["position"] = new JsonArray(0, 0, 9),
            ContentSeverity.Warning, "Level1 › Platform 1/Encounter/Brute 1", "off every platform"),
    };

    /// <summary>
    /// Passes only the keys, which the test looks up again, so a new entry in the table becomes a
    /// test case without further wiring.
    /// </summary>
    public static TheoryData<string> TrapNames => new(Traps.Keys);

    [Theory]
    [MemberData(nameof(TrapNames))]
    public void Each_trap_is_reported_once_with_its_file_line_and_object_path(string trap)
    {
        var t = Traps[trap];
        // The copy must outlive the check, because the edited file is read again below to look at
        // the reported line.
        using var content = new ContentCopy().Edit(t.File, t.Edit);

        var problems = LevelCheck.Everything(content.Service());

        // Other problems caused by the same edit are tolerated here; a missing match and a
        // duplicate both fail the count.
        var found = problems.Where(p => p.ObjectPath == t.ObjectPath && p.Message.Contains(t.Says)).ToList();
        Assert.True(found.Count == 1, $"expected {t.File}: {t.ObjectPath}: ...{t.Says}... once; got:\n" + string.Join("\n", problems));
        var p = found[0];
        Assert.Equal(t.Severity, p.Severity);
        Assert.Equal(t.File, p.File);
        // Lines count from 1, and this must hold before the lookup below, where a line of 0 would
        // index -1.
        Assert.True(p.Line > 0, $"no line: {p}");
        Assert.StartsWith("$", p.JsonPath);
        // The line is the entry that brings the object into the level: its own name, or its template instance's.
        var line = File.ReadAllLines(content.PathOf(t.File))[p.Line - 1];
        // For "Level2 › Platform 2/Log 1/Log" the names are Platform 2, Log 1 and Log, and any one
        // in quotes on the line will do, since an object inside a template is not named in the
        // level file. A path without the separator means the level itself, and its line is not
        // searched for a name.
        var names = t.ObjectPath.Split(" › ").Last().Split('/');
        Assert.True(t.ObjectPath.IndexOf('›') < 0 || names.Any(n => line.Contains($"\"{n}\"")), $"line {p.Line} is '{line.Trim()}', which names none of {t.ObjectPath}");
        // Only warnings leave the content valid.
        Assert.Equal(t.Severity == ContentSeverity.Warning, problems.All(x => x.IsWarning));
    }

    [Fact]
    public void A_level_crowded_past_the_budget_is_warned_about()
    {
        using var content = new ContentCopy().Edit(Level1, l =>
        {
            var encounter = ContentCopy.Children(ContentCopy.Find(l, "Platform 3/Encounter"));
            // Adding the full budget on top of the brutes the level already has takes the total
            // over it. Both divisions of i are whole-number: x runs from -3.5 to 3.5 in eight
            // steps and z moves by 0.5 only every 80 enemies, so i = 0 and i = 8 share a spot.
            for (int i = 0; i < LevelRules.EnemyBudget; i++)
                encounter.Add(new JsonObject { ["template"] = "Templates/Enemies/MeleeEnemy", ["name"] = $"Crowd {i}", ["position"] = new JsonArray(i % 8 - 3.5, 0, i / 80 * 0.5 - 1.5) });
        });

        // Takes the asset path, without the extension that the edit above needs.
        var problems = LevelCheck.Level(content.Service(), "Levels/Level1");

        var p = Assert.Single(problems, x => x.Message.Contains($"more than the {LevelRules.EnemyBudget} a frame can take"));
        Assert.True(p.IsWarning);
        Assert.Equal("Level1", p.ObjectPath);
    }
}
