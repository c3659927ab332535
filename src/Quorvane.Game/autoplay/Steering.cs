using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Navigation;

namespace Quorvane.Autoplay;

/// <summary>
/// Which way to push the stick to get the hero somewhere: along the walkable path, round the scenery in
/// the way, never into a moving obstacle's path while it comes (waiting for it to pass, or stepping out of
/// its way where the ground goes on and no body stands in the way), and sideways for a moment when the
/// hero has been stuck.
/// </summary>
internal sealed class Steering
{
    /// <summary>Scenery closer than this ahead is steered round, this far clear; scenery further above or
    /// below the hero's feet than <see cref="PropHeight"/> is not in its way.</summary>
    const float PropLookAhead = 2.5f, PropClearance = 0.2f, PropHeight = 2f;
    /// <summary>Stuck: wanting to move for this long (seconds of game time) while getting less far than
    /// <see cref="StuckDistance"/>; then sidestep for <see cref="SidestepTime"/>.</summary>
    const float StuckTime = 0.8f, StuckDistance = 0.3f, SidestepTime = 0.5f;
    /// <summary>Ways out of an obstacle's path are looked along in steps this long, and end where the
    /// ground lies further than <see cref="OffGround"/> from the point.</summary>
    const float EscapeStep = 0.4f, OffGround = 0.15f;
    /// <summary>A way out is barred by an enemy or scenery closer ahead than this, within this of its line.</summary>
    const float BodyAhead = 1.3f, BodyAside = 0.8f;
    const int EscapeWays = 12;

    readonly List<Vec3> corners = new();
    readonly ObstacleWatch obstacles;
    readonly LevelView view;
    Vector2 stuckFrom;
    double stuckSince = double.NaN, sidestepUntil = double.NaN;
    int sidestepSide = 1;

    public Steering(ObstacleWatch obstacles, LevelView view)
    {
        this.obstacles = obstacles;
        this.view = view;
    }

    /// <summary>Forgets any sidestep and stuck count (a new level, a stop).</summary>
    public void Reset()
    {
        stuckSince = double.NaN;
        sidestepUntil = double.NaN;
    }

    /// <summary>The stick direction towards <paramref name="goal"/> (unit, or zero to stand this frame).</summary>
    public Vector2 Towards(Vec3 hero, Vec3 goal, float heroSpeed, float heroHalf, double now)
    {
        var way = PathDirection(hero, goal);
        way = RoundProps(hero, way, heroHalf);
        way = Unstick(hero, way, now);
        return Safe(hero, way, heroSpeed, heroHalf);
    }

    /// <summary>Zero when standing where the hero is stays clear of the obstacles; if not, the way out.</summary>
    public Vector2 StandOrDodge(Vec3 hero, float heroSpeed, float heroHalf, double now)
    {
        var way = Safe(hero, Vector2.Zero, heroSpeed, heroHalf);
        if (way == Vector2.Zero) Reset();
        return Unstick(hero, way, now);
    }

    /// <summary>Towards the next corner of the walkable path, or straight when there is no path.</summary>
    Vector2 PathDirection(Vec3 hero, Vec3 goal)
    {
        var from = Flat.Of(hero);
        var target = Flat.Of(goal);
        if (NavigationSystem.CalculatePath(hero, goal, corners))
        {
            for (int i = 1; i < corners.Count; i++)
            {
                var c = Flat.Of(corners[i]);
                if (Vector2.Distance(c, from) > 0.15f)
                {
                    target = c;
                    break;
                }
            }
        }
        return Flat.Direction(from, target);
    }

    /// <summary>Turns the way aside, along the edge of the nearest piece of scenery standing close ahead on it.</summary>
    Vector2 RoundProps(Vec3 hero, Vector2 way, float heroHalf)
    {
        if (way == Vector2.Zero) return way;
        var from = Flat.Of(hero);
        var props = view.Props;
        float nearest = float.PositiveInfinity;
        var turned = way;
        for (int i = 0; i < props.Count; i++)
        {
            if (!props[i].Footprint(hero.Y, PropHeight, out var centre, out float radius)) continue;
            radius += heroHalf + PropClearance;
            var toProp = centre - from;
            float ahead = Vector2.Dot(toProp, way);
            if (ahead <= 0 || ahead > PropLookAhead + radius || ahead >= nearest) continue;
            float side = Flat.Cross(way, toProp);
            if (MathF.Abs(side) >= radius) continue;
            // Pass on the side the way already leans to, along the circle's edge.
            nearest = ahead;
            var left = Flat.Left(way);
            var sideways = side > 0 ? -left : left;
            turned = Vector2.Normalize(Vector2.Normalize(toProp) * 0.2f + sideways);
        }
        return turned;
    }

    /// <summary>After being stuck for a while, walks sideways for a moment, alternating sides.</summary>
    Vector2 Unstick(Vec3 hero, Vector2 way, double now)
    {
        var at = Flat.Of(hero);
        if (!double.IsNaN(sidestepUntil))
        {
            if (now < sidestepUntil) return sidestepSide * Flat.Left(way == Vector2.Zero ? Vector2.UnitY : way);
            sidestepUntil = double.NaN;
            stuckSince = double.NaN;
        }
        if (way == Vector2.Zero || double.IsNaN(stuckSince) || Vector2.Distance(at, stuckFrom) > StuckDistance)
        {
            stuckSince = now;
            stuckFrom = at;
            return way;
        }
        if (now - stuckSince >= StuckTime)
        {
            sidestepUntil = now + SidestepTime;
            sidestepSide = -sidestepSide;
            return sidestepSide * Flat.Left(way);
        }
        return way;
    }

    /// <summary>The way, if it is clear of the obstacles; else standing, if that is; else, of a ring of
    /// ways out (each as far as the ground goes, none into an enemy or the scenery), the safe one that keeps
    /// furthest from the obstacles, or the least bad.</summary>
    Vector2 Safe(Vec3 hero, Vector2 way, float heroSpeed, float heroHalf)
    {
        if (!obstacles.AnyNear(hero, heroSpeed * ObstacleWatch.StandAhead + 2 * heroHalf + 1)) return way;
        if (way != Vector2.Zero && obstacles.IsSafe(hero, way * heroSpeed, heroHalf, ObstacleWatch.WalkAhead, Ground(hero, way, heroSpeed), out _)) return way;
        if (obstacles.IsSafe(hero, Vector2.Zero, heroHalf, ObstacleWatch.StandAhead, 0, out float standing)) return Vector2.Zero;
        var basis = way == Vector2.Zero ? Vector2.UnitY : way;
        Vector2 bestSafe = Vector2.Zero, bestAny = Vector2.Zero;
        float bestSafeClearance = float.NegativeInfinity, bestAnyClearance = standing;
        for (int k = 0; k < EscapeWays; k++)
        {
            float a = k * 2 * MathF.PI / EscapeWays;
            var d = new Vector2(basis.X * MathF.Cos(a) - basis.Y * MathF.Sin(a), basis.X * MathF.Sin(a) + basis.Y * MathF.Cos(a));
            float ground = Ground(hero, d, heroSpeed);
            if (ground < EscapeStep || Barred(hero, d)) continue;
            bool safe = obstacles.IsSafe(hero, d * heroSpeed, heroHalf, ObstacleWatch.WalkAhead, ground, out float clearance);
            if (safe && clearance > bestSafeClearance)
            {
                bestSafeClearance = clearance;
                bestSafe = d;
            }
            if (clearance > bestAnyClearance)
            {
                bestAnyClearance = clearance;
                bestAny = d;
            }
        }
        return bestSafe != Vector2.Zero ? bestSafe : bestAny;
    }

    float Ground(Vec3 hero, Vector2 way, float heroSpeed) => GroundAhead(hero, way, heroSpeed * ObstacleWatch.WalkAhead);

    /// <summary>How far the hero can walk along <paramref name="way"/> before the walkable ground ends
    /// (looked at every <see cref="EscapeStep"/> metres, up to <paramref name="upTo"/>); all the way where
    /// there is no navigation mesh.</summary>
    static float GroundAhead(Vec3 hero, Vector2 way, float upTo)
    {
        if (Engine.Current.Navigation.RegionCount == 0) return upTo;
        float walked = 0;
        for (float d = EscapeStep; d <= upTo + 1e-3f; d += EscapeStep)
        {
            var p = hero + new Vec3(way.X, 0, way.Y) * d;
            if (!NavigationSystem.SamplePosition(p, OffGround, out _)) return walked;
            walked = d;
        }
        return upTo;
    }

    /// <summary>Whether a living enemy or a piece of scenery stands close ahead along <paramref name="way"/>.</summary>
    bool Barred(Vec3 hero, Vector2 way)
    {
        var from = Flat.Of(hero);
        foreach (var e in view.Encounters)
        {
            foreach (var enemy in e.Enemies)
            {
                if (enemy.IsDead || !enemy.IsLive || !enemy.Object.ActiveInHierarchy) continue;
                if (InTheWay(Flat.Of(enemy.Object.Position) - from, way, 0)) return true;
            }
        }
        var props = view.Props;
        for (int i = 0; i < props.Count; i++)
            if (props[i].Footprint(hero.Y, PropHeight, out var centre, out float radius) && InTheWay(centre - from, way, radius)) return true;
        return false;
    }

    static bool InTheWay(Vector2 offset, Vector2 way, float radius)
    {
        float ahead = Vector2.Dot(offset, way);
        return ahead > 0 && ahead < BodyAhead + radius && MathF.Abs(Flat.Cross(way, offset)) < BodyAside + radius;
    }
}
