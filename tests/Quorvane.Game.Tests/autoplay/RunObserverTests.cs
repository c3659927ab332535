using System.Text.Json;
using Quorvane.Autoplay;
using Quorvane.Game.Tests.Content;
using Quorvane.Platform;

namespace Quorvane.Game.Tests.Autoplay;

/// <summary>The observer behind the balance report: its figures are those the trace of the same round tells,
/// and watching a round changes nothing of it.</summary>
public class RunObserverTests
{
    const float FrameTime = 1f / 60f;

    /// <summary>Plays one shipped level with the bot until the round ends; the observer watches when asked.</summary>
    static (RunReport? report, List<string> trace, int platforms) Play(int level, ulong seed, bool watch)
    {
        using var run = new ContentRun(level, seed);
        var trace = new List<string>();
        run.Engine.Trace.AddWriter(trace.Add);
        run.Runner.Script = new AutoplayBot();
        var observer = watch ? new RunObserver() : null;
        var found = new List<Encounter>();
        run.Engine.Scene.FindAll(found);
        int encounters = found.Count;
        for (int f = 0; f < 600 * 60; f++)
        {
            run.Runner.Step();
            observer?.AfterFrame(run.Engine);
            if (trace.Any(l => l.Contains("\"type\":\"analytics\"") && !l.Contains("\"kind\":0"))) break;
        }
        return (observer?.Report, trace, encounters);
    }

    static JsonElement Json(string line) => JsonDocument.Parse(line).RootElement;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 2)]
    [InlineData(7, 3)]
    public void The_report_of_a_round_says_what_its_trace_says_and_watching_changes_nothing(int level, ulong seed)
    {
        var (report, trace, encounters) = Play(level, seed, watch: true);
        var (_, unwatched, _) = Play(level, seed, watch: false);
        Assert.Equal(unwatched, trace);

        Assert.NotNull(report);
        Assert.True(report!.Ended);
        var lines = trace.Select(Json).ToList();
        string Type(JsonElement l) => l.GetProperty("type").GetString()!;
        var start = lines.First(l => Type(l) == "analytics" && l.GetProperty("kind").GetInt32() == 0);
        var end = lines.First(l => Type(l) == "analytics" && l.GetProperty("kind").GetInt32() != 0);
        Assert.Equal(end.GetProperty("kind").GetInt32() == 2, report.Won);
        int frames = end.GetProperty("frame").GetInt32() - start.GetProperty("frame").GetInt32();
        Assert.Equal(frames * (double)FrameTime, report.Seconds, 3);

        var heroHits = lines.Where(l => Type(l) == "hit" && l.GetProperty("target").GetString() == "Hero").ToList();
        Assert.Equal(heroHits.Sum(h => h.GetProperty("damage").GetDouble()), report.DamageTaken, 2);
        Assert.Equal(heroHits.Count == 0 ? report.HpStart : Math.Max(0, heroHits[^1].GetProperty("hp").GetDouble()), report.HpLeft, 2);
        Assert.Equal(lines.Count(l => Type(l) == "death" && l.GetProperty("object").GetString() != "Hero"), report.Kills);

        // A platform an encounter, the hero jumping off each but the last; the time on them adds up to the round's.
        Assert.Equal(encounters, report.Platforms.Count);
        Assert.Equal(report.Seconds, report.Platforms.Sum(p => p.Seconds), 3);
        Assert.Equal(report.HpLeft, report.Platforms[^1].HpAtJump);
        Assert.True(report.Abilities > 0 || level < 3, "the bot fights the later levels with its abilities");
    }
}
