using System.Globalization;
using Quorvane.Desktop.Cli;
using Quorvane.Gameplay;
using Quorvane.Platform.Headless;

namespace Quorvane.Desktop.Session;

/// <summary>
/// Playing a recording (<c>--input</c> given one): the run starts as the recorded one did, with its seed
/// (unless <c>--seed</c> says otherwise), its scene, its level when it was told one (<c>--level</c>), its screen and its preferences (in memory, so the replay
/// changes no saved progress), takes every frame's time from it, and ends with its last frame. What the
/// replay notices (a recording cut short by a crash, other content than the recorded run played) is said on
/// the console, not in the run's log or trace.
/// </summary>
internal static class Replay
{
    /// <summary>The recording the script is, if it is one.</summary>
    public static RecordingHeader? Of(IInputScript? script) => (script as InputScript)?.Recording;

    /// <summary>Sets the run up as the recorded one started; nothing for other scripts.</summary>
    public static void Prepare(LaunchOptions o, IInputScript? script)
    {
        if (script is not InputScript { Recording: { } header } recording) return;
        foreach (var note in recording.Notes) Say(note);
        o.Replaying = header;
        if (!o.SeedGiven) o.Seed = header.Seed;
        else if (o.Seed != header.Seed) Say($"the recording was made with seed {header.Seed}; it plays with seed {o.Seed}, as asked, and may go otherwise.");
        if (o.Scene == LaunchOptions.DefaultScene && header.Scene.Length > 0) o.Scene = header.Scene;
        if (o.Level == null && header.Launch.TryGetValue(LevelLoader.LaunchLevelSetting, out var level)) o.Level = level;
        // A window shows it at the recorded size (and leaves the remembered window as it was).
        (o.WindowWidth, o.WindowHeight) = (header.ScreenWidth, header.ScreenHeight);
        o.WindowGiven = true;
    }

    /// <summary>Says so when the content is not the one the recorded run played.</summary>
    public static void CheckContent(LaunchOptions o, string contentDirectory)
    {
        if (o.Replaying?.Content is not { } recorded) return;
        var now = SessionRecording.Fingerprint(contentDirectory);
        if (now != null && now != recorded)
            Say($"the recording was made with other content than {contentDirectory} holds ({recorded}, here {now}); it may play otherwise.");
    }

    /// <summary>The frame a run ends after: --frames if given, else a recording's last frame; null runs on.</summary>
    public static int? LastFrame(LaunchOptions o, IInputScript? script)
    {
        if (o.Frames > 0) return o.Frames;
        return script is InputScript { Recording: not null } r ? r.RecordedFrames : null;
    }

    /// <summary>The fixed frame time a recording of this run keeps: the script's when it gives the times (a
    /// recording's own, or none for times it measures or varies), else the run's.</summary>
    public static float? RecordedFrameTime(IInputScript? script, float? runFrameTime) => script switch
    {
        InputScript { Recording: { } header } => header.FrameTime,
        InputScript { GivesFrameTimes: true } => null,
        _ => runFrameTime,
    };

    static void Say(string text) => Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"quorvane: {text}"));
}
