using Quorvane.Enums;
using Quorvane.Platform;

namespace Quorvane.System;

/// <summary>
/// Sits next to an animator and turns its clips' sound events into sounds: a swing's whoosh before the
/// blow lands, a footfall as a foot meets the ground, the push of a jump. Each goes through the sound
/// system, so the sound switch silences them like every other sound.
/// </summary>
public sealed class AnimationSounds : Component
{
    public void SwingSound() => Play(SoundType.Swing);

    public void StepSound() => Play(SoundType.Step);

    public void JumpSound() => Play(SoundType.Jump);

    static void Play(SoundType sound)
    {
        var system = SoundSystem.Instance;
        if (system != null) system.PlaySound(sound);
    }
}
