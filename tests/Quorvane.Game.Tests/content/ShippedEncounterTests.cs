/*
 * Wakes the encounters of a level one after another by setting their triggers by hand, with the
 * hero placed where he would arrive, and watches the enemies' isAttacking flag frame by frame.
 * That flag reads the other way round from its name: it is true while an enemy is ready and turns
 * false when a swing or shot begins. Encounters and jump landings are both sorted by Z, so landing
 * i - 1 belongs to encounter i. Enemies of a tested encounter are killed before the next one is
 * woken. Failures are gathered as text and asserted at the end, so one run names every idle enemy
 * it found.
 */
using Quorvane.Enums;
using Quorvane.Platform;

namespace Quorvane.Game.Tests.Content;

/// <summary>Every shipped encounter, woken around a hero who stands still and does no harm: every one of its
/// enemies closes in and attacks.</summary>
public class ShippedEncounterTests
{
    /// <summary>
    /// Seconds allowed for each encounter; at 60 frames a second that is 360 frames.
    /// </summary>
    const float Within = 6f;

    public static TheoryData<int> Levels => new(Enumerable.Range(0, ShippedLevels.Count));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_enemy_of_every_encounter_reaches_a_still_hero_and_attacks_within_seconds(int level)
    {
        using var run = new ContentRun(level);
        run.StartRound();
        Assert.Equal(RoundState.InProgress, run.State);
        var hero = run.Hero;
        // With no damage the hero can't thin out the enemies under test, and with this much health
        // their blows don't end the round.
        hero.damage = 0;
        hero.hp = 1e9f;
        var encounters = run.All<Encounter>().OrderBy(e => e.Object.Position.Z).ToList();
        var landings = run.All<JumpTrigger>().Select(j => j.pointToJump.Position).OrderBy(p => p.Z).ToList();
        var idle = new List<string>();
        for (int i = 0; i < encounters.Count; i++)
        {
            var encounter = encounters[i];
            // The hero stands where he comes onto the platform: his start, else the landing of the jump to it.
            var stand = i == 0 ? hero.Object.Position : landings[i - 1];
            run.PlaceHero(stand);
            var enemies = encounter.enemies.Select(o => o.GetComponent<Enemy>()!).ToList();
            var attacked = new HashSet<Enemy>();
            encounter.trigger.isTriggered = true;
            // Stops as soon as all have attacked; an encounter without enemies runs no frame and
            // adds no failure.
            for (int frame = 0; frame < Within * 60 && attacked.Count < enemies.Count; frame++)
            {
                run.Runner.Step();
                foreach (var e in enemies)
                    if (!e.isAttacking && !e.IsDead) attacked.Add(e);
            }
            foreach (var e in enemies.Where(e => !attacked.Contains(e)))
                idle.Add($"level {level + 1}, {encounter.Object.Parent!.Name}: {e.Object.Name} (reach {e.attackDistance}) stands {Vec3.Distance(e.Object.Position, hero.Object.Position):0.00} m from the hero at {stand} after {Within} s");
            // Out of the way of the next encounter's test.
            foreach (var e in enemies) e.GetDamage(1e9f, 0);
            run.Runner.RunSeconds(0.2f);
        }
        Assert.True(idle.Count == 0, string.Join("\n", idle));
    }

    [Fact]
    public void Every_shipped_caster_keeps_firing_at_a_hero_who_stands_still()
    {
        const float Seconds = 15f;
        var silent = new List<string>();
        int casters = 0;
        for (int level = 0; level < ShippedLevels.Count; level++)
        {
            using var run = new ContentRun(level);
            run.StartRound();
            var hero = run.Hero;
            hero.damage = 0;
            hero.hp = 1e9f;
            var encounters = run.All<Encounter>().OrderBy(e => e.Object.Position.Z).ToList();
            var landings = run.All<JumpTrigger>().Select(j => j.pointToJump.Position).OrderBy(p => p.Z).ToList();
            for (int i = 0; i < encounters.Count; i++)
            {
                // OfType drops the nulls that enemies without a RangeEnemy component yield.
                var shooters = encounters[i].enemies.Select(o => o.GetComponent<RangeEnemy>()).OfType<RangeEnemy>().ToList();
                if (shooters.Count == 0) continue;
                run.PlaceHero(i == 0 ? hero.Object.Position : landings[i - 1]);
                encounters[i].trigger.isTriggered = true;
                // A shot is counted when the flag goes from ready to not ready. The limit below is
                // four shots: they span three gaps, 3 x 2.2 = 6.6 s, so a caster may take up to
                // 8.4 of the 15 s to fire its first.
                var shots = shooters.ToDictionary(s => s, _ => 0);
                var ready = shooters.ToDictionary(s => s, s => s.isAttacking);
                for (int frame = 0; frame < Seconds * 60; frame++)
                {
                    run.Runner.Step();
                    foreach (var s in shooters)
                    {
                        if (ready[s] && !s.isAttacking) shots[s]++;
                        ready[s] = s.isAttacking;
                    }
                }
                casters += shooters.Count;
                // One shot every 2.2 s once in reach, after a few seconds of closing in.
                foreach (var (s, n) in shots.Where(kv => kv.Value < 4))
                    silent.Add($"level {level + 1}, {encounters[i].Object.Parent!.Name}: {s.Object.Name} fired {n} times in {Seconds} s, standing {Vec3.Distance(s.Object.Position, hero.Object.Position):0.0000} m from the hero (reach {s.attackDistance})");
                // Walks a copy, so a death may change the encounter's own list without breaking
                // the loop.
                foreach (var e in encounters[i].enemies.ToList()) e.GetComponent<Enemy>()!.GetDamage(1e9f, 0);
                run.Runner.RunSeconds(0.2f);
            }
        }
        // Guards against an empty pass: with no casters found, the list of silent ones would be
        // empty too.
        Assert.True(casters >= 5, $"only {casters} casters in the shipped levels");
        Assert.True(silent.Count == 0, string.Join("\n", silent));
    }
}
