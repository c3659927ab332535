/*
 * Builds two scenes by filling the list of root objects that the caller passes in. Both builders
 * start with a camera and a sun, then add objects made by small helpers: Shape for a single
 * primitive, Figure for a jointed fighter, Spinning to add a turn. Only roots go into the list;
 * the parts of a figure are reached through their parent. Objects are new on each call, but their
 * materials come from a static cache keyed by colour, so both scenes share them.
 */
using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Scenes;

/// <summary>The built-in scenes, made in code.</summary>
internal static class DemoScenes
{
    public static readonly ColorRGBA Sky = new(0.55f, 0.76f, 0.96f);
    public static readonly ColorRGBA Grass = new(0.46f, 0.78f, 0.36f);
    public static readonly ColorRGBA Red = new(0.92f, 0.22f, 0.20f);
    public static readonly ColorRGBA Blue = new(0.20f, 0.42f, 0.95f);
    public static readonly ColorRGBA Yellow = new(0.98f, 0.82f, 0.18f);
    public static readonly ColorRGBA Orange = new(0.98f, 0.52f, 0.14f);
    public static readonly ColorRGBA Purple = new(0.62f, 0.32f, 0.88f);
    public static readonly ColorRGBA Stone = new(0.70f, 0.68f, 0.66f);

    /// <summary>A platform seen from above and behind: a red box on the left, a blue ball on the right,
    /// the other shapes behind them, a flashing box, a glowing ball, a see-through block, a fountain of
    /// sparks and a repeating burst.</summary>
    public static void BuildShowcase(List<SceneObject> roots)
    {
        roots.Add(CameraAt(new Vec3(0, 8.5f, -10.5f), new Vec3(0, 0.8f, 2.2f), 50f));
        roots.Add(Sun());
        var probe = new SceneObject("Input Probe");
        probe.AddComponent<InputProbe>();
        roots.Add(probe);

        // The ground is 0.5 thick and centred at -0.25, so its top is at height 0. The solids
        // standing on it are therefore placed at half their height, as the red box of 1.6 is at
        // 0.8.
        var ground = Shape("Ground", PrimitiveShape.Box, Grass, new Vec3(0, -0.25f, 3f), new Vec3(11, 0.5f, 17));
        ground.GetComponent<MeshRenderer>()!.castShadows = false;
        roots.Add(ground);
        roots.Add(Spinning(Shape("Red Box", PrimitiveShape.Box, Red, new Vec3(-2.6f, 0.8f, 0), new Vec3(1.6f)), 25f));
        roots.Add(Shape("Blue Ball", PrimitiveShape.Sphere, Blue, new Vec3(2.6f, 0.9f, 0), new Vec3(1.8f)));
        roots.Add(Shape("Yellow Drum", PrimitiveShape.Cylinder, Yellow, new Vec3(0, 0.75f, 3.2f), new Vec3(1.4f, 1.5f, 1.4f)));
        roots.Add(Shape("Orange Cone", PrimitiveShape.Cone, Orange, new Vec3(-2.8f, 1f, 5.5f), new Vec3(1.6f, 2f, 1.6f)));
        roots.Add(Shape("Purple Capsule", PrimitiveShape.Capsule, Purple, new Vec3(2.8f, 1.2f, 5.5f), new Vec3(1f, 2.4f, 1f)));
        // Flasher and Pulser fetch the MeshRenderer of their own object when they begin and use it
        // without a null check, so they belong on an object that has one; Shape adds it.
        var flash = Shape("Flashing Box", PrimitiveShape.Box, Stone, new Vec3(-0.2f, 0.5f, 7.8f), new Vec3(1.2f, 1f, 1.2f));
        flash.AddComponent<Flasher>();
        roots.Add(flash);
        var glow = Shape("Glowing Ball", PrimitiveShape.Sphere, new ColorRGBA(0.35f, 0.8f, 0.75f), new Vec3(1.6f, 0.6f, 8.4f), new Vec3(1.1f));
        glow.AddComponent<Pulser>();
        roots.Add(glow);
        roots.Add(Shape("Glass Block", PrimitiveShape.Box, new ColorRGBA(0.55f, 0.9f, 1f, 0.45f), new Vec3(-2.2f, 0.7f, 2.4f), new Vec3(1.2f, 1.4f, 0.5f)));
        // Raised 0.01 above the ground's top, because two surfaces at the same depth would flicker
        // through each other.
        roots.Add(Shape("Floor Tile", PrimitiveShape.Plane, new ColorRGBA(0.93f, 0.9f, 0.8f), new Vec3(0, 0.01f, -0.5f), new Vec3(2.4f, 1, 2.4f)));

        var fountain = new SceneObject("Sparks") { LocalPosition = new Vec3(0, 0.2f, 1.2f) };
        var sparks = fountain.AddComponent<ParticleEffect>();
        sparks.loop = true;
        // At 60 a second and lifetimes of 0.8 to 1.1, roughly 48 to 66 sparks are alive at once.
        sparks.rate = 60;
        sparks.shape = ParticleEmitShape.Cone;
        sparks.angle = 18;
        sparks.speed = new(4f, 6f);
        sparks.gravity = 9f;
        sparks.lifetime = new(0.8f, 1.1f);
        sparks.startSize = new(0.14f, 0.24f);
        sparks.startColor = new ColorRGBA(1f, 0.85f, 0.3f);
        // The end colour has alpha 0, so sparks fade out instead of vanishing abruptly.
        sparks.endColor = new ColorRGBA(1f, 0.3f, 0.1f, 0f);
        sparks.blend = ParticleBlend.Additive;
        roots.Add(fountain);

        var puff = new SceneObject("Puff") { LocalPosition = new Vec3(2.6f, 2.2f, 0) };
        var shards = puff.AddComponent<ParticleEffect>();
        shards.loop = true;
        // The loop is longer than the longest shard lifetime of 1, so one burst has died out
        // before the next begins.
        shards.duration = 1.5f;
        shards.bursts.Add(new ParticleBurst { time = 0, count = 24 });
        shards.speed = new(1.5f, 3f);
        shards.gravity = 4f;
        shards.lifetime = new(0.6f, 1f);
        shards.startSize = new(0.12f, 0.2f);
        shards.sprite = ParticleSprite.Square;
        shards.startColor = new ColorRGBA(1f, 1f, 1f);
        shards.endColor = new ColorRGBA(0.7f, 0.85f, 1f, 0f);
        roots.Add(puff);
    }

    /// <summary>A level at its busiest: four platforms in a row with their decor, the hero, fifteen
    /// fighters of a dozen parts each moving their limbs, obstacles, a chest, scattered debris and effects.</summary>
    public static void BuildArena(List<SceneObject> roots)
    {
        roots.Add(CameraAt(new Vec3(0, 13f, -9f), new Vec3(0, 0, 6f), 55f));
        roots.Add(Sun());
        var platformColors = new[] { Grass, new ColorRGBA(0.55f, 0.8f, 0.42f), new ColorRGBA(0.8f, 0.74f, 0.5f), new ColorRGBA(0.5f, 0.72f, 0.68f) };
        var enemyColors = new[] { Red, Purple, Orange };
        int seed = 7;
        // A small generator with a fixed seed, so the arena comes out the same on each build and
        // measurements can be compared. The product is meant to wrap around; bits 8 to 23 become a
        // number from 0 to 1, both ends included. Seed 7 gives 27733 / 65535, about 0.42, first.
        // Positions depend on the order of calls, so an extra call shifts whatever is placed after
        // it.
        float Next() { seed = seed * 1103515245 + 12345; return ((seed >> 8) & 0xFFFF) / 65535f; }
        for (int p = 0; p < 4; p++)
        {
            // Platforms are 11 deep and 14 apart, which leaves gaps of 3: the first ends at 5.5
            // and the second starts at 8.5. A bridge 3 long, centred 7 further on, fills that gap,
            // and four platforms need three of them.
            float z = p * 14f;
            var platform = Shape($"Platform {p + 1}", PrimitiveShape.Box, platformColors[p], new Vec3(0, -0.5f, z), new Vec3(11, 1, 11));
            roots.Add(platform);
            roots.Add(Shape($"Edge {p + 1}", PrimitiveShape.Box, Stone, new Vec3(0, -1.4f, z), new Vec3(10, 0.8f, 10)));
            if (p < 3) roots.Add(Shape($"Bridge {p + 1}", PrimitiveShape.Box, new ColorRGBA(0.62f, 0.45f, 0.3f), new Vec3(0, -0.6f, z + 7f), new Vec3(2, 0.3f, 3)));
            for (int d = 0; d < 8; d++)
            {
                // The first call picks the side and the second the distance, 4 to 5.2 from the
                // middle line. Trees thus stay within the platform's half width of 5.5 and leave
                // the centre free for the fighters.
                float x = (Next() < 0.5f ? -1 : 1) * (4f + Next() * 1.2f), dz = z - 5 + Next() * 10;
                var tree = new SceneObject($"Tree {p}.{d}") { LocalPosition = new Vec3(x, 0, dz) };
                // Two renderers share one object, set apart by their centres: the trunk reaches
                // from 0 to 1 and the cone from 1 to 3.
                tree.AddComponent<MeshRenderer>().Set(PrimitiveShape.Cylinder, new Vec3(0.3f, 1f, 0.3f), new Vec3(0, 0.5f, 0), new ColorRGBA(0.5f, 0.35f, 0.22f));
                tree.AddComponent<MeshRenderer>().Set(PrimitiveShape.Cone, new Vec3(1.4f, 2f, 1.4f), new Vec3(0, 2f, 0), new ColorRGBA(0.25f, 0.6f, 0.3f));
                roots.Add(tree);
            }
            for (int r = 0; r < 5; r++)
                roots.Add(Shape($"Rock {p}.{r}", PrimitiveShape.Sphere, Stone, new Vec3(-4 + Next() * 8, 0.1f, z - 4 + Next() * 8), new Vec3(0.5f + Next() * 0.5f, 0.4f, 0.6f)));
            // Three platforms hold four fighters and the last holds three, fifteen in all. They
            // stand at x -3, -1, 1 and 3, with odd ones 1.5 further back, and the colour index
            // moves with both counters so that neighbours differ.
            for (int e = 0; e < (p == 3 ? 3 : 4); e++)
            {
                var at = new Vec3(-3 + e * 2f, 0, z + 1.5f + (e % 2) * 1.5f);
                roots.Add(Figure($"Enemy {p}.{e}", enemyColors[(p + e) % 3], at, 0.9f));
            }
            var obstacle = Shape($"Obstacle {p + 1}", PrimitiveShape.Cylinder, new ColorRGBA(0.3f, 0.3f, 0.35f), new Vec3(0, 0.6f, z - 3f), new Vec3(0.4f, 6f, 0.4f));
            // Lays the upright cylinder on its side. Spinner multiplies its turn onto the rotation
            // already there, so this pose is kept while the bar sweeps round once in four seconds.
            obstacle.LocalRotation = Rotations.FromEuler(0, 0, 90);
            roots.Add(Spinning(obstacle, 90f));
            for (int k = 0; k < 6; k++)
                roots.Add(Shape($"Debris {p}.{k}", PrimitiveShape.Box, new ColorRGBA(0.6f, 0.6f, 0.62f), new Vec3(-3 + Next() * 6, 0.1f, z - 2 + Next() * 4), new Vec3(0.2f + Next() * 0.2f)));
            var dust = new SceneObject($"Dust {p + 1}") { LocalPosition = new Vec3(0, 0.3f, z + 2) };
            var fx = dust.AddComponent<ParticleEffect>();
            fx.loop = true;
            fx.rate = 25;
            fx.shape = ParticleEmitShape.Hemisphere;
            fx.radius = 2f;
            fx.speed = new(0.5f, 1.5f);
            fx.startColor = new ColorRGBA(1f, 0.95f, 0.8f, 0.8f);
            fx.endColor = new ColorRGBA(1f, 1f, 1f, 0f);
            roots.Add(dust);
        }
        roots.Add(Figure("Hero", Blue, new Vec3(0, 0, -2f), 1f));
        var chest = Shape("Chest", PrimitiveShape.Box, new ColorRGBA(0.75f, 0.5f, 0.2f), new Vec3(0, 0.5f, 46f), new Vec3(1.6f, 1f, 1.1f));
        // The lid's centre is relative to the chest's own centre, not to the floor. It spans 0.475
        // to 0.825 there, overlapping the box's top at 0.5 slightly so no gap shows.
        chest.AddComponent<MeshRenderer>().Set(PrimitiveShape.Box, new Vec3(1.7f, 0.35f, 1.2f), new Vec3(0, 0.65f, 0), new ColorRGBA(0.85f, 0.6f, 0.25f));
        roots.Add(chest);
    }

    /// <summary>An articulated figure of a dozen parts: body, head, arms, hands, legs, feet and a blade.</summary>
    static SceneObject Figure(string name, ColorRGBA color, Vec3 at, float scale)
    {
        var skin = new ColorRGBA(0.98f, 0.82f, 0.68f);
        var dark = new ColorRGBA(0.25f, 0.25f, 0.3f);
        var root = new SceneObject(name) { LocalPosition = at, LocalScale = new Vec3(scale) };
        // Head and arms hang from the hips and legs from the root, so moving the hips carries the
        // upper body only. Seven objects carry twelve renderers in total.
        var hips = Child(root, "Hips", new Vec3(0, 1f, 0));
        hips.AddComponent<MeshRenderer>().Set(PrimitiveShape.Capsule, new Vec3(0.7f, 1.1f, 0.5f), new Vec3(0, 0.35f, 0), color);
        var head = Child(hips, "Head", new Vec3(0, 1.15f, 0));
        head.AddComponent<MeshRenderer>().Set(PrimitiveShape.Sphere, new Vec3(0.55f), Vec3.Zero, skin);
        head.AddComponent<MeshRenderer>().Set(PrimitiveShape.Box, new Vec3(0.4f, 0.12f, 0.1f), new Vec3(0, 0.05f, 0.26f), dark);
        for (int side = -1; side <= 1; side += 2)
        {
            // The limb object sits at the joint and its meshes are centred below it, so a rotation
            // swings the limb from its top end.
            var arm = Child(hips, side < 0 ? "ArmL" : "ArmR", new Vec3(side * 0.45f, 0.75f, 0));
            arm.AddComponent<MeshRenderer>().Set(PrimitiveShape.Capsule, new Vec3(0.22f, 0.7f, 0.22f), new Vec3(0, -0.3f, 0), color);
            arm.AddComponent<MeshRenderer>().Set(PrimitiveShape.Sphere, new Vec3(0.24f), new Vec3(0, -0.68f, 0), skin);
            var leg = Child(root, side < 0 ? "LegL" : "LegR", new Vec3(side * 0.2f, 0.8f, 0));
            leg.AddComponent<MeshRenderer>().Set(PrimitiveShape.Capsule, new Vec3(0.26f, 0.8f, 0.26f), new Vec3(0, -0.38f, 0), dark);
            leg.AddComponent<MeshRenderer>().Set(PrimitiveShape.Box, new Vec3(0.28f, 0.14f, 0.4f), new Vec3(0, -0.76f, 0.06f), dark);
            var swing = leg.AddComponent<Swinger>();
            // Half a turn of phase sets the legs against each other, and the arms get the reverse,
            // so each arm moves with the opposite leg. Swinger overwrites the whole local rotation
            // every frame, so a pose given to a limb here would be lost.
            swing.Phase = side < 0 ? 0 : MathF.PI;
            var armSwing = arm.AddComponent<Swinger>();
            armSwing.Phase = side < 0 ? MathF.PI : 0;
            if (side > 0) arm.AddComponent<MeshRenderer>().Set(PrimitiveShape.Box, new Vec3(0.08f, 0.9f, 0.16f), new Vec3(0, -0.9f, 0.3f), new ColorRGBA(0.85f, 0.88f, 0.92f));
        }
        return root;
    }

    static SceneObject Child(SceneObject parent, string name, Vec3 at)
    {
        var o = new SceneObject(name) { LocalPosition = at };
        o.SetParent(parent);
        return o;
    }

    /// <summary>
    /// The size goes to the renderer and the object's scale stays untouched, so child objects and
    /// further renderers on the same object are not stretched by it.
    /// </summary>
    static MeshRenderer Set(this MeshRenderer r, PrimitiveShape shape, Vec3 size, Vec3 center, ColorRGBA color)
    {
        r.primitive = shape;
        r.size = size;
        r.center = center;
        r.material = Materials.Of(color);
        return r;
    }

    static SceneObject Shape(string name, PrimitiveShape shape, ColorRGBA color, Vec3 at, Vec3 size)
    {
        var o = new SceneObject(name) { LocalPosition = at };
        o.AddComponent<MeshRenderer>().Set(shape, size, Vec3.Zero, color);
        return o;
    }

    /// <summary>
    /// Returns the object it was given, so a call can wrap Shape inside the call that adds the
    /// root.
    /// </summary>
    static SceneObject Spinning(SceneObject o, float degreesPerSecond)
    {
        o.AddComponent<Spinner>().DegreesPerSecond = degreesPerSecond;
        return o;
    }

    static SceneObject CameraAt(Vec3 position, Vec3 lookAt, float fov)
    {
        var o = new SceneObject("Main Camera") { LocalPosition = position };
        // Needs the position set beforehand, since the direction to the target is taken from where
        // the object stands.
        o.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.backgroundColor = Sky;
        return o;
    }

    static SceneObject Sun()
    {
        // Only a rotation is given, because a directional light is defined by its direction and
        // not by its place.
        var o = new SceneObject("Sun") { LocalRotation = Rotations.FromEuler(55f, -35f, 0f) };
        o.AddComponent<DirectionalLight>();
        return o;
    }

    /// <summary>One shared material per colour, as content would give them.</summary>
    static class Materials
    {
        static readonly Dictionary<ColorRGBA, Material> cache = new();
        public static Material Of(ColorRGBA c)
        {
            // The dictionary is static and not made for concurrent writes. Looking up and adding
            // under one lock also means two builders asking for the same new colour get the same
            // material.
            lock (cache)
            {
                // The arena's 32 trees ask for two colours and so share two materials. Entries are
                // never removed, and a change made to a cached material reaches each object that
                // uses it.
                if (!cache.TryGetValue(c, out var m)) cache[c] = m = new Material(c, $"Demo {c}");
                return m;
            }
        }
    }
}
