using System.Text.RegularExpressions;
using Quorvane.Autoplay;
using Quorvane.Enums;
using Quorvane.Game.Tests.Content;
using Quorvane.Platform;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Tests.Enemies;

/// <summary>A kind of enemy defined outside the game (<see cref="Lancer"/>) in a template of its own, in place of
/// every melee enemy of the first shipped level.</summary>
public class NewKindTests
{
    const string LancerTemplate = "Templates/Enemies/Lancer";

    /// <summary>A copy of the shipped content whose first level is manned by lancers: their template is the melee
    /// enemy's with the lancer in place of the melee component. They are given thrice their hit points there,
    /// so that they live long enough to land blows.</summary>
    static ContentCopy LancerContent()
    {
        var copy = new ContentCopy();
        var melee = copy.Read("Templates/Enemies/MeleeEnemy.json");
        Assert.Contains("\"type\": \"MeleeEnemy\"", melee);
        copy.Write(LancerTemplate + ".json", melee.Replace("\"type\": \"MeleeEnemy\"", "\"type\": \"Lancer\""));
        var level = copy.Read("Levels/Level1.json");
        Assert.Contains("Templates/Enemies/MeleeEnemy", level);
        level = Regex.Replace(level.Replace("Templates/Enemies/MeleeEnemy", LancerTemplate), "\"hp\": ([0-9]+)",
            m => $"\"hp\": {3 * int.Parse(m.Groups[1].Value)}");
        copy.Write("Levels/Level1.json", level);
        return copy;
    }

    static List<T> All<T>(Engine engine) where T : class
    {
        var list = new List<T>();
        engine.Scene.FindAll(list);
        return list;
    }

    [Fact]
    public void A_new_kind_on_the_melee_model_joins_its_encounter_strikes_through_the_model_and_dies_before_its_encounter_clears()
    {
        using var content = LancerContent();
        using var run = new ContentRun(level: 0, seed: 3, content.Root, typeof(Lancer).Assembly);
        run.Runner.Run(3);

        var lancers = All<Lancer>(run.Engine);
        Assert.NotEmpty(lancers);
        Assert.Empty(All<MeleeEnemy>(run.Engine));
        foreach (var lancer in lancers)
        {
            // The common set-up ran: it is listed by its encounter, and the model's receiver reports its blows.
            Assert.Contains(lancer.Object, lancer.encounter.enemies);
            Assert.Same(lancer, lancer.Object.GetComponentInChildren<EnemyAnimationEventReceiver>()!.melee);
            Assert.Equal(EnemyRole.Fighter, lancer.Role);
        }
        var names = lancers.Select(l => l.Object.Name).ToList();
        var byEncounter = lancers.GroupBy(l => l.encounter).ToList();

        float heroHp = run.Hero.Hp;
        var trace = new List<string>();
        run.Engine.Trace.AddWriter(trace.Add);
        run.Runner.Script = new AutoplayBot();
        var early = new List<string>();
        bool over = run.Runner.RunUntil(() =>
        {
            foreach (var group in byEncounter)
                if (group.Key.IsEnemiesDead && group.Any(l => l.IsLive && !l.IsDead)) early.Add(group.Key.Object.Name);
            return run.State is RoundState.Completed or RoundState.Failed;
        }, 60 * 150);

        Assert.True(over, "the level still runs after 150 s");
        Assert.Equal(RoundState.Completed, run.State);
        Assert.Empty(early);
        Assert.Equal(0, run.Engine.HookErrors);
        Assert.Empty(run.Log.At(LogLevel.Error));
        // Each lancer died once, and their blows reached the hero (the level has no other enemy).
        var died = trace.Where(l => l.Contains("\"type\":\"death\"")).Select(l => l[(l.IndexOf("\"object\":\"") + 10)..l.LastIndexOf('"')]);
        Assert.Equal(names.Order(), died.Order());
        Assert.Contains(trace, l => l.Contains("\"type\":\"hit\"") && l.Contains($"\"target\":\"{run.Hero.Object.Name}\""));
        Assert.True(run.Hero.Hp < heroHp, "no lancer's blow landed on the hero");
    }
}
