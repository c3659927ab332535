using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Platform.Audio;
using Quorvane.Settings;
using Quorvane.Utilities;

namespace Quorvane.System;

/// <summary>Plays sounds by kind as one-shots on one audio source, behind a global on/off switch.</summary>
public sealed class SoundSystem : Singleton<SoundSystem>
{
    /// <summary>The sound table.</summary>
    [Authored] public SoundSettings soundSettings = null!;
    /// <summary>The source on which all sounds play.</summary>
    [Authored] public AudioSource source = null!;

    bool soundEnabled = false;

    /// <summary>The global switch; switching off stops what the source is playing.</summary>
    public bool SoundEnabled
    {
        get => soundEnabled;
        set
        {
            soundEnabled = value;
            if (!value) source.Stop();
        }
    }

    public void PlaySound(SoundType sound)
    {
        if (!soundEnabled) return;
        soundSettings.GetSoundClip(sound, out var clip, out var volume);
        if (clip != null) source.PlayOneShot(clip, volume);
    }
}
