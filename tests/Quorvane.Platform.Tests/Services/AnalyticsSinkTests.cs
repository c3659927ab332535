using System.Text.Json;
using Quorvane.Platform.Services;
using Quorvane.Platform.Tests.Support;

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

        new AnalyticsSink(data.Path, new LogService()).Report(2, 3);

        Assert.Equal([(0, 1), (2, 3)], AnalyticsSink.ReadFile(file, new LogService()));
    }

    static (int, int) Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return (doc.RootElement.GetProperty("kind").GetInt32(), doc.RootElement.GetProperty("level").GetInt32());
    }
}
