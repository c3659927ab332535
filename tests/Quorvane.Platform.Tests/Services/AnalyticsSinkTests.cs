/*
 * Checks the analytics queue, in which a sink appends each report to a file as one JSON line and a
 * static reader turns the lines back into pairs. The sink also keeps its own reports in memory and
 * raises an event for them. Tests work in a temporary folder, put something awkward where the
 * queue belongs, such as a torn line, a directory or a pipe, and then read back what survived. A
 * MemoryLogSink collects the warnings, whose number matters as much as their text: a lasting
 * obstacle is reported once, not once per report.
 */
using System.Text.Json;
using Quorvane.Platform.Services;
using Quorvane.Platform.Tests.Support;
using Quorvane.Tests.Support;

namespace Quorvane.Platform.Tests.Services;

public class AnalyticsSinkTests
{
    [Fact]
    public void Reports_are_appended_as_JSON_lines_and_observable_in_process()
    {
        using var data = new TempFolder();
        var seen = new List<(int, int)>();
        var sink = new AnalyticsSink(data.Path, new LogService());
        sink.Reported += (k, l) => seen.Add((k, l));

        sink.Report(0, 1);
        sink.Report(2, 1);
        // A second sink on the same folder adds to the same file. The first sink's Reports and
        // event keep to its own two, while the file holds all three.
        new AnalyticsSink(data.Path, new LogService()).Report(1, 2);

        Assert.Equal([(0, 1), (2, 1)], sink.Reports);
        Assert.Equal([(0, 1), (2, 1)], seen);
        var lines = File.ReadAllLines(data.File(AnalyticsSink.FileName));
        Assert.Equal([(0, 1), (2, 1), (1, 2)], lines.Select(Parse));
        Assert.Equal([(0, 1), (2, 1), (1, 2)], AnalyticsSink.ReadFile(data.File(AnalyticsSink.FileName)));
    }

    [Fact]
    public void The_reader_skips_a_torn_last_line_with_a_warning()
    {
        using var data = new TempFolder();
        var file = data.File(AnalyticsSink.FileName);
        // The third line stops inside a key and has no newline, as a write cut short would leave
        // it.
        File.WriteAllText(file, "{\"kind\":0,\"level\":1}\n{\"kind\":2,\"level\":1}\n{\"kind\":1,\"le");
        var log = new LogService();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        var reports = AnalyticsSink.ReadFile(file, log);

        Assert.Equal([(0, 1), (2, 1)], reports);
        var warning = Assert.Single(lines.At(LogLevel.Warning));
        Assert.Contains("line 3", warning);
    }

    [Fact]
    public void A_report_after_a_torn_line_starts_a_line_of_its_own()
    {
        using var data = new TempFolder();
        var file = data.File(AnalyticsSink.FileName);
        File.WriteAllText(file, "{\"kind\":0,\"level\":1}\n{\"kind\":1,\"le");

        // The file does not end in a newline, so a plain append would fuse the new report with the
        // fragment and lose both. The sink has to begin a new line first, which leaves the
        // fragment as one bad line for the reader to skip.
        new AnalyticsSink(data.Path, new LogService()).Report(2, 3);

        Assert.Equal([(0, 1), (2, 3)], AnalyticsSink.ReadFile(file, new LogService()));
    }

    [Fact]
    public void Events_that_cannot_be_written_wait_in_memory_and_are_written_in_order_once_they_can()
    {
        using var data = new TempFolder();
        var file = data.File(AnalyticsSink.FileName);
        var log = new LogService();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var sink = new AnalyticsSink(data.Path, log);
        sink.Report(0, 1);
        // Something in the queue's place that cannot be appended to.
        File.Move(file, file + ".sent");
        // A directory under the queue's name makes appending fail. The file had to be moved away
        // first, and the report (0, 1) went with it.
        Directory.CreateDirectory(file);

        sink.Report(2, 1);
        sink.Report(0, 2);
        Assert.False(sink.Flush());
        // Two reports and a flush have failed by now, yet there is one warning, and it names the
        // file.
        var warning = Assert.Single(lines.At(LogLevel.Warning));
        Assert.Contains(file, warning);

        Directory.Delete(file);
        sink.Report(1, 2);
        // Reporting (1, 2) also writes the two that were waiting, ahead of itself, so the order of
        // the events is kept.
        Assert.Equal([(2, 1), (0, 2), (1, 2)], AnalyticsSink.ReadFile(file));

        Directory.CreateDirectory(data.File("later"));
        var late = new AnalyticsSink(data.File("later"), log);
        // The sink was made while its folder existed. Now a plain file takes the folder's place,
        // so the report has nowhere to go and waits in memory.
        Directory.Delete(data.File("later"));
        File.WriteAllText(data.File("later"), "a file where the folder was");
        late.Report(0, 3);
        File.Delete(data.File("later"));
        late.Dispose();                  // the last try, when the run ends
        // Nothing was left at this path when Dispose ran, so the last try must have created the
        // folder again before writing.
        Assert.Equal([(0, 3)], AnalyticsSink.ReadFile(data.File("later", AnalyticsSink.FileName)));
        Assert.Single(lines.At(LogLevel.Warning), w => w.Contains("later"));
    }

    [Theory]
    [InlineData(SpecialFiles.Pipe)]
    [InlineData(SpecialFiles.EndlessDevice)]
    public void A_queue_that_is_no_regular_file_is_neither_read_nor_written_and_costs_one_warning(string kind)
    {
        if (SpecialFiles.WhyNot() != null) return;
        using var data = new TempFolder();
        var file = data.File(AnalyticsSink.FileName);
        SpecialFiles.Make(kind, file);
        var log = new LogService();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        // Opening a pipe with nobody at the other end can block, and an endless device never
        // reaches an end of file, so an attempt to use either could hang the run without this
        // guard.
        SpecialFiles.WithoutHanging(() =>
        {
            var sink = new AnalyticsSink(data.Path, log);
            sink.Report(0, 1);
            sink.Report(2, 1);
            // Reports that cannot reach the file are still recorded in memory.
            Assert.Equal([(0, 1), (2, 1)], sink.Reports);
            Assert.Empty(AnalyticsSink.ReadFile(file, log));
        });

        Assert.Equal(2, lines.At(LogLevel.Warning).Count()); // the writer's once, the reader's once
        Assert.All(lines.At(LogLevel.Warning), w => Assert.Contains("not a regular file", w));
    }

    /// <summary>
    /// Reads the two fields with JsonDocument, so the written format is checked independently of
    /// the sink's own reader.
    /// </summary>
    static (int, int) Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return (doc.RootElement.GetProperty("kind").GetInt32(), doc.RootElement.GetProperty("level").GetInt32());
    }
}
