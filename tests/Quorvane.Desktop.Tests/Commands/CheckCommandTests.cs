/*
 * Runs the program as a separate process, on the shipped content or on a disposable
 * `EditedContent` folder that the test damages first. Most tests run `Check` and then `Play` on
 * the same folder and compare exit codes and messages; check reports problems on standard output,
 * play on standard error. `Break` does one named kind of damage and returns the file that has to
 * be blamed for it. The damage must be done before either process starts, so that both see the
 * same files.
 */
using System.Text.Json.Nodes;

namespace Quorvane.Desktop.Tests.Commands;

/// <summary>
/// <c>quorvane check</c> and the start of play agree: what check passes plays, and what play cannot use stops
/// it at start with the same problems (file, line, object path), exit code 1, no stack trace, no hang.
/// </summary>
public sealed class CheckCommandTests
{
    /// <summary>
    /// Looks for what the .NET runtime prints when a process dies: stack frames, exception type
    /// names and the stack overflow notice. Both streams are searched, so a problem message that
    /// merely contained the word "Exception" would fail as well.
    /// </summary>
    static void NoStackTrace(ProgramProcess.Result r)
    {
        Assert.DoesNotContain("   at ", r.Output + r.Error);
        Assert.DoesNotContain("Exception", r.Output + r.Error);
        Assert.DoesNotContain("Stack overflow", r.Output + r.Error);
    }

    static ProgramProcess.Result Check(string content, bool asPlayer = false) => ProgramProcess.Run(["check", "--content", content], asPlayer: asPlayer);

    /// <summary>
    /// The data folder sits in `Outer`, apart from the content folder, so nothing play saves is
    /// read as content. `--levels 1` keeps the run short if play should start after all.
    /// </summary>
    static ProgramProcess.Result Play(EditedContent content, params string[] more) =>
        ProgramProcess.Run(["--headless", "--autoplay", "--levels", "1", "--content", content.Root, "--data-dir", Path.Combine(content.Outer, "data"), .. more]);

    [Fact]
    public void The_shipped_content_is_valid()
    {
        var r = Check(ProgramProcess.ShippedContent);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal($"Content at {ProgramProcess.ShippedContent} is valid.", r.Output.Trim());
    }

    /// <summary>
    /// These names select the cases of `Break`. The last one has no case of its own and falls to
    /// the default, so a new name without a case would damage the clip instead.
    /// </summary>
    public static TheoryData<string> Broken => new() { "a missing template", "malformed JSON", "a cycle", "an encounter with no enemies", "an empty level list", "a clip out of order" };

    static string Break(EditedContent c, string how)
    {
        switch (how)
        {
            case "a missing template":
                c.Edit("Levels/Level5.json", "Platform 3", o => o["template"] = "Templates/Platforms/Desert/Gone");
                return "Levels/Level5.json:";
            case "malformed JSON":
                // Keeps the first 3000 characters, which cuts the JSON off before its brackets
                // close. The file must be longer than that: a shorter one would make the slice
                // throw.
                c.Write("Levels/Level6.json", File.ReadAllText(c.PathOf("Levels/Level6.json"))[..3000]);
                return "Levels/Level6.json:";
            case "a cycle":
                // The jump pad gets a whole level as a child. This closes a cycle only as long as
                // Level1 itself reaches the jump pad through its templates.
                c.Edit("Templates/Props/JumpPad.json", "", o => (o["children"] ??= new JsonArray()).AsArray().Add(new JsonObject { ["template"] = "Levels/Level1" }));
                return "Templates/Props/JumpPad.json:";
            case "an encounter with no enemies":
                c.Edit("Levels/Level7.json", "Platform 2/Encounter", o =>
                {
                    var kids = o["children"]!.AsArray();
                    // `ToList` finishes the search before anything is removed, because changing
                    // the array while it is being enumerated would throw. Children without a
                    // template, or with one outside "Enemies", stay.
                    foreach (var enemy in kids.OfType<JsonObject>().Where(k => ((string?)k["template"])?.Contains("Enemies") == true).ToList()) kids.Remove(enemy);
                });
                return "Levels/Level7.json:";
            case "an empty level list":
                c.Write("Settings/LevelsSettings.json", """{ "type": "LevelsSettings", "levels": [] }""");
                return "Settings/LevelsSettings.json:";
            default:
                var clip = File.ReadAllText(c.PathOf("Animation/Hero/Attack0.json"));
                // Moves the keys at time 0 to time 9, so they stand before keys with smaller
                // times. The match needs this exact spacing, and the comma keeps a time such as
                // 0.5 from matching.
                c.Write("Animation/Hero/Attack0.json", clip.Replace("\"time\": 0,", "\"time\": 9,"));
                return "Animation/Hero/Attack0.json:";
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Content_that_cannot_be_played_fails_the_check_and_stops_play_at_start_with_the_same_problems(string how)
    {
        using var content = new EditedContent();
        var file = Break(content, how);

        var check = Check(content.Root);
        var play = Play(content);

        Assert.Equal(1, check.ExitCode);
        // Warnings are left out because only errors stop play, and each line kept here is looked
        // for in play's output.
        var problems = check.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains("warning:")).ToList();
        // The fault must be reported in the damaged file alone, not also in files that refer to
        // it. The count is tested because `All` is true for an empty list.
        Assert.True(problems.Count > 0 && problems.All(l => l.StartsWith(file, StringComparison.Ordinal)),
            $"expected only problems of {file}, got:\n{check.Output}");
        Assert.Equal(1, play.ExitCode);
        Assert.Contains("cannot be played", play.Error);
        foreach (var p in problems) Assert.Contains("[error] " + p, play.Error);
        Assert.DoesNotContain("Ran ", play.Output);
        NoStackTrace(check);
        NoStackTrace(play);
    }

    [Fact]
    public void An_empty_content_folder_is_not_valid_and_plays_nothing()
    {
        using var content = new EditedContent();
        // Deleting and creating the folder again leaves it present but empty, so the case is not
        // that of a missing folder.
        Directory.Delete(content.Root, recursive: true);
        Directory.CreateDirectory(content.Root);

        var check = Check(content.Root);
        var play = Play(content);

        Assert.Equal(1, check.ExitCode);
        Assert.Contains("Scenes/Main.json: $: there is no main scene", check.Output);
        Assert.Equal(1, play.ExitCode);
        Assert.Contains("there is no main scene", play.Error);
    }

    [Fact]
    public void Warnings_alone_leave_the_content_valid()
    {
        using var content = new EditedContent().Edit("Levels/Level2.json", "Platform 2/Encounter/Caster 3", o => o["override"]!["Enemy"]!["damage"] = 6);

        var r = Check(content.Root);

        Assert.Equal(0, r.ExitCode);
        // The line number is left open so that edits elsewhere in the level do not break the test.
        Assert.Matches(@"^Levels/Level2\.json:\d+: warning: Level2 › Platform 2/Encounter/Caster 3: damage is 6, which does nothing", r.Output);
        Assert.Contains("is valid, with 1 warning.", r.Output);
    }

    [Fact]
    public void A_chain_of_three_thousand_templates_is_reported_at_the_depth_limit_by_check_and_by_play()
    {
        using var content = new EditedContent();
        // T0 to T2998 each hold the next template and T2999 ends the chain, so there is no cycle
        // and only the depth limit can stop the walk. In the `$$` string, double braces insert a
        // value and single ones are plain JSON.
        for (int i = 0; i < 3000; i++)
            content.Write($"Templates/Chain/T{i}.json", i < 2999
                ? $$"""{ "type": "Template", "root": { "name": "Link {{i}}", "children": [ { "template": "Templates/Chain/T{{i + 1}}" } ] } }"""
                : """{ "type": "Template", "root": { "name": "End" } }""");
        // Hooks the chain into a level, so that play meets it too and not only a check of the
        // template files.
        content.Edit("Levels/Level1.json", "Platform 1", o => o["children"]!.AsArray().Add(new JsonObject { ["template"] = "Templates/Chain/T0" }));

        var check = Check(content.Root);
        var play = Play(content);

        Assert.Equal(1, check.ExitCode);
        Assert.Contains("at most 32 deep", check.Output);
        // Any link may be the one reported. The line is 1 because each template is written as a
        // single line.
        Assert.Matches(@"Templates/Chain/T\d+\.json:1: ", check.Output);
        Assert.Equal(1, play.ExitCode);
        Assert.Contains("at most 32 deep", play.Error);
        NoStackTrace(check);
        NoStackTrace(play);
    }

    [Reliability.PlayerFact]
    [global::System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_that_cannot_be_read_is_a_problem_not_the_end_of_the_check()
    {
        using var content = new EditedContent();
        var locked = Path.Combine(content.Root, "Locked");
        Directory.CreateDirectory(locked);
        File.WriteAllText(Path.Combine(locked, "A.json"), "{}");
        // Opens the tree to other accounts: 755 for folders and 644 for files. `GetDirectories`
        // does not return the folder it starts from, so `Outer` is appended.
        foreach (var d in Directory.GetDirectories(content.Outer, "*", SearchOption.AllDirectories).Append(content.Outer))
            File.SetUnixFileMode(d, (UnixFileMode)0b111_101_101);
        foreach (var f in Directory.GetFiles(content.Outer, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(f, (UnixFileMode)0b110_100_100);
        // Must come after the loops, which would open the folder again. Mode 700 shuts out other
        // accounts but not the owner, hence the run with `asPlayer`.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var r = Check(content.Root, asPlayer: true);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("Locked/: $: this folder cannot be read", r.Output);
        // The rest of the content is still checked, and the unreadable folder must not cause
        // problems to be reported in the levels.
        Assert.DoesNotContain("Levels/", r.Output);
        NoStackTrace(r);
    }
}
