/*
 * Plays shipped levels to the end of the round with the bot and checks both that the presentation
 * leaves the game's trace alone and that its cues appear on time. The trace comparison goes
 * through TraceOf, which plays one whole level per call and hands back its lines. The other tests
 * give PresentationRun.Play a callback that samples the scene after each frame into local
 * counters, and judge the counters once the round is over. Those judgements also demand a minimum
 * of hits, deaths or frames, so that a round in which little happened cannot pass.
 */
using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Platform.Audio;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.Presentation;
using Quorvane.System;

namespace Quorvane.Game.Tests.Presentation;

/// <summary>The cues, the numbers and the music as a shipped level shows them, and the proof that none of
/// them changes what the game decides.</summary>
public class PresentationTests
{
    /// <summary>The first desert level (casters, brutes and an elite together) and the first snow level.</summary>
    const int Desert = 4, Snow = 6;

    /// <summary>
    /// Callbacks decide what differs between two traces. beforeLoad runs before the trace has its
    /// writer, so a preference set there adds no line of its own; beforeFirstFrame runs when the
    /// scene is loaded but no frame has been played.
    /// </summary>
    static List<string> TraceOf(int level, Action<Engine>? beforeLoad = null, Action<Engine>? beforeFirstFrame = null)
    {
        // The seed is left at its default of 3, so two calls for one level differ only by what the
        // callbacks change.
        using var run = new PresentationRun(level, beforeLoad: beforeLoad, beforeFirstFrame: beforeFirstFrame);
        run.Play();
        // Play also ends on a failed round, so the win is checked separately.
        Assert.Equal(RoundState.Completed, run.State);
        return run.Trace;
    }

    /// <summary>
    /// Inactive objects are searched too, so a component on an object that is activated later is
    /// already off. Only the component is disabled; its object stays in the scene.
    /// </summary>
    static void Disable<T>(Engine engine) where T : Component
    {
        var all = new List<T>();
        engine.Scene.FindAll(all, includeInactive: true);
        foreach (var c in all) c.Enabled = false;
    }

    [Theory]
    [InlineData(Desert)]
    [InlineData(Snow)]
    public void The_same_seed_gives_the_same_trace_with_and_without_the_presentation(int level)
    {
        var shipped = TraceOf(level);
        // Without a death in it, a trace would cover too little of the fight for the equalities
        // below to mean much.
        Assert.Contains(shipped, l => l.Contains("\"type\":\"death\""));
        // The lists are compared line by line and in order, so one extra, missing or moved line
        // fails.
        Assert.Equal(shipped, TraceOf(level, beforeFirstFrame: PresentationRun.WithoutPresentation));
        Assert.Equal(shipped, TraceOf(level, beforeFirstFrame: Disable<MusicPlayer>));
        Assert.Equal(shipped, TraceOf(level, beforeLoad: e => e.Prefs.SetInt(HitCue.ShakeKey, 0)));
        Assert.Equal(shipped, TraceOf(level, beforeLoad: e => e.Prefs.SetInt(HitCue.ShakeKey, 0), beforeFirstFrame: Disable<MusicPlayer>));
        // With every sound (the music too) switched off, only the stored setting itself reads otherwise.
        static List<string> ButTheSetting(List<string> trace) => trace.Where(l => !l.Contains("\"key\":\"Settings_Sound\"")).ToList();
        // The filter is applied to both traces, because the lines about this key carry the
        // differing value; the remaining lines must still match exactly.
        Assert.Equal(ButTheSetting(shipped), ButTheSetting(TraceOf(level, beforeLoad: e => e.Prefs.SetInt("Settings_Sound", 0))));
    }

    [Fact]
    public void With_the_shake_switched_off_in_the_settings_the_picture_never_shakes()
    {
        using var run = new PresentationRun(Desert);
        var switches = new List<Quorvane.UI.SettingSwitch>();
        run.Engine.Scene.FindAll(switches, includeInactive: true);
        // Single throws when no switch, or more than one, carries the shake key.
        var shakeSwitch = switches.Single(s => s.key == HitCue.ShakeKey);
        // As a player does it: the settings open, the row is pressed, the settings close.
        run.Runner.Run(5);
        Quorvane.UI.SettingsPanel.Instance!.Show();
        run.Runner.Run(30);
        // The click below flips the switch, so it has to start on; from off, the same click would
        // turn the shake on.
        Assert.True(shakeSwitch.On);
        shakeSwitch.Object.GetComponent<Button>()!.Click();
        Quorvane.UI.SettingsPanel.Instance!.Hide();
        // The fallback of 1 makes a key that was not stored fail here; only a written 0 passes.
        Assert.Equal(0, run.Engine.Prefs.GetInt(HitCue.ShakeKey, 1));
        var camera = Camera.Main!;
        int hits = 0;
        run.Play(() =>
        {
            // The whole trace is searched for this frame's hits. The comma after the number
            // matters: frame 12 looks for "12," and so does not match 120.
            hits += run.Trace.Count(l => l.Contains("\"type\":\"hit\"") && l.Contains($"\"frame\":{run.Engine.Time.FrameCount},"));
            Assert.Equal(Vec3.Zero, camera.DrawOffset);
        });
        // A round with hardly any hits would keep the picture still whatever the setting.
        Assert.True(hits > 10);
    }

    /// <summary>In how many frames one enemy's bar covered a quarter or more of another's on screen, as the
    /// interface laid them out.</summary>
    static int FramesWithBarsOverlapping(int level, bool spread)
    {
        // Both variants play the same seed, and only the BarSpread components are switched off for
        // the comparison.
        using var run = new PresentationRun(level, beforeFirstFrame: spread ? null : Disable<BarSpread>);
        var bars = new List<Quorvane.UI.HealthBar>();
        var rects = new List<Platform.Inputs.Rect>();
        int frames = 0;
        run.Play(() =>
        {
            bars.Clear();
            run.Engine.Scene.FindAll(bars);
            rects.Clear();
            foreach (var b in bars)
                if (b is not Quorvane.UI.PlayerHealthBar && b.GetComponentInChildren<Canvas>()?.GetComponent<RectTransform>() is { IsShown: true } r)
                    rects.Add(r.ScreenRect);
            bool overlap = false;
            // Each pair is looked at once, and both loops stop at the first overlap, so a frame
            // counts once however many bars cover each other.
            for (int i = 0; i < rects.Count && !overlap; i++)
                for (int j = i + 1; j < rects.Count && !overlap; j++)
                {
                    var (a, b) = (rects[i], rects[j]);
                    // Width and height of the shared area, negative when the bars are apart on
                    // that axis. Two bars 40 wide and 8 high, one starting 30 to the right of the
                    // other, share 10 by 8 = 80, exactly a quarter of 320, and count. Both signs
                    // are tested because two negative sides would multiply to a positive area.
                    float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
                    float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
                    overlap = w > 0 && h > 0 && w * h >= 0.25f * MathF.Min(a.Width * a.Height, b.Width * b.Height);
                }
            if (overlap) frames++;
        });
        return frames;
    }

    [Fact]
    public void Bunched_enemies_bars_rise_apart_instead_of_covering_each_other()
    {
        int apart = FramesWithBarsOverlapping(Desert, spread: true), left = FramesWithBarsOverlapping(Desert, spread: false);
        // At least 10 overlapping frames without the spread prove the level bunches its enemies.
        // The quarter is a whole-number division: 43 frames without allow 10 with.
        Assert.True(left >= 10 && apart <= left / 4, $"bars overlapped in {apart} frames with the spread, {left} without");
    }

    [Fact]
    public void A_played_level_shows_each_cue_when_its_moment_comes()
    {
        using var run = new PresentationRun(Desert);
        var engine = run.Engine;
        var cues = engine.Scene.FindFirst<TargetCue>()!.Object;
        var deathParts = new List<MeshRenderer>();
        var numbers = new List<Text>();
        var buttons = new List<AbilityButtonCue>();
        var audio = (RecordingAudioBackend)engine.Audio.Backend;
        int hitLines = 0, numbersShown = 0, deaths = 0, standIns = 0, struck = 0, framesWithTarget = 0, countdowns = 0, flashes = 0;
        int tracedLines = 0, shaken = 0, squashed = 0;
        var camera = Camera.Main!;
        var renderers = new List<MeshRenderer>();
        var lastText = new Dictionary<Text, string>();
        run.Play(() =>
        {
            // Lines traced in the skipped frames are not lost: tracedLines is still 0, so the
            // first sampled frame reads them.
            if (engine.Time.FrameCount < 2) return;   // the cues make their parts as they begin
            // Texts and buttons are gathered once and then watched through the round.
            if (numbers.Count == 0)
            {
                engine.Scene.FindFirst<DamageNumbers>()!.Object.GetComponentsInChildren(numbers);
                engine.Scene.FindAll(buttons);
            }
            // Every hit of the frame floats its number up from the frame it lands.
            var newLines = run.Trace.Skip(tracedLines).ToList();
            // Moves the mark to the end of the trace, so that each line is handled in one frame
            // only.
            tracedLines = run.Trace.Count;
            foreach (var line in newLines.Where(l => l.Contains("\"type\":\"hit\"")))
            {
                hitLines++;
                // Cuts out the text between the damage key and the next comma: "damage":12.5,
                // gives 12.5.
                var damage = line.Split("\"damage\":")[1].Split(',')[0];
                // A number counts only if its text changed since the previous sampled frame. A
                // text that shows the same damage twice running is not counted again, which the
                // tenth left open at the end allows for.
                if (numbers.Any(n => n.Value == Trimmed(damage) && lastText.GetValueOrDefault(n) != n.Value)) numbersShown++;
            }
            // Has to follow the check above, or each text would equal its remembered value and no
            // number would count.
            foreach (var n in numbers) lastText[n] = n.Value;
            // A death leaves its stand-in in the frame the body goes.
            if (newLines.Any(l => l.Contains("\"type\":\"death\"")))
            {
                // Counts frames with a death, not single deaths: two enemies dying together add
                // one here and at most one to standIns.
                deaths++;
                deathParts.Clear();
                engine.Scene.FindFirst<DeathCue>()!.Object.GetComponentsInChildren(deathParts);
                if (deathParts.Count > 0) standIns++;
            }
            // The picture shakes with the hits, and a struck enemy that lives on squashes.
            if (camera.DrawOffset != Vec3.Zero) shaken++;
            renderers.Clear();
            engine.Scene.FindAll(renderers);
            // Only renderers below an Enemy count, so other objects drawn with a changed transform
            // are ignored.
            if (renderers.Any(r => !r.DrawTransform.IsIdentity && r.Object.GetComponentInParent<Enemy>() != null)) squashed++;
            // The bright marker stands under the hero's target exactly when a blow would land on it.
            var hero = PlayerController.Instance!;
            var strike = cues.Children.Single(c => c.Name == "Strike Marker");
            var target = hero.Closest;
            // The target must be live, carry an Enemy that is not dead, and lie within
            // AttackDistance, the limit included, while the round is in progress.
            bool inReach = run.State == RoundState.InProgress && target is { IsLive: true } && target.GetComponent<Enemy>() is { IsDead: false }
                && Vec3.Distance(hero.Object.Position, target.Position) <= hero.AttackDistance;
            if (inReach)
            {
                framesWithTarget++;
                // Heights are set to 0 on both sides, so the marker may lie at another height than
                // the target's origin.
                if (strike.ActiveSelf && Vec3.Distance(strike.Position with { Y = 0 }, target!.Position with { Y = 0 }) < 0.01f) struck++;
            }
            else Assert.False(strike.ActiveSelf && target?.GetComponent<Enemy>() != null, "the strike marker shows with no enemy in reach");
            // A cooling button counts down; a button ready again flashes.
            foreach (var b in buttons)
            {
                // Counted per button and frame, so two buttons cooling together add two.
                if (b.countdown!.Value.Length > 0) countdowns++;
                if (b.flash!.Alpha > 0.1f) flashes++;
            }
            Assert.Equal("Music/desert", audio.MusicTrack);
        });

        Assert.Equal(RoundState.Completed, run.State);
        // Nine tenths in whole numbers: 45 hits need at least 40 numbers.
        Assert.True(hitLines > 10 && numbersShown >= hitLines * 9 / 10, $"{numbersShown} of {hitLines} hits showed their number");
        Assert.True(deaths > 3 && standIns == deaths, $"{standIns} stand-ins for {deaths} deaths");
        Assert.True(framesWithTarget > 100 && struck >= framesWithTarget * 98 / 100, $"the marker stood under the target in {struck} of {framesWithTarget} frames");
        Assert.True(countdowns > 100 && flashes > 3, $"{countdowns} counting frames, {flashes} flashing frames");
        // More frames than hits means the shake and the squash last, on average, beyond the single
        // frame of the blow.
        Assert.True(shaken > hitLines && squashed > hitLines, $"{shaken} shaken and {squashed} squashing frames for {hitLines} hits");
        // The engine contains and counts exceptions thrown in hooks, so a failing cue would not
        // stop the test by itself.
        Assert.Equal(0, engine.HookErrors);
        Assert.Empty(run.Log.At(Platform.Services.LogLevel.Error));
    }

    /// <summary>The damage as a number shows it: "12", "1.5".</summary>
    static string Trimmed(string traced)
    {
        // Rounds to tenths and drops a zero tenth: 12.0 becomes 120 tenths and "12", 1.5 becomes
        // 15 and "1.5", 0.96 becomes 10 and "1". The invariant culture keeps the decimal point
        // whatever the machine's settings.
        double d = double.Parse(traced, global::System.Globalization.CultureInfo.InvariantCulture);
        int tenths = (int)Math.Round(d * 10);
        return tenths % 10 == 0 ? (tenths / 10).ToString(global::System.Globalization.CultureInfo.InvariantCulture)
            : (tenths / 10.0).ToString("0.0", global::System.Globalization.CultureInfo.InvariantCulture);
    }
}
