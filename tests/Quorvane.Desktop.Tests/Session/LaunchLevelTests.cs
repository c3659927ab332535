/*
 * Runs the program with --level and checks that the named level alone is played while the saved
 * progress stays put. Each test writes a prefs file through Data, runs the program against an
 * editable set of content, and reads back the trace and the prefs. PlayedOnly holds the checks
 * shared by the bot, script and window runs, and needs the prefs bytes read before the run starts.
 * The remaining tests cover a level taken from the authoring guide and levels that must be
 * refused.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvane.Desktop.Tests.Session;

/// <summary><c>quorvane --level Levels/LevelN</c>: that level every round, played by the bot or a script, in a
/// window or headless, and the saved progress left exactly as it was.</summary>
public sealed class LaunchLevelTests : IDisposable
{
    readonly EditedContent content = new();

    public void Dispose() => content.Dispose();

    /// <summary>A data folder whose saved progress is at the sixth level.</summary>
    string Data(string name)
    {
        // Progress 5 counts from 0. The tests that call PlayedOnly choose places 2, 8 and 3, so a
        // run that followed the saved progress instead would show up in its scene events.
        var data = Path.Combine(content.Outer, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """
            { "FirstBootSounds": { "type": "int", "value": 1 }, "Progress_Level": { "type": "int", "value": 5 },
              "Settings_Haptic": { "type": "int", "value": 1 }, "Settings_Sound": { "type": "int", "value": 0 } }
            """);
        return data;
    }

    static List<JsonElement> Trace(string file) => File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    static string Type(JsonElement e) => e.GetProperty("type").GetString()!;

    /// <summary>
    /// Reduces the prefs to sorted name=value pairs such as "Progress_Level=5", so a file saved
    /// again with another order or spacing still compares equal.
    /// </summary>
    static string[] Values(byte[] prefs) =>
        JsonDocument.Parse(prefs).RootElement.EnumerateObject().Select(p => $"{p.Name}={p.Value.GetProperty("value")}").Order(StringComparer.Ordinal).ToArray();

    /// <summary>Every round played the level at its place in the list, and nothing was written to the progress.</summary>
    static void PlayedOnly(string trace, string template, int place, string data, byte[] savedBefore)
    {
        var lines = Trace(trace);
        var scenes = lines.Where(l => Type(l) == "scene").ToList();
        // Assert.All passes on an empty list, so a trace without scenes has to be ruled out first.
        Assert.NotEmpty(scenes);
        // The place counts from 0 while analytics counts from 1: Levels/Level3 has place 2 and is
        // reported as level 3.
        Assert.All(scenes, s => Assert.Equal((template, place), (s.GetProperty("template").GetString(), s.GetProperty("level").GetInt32())));
        Assert.All(lines.Where(l => Type(l) == "analytics"), a => Assert.Equal(place + 1, a.GetProperty("level").GetInt32()));
        // Not even a write of the same value is allowed, which comparing the files afterwards
        // could not detect.
        Assert.DoesNotContain(lines, l => Type(l) == "prefs" && l.GetProperty("key").GetString() == "Progress_Level");
        // Whatever else the run saved (the settings are saved as they are applied), the progress is as it was.
        Assert.Equal(Values(savedBefore), Values(File.ReadAllBytes(Path.Combine(data, "prefs.json"))));
    }

    [Fact]
    public void The_bot_plays_the_chosen_level_every_round_and_the_progress_stays()
    {
        var data = Data("bot");
        // Must be read before the run, since the program saves to this same file.
        var saved = File.ReadAllBytes(Path.Combine(data, "prefs.json"));
        var trace = Path.Combine(content.Outer, "bot.jsonl");

        var r = ProgramProcess.Run(["--headless", "--autoplay", "--level", "Levels/Level3", "--levels", "2", "--content", content.Root,
            "--data-dir", data, "--trace", trace], timeoutSeconds: 300);

        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Matches(@"levels: \d won, \d lost", r.Output);
        PlayedOnly(trace, "Levels/Level3", 2, data, saved);
        // Two ends of rounds are expected, matching --levels 2, so the one chosen level was played
        // twice and not followed by the next.
        Assert.Equal(2, Trace(trace).Count(l => Type(l) == "analytics" && l.GetProperty("kind").GetInt32() != 0));
    }

    [Fact]
    public void A_script_plays_a_new_level_not_yet_in_the_list_numbered_after_the_last()
    {
        // A designer's ninth level: a copy of the first with a stronger brute.
        File.Copy(content.PathOf("Levels/Level1.json"), content.PathOf("Levels/Level9.json"));
        // Edit finds the object by its path of names inside the level. The indexers expect the
        // override and its Enemy part to be there already.
        content.Edit("Levels/Level9.json", "Platform 1/Encounter/Brute 1", o => o["override"]!["Enemy"]!["hp"] = 60);
        var script = Path.Combine(content.Outer, "tap.json");
        File.WriteAllText(script, """{ "events": [ { "time": 1.0, "tap": [270, 480] } ] }""");
        var data = Data("script");
        var saved = File.ReadAllBytes(Path.Combine(data, "prefs.json"));
        var trace = Path.Combine(content.Outer, "script.jsonl");

        // The tap comes at one second and 120 frames are two seconds, which leaves time for the
        // round to start.
        var r = ProgramProcess.Run(["--headless", "--input", script, "--frames", "120", "--level", "Levels/Level9", "--content", content.Root,
            "--data-dir", data, "--trace", trace]);

        Assert.True(r.ExitCode == 0, r.Error);
        // The list holds eight levels, at places 0 to 7, so an unlisted one gets place 8.
        PlayedOnly(trace, "Levels/Level9", 8, data, saved);
        Assert.Contains(Trace(trace), l => Type(l) == "round" && l.GetProperty("state").GetString() == "InProgress");
    }

    [WindowFact]
    public void In_a_window_the_chosen_level_is_played_and_the_progress_stays()
    {
        var data = Data("window");
        var saved = File.ReadAllBytes(Path.Combine(data, "prefs.json"));
        var trace = Path.Combine(content.Outer, "window.jsonl");

        // The fixed frame time makes 90 frames one and a half seconds of play. That is enough for
        // a scene and its start, and no finished round is asked for.
        var r = ProgramProcess.Run(["--autoplay", "--dt", "1/60", "--frames", "90", "--level", "Levels/Level4", "--content", content.Root,
            "--data-dir", data, "--trace", trace, "--sound", "off"], underXvfb: true, timeoutSeconds: 180);

        Assert.True(r.ExitCode == 0, r.Error);
        PlayedOnly(trace, "Levels/Level4", 3, data, saved);
    }

    [Fact]
    public void The_authoring_guides_level_passes_the_check_and_is_won()
    {
        // The minimal level of docs/authoring-levels.md, as a designer would copy it, added at the end of the list.
        var guide = File.ReadAllText(Path.Combine(ProgramProcess.ShippedContent, "..", "docs", "authoring-levels.md"));
        // Takes the first json block of the guide, so that block has to remain a complete level.
        // The start is moved past the opening fence, and the slice below stops before the closing
        // one.
        int start = guide.IndexOf("```json\n", StringComparison.Ordinal) + "```json\n".Length;
        content.Write("Levels/Level9.json", guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)]);
        var list = File.ReadAllText(content.PathOf("Settings/LevelsSettings.json"));
        // Adds the new level by plain text replacement, which relies on Levels/Level8 standing in
        // the list in exactly this quoted form.
        content.Write("Settings/LevelsSettings.json", list.Replace("\"Levels/Level8\"", "\"Levels/Level8\", \"Levels/Level9\""));

        var check = ProgramProcess.Run(["check", "--content", content.Root]);
        var play = ProgramProcess.Run(["--headless", "--autoplay", "--level", "Levels/Level9", "--levels", "1", "--content", content.Root,
            "--data-dir", Data("guide")]);

        Assert.True(check.ExitCode == 0 && check.Output.Trim() == $"Content at {content.Root} is valid.", check.Output);
        Assert.True(play.ExitCode == 0, play.Error);
        // Cuts the output at its last comma, because the frame count may change with the level:
        // "levels: 1 won, 0 lost, 900 frames" becomes "levels: 1 won, 0 lost".
        Assert.EndsWith("levels: 1 won, 0 lost", play.Output.Trim()[..play.Output.Trim().LastIndexOf(',')]);
    }

    [Theory]
    [InlineData("Levels/Nowhere", "there is no level at 'Levels/Nowhere'")]
    [InlineData("Settings/GeneralSettings", "'Settings/GeneralSettings' is not a level: it is a GeneralSettings")]
    [InlineData("Levels/Broken", "this encounter has no enemies")]
    public void A_level_that_cannot_be_played_is_named_and_the_run_stops_at_start(string level, string says)
    {
        // Made for all three cases, though only the last one plays it. The others fail on a path
        // that does not exist and on a file of another kind.
        File.Copy(content.PathOf("Levels/Level1.json"), content.PathOf("Levels/Broken.json"));
        content.Edit("Levels/Broken.json", "Platform 1/Encounter", o =>
        {
            var kids = o["children"]!.AsArray();
            // Takes out the brute so that the encounter is left without enemies. First throws if
            // the shipped level no longer has a child of this name, so the test cannot go on with
            // an unbroken level.
            kids.Remove(kids.OfType<JsonObject>().First(k => (string?)k["name"] == "Brute 1"));
        });

        var r = ProgramProcess.Run(["--headless", "--autoplay", "--levels", "1", "--level", level, "--content", content.Root, "--data-dir", Data("broken")]);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains(says, r.Error);
        Assert.Contains($"the level '{level}' cannot be played", r.Error);
        // The message is meant for a level designer, so no exception type may show in it.
        Assert.DoesNotContain("Exception", r.Error);
    }
}
