using Quorvane.Enums;
using Quorvane.Platform;

namespace Quorvane.System;

/// <summary>
/// Plays a kind of sound through the sound system: when its object appears (effects, end screens) or when
/// an interface event calls <see cref="Play"/>. The sound switch silences it like every other sound.
/// </summary>
[Recyclable]
public sealed class SoundCue : Component
{
    [Authored] public SoundType sound = SoundType.Temp;
    /// <summary>Play each time the object becomes active (an effect when it is spawned, a screen when shown).</summary>
    [Authored] public bool playOnActivate = true;

    protected override void OnActivated()
    {
        if (playOnActivate) Play();
    }

    public void Play()
    {
        var system = SoundSystem.Instance;
        if (system != null) system.PlaySound(sound);
    }
}
