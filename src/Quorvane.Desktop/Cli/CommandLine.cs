/*
 * Turns the program's arguments into one LaunchOptions, or throws a UsageException whose text
 * names what was wrong. Parse first takes an optional command word, then walks the remaining
 * arguments with one index that its local helpers also advance, handing each raw value to a small
 * converter that returns the typed value or throws. Checks that involve several options wait until
 * the walk is over, so the order in which options are typed does not matter to them. Nothing here
 * starts the game or touches the disk itself; the caller acts on the returned options.
 */
using System.Globalization;

namespace Quorvane.Desktop.Cli;

/// <summary>Reads the command line into <see cref="LaunchOptions"/>; anything it does not know is a usage error.</summary>
internal static class CommandLine
{
    /// <summary>
    /// The limits and defaults quoted here are plain text, so they must be kept in step by hand
    /// with the checks in Size, FrameTime and LevelRange and with the switch in Parse. The
    /// indentation of the closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        usage: quorvane [options]          play
               quorvane check [--content DIR]   check that the content can be played: every file, the
                                                main scene, its level list and every level's rules
               quorvane map LEVEL [--out FILE] [--content DIR]
                                                draw a level from above as SVG (LEVEL: Levels/Level9)
               quorvane balance [--seeds N] [--levels A-B] [--out DIR] [--jobs N] [--content DIR]
                                                play each level N times with the bot (seeds 1 to N, default 20)
                                                and report hit points, time and abilities a level and a platform:
                                                a line a level, DIR/balance.csv and the chart DIR/balance.svg

          --data-dir DIR           where preferences, analytics and the log are kept
          --content DIR            the content folder (default: the one that ships with the program)
          --scene PATH             the scene to start (default: Scenes/Main)
          --level PATH             play this level (a content path, Levels/Level9) every round,
                                   without touching the saved progress
          --watch                  reload content files as they change (a level file restarts the
                                   level; other files apply from the next round); problems are shown
                                   and logged, and play goes on with the last good content
          --window WxH             window size in pixels for this run (default: the window as last left, else 540x960)
          --fullscreen             start fullscreen (F11 switches while playing)
          --seed N                 seed of the game's random numbers
          --screenshot FRAME:PATH  write a PNG of that frame, then go on (may repeat)
          --frame-report FRAME:PATH  write that frame's layout as JSON: window, picture, hero, texts (may repeat)
          --frames N               quit after N frames
          --headless               run without a window, at a fixed frame time, as fast as possible
          --dt SECONDS             the fixed frame time, 0.0001 to 1/3 (default 1/60 with --headless)
          --input FILE             play a JSON input script or a recording instead of the devices
          --autoplay               let the bot play, as a player would (in a window too, to watch it)
          --levels N               end after N levels have been won or lost (headless)
          --trace FILE             write the run's events as JSON lines
          --record FILE            record what the game is given each frame, to play back with --input FILE
          --shadows on|off         soft shadows (default on)
          --aa on|off              4x anti-aliasing (default off)
          --sound on|off           open the sound device (default on)
          --vsync on|off           wait for the display's refresh (default on)
          --version                show the game's version
          -h, --help               show this text
        """;

    /// <summary>
    /// Builds the options in three steps: command word, options one by one, then the rules between
    /// options. The first problem met throws, so a caller never receives half-read options.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        int i = 0;
        // The "or" patterns belong to the single "is" test, so the count check guards all three
        // words. A command is recognised only as the first argument; further on, the same word
        // ends up as an unexpected argument.
        if (args.Count > 0 && args[0] is "check" or "map" or "balance")
        {
            o.Command = args[0];
            i = 1;
        }
        // Only "map" has a positional argument, so it is consumed here, before the loop, which
        // accepts nothing but options.
        if (o.Command == "map")
        {
            if (i >= args.Count || args[i].StartsWith('-'))
            {
                // Help is looked for among all remaining arguments before complaining, so "map
                // --out x.svg --help" shows the help although the level is missing.
                if (args.Skip(i).Any(a => a is "-h" or "--help")) { o.ShowHelp = true; return o; }
                throw new UsageException("'quorvane map' needs the level to draw, such as 'quorvane map Levels/Level1'.");
            }
            // The increment steps past the level, so that the loop starts at the first option
            // after it.
            o.Level = LevelPath("map", args[i++]);
        }
        // Value() also moves i, leaving it on the value it took; the loop's own increment then
        // goes on to the next option.
        for (; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits "--seed=7" into a = "--seed" and inline = "7". Only the first "=" counts, so
            // "--input=a=b" gives "a=b". Requiring eq > 2 leaves "--=x" whole, to be refused as
            // unknown, and single-dash arguments are not split.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            // An inline value wins even when empty, which leaves "--out=" for NonEmpty to refuse.
            // Otherwise the next argument is taken, unless it begins with "--": "--seed
            // --headless" is a missing value, not a seed. A value that really begins with "--" has
            // to be given after "=".
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value.");
                return args[++i];
            }
            // Makes "--headless=off" an error; without this call the "=off" would be dropped and
            // the option switched on.
            void NoValue()
            {
                if (inline != null) throw new UsageException($"{a} takes no value.");
            }

            // Runs before any value is read, so args[i] is still the option exactly as typed,
            // "=value" included, for the message.
            if (o.Command == "check" && a != "--content" && a != "-h" && a != "--help" && a != "--version")
                throw new UsageException($"'quorvane check' takes only --content DIR (got '{args[i]}').");
            if (o.Command == "map" && a != "--content" && a != "--out" && a != "-h" && a != "--help")
                throw new UsageException($"'quorvane map' takes only LEVEL, --out FILE and --content DIR (got '{args[i]}').");
            // This switch has to come before the shared one, because "--out" and "--levels" mean
            // something else there: a map file and a number of levels. Its "continue" moves the
            // outer loop to the next argument.
            if (o.Command == "balance")
            {
                switch (a)
                {
                    case "--seeds": o.BalanceSeeds = Count(a, Value()); continue;
                    case "--levels": o.BalanceLevels = LevelRange(a, Value()); continue;
                    case "--out": o.BalanceOutput = NonEmpty(a, Value()); continue;
                    case "--jobs": o.BalanceJobs = Count(a, Value()); continue;
                    // "break" leaves only this inner switch, so these options are handled by the
                    // shared one below.
                    case "--content" or "-h" or "--help": break;
                    default: throw new UsageException($"'quorvane balance' takes --seeds N, --levels A-B, --out DIR, --jobs N and --content DIR (got '{args[i]}').");
                }
            }
            switch (a)
            {
                case "-h":
                case "--help": NoValue(); o.ShowHelp = true; break;
                case "--version": NoValue(); o.ShowVersion = true; break;
                case "--data-dir": o.DataDirectory = NonEmpty(a, Value()); break;
                case "--content": o.ContentDirectory = NonEmpty(a, Value()); break;
                case "--scene": o.Scene = NonEmpty(a, Value()); break;
                case "--level": o.Level = LevelPath(a, Value()); break;
                case "--watch": NoValue(); o.Watch = true; break;
                // Accepted here whatever the command; the check after the loop refuses it unless
                // the command is "map". "balance" never gets this far with it.
                case "--out": o.MapFile = NonEmpty(a, Value()); break;
                // WindowGiven records that the size came from the command line, which the numbers
                // alone would not tell.
                case "--window": (o.WindowWidth, o.WindowHeight) = Size(a, Value()); o.WindowGiven = true; break;
                case "--fullscreen": NoValue(); o.Fullscreen = true; break;
                case "--seed": o.Seed = Seed(a, Value()); o.SeedGiven = true; break;
                // Adds to a list, so the option may repeat; for options that assign a single
                // value, the last one given wins.
                case "--screenshot": o.Screenshots.Add(ScreenshotAt(a, Value())); break;
                case "--frame-report": o.FrameReports.Add(ScreenshotAt(a, Value())); break;
                case "--frames": o.Frames = Count(a, Value()); break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--dt": o.FrameTime = FrameTime(a, Value()); break;
                case "--input": o.InputScript = NonEmpty(a, Value()); break;
                case "--autoplay": NoValue(); o.Autoplay = true; break;
                case "--levels": o.Levels = Count(a, Value()); break;
                case "--trace": o.TraceFile = NonEmpty(a, Value()); break;
                case "--record": o.RecordFile = NonEmpty(a, Value()); break;
                case "--shadows": o.Shadows = Switch(a, Value()); break;
                case "--aa": o.AntiAliasing = Switch(a, Value()); break;
                case "--sound": o.Sound = Switch(a, Value()); break;
                case "--vsync": o.Vsync = Switch(a, Value()); break;
                default:
                    throw new UsageException(a.StartsWith('-') ? $"unknown option '{a}'." : $"unexpected argument '{a}'.");
            }
        }
        // From here on the rules look at the finished options, so "--screenshot 5:a.png
        // --headless" is refused just like the reverse order.
        if (o.MapFile != null && o.Command != "map") throw new UsageException("--out belongs to 'quorvane map'.");
        if (o.Headless && o.Screenshots.Count > 0) throw new UsageException("--screenshot needs a window; it cannot be used with --headless.");
        if (o.Headless && o.FrameReports.Count > 0) throw new UsageException("--frame-report needs a window; it cannot be used with --headless.");
        if (o.Headless && o.Fullscreen) throw new UsageException("--fullscreen needs a window; it cannot be used with --headless.");
        if (o.Autoplay && o.InputScript != null) throw new UsageException("--autoplay and --input cannot be used together: the bot plays, or the script does.");
        if (o.Levels > 0 && !o.Headless) throw new UsageException("--levels plays without a window; add --headless.");
        // Fills in the default only when "--dt" gave nothing. Without "--headless", FrameTime is
        // left as the loop set it.
        if (o.Headless) o.FrameTime ??= 1f / 60f;
        return o;
    }

    /// <summary>A level's content path as written in the level list ("Levels/Level9"): relative to the content
    /// folder, without ".json", never leaving it.</summary>
    static string LevelPath(string option, string v)
    {
        // Trimmed before the check, so the path that is checked is the one stored:
        // "content/Levels/Level9.json" becomes "Levels/Level9". The suffix is matched in any case,
        // the prefix only in lower case.
        if (v.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) v = v[..^5];
        if (v.StartsWith("content/", StringComparison.Ordinal)) v = v["content/".Length..];
        // Null means the path is acceptable; otherwise the text returned becomes the end of the
        // error message.
        var error = Quorvane.Platform.Content.JsonAssetService.PathProblem(v);
        return error == null ? v : throw new UsageException($"{option} needs a level's content path, such as Levels/Level1: {error}.");
    }

    /// <summary>
    /// Refuses only the empty string; a value of spaces passes.
    /// </summary>
    static string NonEmpty(string option, string v) =>
        v.Length > 0 ? v : throw new UsageException($"{option} needs a non-empty value.");

    /// <summary>"3" or "2-5": levels counted from 1, the first no later than the last.</summary>
    static (int, int) LevelRange(string option, string v)
    {
        // "3" splits into one part, which is then both first and last, giving (3, 3); "2-5" gives
        // (2, 5). "5-2", "0" and "1-2-3" are refused, and so is "-3", whose first part is empty.
        var parts = v.Split('-');
        if (parts.Length is 1 or 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int last) && first >= 1 && last >= first)
            return (first, last);
        throw new UsageException($"{option} needs a level or a range of levels counted from 1, such as 3 or 2-5 (got '{v}').");
    }

    static (int, int) Size(string option, string v)
    {
        // Lower-casing first lets "540X960" through as well. Both limits are inclusive.
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"{option} needs WIDTHxHEIGHT in pixels, 64 to 16384 each, such as 540x960 (got '{v}').");
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "-1", "+1" and " 1" are refused, as is a number too
    /// large for 64 bits.
    /// </summary>
    static ulong Seed(string option, string v) =>
        ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s
            : throw new UsageException($"{option} needs a whole number of 0 or more (got '{v}').");

    /// <summary>
    /// Zero is refused too, as is anything above int's maximum, where TryParse returns false.
    /// </summary>
    static int Count(string option, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n
            : throw new UsageException($"{option} needs a whole number above 0 (got '{v}').");

    /// <summary>The shortest frame time taken: below it game time barely moves (and at the smallest floats, not
    /// at all), so nothing would ever end.</summary>
    public const float MinFrameTime = 1e-4f;

    /// <summary>
    /// The upper limit is computed in float just as FrameTime divides a fraction, so "1/3" lands
    /// exactly on it and passes.
    /// </summary>
    static bool SaneFrameTime(float f) => float.IsFinite(f) && f >= MinFrameTime && f <= 1f / 3f;

    static float FrameTime(string option, string v)
    {
        // A number out of range, such as "5", does not fail here: it falls through, has no "/" to
        // split on, and reaches the error below.
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && SaneFrameTime(f)) return f;
        // Also accept a fraction such as 1/60.
        var parts = v.Split('/');
        // b > 0 rules out division by zero and negative divisors. "1/60" gives about 0.0167 and
        // passes; "1/2" gives 0.5, above the limit, and is refused.
        if (parts.Length == 2 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b) && b > 0)
        {
            float q = a / b;
            if (SaneFrameTime(q)) return q;
        }
        throw new UsageException($"{option} needs seconds from 0.0001 (0.1 ms) to 1/3, such as 0.016 or 1/60 (got '{v}').");
    }

    static (int, string) ScreenshotAt(string option, string v)
    {
        // Splits at the first colon only, so a path may hold more: "100:C:/a.png" gives frame 100
        // and "C:/a.png". Both sides must be non-empty, and frames count from 1.
        int colon = v.IndexOf(':');
        if (colon > 0 && colon < v.Length - 1
            && int.TryParse(v[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) && frame > 0)
            return (frame, v[(colon + 1)..]);
        // Two options share this converter, so the example's file name follows the option being
        // read.
        throw new UsageException($"{option} needs FRAME:PATH, such as 100:{(option == "--frame-report" ? "frame.json" : "shot.png")} (got '{v}').");
    }

    /// <summary>
    /// Compared in lower case, so "ON" works; any other word is an error rather than counting as
    /// off.
    /// </summary>
    static bool Switch(string option, string v) => v.ToLowerInvariant() switch
    {
        "on" or "true" or "yes" or "1" => true,
        "off" or "false" or "no" or "0" => false,
        _ => throw new UsageException($"{option} needs on or off (got '{v}')."),
    };
}
