using System.Runtime.ExceptionServices;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// A piece of a frame's drawing work done on a thread of its own while the drawing thread hands other work
/// to the renderer: <see cref="Start"/> sets it going, <see cref="Finish"/> waits for it (and throws what it
/// threw). Should its thread not have begun by the time <see cref="Finish"/> is called (a busy machine),
/// the drawing thread does the work itself instead of waiting for it to be scheduled. Nothing is allocated
/// per use. The work must touch only what the drawing thread leaves alone until <see cref="Finish"/>.
/// </summary>
internal sealed class BackgroundWork : IDisposable
{
    // What became of the work set going last: not begun, begun by the thread, taken back by the caller.
    const int Waiting = 0, Begun = 1, TakenBack = 2, Idle = 3;

    readonly Action work;
    readonly Thread thread;
    readonly SemaphoreSlim go = new(0), done = new(0);
    volatile bool stopping;
    int state = Idle;
    volatile Exception? failure;

    public BackgroundWork(string name, Action work)
    {
        this.work = work;
        thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Sets the work going on its thread (after the last run, should that not have been waited for).</summary>
    public void Start()
    {
        Finish();
        Volatile.Write(ref state, Waiting);
        go.Release();
    }

    /// <summary>Returns once the work set going last is done: waits for its thread, or does it here when
    /// that thread has not begun it yet. Rethrows what it threw.</summary>
    public void Finish()
    {
        int was = Interlocked.CompareExchange(ref state, TakenBack, Waiting);
        if (was == Idle) return;
        try
        {
            if (was == Waiting) work();
            else done.Wait();
        }
        finally { Volatile.Write(ref state, Idle); }
        if (failure is { } e)
        {
            failure = null;
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    void Loop()
    {
        while (true)
        {
            go.Wait();
            if (stopping) return;
            // Taken back by the caller: nothing to do, and nobody waits for this run.
            if (Interlocked.CompareExchange(ref state, Begun, Waiting) != Waiting) continue;
            try { work(); }
            catch (Exception e) { failure = e; }
            done.Release();
        }
    }

    public void Dispose()
    {
        Finish();
        stopping = true;
        go.Release();
        thread.Join();
        go.Dispose();
        done.Dispose();
    }
}
