using Quorvane.Game.Tests.Enemies;
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Platform;
using Quorvane.Platform.CameraRig;
using Quorvane.Platform.Physics;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Ability;

public class AbilityEffectTests
{
    /// <summary>The ability system, a camera at 60° and an equipped kinematic hero at the origin facing +z
    /// (damage 10, attack interval 1 s); <paramref name="more"/> adds to the scene.</summary>
    static FightArena Arena(Action<AbilitySystem>? tune = null, Action<List<SceneObject>>? more = null)
    {
        var arena = new FightArena();
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(AbilityBuild.Abilities(tune));
            roots.Add(Camera(fieldOfView: 60));
            roots.Add(Hero(Vec3.Zero, kinematic: true, tune: AbilityBuild.Equip));
            more?.Invoke(roots);
        });
        return arena;
    }

    static AbilitySystem System => AbilitySystem.Instance!;

    // ---- Cleave ----

    [Fact]
    public void The_cleave_hits_each_live_enemy_in_its_volume_once_per_entry_for_half_a_second_and_never_the_chest()
    {
        // The volume is 4 m square round the hero. The base enemy's death keeps its object 0.5 s; a second
        // collider on it, switched on after death, lets the volume reach the dead one.
        var dead = Enemy<PlainEnemy>("Dead", new Vec3(-1, 0, 1), FightControllers.Enemy(false));
        var deadCollider = dead.AddComponent<SphereCollider>();
        deadCollider.center = new Vec3(0, 1, 0);
        deadCollider.Enabled = false;
        SceneObject chest = null!;
        using var arena = Arena(more: roots =>
        {
            var encounter = Encounter("Encounter", new Vec3(0, 1, -30), new Vec3(1, 1, 1)).Add(
                Melee("Inside A", new Vec3(1, 0, 1)),
                Melee("Inside B", new Vec3(-1.5f, 0, -1)),
                Melee("Weak", new Vec3(0, 0, 1.5f), tune: e => e.hp = 10),
                Melee("Outside", new Vec3(6, 0, 0)),
                Melee("Late", new Vec3(0, 0, -6)),
                dead);
            roots.Add(encounter);
            chest = Chest(new Vec3(1.5f, 0, -1.5f), encounter, [], c => c.hp = 30);
            chest.AddComponent<RigidBody>().isKinematic = true;
            chest.AddComponent<BoxCollider>().center = new Vec3(0, 0.5f, 0);
            roots.Add(chest);
        });
        Enemy E(string name) => Scene.FindByName(name)!.GetComponent<Enemy>()!;
        float Hp(string name) => E(name).hp;
        var deadEnemy = E("Dead");
        deadEnemy.Die();
        deadCollider.Enabled = true;
        var theChest = chest.GetComponent<Chest>()!;
        theChest.isCanBeAttacked = true;
        var weak = Scene.FindByName("Weak")!;
        var weakBody = weak.GetComponent<RigidBody>()!;

        System.UseCleaveAbility();
        arena.Frame();   // the weak one dies in this frame's step, its push still pending
        Assert.Equal(-Vec3.UnitZ * 350, weakBody.PendingForce);
        arena.Frames(2);

        Assert.Equal(10, Hp("Inside A"));
        Assert.Equal(10, Hp("Inside B"));
        Assert.False(weak.IsLive);
        Assert.Equal(20, Hp("Outside"));
        Assert.Equal(20, deadEnemy.hp);
        Assert.Equal(30, theChest.hp);
        Assert.Empty(arena.Spawned("ChestHitVFX"));

        // An enemy that walks in during the volume's life is hit on entry; staying inside is no new entry.
        arena.Seconds(0.2f);
        Scene.FindByName("Late")!.Position = new Vec3(0, 0, -1);
        arena.Frames(3);
        Assert.Equal(10, Hp("Late"));
        arena.Seconds(0.25f);
        Assert.Equal(10, Hp("Inside A"));
        Assert.Equal(10, Hp("Late"));

        // Half a second after it began the volume is gone: walking in now costs nothing.
        Assert.Empty(arena.Spawned(AbilityBuild.CleaveVolume));
        Scene.FindByName("Outside")!.Position = new Vec3(1, 0, 0);
        arena.Frames(3);
        Assert.Equal(20, Hp("Outside"));
    }

    [Fact]
    public void The_cleave_volume_lives_half_a_second_of_game_time()
    {
        using var arena = Arena();
        Time.TimeScale = 0.5f;
        System.UseCleaveAbility();
        arena.Seconds(0.98f);    // 0.49 s of game time
        Assert.Single(arena.Spawned(AbilityBuild.CleaveVolume));
        arena.Seconds(0.06f);
        Assert.Empty(arena.Spawned(AbilityBuild.CleaveVolume));
    }

    [Theory]
    // time scale; real seconds at which the zoom-in has ended, the zoom-out begins, the zoom-out has ended
    [InlineData(1f, 0.5f, 0.5f, 1.0f)]
    [InlineData(0.5f, 0.5f, 1.0f, 1.5f)]   // slow motion: zooms keep real time, the hold stretches
    public void The_cleave_zooms_the_camera_in_to_30_and_out_to_40_on_real_time(float timeScale, float inEnds, float outBegins, float outEnds)
    {
        using var arena = Arena();
        var cam = VirtualCamera.First!;
        Time.TimeScale = timeScale;
        System.UseCleaveAbility();
        int start = arena.Runner.Frame;
        // The field of view the given number of real seconds after the firing.
        float At(float seconds)
        {
            arena.Runner.Run(start + arena.FramesIn(seconds) - arena.Runner.Frame);
            return cam.FieldOfView;
        }

        Assert.InRange(At(inEnds - 0.1f), 30.01f, 59.99f);
        Assert.Equal(30, At(inEnds), 3);
        Assert.Equal(30, At(outBegins), 3);
        Assert.InRange(At(outBegins + 0.1f), 30.01f, 39.99f);
        Assert.Equal(40, At(outEnds), 3);
        Assert.Equal(40, At(outEnds + 1), 3);
    }

    // ---- Power-up ----

    [Fact]
    public void A_power_up_glows_plays_the_hands_and_raises_damage_and_attack_rate_for_its_time_then_restores_them()
    {
        using var arena = Arena();
        var hero = arena.Hero;
        float PulsePower() => hero.renderer.Material.GetFloat("_PulsePower");

        System.UsePowerUpAbility();
        Assert.Same(hero.powerUpMaterial, hero.renderer.SharedMaterial);
        Assert.NotSame(hero.powerUpMaterial, hero.renderer.Material);   // the renderer's own copy glows
        Assert.True(hero.leftHandVFX.IsEmitting && hero.rightHandVFX.IsEmitting);
        Assert.Equal(20, hero.damage);
        Assert.Equal(0.5f, hero.attackSpeed);
        arena.Seconds(0.26f);
        Assert.Equal(1, PulsePower(), 4);
        Assert.Equal(0, hero.powerUpMaterial.GetFloat("_PulsePower"));
        Assert.Equal(new Vec3(1.2f), hero.Object.LocalScale);

        // Its time runs out: the hands stop and the glow fades, the buff still on.
        arena.Seconds(4 - 0.26f);
        Assert.False(hero.leftHandVFX.IsEmitting || hero.rightHandVFX.IsEmitting);
        Assert.Equal(20, hero.damage);
        arena.Seconds(0.12f);
        Assert.InRange(PulsePower(), 0.01f, 0.99f);

        // A quarter second later the hit material is on and the unbuffed values are back.
        arena.Seconds(0.14f);
        Assert.Same(hero.hitMaterial, hero.renderer.SharedMaterial);
        Assert.Equal(10, hero.damage);
        Assert.Equal(1, hero.attackSpeed);
        arena.Seconds(0.2f);
        Assert.Equal(Vec3.One, hero.Object.LocalScale);
    }

    [Fact]
    public void A_second_power_up_multiplies_the_raised_damage_and_each_ending_restores_the_unbuffed_values()
    {
        using var arena = Arena(a => a.powerUpCooldown = 1);
        var hero = arena.Hero;
        System.UsePowerUpAbility();
        arena.Seconds(1.02f);
        System.UsePowerUpAbility();
        Assert.Equal(40, hero.damage);
        Assert.Equal(0.5f, hero.attackSpeed);

        // The first one closes while the second still runs: unbuffed values and the hit material.
        arena.Seconds(4.25f - 1.02f + 0.02f);
        Assert.Equal(10, hero.damage);
        Assert.Equal(1, hero.attackSpeed);
        Assert.Same(hero.hitMaterial, hero.renderer.SharedMaterial);
        Assert.False(hero.leftHandVFX.IsEmitting);

        // The second one's closing does the same again, not halving back to 20.
        arena.Seconds(1.1f);
        Assert.Equal(10, hero.damage);
        Assert.Equal(1, hero.attackSpeed);
        Assert.Same(hero.hitMaterial, hero.renderer.SharedMaterial);
        Assert.Equal(Vec3.One, hero.Object.LocalScale);
    }

    [Fact]
    public void A_power_up_raises_the_damage_the_heros_strike_deals()
    {
        using var arena = Arena(more: roots =>
            roots.Add(Encounter("Encounter", new Vec3(0, 1, -30), new Vec3(1, 1, 1)).Add(Melee("Target", new Vec3(0, 0, 1.5f), tune: e => e.hp = 100))));
        var target = Scene.FindByName("Target")!.GetComponent<Enemy>()!;
        arena.StartRound();
        System.UsePowerUpAbility();
        arena.Frame();
        arena.Hero.GetComponent<PlayerAnimationEvent>()!.DoDamage();
        Assert.Equal(80, target.hp);
    }

    // ---- Shield ----

    [Fact]
    public void A_shield_protects_for_its_time_its_spawned_visual_follows_the_hero_and_its_own_visual_closes_after()
    {
        using var arena = Arena(more: roots =>
            roots.Add(Encounter("Encounter", new Vec3(0, 1, -30), new Vec3(1, 1, 1)).Add(Melee("Target", new Vec3(0, 0, 1)))));
        var hero = arena.Hero;
        arena.StartRound();
        System.UseShieldAbility();
        Assert.True(hero.isShieldActivated);
        Assert.True(hero.shield.ActiveSelf);
        hero.GetProjectileDamage(10);
        Assert.Equal(96, hero.hp);

        var visual = Assert.Single(arena.Spawned(AbilityBuild.ShieldVisual));
        var turned = Rotations.FromEuler(0, 30, 0);
        visual.Rotation = turned;
        hero.Object.Position = new Vec3(2, 0, 1);
        arena.Frame();
        Assert.Equal(new Vec3(2, 0, 1), visual.Position);
        Assert.Equal(turned, visual.Rotation);

        arena.Seconds(3 - 0.02f);
        Assert.False(hero.isShieldActivated);
        Assert.True(hero.shieldAnimator.GetTrigger("Off"));
        Assert.True(hero.shield.ActiveSelf);   // closing: shown but no longer protecting
        arena.Frame();   // the spawned visual began a frame after the firing, and goes a frame later
        Assert.False(visual.IsLive);
        hero.GetProjectileDamage(10);
        Assert.Equal(86, hero.hp);

        arena.Seconds(0.5f);
        Assert.False(hero.shield.ActiveSelf);
    }

    [Fact]
    public void A_second_shield_is_ended_early_by_the_first_ones_routine()
    {
        using var arena = Arena(a => a.shieldCooldown = 1);
        var hero = arena.Hero;
        System.UseShieldAbility();
        arena.Seconds(1.5f);
        System.UseShieldAbility();
        Assert.Equal(2, arena.Spawned(AbilityBuild.ShieldVisual).Count);

        // 3 s after the first: its closing ends the protection while the second's time still runs.
        arena.Seconds(1.52f);
        Assert.False(hero.isShieldActivated);
        Assert.Single(arena.Spawned(AbilityBuild.ShieldVisual));
        arena.Seconds(0.5f);
        Assert.False(hero.shield.ActiveSelf);

        // The second one's own closing comes later and changes nothing more.
        hero.shieldAnimator.ResetTrigger("Off");
        arena.Seconds(1.0f);
        Assert.True(hero.shieldAnimator.GetTrigger("Off"));
        Assert.False(hero.isShieldActivated);
        Assert.Empty(arena.Spawned(AbilityBuild.ShieldVisual));
        arena.Seconds(0.5f);
        Assert.False(hero.shield.ActiveSelf);
    }
}
