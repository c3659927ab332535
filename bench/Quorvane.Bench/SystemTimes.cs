using System.Diagnostics;
using System.Reflection;
using Quorvane.Platform;

namespace Quorvane.Bench;

/// <summary>
/// Where a frame's time goes: each engine subsystem's stages are timed by a stand-in that calls the real
/// subsystem, put in its place in the engine's frame order for as long as this lives. What is left of the
/// frame (hooks, routines, tweens, removals) is the rest.
/// </summary>
sealed class SystemTimes : IDisposable
{
    static readonly FieldInfo SystemsField = typeof(Engine).GetField("systems", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("The engine keeps its subsystems elsewhere now.");

    readonly EngineSystem[] systems;
    readonly EngineSystem[] originals;
    readonly Timed[] timed;

    public SystemTimes(Engine engine)
    {
        systems = (EngineSystem[])SystemsField.GetValue(engine)!;
        originals = (EngineSystem[])systems.Clone();
        timed = new Timed[systems.Length];
        for (int i = 0; i < systems.Length; i++) systems[i] = timed[i] = new Timed(engine, originals[i]);
    }

    public void Dispose() => Array.Copy(originals, systems, systems.Length);

    /// <summary>One line per subsystem stage that took any time, in ms per frame over <paramref name="frames"/>
    /// frames, then the rest of <paramref name="totalMs"/>.</summary>
    public void Report(TextWriter to, int frames, double totalMs)
    {
        double sum = 0;
        foreach (var t in timed)
        {
            for (int s = 0; s < Timed.Stages.Length; s++)
            {
                double ms = t.Ticks[s] * 1000.0 / Stopwatch.Frequency / frames;
                sum += ms;
                if (ms >= 0.005) to.WriteLine($"    {t.Inner.GetType().Name}.{Timed.Stages[s]}: {ms:0.000} ms");
            }
        }
        to.WriteLine($"    the rest of the frame: {totalMs / frames - sum:0.000} ms (of {totalMs / frames:0.000})");
    }

    sealed class Timed(Engine engine, EngineSystem inner) : EngineSystem(engine)
    {
        public static readonly string[] Stages = ["AfterInput", "FixedStep", "Update", "LateUpdate", "ComponentsRemoved"];
        public readonly EngineSystem Inner = inner;
        public readonly long[] Ticks = new long[Stages.Length];

        protected internal override void AfterInput() { long t = Stopwatch.GetTimestamp(); Inner.AfterInput(); Ticks[0] += Stopwatch.GetTimestamp() - t; }
        protected internal override void FixedStep(float dt) { long t = Stopwatch.GetTimestamp(); Inner.FixedStep(dt); Ticks[1] += Stopwatch.GetTimestamp() - t; }
        protected internal override void Update(float dt) { long t = Stopwatch.GetTimestamp(); Inner.Update(dt); Ticks[2] += Stopwatch.GetTimestamp() - t; }
        protected internal override void LateUpdate() { long t = Stopwatch.GetTimestamp(); Inner.LateUpdate(); Ticks[3] += Stopwatch.GetTimestamp() - t; }
        protected internal override void ComponentsRemoved() { long t = Stopwatch.GetTimestamp(); Inner.ComponentsRemoved(); Ticks[4] += Stopwatch.GetTimestamp() - t; }
        protected internal override void SceneLoading(string sceneName) => Inner.SceneLoading(sceneName);
    }
}
