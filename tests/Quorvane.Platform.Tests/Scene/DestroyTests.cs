/*
 * Checks when destroyed objects really leave the scene: at the end of the frame, after a delay, at
 * once, or when another scene loads. Probe components carry callbacks and write their create and
 * destroy events to a shared journal, so the tests can check order as well as outcome. The scenes
 * are built in code and stepped by a headless runner. Variables such as victim and target are
 * filled in by the scene callback before the first step.
 */
using Quorvane.Platform.Headless;
using Quorvane.Platform.Tests.Support;

namespace Quorvane.Platform.Tests.Scenes;

public class DestroyTests
{
    [Fact]
    public void An_object_destroyed_mid_frame_is_live_until_the_frame_ends()
    {
        SceneObject victim = null!;
        bool liveAfterDestroyCall = false, victimRanThisFrame = false;
        int victimFrames = 0;
        using var run = Fixtures.Run(roots =>
        {
            var killer = new SceneObject("Killer");
            killer.AddComponent<Probe>().WhenFrame = _ =>
            {
                // Keeps later frames from destroying the victim again.
                if (victim.IsDestroyed) return;
                Platform.Scene.Destroy(victim);
                liveAfterDestroyCall = victim.IsLive;
            };
            victim = new SceneObject("Victim");
            victim.AddComponent<Probe>().WhenFrame = _ => { victimFrames++; victimRanThisFrame = true; };
            // The killer is added first, and the test expects the victim to get its frame even
            // though the destroy call has been made.
            roots.Add(killer);
            roots.Add(victim);
        });
        run.Step();
        Assert.True(liveAfterDestroyCall);
        Assert.True(victimRanThisFrame);
        Assert.False(victim.IsLive);
        run.Run(3);
        // One frame in four steps: the victim ran in the frame it was destroyed in and in none of
        // the three after.
        Assert.Equal(1, victimFrames);
        Assert.Null(Platform.Scene.FindByName("Victim"));
    }

    [Theory]
    [InlineData(1.0f, 0.1f, 1.0f, 10)]   // 1 s at full speed: gone after the tenth 0.1 s frame
    [InlineData(1.0f, 0.1f, 0.25f, 40)]  // a quarter time scale stretches it to 40 frames
    public void A_delayed_destroy_follows_scaled_time(float delay, float dt, float scale, int framesToGo)
    {
        SceneObject target = null!;
        using var run = Fixtures.Run(roots => roots.Add(target = new SceneObject("Target")), dt);
        run.Engine.Time.TimeScale = scale;
        Platform.Scene.Destroy(target, delay);
        // One frame short of the delay. At a scale of 0.25 each 0.1 s frame counts 0.025 s, so 39
        // frames make 0.975 s and the object must still be live.
        run.Run(framesToGo - 1);
        Assert.True(target.IsLive);
        run.Step();
        Assert.False(target.IsLive);
    }

    [Fact]
    public void An_immediate_destroy_acts_within_the_call_and_takes_the_children()
    {
        var journal = new List<string>();
        SceneObject parent = null!, child = null!;
        using var run = Fixtures.Run(roots =>
        {
            parent = Fixtures.Probed("Parent", journal);
            child = Fixtures.Probed("Child", journal, parent);
            roots.Add(parent);
        });
        run.Step();
        // Drops the entries written at creation, so only those from the destroy call remain.
        journal.Clear();
        Platform.Scene.DestroyImmediate(parent);
        Assert.False(parent.IsLive);
        Assert.False(child.IsLive);
        // The parent is told before its child.
        Assert.Equal(new[] { "Parent.Destroyed", "Child.Destroyed" }, journal);
        run.Step();
        // Still two entries after another frame, so neither object is told twice.
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void An_object_destroyed_in_its_own_create_never_begins()
    {
        var journal = new List<string>();
        using var run = Fixtures.Run(roots =>
        {
            var o = Fixtures.Probed("Dup", journal);
            o.GetComponent<Probe>()!.WhenCreated = p => Platform.Scene.DestroyImmediate(p.Object);
            // A second probe on the same object writes to the same journal. A single Create and a
            // single Destroyed are expected, so it adds no entry once the first has destroyed the
            // object.
            o.AddComponent<Probe>().Journal = journal;
            roots.Add(o);
        });
        run.Run(2);
        Assert.Equal(new[] { "Dup.Create", "Dup.Destroyed" }, journal);
    }

    [Fact]
    public void A_scene_load_replaces_everything_not_marked_to_persist()
    {
        var journal = new List<string>();
        int loads = 0;
        using var run = new HeadlessRunner();
        run.Engine.Scene.SceneSource = name => SceneAsset.FromCode(name, roots =>
        {
            // Counts the loads so each one makes names of its own, which tells Keeper1 from the
            // first load apart from Keeper2 from the reload.
            loads++;
            roots.Add(Fixtures.Probed($"Keeper{loads}", journal));
            roots.Add(Fixtures.Probed($"Plain{loads}", journal));
        });
        run.LoadScene("Main");
        // Has to come before the reload, which removes whatever is not marked.
        Platform.Scene.MarkPersistent(Platform.Scene.FindByName("Keeper1")!);
        run.Step();
        Platform.Scene.ReloadScene();
        run.Step();
        Assert.Equal("Main", Platform.Scene.ActiveSceneName);
        Assert.NotNull(Platform.Scene.FindByName("Keeper1"));
        Assert.Null(Platform.Scene.FindByName("Plain1"));
        // The reload builds the full scene again, so the persistent object and its new counterpart
        // exist side by side.
        Assert.NotNull(Platform.Scene.FindByName("Keeper2"));
        Assert.NotNull(Platform.Scene.FindByName("Plain2"));
        Assert.Contains("Plain1.Destroyed", journal);
        Assert.DoesNotContain("Keeper1.Destroyed", journal);
    }
}
