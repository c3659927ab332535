/*
 * Tests PreferenceStore against real temporary folders, mostly by writing through one store and
 * reading back through a fresh one, so that what is checked comes from prefs.json and not from
 * memory. Files damaged in content, kind or size must be set aside with one warning, and failed
 * writes must keep their values in memory for a later save. Log gives a store a MemoryLogSink
 * whose lines are counted, Obstacle makes writes fail on demand, and SavedInt looks at the disk.
 * The last test goes through HeadlessRunner and the static Prefs instead.
 */
using System.Text.Json;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;
using Quorvane.Platform.Tests.Support;
using Quorvane.Tests.Support;

namespace Quorvane.Platform.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// The sink is attached before a store is built, because the constructor already reads the file
    /// and may warn. Tests that count lines depend on that order.
    /// </summary>
    static (LogService log, MemoryLogSink sink) Log()
    {
        var log = new LogService();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    [Fact]
    public void Preferences_survive_a_new_store_over_the_same_folder()
    {
        using var data = new TempFolder();
        var (log, sink) = Log();
        var first = new PreferenceStore(data.Path, log);
        first.SetInt("Progress_Level", 4);
        first.SetFloat("Volume", 0.35f);
        // JSON has no number for NaN, so this value needs a form of its own in the file to come
        // back.
        first.SetFloat("Odd", float.NaN);
        first.SetString("Name", "Ünïcode \"quoted\"");
        first.SetInt("Gone", 1);
        first.DeleteKey("Gone");

        var second = new PreferenceStore(data.Path, log);

        Assert.Equal(4, second.GetInt("Progress_Level"));
        Assert.Equal(0.35f, second.GetFloat("Volume"));
        Assert.True(float.IsNaN(second.GetFloat("Odd")));
        Assert.Equal("Ünïcode \"quoted\"", second.GetString("Name"));
        Assert.False(second.HasKey("Gone"));
        // The exact list also shows that no temporary file stays behind after the saves.
        Assert.Equal(["prefs.json"], Directory.GetFiles(data.Path).Select(Path.GetFileName));
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void Several_ints_set_together_are_saved_in_one_write_each_change_told_and_a_pinned_key_left_alone()
    {
        using var data = new TempFolder();
        var (log, _) = Log();
        var store = new PreferenceStore(data.Path, log);
        // A pinned key ignores later sets: below, the 2 offered for it is neither told to Changed
        // nor written, and a new store does not know the key.
        store.Pin("Held", 7);
        var told = new List<string>();
        store.Changed += (key, value) => told.Add($"{key}={value}");
        string file = Path.Combine(data.Path, "prefs.json");

        store.SetInts([("A", 1), ("Held", 2), ("B", 3)]);
        var written = File.GetLastWriteTimeUtc(file);
        string text = File.ReadAllText(file);

        Assert.Equal(["A=1", "B=3"], told);
        Assert.Contains("\"A\"", text);
        Assert.Contains("\"B\"", text);
        Assert.DoesNotContain("Held", text);
        var again = new PreferenceStore(data.Path, log);
        Assert.Equal((1, 3, false), (again.GetInt("A"), again.GetInt("B"), again.HasKey("Held")));
        // With nothing but a pinned key in the batch there is nothing to save, so the file must
        // keep its earlier write time.
        store.SetInts([("Held", 5)]);
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void Each_kind_reads_back_only_as_itself_and_a_missing_key_gives_the_fallback()
    {
        // A null folder is accepted, so this test runs without a place on disk.
        var store = new PreferenceStore(null, new LogService());
        store.SetInt("i", 3);

        // The int 3 is not converted: read as a float it gives 0 and as a string the empty text,
        // the defaults used when the caller passes no fallback.
        Assert.Equal((3, 0f, "", 7), (store.GetInt("i"), store.GetFloat("i"), store.GetString("i"), store.GetInt("missing", 7)));
        Assert.True(store.HasKey("i"));
    }

    [Fact]
    public void Delete_all_empties_the_store_and_its_file()
    {
        using var data = new TempFolder();
        var store = new PreferenceStore(data.Path, new LogService());
        store.SetInt("Settings_Sound", 1);
        store.SetString("FirstBootSounds", "1");

        store.DeleteAll();

        Assert.Empty(store.Keys);
        Assert.Empty(new PreferenceStore(data.Path, new LogService()).Keys);
        // The file stays in place and must still be a valid JSON object with no properties, not an
        // empty or missing file.
        using var doc = JsonDocument.Parse(File.ReadAllText(data.File("prefs.json")));
        Assert.Empty(doc.RootElement.EnumerateObject());
    }

    /// <summary>
    /// The rows go from text that does not parse, through a root or entry of the wrong shape, to
    /// values that do not fit their stated type, such as 2.5 for an int. The last row has one good
    /// entry beside a bad one, and the store must still come up empty: a file is taken whole or not
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Progress_Level\": {\"type\": \"int\", \"val")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Progress_Level\": 3}")]
    [InlineData("{\"Progress_Level\": {\"type\": \"int\", \"value\": \"three\"}}")]
    [InlineData("{\"Progress_Level\": {\"type\": \"int\", \"value\": 2.5}}")]
    [InlineData("{\"Progress_Level\": {\"type\": 5, \"value\": 3}}")]
    [InlineData("{\"Volume\": {\"type\": \"float\", \"value\": true}}")]
    [InlineData("{\"Progress_Level\": {\"type\": \"int\", \"value\": 3}, \"Name\": {\"type\": \"string\", \"value\": 4}}")]
    public void A_corrupt_file_gives_defaults_one_warning_and_is_kept_beside_while_saving_goes_on(string content)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), content);
        var (log, sink) = Log();

        var store = new PreferenceStore(data.Path, log);

        Assert.Empty(store.Keys);
        var warning = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Warning, warning.level);
        Assert.Contains(data.File("prefs.json"), warning.text);
        var kept = Assert.Single(Directory.GetFiles(data.Path, "prefs.json.broken-*"));
        Assert.Contains(kept, warning.text);
        // The damaged file is moved aside with its content unchanged, so a player's data can still
        // be recovered by hand.
        Assert.Equal(content, File.ReadAllText(kept));

        store.SetInt("Progress_Level", 2);
        Assert.Equal(2, new PreferenceStore(data.Path, log).GetInt("Progress_Level"));
        // Still one line after a save and a reopening with the same log, so the replacement file
        // was read without complaint.
        Assert.Single(sink.Lines);
    }

    [Theory]
    [InlineData(SpecialFiles.Pipe)]
    [InlineData(SpecialFiles.EndlessDevice)]
    [InlineData(SpecialFiles.Folder)]
    [InlineData("too large")]
    public void A_preferences_file_that_is_no_regular_file_or_too_large_is_set_aside_without_waiting_on_it(string kind)
    {
        if (SpecialFiles.WhyNot() != null) return;
        using var data = new TempFolder();
        var prefs = data.File("prefs.json");
        // Spaces between braces are valid JSON, so only the size can be the reason for refusal:
        // the file is MaxFileBytes + 2 bytes long.
        if (kind == "too large") File.WriteAllText(prefs, "{" + new string(' ', (int)PreferenceStore.MaxFileBytes) + "}");
        else SpecialFiles.Make(kind, prefs);
        var (log, sink) = Log();

        // Opening a pipe that has no writer would block, and the endless device would never reach
        // its end. The time limit turns either into a failed test.
        var store = SpecialFiles.WithoutHanging(() => new PreferenceStore(data.Path, log));

        Assert.Empty(store.Keys);
        var warning = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Warning, warning.level);
        // The pipe and folder constants are themselves the words looked for in the warning. The
        // device constant begins with "link", so it is matched by "a device" instead.
        Assert.Contains(kind == "too large" ? "larger than 1 MiB" : kind.StartsWith("link") ? "a device" : kind, warning.text);
        // Entries are listed rather than files, because a folder that was set aside would not show
        // up in GetFiles.
        var kept = Assert.Single(Directory.GetFileSystemEntries(data.Path, "prefs.json.broken-*"));
        Assert.Contains(kept, warning.text);
        store.SetInt("Progress_Level", 2);
        Assert.Equal(2, SavedInt(data, "Progress_Level"));
        // After the save the name must belong to an ordinary file, not to a folder or link, whose
        // attributes would show here. Archive is masked out because it says nothing about the
        // kind.
        Assert.Equal(FileAttributes.Normal, File.GetAttributes(prefs) & ~FileAttributes.Archive);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_warns_once_and_the_store_keeps_playing_in_memory()
    {
        using var data = new TempFolder();
        // A folder cannot be created beneath a regular file, so this path fails whatever rights
        // the test runs with.
        File.WriteAllText(data.File("not-a-folder"), "");
        var (log, sink) = Log();

        var store = new PreferenceStore(Path.Combine(data.File("not-a-folder"), "quorvane"), log);
        store.SetInt("Progress_Level", 5);
        store.SetString("Name", "x");

        Assert.Equal(5, store.GetInt("Progress_Level"));
        // Opening the store and two sets give one warning together, not one for each attempt.
        Assert.Single(sink.At(LogLevel.Warning));
    }

    /// <summary>Where this process writes its temporary file: a folder put there makes every write fail, as a
    /// full disk does, and taking it away lets them through again.</summary>
    static string Obstacle(TempFolder data) => data.File($"prefs.json.tmp-{Environment.ProcessId}");

    /// <summary>
    /// Reads through a new store, so the answer comes from disk, and gives -1 when the key was not
    /// saved. The separate log keeps this look from adding lines to the sink a test is counting.
    /// </summary>
    static int SavedInt(TempFolder data, string key) => new PreferenceStore(data.Path, new LogService()).GetInt(key, -1);

    [Fact]
    public void A_failed_write_warns_once_saying_why_and_the_next_change_saves_every_value()
    {
        using var data = new TempFolder();
        var (log, sink) = Log();
        var store = new PreferenceStore(data.Path, log);
        store.SetInt("Settings_Sound", 1);
        // The obstacle comes after one good save, so the file holds Settings_Sound but not
        // Progress_Level. That is why SavedInt gives -1 further down.
        Directory.CreateDirectory(Obstacle(data));

        store.SetInt("Progress_Level", 5);
        store.SetInt("Progress_Level", 6);
        store.SetFloat("Volume", 1);

        Assert.False(store.Saved);
        // Three sets failed in a row, yet only the first of them warns.
        var warning = Assert.Single(sink.At(LogLevel.Warning));
        Assert.Contains(data.File("prefs.json"), warning);
        Assert.Contains(Obstacle(data), warning);                 // what failed, not "the folder cannot be written"
        Assert.DoesNotContain("cannot be written", warning);
        Assert.Equal(-1, SavedInt(data, "Progress_Level"));       // the file still holds the last good save

        Directory.Delete(Obstacle(data));
        // Setting one unrelated key is enough to bring the disk up to date, because a write
        // carries the whole store: 6 and 1 from the failed writes arrive together with the new 0.
        store.SetInt("Settings_Haptic", 0);

        Assert.True(store.Saved);
        Assert.Equal((6, 1f, 0), (SavedInt(data, "Progress_Level"), new PreferenceStore(data.Path, new LogService()).GetFloat("Volume"), SavedInt(data, "Settings_Haptic")));
        Assert.Contains(sink.At(LogLevel.Info), l => l.Contains("saved to") && l.Contains("again"));

        // A new failure is a new episode with a warning of its own.
        Directory.CreateDirectory(Obstacle(data));
        store.SetInt("Progress_Level", 7);
        Assert.Equal(2, sink.At(LogLevel.Warning).Count());
        // Only the last good save and the obstacle folder are left, so the failures produced no
        // further files.
        Assert.Equal(["prefs.json", $"prefs.json.tmp-{Environment.ProcessId}"], Directory.GetFileSystemEntries(data.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Values_a_failed_write_left_behind_are_saved_when_the_store_is_let_go()
    {
        using var data = new TempFolder();
        var (log, sink) = Log();
        var store = new PreferenceStore(data.Path, log);
        Directory.CreateDirectory(Obstacle(data));
        store.SetInt("Progress_Level", 3);
        // Deleting everything between two sets checks that what waits to be saved is the current
        // state and not a list of old changes.
        store.DeleteAll();
        store.SetInt("Progress_Level", 4);
        Directory.Delete(Obstacle(data));

        // No set follows the removal of the obstacle, so only Dispose can write the 4 to disk.
        store.Dispose();

        Assert.Equal(4, SavedInt(data, "Progress_Level"));
        Assert.Single(sink.At(LogLevel.Warning));
    }

    [Fact]
    public void A_write_that_still_fails_when_the_store_is_let_go_says_the_changes_are_lost()
    {
        using var data = new TempFolder();
        var (log, sink) = Log();
        var store = new PreferenceStore(data.Path, log);
        Directory.CreateDirectory(Obstacle(data));
        store.SetInt("Progress_Level", 3);

        store.Dispose();

        Assert.Single(sink.At(LogLevel.Warning));
        // The loss is reported at Info level, since the one warning was already given when the
        // first write failed.
        Assert.Contains(sink.At(LogLevel.Info), l => l.Contains("lost"));
        // No write ever succeeded here, so there must be no half-made file under the real name
        // either.
        Assert.False(File.Exists(data.File("prefs.json")));
    }

    [Fact]
    public void Another_process_holding_the_old_shared_temporary_name_does_not_stop_the_saves()
    {
        using var data = new TempFolder();
        var (log, sink) = Log();
        // Held exclusively, as an older copy of the game writing its temporary file holds it.
        using var held = new FileStream(data.File("prefs.json.tmp"), FileMode.Create, FileAccess.Write, FileShare.None);

        var store = new PreferenceStore(data.Path, log);
        store.SetInt("Progress_Level", 2);

        // The store's temporary name ends in the process id, so the held file without that ending
        // is not in its way and nothing is logged.
        Assert.Empty(sink.Lines);
        Assert.Equal(2, SavedInt(data, "Progress_Level"));
    }

    [Fact]
    public void Temporary_files_of_processes_no_longer_running_are_cleared_away_and_a_live_ones_kept()
    {
        using var data = new TempFolder();
        // The number at the end is read as a process id, and this one is far above what Linux
        // hands out, so it stands for a process that has ended.
        var dead = data.File("prefs.json.tmp-999999999");
        var running = data.File($"prefs.json.tmp-{Environment.ProcessId}");
        File.WriteAllText(dead, "{ \"Progress_Level\": { \"type\": \"int\", \"va");
        File.WriteAllText(running, "");

        // Opening and one save both happen before the check, so the test does not fix which of
        // them clears the old file.
        new PreferenceStore(data.Path, new LogService()).SetInt("Progress_Level", 1);

        Assert.False(File.Exists(dead));
        // A file already lying under this process's own temporary name must not stop the save.
        Assert.Equal(1, SavedInt(data, "Progress_Level"));
    }

    [Theory]
    [InlineData("int", "GetFloat")]
    [InlineData("int", "GetString")]
    [InlineData("float", "GetInt")]
    [InlineData("string", "GetInt")]
    public void A_value_of_another_type_reads_as_the_fallback_with_one_warning_naming_the_key(string stored, string read)
    {
        using var data = new TempFolder();
        // Each literal fits its stated type, so the file itself is sound and only the getter
        // called later disagrees with it.
        var value = stored switch { "int" => "7", "float" => "7.5", _ => "\"7\"" };
        File.WriteAllText(data.File("prefs.json"), $$"""{ "Progress_Level": { "type": "{{stored}}", "value": {{value}} } }""");
        var (log, sink) = Log();
        var store = new PreferenceStore(data.Path, log);

        // The results have no common type, so they are boxed as object. Fallbacks of -1 and "none"
        // differ from the built-in defaults, which shows that the caller's value is the one
        // returned.
        object Read() => read switch { "GetFloat" => store.GetFloat("Progress_Level", -1), "GetString" => store.GetString("Progress_Level", "none"), _ => store.GetInt("Progress_Level", -1) };
        var first = Read();
        var second = Read();

        // The cast keeps the int case a boxed int. A boxed -1f would not equal it.
        Assert.Equal(read switch { "GetFloat" => -1f, "GetString" => "none", _ => (object)(-1) }, first);
        Assert.Equal(first, second);
        // Two reads of the same key have been made by now, and the second must not warn again.
        var warning = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Warning, warning.level);
        Assert.Contains("'Progress_Level'", warning.text);
        Assert.Contains(stored, warning.text);

        // Set again with the type it is read as, it reads without a word.
        store.SetInt("Progress_Level", 8);
        store.GetInt("Progress_Level");
        Assert.Single(sink.Lines);
    }

    [Fact]
    public void The_engine_keeps_preferences_in_the_data_folder_given_for_the_run()
    {
        using var data = new TempFolder();
        // The first runner is disposed at the end of this block, before the second opens the same
        // folder, so the values can only travel through the file.
        using (var run = new HeadlessRunner(new EngineOptions { DataDirectory = data.Path }))
        {
            // Prefs is static and works on the current engine, so this must come before the sets,
            // and again for the second runner.
            run.Engine.MakeCurrent();
            Prefs.SetInt("Settings_Haptic", 0);
            Prefs.SetInt("Progress_Level", 9);
        }

        using var again = new HeadlessRunner(new EngineOptions { DataDirectory = data.Path });
        again.Engine.MakeCurrent();
        // The fallback of 1 tells a saved 0 apart from a missing key.
        Assert.Equal((true, 0, 9), (Prefs.HasKey("Settings_Haptic"), Prefs.GetInt("Settings_Haptic", 1), Prefs.GetInt("Progress_Level")));
    }
}
