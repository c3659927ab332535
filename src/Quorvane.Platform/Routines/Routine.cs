namespace Quorvane.Platform;

/// <summary>A running step routine. It ends when its steps run out, when it is stopped, or silently
/// when its component's object is destroyed.</summary>
public sealed class Routine
{
    internal Component owner = null!;
    internal IEnumerator<Wait> steps = null!;
    internal WaitKind waitKind;
    internal double resumeAt;
    internal Func<bool>? until;
    internal int yieldedFrame;

    public bool IsRunning { get; internal set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        steps.Dispose();
    }
}
