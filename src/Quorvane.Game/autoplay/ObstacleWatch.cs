using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Physics;

namespace Quorvane.Autoplay;

/// <summary>
/// Keeps an eye on the moving obstacles. Each runs to and fro along its rail (from its first point to its
/// second and back, each leg taking the same time); the bot sees where it is and which way it goes, works
/// out where it will be, and tells whether the hero can walk a way (or stand where it is) without being
/// touched in the next moments.
/// </summary>
internal sealed class ObstacleWatch
{
    /// <summary>How far ahead (seconds of game time) a walk is checked, and a stand: the hero does not stop
    /// where an obstacle comes by soon, so it need not run for it at the last moment.</summary>
    public const float WalkAhead = 1.2f, StandAhead = 3f;
    const float TimeStep = 0.05f;
    /// <summary>Clearance kept from an obstacle while walking, and while standing still, in metres.</summary>
    const float WalkMargin = 0.35f, StandMargin = 0.25f;
    /// <summary>Obstacles further above or below the hero than this are on another level.</summary>
    const float HeightReach = 2.5f;

    /// <summary>One obstacle and what was seen of it at the last look.</summary>
    sealed class Track
    {
        public required MovingObject Mover;
        public required BoxCollider? Box;
        public bool Seen;
        public float Height;
        /// <summary>The rail on the ground: its start, direction (unit) and length.</summary>
        public Vector2 Start, Dir;
        public float Length;
        /// <summary>Where along the rail the obstacle is, its speed along it, and which way it goes:
        /// +1 towards the second point, -1 back, 0 not known yet.</summary>
        public float Along, Speed;
        public int Heading;
        /// <summary>The box on the ground: its axes, half extents and its centre's offset from the object.</summary>
        public Vector2 AxisX, AxisZ, Half, Offset;
    }

    readonly List<Track> tracks = new();

    public void Watch(List<MovingObject> obstacles)
    {
        tracks.Clear();
        foreach (var m in obstacles) tracks.Add(new Track { Mover = m, Box = m.Object.GetComponent<BoxCollider>() });
    }

    /// <summary>Notes where each obstacle is now and which way it has moved since the last look.</summary>
    public void Observe()
    {
        foreach (var t in tracks)
        {
            var m = t.Mover;
            if (!m.IsLive || !m.IsActiveAndEnabled || m.firstPoint == null || m.secondPoint == null)
            {
                t.Seen = false;
                continue;
            }
            var o = m.Object;
            var position = o.Position;
            var start = Flat.Of(m.firstPoint.Position);
            var end = Flat.Of(m.secondPoint.Position);
            float length = Vector2.Distance(start, end);
            var dir = length > 1e-4f ? (end - start) / length : Vector2.UnitX;
            float along = Math.Clamp(Vector2.Dot(Flat.Of(position) - start, dir), 0, length);
            if (t.Seen && MathF.Abs(along - t.Along) > 1e-4f) t.Heading = along > t.Along ? 1 : -1;
            t.Seen = true;
            t.Height = position.Y;
            t.Start = start;
            t.Dir = dir;
            t.Length = length;
            t.Along = along;
            t.Speed = m.moveSpeed > 0 ? length / m.moveSpeed : 0;
            t.AxisX = Unit(Flat.Of(o.TransformDirection(Rotations.Right)), Vector2.UnitX);
            t.AxisZ = Unit(Flat.Of(o.TransformDirection(Rotations.Forward)), Vector2.UnitY);
            if (t.Box != null)
            {
                var scale = o.LossyScale;
                t.Half = new Vector2(MathF.Abs(t.Box.size.X * scale.X), MathF.Abs(t.Box.size.Z * scale.Z)) * 0.5f;
                t.Offset = Flat.Of(o.TransformDirection(t.Box.center * scale));
            }
            else
            {
                t.Half = new Vector2(0.5f);
                t.Offset = Vector2.Zero;
            }
        }
    }

    /// <summary>Whether the hero (a box of <paramref name="heroHalf"/> half extents across, centred at
    /// <paramref name="from"/>) can go at <paramref name="velocity"/> (m/s of game time; zero to stand),
    /// stopping after <paramref name="maxTravel"/> metres (where the ground ends), for the next
    /// <paramref name="horizon"/> seconds without touching an obstacle; <paramref name="closest"/> is the
    /// least clearance on the way.</summary>
    public bool IsSafe(Vec3 from, Vector2 velocity, float heroHalf, float horizon, float maxTravel, out float closest)
    {
        closest = float.PositiveInfinity;
        float margin = velocity == Vector2.Zero ? StandMargin : WalkMargin;
        // The hero turns (to its way, to its target): take the widest it can be.
        float reach = heroHalf * MathF.Sqrt(2);
        var hero = Flat.Of(from);
        float speed = velocity.Length();
        float travel = MathF.Min(speed * horizon, maxTravel);
        var way = speed > 0 ? velocity / speed : Vector2.Zero;
        bool safe = true;
        foreach (var t in tracks)
        {
            if (!t.Seen || MathF.Abs(t.Height - from.Y) > HeightReach) continue;
            // Far from the whole rail for all the hero can walk in the time: nothing to check.
            float near = DistanceToRail(t, hero) - travel - reach - t.Half.Length() - t.Offset.Length();
            if (near > margin)
            {
                closest = MathF.Min(closest, near);
                continue;
            }
            for (float s = 0; s <= horizon; s += TimeStep)
            {
                float clearance = Clearance(t, Predict(t, s), hero + way * MathF.Min(speed * s, travel), reach);
                closest = MathF.Min(closest, clearance);
                if (clearance < margin) safe = false;
            }
        }
        return safe;
    }

    /// <summary>Whether any obstacle's rail passes within <paramref name="reach"/> metres of the point (on
    /// its level): only then can a move there be in danger.</summary>
    public bool AnyNear(Vec3 at, float reach)
    {
        var p = Flat.Of(at);
        foreach (var t in tracks)
            if (t.Seen && MathF.Abs(t.Height - at.Y) <= HeightReach && DistanceToRail(t, p) - t.Half.Length() - t.Offset.Length() < reach) return true;
        return false;
    }

    static Vector2 Unit(Vector2 v, Vector2 fallback) => v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : fallback;

    static float DistanceToRail(Track t, Vector2 p)
    {
        float along = Math.Clamp(Vector2.Dot(p - t.Start, t.Dir), 0, t.Length);
        return Vector2.Distance(p, t.Start + t.Dir * along);
    }

    /// <summary>Where the obstacle's object will be in <paramref name="seconds"/>: the run along the rail
    /// unfolded into a straight line and folded back at the ends.</summary>
    static Vector2 Predict(Track t, float seconds)
    {
        int heading = t.Heading;
        // At an end it can only go back the other way.
        if (t.Along <= 1e-3f) heading = 1;
        else if (t.Along >= t.Length - 1e-3f) heading = -1;
        if (t.Length <= 1e-4f || t.Speed <= 0 || heading == 0) return t.Start + t.Dir * t.Along;
        float period = 2 * t.Length;
        float s = (t.Along + heading * t.Speed * seconds) % period;
        if (s < 0) s += period;
        if (s > t.Length) s = period - s;
        return t.Start + t.Dir * s;
    }

    /// <summary>The gap between the obstacle's box (its object standing at <paramref name="at"/>) and the
    /// hero, seen along the box's own axes on the ground; negative when they overlap.</summary>
    static float Clearance(Track t, Vector2 at, Vector2 hero, float heroHalf)
    {
        var d = hero - (at + t.Offset);
        float gapX = MathF.Abs(Vector2.Dot(d, t.AxisX)) - t.Half.X - heroHalf;
        float gapZ = MathF.Abs(Vector2.Dot(d, t.AxisZ)) - t.Half.Y - heroHalf;
        return MathF.Max(gapX, gapZ);
    }
}
