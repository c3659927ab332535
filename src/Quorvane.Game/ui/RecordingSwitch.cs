using Quorvane.Platform;
using Quorvane.Platform.Interface;

namespace Quorvane.UI;

/// <summary>
/// The settings panel's record row: its button is bound to <see cref="Toggle"/>, which asks the program to write
/// the run's recording to a file (from the start of the run, so that it plays back as it went) or to finish the
/// file; the row shows whether it is being written, and its two note lines say where the file is, so a player
/// can send it with a bug report. Where the program keeps no recording (a window the bot or a script plays,
/// a run without a window) the row says so and does nothing.
/// </summary>
public sealed class RecordingSwitch : Component
{
    [Authored] public Text? state;
    [Authored] public string[] stateTexts = ["On", "Off"];
    /// <summary>The first note line: what the row does, or the file's name.</summary>
    [Authored] public Text? file;
    /// <summary>The second note line: the folder the file is in.</summary>
    [Authored] public Text? folder;

    protected override void OnBegin() => Show();

    protected override void OnLateFrame() => Show();

    public void Toggle()
    {
        Engine.Current.Recording.Toggle();
        Show();
    }

    void Show()
    {
        var r = Engine.Current.Recording;
        SwitchDisplay.Show(r.IsRecording, null, [], state, stateTexts);
        var (first, second) = Notes(r.IsAvailable, r.IsRecording, r.FilePath, r.Problem);
        if (file != null && file.Value != first) file.Value = first;
        if (folder != null && folder.Value != second) folder.Value = second;
    }

    /// <summary>The note lines for the recording's state.</summary>
    public static (string first, string second) Notes(bool available, bool recording, string? path, string? problem)
    {
        if (!available) return ("Recording is for play on the mouse, keys or pad", "");
        if (problem != null) return ("The recording could not be written", Shorten(Path.GetDirectoryName(path) ?? ""));
        if (path == null) return ("Writes this game to a file, to send with a bug report", "");
        var name = Path.GetFileName(path);
        var where = "in " + Shorten(Path.GetDirectoryName(path) ?? "");
        return recording ? ("Recording to " + name, where) : ("Saved " + name, where);
    }

    /// <summary>A folder under the home folder written from "~".</summary>
    static string Shorten(string folder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && folder.StartsWith(home, StringComparison.Ordinal) ? "~" + folder[home.Length..] : folder;
    }
}
