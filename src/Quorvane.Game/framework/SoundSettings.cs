using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Platform.Audio;

namespace Quorvane.Settings;

/// <summary>The sound table: for each kind of sound, the clips one of which plays, each at its own volume.</summary>
public sealed class SoundSettings : Asset
{
    const string MissingSoundError = "В массиве звуков нет звука для типа {0}";
    const string NoClipsWarning = "У звука типа {0} в массиве звуков нет клипов: звук не играет.";

    /// <summary>The sound kinds, searched in order.</summary>
    [Authored] public Sound[] sounds = [];

    /// <summary>Picks a random clip of the first entry of the kind. An entry without clips gives no clip
    /// (with a warning); a kind without an entry is an argument error.</summary>
    public void GetSoundClip(SoundType type, out AudioClip? clip, out float volume)
    {
        for (int i = 0; i < sounds.Length; i++)
        {
            var sound = sounds[i];
            if (sound.Type != type) continue;
            var clips = sound.Clips;
            if (clips.Length == 0)
            {
                Log.Warning(string.Format(NoClipsWarning, type));
                clip = null;
                volume = 0f;
                return;
            }
            // Drawn apart from the game's own numbers: which clip plays never changes the fight.
            var chosen = clips[Engine.Current.PresentationRandom.Range(0, clips.Length)];
            clip = chosen.Clip;
            volume = chosen.Volume;
            return;
        }
        throw new ArgumentNullException(string.Format(MissingSoundError, type));
    }

    /// <summary>One kind of sound and its candidate clips.</summary>
    public sealed class Sound
    {
        [Authored] public SoundType type;
        [Authored] public ClipParameters[] clips = [];

        public SoundType Type => type;
        public ClipParameters[] Clips => clips;
    }

    /// <summary>A clip and the volume scale it plays at.</summary>
    public sealed class ClipParameters
    {
        [Authored] public AudioClip? clip;
        /// <summary>Volume scale, authored in the range 0 to 1.</summary>
        [Authored] public float volume = 0.5f;

        public AudioClip? Clip => clip;
        public float Volume => volume;
    }
}
