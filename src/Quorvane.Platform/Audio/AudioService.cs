namespace Quorvane.Platform.Audio;

/// <summary>The engine's way to the speakers.</summary>
public sealed class AudioService
{
    public AudioService(IAudioBackend? backend) { Backend = backend ?? new RecordingAudioBackend(); }

    public IAudioBackend Backend { get; set; }
}
