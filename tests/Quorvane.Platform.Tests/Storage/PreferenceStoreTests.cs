using System.Text.Json;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;
using Quorvane.Platform.Tests.Support;

namespace Quorvane.Platform.Tests.Storage;

public class PreferenceStoreTests
{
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
        Assert.Equal(["prefs.json"], Directory.GetFiles(data.Path).Select(Path.GetFileName));
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void Each_kind_reads_back_only_as_itself_and_a_missing_key_gives_the_fallback()
    {
        var store = new PreferenceStore(null, new LogService());
        store.SetInt("i", 3);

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
        using var doc = JsonDocument.Parse(File.ReadAllText(data.File("prefs.json")));
        Assert.Empty(doc.RootElement.EnumerateObject());
    }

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
        Assert.Equal(content, File.ReadAllText(kept));

        store.SetInt("Progress_Level", 2);
        Assert.Equal(2, new PreferenceStore(data.Path, log).GetInt("Progress_Level"));
        Assert.Single(sink.Lines);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_warns_once_and_the_store_keeps_playing_in_memory()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("not-a-folder"), "");
        var (log, sink) = Log();

        var store = new PreferenceStore(Path.Combine(data.File("not-a-folder"), "quorvane"), log);
        store.SetInt("Progress_Level", 5);
        store.SetString("Name", "x");

        Assert.Equal(5, store.GetInt("Progress_Level"));
        Assert.Single(sink.At(LogLevel.Warning));
    }

    [Fact]
    public void A_file_that_cannot_be_written_warns_once_and_the_store_keeps_playing_in_memory()
    {
        using var data = new TempFolder();
        // A folder where the temporary file would go blocks every write.
        Directory.CreateDirectory(data.File("prefs.json.tmp"));
        var (log, sink) = Log();
        var store = new PreferenceStore(data.Path, log);

        store.SetInt("Progress_Level", 5);
        store.SetInt("Progress_Level", 6);
        store.DeleteAll();
        store.SetFloat("Volume", 1);

        Assert.Equal(1f, store.GetFloat("Volume"));
        var warning = Assert.Single(sink.At(LogLevel.Warning));
        Assert.Contains(data.File("prefs.json"), warning);
        Assert.False(File.Exists(data.File("prefs.json")));
    }

    [Fact]
    public void The_engine_keeps_preferences_in_the_data_folder_given_for_the_run()
    {
        using var data = new TempFolder();
        using (var run = new HeadlessRunner(new EngineOptions { DataDirectory = data.Path }))
        {
            run.Engine.MakeCurrent();
            Prefs.SetInt("Settings_Haptic", 0);
            Prefs.SetInt("Progress_Level", 9);
        }

        using var again = new HeadlessRunner(new EngineOptions { DataDirectory = data.Path });
        again.Engine.MakeCurrent();
        Assert.Equal((true, 0, 9), (Prefs.HasKey("Settings_Haptic"), Prefs.GetInt("Settings_Haptic", 1), Prefs.GetInt("Progress_Level")));
    }
}
