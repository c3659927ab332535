namespace Quorvane.Platform;

/// <summary>Resumes step routines once a frame, after the frame hooks. The state of an ended routine is
/// kept for the next one started, so starting a routine allocates nothing beyond its own steps.</summary>
public sealed class RoutineRunner
{
    readonly Engine engine;
    readonly List<RoutineState> running = new();
    readonly Stack<RoutineState> free = new();

    internal RoutineRunner(Engine engine) { this.engine = engine; }

    public int Count => running.Count;

    /// <summary>How many routines were started so far (each one's steps are an object its starter made).</summary>
    public long Started { get; private set; }

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!owner.IsLive) return default;
        Started++;
        var r = free.Count > 0 ? free.Pop() : new RoutineState();
        r.Owner = owner;
        r.Steps = steps;
        r.Running = true;
        var handle = new Routine(r);
        // The first step runs inside the starting call.
        if (Step(r)) running.Add(r);
        else Release(r);
        return handle;
    }

    /// <summary>Runs the routine's next step; false when it has ended.</summary>
    bool Step(RoutineState r)
    {
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            engine.ReportHookError(r.Owner, "Routine", e);
            more = false;
        }
        if (!more || !r.Running)
        {
            Finish(r);
            return false;
        }
        var w = r.Steps.Current;
        r.Waiting = w.Kind;
        r.Until = w.Condition;
        r.YieldedFrame = engine.Time.FrameCount;
        r.ResumeAt = w.Kind switch
        {
            WaitKind.Scaled => engine.Time.ScaledTimeExact + w.Duration,
            WaitKind.Unscaled => engine.Time.UnscaledTimeExact + w.Duration,
            _ => 0,
        };
        return true;
    }

    /// <summary>Marks the routine ended (its handles read so at once) without disposing its steps again.</summary>
    static void Finish(RoutineState r)
    {
        if (!r.Running) return;
        r.Running = false;
        r.Life++;
    }

    /// <summary>Takes back the state of an ended routine that is in no list.</summary>
    void Release(RoutineState r)
    {
        r.Owner = null!;
        r.Steps = null!;
        r.Until = null;
        free.Push(r);
    }

    /// <summary>Frame step: resumes every routine whose wait is over.</summary>
    internal void Advance()
    {
        int frame = engine.Time.FrameCount;
        double scaled = engine.Time.ScaledTimeExact + Time.Epsilon;
        double unscaled = engine.Time.UnscaledTimeExact + Time.Epsilon;
        // Routines started during this pass were stepped already and wait for a later frame.
        int n = running.Count;
        int write = 0;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            bool keep = r.Running && r.Owner.IsLive;
            if (keep && r.YieldedFrame < frame && Due(r, scaled, unscaled)) keep = Step(r);
            else if (!keep) Finish(r);
            if (keep) running[write++] = r;
            else Release(r);
        }
        // Keep whatever was started while resuming.
        for (int i = n; i < running.Count; i++) running[write++] = running[i];
        running.RemoveRange(write, running.Count - write);
    }

    bool Due(RoutineState r, double scaled, double unscaled)
    {
        switch (r.Waiting)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Scaled: return r.ResumeAt <= scaled;
            case WaitKind.Unscaled: return r.ResumeAt <= unscaled;
            default:
                try { return r.Until!(); }
                catch (Exception e) { engine.ReportHookError(r.Owner, "Routine", e); Finish(r); return false; }
        }
    }

    internal void DropDead()
    {
        int write = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.Owner.IsLive) { running[write++] = r; continue; }
            Finish(r);
            Release(r);
        }
        running.RemoveRange(write, running.Count - write);
    }
}
