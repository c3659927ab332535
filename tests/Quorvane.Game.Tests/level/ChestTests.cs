/*
 * Follows a chest from sealed, through shown and open, to its burst and the win that ends the
 * round. Arena builds the scene; a test then either kills the guard, which clears the encounter
 * and lets the chest open by itself, or calls the chest's GetDamage directly to skip that wait.
 * Tests that check the outcome of the round call StartRound first. Frames last 0.02 s, so 50 of
 * them make a second, and many checks sit one frame before and exactly at a change. The last test
 * covers the separate Loot component, which drops a single piece.
 */
using Quorvane.Enums;
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Tweening;
using Quorvane.System;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Level;

public class ChestTests
{
    /// <summary>A kinematic hero at the origin, a guard far behind it in the chest's encounter, and the chest
    /// 1.5 m ahead holding <paramref name="loot"/> coins.</summary>
    static FightArena Arena(int loot = 3, bool heroStrikes = false, Action<Chest>? tune = null)
    {
        var arena = new FightArena();
        var coins = Enumerable.Range(0, loot).Select(i => Coin("Coin " + (char)('A' + i))).ToList();
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Camera());
            roots.Add(Hero(Vec3.Zero, kinematic: true, strikes: heroStrikes));
            // A slowTime of 1 keeps the time scale at one when the guard dies, so the frame counts
            // in the tests stay exact.
            var guards = Encounter("Guards", new Vec3(0, 1, -30), new Vec3(1, 1, 1), slowTime: 1).Add(Melee("Guard", new Vec3(0, 0, -8)));
            roots.Add(guards);
            roots.Add(Chest(new Vec3(0, 0, 1.5f), guards, coins, tune));
        });
        return arena;
    }

    /// <summary>
    /// Searches the scene at each use and finds nothing once the chest is destroyed, so tests that
    /// outlive it store its Object beforehand.
    /// </summary>
    static Chest TheChest => Scene.FindFirst<Chest>()!;
    static Enemy Guard => Scene.FindFirst<Enemy>()!;

    /// <summary>
    /// Finds thrown pieces by name prefix among the scene's live roots, so loot in these tests must
    /// have a name starting with "Coin".
    /// </summary>
    static List<SceneObject> Coins(FightArena arena) =>
        arena.Engine.Scene.Roots.Where(r => r.IsLive && r.Name.StartsWith("Coin")).ToList();

    [Fact]
    public void A_chest_whose_encounter_is_never_cleared_stays_sealed()
    {
        using var arena = Arena(heroStrikes: true);
        arena.StartRound();
        arena.Seconds(5);
        Assert.False(TheChest.IsCanBeAttacked);
        Assert.False(TheChest.visiblePart.ActiveSelf);
        // 30 is the full count: five seconds beside a striking hero cost the sealed chest nothing,
        // although it is already the hero's closest target.
        Assert.Equal(30, TheChest.hp);
        Assert.Same(TheChest.Object, arena.Hero.enemies[^1]);
        Assert.Equal("Chest", arena.Hero.Closest!.Name);
    }

    [Fact]
    public void Clearing_the_encounter_shows_the_chest_after_its_delay_and_opens_it_a_second_later()
    {
        using var arena = Arena(tune: c => c.activateDelay = 0.5f);
        Guard.GetDamage(1000, 0);
        // The wait for the clearing ends in the next frame; then 0.5 s to show, 1 s more to open.
        arena.Frames(25);
        // Counted from the kill, the chest shows in frame 26 (1 + 25) and opens in frame 76 (26 +
        // 50).
        Assert.False(TheChest.visiblePart.ActiveSelf);
        arena.Frames(1);
        Assert.True(TheChest.visiblePart.ActiveSelf);
        Assert.False(TheChest.IsCanBeAttacked);
        arena.Frames(49);
        Assert.False(TheChest.IsCanBeAttacked);
        arena.Frames(1);
        Assert.True(TheChest.IsCanBeAttacked);
    }

    [Fact]
    public void A_sealed_chest_struck_directly_still_counts_the_hit()
    {
        using var arena = Arena();
        TheChest.GetDamage(10);
        // The seal holds back the hero's own attack, not this method, which lowers the hit points
        // whatever IsCanBeAttacked says.
        Assert.Equal(20, TheChest.hp);
        Assert.True(TheChest.chestAnimator.GetTrigger("Hitted"));
        Assert.Equal(TheChest.Object.Position, Assert.Single(arena.Spawned("ChestHitVFX")).Position);
    }

    [Theory]
    [InlineData(new[] { 30f })]
    [InlineData(new[] { 1000f })]
    [InlineData(new[] { 10f, 10f, 25f, 10f, 10f })]
    public void However_far_the_hit_points_fall_the_chest_bursts_once(float[] hits)
    {
        using var arena = Arena(loot: 3);
        arena.StartRound();
        var chest = TheChest;
        // Shown by hand, since the encounter is not cleared here; otherwise the part would be
        // hidden already and the later check that the burst hides it would prove nothing.
        chest.visiblePart.SetActive(true);
        // Stops at the killing hit and leaves i at the next unused one. With 10, 10, 25, 10, 10
        // the points go 20, 10, -15 and i is 3; the two hits left and the final 5 bring them to
        // -40.
        int i = 0;
        while (chest.hp > 0) chest.GetDamage(hits[i++]);
        // The killing hit started the burst within its own call.
        Assert.True(chest.finishStarted);
        Assert.True(arena.Hero.isChestAttacked);
        Assert.False(arena.Hero.Animator.GetBool("Attacking"));
        Assert.False(chest.visiblePart.ActiveSelf);
        Assert.Equal(3, Coins(arena).Count);
        Assert.Single(arena.Spawned("ChestBurstVFX"));

        // Later hits still count, show and trigger, but start nothing.
        for (; i < hits.Length; i++) chest.GetDamage(hits[i]);
        // Cleared so that the trigger found below can only come from the last hit.
        chest.chestAnimator.ResetTrigger("Hitted");
        chest.GetDamage(5);
        Assert.Equal(30 - hits.Sum() - 5, chest.hp);
        Assert.True(chest.chestAnimator.GetTrigger("Hitted"));
        Assert.Equal(hits.Length + 1, arena.Spawned("ChestHitVFX").Count);
        Assert.Equal(3, Coins(arena).Count);
        Assert.Single(arena.Spawned("ChestBurstVFX"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_burst_throws_as_many_pieces_as_the_list_is_long_around_the_chest(int length)
    {
        using var arena = Arena(loot: length);
        arena.StartRound();
        var chest = TheChest;
        chest.GetDamage(100);
        var coins = Coins(arena);
        Assert.Equal(length, coins.Count);
        if (length == 1) Assert.All(coins, c => Assert.Equal("Coin A", c.Name));
        // prefabIndex holds the latest pick, so only the last piece can be matched to it: index 2
        // means "Coin C". The test does not require one of each.
        if (length > 0) Assert.Equal("Coin " + (char)('A' + chest.prefabIndex), coins[^1].Name);
        Assert.All(coins, c => Assert.Equal(chest.Object.Position, c.Position));

        // dropSpeed is the flight time in seconds; the extra 0.04 s gives two frames of margin for
        // landing.
        arena.Seconds(chest.dropSpeed + 0.04f);
        var p = chest.Object.Position;
        foreach (var c in coins)
        {
            Assert.Equal(p.Y, c.Position.Y, 4);
            // Each axis is checked by itself, so the landing area is a square: a piece in a corner
            // may lie about 1.4 times dropRadius away.
            Assert.InRange(MathF.Abs(c.Position.X - p.X), 0, chest.dropRadius);
            Assert.InRange(MathF.Abs(c.Position.Z - p.Z), 0, chest.dropRadius);
        }
    }

    [Fact]
    public void The_win_comes_a_win_delay_after_the_burst_with_the_hero_dancing()
    {
        using var arena = Arena(tune: c => c.winDelay = 1);
        arena.StartRound();
        var chestObject = TheChest.Object;
        TheChest.GetDamage(100);
        // 49 frames are 0.98 s, one short of the win delay of 1 s.
        arena.Frames(49);
        Assert.Equal(RoundState.InProgress, arena.State);
        Assert.False(arena.Hero.Animator.GetBool("Dancing"));
        arena.Frames(1);
        Assert.Equal(RoundState.Completed, arena.State);
        Assert.True(arena.Hero.Animator.GetBool("Dancing"));
        Assert.Equal(["LevelStart", "LevelComplete"], arena.Events);
        Assert.Equal(1, PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level));
        arena.Frame();
        Assert.False(chestObject.IsLive);
        // The hero stands for good.
        arena.Stick(1, 0);
        arena.Frames(10);
        Assert.Equal(Vec3.Zero, arena.Hero.rb.Velocity);
    }

    [Fact]
    public void A_win_after_a_loss_is_ignored_but_the_hero_still_dances_and_the_chest_goes()
    {
        using var arena = Arena();
        arena.StartRound();
        var chestObject = TheChest.Object;
        TheChest.GetDamage(100);
        // 0.2 s after the burst the win is still pending, so the loss gets in first.
        arena.Frames(10);
        arena.Hero.GetProjectileDamage(1000);
        Assert.Equal(RoundState.Failed, arena.State);
        arena.Seconds(1.1f);
        Assert.Equal(RoundState.Failed, arena.State);
        // The delayed win step still runs to its end after the loss: the dance and the removal of
        // the chest do not depend on the round, while its state, events and stored level stay as
        // the loss left them.
        Assert.True(arena.Hero.Animator.GetBool("Dancing"));
        Assert.False(chestObject.IsLive);
        Assert.Equal(["LevelStart", "LevelFail"], arena.Events);
        Assert.Equal(0, PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level));
    }

    [Fact]
    public void After_the_last_guard_the_sealed_chest_is_the_target_and_is_struck_once_it_opens()
    {
        using var arena = Arena(heroStrikes: true);
        arena.StartRound();
        var hero = arena.Hero;
        Guard.GetDamage(1000, 0);
        arena.Frame();
        Assert.Equal([TheChest.Object], hero.enemies);
        // Sealed: the gate holds but nothing happens.
        for (int f = 0; f < 60; f++)
        {
            arena.Frame();
            Assert.False(hero.Animator.GetBool("Attacking"));
        }
        // RunUntil returns whether the condition came true within the given number of frames, so
        // the assert also catches a chest that stays shut.
        Assert.True(arena.Runner.RunUntil(() => TheChest.IsCanBeAttacked, 100));
        // Open: "Attacking" in every frame, the timer never reset, the blows lower its hit points.
        float timer = hero.timer;
        for (int f = 0; f < 30; f++)
        {
            arena.Frame();
            Assert.True(hero.Animator.GetBool("Attacking"));
            Assert.True(hero.timer > timer);
            Assert.True(hero.isAttacking);
        }
        Assert.True(arena.Runner.RunUntil(() => arena.State == RoundState.Completed, 400));
        Assert.True(hero.isChestAttacked);
        Assert.Equal(["LevelStart", "LevelComplete"], arena.Events);
    }

    [Fact]
    public void A_loot_component_drops_one_piece_of_its_list_and_stays()
    {
        using var arena = Arena();
        var coin = Coin("Coin Z");
        var drop = Template.FromCode("Templates/Drop", () =>
        {
            var o = new SceneObject("Drop");
            var loot = o.AddComponent<Loot>();
            loot.lootList = [coin];
            loot.arcHeight = 2;
            loot.dropSpeed = 0.4f;
            loot.dropRadius = 1.5f;
            return o;
        });
        var at = new Vec3(2, 0, 3);
        var dropped = Scene.Instantiate(drop, at);
        // The component needs a frame to create its piece and store it in loot.
        arena.Frame();
        var piece = dropped.GetComponent<Loot>()!.loot!;
        Assert.Equal("Coin Z", piece.Name);
        float top = 0;
        // 25 frames are 0.5 s, enough for the whole flight of 0.4 s.
        for (int f = 0; f < 25; f++)
        {
            arena.Frame();
            top = MathF.Max(top, piece.Position.Y);
        }
        // The height is sampled once a frame and can miss the peak of 2, hence the loose lower
        // bound.
        Assert.InRange(top, 1.5f, 2.01f);
        Assert.Equal(0, piece.Position.Y, 4);
        Assert.InRange(MathF.Abs(piece.Position.X - at.X), 0, 1.5f);
        Assert.InRange(MathF.Abs(piece.Position.Z - at.Z), 0, 1.5f);
        Assert.True(dropped.IsLive);
    }
}
