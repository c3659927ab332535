using Quorvane.Platform.Animation;
using Quorvane.Platform.Audio;
using Quorvane.Platform.CameraRig;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;
using Quorvane.Platform.Tweening;

namespace Quorvane.Platform;

/// <summary>
/// The engine: one scene, its clock, input, services and subsystems, advanced one frame at a time.
/// Game code reaches the engine of its thread through <see cref="Current"/> and the static facades
/// (<see cref="Scene"/>, <see cref="Time"/>, <see cref="Rng"/>, <see cref="Log"/>...).
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] static Engine? current;

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");
    public static bool HasCurrent => current != null;

    public EngineTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Random32 Random { get; }
    /// <summary>Random numbers for presentation only (which clip of a sound plays), so that what is heard
    /// never shifts the game's own draws.</summary>
    public Random32 PresentationRandom { get; }
    public LogService Log { get; } = new();
    public SceneGraph Scene { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public GameEventBus GameEvents { get; } = new();
    public AnalyticsSink Analytics { get; }
    public HapticsSwitch Haptics { get; } = new();
    /// <summary>The window the game runs in: fullscreen and quit requests.</summary>
    public HostWindow Window { get; } = new();
    /// <summary>The program's recording of the run, as the game may start and stop writing it.</summary>
    public RecordingControl Recording { get; } = new();
    public AudioService Audio { get; }
    public PreferenceStore Prefs { get; }
    public IAssetService Assets
    {
        get => assets;
        set
        {
            // Idle instances belong to the old service's templates.
            if (value != assets) Scene.DropPools();
            assets = value;
        }
    }
    IAssetService assets = NoAssets.Instance;
    /// <summary>The run's trace (JSON lines), silent until a writer is added.</summary>
    public TraceChannel Trace { get; }
    /// <summary>Choices the program made for this run (from its command line) that the game reads, such as
    /// the level to play; they are never stored.</summary>
    public IReadOnlyDictionary<string, string> Launch { get; }

    // Subsystems, in the order their frame stages run.
    public PhysicsSystem Physics { get; }
    public NavigationSystem Navigation { get; }
    internal AnimationSystem Animation { get; }
    internal CameraRigSystem CameraRig { get; }
    public InterfaceSystem Interface { get; }
    public RenderingSystem Rendering { get; }
    readonly EngineSystem[] systems;

    /// <summary>The subsystems in frame order, as the frame walks them (the benchmarks time each stage by
    /// standing in for its subsystem here).</summary>
    internal EngineSystem[] InternalSystems => systems;

    public bool IsRunning { get; private set; } = true;
    internal bool InFrame { get; private set; }

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Random = new Random32(options.Seed);
        PresentationRandom = new Random32(options.Seed ^ 0x5EED_50D5UL);
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        Scene = new SceneGraph(this);
        Scene.SceneSource = name => Assets.Load<SceneAsset>(name);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Prefs = new PreferenceStore(options.DataDirectory, Log);
        Analytics = new AnalyticsSink(options.DataDirectory, Log);
        Audio = new AudioService(options.AudioBackend);
        Trace = new TraceChannel(this);
        Launch = new Dictionary<string, string>(options.Launch, StringComparer.Ordinal);
        Time.FixedDeltaTime = options.FixedDeltaTime;
        current = this;
        Physics = new PhysicsSystem(this);
        Navigation = new NavigationSystem(this);
        Animation = new AnimationSystem(this);
        CameraRig = new CameraRigSystem(this);
        Interface = new InterfaceSystem(this);
        Rendering = new RenderingSystem(this);
        systems = [Physics, Navigation, Animation, CameraRig, Interface, Rendering];
    }

    /// <summary>Makes this engine the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Runs one frame: input, time, begins, fixed steps, frame hooks, routines, tweens,
    /// agents and animators, the camera rig and the late hooks, then the end-of-frame removals.</summary>
    public void Frame(float unscaledDelta)
    {
        if (!IsRunning) throw new ObjectDisposedException(nameof(Engine));
        current = this;
        InFrame = true;
        try
        {
            // 1. Input (the caller filled Input before the frame).
            Input.BeginFrame();
            for (int i = 0; i < systems.Length; i++) systems[i].AfterInput();

            // 2. Time.
            Time.Advance(unscaledDelta);

            // 3. Begins.
            Scene.RunBegins();

            // 4. Fixed steps.
            int steps = Time.TakeFixedSteps();
            for (int s = 0; s < steps; s++)
            {
                Time.EnterFixedStep();
                var list = Scene.PhysicsStepList;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.Begun && c.InternalActiveAndEnabled) Invoke(c, Hook.PhysicsStep);
                }
                for (int i = 0; i < systems.Length; i++) systems[i].FixedStep(Time.FixedDeltaTime);
                Time.LeaveFixedStep();
            }

            // 5. Frame hooks.
            var frame = Scene.FrameList;
            for (int i = 0; i < frame.Count; i++)
            {
                var c = frame[i];
                if (!c.Begun || !c.InternalActiveAndEnabled) continue;
                try { c.CallFrame(); }
                catch (Exception e) { ReportHookError(c, nameof(Hook.Frame), e); }
            }

            // 6. Routines. 7. Tweens.
            Routines.Advance();
            Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

            // 8. Agents, animators.
            for (int i = 0; i < systems.Length; i++) systems[i].Update(Time.DeltaTime);

            // 9. Camera rig, then late hooks: a hook that reads the camera (its projection) sees this frame's.
            for (int i = 0; i < systems.Length; i++) systems[i].BeforeLateFrame();
            var late = Scene.LateFrameList;
            for (int i = 0; i < late.Count; i++)
            {
                var c = late[i];
                if (c.Begun && c.InternalActiveAndEnabled) Invoke(c, Hook.LateFrame);
            }
            for (int i = 0; i < systems.Length; i++) systems[i].LateUpdate();

            // 10. Removals and scene loads.
            Scene.EndFrame();
            Trace.EndFrame();
        }
        finally
        {
            InFrame = false;
            Input.EndFrame();
        }
    }

    /// <summary>Calls one hook, reporting an exception as an error line instead of ending the frame.</summary>
    internal void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.CallCreate(); break;
                case Hook.Begin: c.CallBegin(); break;
                case Hook.Frame: c.CallFrame(); break;
                case Hook.LateFrame: c.CallLateFrame(); break;
                case Hook.PhysicsStep: c.CallPhysicsStep(); break;
                case Hook.Activated: c.CallActivated(); break;
                case Hook.Deactivated: c.CallDeactivated(); break;
                case Hook.Destroyed: c.CallDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            ReportHookError(c, hook.ToString(), e);
        }
    }

    internal void ReportHookError(Component c, string hook, Exception e)
    {
        if (e is EngineFatalException) throw e;
        Log.Error($"{c.GetType().Name}.On{hook} on '{c.Name}': {e.GetType().Name}: {e.Message}");
        Log.Debug(e.ToString());
        HookErrors++;
    }

    /// <summary>How many hooks ended in an exception; tests expect none.</summary>
    public int HookErrors { get; private set; }

    internal void OnComponentsRemoved()
    {
        Routines.DropDead();
        for (int i = 0; i < systems.Length; i++) systems[i].ComponentsRemoved();
    }

    internal void BeforeSceneObjectsCreated(string sceneName)
    {
        for (int i = 0; i < systems.Length; i++) systems[i].SceneLoading(sceneName);
    }

    /// <summary>Clears the scene and closes the services. The engine is the thread's current one while its
    /// objects go (their removal hooks reach it as in any frame); the one current before comes back after,
    /// so disposing one engine of several on a thread leaves the others as they were.</summary>
    public void Dispose()
    {
        if (!IsRunning) return;
        var before = current;
        current = this;
        try
        {
            Scene.Clear();
            IsRunning = false;
            for (int i = 0; i < systems.Length; i++) systems[i].Dispose();
            Prefs.Dispose();
            Analytics.Dispose();
            Log.Dispose();
        }
        finally
        {
            current = before == this ? null : before;
        }
    }
}
