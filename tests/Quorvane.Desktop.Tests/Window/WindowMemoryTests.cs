using System.Text.Json;
using Quorvane.Desktop.Window;

namespace Quorvane.Desktop.Tests.Window;

/// <summary>
/// window.json as the run leaves it: every value that changed is written in one write of the file, the others
/// kept as they were, nothing is written when nothing changed, and a place kept while the run closes is in the
/// file once the memory is closed.
/// </summary>
public sealed class WindowMemoryTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("quorvane-window-memory-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    string MemoryFile => Path.Combine(data, WindowMemory.FileName);

    static GameWindow.Place At(int x, int y, int w, int h) => new(x, y, w, h);

    /// <summary>The keys of the file, in order, each with its value.</summary>
    string Stored()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(MemoryFile));
        return string.Join(" ", doc.RootElement.EnumerateObject().OrderBy(p => p.Name, StringComparer.Ordinal).Select(p => $"{p.Name}={p.Value.GetProperty("value")}"));
    }

    [Fact]
    public void A_kept_window_is_read_back_as_it_was_left()
    {
        using (var memory = WindowMemory.Open(data)) memory.Keep(At(10, 20, 700, 500), fullscreen: true);
        Assert.Equal("fullscreen=1 height=500 width=700 x=10 y=20", Stored());
        using var again = WindowMemory.Open(data);
        Assert.Equal((700, 500), again.Size);
        Assert.Equal((10, 20), again.Position);
        Assert.True(again.WasFullscreen);
        Assert.Empty(again.Lines.Lines);
    }

    [Fact]
    public void Only_what_changed_is_set_the_rest_kept_and_nothing_is_written_when_nothing_changed()
    {
        File.WriteAllText(MemoryFile, """
            { "fullscreen": { "type": "int", "value": 0 }, "width": { "type": "string", "value": "wide" },
              "x": { "type": "int", "value": 5 }, "other": { "type": "float", "value": 1.5 } }
            """);
        using var memory = WindowMemory.Open(data);
        memory.Keep(At(5, 30, 640, 480), fullscreen: false);
        // The string width is replaced by the int (with the warning a value of another type gets); the key
        // nobody here knows is kept.
        Assert.Equal("fullscreen=0 height=480 other=1.5 width=640 x=5 y=30", Stored());
        Assert.Contains(memory.Lines.Lines, l => l.text.Contains("'width'"));

        File.Delete(MemoryFile);
        memory.Keep(At(5, 30, 640, 480), fullscreen: false);
        Assert.False(File.Exists(MemoryFile));
        memory.Keep(At(5, 30, 640, 480), fullscreen: true);
        Assert.Equal("fullscreen=1 height=480 other=1.5 width=640 x=5 y=30", Stored());
    }

    [Fact]
    public void A_place_kept_while_the_run_closes_is_in_the_file_once_the_memory_is_closed()
    {
        var memory = WindowMemory.Open(data);
        memory.KeepLater(At(1, 2, 300, 400), fullscreen: false);
        memory.Dispose();
        Assert.Equal("fullscreen=0 height=400 width=300 x=1 y=2", Stored());
    }

    [Fact]
    public void A_window_smaller_than_the_least_size_is_not_kept()
    {
        using (var memory = WindowMemory.Open(data)) memory.Keep(At(0, 0, GameWindow.MinimumSize - 1, 500), fullscreen: false);
        Assert.False(File.Exists(MemoryFile));
    }
}
