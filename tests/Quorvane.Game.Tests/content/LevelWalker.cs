using System.Numerics;
using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Navigation;

namespace Quorvane.Game.Tests.Content;

/// <summary>
/// Plays a level the simplest way a newcomer would, with the stick only: tap to start, walk up to the nearest
/// enemy on the hero's platform and stand still to let the hero strike, wait for a moving obstacle ahead to
/// pass, and once the platform is clear walk into its jump volume. With <see cref="UsesAbilities"/> it also
/// fires the abilities by their keys as a player would: the power-up when it strikes, the shield when a crowd
/// or its wounds press it, the cleave when two or more enemies stand close.
/// </summary>
sealed class LevelWalker(bool usesAbilities = false) : IInputScript
{
    public bool UsesAbilities { get; } = usesAbilities;

    const float SamePlatformHeight = 1.2f;

    public int Jumps { get; private set; }
    bool wasFlying;

    public void Apply(int frame, InputState input)
    {
        input.SetStick(Vector2.Zero);
        var state = GameState.Instance?.State ?? RoundState.OnHold;
        if (state == RoundState.OnHold)
        {
            if (frame > 40 && frame % 10 == 0) input.TapPointer(new Vector2(270, 300));
            return;
        }
        if (state != RoundState.InProgress) return;
        var hero = PlayerController.Instance!;
        bool flying = hero.rb.IsKinematic;
        if (flying && !wasFlying) Jumps++;
        wasFlying = flying;
        if (flying) return;
        var at = hero.Object.Position;
        if (UsesAbilities) FireAbilities(hero, at, input);
        var goal = Target(hero, at, out float stopAt);
        if (EscapeLane(at, goal) is { } escape)
        {
            input.SetStick(escape);
            return;
        }
        if (goal == null) return;
        var to = new Vector2(goal.Value.X - at.X, goal.Value.Z - at.Z);
        if (detour > 0)
        {
            // Round whatever blocks the way (a crate, a tree), or out of a jump volume entered too early.
            detour--;
            input.SetStick(detourWay);
            return;
        }
        if (to.Length() <= stopAt)
        {
            // Standing in a jump volume that opened under it: a player steps out and in again.
            if (stopAt < 0.1f && ++waited > 30) (detour, detourWay, waited) = (40, new Vector2(0, -1), 0);
            return;
        }
        if (ObstacleAhead(at, to)) return;
        input.SetStick(Vector2.Normalize(to));
        if (Vector2.Distance(new Vector2(at.X, at.Z), lastSpot) < 0.02f)
        {
            if (++stuck > 20)
            {
                var side = Vector2.Normalize(new Vector2(-to.Y, to.X));
                (detour, detourWay, stuck) = (45, Vector2.Normalize(side - Vector2.Normalize(to) * 0.3f) * (frame % 2 == 0 ? 1 : -1), 0);
            }
        }
        else stuck = 0;
        lastSpot = new Vector2(at.X, at.Z);
    }

    float startHp = -1;
    int detour, stuck, waited;
    Vector2 detourWay, lastSpot;

    void FireAbilities(PlayerController hero, Vec3 at, InputState input)
    {
        var abilities = AbilitySystem.Instance;
        if (abilities == null) return;
        if (startHp < 0) startHp = hero.Hp;
        int close = 0, near = 0;
        foreach (var o in hero.enemies)
        {
            if (!o.IsLive || o.GetComponent<Enemy>() == null) continue;
            float d = Vec3.Distance(o.Position, at);
            if (d < 3f) close++;
            if (d < 7f) near++;
        }
        if (near == 0) return;
        if (close >= 2 && !abilities.isCleaveInCooldown) input.TapKey(Key.Alpha1);
        else if ((near >= 3 || hero.Hp < startHp * 0.6f) && !abilities.isShieldInCooldown) input.TapKey(Key.Alpha2);
        else if (close >= 1 && !abilities.isPowerUpInCooldown) input.TapKey(Key.Alpha3);
    }

    /// <summary>The nearest enemy (or the open chest) on the hero's platform; else the jump of a cleared encounter.</summary>
    static Vec3? Target(PlayerController hero, Vec3 at, out float stopAt)
    {
        stopAt = hero.AttackDistance * 0.75f;
        var platform = PlatformUnder(at);
        if (platform == null) return null;
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var o in hero.enemies)
        {
            if (!o.IsLive || PlatformUnder(o.Position) != platform) continue;
            var chest = o.GetComponent<Chest>();
            if (chest != null && (!chest.IsCanBeAttacked || hero.enemies.Count > 1)) continue;
            float d = Vec3.Distance(o.Position, at);
            if (d < bestDistance) (best, bestDistance) = (o, d);
        }
        if (best != null) return best.Position;
        stopAt = 0.05f;
        foreach (var j in All<JumpTrigger>())
            if (j.Encounter.IsEnemiesDead && PlatformUnder(j.Object.Position) == platform)
                return j.Object.Position + new Vec3(0, 0, 0.3f);
        return null;
    }

    /// <summary>The walkable surface whose top holds the point, or null.</summary>
    static WalkableSurface? PlatformUnder(Vec3 p)
    {
        var corners = new List<Vec3>();
        foreach (var s in All<WalkableSurface>())
        {
            if (!s.TryGetTop(corners)) continue;
            float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minZ = corners.Min(c => c.Z), maxZ = corners.Max(c => c.Z);
            if (p.X >= minX - 0.3f && p.X <= maxX + 0.3f && p.Z >= minZ - 0.3f && p.Z <= maxZ + 0.3f && MathF.Abs(p.Y - corners[0].Y) < SamePlatformHeight)
                return s;
        }
        return null;
    }

    static List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Engine.Current.Scene.FindAll(list);
        return list;
    }

    // The obstacles of the shipped levels sweep across a platform along x; their lane is a band in z.
    const float LaneHalfDepth = 1.5f;
    const float SafeGap = 3.4f;

    readonly Dictionary<MovingObject, Vec3> lastSeen = new();

    /// <summary>True while a moving obstacle would meet the hero on the lane the way ahead crosses: it is near and
    /// coming, or about to come, within the time a crossing takes.</summary>
    bool ObstacleAhead(Vec3 at, Vector2 to)
    {
        bool wait = false;
        foreach (var m in All<MovingObject>())
        {
            var p = m.Object.Position;
            var before = lastSeen.TryGetValue(m, out var b) ? b : p;
            lastSeen[m] = p;
            if (MathF.Abs(p.Y - at.Y) > SamePlatformHeight) continue;
            float dz = p.Z - at.Z;
            bool towards = MathF.Sign(dz) == MathF.Sign(to.Y) && MathF.Abs(dz) < LaneHalfDepth + 2f && MathF.Abs(to.Y) > 0.1f;
            if (!towards) continue;
            float dx = p.X - at.X;
            float vx = (p.X - before.X) * 60f;
            bool closing = dx * vx < 0;
            float gap = MathF.Abs(dx) - 1.3f;
            if (gap < 0.8f) wait = true;
            else if (closing && gap / MathF.Max(MathF.Abs(vx), 0.1f) < 0.9f) wait = true;
        }
        return wait;
    }

    /// <summary>Out of a lane an obstacle is sweeping down: across it towards the goal, or to its nearer edge.</summary>
    static Vector2? EscapeLane(Vec3 at, Vec3? goal)
    {
        foreach (var m in All<MovingObject>())
        {
            var p = m.Object.Position;
            if (MathF.Abs(p.Y - at.Y) > SamePlatformHeight) continue;
            float dz = at.Z - p.Z;
            if (MathF.Abs(dz) >= LaneHalfDepth || MathF.Abs(p.X - at.X) >= SafeGap + 1f) continue;
            float side = goal is { } g && MathF.Abs(g.Z - p.Z) >= LaneHalfDepth ? g.Z - p.Z : dz;
            return new Vector2(0, side >= 0 ? 1 : -1);
        }
        return null;
    }
}
