using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;

namespace Quorvane.Autoplay;

/// <summary>
/// Which way to push the stick to get the hero somewhere: along the walkable path, round the crates in
/// the way, never into a moving obstacle's path while it comes (waiting for it to pass, or stepping out of
/// its way), and sideways for a moment when the hero has been stuck.
/// </summary>
internal sealed class Steering
{
    /// <summary>Crates closer than this ahead are steered round.</summary>
    const float CrateLookAhead = 2.5f;
    const float CrateClearance = 0.2f;
    /// <summary>Stuck: wanting to move for this long (seconds of game time) while getting less far than
    /// <see cref="StuckDistance"/>; then sidestep for <see cref="SidestepTime"/>.</summary>
    const float StuckTime = 0.8f, StuckDistance = 0.3f, SidestepTime = 0.5f;

    readonly List<Vec3> corners = new();
    readonly ObstacleWatch obstacles;
    Vector2 stuckFrom;
    double stuckSince = double.NaN, sidestepUntil = double.NaN;
    int sidestepSide = 1;

    public Steering(ObstacleWatch obstacles) { this.obstacles = obstacles; }

    /// <summary>Forgets any sidestep and stuck count (a new level, a stop).</summary>
    public void Reset()
    {
        stuckSince = double.NaN;
        sidestepUntil = double.NaN;
    }

    /// <summary>The stick direction towards <paramref name="goal"/> (unit, or zero to stand this frame).</summary>
    public Vector2 Towards(Vec3 hero, Vec3 goal, float heroSpeed, float heroHalf, List<BoxCollider> crates, double now)
    {
        var way = PathDirection(hero, goal);
        way = RoundCrates(hero, way, crates, heroHalf);
        way = Unstick(hero, way, now);
        return Safe(hero, way, heroSpeed, heroHalf);
    }

    /// <summary>Whether standing where the hero is stays clear of the obstacles; if not, the way out.</summary>
    public Vector2 StandOrDodge(Vec3 hero, float heroSpeed, float heroHalf)
    {
        Reset();
        return Safe(hero, Vector2.Zero, heroSpeed, heroHalf);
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

    /// <summary>Turns the way aside, along the crate's edge, when a crate stands close ahead on it.</summary>
    static Vector2 RoundCrates(Vec3 hero, Vector2 way, List<BoxCollider> crates, float heroHalf)
    {
        if (way == Vector2.Zero) return way;
        var from = Flat.Of(hero);
        for (int i = 0; i < crates.Count; i++)
        {
            var box = crates[i];
            if (!box.IsLive || !box.IsActiveAndEnabled) continue;
            var o = box.Object;
            if (MathF.Abs(o.Position.Y - hero.Y) > 2f) continue;
            var centre = Flat.Of(o.TransformPoint(box.center));
            var scale = o.LossyScale;
            float radius = 0.5f * MathF.Sqrt(box.size.X * box.size.X * scale.X * scale.X + box.size.Z * box.size.Z * scale.Z * scale.Z)
                + heroHalf + CrateClearance;
            var toCrate = centre - from;
            float ahead = Vector2.Dot(toCrate, way);
            if (ahead <= 0 || ahead > CrateLookAhead + radius) continue;
            float side = Flat.Cross(way, toCrate);
            if (MathF.Abs(side) >= radius) continue;
            // Pass on the side the way already leans to, tangent to the crate's circle.
            var left = Flat.Left(way);
            var sideways = side > 0 ? -left : left;
            return Vector2.Normalize(Vector2.Normalize(toCrate) * 0.2f + sideways);
        }
        return way;
    }

    /// <summary>After being stuck for a while, walks sideways for a moment, alternating sides.</summary>
    Vector2 Unstick(Vec3 hero, Vector2 way, double now)
    {
        var at = Flat.Of(hero);
        if (!double.IsNaN(sidestepUntil))
        {
            if (now < sidestepUntil) return sidestepSide * Flat.Left(way);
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

    /// <summary>The way, if it is clear of the obstacles; else standing, if that is; else the clearest of
    /// a few ways out.</summary>
    Vector2 Safe(Vec3 hero, Vector2 way, float heroSpeed, float heroHalf)
    {
        if (obstacles.IsSafe(hero, way * heroSpeed, heroHalf, out _)) return way;
        if (way != Vector2.Zero && obstacles.IsSafe(hero, Vector2.Zero, heroHalf, out _)) return Vector2.Zero;
        var best = Vector2.Zero;
        obstacles.IsSafe(hero, Vector2.Zero, heroHalf, out float bestClearance);
        var basis = way == Vector2.Zero ? Vector2.UnitY : way;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            var d = new Vector2(basis.X * MathF.Cos(a) - basis.Y * MathF.Sin(a), basis.X * MathF.Sin(a) + basis.Y * MathF.Cos(a));
            if (obstacles.IsSafe(hero, d * heroSpeed, heroHalf, out float clearance)) return d;
            if (clearance > bestClearance)
            {
                bestClearance = clearance;
                best = d;
            }
        }
        return best;
    }
}
