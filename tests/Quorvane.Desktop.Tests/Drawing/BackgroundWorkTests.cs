/*
 * Starts and finishes one BackgroundWork again and again and counts the runs through a shared
 * counter. The counter goes up by Interlocked because either the worker thread or the caller
 * inside Finish may run the delegate. Each test pairs Start with Finish and reads the counter only
 * after Finish has returned.
 */
using Quorvane.Desktop.Drawing;

namespace Quorvane.Desktop.Tests.Drawing;

public class BackgroundWorkTests
{
    [Fact]
    public void Each_start_runs_the_work_once_whether_its_thread_or_the_caller_does_it()
    {
        int runs = 0;
        using var work = new BackgroundWork("test", () => Interlocked.Increment(ref runs));
        for (int i = 0; i < 2000; i++)
        {
            work.Start();
            // Sometimes finish at once (the caller may take the work back), sometimes give the thread time.
            if (i % 3 == 0) Thread.SpinWait(2000);
            work.Finish();
            Assert.Equal(i + 1, Volatile.Read(ref runs));
        }
        // With no Start before it, Finish must return without another run, so the count stays at
        // 2000.
        work.Finish();
        Assert.Equal(2000, runs);
    }

    [Fact]
    public void What_the_work_throws_comes_out_of_finish_and_the_next_run_goes_on()
    {
        int runs = 0;
        using var work = new BackgroundWork("test", () =>
        {
            if (Interlocked.Increment(ref runs) == 2) throw new InvalidOperationException("second run");
        });
        work.Start();
        work.Finish();
        work.Start();
        // Gives the thread time to reach the throw by itself, before Finish is there to receive
        // it.
        Thread.Sleep(20);
        var e = Assert.Throws<InvalidOperationException>(work.Finish);
        Assert.Equal("second run", e.Message);
        work.Start();
        work.Finish();
        Assert.Equal(3, runs);
    }
}
