using Raylib_cs;

namespace Quorvane.Desktop.Window;

/// <summary>
/// The game's window: titled "Quorvane", resizable to any shape, vsync where the system has it, never
/// paused when it loses focus or is minimised (the game keeps its own pauses). F11 switches between the
/// window and fullscreen; Esc belongs to the game.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Quorvane";
    int windowedWidth, windowedHeight;

    GameWindow() { }

    /// <summary>Opens the window, or returns null when no display can be had.</summary>
    public static GameWindow? Open(int width, int height, bool fullscreen, bool vsync, bool antiAliasing)
    {
        using var display = DisplayProbe.Hold();
        if (display == null) return null;
        NativeHeap.Tune();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (antiAliasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(120, 120);
        var w = new GameWindow { windowedWidth = width, windowedHeight = height };
        if (fullscreen) w.ToggleFullscreen();
        return w;
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>The size drawn into, in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Switches between the window and a borderless window covering the monitor.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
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

    public void Dispose() => Raylib.CloseWindow();
}
