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

    /// <summary>Waits until the round takes input, then taps to start it.</summary>
    public void StartRound()
    {
        Runner.Run(40);
        Runner.Step(input => input.TapPointer(new global::System.Numerics.Vector2(270, 300)));
    }

    /// <summary>Every component of kind <typeparamref name="T"/> in the scene.</summary>
    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Engine.Scene.FindAll(list);
        return list;
    }

    /// <summary>Puts the hero at <paramref name="at"/> at once, facing <paramref name="facing"/> if given: his agent
    /// goes off and on again, so that it places him on the mesh there, on whichever platform that is.</summary>
    public void PlaceHero(Vec3 at, Vec3? facing = null)
    {
        var hero = Hero;
        hero.agent.Enabled = false;
        hero.Object.Position = at;
        if (facing is { } f) hero.Object.LookAt(new Vec3(f.X, at.Y, f.Z), Rotations.Up);
        hero.agent.Enabled = true;
    }

    public void Dispose() => Runner.Dispose();
}
