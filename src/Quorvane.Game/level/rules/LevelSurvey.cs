using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;

namespace Quorvane.Authoring;

/// <summary>
/// What a level is made of, read from a built copy of its template the way the game will find it when it
/// plays: the walkable platforms, each encounter with its wake volume, enemies and jumps, the jumps'
/// landings, the moving obstacles and their paths, the crates and the chest, and where the hero starts.
/// Nothing runs: the copy is never put in a scene. The level rules judge it; the level map draws it.
/// </summary>
public sealed class LevelSurvey
{
    /// <summary>How far above or below a platform's top something may stand and still count as standing on it.</summary>
    public const float StandingHeight = 0.3f;

    public SceneObject Level { get; }
    public HeroStart? Hero { get; }
    public List<PlatformPart> Platforms { get; } = new();
    public List<EncounterPart> Encounters { get; } = new();
    public List<EnemyPart> Enemies { get; } = new();
    public List<JumpPart> Jumps { get; } = new();
    public List<ObstaclePart> Obstacles { get; } = new();
    /// <summary>The objects tagged "Box": crates that block the way and stop bolts.</summary>
    public List<SceneObject> Crates { get; } = new();
    public List<ChestPart> Chests { get; } = new();

    LevelSurvey(SceneObject level, HeroStart? hero)
    {
        Level = level;
        Hero = hero;
    }

    /// <summary>Surveys a built, detached level; <paramref name="hero"/> is the hero as the main scene places it, if known.</summary>
    public static LevelSurvey Of(SceneObject level, PlayerController? hero)
    {
        var survey = new LevelSurvey(level, hero == null ? null : new HeroStart(hero, hero.Object.Position));
        var corners = new List<Vec3>();
        foreach (var s in All<WalkableSurface>(level))
            if (s.TryGetTop(corners)) survey.Platforms.Add(new PlatformPart(s, corners.Select(TopDown.Of).ToArray(), corners.Average(c => c.Y)));
        foreach (var e in All<Encounter>(level))
        {
            // As the encounter finds it when it begins: on its own object, else the first on its active descendants.
            var wake = e.GetComponentInChildren<EnemyTrigger>();
            survey.Encounters.Add(new EncounterPart(e, wake, wake == null ? null : TriggerBox(wake.Object)));
        }
        foreach (var enemy in All<Enemy>(level))
        {
            var encounter = enemy.Object.GetComponentInParent<Encounter>();
            var part = new EnemyPart(enemy, survey.Encounters.Find(x => x.Encounter == encounter));
            survey.Enemies.Add(part);
            part.Encounter?.Enemies.Add(part);
        }
        foreach (var j in All<JumpTrigger>(level))
        {
            var encounter = j.Object.GetComponentInParent<Encounter>();
            var part = new JumpPart(j, survey.Encounters.Find(x => x.Encounter == encounter), TriggerBox(j.Object), j.pointToJump?.Position);
            survey.Jumps.Add(part);
            part.Encounter?.Jumps.Add(part);
        }
        foreach (var m in All<MovingObject>(level))
            survey.Obstacles.Add(new ObstaclePart(m, m.firstPoint?.Position, m.secondPoint?.Position, Footprint(m.GetComponent<BoxCollider>())));
        Collect(level, o => o.CompareTag("Box"), survey.Crates);
        foreach (var c in All<Chest>(level))
            survey.Chests.Add(new ChestPart(c, survey.Encounters.Find(x => x.Encounter == c.encounter)));
        return survey;
    }

    /// <summary>The platform whose top holds the point (within its outline, at its height), or null.</summary>
    public PlatformPart? PlatformUnder(Vec3 p)
    {
        PlatformPart? best = null;
        foreach (var t in Platforms)
            if (t.Holds(TopDown.Of(p)) && MathF.Abs(p.Y - t.Height) <= StandingHeight && (best == null || t.Height > best.Height)) best = t;
        return best;
    }

    /// <summary>The trigger box on an object, as its outline from above; null when the object has none.</summary>
    static Vector2[]? TriggerBox(SceneObject o)
    {
        var boxes = new List<BoxCollider>();
        o.GetComponents(boxes);
        var trigger = boxes.Find(b => b.isTrigger && b.Enabled);
        return trigger == null ? null : Footprint(trigger);
    }

    /// <summary>A box collider's outline from above: its four corners at its centre's height, in the world.</summary>
    public static Vector2[]? Footprint(BoxCollider? box)
    {
        if (box == null) return null;
        var h = box.size * 0.5f;
        var c = box.center;
        var o = box.Object;
        return
        [
            TopDown.Of(o.TransformPoint(c + new Vec3(-h.X, 0, -h.Z))),
            TopDown.Of(o.TransformPoint(c + new Vec3(h.X, 0, -h.Z))),
            TopDown.Of(o.TransformPoint(c + new Vec3(h.X, 0, h.Z))),
            TopDown.Of(o.TransformPoint(c + new Vec3(-h.X, 0, h.Z))),
        ];
    }

    static List<T> All<T>(SceneObject root) where T : class
    {
        // As the game finds them: what starts switched off never begins, and nothing finds it.
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        return list;
    }

    static void Collect(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (match(o)) into.Add(o);
        foreach (var c in o.Children) Collect(c, match, into);
    }
}

/// <summary>Where the hero stands when the level begins, as the main scene places it.</summary>
public sealed record HeroStart(PlayerController Hero, Vec3 Position);

/// <summary>A walkable top: its outline from above (a convex quad) and its height.</summary>
public sealed record PlatformPart(WalkableSurface Surface, Vector2[] Outline, float Height)
{
    public SceneObject Object => Surface.Object;
    public bool Holds(Vector2 p) => TopDown.Inside(Outline, p);
}

/// <summary>An encounter, its wake volume (and that volume's trigger box, if it has one), its enemies and its jumps.</summary>
public sealed record EncounterPart(Encounter Encounter, EnemyTrigger? Wake, Vector2[]? WakeBox)
{
    public SceneObject Object => Encounter.Object;
    public List<EnemyPart> Enemies { get; } = new();
    public List<JumpPart> Jumps { get; } = new();
}

/// <summary>An enemy and the encounter it registers with (the nearest at or above it).</summary>
public sealed record EnemyPart(Enemy Enemy, EncounterPart? Encounter)
{
    public SceneObject Object => Enemy.Object;
    /// <summary>The kind of enemy: the class of its enemy component ("MeleeEnemy").</summary>
    public string Kind => Enemy.GetType().Name;
}

/// <summary>A jump volume: its trigger box, its encounter and where it lands (null when no landing is set).</summary>
public sealed record JumpPart(JumpTrigger Jump, EncounterPart? Encounter, Vector2[]? Box, Vec3? Landing)
{
    public SceneObject Object => Jump.Object;
}

/// <summary>A moving obstacle: the two ends of its path (null when not set) and its collider's outline.</summary>
public sealed record ObstaclePart(MovingObject Obstacle, Vec3? First, Vec3? Second, Vector2[]? Footprint)
{
    public SceneObject Object => Obstacle.Object;
}

/// <summary>A chest and the encounter whose clearing wakes it (null when none is set, or it is not in the level).</summary>
public sealed record ChestPart(Chest Chest, EncounterPart? Encounter)
{
    public SceneObject Object => Chest.Object;
}

/// <summary>The level seen from above: x and z.</summary>
public static class TopDown
{
    public static Vector2 Of(Vec3 p) => new(p.X, p.Z);

    /// <summary>Whether a point lies inside a convex outline (either winding), edges included.</summary>
    public static bool Inside(Vector2[] outline, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-4f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>The distance from a point to a segment.</summary>
    public static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The distance from a point to an outline: 0 inside it.</summary>
    public static float ToOutline(Vector2[] outline, Vector2 p)
    {
        if (Inside(outline, p)) return 0;
        float best = float.MaxValue;
        for (int i = 0; i < outline.Length; i++) best = MathF.Min(best, ToSegment(p, outline[i], outline[(i + 1) % outline.Length]));
        return best;
    }

    public static Vector2 Centre(Vector2[] outline)
    {
        var sum = Vector2.Zero;
        foreach (var p in outline) sum += p;
        return sum / outline.Length;
    }
}
