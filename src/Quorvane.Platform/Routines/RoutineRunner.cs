namespace Quorvane.Platform;

/// <summary>Resumes step routines once a frame, after the frame hooks.</summary>
public sealed class RoutineRunner
{
    readonly Engine engine;
    readonly List<Routine> running = new();

    internal RoutineRunner(Engine engine) { this.engine = engine; }

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var r = new Routine { owner = owner, steps = steps, IsRunning = true };
        if (!owner.IsLive) { r.IsRunning = false; return r; }
        // The first step runs inside the starting call.
        if (Step(r)) running.Add(r);
        return r;
    }

    /// <summary>Runs the routine's next step; false when it has ended.</summary>
    bool Step(Routine r)
    {
        bool more;
        try
        {
            more = r.steps.MoveNext();
        }
        catch (Exception e)
        {
            engine.ReportHookError(r.owner, "Routine", e);
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return false;
        }
        var w = r.steps.Current;
        r.waitKind = w.kind;
        r.until = w.until;
        r.yieldedFrame = engine.Time.FrameCount;
        r.resumeAt = w.kind switch
        {
            WaitKind.Scaled => engine.Time.ScaledTimeExact + w.seconds,
            WaitKind.Unscaled => engine.Time.UnscaledTimeExact + w.seconds,
            _ => 0,
        };
        return true;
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
            bool keep = r.IsRunning && r.owner.IsLive;
            if (keep && r.yieldedFrame < frame && Due(r, scaled, unscaled)) keep = Step(r);
            else if (!keep && r.IsRunning) r.IsRunning = false;
            if (keep) running[write++] = r;
        }
        // Keep whatever was started while resuming.
        for (int i = n; i < running.Count; i++) running[write++] = running[i];
        running.RemoveRange(write, running.Count - write);
    }

    bool Due(Routine r, double scaled, double unscaled)
    {
        switch (r.waitKind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Scaled: return r.resumeAt <= scaled;
            case WaitKind.Unscaled: return r.resumeAt <= unscaled;
            default:
                try { return r.until!(); }
                catch (Exception e) { engine.ReportHookError(r.owner, "Routine", e); r.IsRunning = false; return false; }
        }
    }

    internal void DropDead()
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (!running[i].owner.IsLive) { running[i].IsRunning = false; running.RemoveAt(i); }
    }
}
