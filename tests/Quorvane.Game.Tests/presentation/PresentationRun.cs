using Quorvane.Autoplay;
using Quorvane.Enums;
using Quorvane.Game.Tests.Reliability;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Content;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Services;
using Quorvane.System;

namespace Quorvane.Game.Tests.Presentation;

/// <summary>
/// A shipped level in the main scene played by the bot, its trace kept, with a chance to set preferences
/// before the trace starts and the scene loads, and to change the scene before its first frame (switching
/// presentation off).
/// </summary>
sealed class PresentationRun : IDisposable
{
    static readonly global::System.Reflection.Assembly[] GameTypes = [GameAssembly.Assembly];

    public HeadlessRunner Runner { get; }
    public MemoryLogSink Log { get; } = new();
    public List<string> Trace { get; } = new();

    public PresentationRun(int level, ulong seed = 3, Action<Engine>? beforeLoad = null, Action<Engine>? beforeFirstFrame = null)
    {
        var options = new EngineOptions { Seed = seed };
        options.LogSinks.Add(Log);
        Runner = new HeadlessRunner(options) { Script = new AutoplayBot() };
        Runner.Engine.Assets = new JsonAssetService(RepositoryPaths.Content, GameTypes, Runner.Engine.Log);
        Runner.Engine.MakeCurrent();
        Runner.Engine.Input.SetScreen(540, 960);
        beforeLoad?.Invoke(Runner.Engine);
        Runner.Engine.Trace.AddWriter(Trace.Add);
        Runner.Engine.Prefs.SetInt("Progress_Level", level);
        Runner.LoadScene("Scenes/Main");
        beforeFirstFrame?.Invoke(Runner.Engine);
    }

    public Engine Engine => Runner.Engine;
    public RoundState State => GameState.Instance!.State;
    public bool Over => State is RoundState.Completed or RoundState.Failed;

    /// <summary>Plays until the round is over (at most 150 s), calling <paramref name="everyFrame"/> after each frame.</summary>
    public void Play(Action? everyFrame = null)
    {
        bool over = Runner.RunUntil(() =>
        {
            everyFrame?.Invoke();
            return Over;
        }, 60 * 150);
        Assert.True(over, "the round was still running after 150 s");
    }

    /// <summary>The components the game shows itself with and nothing reads: the cues and the music.</summary>
    public static bool IsPresentation(Component c) =>
        c.GetType().Namespace == "Quorvane.Presentation" || c is MusicPlayer;

    /// <summary>Switches every presentation component of the scene off before it begins.</summary>
    public static void WithoutPresentation(Engine engine)
    {
        var all = new List<Component>();
        engine.Scene.FindAll(all, includeInactive: true);
        foreach (var c in all)
            if (IsPresentation(c)) c.Enabled = false;
    }

    public void Dispose() => Runner.Dispose();
}
