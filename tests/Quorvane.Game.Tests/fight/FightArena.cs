using System.Numerics;
using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Services;
using Quorvane.Settings;

namespace Quorvane.Game.Tests.Fight;

/// <summary>
/// A headless run over a small fight built in code: settings in memory, the game events, the analytics
/// reports and the trace collected for the test. The default frame time is one physics step, so every
/// frame runs exactly one step.
/// </summary>
sealed class FightArena : IDisposable
{
    public const string SceneName = "Arena";
    public const float Step = 0.02f;

    public HeadlessRunner Runner { get; }
    public MemoryAssets Assets { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public List<string> Events { get; } = new();
    public List<string> Trace { get; } = new();

    public FightArena(float frameTime = Step, ulong seed = 1)
    {
        Assets.Add("Settings/GeneralSettings", new GeneralSettings());
        Runner = new HeadlessRunner(new EngineOptions { Seed = seed }, Assets, frameTime);
        Engine.Log.AddSink(Log);
        Engine.GameEvents.Listen(Events.Add);
        Engine.Trace.AddWriter(Trace.Add);
    }

    public Engine Engine => Runner.Engine;
    public float FrameTime => Runner.FrameTime;
    public List<(int kind, int level)> Reports => Engine.Analytics.Reports;
    public RoundState State => GameState.Instance!.State;
    public PlayerController Hero => PlayerController.Instance!;

    /// <summary>Loads a scene whose root objects <paramref name="build"/> makes, and runs its first frame.</summary>
    public void Load(Action<List<SceneObject>> build)
    {
        Runner.LoadScene(SceneAsset.FromCode(SceneName, build));
        Runner.Step();
    }

    public void Frame(Action<InputState>? input = null) => Runner.Step(input);
    public void Frames(int n) => Runner.Run(n);
    public void Seconds(float seconds) => Runner.RunSeconds(seconds);
    public int FramesIn(float seconds) => (int)MathF.Round(seconds / FrameTime);

    /// <summary>Waits for the round's input to open, then taps (high on the screen, off the stick).</summary>
    public void StartRound()
    {
        Seconds(0.6f);
        Runner.Step(i => i.TapPointer(new Vector2(270, 100)));
        Assert.Equal(RoundState.InProgress, State);
    }

    /// <summary>Deflects the stick (the gamepad feeds the "Movement" joystick) from the next frame on.</summary>
    public void Stick(float h, float v) => Engine.Input.SetStick(new Vector2(h, v));

    public void ReleaseStick() => Engine.Input.SetStick(Vector2.Zero);

    /// <summary>Live top-level objects with this name (spawned effects, debris, loot).</summary>
    public List<SceneObject> Spawned(string name) =>
        Engine.Scene.Roots.Where(r => r.Name == name && r.IsLive).ToList();

    public IEnumerable<string> TraceOf(string type) => Trace.Where(l => l.Contains($"\"type\":\"{type}\""));

    public void Dispose() => Runner.Dispose();
}
