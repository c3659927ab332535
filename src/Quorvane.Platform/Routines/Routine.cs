namespace Quorvane.Platform;

/// <summary>A handle on a running step routine. The routine ends when its steps run out, when it is
/// stopped, or silently when its component's object is destroyed. Handles cost nothing to make: the
/// runner reuses the state behind them, and a handle whose routine has ended stays ended.</summary>
public readonly struct Routine
{
    readonly RoutineState? state;
    readonly int life;

    internal Routine(RoutineState state)
    {
        this.state = state;
        life = state.life;
    }

    /// <summary>True until the routine has ended (false for a default handle).</summary>
    public bool IsRunning => state != null && state.life == life && state.running;

    /// <summary>Ends the routine without running further steps; nothing when it has ended already.</summary>
    public void Stop()
    {
        if (IsRunning) state!.End();
    }
}

/// <summary>What the runner keeps of one routine; reused for later routines once this one has ended.</summary>
internal sealed class RoutineState
{
    internal Component owner = null!;
    internal IEnumerator<Wait> steps = null!;
    internal WaitKind waitKind;
    internal double resumeAt;
    internal Func<bool>? until;
    internal int yieldedFrame;
    internal bool running;
    // Counts the routines this state has served; a handle of an earlier one no longer matches.
    internal int life;

    /// <summary>Ends the routine: handles read it as ended at once; the runner takes the state back when
    /// it next walks its list.</summary>
    internal void End()
    {
        if (!running) return;
        running = false;
        life++;
        steps.Dispose();
    }
}
