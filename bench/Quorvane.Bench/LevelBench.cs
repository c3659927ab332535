using System.Diagnostics;
using Quorvane.Autoplay;
using Quorvane.Enums;
using Quorvane.Gameplay;

namespace Quorvane.Bench;

/// <summary>
/// Frame cost of the busiest shipped level (the most enemies, then the most moving obstacles) played by the
/// bot at 60 frames a second: the time and the bytes allocated per frame over the frames of play, each
/// round's first second left out (the level's set-up settles there), and the loads and end screens between
/// rounds left out, until <see cref="Measured"/> frames have been measured. The whole frame counts: the
/// bot's look at the scene, every hook, physics, navigation, animation, tweens and the interface pass.
/// Besides, the bytes of the frames in which nothing was spawned (no object joined the scene in them or
/// the two frames before, whose new bodies and effects settle in) are told apart from the rest, and the
/// instantiations that took a recycled template's idle instance are counted; of the frames that spawned
/// nothing, those that started no routine either (a routine's steps are an object its starter made) are
/// told apart again.
/// </summary>
public static class LevelBench
{
    const int Measured = 6000;
    const float SettleSeconds = 1f;
    const int FrameLimit = 200_000;
    const int SpawnEcho = 2;

    public static int Run()
    {
        using var run = ShippedGame.Open();
        var engine = run.Engine;
        var levels = ShippedGame.Levels(engine);
        int busiest = ShippedGame.Busiest(engine);
        int bestEnemies = ShippedGame.Count<Enemy>(levels[busiest]), bestObstacles = ShippedGame.Count<MovingObject>(levels[busiest]);
        ShippedGame.Load(run, busiest);
        run.Script = new AutoplayBot();

        // The JIT settles over a few rounds' worth of frames first.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 3000 || warm.ElapsedMilliseconds < 2000; i++) run.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        int measured = 0, rounds = 0, frames = 0, quietFrames = 0, lastSpawn = int.MinValue, reused = 0, stillFrames = 0;
        long bytes = 0, ticks = 0, quietBytes = 0, stillBytes = 0;
        double roundStart = double.NaN;
        GameState? lastRound = null;
        var sampler = AllocationSampler.Start("the level's frames");
        // Where the counted frames' time and bytes go, on request (the timing stand-ins cost a little).
        using var timed = Environment.GetEnvironmentVariable("QUORVANE_BENCH_SYSTEMS") is { Length: > 0 } ? new SystemTimes(engine) : null;
        while (measured < Measured && frames++ < FrameLimit)
        {
            var round = GameState.Instance;
            bool playing = round is { IsLive: true, State: RoundState.InProgress };
            if (playing && (round != lastRound || double.IsNaN(roundStart)))
            {
                roundStart = engine.Time.ScaledTimeExact;
                lastRound = round;
                rounds++;
            }
            if (!playing) roundStart = double.NaN;
            bool counts = playing && engine.Time.ScaledTimeExact - roundStart >= SettleSeconds;
            int created = engine.Scene.ObjectsCreated, reusedBefore = engine.Scene.InstancesReused;
            long started = engine.Routines.Started;
            if (timed != null) timed.Counting = counts;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            run.Step();
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            if (engine.Scene.ObjectsCreated != created) lastSpawn = frames;
            if (counts) reused += engine.Scene.InstancesReused - reusedBefore;
            if (!counts) continue;
            measured++;
            ticks += t1 - t0;
            bytes += b1 - b0;
            if (frames - lastSpawn > SpawnEcho)
            {
                quietFrames++;
                quietBytes += b1 - b0;
                if (engine.Routines.Started == started)
                {
                    stillFrames++;
                    stillBytes += b1 - b0;
                }
            }
        }
        sampler?.Dispose();
        if (measured == 0)
        {
            Console.Error.WriteLine("level: no frame of play was measured.");
            return 1;
        }
        double us = ticks * 1e6 / Stopwatch.Frequency / measured;
        Console.Error.WriteLine($"level {busiest + 1} ({levels[busiest].AssetPath}: {bestEnemies} enemies, {bestObstacles} moving obstacles): {measured} frames of play over {rounds} rounds");
        Console.Error.WriteLine($"  {quietFrames} of them spawned nothing: {(quietFrames > 0 ? (double)quietBytes / quietFrames : 0):0.##} B/frame; the {measured - quietFrames} with spawns: {(measured > quietFrames ? (double)(bytes - quietBytes) / (measured - quietFrames) : 0):0.#} B/frame");
        Console.Error.WriteLine($"  {stillFrames} of those started no routine either: {(stillFrames > 0 ? (double)stillBytes / stillFrames : 0):0.##} B/frame");
        Console.Error.WriteLine($"  {reused} instantiations in them took a recycled template's idle instance");
        if (timed != null)
        {
            Console.Error.WriteLine("  where a counted frame's time goes:");
            timed.Report(Console.Error, measured, ticks * 1000.0 / Stopwatch.Frequency, bytes);
        }
        Console.WriteLine($"level: {us:0.0} us/frame, {(double)bytes / measured:0.##} B/frame");
        return 0;
    }
}
