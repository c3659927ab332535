using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;

/// <summary>
/// A level rule: nothing that waits on a platform stands on one of its jumps. An enemy standing on a jump
/// pad hides the pad behind its body and health bar and fights the hero in the volume that throws him on;
/// loot lying there is picked up in the same step that jumps. The rule covers every enemy where it is
/// authored, every piece of loot placed in the level and the ground a chest throws its loot over.
/// </summary>
public static class JumpClearance
{
    /// <summary>The gap, in metres, kept between a jump's volume or pad and a body standing near it.</summary>
    public const float Clearance = 0.5f;

    /// <summary>Bodies this far above or below a jump stand on another level of ground.</summary>
    const float SameGround = 1.5f;

    /// <summary>The footprint of a loot piece placed in the level.</summary>
    const float LootRadius = 0.3f;

    /// <summary>Thrown loot lands up to the drop radius away along each ground axis, so within this many radii.</summary>
    const float ScatterCorner = 1.4142135f;

    /// <summary>Every breach of the rule in the level under <paramref name="level"/>, each naming the object, the
    /// jump and the gap; empty when every jump is clear.</summary>
    public static List<string> Problems(SceneObject level) =>
        Breaches(level).Select(b => $"{PathOf(b.what, level)}: {b.message}").ToList();

    /// <summary>Every breach of the rule, as the object that stands too near and what is wrong with it (the
    /// jump by its path below <paramref name="level"/>, and the gap): what the level rules report.</summary>
    public static List<(SceneObject what, string message)> Breaches(SceneObject level)
    {
        var breaches = new List<(SceneObject, string)>();
        var jumps = level.GetComponentsInChildren<JumpTrigger>(includeInactive: true);
        if (jumps.Count == 0) return breaches;
        var footprints = jumps.Select(j => (jump: j, areas: Footprint(j.Object))).ToList();
        foreach (var (what, at, radius) in Standing(level))
            foreach (var (jump, areas) in footprints)
            {
                if (MathF.Abs(at.Y - jump.Object.Position.Y) > SameGround) continue;
                float gap = areas.Min(a => a.Gap(at)) - radius;
                if (gap < Clearance)
                    breaches.Add((what, $"stands {MathF.Max(0, gap):0.00} m from the jump '{PathOf(jump.Object, level)}'; keep {Clearance} m clear of its volume and pad"));
            }
        return breaches;
    }

    /// <summary>What waits on the ground: each with where it stands and how far around it reaches.</summary>
    static IEnumerable<(SceneObject what, Vec3 at, float radius)> Standing(SceneObject level)
    {
        foreach (var enemy in level.GetComponentsInChildren<Enemy>(includeInactive: true))
        {
            var agent = enemy.Object.GetComponent<NavMeshAgent>();
            var box = enemy.Object.GetComponent<BoxCollider>();
            // The wider of its body and its place among the other agents.
            float radius = MathF.Max(agent?.radius ?? 0, box != null ? MathF.Max(box.size.X, box.size.Z) / 2 : 0);
            yield return (enemy.Object, enemy.Object.Position, radius);
        }
        foreach (var loot in level.GetComponentsInChildren<LootObject>(includeInactive: true))
            yield return (loot.Object, loot.Object.Position, LootRadius);
        foreach (var loot in level.GetComponentsInChildren<Loot>(includeInactive: true))
            yield return (loot.Object, loot.Object.Position, loot.dropRadius * ScatterCorner + LootRadius);
        foreach (var chest in level.GetComponentsInChildren<Chest>(includeInactive: true))
            yield return (chest.Object, chest.Object.Position, chest.dropRadius * ScatterCorner + LootRadius);
    }

    /// <summary>The ground a jump covers: its volumes' boxes and the pad drawn under it.</summary>
    static List<Area> Footprint(SceneObject jump)
    {
        var areas = new List<Area>();
        foreach (var box in jump.GetComponentsInChildren<BoxCollider>(includeInactive: true))
            if (box.isTrigger) areas.Add(Area.Box(Matrix4x4.CreateScale(box.size) * Matrix4x4.CreateTranslation(box.center) * box.Object.LocalToWorld));
        foreach (var shape in jump.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            areas.Add(shape.primitive == PrimitiveShape.Cylinder ? Area.Disc(shape.ShapeToWorld) : Area.Box(shape.ShapeToWorld));
        return areas;
    }

    static string PathOf(SceneObject o, SceneObject level)
    {
        var names = new List<string>();
        for (var p = o; p != null && p != level; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>A patch of ground seen from above: a rectangle along the world axes or a disc.</summary>
    readonly record struct Area(Vector2 Min, Vector2 Max, Vector2 Centre, float Radius, bool Round)
    {
        /// <summary>The rectangle around a unit box (corners at ±0.5) placed by <paramref name="shapeToWorld"/>.</summary>
        public static Area Box(Matrix4x4 shapeToWorld)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), shapeToWorld);
                min = Vector2.Min(min, new Vector2(corner.X, corner.Z));
                max = Vector2.Max(max, new Vector2(corner.X, corner.Z));
            }
            return new Area(min, max, default, 0, false);
        }

        /// <summary>The disc of an upright unit cylinder placed by <paramref name="shapeToWorld"/>.</summary>
        public static Area Disc(Matrix4x4 shapeToWorld)
        {
            var centre = Vector3.Transform(Vector3.Zero, shapeToWorld);
            float rx = Vector3.TransformNormal(Vector3.UnitX, shapeToWorld).Length() / 2;
            float rz = Vector3.TransformNormal(Vector3.UnitZ, shapeToWorld).Length() / 2;
            return new Area(default, default, new Vector2(centre.X, centre.Z), MathF.Max(rx, rz), true);
        }

        /// <summary>How far <paramref name="p"/> lies outside this patch (0 inside it).</summary>
        public float Gap(Vec3 p)
        {
            var q = new Vector2(p.X, p.Z);
            if (Round) return MathF.Max(0, Vector2.Distance(q, Centre) - Radius);
            var outside = Vector2.Max(Vector2.Max(Min - q, q - Max), Vector2.Zero);
            return outside.Length();
        }
    }
}
