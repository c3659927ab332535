/*
 * Pins the order in which scene hooks run, from create to destroy, and which objects and
 * components get them. Scenes are built in the callback of Fixtures.Run, which fills the root
 * list; the runner is then advanced with Step or Run. Probes append strings such as "A.Create" to
 * a journal that belongs to one test, so comparing the whole list checks order, count and absence
 * together. Some comparisons drop entries ending in "Activated"; the match is case-sensitive, so
 * "Deactivated" would still be kept.
 */
using Quorvane.Platform.Services;
using Quorvane.Platform.Tests.Support;

namespace Quorvane.Platform.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Every_create_of_a_loaded_scene_runs_before_any_begin_and_begin_before_the_first_frame()
    {
        var journal = new List<string>();
        using var run = Fixtures.Run(roots =>
        {
            var a = Fixtures.Probed("A", journal);
            Fixtures.Probed("A1", journal, a);
            roots.Add(a);
            roots.Add(Fixtures.Probed("B", journal));
        });
        // No step has run yet, so loading alone must have produced these. The order is depth
        // first: A, its child A1, then the next root B.
        Assert.Equal(new[] { "A.Create", "A1.Create", "B.Create" }, journal.Where(j => !j.EndsWith("Activated")));

        run.Step();
        // Each phase is a full pass over the objects: every Begin, then every Frame, then every
        // Late, rather than A being finished before B starts.
        Assert.Equal(new[] { "A.Create", "A1.Create", "B.Create", "A.Begin", "A1.Begin", "B.Begin", "A.Frame", "A1.Frame", "B.Frame", "A.Late", "A1.Late", "B.Late" },
            journal.Where(j => !j.EndsWith("Activated")));
    }

    [Fact]
    public void A_template_instantiated_mid_frame_creates_inside_the_call_and_begins_next_frame()
    {
        var journal = new List<string>();
        var template = Template.FromCode("Pair", () =>
        {
            var root = Fixtures.Probed("T", journal);
            Fixtures.Probed("T1", journal, root);
            return root;
        });
        bool spawned = false;
        using var run = Fixtures.Run(roots =>
        {
            var s = new SceneObject("Spawner");
            s.AddComponent<Probe>().WhenFrame = p =>
            {
                // WhenFrame runs again in the second step, so without this flag a second pair
                // would be spawned and its creates would land in the journal checked last.
                if (spawned) return;
                spawned = true;
                journal.Add("before");
                Platform.Scene.Instantiate(template, Vec3.Zero, Quat.Identity);
                journal.Add("after");
            };
            roots.Add(s);
        });
        run.Step();
        // Both creates lie between the markers, so Instantiate made the whole tree before it
        // returned. The absence of T.Begin shows that the rest of the spawning frame left the new
        // objects alone.
        Assert.Equal(new[] { "before", "T.Create", "T1.Create", "after" }, journal.Where(j => !j.EndsWith("Activated")));
        journal.Clear();
        run.Step();
        Assert.Equal(new[] { "T.Begin", "T1.Begin", "T.Frame", "T1.Frame", "T.Late", "T1.Late" }, journal.Where(j => !j.EndsWith("Activated")));
    }

    [Fact]
    public void Inactive_objects_run_nothing_and_are_not_found_by_tag_until_activated()
    {
        var journal = new List<string>();
        SceneObject hidden = null!;
        using var run = Fixtures.Run(roots =>
        {
            var parent = new SceneObject("Parent") { Tag = "Enemy" };
            hidden = Fixtures.Probed("Hidden", journal, parent);
            hidden.Tag = "Enemy";
            // Only the parent is switched off, before the scene takes it. Hidden stays active in
            // itself and is inactive through its parent, so not even its create may run.
            parent.SetActive(false);
            roots.Add(parent);
        });
        run.Run(3);
        Assert.Empty(journal);
        Assert.Empty(Platform.Scene.FindAllWithTag("Enemy"));
        Assert.False(hidden.ActiveInHierarchy);

        hidden.Parent!.SetActive(true);
        // The postponed create runs inside SetActive, ahead of the activation and without a step.
        // Begin and Frame come with the step that follows.
        Assert.Equal(new[] { "Hidden.Create", "Hidden.Activated" }, journal);
        Assert.Equal(new[] { "Parent", "Hidden" }, Platform.Scene.FindAllWithTag("Enemy").Select(o => o.Name));
        run.Step();
        Assert.Contains("Hidden.Begin", journal);
        Assert.Contains("Hidden.Frame", journal);

        journal.Clear();
        hidden.Parent!.SetActive(false);
        run.Step();
        Assert.Equal(new[] { "Hidden.Deactivated" }, journal);
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_hooks_and_begins_when_enabled()
    {
        var journal = new List<string>();
        Probe probe = null!;
        using var run = Fixtures.Run(roots =>
        {
            var o = Fixtures.Probed("P", journal);
            probe = o.GetComponent<Probe>()!;
            // Disabling a component differs from deactivating its object: the create still runs,
            // as the journal shows after two frames, while activation and begin wait until it is
            // enabled.
            probe.Enabled = false;
            roots.Add(o);
        });
        run.Run(2);
        Assert.Equal(new[] { "P.Create" }, journal);
        probe.Enabled = true;
        run.Step();
        Assert.Equal(new[] { "P.Create", "P.Activated", "P.Begin", "P.Frame", "P.Late" }, journal);
    }

    [Fact]
    public void Hooks_are_called_only_on_types_that_define_them()
    {
        // Equality demands the Frame flag and no other for FrameCounter. The Probe check masks a
        // single bit and leaves its other hooks open.
        Assert.Equal(Hooks.Frame, HookTable.For(typeof(FrameCounter)));
        Assert.True((HookTable.For(typeof(Probe)) & Hooks.PhysicsStep) == 0);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        var log = new MemoryLogSink();
        FrameCounter counter = null!;
        using var run = Fixtures.Run(roots =>
        {
            var bad = new SceneObject("Bad");
            // Bad is added ahead of Good, so a throw that ended the frame would leave the counter
            // at 0. Two frames give two counts and two hook errors, which shows that the throwing
            // component is called again in the next frame.
            bad.AddComponent<Probe>().WhenFrame = _ => throw new InvalidOperationException("boom");
            var good = new SceneObject("Good");
            counter = good.AddComponent<FrameCounter>();
            roots.Add(bad);
            roots.Add(good);
        });
        run.Engine.Log.AddSink(log);
        run.Run(2);
        Assert.Equal(2, counter.Frames);
        Assert.Equal(2, run.Engine.HookErrors);
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("boom") && l.Contains("Bad"));
    }

    [Fact]
    public void An_engine_let_go_while_another_is_current_tears_down_as_itself_and_leaves_the_other_current()
    {
        var journal = new List<string>();
        // Held without a using declaration because the test disposes it halfway, while the second
        // run is still open.
        var first = Fixtures.Run(roots =>
        {
            var o = Fixtures.Probed("First", journal);
            o.AddComponent<Quorvane.Platform.Audio.AudioSource>();
            roots.Add(o);
        });
        first.Step();
        using var second = Fixtures.Run(roots => roots.Add(new SceneObject("Second")));
        Engine? currentWhileGoing = null;
        // The destroy hook is the place to observe the switch: Engine.Current must be the first
        // engine during its teardown and the second again once Dispose has returned.
        first.Engine.Scene.FindByName("First")!.GetComponent<Probe>()!.WhenDestroyed = _ => currentWhileGoing = Engine.Current;

        first.Dispose();

        Assert.Same(first.Engine, currentWhileGoing);
        Assert.Contains("First.Destroyed", journal);
        Assert.Same(second.Engine, Engine.Current);
        second.Step();
    }
}
