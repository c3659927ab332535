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
    public void Keep(GameWindow window)
    {
        var p = window.Windowed;
        if (p.Width < GameWindow.MinimumSize || p.Height < GameWindow.MinimumSize) return;
        Set(Width, p.Width);
        Set(Height, p.Height);
        Set(X, p.X);
        Set(Y, p.Y);
        Set(Fullscreen, window.IsFullscreen ? 1 : 0);
    }

    void Set(string key, int value)
    {
        if (!store.HasKey(key) || store.GetInt(key) != value) store.SetInt(key, value);
    }

    public void Dispose() => store.Dispose();
}
