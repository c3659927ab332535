/*
 * Runs the showcase in a window with two screenshot requests aimed into a directory whose mode
 * denies writing to group and others. The constructor prepares that directory, the test reads the
 * exit code and error output of the finished run, and Dispose removes the tree.
 */
namespace Quorvane.Desktop.Tests.Reliability;

/// <summary>A screenshot asked for where the player may not write: an error line, and the game plays on.</summary>
public sealed class ScreenshotFailureTests : IDisposable
{
    /// <summary>
    /// This is mode 0755: others can list and enter the folder, so a failed save comes from the
    /// missing write bit, not from an unreachable path.
    /// </summary>
    const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    readonly string temp = Path.Combine(Path.GetTempPath(), "quorvane-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotFailureTests()
    {
        // Everyone may look in; only the tests' own user may write.
        Directory.CreateDirectory(temp);
        // Setting the mode explicitly gives exactly these bits, whereas the mode from
        // CreateDirectory depends on the process umask.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, Open);
    }

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [PlayerFact(InWindow = true)]
    public void A_screenshot_the_player_may_not_write_is_logged_and_the_game_plays_on()
    {
        // The first path also needs a folder created, the second only a file, so both ways of
        // failing are covered.
        var inNewFolder = Path.Combine(temp, "new", "shot.png");
        var inLockedFolder = Path.Combine(temp, "shot.png");
        var r = ProgramProcess.Run(
            ["--scene", "builtin:showcase", "--frames", "10", "--sound", "off", "--data-dir", Path.Combine(temp, "data"),
             "--screenshot", $"5:{inNewFolder}", "--screenshot", $"6:{inLockedFolder}"],
            new Dictionary<string, string> { ["HOME"] = temp }, underXvfb: true, asPlayer: true);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");
        var errors = r.Error.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        // One error per request, in frame order: the failure at frame 5 must not stop the attempt
        // at frame 6.
        Assert.Equal(2, errors.Length);
        Assert.Contains("Screenshot of frame 5", errors[0]);
        Assert.Contains("Screenshot of frame 6", errors[1]);
        Assert.DoesNotContain("Exception", r.Error);
        Assert.False(File.Exists(inNewFolder) || File.Exists(inLockedFolder));
    }
}
