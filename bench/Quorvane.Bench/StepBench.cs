using System.Diagnostics;

namespace Quorvane.Bench;

/// <summary>
/// The game's step alone, without a window: the render benchmark's moment of play (the shipped main scene at
/// its busiest level, the bot at the controls from the same seed, the same screen, the same seconds of play
/// before the same warm-up), then its measured frames stepped undrawn. Each round plays that moment afresh in
/// this process: the first round's code is as warm as the render benchmark's (the process is a second old, and
/// much of the step still runs as the JIT first compiled it), later rounds show the step once the JIT has
/// settled, as it is after a few seconds of real play. Prints each round's mean and median step time and
/// bytes per frame; with QUORVANE_BENCH_SYSTEMS set, where the time and bytes go.
/// <para>The bytes are told apart: frames in which something was spawned (an object joined the scene in them or
/// the two frames before, as its new bodies settle in) or a routine was started (its steps are an object the
/// starter made) against the quiet rest, which must allocate nothing once the first round has filled the
/// process's own first-use caches: the run exits 1 when a quiet frame of a later round did (or of the only one).
/// What the physics library allocates inside its own world step (now and then a few hundred bytes as its
/// internal sets grow, in no fixed frame) is counted apart and left out of that check.</para>
/// Options: --frames N (measured frames a round, 300), --rounds N (3).
/// </summary>
public static class StepBench
{
    // The render benchmark's window.
    const int Width = RenderBench.DefaultWidth, Height = RenderBench.DefaultHeight;
    const int SpawnEcho = 2;

    public static int Run(string[] args)
    {
        int frames = 300, rounds = 3;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frames": frames = Math.Max(1, int.Parse(args[i + 1])); break;
                case "--rounds": rounds = Math.Max(1, int.Parse(args[i + 1])); break;
                default: Console.Error.WriteLine($"step: unknown option {args[i]}"); return 2;
            }
        }
        long quietBytes = 0, quietLibraryBytes = 0;
        var medians = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            using var run = RenderBench.Shipped(Width, Height);
            var engine = run.Engine;
            void Step()
            {
                engine.Input.SetScreen(Width, Height);
                run.Step();
            }
            // The render benchmark draws these; here they are only stepped.
            for (int i = 0; i < RenderBench.WarmUp; i++) Step();

            using var timed = Environment.GetEnvironmentVariable("QUORVANE_BENCH_SYSTEMS") is { Length: > 0 } ? new SystemTimes(engine) : null;
            var times = new double[frames];
            long libraryBytes = 0, libraryStart = 0;
            var world = engine.Physics.World;
            world.PreStep += _ => libraryStart = GC.GetAllocatedBytesForCurrentThread();
            world.PostStep += _ => libraryBytes += GC.GetAllocatedBytesForCurrentThread() - libraryStart;
            long ticks = 0, bytes = 0, roundQuietBytes = 0;
            int quiet = 0, allocating = 0, lastSpawn = int.MinValue;
            for (int i = 0; i < frames; i++)
            {
                int created = engine.Scene.ObjectsCreated;
                long started = engine.Routines.Started, library = libraryBytes;
                long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
                Step();
                long t1 = Stopwatch.GetTimestamp(), b1 = GC.GetAllocatedBytesForCurrentThread();
                times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                ticks += t1 - t0;
                bytes += b1 - b0;
                if (b1 != b0) allocating++;
                if (engine.Scene.ObjectsCreated != created) lastSpawn = i;
                if (i - lastSpawn > SpawnEcho && engine.Routines.Started == started)
                {
                    quiet++;
                    roundQuietBytes += b1 - b0 - (libraryBytes - library);
                    quietLibraryBytes += libraryBytes - library;
                }
            }
            if (r > 0 || rounds == 1) quietBytes += roundQuietBytes;
            Array.Sort(times);
            medians[r] = times[frames / 2];
            Console.WriteLine($"  round {r + 1}: {ticks * 1000.0 / Stopwatch.Frequency / frames:0.000} ms mean, {medians[r]:0.000} ms median; " +
                $"{(double)bytes / frames:0.#} B/frame, {allocating} of {frames} frames allocated; the {quiet} quiet frames {(quiet > 0 ? (double)roundQuietBytes / quiet : 0):0.##} B/frame besides the physics library's step, " +
                $"the {frames - quiet} that spawned or started a routine {(frames > quiet ? (double)(bytes - roundQuietBytes) / (frames - quiet) : 0):0.#} B/frame");
            if (timed != null) timed.Report(Console.Out, frames, ticks * 1000.0 / Stopwatch.Frequency, bytes);
        }
        Console.WriteLine($"step: {medians[0]:0.000} ms median as the JIT first compiled it, {medians[^1]:0.000} ms once settled (round {rounds}); " +
            $"quiet frames {(rounds > 1 ? "after the first round " : "")}{(quietBytes == 0 ? "allocated nothing" : $"allocated {quietBytes} B")} besides {quietLibraryBytes} B in the physics library's step; load {File.ReadAllText("/proc/loadavg").Trim()}");
        return quietBytes == 0 ? 0 : 1;
    }
}
