/*
 * Builds animation controllers and clips in code and plays them on a headless engine, so a test
 * can step an animator and count what it does. The static helpers return data objects that a test
 * may still edit before it hands the controller to AnimatedFixture. The fixture puts that
 * controller on "Hero", and the test then moves time on through its runner. Clip events call
 * DoDamage by name on StrikeReceiver, which notes the frame and the animator's state time.
 */
using Quorvane.Platform.Animation;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests.Animation;

/// <summary>Controllers, clips and an animated object built in code.</summary>
internal static class AnimationFixtures
{
    /// <summary>A frame time that adds up exactly, so clip times land where the tests say.</summary>
    public const float Frame = 1f / 64f;

    public static AnimationClip Clip(float length, bool loop = true, params ClipEvent[] events)
    {
        var clip = new AnimationClip { length = length, loop = loop };
        clip.events.AddRange(events);
        return clip;
    }

    /// <summary>
    /// The length is not set here: such a clip runs to its last key, so keys at 0 and 1 make a loop
    /// of one second.
    /// </summary>
    public static AnimationClip Moving(string bone, ClipChannel channel, params (float time, Vec3 value)[] keys)
    {
        var curve = new BoneCurve { bone = bone, channel = channel };
        foreach (var (t, v) in keys) curve.keys.Add(new Keyframe(t, v));
        var clip = new AnimationClip { loop = true };
        clip.curves.Add(curve);
        return clip;
    }

    /// <summary>
    /// Without a clip each call makes a new looping one of a second, so editing one state's clip
    /// leaves the other states alone.
    /// </summary>
    public static AnimatorState State(string name, AnimationClip? clip = null, float speed = 1f, string speedParameter = "") =>
        new() { name = name, clip = clip ?? Clip(1f), speed = speed, speedParameter = speedParameter };

    public static AnimatorParameter Param(string name, AnimatorParameterKind kind) => new() { name = name, kind = kind };

    public static AnimatorTransition When(string from, string to, params AnimatorCondition[] conditions)
    {
        // With no blend time a taken transition is complete at once; tests about blending set
        // their own.
        var t = new AnimatorTransition { from = from, to = to, blendTime = 0 };
        t.conditions.AddRange(conditions);
        return t;
    }

    public static AnimatorCondition Cond(string parameter, ConditionMode mode, float threshold = 0) =>
        new() { parameter = parameter, mode = mode, threshold = threshold };

    public static AnimatorController Controller(AnimatorParameter[] parameters, AnimatorState[] states, params AnimatorTransition[] transitions)
    {
        var c = new AnimatorController { AssetPath = "Animation/Test" };
        c.parameters.AddRange(parameters);
        c.states.AddRange(states);
        c.transitions.AddRange(transitions);
        return c;
    }
}

/// <summary>Counts the clip events it receives and when, in the state's own time.</summary>
internal sealed class StrikeReceiver : Component
{
    public readonly List<float> StateTimes = new();
    public readonly List<int> Frames = new();
    public int Strikes => Frames.Count;

    public void DoDamage()
    {
        Frames.Add(Time.FrameCount);
        StateTimes.Add(GetComponent<Animator>()!.StateTime);
    }
}

/// <summary>A headless engine with one animated object "Hero" carrying an animator and a receiver.</summary>
internal sealed class AnimatedFixture : IDisposable
{
    public readonly HeadlessRunner Run = new(frameTime: AnimationFixtures.Frame);
    public readonly MemoryLogSink Log = new();
    public readonly SceneObject Hero;
    public readonly Animator Animator;
    public readonly StrikeReceiver Receiver;

    public AnimatedFixture(AnimatorController controller, Action<SceneObject>? build = null)
    {
        // The sink goes in before the hero is registered, so messages from the animator's start
        // are caught too. Children made by the build callback and the controller are also in place
        // before registration, ready when the animator looks up its bones.
        Run.Engine.Log.AddSink(Log);
        var hero = new SceneObject("Hero");
        build?.Invoke(hero);
        Animator = hero.AddComponent<Animator>();
        Animator.controller = controller;
        Receiver = hero.AddComponent<StrikeReceiver>();
        Run.Engine.Scene.Register(hero);
        Hero = hero;
    }

    public void Seconds(float seconds) => Run.RunSeconds(seconds);

    public void Dispose() => Run.Dispose();
}
