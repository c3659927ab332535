/*
 * Flattens a controller into arrays so that playback follows integer indexes instead of comparing
 * names. The constructor works in dependency order: parameters, then states, which may refer to a
 * parameter, then transitions, which refer to both. It expects a source that has passed
 * AnimatorController.Validate, since an unknown name would throw from a dictionary lookup. One
 * instance serves every animator on the controller, so its arrays must not be written to; Animator
 * clones the defaults for its own values.
 */
namespace Quorvane.Platform.Animation;

/// <summary>A controller with every name resolved to an index, as playback reads it.</summary>
internal sealed class CompiledController
{
    internal sealed class State
    {
        public string Name = "";
        public CompiledClip? Clip;
        public float Speed;
        /// <summary>
        /// Index of the Float parameter that scales Speed, or -1 for none.
        /// </summary>
        public int SpeedParameter = -1;
        public bool Loop;
        /// <summary>
        /// 0 for a state without a clip.
        /// </summary>
        public float Length => Clip?.Length ?? 0;
    }

    internal readonly struct Condition(int parameter, ConditionMode mode, float threshold)
    {
        public readonly int Parameter = parameter;
        public readonly ConditionMode Mode = mode;
        public readonly float Threshold = threshold;
    }

    internal sealed class Transition
    {
        /// <summary>
        /// Index into States.
        /// </summary>
        public int To;
        public Condition[] Conditions = [];
        public float BlendTime;
        public bool HasExitTime;
        public float ExitTime;
        public bool CanTransitionToSelf;
    }

    public readonly string[] ParameterNames;
    public readonly AnimatorParameterKind[] Kinds;
    /// <summary>
    /// DefaultFloats and DefaultInts both span all parameters, so one index fits either. A Float at
    /// index 2 starting at 1.5 has 1.5 in DefaultFloats[2] and 0 in DefaultInts[2].
    /// </summary>
    public readonly float[] DefaultFloats;
    public readonly int[] DefaultInts;
    public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public readonly State[] States;
    public readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
    public readonly Transition[] AnyState;
    /// <summary>
    /// Indexed by the state being left; a state with no transitions has an empty array, not null.
    /// </summary>
    public readonly Transition[][] FromState;
    public readonly int DefaultState;

    public CompiledController(AnimatorController source)
    {
        int pc = source.parameters.Count;
        ParameterNames = new string[pc];
        Kinds = new AnimatorParameterKind[pc];
        DefaultFloats = new float[pc];
        DefaultInts = new int[pc];
        for (int i = 0; i < pc; i++)
        {
            var p = source.parameters[i];
            ParameterNames[i] = p.name;
            Kinds[i] = p.kind;
            ParameterIndex[p.name] = i;
            DefaultFloats[i] = p.kind == AnimatorParameterKind.Float ? p.defaultFloat : 0;
            // Bools are stored as 0 or 1; triggers start at 0, and a Float leaves its slot here at
            // 0.
            DefaultInts[i] = p.kind switch
            {
                AnimatorParameterKind.Bool => p.defaultBool ? 1 : 0,
                AnimatorParameterKind.Int => p.defaultInt,
                _ => 0,
            };
        }

        States = new State[source.states.Count];
        for (int i = 0; i < States.Length; i++)
        {
            var s = source.states[i];
            // Takes the clip's own compiled form rather than building one for this state.
            var clip = s.clip?.Compiled;
            States[i] = new State
            {
                Name = s.name,
                Clip = clip,
                Speed = s.speed,
                SpeedParameter = string.IsNullOrEmpty(s.speedParameter) ? -1 : ParameterIndex[s.speedParameter],
                Loop = s.loop switch { StateLoop.Loop => true, StateLoop.Once => false, _ => clip?.Loop ?? true },
            };
            StateIndex[s.name] = i;
        }
        // Validation requires at least one state, so index 0 exists.
        DefaultState = string.IsNullOrEmpty(source.defaultState) ? 0 : StateIndex[source.defaultState];

        var any = new List<Transition>();
        var from = new List<Transition>[States.Length];
        for (int i = 0; i < from.Length; i++) from[i] = new List<Transition>();
        foreach (var t in source.transitions)
        {
            var ct = new Transition
            {
                To = StateIndex[t.to],
                Conditions = t.conditions.Select(c => new Condition(ParameterIndex[c.parameter], c.mode, c.threshold)).ToArray(),
                BlendTime = t.blendTime,
                HasExitTime = t.hasExitTime,
                ExitTime = t.exitTime,
                CanTransitionToSelf = t.canTransitionToSelf,
            };
            // "*" is not in StateIndex, so it must be tested before the lookup. Both lists keep
            // the authored order of the transitions.
            if (t.from == AnimatorTransition.AnyState) any.Add(ct);
            else from[StateIndex[t.from]].Add(ct);
        }
        AnyState = any.ToArray();
        FromState = from.Select(l => l.ToArray()).ToArray();
    }
}
