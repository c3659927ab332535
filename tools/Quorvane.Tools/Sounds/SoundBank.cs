using Quorvane.Tools.Sounds.Dsp;
using Quorvane.Tools.Sounds.Recipes;
using Quorvane.Tools.Sounds.Wav;

namespace Quorvane.Tools.Sounds;

/// <summary>Every sound effect of the game, and the finishing chain that turns a drawn signal into a WAV file.</summary>
public static class SoundBank
{
    /// <summary>The sounds, by file name; soft, frequent sounds peak lower than the big moments.</summary>
    public static IReadOnlyList<SoundRecipe> All { get; } =
    [
        new("ui_click", -3.0, InterfaceSounds.UiClick),
        new("swing", -2.0, CombatSounds.Swing),
        new("hit_enemy", -1.0, CombatSounds.HitEnemy),
        new("hit_hero", -1.0, CombatSounds.HitHero),
        new("enemy_die", -1.5, CombatSounds.EnemyDie),
        new("hero_die", -1.0, CombatSounds.HeroDie),
        new("shot", -2.0, CombatSounds.Shot),
        new("impact", -1.5, CombatSounds.Impact),
        new("shield_block", -1.5, CombatSounds.ShieldBlock),
        new("pickup", -2.5, LootSounds.Pickup),
        new("chest_hit", -2.0, LootSounds.ChestHit),
        new("chest_burst", -1.0, LootSounds.ChestBurst),
        new("jump", -2.5, MovementSounds.Jump),
        new("land", -2.5, MovementSounds.Land),
        new("cleave", -1.0, CombatSounds.Cleave),
        new("power_up", -1.5, AbilitySounds.PowerUp),
        new("shield_up", -1.5, AbilitySounds.ShieldUp),
        new("slowmo", -1.5, AbilitySounds.SlowMotion),
        new("win", -1.0, Stingers.Win),
        new("lose", -1.0, Stingers.Lose),
        new("step", -3.0, MovementSounds.Step),
    ];

    /// <summary>Draws the sound, cleans it (no DC offset, no clicks at the edges), normalises it to its peak and encodes it.</summary>
    public static byte[] Render(SoundRecipe recipe)
    {
        var signal = recipe.Draw()
            .HighPass(25)
            .FadeEdges(0.0005, 0.02)
            .Normalise(recipe.PeakDb);
        return WavFile.Encode(signal.ToPcm16(), Signal.SampleRate);
    }

    /// <summary>The file name a sound is written under.</summary>
    public static string FileName(SoundRecipe recipe) => recipe.Name + ".wav";
}
