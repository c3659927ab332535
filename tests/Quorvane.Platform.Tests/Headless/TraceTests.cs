/*
 * Collects the engine's trace through a writer callback and compares the whole list of JSON lines,
 * so order, escaping and stamps are all fixed.
 */
using Quorvane.Platform.Headless;

namespace Quorvane.Platform.Tests.Headless;

public class TraceTests
{
    [Fact]
    public void The_trace_writes_engine_events_as_json_lines_with_frame_time_and_type()
    {
        using var run = new HeadlessRunner(frameTime: 0.25f);
        var lines = new List<string>();
        run.Engine.Trace.AddWriter(lines.Add);
        run.Step();
        run.Engine.GameEvents.Send("LevelStart");
        run.Engine.Analytics.Report(0, 5);
        run.Engine.Prefs.SetInt("Progress_Level", 5);
        Log.Warning("say \"hi\"\n");
        // The change is traced by the next step, hence frame 2 at time 0.25 + 0.25 × 0.5 = 0.375.
        run.Engine.Time.TimeScale = 0.5f;
        run.Step();
        // The scale is unchanged here, so this step must add no line.
        run.Step();
        Assert.Equal(new[]
        {
            "{\"frame\":1,\"time\":0.25,\"type\":\"gameEvent\",\"name\":\"LevelStart\"}",
            "{\"frame\":1,\"time\":0.25,\"type\":\"analytics\",\"kind\":0,\"level\":5}",
            "{\"frame\":1,\"time\":0.25,\"type\":\"prefs\",\"key\":\"Progress_Level\",\"value\":5}",
            "{\"frame\":1,\"time\":0.25,\"type\":\"log\",\"level\":\"warning\",\"text\":\"say \\\"hi\\\"\\n\"}",
            "{\"frame\":2,\"time\":0.375,\"type\":\"timeScale\",\"value\":0.5}",
        }, lines);
    }
}
