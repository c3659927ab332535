/*
 * Checks what the console sink prints by sending messages through a LogService to two sinks: the
 * console sink, which writes to a pair of string writers, and a memory sink that keeps the full
 * record. Cases compare the lines on the error writer before and after closing, since closing is
 * when the counts of repeated warnings are written.
 */
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests.Logging;

/// <summary>The player's terminal: every error, each distinct warning once, a count at the end for those that came again;
/// the other sinks still get every line.</summary>
public class ConsoleLogSinkTests
{
    sealed class Terminal
    {
        public readonly StringWriter Out = new(), Err = new();
        public readonly ConsoleLogSink Sink;
        public readonly MemoryLogSink Everything = new();
        public readonly LogService Log = new();

        public Terminal()
        {
            Sink = new ConsoleLogSink(Out, Err);
            Log.AddSink(Sink);
            Log.AddSink(Everything);
        }

        /// <summary>
        /// Splits the text written so far anew on each read, dropping empty lines and the line
        /// ends' carriage returns, so the cases hold on platforms with either line ending.
        /// </summary>
        public string[] ErrLines => Err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact]
    public void A_repeated_warning_shows_once_and_is_counted_when_the_log_closes()
    {
        var t = new Terminal();
        for (int i = 0; i < 299; i++) t.Log.Warning("The singleton SoundSystem exists already.");
        t.Log.Warning("No sound device could be opened.");
        Assert.Equal(["[warning] The singleton SoundSystem exists already.", "[warning] No sound device could be opened."], t.ErrLines);

        // Closing the log also closes its sinks, which makes the console sink write its counts.
        // The line added is the third: two warnings shown, then one count.
        t.Log.Dispose();
        Assert.Equal("[warning] (given 299 times in all, shown once) The singleton SoundSystem exists already.", t.ErrLines[^1]);
        Assert.Equal(3, t.ErrLines.Length); // the warning given once needs no count
        Assert.Equal(300, t.Everything.At(LogLevel.Warning).Count());
        Assert.Equal(300, t.Log.Warnings);
    }

    [Fact]
    public void Every_error_shows_and_info_goes_to_standard_output()
    {
        var t = new Terminal();
        t.Log.Error("Screenshot of frame 3: the disk is full.");
        t.Log.Error("Screenshot of frame 3: the disk is full.");
        t.Log.Info("Level 1 started.");
        t.Log.Debug("Drawing with font X.");
        t.Log.Dispose();
        // Both equal errors show and closing adds no count for them. The debug line appears on
        // neither writer, and info is written without a level tag.
        Assert.Equal(2, t.ErrLines.Length);
        Assert.All(t.ErrLines, l => Assert.Equal("[error] Screenshot of frame 3: the disk is full.", l));
        Assert.Equal("Level 1 started.", t.Out.ToString().Trim());
    }

    [Fact]
    public void Warnings_differing_only_in_case_or_detail_are_distinct()
    {
        var t = new Terminal();
        t.Log.Warning("Level 1: a crate is out of reach.");
        t.Log.Warning("Level 2: a crate is out of reach.");
        t.Log.Warning("level 1: a crate is out of reach.");
        Assert.Equal(3, t.ErrLines.Length);
        Assert.Equal(1, t.Sink.CountOf("Level 1: a crate is out of reach."));
    }

    [Fact]
    public void Past_the_remembered_number_new_warnings_still_show()
    {
        // With N tracked warnings, the loop shows N + 5 lines. "warning 3" is remembered, so its
        // repeat is only counted; number N + 2 came after the memory was full, so both repeats
        // show, giving N + 5 + 2.
        var t = new Terminal();
        for (int i = 0; i < ConsoleLogSink.TrackedWarnings + 5; i++) t.Log.Warning($"warning {i}");
        t.Log.Warning("warning 3");
        t.Log.Warning($"warning {ConsoleLogSink.TrackedWarnings + 2}");
        t.Log.Warning($"warning {ConsoleLogSink.TrackedWarnings + 2}");
        // Every distinct one was shown; a remembered one was not shown again, one past the limit was.
        Assert.Equal(ConsoleLogSink.TrackedWarnings + 5 + 2, t.ErrLines.Length);
        Assert.Equal(2, t.Sink.CountOf("warning 3"));
    }

    [Fact]
    public void Nothing_is_written_after_the_log_closes()
    {
        var t = new Terminal();
        t.Log.Warning("once");
        // Closes the sink itself, not the log, so that the late write reaches it directly. The
        // second close must neither throw nor write again.
        t.Sink.Dispose();
        t.Sink.Write(LogLevel.Error, "late");
        t.Sink.Dispose();
        Assert.Equal(["[warning] once"], t.ErrLines);
    }
}
