/*
 * Runs option strings through `CommandLine.Parse` and compares the `LaunchOptions` that come back;
 * no test here launches the program. The tests for accepted lines cover the defaults, where each
 * option's value ends up, headless play, and the check, play and map commands. The last theory
 * covers refused lines: each must raise a `UsageException` whose message contains a given
 * fragment. The tests share no state, only the local `Parse` helper that turns one string into an
 * argument array.
 */
using Quorvane.Desktop.Cli;

namespace Quorvane.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Dropping empty pieces makes "" an empty argument array instead of one empty argument. There
    /// is no quoting, so a test value with a space in it would arrive as two arguments.
    /// </summary>
    static LaunchOptions Parse(string line) => CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void No_options_plays_the_main_scene_in_a_portrait_window()
    {
        var o = Parse("");
        Assert.Equal("play", o.Command);
        Assert.Equal(LaunchOptions.DefaultScene, o.Scene);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.WindowGiven);   // the remembered window, if there is one
        Assert.False(o.Headless);
        // Null and 0 mean "not given". Neither can be confused with a typed value, because `--dt
        // 0` and `--frames 0` are both refused.
        Assert.Null(o.FrameTime);
        Assert.Equal(0, o.Frames);
    }

    [Fact]
    public void Every_option_lands_where_it_belongs()
    {
        var o = Parse("--data-dir d --content c --scene builtin:showcase --window 800x600 --fullscreen --seed 42 " +
                      "--screenshot 100:shots/a.png --screenshot 5:b.png --frame-report 7:r.json --frames 120 --dt 1/30 --shadows off --aa on --sound off --vsync off");
        Assert.Equal("d", o.DataDirectory);
        Assert.Equal("c", o.ContentDirectory);
        Assert.Equal("builtin:showcase", o.Scene);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.WindowGiven);
        Assert.True(o.Fullscreen);
        // The seed is an unsigned 64-bit number, which is why `--seed -1` is among the refused
        // lines.
        Assert.Equal(42UL, o.Seed);
        // A repeated option adds to a list instead of replacing the earlier value, and the list
        // keeps the order typed: frame 100 stays ahead of frame 5.
        Assert.Equal([(100, "shots/a.png"), (5, "b.png")], o.Screenshots);
        Assert.Equal([(7, "r.json")], o.FrameReports);
        Assert.Equal(120, o.Frames);
        // `--dt` takes a fraction as well as a decimal. 1/30 is about 0.033333, so it is compared
        // to six places and not exactly.
        Assert.Equal(1f / 30f, o.FrameTime!.Value, 6);
        Assert.False(o.Shadows);
        Assert.True(o.AntiAliasing);
        Assert.False(o.Sound);
        Assert.False(o.Vsync);
    }

    /// <summary>
    /// With no `--dt`, headless falls back to 1/60 of a second. The other cases show that a given
    /// `--dt` wins whether it stands before or after `--headless`, and whether it is joined by a
    /// space or by "=". The limit itself, 0.0001, is accepted, while 0.00009 is refused further
    /// down.
    /// </summary>
    [Theory]
    [InlineData("--headless", 1f / 60f)]
    [InlineData("--headless --dt 0.05", 0.05f)]
    [InlineData("--dt=0.02 --headless", 0.02f)]
    [InlineData("--headless --dt 0.0001", 0.0001f)]                    // the shortest frame taken
    public void Headless_runs_at_a_fixed_frame_time(string line, float dt)
    {
        var o = Parse(line);
        Assert.True(o.Headless);
        Assert.Equal(dt, o.FrameTime!.Value, 6);
    }

    [Fact]
    public void Headless_play_takes_a_script_or_the_bot_a_level_count_and_a_trace()
    {
        var scripted = Parse("--headless --input s.json --levels 4 --trace t.jsonl");
        Assert.Equal("s.json", scripted.InputScript);
        Assert.False(scripted.Autoplay);
        Assert.Equal(4, scripted.Levels);
        Assert.Equal("t.jsonl", scripted.TraceFile);
        // The bot run gives no level count, so 0 stands for "not given"; a typed `--levels 0` is
        // an error. The script and the bot exclude each other, and a line with both is refused.
        var bot = Parse("--headless --autoplay");
        Assert.True(bot.Autoplay);
        Assert.Null(bot.InputScript);
        Assert.Equal(0, bot.Levels);
        Assert.Null(bot.TraceFile);
    }

    [Fact]
    public void Check_takes_a_content_folder()
    {
        var o = Parse("check --content somewhere");
        Assert.Equal("check", o.Command);
        Assert.Equal("somewhere", o.ContentDirectory);
    }

    /// <summary>
    /// Both spellings must end as the same content path. In the second case the leading "content/"
    /// and the ".json" ending are cut off, so content/Levels/Level9.json becomes Levels/Level9.
    /// </summary>
    [Theory]
    [InlineData("--level Levels/Level9", "Levels/Level9")]
    [InlineData("--level content/Levels/Level9.json", "Levels/Level9")]
    public void A_level_to_play_is_named_by_its_content_path(string line, string level)
    {
        var o = Parse(line + " --watch");
        Assert.Equal(("play", level, true), (o.Command, o.Level, o.Watch));
    }

    [Fact]
    public void Map_takes_the_level_and_where_to_write_it()
    {
        // `map` takes its level as a bare argument, where play needs `--level`. The output file is
        // optional and stays null when it is left out.
        var o = Parse("map Levels/Level9 --out level9.svg --content c");
        Assert.Equal(("map", "Levels/Level9", "level9.svg", "c"), (o.Command, o.Level, o.MapFile, o.ContentDirectory));
        Assert.Null(Parse("map Levels/Level2").MapFile);
    }

    /// <summary>
    /// The second value is only a fragment of the message. Some cases are well formed and fail on
    /// range or combination: 10x10 reads as a size but is refused, and 1/100000 is worked out to
    /// 0.00001 before it is held against the 0.0001 limit. `--levels 0` is paired with `--headless`
    /// so that the complaint is about the count and not about the missing `--headless`.
    /// </summary>
    [Theory]
    [InlineData("--nope", "unknown option '--nope'")]
    [InlineData("--level ../outside", "--level needs a level's content path")]
    [InlineData("--level /etc/passwd", "--level needs a level's content path")]
    [InlineData("--watch=yes", "--watch takes no value")]
    [InlineData("map", "'quorvane map' needs the level to draw")]
    [InlineData("map --out x.svg", "'quorvane map' needs the level to draw")]
    [InlineData("map Levels/Level1 --frames 3", "'quorvane map' takes only LEVEL")]
    [InlineData("--out x.svg", "--out belongs to 'quorvane map'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--window 540", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 10x10", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window axb", "--window needs WIDTHxHEIGHT")]
    [InlineData("--frames 0", "--frames needs a whole number above 0")]
    [InlineData("--frames many", "--frames needs a whole number above 0")]
    [InlineData("--seed -1", "--seed needs a whole number")]
    [InlineData("--screenshot shot.png", "--screenshot needs FRAME:PATH")]
    [InlineData("--screenshot 0:shot.png", "--screenshot needs FRAME:PATH")]
    [InlineData("--dt 0", "--dt needs seconds from 0.0001")]
    [InlineData("--dt 1", "--dt needs seconds from 0.0001")]
    [InlineData("--dt 1e-45", "--dt needs seconds from 0.0001")]      // time that cannot pass
    [InlineData("--dt 0.00009", "--dt needs seconds from 0.0001")]
    [InlineData("--dt 1/100000", "--dt needs seconds from 0.0001")]
    [InlineData("--dt NaN", "--dt needs seconds from 0.0001")]
    [InlineData("--shadows maybe", "--shadows needs on or off")]
    [InlineData("--content", "--content needs a value")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value")]
    [InlineData("--headless --screenshot 1:a.png", "--screenshot needs a window")]
    [InlineData("--frame-report r.json", "--frame-report needs FRAME:PATH, such as 100:frame.json")]
    [InlineData("--headless --frame-report 1:r.json", "--frame-report needs a window")]
    [InlineData("check --frames 3", "'quorvane check' takes only --content DIR")]
    [InlineData("--headless --autoplay --input s.json", "--autoplay and --input cannot be used together")]
    [InlineData("--levels 3", "--levels plays without a window; add --headless")]
    [InlineData("--headless --levels 0", "--levels needs a whole number above 0")]
    [InlineData("--headless --autoplay=yes", "--autoplay takes no value")]
    [InlineData("--headless --trace", "--trace needs a value")]
    public void Bad_command_lines_say_what_is_wrong_in_one_line(string line, string message)
    {
        // `Assert.Throws` wants exactly this type. A `FormatException` or `OverflowException`
        // escaping from number parsing would fail the case, so the parser has to turn bad numbers
        // into usage errors itself.
        var e = Assert.Throws<UsageException>(() => Parse(line));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
