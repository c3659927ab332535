using Quorvane.Platform.Inputs;

namespace Quorvane.Platform.Headless;

/// <summary>Feeds one frame's input: a script, the autoplay bot, a test.</summary>
public interface IInputScript
{
    /// <summary>Sets <paramref name="input"/> for frame number <paramref name="frame"/> (1 for the first frame).</summary>
    void Apply(int frame, InputState input);

    /// <summary>The frame time the script gives frame number <paramref name="frame"/>, or null for the run's own.</summary>
    float? FrameTimeAt(int frame) => null;
}

/// <summary>
/// Runs the engine without a window: loads a scene and advances frames at a fixed frame time with
/// scripted input. Every game test and the program's headless run drive the game through one of these.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    readonly bool ownsEngine;

    public Engine Engine { get; }
    public float FrameTime { get; set; }
    public IInputScript? Script { get; set; }
    /// <summary>When set, records every frame's input and frame time as the frame starts.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>A runner with an engine of its own, made from <paramref name="options"/> and let go with the runner.</summary>
    public HeadlessRunner(EngineOptions? options = null, IAssetService? assets = null, float frameTime = 1f / 60f)
        : this(new Engine(options), frameTime, ownsEngine: true)
    {
        if (assets != null) Engine.Assets = assets;
    }

    /// <summary>A runner that drives an engine made and let go by someone else (the program's session).</summary>
    public HeadlessRunner(Engine engine, float frameTime) : this(engine, frameTime, ownsEngine: false) { }

    HeadlessRunner(Engine engine, float frameTime, bool ownsEngine)
    {
        Engine = engine;
        FrameTime = frameTime;
        this.ownsEngine = ownsEngine;
    }

    public int Frame => Engine.Time.FrameCount;

    public void LoadScene(string name)
    {
        Engine.MakeCurrent();
        Engine.Scene.LoadScene(name);
    }

    /// <summary>Loads a scene given directly rather than by name.</summary>
    public void LoadScene(SceneAsset scene)
    {
        Engine.MakeCurrent();
        var previous = Engine.Scene.SceneSource;
        Engine.Scene.SceneSource = n => n == scene.AssetPath ? scene : previous?.Invoke(n);
        Engine.Scene.LoadScene(scene.AssetPath);
    }

    /// <summary>Runs one frame; <paramref name="input"/> may change the snapshot first. The frame time is the
    /// script's for the frame, if it gives one, else <see cref="FrameTime"/>.</summary>
    public void Step(Action<InputState>? input = null)
    {
        Engine.MakeCurrent();
        int frame = Engine.Time.FrameCount + 1;
        Script?.Apply(frame, Engine.Input);
        input?.Invoke(Engine.Input);
        float dt = Script?.FrameTimeAt(frame) ?? FrameTime;
        if (Recorder != null) dt = Recorder.Capture(Engine.Input, dt);
        Engine.Frame(dt);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs for a span of game time at the fixed frame time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void Dispose()
    {
        if (ownsEngine) Engine.Dispose();
    }
}
