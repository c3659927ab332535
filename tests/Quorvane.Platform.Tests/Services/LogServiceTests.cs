/*
 * Tests two failure paths of the logging services. One sink of a LogService starts to throw while
 * a second, in-memory sink shows what the log did about it. The other test puts a named pipe where
 * FileLogSink wants its file, with SpecialFiles supplying the pipe and the time limit.
 */
using Quorvane.Platform.Services;
using Quorvane.Platform.Tests.Support;
using Quorvane.Tests.Support;

namespace Quorvane.Platform.Tests.Services;

public class LogServiceTests
{
    /// <summary>A log target whose disk fills up after a few lines.</summary>
    sealed class FillingSink(int room) : ILogSink
    {
        public readonly List<string> Lines = new();
        public void Write(LogLevel level, string text)
        {
            if (Lines.Count == room) throw new IOException("No space left on device");
            Lines.Add(text);
        }
        public override string ToString() => "the filling disk";
    }

    [Fact]
    public void A_log_target_that_fails_is_let_go_with_one_warning_on_the_others_and_the_log_goes_on()
    {
        var log = new LogService();
        var full = new FillingSink(2);
        var rest = new MemoryLogSink();
        log.AddSink(full);
        log.AddSink(rest);

        for (int i = 0; i < 5; i++) log.Info($"line {i}");

        Assert.Equal(["line 0", "line 1"], full.Lines);
        Assert.Equal(["line 0", "line 1", "line 2", "line 3", "line 4"], rest.At(LogLevel.Info));
        var warning = Assert.Single(rest.At(LogLevel.Warning));
        // The warning names the sink by its ToString text, which is why FillingSink overrides it.
        Assert.Contains("the filling disk", warning);
        Assert.Contains("No space left on device", warning);
    }

    [Fact]
    public void The_log_file_refuses_a_named_pipe_in_its_place_instead_of_waiting_for_a_reader()
    {
        if (SpecialFiles.WhyNot() != null) return;
        using var data = new TempFolder();
        var path = data.File("quorvane.log");
        SpecialFiles.Make(SpecialFiles.Pipe, path);

        var e = SpecialFiles.WithoutHanging(() => Assert.Throws<IOException>(() => new FileLogSink(path)));

        Assert.Contains("a named pipe", e.Message);
    }
}
