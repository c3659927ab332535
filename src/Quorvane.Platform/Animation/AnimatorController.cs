/*
 * Holds the authored parameters, states and transitions of a state machine, checks them, and turns
 * them once into the index-based CompiledController that playback reads. Validate is the single
 * set of rules: the asset check reports its lines, and Compiled refuses to build while it returns
 * any. The built form is cached and shared by the animators on this asset, so edits to the
 * authored lists only count if made before the first successful read of Compiled. Animator.Ready
 * catches the ContentException of a failed build and does not retry until its controller changes.
 */
using Quorvane.Platform.Content;

namespace Quorvane.Platform.Animation;

/// <summary>
/// A state machine that drives an <see cref="Animator"/>: named parameters (bool, int, float, trigger),
/// states that play clips, and transitions between them. Shared by every animator that uses it; each
/// animator keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorController : Asset, Content.ISelfCheckingAsset
{
    [Authored] public List<AnimatorParameter> parameters = new();
    [Authored] public List<AnimatorState> states = new();
    [Authored] public List<AnimatorTransition> transitions = new();
    /// <summary>The state an animator starts in; empty for the first state.</summary>
    [Authored] public string defaultState = "";

    readonly object gate = new();
    /// <summary>
    /// Null until a build succeeds, then never replaced; assigned only while gate is held.
    /// </summary>
    CompiledController? compiled;

    IEnumerable<(string jsonPath, string message)> Content.ISelfCheckingAsset.Check() => Content.ISelfCheckingAsset.FromLines(Validate());

    /// <summary>Every problem of the controller and its clips, each as "$.path: message"; empty when sound.</summary>
    public List<string> Validate()
    {
        // Problems are gathered rather than stopping at the first one; an entry is skipped early
        // only where its remaining checks would have nothing to read.
        var problems = new List<string>();
        // On a duplicate name the first kind stays, and later checks go by it: "Speed" as Float,
        // then again as Int, gives one problem here and its conditions are judged as Float.
        var kinds = new Dictionary<string, AnimatorParameterKind>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (p == null) { problems.Add($"$.parameters[{i}]: is empty"); continue; }
            if (string.IsNullOrWhiteSpace(p.name)) problems.Add($"$.parameters[{i}].name: a parameter needs a name");
            else if (!kinds.TryAdd(p.name, p.kind)) problems.Add($"$.parameters[{i}].name: '{p.name}' is declared twice");
        }
        // Takes only usable names. Blank names, "*" and repeats stay out, so a transition that
        // points at a blank or "*" state is reported as well.
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (states.Count == 0) problems.Add("$.states: a controller needs at least one state");
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s == null) { problems.Add($"$.states[{i}]: is empty"); continue; }
            if (string.IsNullOrWhiteSpace(s.name)) problems.Add($"$.states[{i}].name: a state needs a name");
            else if (s.name == AnimatorTransition.AnyState) problems.Add($"$.states[{i}].name: '{AnimatorTransition.AnyState}' stands for any state and cannot name one");
            else if (!names.Add(s.name)) problems.Add($"$.states[{i}].name: '{s.name}' is declared twice");
            // Zero and negative speeds pass; only NaN and the infinities are refused.
            if (!float.IsFinite(s.speed)) problems.Add($"$.states[{i}].speed: must be a number");
            if (!string.IsNullOrEmpty(s.speedParameter))
            {
                if (!kinds.TryGetValue(s.speedParameter, out var k)) problems.Add($"$.states[{i}].speedParameter: no parameter named '{s.speedParameter}'");
                else if (k != AnimatorParameterKind.Float) problems.Add($"$.states[{i}].speedParameter: '{s.speedParameter}' is {k}, a speed parameter must be Float");
            }
            // A state without a clip is valid and compiles to length 0.
            if (s.clip != null)
                foreach (var problem in s.clip.Validate())
                    problems.Add($"$.states[{i}].clip: {s.clip.Describe()}: {problem}");
        }
        // Needs the complete set of names, so it follows the state loop.
        if (!string.IsNullOrEmpty(defaultState) && !names.Contains(defaultState))
            problems.Add($"$.defaultState: no state named '{defaultState}'");
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            string at = $"$.transitions[{i}]";
            if (t == null) { problems.Add($"{at}: is empty"); continue; }
            // A null name is looked up as "", which the set never holds, so it is reported instead
            // of throwing.
            if (t.from != AnimatorTransition.AnyState && !names.Contains(t.from ?? ""))
                problems.Add($"{at}.from: no state named '{t.from}' (use \"{AnimatorTransition.AnyState}\" for any state)");
            if (!names.Contains(t.to ?? "")) problems.Add($"{at}.to: no state named '{t.to}'");
            // NaN < 0 is false, so the sign test alone would let NaN through.
            if (!float.IsFinite(t.blendTime) || t.blendTime < 0) problems.Add($"{at}.blendTime: must be 0 or more seconds, not {t.blendTime}");
            if (!float.IsFinite(t.exitTime) || t.exitTime < 0) problems.Add($"{at}.exitTime: must be 0 or more, not {t.exitTime}");
            if (t.conditions.Count == 0 && !t.hasExitTime) problems.Add($"{at}: a transition needs a condition or an exit time");
            for (int c = 0; c < t.conditions.Count; c++)
            {
                var cond = t.conditions[c];
                if (cond == null) { problems.Add($"{at}.conditions[{c}]: is empty"); continue; }
                // Without a known kind the mode cannot be judged, so the other checks of this
                // condition are skipped.
                if (!kinds.TryGetValue(cond.parameter ?? "", out var kind))
                {
                    problems.Add($"{at}.conditions[{c}].parameter: no parameter named '{cond.parameter}'");
                    continue;
                }
                if (!Fits(kind, cond.mode)) problems.Add($"{at}.conditions[{c}].mode: {cond.mode} does not apply to the {kind} parameter '{cond.parameter}'");
                if (!float.IsFinite(cond.threshold)) problems.Add($"{at}.conditions[{c}].threshold: must be a number");
            }
        }
        return problems;
    }

    /// <summary>
    /// A trigger takes only If, and floats have no equality test. The last arm serves Float.
    /// </summary>
    static bool Fits(AnimatorParameterKind kind, ConditionMode mode) => kind switch
    {
        AnimatorParameterKind.Bool => mode is ConditionMode.If or ConditionMode.IfNot,
        AnimatorParameterKind.Trigger => mode is ConditionMode.If,
        AnimatorParameterKind.Int => mode is ConditionMode.Equals or ConditionMode.NotEqual or ConditionMode.Greater or ConditionMode.Less,
        _ => mode is ConditionMode.Greater or ConditionMode.Less,
    };

    /// <summary>The controller in the form playback reads; built once, on first use.</summary>
    internal CompiledController Compiled
    {
        get
        {
            // Once built, readers return here without taking the lock.
            if (compiled != null) return compiled;
            lock (gate)
            {
                // Another thread may have finished the build while this one waited for the lock,
                // so the field is tested again.
                if (compiled != null) return compiled;
                // CompiledController looks names up without checks of its own, so validation must
                // come first. A failure is not cached: the next read validates again and throws
                // again if problems remain.
                var problems = Validate();
                if (problems.Count > 0)
                    throw new ContentException($"{Describe()}: {string.Join("; ", problems)}");
                compiled = new CompiledController(this);
                return compiled;
            }
        }
    }

    internal string Describe() => AssetPath.Length > 0 ? AssetPath : "animator controller";
}
