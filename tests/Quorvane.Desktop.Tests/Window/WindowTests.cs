namespace Quorvane.Desktop.Tests.Window;

/// <summary>
/// The program in a real window under Xvfb, drawing the built-in showcase scene: a red box on the
/// left, a blue ball on the right, a yellow drum between them, a purple capsule behind, grass below,
/// sky above and the title banner on top. The pictures must show each where the scene puts it.
/// </summary>
public sealed class WindowTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-window-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    ProgramProcess.Result Play(string shot, int width, int height, params string[] more)
    {
        var args = new List<string>
        {
            "--scene", "builtin:showcase", "--window", $"{width}x{height}", "--frames", "40", "--dt", "1/60",
            "--screenshot", $"30:{shot}", "--data-dir", Path.Combine(temp, "data"), "--sound", "off",
        };
        args.AddRange(more);
        var r = ProgramProcess.Run(args, underXvfb: true);
        if (r.ExitCode != 0 && r.Error.Contains("Xvfb failed to start")) r = ProgramProcess.Run(args, underXvfb: true); // a display number taken meanwhile
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");
        return r;
    }

    [WindowTheory]
    [InlineData(540, 960, "off")]
    [InlineData(540, 960, "on")]   // multisampled: the picture is resolved first
    [InlineData(960, 540, "off")]  // a landscape window shows the same scene
    public void The_screenshot_shows_the_scene_where_it_stands_and_the_title(int width, int height, string antiAliasing)
    {
        var shot = Path.Combine(temp, "shots", $"showcase-{width}x{height}-{antiAliasing}.png");
        Play(shot, width, height, "--aa", antiAliasing);
        var picture = new Picture(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        int area = width * height;

        var red = picture.Find(Picture.IsRed);
        var blue = picture.Find(Picture.IsBlue);
        var yellow = picture.Find(Picture.IsYellow);
        var purple = picture.Find(Picture.IsPurple);
        var grass = picture.Find(Picture.IsGrass);
        var sky = picture.Find(Picture.IsSky);
        foreach (var (name, found, share) in new[] { ("red box", red, 0.005), ("blue ball", blue, 0.005), ("yellow drum", yellow, 0.005), ("purple capsule", purple, 0.003), ("grass", grass, 0.15), ("sky", sky, 0.05) })
            Assert.True(found.count > area * share, $"{name}: only {found.count} pixels");

        // World +x is screen right: the box (x -2.6) left of the drum (x 0) left of the ball (x +2.6).
        Assert.True(red.centre.X < yellow.centre.X && yellow.centre.X < blue.centre.X, $"red {red.centre}, yellow {yellow.centre}, blue {blue.centre}");
        // The capsule stands behind the ball, so higher up the picture; sky above the grass.
        Assert.True(purple.centre.Y < blue.centre.Y);
        Assert.True(sky.centre.Y < grass.centre.Y);

        // The title's letters in the top of the picture.
        var title = picture.Find(Picture.IsWhite, 0, 0.12f);
        Assert.True(title.count > 150, $"only {title.count} white pixels of text at the top");
    }

    [WindowFact]
    public void The_bot_plays_in_a_window_frame_for_frame_as_it_plays_headless()
    {
        string Trace(string name, params string[] mode)
        {
            var trace = Path.Combine(temp, name + ".jsonl");
            string[] args = [.. mode, "--autoplay", "--dt", "1/60", "--frames", "600", "--seed", "5", "--content", ProgramProcess.ShippedContent,
                "--data-dir", Path.Combine(temp, name), "--trace", trace];
            var r = ProgramProcess.Run(args, underXvfb: mode.Length == 0 || mode[0] != "--headless", timeoutSeconds: 180);
            Assert.True(r.ExitCode == 0, $"{name}: exit code {r.ExitCode}: {r.Error}");
            // The headless run ends with a line of its own about the frames it ran.
            return string.Join("\n", File.ReadAllLines(trace).Where(l => !l.Contains("\"text\":\"Ran ")));
        }

        var headless = Trace("headless", "--headless");
        var window = Trace("window", "--sound", "off");
        Assert.Contains("\"state\":\"InProgress\"", window);
        Assert.Contains("\"type\":\"death\"", window);
        Assert.Equal(headless, window);
    }

    [WindowFact]
    public void A_null_sound_device_opens_without_a_warning()
    {
        var config = Path.Combine(temp, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type null }\n");
        var args = new[] { "--scene", "builtin:showcase", "--frames", "5", "--data-dir", Path.Combine(temp, "data") };
        var r = ProgramProcess.Run(args, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config }, underXvfb: true);
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("sound", r.Error);
    }

    [WindowFact]
    public void A_music_file_cut_short_stays_silent_with_a_warning_and_the_game_plays_on()
    {
        // Handed to the audio library, a QOA file cut short is read past its end and the program dies.
        using var content = new EditedContent();
        var music = content.PathOf("Music/meadow.qoa");
        File.WriteAllBytes(music, File.ReadAllBytes(music)[..100]);
        var config = Path.Combine(temp, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type null }\n");

        var r = ProgramProcess.Run(["--content", content.Root, "--autoplay", "--dt", "1/60", "--frames", "300", "--data-dir", Path.Combine(temp, "data")],
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config }, underXvfb: true, timeoutSeconds: 180);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");
        Assert.Contains("[warning] Music/meadow.qoa: $: this QOA file is cut short", r.Error);
        Assert.Contains("Ran 300 frames", r.Output);
    }

    [DeviceFact]
    public void Mouse_and_keys_reach_the_game_Esc_stays_with_it_and_F11_fills_the_screen()
    {
        var data = Path.Combine(temp, "data");
        var shot = Path.Combine(temp, "full.png");
        // The devices are driven once the game is under way (its probe has said the screen size), and presses
        // are held for several frames. A mouse press and release inside one frame is lost on the way (keys are
        // queued, buttons are not), and a loaded machine can draw a frame slower than any hold: the press is
        // given again until the game has seen it.
        var output = Path.Combine(temp, "out.txt");
        var script = $$"""
            "$1" "$2" --scene builtin:showcase --frames 600 --data-dir '{{data}}' --sound off --screenshot 595:'{{shot}}' > '{{output}}' 2>&1 &
            pid=$!
            w=$(xdotool search --sync --name Quorvane | head -1)
            for i in $(seq 200); do grep -q 'Screen is' '{{output}}' && break; sleep 0.1; done
            for i in $(seq 10); do
              xdotool mousemove --window $w 100 200 mousedown 1; sleep 0.4; xdotool mouseup 1; sleep 0.2
              grep -q 'Pointer pressed at 100,200' '{{output}}' && break
            done
            xdotool keydown a; sleep 0.4; xdotool keyup a
            xdotool keydown Escape; sleep 0.4; xdotool keyup Escape
            xdotool keydown F11; sleep 0.4; xdotool keyup F11
            wait $pid
            cat '{{output}}'
            """;
        var started = DateTime.UtcNow;
        var r = ProgramProcess.RunScript(script);
        var took = DateTime.UtcNow - started;
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");
        Assert.Contains("Pointer pressed at 100,200.", r.Output);
        Assert.Contains("Key A pressed.", r.Output);
        Assert.Contains("Key Escape pressed.", r.Output); // and the window stayed open for all 600 frames
        Assert.Contains("Screen is 1280x1024.", r.Output);
        var picture = new Picture(shot);
        Assert.Equal((1280, 1024), (picture.Width, picture.Height));
        // The scene asks for 60 frames a second: 600 frames take ten seconds, not a blink.
        Assert.True(took.TotalSeconds > 9, $"600 frames took only {took.TotalSeconds:0.0} s");
    }
}
