namespace Quorvane.Platform.Services;

/// <summary>
/// What the game may ask of the program's recording of the run (the settings' record row): to start writing it
/// to a file and to stop. The program applies the request between frames and reports back where the file is
/// and whether it is being written. The game only shows this; nothing it decides reads it, so a recorded run
/// and its replay (where no program answers) play alike.
/// </summary>
public sealed class RecordingControl
{
    bool toggleAsked;

    /// <summary>True while the program keeps a recording that can be written out (a window played on its devices).</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>Whether the recording is being written to <see cref="FilePath"/> now.</summary>
    public bool IsRecording { get; private set; }

    /// <summary>The file being written, or the last one written; null before any.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Why the last file could not be written (whole), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Asks for the recording to start or stop being written.</summary>
    public void Toggle()
    {
        if (IsAvailable) toggleAsked = true;
    }

    // ---- The program's side ----

    /// <summary>Whether a switch was asked for since the last call; asking again clears it.</summary>
    public bool TakeToggle()
    {
        bool asked = toggleAsked;
        toggleAsked = false;
        return asked;
    }

    /// <summary>The program says what it has: a recording it can write out, where it writes it and what went wrong.</summary>
    public void Report(bool available, bool recording, string? path, string? problem)
    {
        IsAvailable = available;
        IsRecording = recording;
        FilePath = path;
        Problem = problem;
    }
}
