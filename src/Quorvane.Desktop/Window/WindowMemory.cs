using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;

namespace Quorvane.Desktop.Window;

/// <summary>
/// The window as the player left it: its size and position outside fullscreen, and whether it was
/// fullscreen, kept in <c>window.json</c> in the data folder beside the preferences and written the way
/// they are (temporary file, flush, rename). A broken file is kept aside under a new name, with a warning,
/// and the window opens as asked on the command line or at its default size.
/// </summary>
internal sealed class WindowMemory : IDisposable
{
    public const string FileName = "window.json";
    const string Width = "width", Height = "height", X = "x", Y = "y", Fullscreen = "fullscreen";

    readonly PreferenceStore store;

    /// <summary>Warnings about the file, for the run's log once it is open.</summary>
    public HeldLines Lines { get; } = new();

    /// <summary>Log lines kept until the run's log can take them.</summary>
    internal sealed class HeldLines : ILogSink
    {
        public readonly List<(LogLevel level, string text)> Lines = new();
        public void Write(LogLevel level, string text) => Lines.Add((level, text));
    }

    WindowMemory(string? dataDirectory)
    {
        var log = new LogService();
        log.AddSink(Lines);
        store = new PreferenceStore(dataDirectory, log, FileName);
    }

    /// <summary>The memory in the data folder; null keeps nothing (the data folder cannot be written).</summary>
    public static WindowMemory Open(string? dataDirectory) => new(dataDirectory);

    /// <summary>The remembered window size, when one is kept and of a usable size.</summary>
    public (int width, int height)? Size
    {
        get
        {
            if (!store.HasKey(Width) || !store.HasKey(Height)) return null;
            int w = store.GetInt(Width), h = store.GetInt(Height);
            return w >= GameWindow.MinimumSize && h >= GameWindow.MinimumSize && w <= 16384 && h <= 16384 ? (w, h) : null;
        }
    }

    public (int x, int y)? Position =>
        store.HasKey(X) && store.HasKey(Y) ? (store.GetInt(X), store.GetInt(Y)) : null;

    public bool WasFullscreen => store.GetInt(Fullscreen) == 1;

    /// <summary>Keeps the window's windowed place and its fullscreen state; writes only what changed.</summary>
    public void Keep(GameWindow window) => Keep(window.Windowed, window.IsFullscreen);

    /// <summary>Keeps the window as it is at the end of the run: its place is read here (the window's thread), the
    /// file written on another thread while the run closes; <see cref="Dispose"/> waits for it.</summary>
    public void KeepAtExit(GameWindow window) => KeepLater(window.Windowed, window.IsFullscreen);

    /// <summary>Keeps the place on a pool thread; <see cref="Dispose"/> waits for it.</summary>
    internal void KeepLater(GameWindow.Place place, bool fullscreen) => pending = Task.Run(() => Keep(place, fullscreen));

    Task? pending;

    /// <summary>Sets every value that changed, in one write of the file; nothing is written when nothing changed.</summary>
    internal void Keep(GameWindow.Place p, bool fullscreen)
    {
        if (p.Width < GameWindow.MinimumSize || p.Height < GameWindow.MinimumSize) return;
        (string Key, int Value)[] place = [(Width, p.Width), (Height, p.Height), (X, p.X), (Y, p.Y), (Fullscreen, fullscreen ? 1 : 0)];
        var changed = Array.FindAll(place, e => !store.HasKey(e.Key) || store.GetInt(e.Key) != e.Value);
        if (changed.Length > 0) store.SetInts(changed);
    }

    public void Dispose()
    {
        pending?.GetAwaiter().GetResult();
        store.Dispose();
    }
}
