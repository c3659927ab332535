using Quorvane.Autoplay;
using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Platform.Inputs;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped abilities as a player feels them in a fight.</summary>
public class ShippedAbilityTests
{
    [Fact]
    public void The_power_up_raises_the_blows_per_second_as_well_as_their_damage_and_both_come_back_after_it()
    {
        using var run = new ContentRun(0);
        var hits = new List<string>();
        run.Engine.Trace.AddWriter(hits.Add);
        run.Runner.Script = new AutoplayBot(usesAbilities: false);
        // Walk up to the first platform's guards until the hero strikes; then the guards take blows for ever
        // and give none, and the hero stands still.
        Assert.True(run.Runner.RunUntil(() => run.State == RoundState.InProgress && run.Hero.Animator.GetBool("Attacking"), 60 * 20));
        run.Runner.Script = null;
        foreach (var enemy in Enemies(run))
        {
            enemy.hp = 1e6f;
            enemy.damage = 0;
        }
        run.Runner.RunSeconds(2f);

        (int blows, float damage) Strike(float seconds)
        {
            hits.Clear();
            run.Runner.RunSeconds(seconds);
            var lines = hits.Where(l => l.Contains("\"type\":\"hit\"") && !l.Contains("\"target\":\"Hero\"")).ToList();
            return (lines.Count, lines.Count == 0 ? 0 : run.Hero.Damage);
        }

        var plain = Strike(4f);
        run.Runner.Step(input => input.TapKey(Key.Alpha3));
        Assert.True(AbilitySystem.Instance!.isPowerUpInCooldown, "the power-up did not fire");
        var buffed = Strike(4f);
        // The power-up lasts 5 s and fades for 0.25 s; afterwards the hero strikes as before.
        run.Runner.RunSeconds(1.5f);
        var after = Strike(4f);

        Assert.True(plain.blows >= 5, $"only {plain.blows} blows in 4 s without the power-up");
        Assert.True(buffed.blows >= plain.blows * 1.25f,
            $"{buffed.blows} blows in 4 s with the power-up against {plain.blows} without: it should strike at least a quarter more often");
        Assert.Equal(2 * plain.damage, buffed.damage);
        Assert.InRange(after.blows, plain.blows - 1, plain.blows + 1);
        Assert.Equal(plain.damage, after.damage);
    }

    static List<Enemy> Enemies(ContentRun run)
    {
        var all = new List<Enemy>();
        run.Engine.Scene.FindAll(all);
        return all;
    }
}
