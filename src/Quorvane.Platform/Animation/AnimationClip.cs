using Quorvane.Platform.Content;

namespace Quorvane.Platform.Animation;

/// <summary>
/// Keyframed motion of the bones under an animated object, with events. Bones are named by their path
/// below the animated object ("Rig/Hips/Spine"; "" or "." for the object itself). Rotation keys are Euler
/// degrees; values between keys are interpolated linearly (rotations the shortest way).
/// An event calls the public parameterless operation of its name on the animated object's components
/// when playback passes its time, once per loop.
/// </summary>
public sealed class AnimationClip : Asset, Content.ISelfCheckingAsset
{
    /// <summary>Seconds; 0 takes the time of the last key or event.</summary>
    [Authored] public float length;
    [Authored] public bool loop = true;
    [Authored] public List<BoneCurve> curves = new();
    [Authored] public List<ClipEvent> events = new();

    readonly object gate = new();
    CompiledClip? compiled;

    IEnumerable<(string jsonPath, string message)> Content.ISelfCheckingAsset.Check() => Content.ISelfCheckingAsset.FromLines(Validate());

    /// <summary>Every problem of the clip, each as "$.path: message"; empty when it is sound.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        if (!float.IsFinite(length) || length < 0) problems.Add($"$.length: must be a number of seconds of 0 or more, not {length}");
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            if (c == null) { problems.Add($"$.curves[{i}]: is empty"); continue; }
            if (c.keys.Count == 0) problems.Add($"$.curves[{i}].keys: a curve needs at least one key");
            for (int k = 0; k < c.keys.Count; k++)
            {
                var key = c.keys[k];
                if (key == null) { problems.Add($"$.curves[{i}].keys[{k}]: is empty"); continue; }
                if (!float.IsFinite(key.time) || key.time < 0) problems.Add($"$.curves[{i}].keys[{k}].time: must be 0 or more, not {key.time}");
                if (!float.IsFinite(key.value.X) || !float.IsFinite(key.value.Y) || !float.IsFinite(key.value.Z))
                    problems.Add($"$.curves[{i}].keys[{k}].value: must be finite numbers");
                if (k > 0 && c.keys[k - 1] != null && key.time < c.keys[k - 1].time)
                    problems.Add($"$.curves[{i}].keys[{k}].time: keys must be in time order ({key.time} comes after {c.keys[k - 1].time})");
            }
        }
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e == null) { problems.Add($"$.events[{i}]: is empty"); continue; }
            if (string.IsNullOrWhiteSpace(e.method)) problems.Add($"$.events[{i}].method: names no operation");
            if (!float.IsFinite(e.time) || e.time < 0) problems.Add($"$.events[{i}].time: must be 0 or more, not {e.time}");
        }
        return problems;
    }

    /// <summary>The clip in the form playback reads; built once.</summary>
    internal CompiledClip Compiled
    {
        get
        {
            if (compiled != null) return compiled;
            lock (gate)
            {
                if (compiled != null) return compiled;
                var problems = Validate();
                if (problems.Count > 0)
                    throw new ContentException($"{Describe()}: {string.Join("; ", problems)}");
                compiled = new CompiledClip(this);
                return compiled;
            }
        }
    }

    internal string Describe() => AssetPath.Length > 0 ? AssetPath : "animation clip";
}

/// <summary>Which part of a bone's local placement a curve moves.</summary>
public enum ClipChannel { Position, Rotation, Scale }

/// <summary>The keys of one bone channel.</summary>
public sealed class BoneCurve
{
    [Authored] public string bone = "";
    [Authored] public ClipChannel channel;
    [Authored] public List<Keyframe> keys = new();
}

/// <summary>A value at a time: a local position, Euler degrees, or a local scale.</summary>
public sealed class Keyframe
{
    [Authored] public float time;
    [Authored] public Vec3 value;

    public Keyframe() { }
    public Keyframe(float time, Vec3 value) { this.time = time; this.value = value; }
}

/// <summary>A call at a time of the clip: the public parameterless operation <c>method</c>.</summary>
public sealed class ClipEvent
{
    [Authored] public float time;
    [Authored] public string method = "";

    public ClipEvent() { }
    public ClipEvent(float time, string method) { this.time = time; this.method = method; }
}
