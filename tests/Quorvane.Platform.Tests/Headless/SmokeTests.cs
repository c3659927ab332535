/*
 * Steps a headless engine with nothing added to it ten times and checks its frame counter.
 */
using Quorvane.Platform.Headless;

namespace Quorvane.Platform.Tests.Headless;

public class SmokeTests
{
    [Fact]
    public void An_empty_engine_runs_frames()
    {
        using var run = new HeadlessRunner();
        run.Run(10);
        Assert.Equal(10, run.Frame);
    }
}
