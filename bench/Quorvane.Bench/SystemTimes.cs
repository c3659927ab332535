using System.Diagnostics;
using Quorvane.Platform;

namespace Quorvane.Bench;

/// <summary>
/// Where a frame's time goes: each engine subsystem's stages are timed by a stand-in that calls the real
/// subsystem, put in its place in the engine's frame order for as long as this lives. What is left of the
/// frame (hooks, routines, tweens, removals) is the rest.
/// </summary>
sealed class SystemTimes : IDisposable
{
    readonly EngineSystem[] systems;
    readonly EngineSystem[] originals;
    readonly Timed[] timed;

    public SystemTimes(Engine engine)
    {
        systems = engine.InternalSystems;
        originals = (EngineSystem[])systems.Clone();
        timed = new Timed[systems.Length];
        for (int i = 0; i < systems.Length; i++) systems[i] = timed[i] = new Timed(engine, originals[i]);
    }

    public void Dispose() => Array.Copy(originals, systems, systems.Length);

    /// <summary>While false, the stages run untimed (frames the caller does not count).</summary>
    public bool Counting
    {
        set { foreach (var t in timed) t.Counting = value; }
    }

    /// <summary>One line per subsystem stage that took any time or allocated, in ms and bytes per frame over
    /// <paramref name="frames"/> frames, then the rest of <paramref name="totalMs"/> and <paramref name="totalBytes"/>.</summary>
    public void Report(TextWriter to, int frames, double totalMs, long totalBytes)
    {
        double sum = 0;
        long bytes = 0;
        foreach (var t in timed)
        {
            for (int s = 0; s < Timed.Stages.Length; s++)
            {
                double ms = t.Ticks[s] * 1000.0 / Stopwatch.Frequency / frames;
                sum += ms;
                bytes += t.Bytes[s];
                if (ms >= 0.005 || t.Bytes[s] > 0) to.WriteLine($"    {t.Inner.GetType().Name}.{Timed.Stages[s]}: {ms:0.000} ms, {t.Bytes[s] / frames} B");
            }
        }
        to.WriteLine($"    the rest of the frame: {totalMs / frames - sum:0.000} ms, {(totalBytes - bytes) / frames} B (of {totalMs / frames:0.000} ms, {totalBytes / frames} B)");
    }

    sealed class Timed(Engine engine, EngineSystem inner) : EngineSystem(engine)
    {
        public static readonly string[] Stages = ["AfterInput", "FixedStep", "Update", "BeforeLateFrame", "LateUpdate", "ComponentsRemoved"];
        public readonly EngineSystem Inner = inner;
        public readonly long[] Ticks = new long[Stages.Length];
        public readonly long[] Bytes = new long[Stages.Length];
        public bool Counting = true;

        void Time(int stage, long t, long b)
        {
            if (!Counting) return;
            Ticks[stage] += Stopwatch.GetTimestamp() - t;
            Bytes[stage] += GC.GetAllocatedBytesForCurrentThread() - b;
        }

        protected internal override void AfterInput() { long b = GC.GetAllocatedBytesForCurrentThread(), t = Stopwatch.GetTimestamp(); Inner.AfterInput(); Time(0, t, b); }
        protected internal override void FixedStep(float dt) { long b = GC.GetAllocatedBytesForCurrentThread(), t = Stopwatch.GetTimestamp(); Inner.FixedStep(dt); Time(1, t, b); }
        protected internal override void Update(float dt) { long b = GC.GetAllocatedBytesForCurrentThread(), t = Stopwatch.GetTimestamp(); Inner.Update(dt); Time(2, t, b); }
        protected internal override void BeforeLateFrame() { long b = GC.GetAllocatedBytesForCurrentThread(), t = Stopwatch.GetTimestamp(); Inner.BeforeLateFrame(); Time(3, t, b); }
        protected internal override void LateUpdate() { long b = GC.GetAllocatedBytesForCurrentThread(), t = Stopwatch.GetTimestamp(); Inner.LateUpdate(); Time(4, t, b); }
        protected internal override void ComponentsRemoved() { long b = GC.GetAllocatedBytesForCurrentThread(), t = Stopwatch.GetTimestamp(); Inner.ComponentsRemoved(); Time(5, t, b); }
        protected internal override void SceneLoading(string sceneName) => Inner.SceneLoading(sceneName);
    }
}
