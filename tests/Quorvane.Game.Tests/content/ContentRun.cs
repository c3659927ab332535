using Quorvane.Enums;
using Quorvane.Game.Tests.Reliability;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Content;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped main scene run headless over the shipped content (or a copy of it), at a chosen level,
/// with the log collected and preferences kept in memory.</summary>
sealed class ContentRun : IDisposable
{
    public const string MainScene = "Scenes/Main";
    static readonly global::System.Reflection.Assembly[] GameTypes = [GameAssembly.Assembly];

    public HeadlessRunner Runner { get; }
    public MemoryLogSink Log { get; } = new();
    public JsonAssetService Content { get; }

    /// <summary>The run at <paramref name="level"/> over the shipped content, or over <paramref name="content"/>
    /// (a folder laid out like it) whose files may also name component types of <paramref name="moreTypes"/>.</summary>
    public ContentRun(int level = 0, ulong seed = 1, string? content = null, global::System.Reflection.Assembly? moreTypes = null)
    {
        var options = new EngineOptions { Seed = seed };
        options.LogSinks.Add(Log);
        Runner = new HeadlessRunner(options);
        var types = moreTypes == null ? GameTypes : [.. GameTypes, moreTypes];
        Content = new JsonAssetService(content ?? RepositoryPaths.Content, types, Runner.Engine.Log);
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
