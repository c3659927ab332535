using Quorvane.Platform.Audio;
using Quorvane.Platform.Services;

namespace Quorvane.Platform;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    public ulong Seed { get; set; } = 1;
    /// <summary>The player's data folder (preferences, analytics). Null keeps everything in memory.</summary>
    public string? DataDirectory { get; set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public IAudioBackend? AudioBackend { get; set; }
    /// <summary>Where log lines go from the start (so start-up warnings, such as a broken preferences file, are seen).</summary>
    public List<ILogSink> LogSinks { get; } = new();
    /// <summary>The run's launch choices (<see cref="Engine.Launch"/>).</summary>
    public Dictionary<string, string> Launch { get; } = new(StringComparer.Ordinal);
}
