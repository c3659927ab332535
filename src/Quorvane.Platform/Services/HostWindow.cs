namespace Quorvane.Platform.Services;

/// <summary>
/// What the game may ask of the window it runs in: to switch fullscreen and to quit. The program applies the
/// requests between frames and reports the window's state back. Without a window (a headless run) fullscreen
/// is only a setting that switches at once, and a quit ends the run all the same.
/// </summary>
public sealed class HostWindow
{
    bool toggleAsked;

    /// <summary>True while a real window is attached to the engine (set by the program).</summary>
    public bool HasWindow { get; private set; }

    /// <summary>Whether the window is fullscreen (as the program last reported it).</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>True once the game has asked to quit; the program ends the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks for fullscreen to be switched on or off.</summary>
    public void ToggleFullscreen()
    {
        if (HasWindow) toggleAsked = true;
        else IsFullscreen = !IsFullscreen;
    }

    /// <summary>Asks the program to end the run, as closing the window would.</summary>
    public void Quit() => QuitRequested = true;

    // ---- The program's side ----

    /// <summary>The program attaches its window and says whether it is fullscreen.</summary>
    public void Attach(bool fullscreen)
    {
        HasWindow = true;
        IsFullscreen = fullscreen;
    }

    /// <summary>Whether a switch was asked for since the last call; asking again clears it.</summary>
    public bool TakeFullscreenToggle()
    {
        bool asked = toggleAsked;
        toggleAsked = false;
        return asked;
    }

    /// <summary>The program reports the window's state after applying a switch.</summary>
    public void Report(bool fullscreen) => IsFullscreen = fullscreen;
}
