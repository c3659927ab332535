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

    /// <summary>Frames per second the loop waits for; 0 or less runs as fast as vsync allows.</summary>
    public void SetFrameRate(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public void Dispose() => Raylib.CloseWindow();
}
