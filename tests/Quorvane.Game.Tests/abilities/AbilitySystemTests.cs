/*
 * Checks when the three abilities may fire and what a firing starts: triggers, spawned effects,
 * the cooldown flag and the cooldown image. Each test builds its own arena first, because the
 * helpers reach the ability system through its static instance. Abilities are fired either by
 * calling the system directly or by tapping keys 1 to 3 in a simulated frame. The string-named
 * helpers let one theory body serve all three abilities, and Observe condenses the visible state
 * into text so that two moments can be compared.
 */
using Quorvane.Enums;
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.CameraRig;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Ability;

public class AbilitySystemTests
{
    /// <summary>
    /// Position and yaw both differ from the defaults, so an effect spawned at the origin or with
    /// the wrong rotation is noticed.
    /// </summary>
    static readonly Vec3 HeroAt = new(1, 0, 2);
    const float HeroYaw = 90;

    /// <summary>The ability system, a camera at 60°, and an equipped kinematic hero at (1, 0, 2) turned 90°
    /// with one dormant enemy ahead; the round has not started.</summary>
    static FightArena Arena(Action<AbilitySystem>? tune = null)
    {
        var arena = new FightArena();
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(AbilityBuild.Abilities(tune));
            roots.Add(Camera(fieldOfView: 60));
            var hero = Hero(HeroAt, kinematic: true, tune: AbilityBuild.Equip);
            hero.LocalRotation = Rotations.FromEuler(0, HeroYaw, 0);
            roots.Add(hero);
            // A yaw of 90° faces +x, so the enemy at (2, 0, 2) stands 1 m in front of the hero,
            // while the encounter itself sits far off at z = -30.
            roots.Add(Encounter("Encounter", new Vec3(0, 1, -30), new Vec3(1, 1, 1)).Add(Melee("Target", new Vec3(2, 0, 2))));
        });
        return arena;
    }

    static AbilitySystem System => AbilitySystem.Instance!;
    static HandAbilityAnchor Hand => System.abilityHand;

    /// <summary>
    /// A name other than cleave or shield means the power-up, here and in the two lookups below, so
    /// a misspelt test row would quietly test the power-up.
    /// </summary>
    static void Use(string ability)
    {
        switch (ability)
        {
            case "cleave": System.UseCleaveAbility(); break;
            case "shield": System.UseShieldAbility(); break;
            default: System.UsePowerUpAbility(); break;
        }
    }

    static bool InCooldown(string ability) => ability switch
    {
        "cleave" => System.isCleaveInCooldown,
        "shield" => System.isShieldInCooldown,
        _ => System.isPowerUpInCooldown,
    };

    static Image ImageOf(string ability) => ability switch
    {
        "cleave" => System.cleaveImage,
        "shield" => System.shieldImage,
        _ => System.powerUpImage,
    };

    /// <summary>
    /// Uses the cooldown flags as the record of what fired, in a fixed order whatever the firing
    /// order. No cooldown gives an empty string, which the row without keys expects.
    /// </summary>
    static string Fired() =>
        string.Join("+", new[] { "cleave", "shield", "powerUp" }.Where(InCooldown));

    /// <summary>Everything a use could set off that the test can see: triggers, spawns, routines, tweens,
    /// the hero's buff and shield.</summary>
    static string Observe(FightArena arena)
    {
        static string Set(Animator a, params string[] triggers) => string.Join(",", triggers.Where(a.GetTrigger));
        var hero = arena.Hero;
        // With the triggers reset, a second cleave that wrongly fired would turn hand[] into
        // hand[Cleave] and buttons[||] into buttons[PressedUp||], so the strings would differ.
        return $"hand[{Set(Hand.animator, "Cleave", "Shield", "PowerUp")}] " +
               $"buttons[{Set(Hand.cleaveButton, "PressedUp")}|{Set(Hand.shieldButton, "PressedUp")}|{Set(Hand.powerUpButton, "PressedUp")}] " +
               $"hero[{Set(hero.Animator, "Cleave")}] " +
               $"spawned[{arena.Spawned(AbilityBuild.CleaveVFX).Count},{arena.Spawned(AbilityBuild.CleaveVolume).Count}," +
               $"{arena.Spawned(AbilityBuild.ShieldVisual).Count},{arena.Spawned(AbilityBuild.PowerUpVFX).Count}] " +
               $"routines {arena.Engine.Routines.Count} tweens {arena.Engine.Tweens.Count} " +
               $"damage {hero.damage} shield {hero.isShieldActivated}";
    }

    /// <summary>
    /// Clears what the first use set. A trigger still set would look the same after a second use
    /// and hide it.
    /// </summary>
    static void ResetTriggers(FightArena arena)
    {
        foreach (var t in new[] { "Cleave", "Shield", "PowerUp" }) Hand.animator.ResetTrigger(t);
        foreach (var b in new[] { Hand.cleaveButton, Hand.shieldButton, Hand.powerUpButton }) b.ResetTrigger("PressedUp");
        arena.Hero.Animator.ResetTrigger("Cleave");
    }

    [Theory]
    // ability, the hand's trigger, the button pressed, the template spawned (and the cleave's volume)
    [InlineData("cleave", "Cleave", "cleave", AbilityBuild.CleaveVFX)]
    [InlineData("shield", "Shield", "shield", AbilityBuild.ShieldVisual)]
    [InlineData("powerUp", "PowerUp", "powerUp", AbilityBuild.PowerUpVFX)]
    public void Firing_presses_its_buttons_spawns_its_effect_at_the_hero_and_starts_its_own_cooldown_and_effect(
        string ability, string handTrigger, string button, string spawned)
    {
        using var arena = Arena();
        var hero = arena.Hero;
        Use(ability);

        Assert.Equal(ability, Fired());
        // Filtering all three names and expecting a single one also proves that the other two hand
        // triggers stayed unset.
        Assert.Equal([handTrigger], new[] { "Cleave", "Shield", "PowerUp" }.Where(Hand.animator.GetTrigger));
        Assert.Equal(button == "cleave", Hand.cleaveButton.GetTrigger("PressedUp"));
        Assert.Equal(button == "shield", Hand.shieldButton.GetTrigger("PressedUp"));
        Assert.Equal(button == "powerUp", Hand.powerUpButton.GetTrigger("PressedUp"));
        var effect = Assert.Single(arena.Spawned(spawned));
        Assert.Equal(HeroAt, effect.Position);
        // The effect ignores the hero's 90° turn, while the cleave volume checked below takes it
        // over.
        Assert.Equal(Quat.Identity, effect.Rotation);
        Assert.Equal(ability == "cleave", hero.Animator.GetTrigger("Cleave"));
        if (ability == "cleave")
        {
            var volume = Assert.Single(arena.Spawned(AbilityBuild.CleaveVolume));
            Assert.Equal(HeroAt, volume.Position);
            Assert.Equal(hero.Object.Rotation, volume.Rotation);
        }
        else Assert.Empty(arena.Spawned(AbilityBuild.CleaveVolume));

        // The effect routine runs on the hero from the firing call on.
        Assert.Equal(ability == "shield", hero.isShieldActivated);
        Assert.Equal(ability == "shield", hero.shield.ActiveSelf);
        Assert.Equal(ability == "powerUp" ? 20 : 10, hero.damage);
        // Half a second is the length of the cleave's zoom from 60 to 30; the other abilities must
        // leave the camera at 60.
        arena.Seconds(0.5f);
        Assert.Equal(ability == "cleave" ? 30 : 60, VirtualCamera.First!.FieldOfView, 3);
    }

    [Theory]
    [InlineData("cleave", 3f)]
    [InlineData("shield", 6f)]
    [InlineData("powerUp", 8f)]
    public void A_use_during_its_cooldown_does_nothing_at_all_and_works_again_once_it_has_run(string ability, float cooldown)
    {
        using var arena = Arena();
        Use(ability);
        // Well inside even the shortest cooldown, 3 s, and late enough for the image to have begun
        // filling, so a restart would show as a drop in fill.
        arena.Seconds(0.4f);
        ResetTriggers(arena);
        float fill = ImageOf(ability).FillAmount;
        string before = Observe(arena);

        Use(ability);   // as the button would, while the cooldown runs

        // No frame runs between the two observations, so any difference can only come from the
        // second call.
        Assert.Equal(before, Observe(arena));
        Assert.Equal(fill, ImageOf(ability).FillAmount);

        // Completes the full cooldown counted from the first use: for the cleave, 0.4 s plus 2.6
        // s.
        arena.Seconds(cooldown - 0.4f);
        Assert.False(InCooldown(ability));
        Use(ability);
        Assert.NotEqual(before, Observe(arena));
        Assert.Equal(0, ImageOf(ability).FillAmount);
    }

    [Theory]
    // keys pressed in one frame, the ability that fires
    [InlineData("1", "cleave")]
    [InlineData("2", "shield")]
    [InlineData("3", "powerUp")]
    [InlineData("12", "cleave")]
    [InlineData("13", "cleave")]
    [InlineData("23", "shield")]
    [InlineData("123", "cleave")]
    [InlineData("", "")]
    public void The_keys_fire_at_most_one_ability_a_frame_tested_one_then_two_then_three(string keys, string fired)
    {
        using var arena = Arena();
        // The taps all land in the same frame, so for "23" both keys are down at once and the
        // shield wins by being tested first.
        arena.Frame(i => { foreach (char k in keys) i.TapKey(KeyNames.Parse(k.ToString())); });
        Assert.Equal(fired, Fired());
        // For "12" the shield is still ready in this frame, so a remembered key press would fire
        // it and change the result.
        arena.Frame();   // nothing held over to the next frame
        Assert.Equal(fired, Fired());
    }

    [Theory]
    [InlineData("before the round")]
    [InlineData("after a win")]
    [InlineData("after the hero's death")]
    public void The_keys_fire_in_every_round_state_and_the_effects_still_run_on_the_hero(string when)
    {
        using var arena = Arena();
        var hero = arena.Hero;
        if (when != "before the round")
        {
            // The round has to be running before it can be won or lost.
            arena.StartRound();
            if (when == "after a win") GameState.Instance!.Win();
            else hero.GetProjectileDamage(1000);
        }
        var expected = when switch
        {
            "before the round" => RoundState.OnHold,
            "after a win" => RoundState.Completed,
            _ => RoundState.Failed,
        };
        // Makes sure the setup reached the intended state before the keys are tried.
        Assert.Equal(expected, arena.State);

        // One key per frame, since a frame fires at most one ability. Three frames are also short
        // enough for the cleave volume to be still alive below.
        arena.Frame(i => i.TapKey(Key.Alpha1));
        arena.Frame(i => i.TapKey(Key.Alpha2));
        arena.Frame(i => i.TapKey(Key.Alpha3));

        Assert.Equal("cleave+shield+powerUp", Fired());
        Assert.Single(arena.Spawned(AbilityBuild.CleaveVolume));
        Assert.True(hero.isShieldActivated);
        Assert.True(hero.shield.ActiveSelf);
        Assert.Equal(20, hero.damage);
        Assert.Equal(hero.powerUpMaterial, hero.renderer.SharedMaterial);
        Assert.True(VirtualCamera.First!.FieldOfView < 60);
    }

    [Theory]
    // time scale during the cooldown (the encounter's slow motion slows it)
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void The_cooldown_image_dims_empties_and_fills_with_the_cooldown_on_scaled_time(float timeScale)
    {
        using var arena = Arena();
        var image = System.cleaveImage;
        Time.TimeScale = timeScale;

        double firedAt = arena.Engine.Time.ScaledTimeExact;
        System.UseCleaveAbility();
        Assert.Equal(0, image.FillAmount);
        Assert.Equal(1, image.Alpha);

        // Half way through the cooldown in game time, the image is half full and dimmed.
        arena.Seconds(1.5f / timeScale);
        // The wait is in real seconds, so 1.5 s of game time takes 3 s at scale 0.5 and 7.5 s at
        // scale 0.2.
        Assert.Equal(0.5f, image.FillAmount, 2);
        Assert.Equal(System.alphaForCooldown, image.Alpha, 4);
        Assert.True(System.isCleaveInCooldown);

        // The frame the cooldown ends, the image is full; it brightens over the fade time after.
        int frames = 0;
        // The frame limit keeps a cooldown that never ends from looping forever; the checks after
        // the loop then fail.
        while (System.isCleaveInCooldown && frames++ < 1000)
        {
            Assert.True(image.FillAmount < 1, "full only when the cooldown ends");
            arena.Frame();
        }
        Assert.Equal(1, image.FillAmount);
        // The end may come up to one 0.02 s step late, scaled like the rest: at scale 0.2 the
        // upper bound is 3.004 s. The lower bound only forgives rounding.
        Assert.InRange(arena.Engine.Time.ScaledTimeExact - firedAt, 3.0 - 1e-6, 3.0 + 0.02 * timeScale);
        Assert.True(image.Alpha < 1);
        // The fade also runs on scaled time, so its 0.2 s last a full real second at scale 0.2.
        arena.Seconds(System.timeForAlphaChange / timeScale);
        Assert.Equal(1, image.Alpha, 4);
    }

    [Theory]
    // cooldown, seconds from the cooldown's end to the next firing, alpha the image settles at
    [InlineData(0.1f, -1f, 1f)]    // a cooldown shorter than the fade: the brightening overlaps the dimming
    [InlineData(3f, 0.1f, 0.4f)]   // firing again during the brightening: the dimming is the later fade
    public void Overlapping_fades_of_one_image_are_not_cancelled_and_it_settles_at_the_later_target(float cooldown, float refireAfter, float settles)
    {
        // The fade is stretched from 0.2 s to 0.5 s so that a dimming and a brightening can
        // overlap.
        using var arena = Arena(a => { a.cleaveCooldown = cooldown; a.timeForAlphaChange = 0.5f; });
        var image = System.cleaveImage;
        System.UseCleaveAbility();
        arena.Seconds(cooldown + 0.02f);
        Assert.False(System.isCleaveInCooldown);
        // A negative value marks the row that does not fire again.
        if (refireAfter >= 0)
        {
            arena.Seconds(refireAfter);
            float mid = image.Alpha;
            Assert.InRange(mid, 0.41f, 0.99f);   // half way up when the next firing begins to dim it
            System.UseCleaveAbility();
        }
        else Assert.InRange(image.Alpha, 0.41f, 0.99f);   // still on its way down
        // Outlasts both fades. In the first row the dimming ends 0.5 s after firing and the
        // brightening at 0.6 s, leaving alpha 1. In the second the new dimming ends after 0.5 s
        // and the 3 s cooldown is still running, so alpha stays at 0.4.
        arena.Seconds(1.2f);
        Assert.Equal(settles, image.Alpha, 4);
    }
}
