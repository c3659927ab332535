namespace Quorvane.Platform.Animation;

/// <summary>The state machine: transitions, playback time and clip events.</summary>
public sealed partial class Animator
{
    int current = -1;
    double time;
    double timeBefore;
    int previous = -1;
    double previousTime;
    float blendElapsed, blendDuration;
    int playVersion;

    /// <summary>The name of the state playing (the one being blended to during a transition).</summary>
    public string CurrentStateName => Ready() && current >= 0 ? compiled!.States[current].Name : "";

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    /// <summary>True while the pose blends from the previous state.</summary>
    public bool IsInTransition => previous >= 0;

    /// <summary>How far the current state has played, in lengths of its clip (1.5 = one and a half plays).</summary>
    public float NormalizedTime => Ready() && current >= 0 ? Normalized(current, time) : 0;

    /// <summary>Seconds the current state has played (scaled by its speed).</summary>
    public float StateTime => (float)time;

    public bool HasState(string stateName) => Ready() && compiled!.StateIndex.ContainsKey(stateName);

    /// <summary>Jumps to a state at once, without a blend, at a point of its clip (0..1).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Ready()) return;
        if (!compiled!.StateIndex.TryGetValue(stateName ?? "", out int s))
        {
            if (FirstStateWarning(stateName ?? "")) Engine.Current.Log.Warning($"Animator on '{Name}': {controller!.Describe()} has no state '{stateName}'");
            return;
        }
        StartIn(s);
        time = timeBefore = (float.IsFinite(normalizedTime) ? normalizedTime : 0) * compiled.States[s].Length;
    }

    void StartIn(int state)
    {
        current = state;
        time = timeBefore = 0;
        previous = -1;
        playVersion++;
    }

    /// <summary>One frame of playback: a transition if one is due, time, the pose, then the events passed.</summary>
    internal void Advance(float dt)
    {
        if (!Ready() || current < 0) return;
        if (!poseBound) BindPose();
        if (previous < 0) TryTransition();

        var states = compiled!.States;
        int playing = current;
        double from = time;
        time += dt * PlaySpeed(current);
        if (!states[current].Loop && time < 0) time = 0;
        timeBefore = from;

        int fading = previous;
        double fadeFrom = previousTime;
        if (previous >= 0)
        {
            previousTime += dt * PlaySpeed(previous);
            blendElapsed += dt;
        }
        double fadeTo = previousTime;

        WritePose();
        if (previous >= 0 && blendElapsed >= blendDuration) previous = -1;

        int version = playVersion;
        if (fading >= 0 && !FireEvents(fading, fadeFrom, fadeTo, version)) return;
        FireEvents(playing, from, time, version);
    }

    float PlaySpeed(int state)
    {
        var s = compiled!.States[state];
        float v = s.Speed * speed;
        if (s.SpeedParameter >= 0) v *= floats[s.SpeedParameter];
        return float.IsFinite(v) ? v : 0;
    }

    float Normalized(int state, double t)
    {
        float length = compiled!.States[state].Length;
        return length > 0 ? (float)(t / length) : (t > 0 ? 1 : 0);
    }

    // ---- Transitions ---------------------------------------------------------------

    void TryTransition()
    {
        var any = compiled!.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.To == current && !t.CanTransitionToSelf) continue;
            if (ExitReached(t) && ConditionsHold(t)) { Take(t); return; }
        }
        var own = compiled.FromState[current];
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (ExitReached(t) && ConditionsHold(t)) { Take(t); return; }
        }
    }

    bool ExitReached(CompiledController.Transition t)
    {
        if (!t.HasExitTime) return true;
        float now = Normalized(current, time);
        if (now < t.ExitTime) return false;
        if (t.ExitTime >= 1 || !compiled!.States[current].Loop) return true;
        // Below one on a loop: from the exit point to the end of every loop, or crossed since the last check.
        float before = Normalized(current, timeBefore);
        return now - MathF.Floor(now) >= t.ExitTime || MathF.Floor(now - t.ExitTime) > MathF.Floor(before - t.ExitTime);
    }

    bool ConditionsHold(CompiledController.Transition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            bool ok = c.Mode switch
            {
                ConditionMode.If => ints[c.Parameter] != 0,
                ConditionMode.IfNot => ints[c.Parameter] == 0,
                ConditionMode.Equals => ints[c.Parameter] == (int)MathF.Round(c.Threshold),
                ConditionMode.NotEqual => ints[c.Parameter] != (int)MathF.Round(c.Threshold),
                ConditionMode.Greater => Value(c.Parameter) > c.Threshold,
                ConditionMode.Less => Value(c.Parameter) < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    float Value(int parameter) => compiled!.Kinds[parameter] == AnimatorParameterKind.Float ? floats[parameter] : ints[parameter];

    void Take(CompiledController.Transition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
            if (compiled!.Kinds[conditions[i].Parameter] == AnimatorParameterKind.Trigger) ints[conditions[i].Parameter] = 0;
        if (t.BlendTime > 0)
        {
            previous = current;
            previousTime = time;
            blendElapsed = 0;
            blendDuration = t.BlendTime;
        }
        else previous = -1;
        current = t.To;
        time = timeBefore = 0;
    }

    // ---- Events ----------------------------------------------------------------------

    /// <summary>Calls the events of a state's clip whose times playback passed between two times
    /// (the start included, the end not); false when a call stopped this animator or changed its state.</summary>
    bool FireEvents(int state, double from, double to, int version)
    {
        var clip = compiled!.States[state].Clip;
        if (clip == null || clip.EventTimes.Length == 0 || from == to) return true;
        var times = clip.EventTimes;
        double length = clip.Length;
        if (!compiled.States[state].Loop || length <= 0)
        {
            if (to > from)
            {
                for (int i = 0; i < times.Length; i++)
                    if (times[i] >= from && times[i] < to && !Fire(clip.EventMethods[i], version)) return false;
            }
            else
            {
                for (int i = times.Length - 1; i >= 0; i--)
                    if (times[i] <= from && times[i] > to && !Fire(clip.EventMethods[i], version)) return false;
            }
            return true;
        }
        // A loop: the event times repeat every length; a frame may cross several loops.
        const int MaxLoopsPerFrame = 8;
        long first = (long)Math.Floor(Math.Min(from, to) / length);
        long last = (long)Math.Floor(Math.Max(from, to) / length);
        if (last - first > MaxLoopsPerFrame) first = last - MaxLoopsPerFrame;
        if (to > from)
        {
            for (long k = first; k <= last; k++)
                for (int i = 0; i < times.Length; i++)
                {
                    double t = times[i] + k * length;
                    if (t >= from && t < to && !Fire(clip.EventMethods[i], version)) return false;
                }
        }
        else
        {
            for (long k = last; k >= first; k--)
                for (int i = times.Length - 1; i >= 0; i--)
                {
                    double t = times[i] + k * length;
                    if (t <= from && t > to && !Fire(clip.EventMethods[i], version)) return false;
                }
        }
        return true;
    }

    /// <summary>Calls the operation on every enabled component of the animated object that has it.</summary>
    bool Fire(string method, int version)
    {
        var engine = Object.Engine!;
        var components = Object.InternalComponents;
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Removed || !c.Enabled || c == this) continue;
            var call = ComponentMethods.Parameterless(c.GetType(), method);
            if (call == null) continue;
            received = true;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                engine.ReportHookError(c, "AnimationEvent " + method, e);
            }
            if (!IsLive || !IsActiveAndEnabled || version != playVersion) return false;
        }
        if (!received && FirstEventWarning(method))
            engine.Log.Warning($"Animator on '{Name}': no component on '{Object.Name}' has a public operation {method}() for its clip event");
        return true;
    }
}
