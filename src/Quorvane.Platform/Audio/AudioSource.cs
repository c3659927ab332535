namespace Quorvane.Platform.Audio;

/// <summary>A source that plays one-shots: they overlap, and Stop silences all of them at once.</summary>
public sealed class AudioSource : Component
{
    readonly List<int> voices = new();

    [Authored] public float volume = 1f;

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        var backend = Engine.Current.Audio.Backend;
        // Voices that have finished leave the list (kept in order, without a closure per shot).
        int write = 0;
        for (int i = 0; i < voices.Count; i++)
            if (backend.IsPlaying(voices[i])) voices[write++] = voices[i];
        voices.RemoveRange(write, voices.Count - write);
        voices.Add(backend.Play(clip, Math.Clamp(volume * volumeScale, 0f, 1f)));
    }

    public void Stop()
    {
        var backend = Engine.Current.Audio.Backend;
        foreach (var v in voices) backend.Stop(v);
        voices.Clear();
    }

    public bool IsPlaying
    {
        get
        {
            var backend = Engine.Current.Audio.Backend;
            foreach (var v in voices) if (backend.IsPlaying(v)) return true;
            return false;
        }
    }

    internal override void EngineRemoved() => Stop();
}
