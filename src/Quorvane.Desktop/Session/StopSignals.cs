using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Session;

/// <summary>
/// Ends the run when it is asked to from outside: Ctrl+C (SIGINT), SIGTERM and SIGHUP (the terminal went
/// away). A signal only raises <see cref="Requested"/>; the frame loop sees it between frames and stops as it
/// stops at its end (trace, analytics, log and preferences all written), and the program exits with
/// <see cref="ExitCode"/>, 128 and the signal's number: 130, 143 or 129.
/// A frame that does not end within <see cref="Grace"/> of the signal (content far too big for the machine)
/// does not hold the exit up: the run's record so far is saved from the signal's own thread and the process
/// exits at once. So does a second signal.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    /// <summary>How long the frame loop has to see a signal before the run is ended without it.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromMilliseconds(500);

    readonly List<PosixSignalRegistration> registrations = new();
    readonly object gate = new();
    readonly Timer watchdog;
    int signal;
    bool loopStopping;
    GameSession? session;

    StopSignals()
    {
        watchdog = new Timer(_ => EndWithoutTheLoop(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>Starts listening; from now on those signals no longer end the process by themselves.</summary>
    public static StopSignals Listen()
    {
        var s = new StopSignals();
        foreach (var (posix, number) in new[] { (PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1) })
        {
            try { s.registrations.Add(PosixSignalRegistration.Create(posix, c => { c.Cancel = true; s.Receive(number); })); }
            catch (PlatformNotSupportedException) { /* not a signal this system has */ }
        }
        return s;
    }

    /// <summary>A signal has asked the run to end.</summary>
    public bool Requested => Volatile.Read(ref signal) != 0;

    /// <summary>What the program exits with after a signal: 128 and its number.</summary>
    public int ExitCode => 128 + Volatile.Read(ref signal);

    /// <summary>The signal's name, for the log.</summary>
    public string Name => Volatile.Read(ref signal) switch { 2 => "SIGINT (Ctrl+C)", 15 => "SIGTERM", 1 => "SIGHUP", _ => "a signal" };

    /// <summary>The session whose record is saved if the loop does not answer a signal in time.</summary>
    public void Guard(GameSession s)
    {
        lock (gate) session = s;
    }

    /// <summary>The loop's own end (<paramref name="stop"/> closes the session): a late signal's watchdog waits
    /// for it rather than exiting halfway through.</summary>
    public void Stopping(Action stop)
    {
        lock (gate)
        {
            loopStopping = true;
            stop();
        }
    }

    void Receive(int number)
    {
        if (Interlocked.CompareExchange(ref signal, number, 0) == 0) watchdog.Change(Grace, Timeout.InfiniteTimeSpan);
        else watchdog.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan); // asked twice: at once
    }

    void EndWithoutTheLoop()
    {
        lock (gate)
        {
            if (loopStopping) return;
            try { session?.SaveRecordNow($"Stopped by {Name} in the middle of a frame that took over {Grace.TotalSeconds:0.0} s; the run ends without it."); }
            catch (Exception e) { Terminal.Error($"quorvane: the record could not be saved on the way out ({e.GetType().Name}: {e.Message})."); }
            Environment.Exit(ExitCode);
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        watchdog.Dispose();
    }
}
