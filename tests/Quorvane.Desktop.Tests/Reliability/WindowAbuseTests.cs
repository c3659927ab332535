using System.Numerics;

namespace Quorvane.Desktop.Tests.Reliability;

/// <summary>
/// The program's window, abused under Xvfb while it plays the showcase scene: squeezed to 1×1 and back,
/// stretched into an extreme landscape and portrait strip, resized in a quick burst, hidden and shown
/// again (what minimising does to a window at the X level; Xvfb has no window manager to iconify it),
/// and robbed of the focus and given it back. The program must go on to the end, its camera must stay
/// a number throughout (the scene's probe logs an error otherwise) and the picture afterwards must show
/// every coloured shape as a run nobody touched shows it at the same moment.
/// </summary>
public sealed class WindowAbuseTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-abuse-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [DeviceFact]
    public void Resizing_hiding_and_losing_focus_leave_the_game_running_and_the_picture_as_it_was()
    {
        var data = Path.Combine(temp, "data");
        var after = Path.Combine(temp, "after.png");
        var calm = Path.Combine(temp, "calm.png");
        // A fixed frame time: frame 560 shows the same moment of the scene in both runs. At 60 frames a
        // second the abuse is over long before it.
        string[] Args(string shot) =>
            ["--scene", "builtin:showcase", "--frames", "600", "--dt", "1/60", "--sound", "off", "--screenshot", $"560:{shot}"];
        var untouched = Task.Run(() => ProgramProcess.Run([.. Args(calm), "--data-dir", Path.Combine(temp, "calm")], underXvfb: true));
        var script = $$"""
            "$1" "$2" {{string.Join(' ', Args(after).Select(a => $"'{a}'"))}} --data-dir '{{data}}' &
            pid=$!
            w=$(xdotool search --sync --name Quorvane | head -1)
            root=$(xdotool search --maxdepth 0 --name "" | head -1)
            sleep 1
            xdotool windowsize $w 1 1; sleep 0.4
            xdotool windowsize $w 540 960; sleep 0.3
            xdotool windowsize $w 3000 200; sleep 0.4
            xdotool windowsize $w 200 3000; sleep 0.4
            for s in "1 1" "2 700" "700 2" "1 1" "1280 1" "1 1024" "64 64" "1 1"; do xdotool windowsize $w $s; sleep 0.05; done
            xdotool windowsize $w 540 960; sleep 0.3
            xdotool windowminimize $w; sleep 0.3
            xdotool windowunmap $w; sleep 0.5
            xdotool windowmap $w; sleep 0.3
            xdotool windowfocus $root; sleep 0.4
            xdotool windowfocus $w; sleep 0.3
            wait $pid
            """;
        var r = ProgramProcess.RunScript(script);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");
        Assert.DoesNotContain("[error]", r.Error);
        Assert.DoesNotContain("Exception", r.Error);
        foreach (var size in new[] { "1x1", "3000x200", "200x3000", "1280x1" })
            Assert.Contains($"Screen is {size}.", r.Output);
        Assert.EndsWith("Screen is 540x960.", r.Output.Split('\n').Last(l => l.StartsWith("Screen is", StringComparison.Ordinal)));
        var log = File.ReadAllText(Path.Combine(data, "quorvane.log"));
        Assert.Contains("The window lost the focus.", log);
        Assert.Contains("The window has the focus again.", log);
        var reference = untouched.GetAwaiter().GetResult();
        Assert.True(reference.ExitCode == 0, $"the untouched run: exit code {reference.ExitCode}: {reference.Error}");

        // The same moment of the scene as in a run nobody touched: every colour as much and where it was.
        var expected = Shapes(new Picture(calm));
        var seen = Shapes(new Picture(after));
        foreach (var (name, (count, centre)) in expected)
        {
            var (countAfter, centreAfter) = seen[name];
            Assert.True(Math.Abs(countAfter - count) <= count / 20 + 20, $"{name}: {count} pixels untouched, {countAfter} after the abuse");
            Assert.True(Vector2.Distance(centre, centreAfter) < 0.01f, $"{name}: centred at {centre} untouched, {centreAfter} after the abuse");
        }
    }

    /// <summary>Each distinct colour of the showcase in a 540×960 picture, checked to be there and in its place.</summary>
    static Dictionary<string, (int count, Vector2 centre)> Shapes(Picture picture)
    {
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        var found = new Dictionary<string, (int, Vector2)>
        {
            ["red box"] = picture.Find(Picture.IsRed),
            ["blue ball"] = picture.Find(Picture.IsBlue),
            ["yellow drum"] = picture.Find(Picture.IsYellow),
            ["purple capsule"] = picture.Find(Picture.IsPurple),
            ["grass"] = picture.Find(Picture.IsGrass),
            ["sky"] = picture.Find(Picture.IsSky),
            ["title"] = picture.Find(Picture.IsWhite, 0, 0.12f),
        };
        foreach (var (name, (count, _)) in found) Assert.True(count > 150, $"{name}: only {count} pixels");
        Assert.True(found["red box"].Item2.X < found["yellow drum"].Item2.X && found["yellow drum"].Item2.X < found["blue ball"].Item2.X);
        Assert.True(found["sky"].Item2.Y < found["grass"].Item2.Y);
        return found;
    }
}
