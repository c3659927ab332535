using Quorvane.Enums;
using Quorvane.Game.Tests.Reliability;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Content;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped main scene run headless over the shipped content, at a chosen level, with the log
/// collected and preferences kept in memory.</summary>
sealed class ContentRun : IDisposable
{
    public const string MainScene = "Scenes/Main";
    static readonly global::System.Reflection.Assembly[] GameTypes = [GameAssembly.Assembly];

    public HeadlessRunner Runner { get; }
    public MemoryLogSink Log { get; } = new();
    public JsonAssetService Content { get; }

    public ContentRun(int level = 0, ulong seed = 1)
    {
        var options = new EngineOptions { Seed = seed };
        options.LogSinks.Add(Log);
        Runner = new HeadlessRunner(options);
        Content = new JsonAssetService(RepositoryPaths.Content, GameTypes, Runner.Engine.Log);
        Runner.Engine.Assets = Content;
        Runner.Engine.MakeCurrent();
        Runner.Engine.Input.SetScreen(540, 960);
        Runner.Engine.Prefs.SetInt("Progress_Level", level);
        Runner.LoadScene(MainScene);
    }

    public Engine Engine => Runner.Engine;
    public RoundState State => GameState.Instance!.State;
    public PlayerController Hero => PlayerController.Instance!;
    public IEnumerable<string> Problems => Log.At(LogLevel.Warning).Concat(Log.At(LogLevel.Error));

    public void Dispose() => Runner.Dispose();
}
