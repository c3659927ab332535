/*
 * Checks when an Encounter counts as cleared and how clearing it bends the time scale. Arena
 * places one encounter with a jump volume beneath it and keeps the hero out of the way; tests then
 * call AddEnemy and RemoveEnemy themselves with bare objects instead of fighting. After a removal
 * that leaves the list empty come a wait, a ramp down, a hold and a ramp back to one, which
 * ClearAndWatch samples frame by frame. Time.TimeScale and Time.Now are static, so they are read
 * without going through the arena.
 */
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Platform;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Level;

public class EncounterTests
{
    static FightArena Arena(float slowTime = 0.25f, float slowDuration = 0.5f, float timeToSlow = 0.2f)
    {
        var arena = new FightArena();
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Camera());
            roots.Add(Hero(new Vec3(0, 0, -20), kinematic: true));
            var landing = new SceneObject("Landing");
            roots.Add(landing);
            // "Floor" stands between the encounter and the jump volume, so the volume has to look
            // further up than its direct parent to find the encounter.
            roots.Add(Encounter("Encounter", new Vec3(0, 1, 5), new Vec3(2, 2, 2), slowTime, slowDuration, timeToSlow)
                .Add(new SceneObject("Floor").Add(JumpVolume(new Vec3(0, 1, 9), new Vec3(2, 2, 2), landing, 1))));
        });
        return arena;
    }

    static Encounter Of(FightArena arena) => Scene.FindFirst<Encounter>()!;

    [Fact]
    public void An_encounter_finds_its_wake_volume_below_it_and_its_jump_volume_finds_it_above()
    {
        using var arena = Arena();
        var encounter = Of(arena);
        Assert.Equal("Wake", encounter.trigger.Object.Name);
        Assert.Same(encounter, Scene.FindFirst<JumpTrigger>()!.Encounter);
        Assert.Equal(1, Scene.FindFirst<JumpTrigger>()!.TimeToJump);
    }

    [Theory]
    // enemies registered, enemy removed, cleared
    [InlineData("a", "a", true)]
    [InlineData("", "stray", true)]          // a removal leaving the list empty clears, listed or not
    [InlineData("a,b", "a", false)]
    [InlineData("a,b", "stray", false)]
    [InlineData("a,a", "a", false)]          // no duplicate check: one removal leaves the other entry
    [InlineData("a", "", false)]             // nothing removed: never cleared
    public void The_removal_that_leaves_the_list_empty_clears_the_encounter(string registered, string removed, bool cleared)
    {
        using var arena = Arena();
        var encounter = Of(arena);
        var objects = new Dictionary<string, SceneObject>();
        // Gives the same object for the same name, so "a,a" registers one object twice, while
        // "stray" becomes a new object the encounter has not seen.
        SceneObject Named(string n) => objects.TryGetValue(n, out var o) ? o : objects[n] = new SceneObject(n);
        // Without RemoveEmptyEntries an empty string would split into one empty name and register
        // an enemy.
        foreach (var n in registered.Split(',', StringSplitOptions.RemoveEmptyEntries)) encounter.AddEnemy(Named(n));
        if (removed.Length > 0) encounter.RemoveEnemy(Named(removed));

        Assert.Equal(cleared, encounter.IsEnemiesDead);
        // Clearing does not touch the time scale within the call itself; the slowing comes later.
        Assert.Equal(1, Time.TimeScale);
        arena.Seconds(3);
        Assert.Equal(cleared, encounter.IsEnemiesDead);
    }

    /// <summary>Clears the encounter between frames and records the time scale and the scaled clock after each frame.</summary>
    static List<(float scale, float scaled)> ClearAndWatch(FightArena arena, int frames)
    {
        // No enemy was registered, so removing a stranger finds the list empty and clears the
        // encounter.
        Of(arena).RemoveEnemy(new SceneObject("Stray"));
        var seen = new List<(float, float)>();
        for (int f = 0; f < frames; f++)
        {
            arena.Frame();
            seen.Add((Time.TimeScale, Time.Now));
        }
        return seen;
    }

    [Fact]
    public void Clearing_slows_time_from_0_85_s_later_holds_it_and_brings_it_back_to_one()
    {
        using var arena = Arena(slowTime: 0.25f, slowDuration: 0.5f, timeToSlow: 0.2f);
        float cleared = Time.Now;
        var seen = ClearAndWatch(arena, 300);

        // The 0.85 s wait ends in frame 43 (0.86 s); the tween down starts playing in the next frame.
        int drop = seen.FindIndex(s => s.scale < 1);
        // seen[i] is taken after frame i + 1, so index 43 is the 44th frame and seen[drop - 1] is
        // the one in which the wait ended.
        Assert.Equal(43, drop);
        Assert.True(seen[drop - 1].scaled - cleared >= 0.85f);
        // Ten real frames (0.2 s, unscaled) later it is at the slow scale.
        Assert.True(seen[drop + 8].scale > 0.25f);
        Assert.Equal(0.25f, seen[drop + 9].scale);
        // Held for 0.5 s of the slowed clock, counted from the tween's launch, then ramped back up.
        int rise = seen.FindIndex(drop + 9, s => s.scale > 0.25f);
        float held = seen[rise - 1].scaled - seen[drop - 1].scaled;
        Assert.InRange(held, 0.5f, 0.5f + 0.02f);
        // At a scale of 0.25 a frame moves the scaled clock by only 0.005 s, so the hold takes far
        // more real time than its 0.5 s. A hold on the real clock would be over before this bound.
        Assert.True((rise - drop) * arena.FrameTime > 0.5f + 0.2f, "the wait runs on the slowed clock");
        Assert.Equal(1f, seen[rise + 9].scale);
        Assert.All(seen.Skip(rise + 9), s => Assert.Equal(1f, s.scale));
        Assert.Contains(arena.TraceOf("timeScale"), l => l.Contains("\"value\":0.25"));
    }

    [Fact]
    public void With_a_slow_scale_of_one_nothing_slows()
    {
        using var arena = Arena(slowTime: 1);
        var seen = ClearAndWatch(arena, 200);
        Assert.All(seen, s => Assert.Equal(1f, s.scale));
    }

    [Fact]
    public void A_hold_shorter_than_the_ramp_lets_both_ramps_write_and_ends_at_one()
    {
        // The hold of 0.05 s ends a few frames into the 0.5 s ramp down, so the ramp up starts
        // while the first is still running.
        using var arena = Arena(slowTime: 0.2f, slowDuration: 0.05f, timeToSlow: 0.5f);
        var seen = ClearAndWatch(arena, 200);
        Assert.Contains(seen, s => s.scale < 0.9f);
        Assert.True(seen.Min(s => s.scale) > 0.2f, "the ramp back began before the ramp down was done");
        // The upward ramp starts later and so has the last word, which keeps time from staying
        // slowed.
        Assert.Equal(1f, seen[^1].scale);
    }

    [Fact]
    public void Each_removal_that_finds_the_list_empty_starts_another_slow_motion()
    {
        using var arena = Arena();
        var encounter = Of(arena);
        int before = arena.Engine.Routines.Count;
        encounter.RemoveEnemy(new SceneObject("One"));
        encounter.RemoveEnemy(new SceneObject("Two"));
        // Counted before any frame runs, so both routines are still there: an encounter already
        // cleared does not stop a second start.
        Assert.Equal(before + 2, arena.Engine.Routines.Count);
        Assert.True(encounter.IsEnemiesDead);
    }
}
