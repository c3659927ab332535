using System.Collections;
using System.Numerics;
using System.Reflection;
using Quorvane.Platform;
using Quorvane.Platform.Content;

namespace Quorvane.Authoring;

/// <summary>One thing a level rule found: on which object, how much it matters, and what is wrong in plain words.</summary>
public sealed record LevelFinding(ContentSeverity Severity, SceneObject Object, string Message)
{
    public bool IsError => Severity == ContentSeverity.Error;
}

/// <summary>
/// What makes a level playable, judged from its survey. Errors are what makes a level unwinnable or makes a
/// component fail as it plays; warnings are what only makes it play worse. The rules, as a designer reads
/// them (docs/authoring-levels.md says the same):
/// <list type="bullet">
/// <item>The hero starts on a platform; from there a chain of jumps leads to the chest.</item>
/// <item>Every encounter has enemies and a wake volume (an EnemyTrigger with a trigger box, at or below it); every
/// enemy is tagged "Enemy" and stands under an encounter; every jump has a trigger box, an encounter at or above
/// it and a landing on another platform.</item>
/// <item>There is a chest, tagged "Enemy", woken by the encounter of its own platform.</item>
/// <item>Every reference a game component needs is set; hit points are above 0; the slow-motion time scale is above 0.</item>
/// <item>Worse only: 3 to 5 platforms; crates, enemies and loot clear of the jumps; landings clear of the obstacles' paths; jumps
/// that go forward and not too far; enemies on the platforms; platforms the route reaches; obstacles that can
/// touch; no more enemies than a frame can take; no authored value that does nothing.</item>
/// </list>
/// </summary>
public static class LevelRules
{
    /// <summary>The enemies a level may hold. The crowd benchmark (bench/Quorvane.Bench crowd, which plays this
    /// many awake enemies of every kind round the hero; <c>crowd N</c> plays N) measured a frame's simulation at
    /// 4.4 ms for 500 (6.7 ms at the 90th percentile), 8.2 ms for 1,000 and 25 ms for 1,500: 500 keeps a frame
    /// within 16 ms with more than half of it left for drawing them.</summary>
    public const int EnemyBudget = 500;
    public const int FewestPlatforms = 3;
    public const int MostPlatforms = 5;
    /// <summary>A crate nearer a jump than this (from above) crowds the way into it.</summary>
    public const float CrateClearance = 2.6f;
    /// <summary>A landing nearer an obstacle's path than this, at its height, drops the hero in its way.</summary>
    public const float LandingClearance = 2f;
    /// <summary>The longest jump the camera follows well; the shipped levels' longest is 12.4 m.</summary>
    public const float LongestJump = 20f;
    /// <summary>Real seconds of slow motion after a clear past which the beat drags (a warning).</summary>
    public const float LongestSlowMotion = 5f;
    /// <summary>Real seconds of slow motion past which the game looks frozen (an error).</summary>
    public const float FrozenSlowMotion = 60f;

    /// <summary>Every finding, errors first, each rule's in the level's order.</summary>
    public static List<LevelFinding> Check(LevelSurvey s)
    {
        var found = new List<LevelFinding>();
        void Error(SceneObject o, string message) => found.Add(new LevelFinding(ContentSeverity.Error, o, message));
        void Warn(SceneObject o, string message) => found.Add(new LevelFinding(ContentSeverity.Warning, o, message));

        References(s.Level, found);
        if (s.Hero is { } hero)
        {
            if (hero.Hero.hp <= 0) Error(hero.Hero.Object, $"the hero's hp is {Num(hero.Hero.hp)}: it needs hit points above 0");
            if (hero.Hero.attackDistance <= 0) Error(hero.Hero.Object, $"the hero's attackDistance is {Num(hero.Hero.attackDistance)}: it could never strike");
        }

        // Platforms and the route over them.
        if (s.Platforms.Count == 0)
            Error(s.Level, "the level has no platform: nothing to stand on (a platform is a box with a WalkableSurface)");
        else if (s.Platforms.Count < FewestPlatforms || s.Platforms.Count > MostPlatforms)
            Warn(s.Level, $"the level has {s.Platforms.Count} platforms; levels are made of {FewestPlatforms} to {MostPlatforms}");
        var start = s.Hero == null ? null : s.PlatformUnder(s.Hero.Position);
        if (s.Hero != null && start == null && s.Platforms.Count > 0)
            Error(s.Level, $"the hero starts at {At(s.Hero.Position)} (in the main scene), on none of this level's platforms");

        // Encounters.
        foreach (var e in s.Encounters)
        {
            if (e.Enemies.Count == 0)
                Error(e.Object, "this encounter has no enemies: it is never cleared, so its jump never opens and a chest that waits on it never wakes");
            if (e.Wake == null)
                Error(e.Object, "this encounter has no wake volume (an EnemyTrigger on it or on an object below it): its enemies fail at every step");
            else if (e.WakeBox == null)
                Warn(e.Wake.Object, "this wake volume has no trigger box (a BoxCollider with isTrigger on the same object): the hero can never enter it, so its enemies never wake");
            if (e.Encounter.slowTime <= 0)
                Error(e.Object, $"slowTime is {Num(e.Encounter.slowTime)}: clearing the encounter would stop time for good (1 is normal speed; the shipped levels use 0.3)");
            else if (e.Encounter.slowDuration / e.Encounter.slowTime is var held && held > LongestSlowMotion)
            {
                // The hold is counted in slowed time, so the player waits slowDuration / slowTime real seconds.
                string says = $"slowDuration {Num(e.Encounter.slowDuration)} at slowTime {Num(e.Encounter.slowTime)} holds time slowed for {RealSeconds(held)} after the clear";
                if (held > FrozenSlowMotion) Error(e.Object, $"{says}: the game stands still for the player (the shipped levels hold it 1.8 s)");
                else Warn(e.Object, $"{says}; the shipped levels hold it 1.8 s");
            }
        }

        // Enemies.
        foreach (var enemy in s.Enemies)
        {
            if (enemy.Encounter == null)
                Error(enemy.Object, "this enemy stands under no encounter: it fails when it begins (an enemy belongs to the nearest Encounter at or above it)");
            if (!enemy.Object.CompareTag("Enemy"))
                Error(enemy.Object, $"this enemy is tagged \"{enemy.Object.Tag}\", not \"Enemy\": the hero never strikes it, so its encounter is never cleared");
            if (enemy.Enemy.hp <= 0)
                Error(enemy.Object, $"hp is {Num(enemy.Enemy.hp)}: an enemy needs hit points above 0");
            if (s.Platforms.Count > 0 && s.PlatformUnder(enemy.Object.Position) == null)
                Warn(enemy.Object, $"this enemy stands at {At(enemy.Object.Position)}, off every platform: it is moved to the nearest walkable point when it begins");
            if (enemy.Enemy is RangeEnemy && enemy.Enemy.damage != 0)
                Warn(enemy.Object, $"damage is {Num(enemy.Enemy.damage)}, which does nothing: a caster's bolt carries its damage (Projectile.damage in its projectile template)");
        }
        if (s.Enemies.Count > EnemyBudget)
            Warn(s.Level, $"the level holds {s.Enemies.Count} enemies, more than the {EnemyBudget} a frame can take within 16 ms (see the crowd benchmark): it will play slowly");

        // Jumps.
        var reach = new Dictionary<JumpPart, PlatformPart?>();
        foreach (var j in s.Jumps)
        {
            if (j.Encounter == null)
                Error(j.Object, "this jump belongs to no encounter (none at or above it): the hero fails on entering it");
            if (j.Box == null)
                Error(j.Object, "this jump has no trigger box (a BoxCollider with isTrigger on the same object): the hero can never enter it");
            if (j.Landing is not { } landing)
            {
                Error(j.Object, "this jump has no landing: pointToJump is not set");
                continue;
            }
            var from = s.PlatformUnder(j.Object.Position);
            var to = s.PlatformUnder(landing);
            reach[j] = to;
            if (to == null)
                Error(j.Object, $"this jump lands at {At(landing)}, on none of the platforms");
            else if (to == from)
                Warn(j.Object, "this jump lands on the platform it starts from");
            float length = Vector2.Distance(TopDown.Of(j.Object.Position), TopDown.Of(landing));
            if (length > LongestJump)
                Warn(j.Object, $"this jump is {length:0.#} m long; beyond {LongestJump:0} m the hero flies too fast to follow");
            if (landing.Z <= j.Object.Position.Z)
                Warn(j.Object, "this jump throws the hero backwards (towards -z), out of the camera's view, which looks along +z");
            foreach (var crate in s.Crates)
                if (Vector2.Distance(TopDown.Of(crate.Position), TopDown.Of(j.Object.Position)) < CrateClearance)
                    Warn(crate, $"this crate stands within {CrateClearance} m of the jump '{PathIn(s.Level, j.Object)}' and crowds the way into it");
            foreach (var o in s.Obstacles)
            {
                if (o.First is not { } a || o.Second is not { } b) continue;
                float gap = TopDown.ToSegment(TopDown.Of(landing), TopDown.Of(a), TopDown.Of(b));
                if (gap <= LandingClearance && MathF.Abs(o.Object.Position.Y - landing.Y) <= 1f)
                    Warn(j.Object, $"this jump lands {gap:0.0} m from the path of '{PathIn(s.Level, o.Object)}': the hero can land in its way");
            }
        }

        // Nothing waits on a jump: enemies, placed loot and a chest's scatter keep clear of its volume and pad.
        foreach (var (what, message) in JumpClearance.Breaches(s.Level))
            Warn(what, message);

        // Obstacles.
        foreach (var o in s.Obstacles)
        {
            if (o.Footprint == null)
                Warn(o.Object, "this obstacle has no box collider on its own object: it can never touch the hero");
            if (o.Obstacle.moveSpeed <= 0)
                Warn(o.Object, $"moveSpeed is {Num(o.Obstacle.moveSpeed)}: each leg needs a time above 0 seconds, or the obstacle jumps from end to end every frame");
        }

        // The chest, and the route to it.
        if (s.Chests.Count == 0)
            Error(s.Level, "the level has no chest: it can never be won (the chest on the last platform wins it)");
        if (s.Chests.Count > 1)
            Warn(s.Chests[1].Object, $"the level has {s.Chests.Count} chests: the first one to burst wins");
        var route = Route(s, start, reach);
        foreach (var c in s.Chests)
        {
            if (!c.Object.CompareTag("Enemy"))
                Error(c.Object, $"the chest is tagged \"{c.Object.Tag}\", not \"Enemy\": the hero never strikes it");
            if (c.Chest.hp <= 0)
                Error(c.Object, $"hp is {Num(c.Chest.hp)}: the chest needs hit points above 0");
            if (c.Chest.rotationSpeed != 0)
                Warn(c.Object, $"rotationSpeed is {Num(c.Chest.rotationSpeed)}, which does nothing");
            var platform = s.PlatformUnder(c.Object.Position) ?? Nearest(s, c.Object.Position, s.Hero?.Hero.attackDistance ?? 0);
            if (c.Chest.encounter == null)
                Error(c.Object, "this chest waits for no encounter (encounter is not set): it fails when it begins, and the level cannot be won");
            else if (c.Encounter == null)
                Error(c.Object, "this chest waits for an encounter outside the level: it fails when it begins");
            else if (platform != null && EncounterPlatform(s, c.Encounter) != platform)
                Warn(c.Object, $"this chest wakes when '{PathIn(s.Level, c.Encounter.Object)}' is cleared, which guards another platform; the last platform's encounter should wake it");
            if (platform == null)
                Error(c.Object, $"this chest stands at {At(c.Object.Position)}, off every platform and out of the hero's reach: the level cannot be won");
            else if (start != null && !route.Contains(platform))
                Error(c.Object, $"no chain of jumps leads from where the hero starts to this chest's platform '{PathIn(s.Level, platform.Object)}': the level cannot be won");
        }
        if (start != null)
            foreach (var p in s.Platforms)
                if (!route.Contains(p))
                    Warn(p.Object, "no jump leads to this platform: the hero never sets foot on it");

        found.Sort((x, y) => x.Severity.CompareTo(y.Severity));
        return found;
    }

    /// <summary>The platforms the hero can reach from its start, through the jumps that land somewhere.</summary>
    static HashSet<PlatformPart> Route(LevelSurvey s, PlatformPart? start, Dictionary<JumpPart, PlatformPart?> reach)
    {
        var seen = new HashSet<PlatformPart>();
        if (start == null) return seen;
        var queue = new Queue<PlatformPart>();
        seen.Add(start);
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var here = queue.Dequeue();
            foreach (var (jump, to) in reach)
                if (to != null && jump.Box != null && jump.Encounter != null && s.PlatformUnder(jump.Object.Position) == here && seen.Add(to))
                    queue.Enqueue(to);
        }
        return seen;
    }

    /// <summary>The platform an encounter guards: under it, else under most of its enemies.</summary>
    static PlatformPart? EncounterPlatform(LevelSurvey s, EncounterPart e) =>
        s.PlatformUnder(e.Object.Position)
        ?? e.Enemies.Select(x => s.PlatformUnder(x.Object.Position)).Where(p => p != null).GroupBy(p => p).OrderByDescending(g => g.Count()).FirstOrDefault()?.Key;

    static PlatformPart? Nearest(LevelSurvey s, Vec3 p, float within)
    {
        PlatformPart? best = null;
        float bestGap = within;
        foreach (var t in s.Platforms)
        {
            float gap = TopDown.ToOutline(t.Outline, TopDown.Of(p));
            if (gap <= bestGap && MathF.Abs(p.Y - t.Height) <= 1f) (best, bestGap) = (t, gap);
        }
        return best;
    }

    // ---- References ----

    /// <summary>Every reference a game component of the level needs, set: an authored field of the game's own
    /// components that names an object, a component or an asset and is not marked optional (T?).</summary>
    static void References(SceneObject level, List<LevelFinding> found)
    {
        var components = new List<Component>();
        level.GetComponentsInChildren(components);
        foreach (var c in components)
        {
            var type = c.GetType();
            if (type.Assembly != typeof(LevelRules).Assembly) continue;
            foreach (var m in Required(type))
            {
                var value = m.Get(c);
                if (value == null)
                {
                    // The rules above say more about these two.
                    if (c is Chest && m.Name == nameof(Chest.encounter) || c is JumpTrigger && m.Name == nameof(JumpTrigger.pointToJump)) continue;
                    found.Add(new LevelFinding(ContentSeverity.Error, c.Object, $"{type.Name}.{m.Name} is not set: the {type.Name} fails when it uses it"));
                }
                else if (value is IList list && m.Items)
                {
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] == null)
                            found.Add(new LevelFinding(ContentSeverity.Error, c.Object, $"{type.Name}.{m.Name}[{i}] is empty: the {type.Name} fails when it uses it"));
                }
            }
        }
    }

    sealed record RequiredMember(string Name, Func<object, object?> Get, bool Items);

    static readonly Dictionary<Type, List<RequiredMember>> required = new();

    /// <summary>A type's authored references that must be set (lists of them: every entry), found once per type.</summary>
    static List<RequiredMember> Required(Type type)
    {
        lock (required)
        {
            if (required.TryGetValue(type, out var known)) return known;
            var list = new List<RequiredMember>();
            var nullability = new NullabilityInfoContext();
            for (var at = type; at != null && at != typeof(Component); at = at.BaseType)
                foreach (var f in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var authored = f.GetCustomAttribute<AuthoredAttribute>();
                    if (authored == null) continue;
                    var t = f.FieldType;
                    bool items = false;
                    if (t.IsArray) (t, items) = (t.GetElementType()!, true);
                    else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) (t, items) = (t.GetGenericArguments()[0], true);
                    if (!IsReference(t)) continue;
                    var info = nullability.Create(f);
                    bool optional = items ? info.ElementType?.ReadState == NullabilityState.Nullable || info.GenericTypeArguments.FirstOrDefault()?.ReadState == NullabilityState.Nullable
                                          : info.ReadState == NullabilityState.Nullable;
                    if (!optional) list.Add(new RequiredMember(authored.Name ?? f.Name, f.GetValue, items));
                }
            required[type] = list;
            return list;
        }
    }

    static bool IsReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t);

    // ---- Words ----

    static string Num(float v) => v.ToString(v != 0 && MathF.Abs(v) < 0.001f ? "0.##e0" : "0.###", global::System.Globalization.CultureInfo.InvariantCulture);

    static string RealSeconds(float s) => s < 3600 ? $"{s:0} s of real time" : "more than an hour of real time";

    static string At(Vec3 p) => $"x {Num(p.X)}, z {Num(p.Z)}";

    /// <summary>An object's path by names below the level's root ("Platform 2/Encounter").</summary>
    public static string PathIn(SceneObject level, SceneObject o)
    {
        var names = new List<string>();
        for (var at = o; at != null && at != level; at = at.Parent) names.Add(at.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
