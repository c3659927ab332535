using Quorvane.Platform;
using Quorvane.Platform.Audio;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Services;
using Quorvane.Settings;

namespace Quorvane.Game.Tests.Framework;

/// <summary>A headless run over a small scene built in code, with settings assets in memory and the
/// log, game events and analytics reports collected for the test to read.</summary>
sealed class FrameworkRun : IDisposable
{
    public const string SceneName = "Main";

    public HeadlessRunner Runner { get; }
    public MemoryAssets Assets { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public List<string> Events { get; } = new();

    public FrameworkRun(GeneralSettings? general = null, bool withGeneralSettings = true, float frameTime = 1f / 60f)
    {
        if (withGeneralSettings) Assets.Add("Settings/GeneralSettings", general ?? new GeneralSettings());
        Runner = new HeadlessRunner(assets: Assets, frameTime: frameTime);
        Engine.Log.AddSink(Log);
        Engine.GameEvents.Listen(Events.Add);
    }

    public Engine Engine => Runner.Engine;
    public List<(int kind, int level)> Reports => Engine.Analytics.Reports;
    public RecordingAudioBackend Audio => (RecordingAudioBackend)Engine.Audio.Backend;
    public IEnumerable<string> Warnings => Log.At(LogLevel.Warning);
    public IEnumerable<string> Errors => Log.At(LogLevel.Error);
    public IEnumerable<string> Infos => Log.At(LogLevel.Info);

    /// <summary>Loads a scene whose root objects <paramref name="build"/> makes afresh on every load.</summary>
    public void Load(Action<List<SceneObject>> build) => Runner.LoadScene(SceneAsset.FromCode(SceneName, build));

    public void Step(Action<Platform.Inputs.InputState>? input = null) => Runner.Step(input);
    public void Run(int frames) => Runner.Run(frames);
    public void Tap() => Runner.Step(i => i.TapPointer(new(270, 480)));

    public void Dispose() => Runner.Dispose();

    /// <summary>A detached object carrying a new component of type T, set up by <paramref name="setup"/>.</summary>
    public static SceneObject With<T>(string name, Action<T>? setup = null) where T : Component, new()
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<T>();
        setup?.Invoke(c);
        return obj;
    }
}

/// <summary>Counts its own begins; tells whether an object lived to its first frame.</summary>
sealed class BeginProbe : Component
{
    public int Begins;
    protected override void OnBegin() => Begins++;
}
