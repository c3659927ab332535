using System.Runtime.ExceptionServices;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// One thread of its own that runs a piece of a frame's drawing work while the drawing thread hands other
/// work to the renderer: <see cref="Start"/> sets it going, <see cref="Finish"/> waits for it (and throws
/// what it threw). Nothing is allocated per use. The work must touch only what the drawing thread leaves
/// alone until <see cref="Finish"/>.
/// </summary>
internal sealed class BackgroundWork : IDisposable
{
    readonly Action work;
    readonly Thread thread;
    readonly SemaphoreSlim go = new(0), done = new(0);
    volatile bool stopping;
    bool running;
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
        running = true;
        go.Release();
    }

    /// <summary>Waits until the work started last has ended; rethrows what it threw.</summary>
    public void Finish()
    {
        if (!running) return;
        done.Wait();
        running = false;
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
