/*
 * Times an engine frame and counts its allocated bytes under a steady load of components, routines
 * and tweens. Run builds the scene, starts the routines and long tweens once, then repeats its
 * local Frame function, which starts 100 short tweens and steps the engine, first to warm up and
 * then to measure. The result goes to stdout and the counts of live tweens and routines to stderr.
 */
using System.Diagnostics;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Tweening;

namespace Quorvane.Bench;

/// <summary>
/// The engine's own frame cost: 1,000 objects running OnFrame, 200 routines, 500 long tweens, and 100
/// short tweens started anew every frame without cancelling the earlier ones (about 1,700 at once).
/// </summary>
public static class EngineBench
{
    sealed class Spinner : Component
    {
        public float Angle;
        protected override void OnFrame()
        {
            Angle += Time.DeltaTime;
            Object.LocalPosition = new Vec3(MathF.Sin(Angle), 0, MathF.Cos(Angle));
        }
    }

    sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// Never ends by itself; it counts a tick, then sleeps for the period.
        /// </summary>
        public IEnumerator<Wait> Loop(float period)
        {
            while (true)
            {
                Ticks++;
                yield return Wait.Seconds(period);
            }
        }
    }

    public static int Run()
    {
        const int warmup = 600, measured = 3000;
        using var run = new HeadlessRunner(frameTime: 1f / 60f);
        var objects = new List<SceneObject>();
        run.LoadScene(SceneAsset.FromCode("Bench", roots =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var o = new SceneObject($"Obj{i}");
                o.AddComponent<Spinner>().Angle = i;
                if (i < 200) o.AddComponent<Ticker>();
                roots.Add(o);
                objects.Add(o);
            }
        }));
        // The objects list is filled by the scene callback, so the scene has to be built before
        // the code below indexes it.
        run.Step();
        for (int i = 0; i < 200; i++)
        {
            var t = objects[i].GetComponent<Ticker>()!;
            // Periods run from 0.05 to 0.14 s, so the routines wake on different frames.
            t.StartRoutine(t.Loop(0.05f + (i % 10) * 0.01f));
        }
        // A million seconds outlasts the run, so these 500 stay active throughout.
        for (int i = 0; i < 500; i++)
            Tweens.Move(objects[200 + i], new Vec3(i, 1, 0), 1e6f);

        var movers = objects.GetRange(800, 100);
        void Frame()
        {
            for (int i = 0; i < movers.Count; i++)
            {
                var m = movers[i];
                // Each lasts 12 frames, so about 1,200 of these overlap once the load is steady.
                Tweens.Rotate(m, new Vec3(12, 0, 0), 0.2f);
            }
            run.Step();
        }

        // Warm up long enough for the JIT's second tier to take over the hot paths.
        var warm = Stopwatch.StartNew();
        // Goes on until both limits are met, so a fast machine runs far more than 600 frames.
        for (int i = 0; i < warmup || warm.ElapsedMilliseconds < 1500; i++) Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) Frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / measured;
        Console.Error.WriteLine($"tweens running: {run.Engine.Tweens.Count}, routines: {run.Engine.Routines.Count}");
        // Whole-number division: fewer than 3,000 bytes in all prints as 0 B/frame.
        Console.WriteLine($"engine: {us:0.0} us/frame, {bytes / measured} B/frame");
        return 0;
    }
}
