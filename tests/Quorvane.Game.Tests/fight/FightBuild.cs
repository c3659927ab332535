/*
 * Builds the objects of a small fight in code: fighters, chest, encounters, ground, obstacle,
 * stick and effect templates. The object builders create a tree, add its components, wire the
 * references between them by hand, fill in default numbers and return the root, which belongs to
 * no scene yet. A test collects these roots in the callback it gives to FightArena.Load. Where a
 * builder takes a tune callback it runs last, so a test can replace a default before the scene
 * loads.
 */
using System.Numerics;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.CameraRig;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Tests.Fight;

/// <summary>The pieces of a test level, each a detached object tree for a scene or a template to hold.</summary>
static class FightBuild
{
    /// <summary>
    /// Returns the object rather than the component, so the result can go straight into a scene's
    /// roots or be given children. The setup runs as soon as the component exists, before the
    /// object has any parent.
    /// </summary>
    public static SceneObject With<T>(string name, Action<T>? setup = null) where T : Component, new()
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<T>();
        setup?.Invoke(c);
        return obj;
    }

    public static SceneObject Round() => With<GameState>("Game State");

    public static SceneObject Abilities(float shieldReduction = 40, float cleaveDamage = 10) =>
        With<AbilitySystem>("Abilities", a => { a.shieldReduction = shieldReduction; a.cleaveDamage = cleaveDamage; });

    public static SceneObject Camera(float fieldOfView = 40) =>
        With<VirtualCamera>("Virtual Camera", c => c.fieldOfView = fieldOfView);

    /// <summary>A screen canvas with the "Movement" stick over the lower half of a 540×960 screen.</summary>
    public static SceneObject Interface()
    {
        var canvas = With<Canvas>("Interface", c => c.referenceResolution = new Vector2(540, 960));
        // Anchors from (0, 0) to (1, 0.5) with no extra size stretch the area over the full width
        // and half the height: 540 by 480 on the reference screen.
        var area = Element("Movement", canvas, Vector2.Zero, new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero);
        // Both anchors sit on the area's corner, so the offset alone places the base: (270, 240)
        // is the middle of the 540 by 480 area.
        var stickBase = Element("Base", area.Object, Vector2.Zero, Vector2.Zero, new Vector2(270, 240), new Vector2(200, 200));
        stickBase.Object.AddComponent<Image>();
        var handle = Element("Handle", stickBase.Object, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
        handle.Object.AddComponent<Image>();
        var joystick = area.Object.AddComponent<Joystick>();
        joystick.background = stickBase;
        joystick.handle = handle;
        return canvas;
    }

    /// <summary>A pointer position on the stick's area, in screen pixels.</summary>
    public static readonly Vector2 OnStick = new(200, 700);

    /// <summary>
    /// When the two anchors are equal, size is the element's whole size; when they differ, it is
    /// added to the span between them, so zero means an exact fit. The pivot is the centre, so
    /// position refers to the element's middle.
    /// </summary>
    static RectTransform Element(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        var r = o.AddComponent<RectTransform>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = new Vector2(0.5f);
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }

    /// <summary>A 1 m thick platform whose walkable top spans [x0, x1] × [z0, z1] at height 0.</summary>
    public static SceneObject Ground(string name, float x0, float z0, float x1, float z1)
    {
        // The box is centred on its object, so a centre at -0.5 with a thickness of 1 puts the top
        // at height 0. For x0 = -2 and x1 = 6 the centre is 2 and the width 8. The first corner
        // must be the smaller one on both axes, or the size turns negative.
        var o = new SceneObject(name) { LocalPosition = new Vec3((x0 + x1) / 2, -0.5f, (z0 + z1) / 2) };
        o.AddComponent<BoxCollider>().size = new Vec3(x1 - x0, 1, z1 - z0);
        o.AddComponent<WalkableSurface>();
        return o;
    }

    /// <summary>An effect or debris template: an empty object of that name.</summary>
    public static Template Marker(string name) => Template.FromCode("Templates/" + name, () => new SceneObject(name));

    /// <summary>
    /// Makes a new material on each call, so tinting one fighter after a hit leaves the others'
    /// colour alone.
    /// </summary>
    public static Material Skin() => new(ColorRGBA.White, "Materials/Test");

    /// <summary>
    /// The hero: a body steered by velocity (or kinematic, so a test places it exactly), its box, its agent,
    /// an animator with the blow receiver, a body mesh, a hand lever, a three-bone ragdoll under "Rig" and a
    /// recording health bar. Reach 2, attack interval 1 s, damage 10, 100 hit points.
    /// </summary>
    public static SceneObject Hero(Vec3 at, bool kinematic = false, bool strikes = false, Action<PlayerController>? tune = null)
    {
        var hero = new SceneObject("Hero") { LocalPosition = at };
        var body = Child(hero, "Body");
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.material = Skin();
        var lever = Child(hero, "HandLever");
        var rig = Child(hero, "Rig");
        rig.LocalPosition = new Vec3(0, 1, 0);
        // The rig object is itself the first of the three ragdoll bones; chest and head hang from
        // it in a chain, each joined to the bone before. Their offsets add up: rig at 1, chest at
        // 1.4 and head at 1.8 above the hero's feet.
        var hips = rig.AddComponent<RigidBody>();
        rig.AddComponent<BoxCollider>().size = new Vec3(0.4f, 0.4f, 0.3f);
        var chest = Bone(rig, "Chest", new Vec3(0, 0.4f, 0), hips);
        Bone(chest.Object, "Head", new Vec3(0, 0.4f, 0), chest);
        var barObject = Child(hero, "Bar");
        var slider = barObject.AddComponent<Slider>();
        var bar = barObject.AddComponent<RecordingPlayerBar>();
        // The bar does not look for its slider here; Attach writes it into the bar's field, so the
        // slider has to be added first.
        Bars.Attach(bar, slider);

        var player = hero.AddComponent<PlayerController>();
        var rb = hero.AddComponent<RigidBody>();
        rb.isKinematic = kinematic;
        // Keeps contacts from tipping or spinning the body while velocity steers it.
        rb.freezeRotation = true;
        var box = hero.AddComponent<BoxCollider>();
        box.size = new Vec3(0.6f, 2, 0.6f);
        // Half the box's height, so the box stands on the object's position: it reaches from 0 to
        // 2 above the feet.
        box.center = new Vec3(0, 1, 0);
        hero.AddComponent<NavMeshAgent>().radius = 0.4f;
        hero.AddComponent<Animator>().controller = FightControllers.Hero(strikes);
        hero.AddComponent<PlayerAnimationEvent>();

        player.damageVFX = Marker("HeroHitVFX");
        player.lootVFX = Marker("LootVFX");
        player.landVFX = Marker("LandVFX");
        player.healthBar = bar;
        player.renderer = renderer;
        player.handLever = lever;
        player.rig = rig;
        player.rb = rb;
        player.speed = 300;
        player.attackDistance = 2;
        player.attackSpeed = 1;
        player.attackSpeedMultiplier = 1;
        player.damage = 10;
        player.hp = 100;
        player.hitColorChange = 0.1f;
        player.delayBetweenColorChange = 0.2f;
        player.valueToChange = 0.8f;
        // Runs after the references and numbers are set, so the callback can read the wired hero
        // and its values win over the defaults above.
        tune?.Invoke(player);
        return hero;
    }

    /// <summary>
    /// Hands back the new body so that the caller can join the next bone to it. The position is
    /// relative to the parent bone, not to the hero.
    /// </summary>
    static RigidBody Bone(SceneObject parent, string name, Vec3 at, RigidBody connected)
    {
        var bone = Child(parent, name);
        bone.LocalPosition = at;
        var body = bone.AddComponent<RigidBody>();
        bone.AddComponent<SphereCollider>();
        bone.AddComponent<RagdollJoint>().connectedBody = connected;
        return body;
    }

    /// <summary>
    /// A melee enemy tagged "Enemy": kinematic body, box, agent, animator with the swing receiver, body
    /// mesh, one-bone ragdoll and a recording bar. Reach 1.5, swing interval 2 s, damage 5, 20 hit points.
    /// </summary>
    public static SceneObject Melee(string name, Vec3 at, bool strikes = false, Action<MeleeEnemy>? tune = null) =>
        Enemy<MeleeEnemy>(name, at, FightControllers.Enemy(strikes), tune, receiver: true);

    /// <summary>
    /// Shared body of the enemy kinds: T picks the behaviour and the caller supplies the
    /// controller. The result still needs a parent made by Encounter before the scene loads,
    /// because an enemy such as PlainEnemy looks up its encounter among its parents and registers
    /// there.
    /// </summary>
    public static SceneObject Enemy<T>(string name, Vec3 at, AnimatorController controller, Action<T>? tune = null, bool receiver = false)
        where T : Enemy, new()
    {
        var enemy = new SceneObject(name) { Tag = "Enemy", LocalPosition = at };
        var body = Child(enemy, "Body");
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.material = Skin();
        var rig = Child(enemy, "Rig");
        rig.LocalPosition = new Vec3(0, 1, 0);
        rig.AddComponent<RigidBody>();
        rig.AddComponent<BoxCollider>().size = new Vec3(0.4f, 0.8f, 0.3f);
        var barObject = Child(enemy, "Bar");
        var slider = barObject.AddComponent<Slider>();
        // Not assigned to the enemy below: PlainEnemy, for one, finds its bar by searching its
        // children, so the bar has to stay under the enemy.
        var bar = barObject.AddComponent<RecordingEnemyBar>();
        Bars.Attach(bar, slider);

        var e = enemy.AddComponent<T>();
        enemy.AddComponent<RigidBody>().isKinematic = true;
        var box = enemy.AddComponent<BoxCollider>();
        box.size = new Vec3(0.8f, 2, 0.8f);
        box.center = new Vec3(0, 1, 0);
        var agent = enemy.AddComponent<NavMeshAgent>();
        agent.speed = 3.5f;
        agent.acceleration = 20;
        agent.angularSpeed = 360;
        enemy.AddComponent<Animator>().controller = controller;
        // The receiver takes the animation's strike calls, so it belongs with a controller built
        // with strikes; Melee asks for it in either case.
        if (receiver) enemy.AddComponent<EnemyAnimationEventReceiver>();

        e.damageVFX = Marker("EnemyHitVFX");
        e.renderer = renderer;
        e.rig = rig;
        e.deathPrefab = Marker("Debris");
        e.loot = Marker("EnemyLoot");
        e.attackDistance = 1.5f;
        e.attackSpeed = 2;
        e.attackSpeedMultiplier = 1;
        e.damage = 5;
        e.hp = 20;
        e.hitColorChangeTime = 0.1f;
        e.delayBetweenColorChange = 0.2f;
        e.valueToChange = 0.8f;
        tune?.Invoke(e);
        return enemy;
    }

    /// <summary>An encounter holding its wake-up volume; add enemies and a jump volume with <see cref="Add"/>.</summary>
    public static SceneObject Encounter(string name, Vec3 wakeCentre, Vec3 wakeSize, float slowTime = 0.5f, float slowDuration = 0.5f, float timeToSlow = 0.2f)
    {
        // The timing values sit on the encounter itself, while the wake-up volume is a child, so
        // wakeCentre is measured from the encounter's own position.
        var encounter = With<Encounter>(name, e => { e.slowTime = slowTime; e.slowDuration = slowDuration; e.timeToSlow = timeToSlow; });
        var wake = Child(encounter, "Wake");
        wake.LocalPosition = wakeCentre;
        wake.AddComponent<EnemyTrigger>();
        Volume(wake, wakeSize);
        return encounter;
    }

    /// <summary>
    /// The landing object is only referenced, not parented, so the caller must also put it in the
    /// scene.
    /// </summary>
    public static SceneObject JumpVolume(Vec3 centre, Vec3 size, SceneObject landing, float timeToJump)
    {
        var jump = With<JumpTrigger>("Jump", j => { j.pointToJump = landing; j.timeToJump = timeToJump; });
        jump.LocalPosition = centre;
        Volume(jump, size);
        return jump;
    }

    /// <summary>
    /// Returns the parent, so a whole encounter can be written as one expression, as in
    /// Encounter(...).Add(enemy).
    /// </summary>
    public static SceneObject Add(this SceneObject parent, params SceneObject[] children)
    {
        foreach (var c in children) c.SetParent(parent);
        return parent;
    }

    /// <summary>
    /// A trigger reports what enters it without blocking movement. The box is centred on its
    /// object, so the object's position is the volume's centre.
    /// </summary>
    static void Volume(SceneObject o, Vec3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
    }

    /// <summary>A loot piece template: a small volume the hero picks up, named as given.</summary>
    public static Template Coin(string name) => Template.FromCode("Templates/" + name, () =>
    {
        var coin = new SceneObject(name);
        // The piece names itself as the object to destroy, so the whole pickup goes, not just one
        // component.
        coin.AddComponent<LootObject>().objectToDestroy = coin;
        var sphere = coin.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        return coin;
    });

    /// <summary>A chest tagged "Enemy" waiting on <paramref name="encounter"/>, its body hidden at load.</summary>
    public static SceneObject Chest(Vec3 at, SceneObject encounter, IEnumerable<Template> loot, Action<Chest>? tune = null)
    {
        var chest = new SceneObject("Chest") { Tag = "Enemy", LocalPosition = at };
        var visible = Child(chest, "Visible");
        visible.AddComponent<MeshRenderer>();
        // Only the child is switched off; the chest object stays active, so its own component can
        // run and show the body later.
        visible.SetActive(false);
        var c = chest.AddComponent<Chest>();
        var animator = chest.AddComponent<Animator>();
        animator.controller = FightControllers.Chest();
        c.visiblePart = visible;
        c.hitVFX = Marker("ChestHitVFX");
        c.destroyVFX = Marker("ChestBurstVFX");
        c.chestAnimator = animator;
        // Looks on the given object only, so pass the root that Encounter returns, not its wake-up
        // child.
        c.encounter = encounter.GetComponent<Encounter>()!;
        // Copies the sequence into a list of the chest's own; later changes to the caller's
        // collection do not reach it.
        c.lootList = loot.ToList();
        c.hp = 30;
        c.winDelay = 1;
        c.activateDelay = 0.5f;
        c.arcHeight = 1;
        c.dropSpeed = 0.5f;
        c.dropRadius = 2;
        tune?.Invoke(c);
        return chest;
    }

    /// <summary>An obstacle volume named "Saw" at <paramref name="at"/> shuttling between two points, all
    /// under one group object at the origin.</summary>
    public static SceneObject Obstacle(Vec3 at, Vec3 first, Vec3 second, float moveSpeed, Vec3? size = null)
    {
        var group = new SceneObject("Obstacle");
        // The two end points are siblings of the saw, not its children, so they stay in place
        // while the saw moves. With the group at the origin, the three positions given are also
        // world positions.
        var a = Child(group, "First");
        a.LocalPosition = first;
        var b = Child(group, "Second");
        b.LocalPosition = second;
        var saw = Child(group, "Saw");
        saw.LocalPosition = at;
        var m = saw.AddComponent<MovingObject>();
        m.firstPoint = a;
        m.secondPoint = b;
        m.moveSpeed = moveSpeed;
        // Without a given size the volume is a cube with sides of 1.
        Volume(saw, size ?? new Vec3(1, 1, 1));
        return group;
    }

    /// <summary>
    /// Parents the object before it is returned, so a LocalPosition the caller sets afterwards is
    /// an offset from that parent.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        return o;
    }
}
