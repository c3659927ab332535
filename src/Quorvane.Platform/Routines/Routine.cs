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
        life = state.Life;
    }

    /// <summary>True until the routine has ended (false for a default handle).</summary>
    public bool IsRunning => state != null && state.Life == life && state.Running;

    /// <summary>Ends the routine without running further steps; nothing when it has ended already.</summary>
    public void Stop()
    {
        if (IsRunning) state!.End();
    }
}

/// <summary>What the runner keeps of one routine; reused for later routines once this one has ended.</summary>
internal sealed class RoutineState
{
    internal Component Owner = null!;
    internal IEnumerator<Wait> Steps = null!;
    internal WaitKind Waiting;
    internal double ResumeAt;
    internal Func<bool>? Until;
    internal int YieldedFrame;
    internal bool Running;
    // Counts the routines this state has served; a handle of an earlier one no longer matches.
    internal int Life;

    /// <summary>Ends the routine: handles read it as ended at once; the runner takes the state back when
    /// it next walks its list.</summary>
    internal void End()
    {
        if (!Running) return;
        Running = false;
        Life++;
        Steps.Dispose();
    }
}
