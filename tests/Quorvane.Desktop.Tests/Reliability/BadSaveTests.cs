using System.Text.Json;

namespace Quorvane.Desktop.Tests.Reliability;

/// <summary>
/// The program, run headless as a player would run it, over a broken preferences file or a data folder
/// it cannot use: it plays on defaults after one warning, keeps the broken file beside, and saves again.
/// The scene is the game's own start-up (which writes the first-run preferences), from a small content folder.
/// </summary>
public sealed class BadSaveTests : IDisposable
{
    const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    const UnixFileMode Shared = Open | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    readonly string temp = Path.Combine(Path.GetTempPath(), "quorvane-saves-" + Guid.NewGuid().ToString("N"));
    readonly string content;

    public BadSaveTests()
    {
        // Open to everyone: the permission cases run the program as an ordinary user.
        Folder(temp, Open);
        content = Path.Combine(temp, "content");
        Write(Path.Combine(content, "Settings", "GeneralSettings.json"), """{ "type": "GeneralSettings", "targetFrameRate": 60 }""");
        Write(Path.Combine(content, "Scenes", "Start.json"), """{ "type": "Scene", "objects": [ { "name": "Start", "components": [ { "type": "GameStartPoint" } ] } ] }""");
    }

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>Makes a folder with exactly these permissions (the umask would take some away).</summary>
    static void Folder(string path, UnixFileMode mode)
    {
        Directory.CreateDirectory(path);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    static void Write(string file, string text)
    {
        Folder(Path.GetDirectoryName(file)!, Open);
        File.WriteAllText(file, text);
    }

    ProgramProcess.Result Play(string data, bool asPlayer = false)
    {
        var r = ProgramProcess.Run(["--headless", "--frames", "5", "--content", content, "--scene", "Scenes/Start", "--data-dir", data],
            new Dictionary<string, string> { ["HOME"] = temp }, asPlayer: asPlayer);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");
        Assert.Contains("Ran 5 frames", r.Output);
        Assert.DoesNotContain("   at ", r.Error);
        Assert.DoesNotContain("Exception", r.Error);
        return r;
    }

    static string[] Warnings(string text) =>
        text.Split('\n').Where(l => l.StartsWith("[warning]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();

    static string[] LogWarnings(string data) =>
        File.ReadAllLines(Path.Combine(data, "quorvane.log")).Where(l => l.Contains(" warning ") || l.Contains(" error ")).ToArray();

    /// <summary>The keys the game's start-up writes on a first run, read back from the saved file.</summary>
    static Dictionary<string, int> Saved(string data)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetProperty("value").GetInt32());
    }

    static readonly Dictionary<string, int> FirstRun = new() { ["Progress_Level"] = 0, ["Settings_Haptic"] = 1, ["Settings_Sound"] = 1 };

    /// <summary>Checks one run over a broken preferences file: one warning naming it (on the console and in
    /// the log), the file kept beside byte for byte, and the defaults saved anew.</summary>
    static void StartedOnDefaults(string data, ProgramProcess.Result r, byte[] broken)
    {
        var prefs = Path.Combine(data, "prefs.json");
        var warning = Assert.Single(Warnings(r.Error));
        Assert.Contains(prefs, warning);
        Assert.Contains(prefs, Assert.Single(LogWarnings(data)));
        var kept = Assert.Single(Directory.GetFiles(data, "prefs.json.broken-*"));
        Assert.Contains(kept, warning);
        Assert.Equal(broken, File.ReadAllBytes(kept));
        Assert.Equal(FirstRun, Saved(data));
    }

    [Theory]
    [InlineData("")]                                                                         // empty
    [InlineData("{\"Progress_Level\": {\"type\": \"int\", \"value\": 5}, \"Settings_So")]    // truncated
    [InlineData("PK\u0003\u0004\u0014\u0000 not json")]                                      // not JSON
    [InlineData("[{\"Progress_Level\": 5}]")]                                                // JSON of the wrong shape
    [InlineData("{\"Progress_Level\": 5}")]                                                  // entries of the wrong shape
    [InlineData("{\"Progress_Level\": {\"type\": \"int\", \"value\": \"five\"}}")]           // a value of the wrong type
    [InlineData("{\"Settings_Sound\": {\"type\": \"int\", \"value\": 1.5}}")]                // a number of the wrong kind
    public void A_broken_preferences_file_starts_the_game_on_defaults_with_one_warning_and_is_kept_beside(string text)
    {
        var data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        var broken = global::System.Text.Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(Path.Combine(data, "prefs.json"), broken);

        StartedOnDefaults(data, Play(data), broken);

        // The next run finds the file it saved: no warning, nothing more set aside.
        var again = Play(data);
        Assert.Empty(Warnings(again.Error));
        Assert.Single(Directory.GetFiles(data, "prefs.json.broken-*"));
        Assert.Equal(FirstRun, Saved(data));
    }

    [Fact]
    public void A_broken_save_set_aside_at_start_up_is_the_first_line_of_the_trace()
    {
        var data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ not json");
        var trace = Path.Combine(temp, "t.jsonl");

        var r = ProgramProcess.Run(["--headless", "--frames", "5", "--content", content, "--scene", "Scenes/Start", "--data-dir", data, "--trace", trace]);

        Assert.True(r.ExitCode == 0, r.Error);
        var warning = Assert.Single(Warnings(r.Error));
        using var first = JsonDocument.Parse(File.ReadLines(trace).First());
        Assert.Equal(("log", "warning", 0), (first.RootElement.GetProperty("type").GetString(), first.RootElement.GetProperty("level").GetString(), first.RootElement.GetProperty("frame").GetInt32()));
        Assert.Equal(warning, "[warning] " + first.RootElement.GetProperty("text").GetString());
    }

    /// <summary>The shipped game played by the bot over a save of the test's own.</summary>
    ProgramProcess.Result PlayShipped(string data, string prefs, params string[] more)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        var r = ProgramProcess.Run(["--headless", "--autoplay", "--seed", "1", "--content", ProgramProcess.ShippedContent, "--data-dir", data, .. more], timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");
        return r;
    }

    [Fact]
    public void Progress_at_the_largest_level_stays_there_after_a_win_instead_of_wrapping_to_the_first_level()
    {
        var data = Path.Combine(temp, "data");
        var trace = Path.Combine(temp, "t.jsonl");

        var r = PlayShipped(data, """{ "Progress_Level": { "type": "int", "value": 2147483647 } }""", "--levels", "2", "--trace", trace);

        Assert.Contains("levels: 2 won", r.Output);
        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(lines.Where(l => l.GetProperty("type").GetString() == "scene"), l => Assert.Equal(int.MaxValue, l.GetProperty("level").GetInt32()));
        Assert.All(lines.Where(l => l.GetProperty("type").GetString() == "analytics"), l => Assert.Equal(int.MaxValue, l.GetProperty("level").GetInt32()));
        Assert.Equal(2, lines.Count(l => l.GetProperty("type").GetString() == "prefs" && l.GetProperty("key").GetString() == "Progress_Level"
            && l.GetProperty("value").GetInt32() == int.MaxValue));
        Assert.Equal(int.MaxValue, Saved(data)["Progress_Level"]);
    }

    [Fact]
    public void Progress_stored_as_a_float_warns_once_naming_the_key_and_the_next_win_stores_it_as_an_int()
    {
        var data = Path.Combine(temp, "data");

        var r = PlayShipped(data, """{ "Progress_Level": { "type": "float", "value": 3.0 } }""", "--levels", "1");

        var warning = Assert.Single(Warnings(r.Error), w => w.Contains("Progress_Level"));
        Assert.Contains("'Progress_Level' holds the float 3", warning);
        Assert.Contains("levels: 1 won", r.Output);
        Assert.Equal(1, Saved(data)["Progress_Level"]);
    }

    [PlayerFact]
    public void A_preferences_file_the_player_may_not_read_is_set_aside_and_the_game_saves_anew()
    {
        var data = Path.Combine(temp, "data");
        Folder(data, Shared);
        var prefs = Path.Combine(data, "prefs.json");
        var valid = """{ "Progress_Level": { "type": "int", "value": 3 } }"""u8.ToArray();
        File.WriteAllBytes(prefs, valid);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite); // the tests' own user only

        StartedOnDefaults(data, Play(data, asPlayer: true), valid);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_data_folder_that_cannot_be_made_warns_once_and_the_game_plays_on(bool underTheFile)
    {
        var blocker = Path.Combine(temp, "occupied");
        File.WriteAllText(blocker, "not a folder");
        var data = underTheFile ? Path.Combine(blocker, "quorvane") : blocker;

        var r = Play(data);

        NotKept(r, data);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [PlayerFact]
    public void A_data_folder_the_player_may_not_write_warns_once_and_the_game_plays_on()
    {
        var data = Path.Combine(temp, "locked");
        Folder(data, Open); // the tests' own user may write in it, the player may not

        var r = Play(data, asPlayer: true);

        NotKept(r, data);
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    static void NotKept(ProgramProcess.Result r, string data)
    {
        var warning = Assert.Single(Warnings(r.Error));
        Assert.Contains(data, warning);
        Assert.Contains("progress and settings will not be kept", warning);
    }
}

/// <summary>A test that runs the program as an ordinary user (in a window with <see cref="InWindow"/>):
/// skipped, saying why, where that cannot be done.</summary>
public sealed class PlayerFactAttribute : FactAttribute
{
    public PlayerFactAttribute()
    {
        if (ProgramProcess.WhyNoPlayerRun() is { } why) Skip = why;
    }

    readonly bool inWindow;

    public bool InWindow
    {
        get => inWindow;
        init
        {
            inWindow = value;
            if (value && Skip == null && ProgramProcess.WhyNoWindow() is { } why) Skip = why;
        }
    }
}
