/*
 * Runs a seeded InputFuzzScript against the game headless, once over the scene that FuzzLevel
 * builds in code and once over the shipped main scene. After each frame FirstBroken lists the
 * whole object tree through Collect and returns a description of the first non-finite value, or
 * null, so a failure names the frame in which it appeared. The checks after the loop read the
 * error log and the game events, so a run in which no round started fails too.
 */
using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Content;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Tests.Reliability;

/// <summary>
/// Random input scripts thrown at the whole game for thousands of frames: nothing throws, nothing is
/// logged as an error, and every placement, every camera and every interface rectangle stays a number.
/// </summary>
public class InputFuzzTests
{
    const int Frames = 3000;

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    [InlineData(6UL)]
    public void Wild_input_never_breaks_the_game(ulong seed)
    {
        // One seed drives both the arena and the script, so the seed in a failure message sets up
        // the same run again.
        using var arena = FuzzLevel.Start(seed);
        var script = new InputFuzzScript(seed);
        arena.Runner.Script = script;
        var objects = new List<SceneObject>();
        for (int frame = 1; frame <= Frames; frame++)
        {
            arena.Frame();
            var broken = FirstBroken(arena.Engine, objects);
            Assert.True(broken == null, $"seed {seed}, frame {frame}: {broken}");
        }

        // The message carries the text of up to three error lines; the check after it catches
        // errors that were logged but not counted as hook errors.
        Assert.True(arena.Engine.HookErrors == 0, string.Join("\n", arena.Log.Lines.Where(l => l.level == LogLevel.Error).Take(3).Select(l => l.text)));
        Assert.DoesNotContain(arena.Log.Lines, l => l.level == LogLevel.Error);
        // Calm frames count nothing. A wild frame has about a 1 in 40 chance of a burst of 1000
        // presses or more and a 1 in 25 chance of a resize, so some ten bursts and 21 resizes
        // reach these floors.
        Assert.True(script.KeyPresses > 10_000 && script.Resizes > 20, $"{script.KeyPresses} key presses, {script.Resizes} resizes");
        // The fight went on: rounds were started (some ended) while the input raged.
        Assert.Contains("LevelStart", arena.Events);
    }

    [ShippedSceneFact]
    public void Wild_input_never_breaks_the_shipped_main_scene()
    {
        var log = new MemoryLogSink();
        var options = new EngineOptions { Seed = 7 };
        options.LogSinks.Add(log);
        using var runner = new HeadlessRunner(options, frameTime: 1f / 60f);
        runner.Engine.Assets = new JsonAssetService(RepositoryPaths.Content, [GameAssembly.Assembly], runner.Engine.Log);
        var events = new List<string>();
        // Listening starts before the scene loads, so events raised during the load are caught as
        // well.
        runner.Engine.GameEvents.Listen(events.Add);
        runner.LoadScene(ShippedSceneFactAttribute.Scene);
        var script = new InputFuzzScript(7);
        runner.Script = script;
        var objects = new List<SceneObject>();
        for (int frame = 1; frame <= Frames; frame++)
        {
            runner.Step();
            var broken = FirstBroken(runner.Engine, objects);
            Assert.True(broken == null, $"frame {frame}: {broken}");
        }

        Assert.Equal(0, runner.Engine.HookErrors);
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
        Assert.Contains("LevelStart", events);
        // The list still holds the last frame's walk; an almost empty scene would pass the number
        // checks trivially.
        Assert.True(objects.Count > 100, $"only {objects.Count} objects: the level did not load");
    }

    /// <summary>The first object, camera or interface rectangle holding something that is not a number, or null.</summary>
    static string? FirstBroken(Engine engine, List<SceneObject> objects)
    {
        objects.Clear();
        foreach (var root in engine.Scene.Roots) Collect(root, objects);
        foreach (var o in objects)
        {
            if (!Finite(o.Position) || !Finite(o.Rotation) || !Finite(o.LocalScale))
                return $"'{o.Name}' is at {o.Position}, turned {o.Rotation}, scaled {o.LocalScale}";
            foreach (var component in o.Components)
            {
                if (component is Camera c && !Finite(c.ViewProjectionMatrix)) return $"the camera on '{o.Name}' sees through {c.ViewProjectionMatrix}";
                if (component is RectTransform r && !Finite(r.ScreenRect)) return $"the interface rectangle '{o.Name}' is {r.ScreenRect}";
            }
        }
        return null;
    }

    /// <summary>
    /// A parent goes in before its children, so a bad value that spreads down a branch is reported
    /// at the object where it starts.
    /// </summary>
    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Children) Collect(c, into);
    }

    /// <summary>
    /// Infinity fails here as well as NaN, and the other overloads all come down to this test.
    /// </summary>
    static bool Finite(float f) => float.IsFinite(f);
    static bool Finite(Vec3 v) => Finite(v.X) && Finite(v.Y) && Finite(v.Z);
    static bool Finite(Quat q) => Finite(q.X) && Finite(q.Y) && Finite(q.Z) && Finite(q.W);
    static bool Finite(Rect r) => Finite(r.X) && Finite(r.Y) && Finite(r.Width) && Finite(r.Height);
    static bool Finite(Matrix4x4 m) =>
        Finite(m.M11) && Finite(m.M12) && Finite(m.M13) && Finite(m.M14) && Finite(m.M21) && Finite(m.M22) && Finite(m.M23) && Finite(m.M24) &&
        Finite(m.M31) && Finite(m.M32) && Finite(m.M33) && Finite(m.M34) && Finite(m.M41) && Finite(m.M42) && Finite(m.M43) && Finite(m.M44);
}
