using Raylib_cs;

namespace Quorvane.Desktop.Window;

/// <summary>
/// The game's window: titled "Quorvane", resizable to any shape, sharp on high-DPI screens, vsync where the
/// system has it, never paused when it loses focus or is minimised (the game keeps its own pauses).
/// Fullscreen is a borderless window covering the monitor it is on; leaving it puts the window back where
/// and as large as it was. Esc belongs to the game.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Quorvane";
    public const int MinimumSize = 120;

    /// <summary>Where the window stands and how large it is (screen coordinates), outside fullscreen.</summary>
    public readonly record struct Place(int X, int Y, int Width, int Height);

    Place windowed;
    bool fullscreen;

    GameWindow() { }

    /// <summary>Opens the window, or returns null when no display can be had. A remembered position is used
    /// when it is on a monitor; the size is held to the monitor's.</summary>
    public static GameWindow? Open(int width, int height, (int x, int y)? position, bool fullscreen, bool vsync, bool antiAliasing)
    {
        using var display = DisplayProbe.Hold();
        if (display == null) return null;
        using var room = NativeHeap.Tune();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (antiAliasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) return null;
        Drawing.Gl.UseSystemLibrary();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinimumSize, MinimumSize);
        var w = new GameWindow();
        if (position is { } at && w.OnSomeMonitor(at.x, at.y)) Raylib.SetWindowPosition(at.x, at.y);
        var p = Raylib.GetWindowPosition();
        w.windowed = new Place((int)p.X, (int)p.Y, width, height);
        if (fullscreen) w.ToggleFullscreen();
        return w;
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>The size drawn into, in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    /// <summary>Pixels drawn per screen unit of the pointer (above 1 on a high-DPI screen).</summary>
    public float PixelScale => Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;

    public bool IsFullscreen => fullscreen;

    /// <summary>The window's place outside fullscreen: where it is now, or where it was before fullscreen.</summary>
    public Place Windowed
    {
        get
        {
            if (fullscreen) return windowed;
            var p = Raylib.GetWindowPosition();
            return new Place((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>Where the window is now and how large, fullscreen or not.</summary>
    public Place Placement
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return new Place((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    public int MonitorWidth => Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());
    public int MonitorHeight => Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());

    /// <summary>Switches between the window and a borderless window covering its monitor. The state is the
    /// window's own, not the display server's, so every press switches, with or without a window manager.</summary>
    public void ToggleFullscreen()
    {
        if (!fullscreen)
        {
            windowed = Windowed;
            int monitor = Raylib.GetCurrentMonitor();
            var origin = Raylib.GetMonitorPosition(monitor);
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow);
            Raylib.SetWindowPosition((int)origin.X, (int)origin.Y);
            if (mw > 0 && mh > 0) Raylib.SetWindowSize(mw, mh);
            fullscreen = true;
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow);
            Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition(windowed.X, windowed.Y);
            fullscreen = false;
        }
    }

    /// <summary>Reads the window's icon (an RGBA PNG); null when the file is missing or unreadable. Needs no window,
    /// so it can be read while the window opens.</summary>
    public static unsafe Image? ReadIcon(string file)
    {
        if (!File.Exists(file)) return null;
        var image = Raylib.LoadImage(file);
        if (image.Data == null) return null;
        if (image.Format == PixelFormat.UncompressedR8G8B8A8) return image;
        Raylib.UnloadImage(image);
        return null;
    }

    /// <summary>Shows the icon in the window's title bar and the task switcher (where the system takes it from the
    /// window: macOS takes it from the application bundle instead), and frees it.</summary>
    public void SetIcon(Image icon)
    {
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Frames per second the loop waits for; 0 or less runs as fast as vsync allows.</summary>
    public void SetFrameRate(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    // A point a little inside the window's top-left corner lies on one of the monitors.
    bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var o = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (x + 40 >= o.X && y + 40 >= o.Y && x + 40 < o.X + w && y + 40 < o.Y + h) return true;
        }
        return false;
    }

    public void Dispose() => Raylib.CloseWindow();
}
