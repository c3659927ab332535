using Quorvane.Platform.Content;

namespace Quorvane.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: holds the parameter values, runs the state
/// machine once a frame (after tweens, on scaled time), moves the bones the clips name under its object
/// and calls clip events on its object's components. Disabled, it holds its pose and fires nothing;
/// parameters can still be set. Parameters and states are addressed by name; an unknown name is
/// reported once as a warning and otherwise ignored.
/// </summary>
[Recyclable]
public sealed partial class Animator : Component
{
    [Authored] public AnimatorController? controller;
    /// <summary>Playback factor over every state's own speed.</summary>
    [Authored] public float speed = 1f;

    CompiledController? compiled;
    AnimatorController? compiledFrom;
    bool broken;
    float[] floats = [];
    int[] ints = [];
    HashSet<string>? warned;

    /// <summary>The controller it plays; setting it starts over in the new controller's default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set => controller = value;
    }

    /// <summary>Puts every parameter back to its controller's starting value (triggers unset).</summary>
    public void ResetParameters()
    {
        if (!Ready()) return;
        Array.Copy(compiled!.DefaultFloats, floats, floats.Length);
        Array.Copy(compiled.DefaultInts, ints, ints.Length);
    }

    // ---- Parameters ----------------------------------------------------------------

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterKind.Bool);
        if (i >= 0) ints[i] = value ? 1 : 0;
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterKind.Bool);
        return i >= 0 && ints[i] != 0;
    }

    public void SetInteger(string name, int value)
    {
        int i = Parameter(name, AnimatorParameterKind.Int);
        if (i >= 0) ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Parameter(name, AnimatorParameterKind.Int);
        return i >= 0 ? ints[i] : 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterKind.Float);
        if (i >= 0) floats[i] = float.IsFinite(value) ? value : 0;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterKind.Float);
        return i >= 0 ? floats[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (or it is reset).</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterKind.Trigger);
        if (i >= 0) ints[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterKind.Trigger);
        if (i >= 0) ints[i] = 0;
    }

    /// <summary>Whether a trigger is set and waiting for its transition.</summary>
    public bool GetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterKind.Trigger);
        return i >= 0 && ints[i] != 0;
    }

    public bool HasParameter(string name) => Ready() && compiled!.ParameterIndex.ContainsKey(name);

    int Parameter(string name, AnimatorParameterKind kind)
    {
        if (!Ready()) return -1;
        if (!compiled!.ParameterIndex.TryGetValue(name ?? "", out int i))
        {
            if (FirstWarning(name ?? "")) Engine.Current.Log.Warning($"Animator on '{Name}': {controller!.Describe()} has no parameter '{name}'");
            return -1;
        }
        if (compiled.Kinds[i] != kind)
        {
            if (FirstWarning(name!)) Engine.Current.Log.Warning($"Animator on '{Name}': parameter '{name}' is {compiled.Kinds[i]}, not {kind}");
            return -1;
        }
        return i;
    }

    // ---- Set-up --------------------------------------------------------------------

    /// <summary>Compiles the controller and sets the starting values once; false without a usable controller.</summary>
    bool Ready()
    {
        if (compiled != null && compiledFrom == controller) return true;
        if (compiledFrom != controller)
        {
            // A new controller (or none): start over.
            compiled = null;
            compiledFrom = controller;
            broken = false;
            UnbindPose();
        }
        if (controller == null || broken) return false;
        try
        {
            compiled = controller.Compiled;
        }
        catch (ContentException e)
        {
            broken = true;
            Engine.Current.Log.Error($"Animator on '{Name}': {e.Message}");
            return false;
        }
        floats = (float[])compiled.DefaultFloats.Clone();
        ints = (int[])compiled.DefaultInts.Clone();
        StartIn(compiled.DefaultState);
        return true;
    }

    // Each problem is reported once per animator; the message is only built for the first report.
    HashSet<string>? warnedStates, warnedEvents, warnedBones;

    bool FirstWarning(string parameter) => (warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(parameter);
    bool FirstStateWarning(string state) => (warnedStates ??= new HashSet<string>(StringComparer.Ordinal)).Add(state);
    bool FirstEventWarning(string method) => (warnedEvents ??= new HashSet<string>(StringComparer.Ordinal)).Add(method);
    bool FirstBoneWarning(string bone) => (warnedBones ??= new HashSet<string>(StringComparer.Ordinal)).Add(bone);

    internal override void EngineAttached() => Object.Engine!.Animation.Add(this);

    /// <summary>Back in its controller's default state with the starting parameter values, as a new animator
    /// starts. It keeps its bone binding: the bones are the same objects, back at the placements it was bound
    /// at. A controller changed in the old life was set back with the authored fields, and the animator starts
    /// over in that one by itself.</summary>
    internal override void EngineReused()
    {
        if (controller == null || CurrentStateName.Length == 0) return;
        var fresh = controller.Compiled;
        ResetParameters();
        Play(fresh.States[fresh.DefaultState].Name);
    }
}
