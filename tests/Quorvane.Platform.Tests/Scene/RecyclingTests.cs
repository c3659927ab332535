/*
 * Covers templates marked 'recycle', whose destroyed instances are parked in a pool for that
 * template and handed out again by Instantiate as if new. World writes the templates to a content
 * folder, starts a headless run over it and loads an empty scene. A typical test spawns, steps,
 * destroys and steps again, because Destroy parks an instance at the end of a frame, and then
 * spawns once more. Reuse is shown by object identity, IdleInstances and InstancesReused. Spark
 * logs its hooks to a static journal numbered by a static counter, which World resets before
 * anything spawns.
 */
using System.Runtime.CompilerServices;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Tests.Content;
using Quorvane.Platform.Tweening;

namespace Quorvane.Platform.Tests.Scenes;

/// <summary>A recyclable component with the kinds of state a game component keeps: authored values, a list
/// the game changes, runtime fields, a routine and a tween started in OnBegin.</summary>
[Recyclable]
public sealed class Spark : Component
{
    [Authored] public float power = 1;
    /// <summary>
    /// A test changes this list in place, so reuse has to restore its contents and not merely leave
    /// the field pointing at a list.
    /// </summary>
    [Authored] public List<int> marks = new();
    [Authored] public float fuse;
    /// <summary>
    /// Static, so one list shows the order across instances and can still be read while they are
    /// parked. It also outlasts a run, hence Reset.
    /// </summary>
    public static readonly List<string> Journal = new();
    public int Life;
    /// <summary>
    /// Counts OnCreate calls, not objects: a reused object gets a fresh number and can be life 1
    /// first and life 3 later.
    /// </summary>
    static int lives;

    protected override void OnCreate()
    {
        Life = ++lives;
        Journal.Add($"create {Life} power {power} marks {string.Join(",", marks)} enabled {Enabled}");
    }

    protected override void OnBegin()
    {
        Journal.Add($"begin {Life}");
        // With the default fuse of 0 no routine starts. A routine begun here belongs to the
        // current life and must end with it.
        if (fuse > 0) StartRoutine(Fuse(Life));
    }

    /// <summary>
    /// The parameter keeps the life in which the routine started, while the field is read when the
    /// fuse fires. A routine that survived into a reused object would therefore write something
    /// like "fuse of life 1 in life 2".
    /// </summary>
    IEnumerator<Wait> Fuse(int started)
    {
        yield return Wait.Seconds(fuse);
        Journal.Add($"fuse of life {started} in life {Life}");
    }

    protected override void OnDestroyed() => Journal.Add($"destroyed {Life}");

    /// <summary>
    /// Expected journals contain literal life numbers, so counting has to start from 1 in each
    /// World.
    /// </summary>
    public static void Reset()
    {
        Journal.Clear();
        lives = 0;
    }
}

/// <summary>Stands for a game component nobody has checked for reuse.</summary>
public sealed class Unchecked : Component
{
    public int Hits;
}

public class RecyclingTests
{
    /// <summary>
    /// Glow is inactive and its component is disabled as well, so reuse has two separate switches
    /// to put back. While Glow stays off, its Spark writes nothing, and the journal shows the root
    /// alone.
    /// </summary>
    const string SparkTemplate = """
        { 'type': 'Template', 'recycle': true, 'root': {
            'name': 'Spark', 'tag': 'Fx', 'position': [1, 2, 3],
            'components': [ { 'type': 'Spark', 'power': 4, 'marks': [1, 2], 'fuse': 0.5 } ],
            'children': [ { 'name': 'Glow', 'active': false, 'components': [ { 'type': 'Spark', 'power': 9, 'enabled': false } ] } ]
        } }
        """;

    /// <summary>
    /// The burst comes at time 0, particles last exactly 0.2 seconds, and destroyWhenDone ends the
    /// object, so a life finishes without the test calling Destroy.
    /// </summary>
    const string BurstTemplate = """
        { 'type': 'Template', 'recycle': true, 'root': {
            'name': 'Burst',
            'components': [ { 'type': 'ParticleEffect', 'duration': 0.1, 'bursts': [ { 'time': 0, 'count': 6 } ],
                              'lifetime': [0.2, 0.2], 'destroyWhenDone': true } ]
        } }
        """;

    /// <summary>
    /// Gravity is off, so a bolt at rest should stay where it was placed and drift can only come
    /// from motion left over.
    /// </summary>
    const string BoltTemplate = """
        { 'type': 'Template', 'recycle': true, 'root': {
            'name': 'Bolt',
            'components': [ { 'type': 'RigidBody', 'useGravity': false }, { 'type': 'SphereCollider', 'radius': 0.1 } ]
        } }
        """;

    /// <summary>
    /// Has objects but no components, so the allocation test measures the parking itself and no
    /// component's teardown. It is written under two names to give two templates with separate
    /// pools.
    /// </summary>
    const string MoteTemplate = """
        { 'type': 'Template', 'recycle': true, 'root': { 'name': 'Mote', 'children': [ { 'name': 'Grain' } ] } }
        """;

    sealed class World : IDisposable
    {
        public readonly ContentFolder Folder;
        public readonly HeadlessRunner Run;

        public World(float frameTime = 0.1f)
        {
            Spark.Reset();
            Folder = new ContentFolder()
                .Write("Templates/Spark.json", SparkTemplate)
                .Write("Templates/Burst.json", BurstTemplate)
                .Write("Templates/Bolt.json", BoltTemplate)
                .Write("Templates/Mote.json", MoteTemplate)
                .Write("Templates/Mote2.json", MoteTemplate);
            Run = new HeadlessRunner(frameTime: frameTime);
            // Must be set before a test asks for a template by name, because Template loads
            // through the engine's current asset service.
            Run.Engine.Assets = Folder.Service();
            // An empty scene leaves Roots and the searches with nothing but what the test spawns.
            Run.LoadScene(SceneAsset.FromCode("Test", _ => { }));
        }

        public Template Template(string name) => Run.Engine.Assets.Load<Template>("Templates/" + name)!;
        public SceneGraph Scene => Run.Engine.Scene;

        /// <summary>
        /// The run is ended first, while the folder behind its asset service still exists.
        /// </summary>
        public void Dispose()
        {
            Run.Dispose();
            Folder.Dispose();
        }
    }

    [Fact]
    public void A_taken_instance_is_the_old_objects_made_as_new_with_its_lifecycle_run_again()
    {
        using var w = new World();
        var template = w.Template("Spark");
        var first = w.Scene.Instantiate(template, new Vec3(5, 0, 0), Quat.Identity);
        w.Run.Step();
        // The old life changes what it can: placement, names, switches, an authored list, a parent.
        w.Scene.MarkPersistent(first);
        var holder = w.Scene.Create("Holder");
        first.SetParent(holder);
        first.Name = "Renamed";
        first.Tag = "Other";
        first.LocalScale = new Vec3(3);
        // Activating Glow gives its component a first OnCreate even though it is disabled, and
        // that takes life 2. This is why the reused root reports life 3 below.
        first.Children[0].SetActive(true);
        first.Children[0].GetComponent<Spark>()!.Enabled = true;
        first.GetComponent<Spark>()!.marks.Add(99);
        first.GetComponent<Spark>()!.power = -1;
        // The spark goes as a child of the destroyed holder, without a Destroy call of its own,
        // and must be parked all the same.
        w.Scene.Destroy(holder);
        w.Run.Step();

        Assert.Equal(1, w.Scene.IdleInstances(template));
        Spark.Journal.Clear();
        var second = w.Scene.Instantiate(template, new Vec3(0, 0, 7), Quat.Identity);
        w.Run.Step();

        Assert.Same(first, second);
        Assert.Equal(1, w.Scene.InstancesReused);
        Assert.True(second.IsLive);
        Assert.Null(second.Parent);
        Assert.Contains(second, w.Scene.Roots);
        Assert.False(w.Scene.IsPersistent(second));
        // Name, tag and scale return to the template's values, while the position is the one
        // passed to Instantiate and not the authored (1, 2, 3).
        Assert.Equal(("Spark", "Fx", new Vec3(0, 0, 7), Vec3.One), (second.Name, second.Tag, second.Position, second.LocalScale));
        var glow = second.Children[0];
        Assert.False(glow.ActiveSelf);
        Assert.False(glow.GetComponent<Spark>()!.Enabled);
        Assert.Equal([1, 2], second.GetComponent<Spark>()!.marks);
        // Only the active root's component runs, OnCreate before OnBegin, as in a new instance.
        Assert.Equal(["create 3 power 4 marks 1,2 enabled True", "begin 3"], Spark.Journal);
    }

    [Fact]
    public void The_old_lifes_routines_tweens_and_delayed_destroys_do_not_reach_the_new_life()
    {
        using var w = new World();
        var template = w.Template("Spark");
        var first = w.Scene.Instantiate(template);
        w.Run.Step();
        Tweens.Move(first, new Vec3(100, 0, 0), 2f);
        w.Scene.Destroy(first, 1.5f);
        // Ends the first life now, while its delayed destroy, its tween and its 0.5 second fuse
        // are all still pending.
        w.Scene.Destroy(first);
        // Parked at this frame's end, while the tween is still in the runner's list.
        w.Run.Step();
        Spark.Journal.Clear();

        var second = w.Scene.Instantiate(template);
        // Two seconds reach past the old fuse at 0.5, the old destroy at 1.5 and the length of the
        // old tween, so whichever had survived would show in the checks below.
        w.Run.RunSeconds(2f);

        Assert.Same(first, second);
        Assert.True(second.IsLive);
        // Without a position argument the authored one applies. A tween carried over would have
        // pulled x towards 100.
        Assert.Equal(new Vec3(1, 2, 3), second.Position);
        Assert.Equal(["create 2 power 4 marks 1,2 enabled True", "begin 2", "fuse of life 2 in life 2"], Spark.Journal);
        Assert.Equal(0, w.Run.Engine.HookErrors);
    }

    [Fact]
    public void A_parked_instance_is_in_no_scene_search_and_runs_nothing()
    {
        using var w = new World();
        var template = w.Template("Spark");
        var spark = w.Scene.Instantiate(template);
        w.Run.Step();
        w.Scene.Destroy(spark);
        w.Run.Step();
        Spark.Journal.Clear();
        // Ten frames of 0.1 seconds pass the 0.5 second fuse, so a routine kept by the parked
        // instance would have had time to write to the journal.
        w.Run.Run(10);

        Assert.Equal(1, w.Scene.IdleInstances(template));
        Assert.False(spark.IsLive);
        Assert.Null(w.Scene.FindByName("Spark"));
        Assert.Null(w.Scene.FindWithTag("Fx"));
        // Even a search that admits inactive objects must miss it: parked means out of the scene,
        // not just switched off.
        Assert.Null(w.Scene.FindFirst<Spark>(includeInactive: true));
        Assert.Empty(w.Scene.Roots);
        Assert.Equal(0, w.Run.Engine.Routines.Count);
        Assert.Empty(Spark.Journal);
        // Starting a routine on a parked component does nothing.
        Assert.False(((Spark)spark.Components[0]).StartRoutine(Steps()).IsRunning);

        static IEnumerator<Wait> Steps() { yield return Wait.NextFrame; }
    }

    [Fact]
    public void A_recycled_effect_plays_again_from_its_start_and_removes_itself_again()
    {
        using var w = new World(1f / 60f);
        var template = w.Template("Burst");
        for (int life = 1; life <= 3; life++)
        {
            var fx = w.Scene.Instantiate(template, new Vec3(life, 0, 0), Quat.Identity).GetComponent<ParticleEffect>()!;
            w.Run.Step();
            // Read one frame in, after the burst at time 0 and well before the particles' 0.2
            // seconds are over. A reused effect with a stale clock or old particles would give
            // another count.
            Assert.Equal(6, fx.ParticleCount);
            Assert.True(fx.IsPlaying);
            Assert.True(w.Run.RunUntil(() => !fx.IsLive, 60), $"life {life}: the effect did not remove itself");
            w.Run.Step();
            Assert.Equal(1, w.Scene.IdleInstances(template));
        }
        // The first life builds the object and the next two reuse it, so three lives make two
        // reuses.
        Assert.Equal(2, w.Scene.InstancesReused);
    }

    [Fact]
    public void A_recycled_body_starts_at_rest_with_nothing_of_its_old_motion()
    {
        using var w = new World(0.02f);
        var template = w.Template("Bolt");
        var bolt = w.Scene.Instantiate(template, Vec3.Zero, Quat.Identity);
        w.Run.Step();
        var rb = bolt.GetComponent<RigidBody>()!;
        rb.Velocity = new Vec3(20, 0, 0);
        rb.AddForce(new Vec3(0, 50, 0), ForceMode.Impulse);
        w.Run.Run(3);
        // Velocity 20 over three frames of 0.02 seconds is about 1.2 units, so this proves that
        // the first life really had motion to lose.
        Assert.True(bolt.Position.X > 0.5f);
        // A push no step has taken yet when the bolt goes.
        rb.AddForce(new Vec3(0, 0, 80), ForceMode.Force);
        // Immediate, so that no physics step comes between the push and the end of the life and
        // the force is still waiting when the bolt is parked.
        w.Scene.DestroyImmediate(bolt);
        w.Run.Step();

        var again = w.Scene.Instantiate(template, new Vec3(0, 5, 0), Quat.Identity);
        w.Run.Run(10);

        Assert.Same(bolt, again);
        // This reference was fetched in the first life. It still serves because the components are
        // kept along with their object.
        Assert.True(rb.Velocity.Length() < 1e-4f, $"velocity {rb.Velocity}");
        Assert.True(Vec3.Distance(new Vec3(0, 5, 0), again.Position) < 1e-4f, $"position {again.Position}");
    }

    [Fact]
    public void An_instance_whose_objects_were_rearranged_is_let_go_and_pools_stay_bounded()
    {
        using var w = new World();
        var template = w.Template("Spark");
        var moved = w.Scene.Instantiate(template);
        var extra = w.Scene.Instantiate(template);
        w.Run.Step();
        // One instance loses a child and the other gains one. Neither matches the template's tree
        // any longer, so neither may enter the pool.
        moved.Children[0].SetParent(null);
        w.Scene.Create("Stowaway", extra);
        w.Scene.Destroy(moved);
        w.Scene.Destroy(extra);
        w.Run.Step();
        Assert.Equal(0, w.Scene.IdleInstances(template));

        var many = new List<SceneObject>();
        // All are live together, eight more than the pool may hold. Destroying them in one frame
        // must leave exactly PoolLimit idle and let the others go.
        for (int i = 0; i < SceneGraph.PoolLimit + 8; i++) many.Add(w.Scene.Instantiate(template));
        w.Run.Step();
        foreach (var o in many) w.Scene.Destroy(o);
        w.Run.Step();
        Assert.Equal(SceneGraph.PoolLimit, w.Scene.IdleInstances(template));
    }

    [Fact]
    public void Parking_instances_allocates_nothing_once_the_engine_has_seen_a_frame_like_it()
    {
        using var w = new World();
        const int Count = 12;
        var spawned = new List<SceneObject>(Count);
        // Returns the bytes this thread allocates while Count instances are destroyed and the next
        // step parks them. Spawning and the first step fall before the first reading, so they are
        // not counted.
        long ParkedBytes(Template template)
        {
            for (int i = 0; i < Count; i++) spawned.Add(w.Scene.Instantiate(template));
            w.Run.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var o in spawned) w.Scene.Destroy(o);
            w.Run.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            spawned.Clear();
            // Guards the meaning of a zero result: the instances must really have been parked and
            // not dropped.
            Assert.Equal(Count, w.Scene.IdleInstances(template));
            return bytes;
        }

        // The first template's round grows the engine's own lists to a dozen destroyed objects; a second
        // template's first park then finds its pool made, with room for every instance it built.
        ParkedBytes(w.Template("Mote"));
        Assert.Equal(0, ParkedBytes(w.Template("Mote2")));
    }

    [Fact]
    public void A_scene_load_keeps_idle_instances_out_of_the_new_scene_and_its_spawns_take_them_as_new()
    {
        using var w = new World();
        var template = w.Template("Spark");
        var parked = w.Scene.Instantiate(template);
        var live = w.Scene.Instantiate(template, new Vec3(9, 0, 0), Quat.Identity);
        w.Run.Step();
        w.Scene.Destroy(parked);
        w.Run.Step();
        Assert.Equal(1, w.Scene.IdleInstances(template));

        // The load destroys the live one: it is parked with the other.
        w.Run.LoadScene(SceneAsset.FromCode("Next", _ => { }));
        // The step before parked one instance and the load ends the other, so both have to turn up
        // in the same pool although the scene they lived in is gone.
        w.Run.Run(3);
        Assert.Equal(2, w.Scene.IdleInstances(template));
        Assert.False(live.IsLive);
        Assert.Null(w.Scene.FindByName("Spark"));
        Assert.Null(w.Scene.FindWithTag("Fx"));
        Assert.Null(w.Scene.FindFirst<Spark>(includeInactive: true));
        Assert.Empty(w.Scene.Roots);

        Spark.Journal.Clear();
        var first = w.Scene.Instantiate(template, new Vec3(0, 0, 4), Quat.Identity);
        var second = w.Scene.Instantiate(template);
        w.Run.Step();
        Assert.Equal(2, w.Scene.InstancesReused);
        Assert.Equal(0, w.Scene.IdleInstances(template));
        Assert.Equal(new[] { first, second }.OrderBy(o => o.Name), w.Scene.Roots.OrderBy(o => o.Name));
        Assert.Equal(("Spark", new Vec3(0, 0, 4), new Vec3(1, 2, 3)), (first.Name, first.Position, second.Position));
        // The earlier instances took lives 1 and 2, and the load itself created nothing. Creates
        // run inside the two Instantiate calls and both begins in the step after, hence 3, 4, 3,
        // 4.
        Assert.Equal(["create 3 power 4 marks 1,2 enabled True", "create 4 power 4 marks 1,2 enabled True", "begin 3", "begin 4"], Spark.Journal);
        // One second takes both new lives past their 0.5 second fuse, showing that routines run
        // normally after a scene load.
        w.Run.RunSeconds(1f);
        Assert.Contains("fuse of life 3 in life 3", Spark.Journal);
        Assert.Equal(0, w.Run.Engine.HookErrors);
    }

    [Fact]
    public void A_body_parked_across_a_scene_load_starts_at_rest_where_it_is_placed_and_collides()
    {
        using var w = new World(0.02f);
        var template = w.Template("Bolt");
        var bolt = w.Scene.Instantiate(template, Vec3.Zero, Quat.Identity);
        w.Run.Step();
        bolt.GetComponent<RigidBody>()!.Velocity = new Vec3(20, 0, 0);
        w.Run.Run(3);
        var collider = bolt.GetComponent<SphereCollider>()!;
        var shape = collider.Shape!;
        var physicsBody = bolt.GetComponent<RigidBody>()!.Body!;
        var jitterBody = physicsBody.JitterBody!;
        // Copied as a number now, because the same shape object is given a new id when it joins
        // the new body.
        ulong id = shape.ShapeId;
        w.Run.LoadScene(SceneAsset.FromCode("Next", scene =>
        {
            var wall = new SceneObject("Wall") { LocalPosition = new Vec3(3, 0, 0) };
            wall.AddComponent<BoxCollider>().size = new Vec3(0.2f, 4, 4);
            scene.Add(wall);
        }));
        w.Run.Step();

        var again = w.Scene.Instantiate(template, new Vec3(0, 1, 0), Quat.Identity);
        var rb = again.GetComponent<RigidBody>()!;
        w.Run.Run(5);
        Assert.Same(bolt, again);
        Assert.True(rb.Velocity.Length() < 1e-4f, $"velocity {rb.Velocity}");
        Assert.True(Vec3.Distance(new Vec3(0, 1, 0), again.Position) < 1e-4f, $"position {again.Position}");
        // Its collider joined the new body with the shape it had, numbered as a new one.
        Assert.Same(shape, collider.Shape);
        Assert.True(shape.ShapeId > id);
        Assert.Same(rb.Body!.JitterBody, shape.RigidBody);
        // The engine's side of its body is made over too; the library's body is a new one in the new world order.
        Assert.Same(physicsBody, rb.Body);
        Assert.NotSame(jitterBody, rb.Body.JitterBody);
        // One body is the bolt's and the other stands for the wall, which has a collider and no
        // RigidBody. A body left over from before the load would make three.
        Assert.Equal(2, w.Run.Engine.Physics.BodyCount);

        rb.Velocity = new Vec3(10, 0, 0);
        w.Run.Run(50);
        // Unhindered, 10 units a second for 50 frames of 0.02 seconds would carry the bolt to x =
        // 10. The wall is 0.2 thick around x = 3, so its near face is at 2.9, and a radius of 0.1
        // stops the centre near 2.8.
        Assert.InRange(again.Position.X, 2.5f, 2.95f);
    }

    [Fact]
    public void Idle_instances_are_let_go_with_the_engine_and_with_the_content_they_were_built_from()
    {
        var w = new World();
        var template = w.Template("Spark");
        // Only a weak reference comes back, so the test holds nothing that would keep the parked
        // object alive.
        var parked = ParkOne(w, template);
        w.Run.LoadScene(SceneAsset.FromCode("Next", _ => { }));
        Assert.Equal(1, w.Scene.IdleInstances(template));

        // Another content service: the old templates' instances go.
        w.Run.Engine.Assets = w.Folder.Service();
        Collect();
        Assert.Equal(0, w.Scene.IdleInstances(template));
        Assert.False(parked.IsAlive);

        var next = w.Template("Spark");
        var again = ParkOne(w, next);
        Assert.Equal(1, w.Scene.IdleInstances(next));
        // Fetched before Dispose so that the graph can still be asked about its pool afterwards.
        var scene = w.Scene;
        w.Dispose();
        Collect();
        Assert.Equal(0, scene.IdleInstances(next));
        Assert.False(again.IsAlive);

        // The first collection may leave objects waiting for their finalizers. Once those have
        // run, the second can free them, so IsAlive reflects real references only.
        static void Collect()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
    }

    /// <summary>
    /// The strong local must live in a stack frame that is gone when the method returns. Inlined
    /// into the test, it could stay reachable there, and IsAlive could remain true after a
    /// collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference ParkOne(World w, Template template)
    {
        var o = w.Scene.Instantiate(template);
        w.Run.Step();
        w.Scene.Destroy(o);
        w.Run.Step();
        return new WeakReference(o);
    }

    /// <summary>
    /// The cases are a number in place of a boolean, an unmarked component on the root, and one on
    /// a child next to a Spark that is allowed. The last is reported by its path, 'R/Kid'.
    /// </summary>
    [Theory]
    [InlineData("{'type':'Template','recycle':1,'root':{'name':'R'}}", "expected true or false")]
    [InlineData("{'type':'Template','recycle':true,'root':{'name':'R','components':[{'type':'Unchecked'}]}}", "'R' has a Unchecked, which is not marked [Recyclable]")]
    [InlineData("{'type':'Template','recycle':true,'root':{'name':'R','children':[{'name':'Kid','components':[{'type':'Spark'},{'type':'Unchecked'}]}]}}", "'R/Kid' has a Unchecked")]
    public void The_recycle_mark_is_checked_like_any_other_field(string json, string fragment)
    {
        using var folder = new ContentFolder().Write("Templates/X.json", json);
        var service = folder.Service();

        // A bad mark rejects the whole template instead of loading it unpooled. The problem points
        // at $.recycle even when the component that caused it sits on a child.
        Assert.Null(service.Load<Template>("Templates/X"));
        Assert.Contains(service.Problems, p => p.File == "Templates/X.json" && p.JsonPath == "$.recycle" && p.Message.Contains(fragment));
    }
}
