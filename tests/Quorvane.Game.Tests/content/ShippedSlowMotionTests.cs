using Quorvane.Autoplay;
using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;

namespace Quorvane.Game.Tests.Content;

/// <summary>The slow-motion beat of a cleared encounter on the shipped first level, and a reload that cuts it short.</summary>
public class ShippedSlowMotionTests
{
    // Real seconds from the death of the first platform's last enemy to the reload: before the beat, on the
    // ramp down, held slow, on the ramp back, and after it.
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.85f)]
    [InlineData(0.9f)]
    [InlineData(1.0f)]
    [InlineData(1.1f)]
    [InlineData(1.5f)]
    [InlineData(2.2f)]
    [InlineData(2.9f)]
    [InlineData(3.0f)]
    [InlineData(3.2f)]
    [InlineData(4.0f)]
    public void A_reload_at_any_moment_of_the_beat_starts_the_next_round_at_full_speed(float secondsAfterClear)
    {
        using var run = new ContentRun(0);
        run.Runner.Script = new AutoplayBot();
        var first = FirstEncounter(run);
        Assert.True(run.Runner.RunUntil(() => first.IsEnemiesDead, 60 * 40), "the first platform was never cleared");
        run.Runner.Run((int)MathF.Round(secondsAfterClear * 60));

        LevelLoader.Instance!.ReloadScene();
        run.Runner.Script = null;
        float slowest = 1f;
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            run.Runner.Step();
            slowest = MathF.Min(slowest, run.Engine.Time.TimeScale);
        }

        Assert.Equal(RoundState.OnHold, run.State);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.Equal(1f, slowest);
    }

    static Encounter FirstEncounter(ContentRun run)
    {
        var all = new List<Encounter>();
        run.Engine.Scene.FindAll(all);
        return all.OrderBy(e => e.Object.Position.Z).First();
    }
}
