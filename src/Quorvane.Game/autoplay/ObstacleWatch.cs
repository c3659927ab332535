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
    /// <summary>How far ahead (seconds of game time) a walk or a stand is checked.</summary>
    const float LookAhead = 1.2f;
    const float TimeStep = 0.05f;
    /// <summary>Clearance kept from an obstacle while walking, and while standing still, in metres.</summary>
    const float WalkMargin = 0.35f, StandMargin = 0.25f;
    /// <summary>Obstacles further above or below the hero than this are on another level.</summary>
    const float HeightReach = 2.5f;

    sealed class Track
    {
        public required MovingObject Mover;
        public required BoxCollider? Box;
        public Vector2 Last;
        public double LastTime;
        /// <summary>Along the rail, from the first point: +1 towards the second, -1 back, 0 not known.</summary>
        public int Heading;
    }

    readonly List<Track> tracks = new();

    public void Watch(List<MovingObject> obstacles)
    {
        tracks.Clear();
        foreach (var m in obstacles)
            tracks.Add(new Track { Mover = m, Box = m.Object.GetComponent<BoxCollider>(), LastTime = double.NaN });
    }

    /// <summary>Notes where each obstacle is now and which way it has moved since the last look.</summary>
    public void Observe(double now)
    {
        foreach (var t in tracks)
        {
            if (!Usable(t)) continue;
            var p = Flat.Of(t.Mover.Object.Position);
            if (!double.IsNaN(t.LastTime) && now > t.LastTime)
            {
                var rail = Rail(t, out _, out _);
                float along = Vector2.Dot(p - t.Last, rail);
                if (MathF.Abs(along) > 1e-4f) t.Heading = along > 0 ? 1 : -1;
            }
            t.Last = p;
            t.LastTime = now;
        }
    }

    /// <summary>Whether the hero (a box of <paramref name="heroHalf"/> half extents across, centred at
    /// <paramref name="from"/>) can go at <paramref name="velocity"/> (m/s of game time; zero to stand)
    /// for the next moments without touching an obstacle; <paramref name="closest"/> is the least
    /// clearance on the way.</summary>
    public bool IsSafe(Vec3 from, Vector2 velocity, float heroHalf, out float closest)
    {
        closest = float.PositiveInfinity;
        bool standing = velocity == Vector2.Zero;
        float margin = standing ? StandMargin : WalkMargin;
        // The hero turns (to its way, to its target): take the widest it can be.
        float reach = heroHalf * MathF.Sqrt(2);
        bool safe = true;
        foreach (var t in tracks)
        {
            if (!Usable(t) || MathF.Abs(t.Mover.Object.Position.Y - from.Y) > HeightReach) continue;
            for (float s = 0; s <= LookAhead; s += TimeStep)
            {
                var hero = Flat.Of(from) + velocity * s;
                float clearance = Clearance(t, Predict(t, s), hero, reach);
                closest = MathF.Min(closest, clearance);
                if (clearance < margin) safe = false;
            }
        }
        return safe;
    }

    static bool Usable(Track t) => t.Mover.IsLive && t.Mover.IsActiveAndEnabled && t.Mover.firstPoint != null && t.Mover.secondPoint != null;

    /// <summary>The rail's direction (unit), its start and its length on the ground.</summary>
    static Vector2 Rail(Track t, out Vector2 start, out float length)
    {
        start = Flat.Of(t.Mover.firstPoint.Position);
        var end = Flat.Of(t.Mover.secondPoint.Position);
        length = Vector2.Distance(start, end);
        return length > 1e-4f ? (end - start) / length : Vector2.UnitX;
    }

    /// <summary>Where the obstacle's object will be in <paramref name="seconds"/>: the run along the rail
    /// unfolded into a straight line and folded back at the ends.</summary>
    static Vector2 Predict(Track t, float seconds)
    {
        var dir = Rail(t, out var start, out float length);
        var now = Flat.Of(t.Mover.Object.Position);
        if (length <= 1e-4f || t.Mover.moveSpeed <= 0) return now;
        float along = Math.Clamp(Vector2.Dot(now - start, dir), 0, length);
        int heading = t.Heading;
        // At an end it can only go back the other way.
        if (along <= 1e-3f) heading = 1;
        else if (along >= length - 1e-3f) heading = -1;
        if (heading == 0) return now;
        float speed = length / t.Mover.moveSpeed;
        float s = along + heading * speed * seconds;
        float period = 2 * length;
        s %= period;
        if (s < 0) s += period;
        if (s > length) s = period - s;
        return start + dir * s;
    }

    /// <summary>The gap between the obstacle's box (its object standing at <paramref name="at"/>) and the
    /// hero, seen along the box's own axes on the ground; negative when they overlap.</summary>
    static float Clearance(Track t, Vector2 at, Vector2 hero, float heroHalf)
    {
        var o = t.Mover.Object;
        Vector2 half = new(0.5f), centre = at;
        var axisX = Flat.Of(o.TransformDirection(Rotations.Right));
        var axisZ = Flat.Of(o.TransformDirection(Rotations.Forward));
        if (t.Box != null)
        {
            var scale = o.LossyScale;
            half = new Vector2(MathF.Abs(t.Box.size.X * scale.X), MathF.Abs(t.Box.size.Z * scale.Z)) * 0.5f;
            centre = at + Flat.Of(o.TransformDirection(t.Box.center * scale));
        }
        axisX = axisX.LengthSquared() > 1e-8f ? Vector2.Normalize(axisX) : Vector2.UnitX;
        axisZ = axisZ.LengthSquared() > 1e-8f ? Vector2.Normalize(axisZ) : Vector2.UnitY;
        var d = hero - centre;
        float gapX = MathF.Abs(Vector2.Dot(d, axisX)) - half.X - heroHalf;
        float gapZ = MathF.Abs(Vector2.Dot(d, axisZ)) - half.Y - heroHalf;
        return MathF.Max(gapX, gapZ);
    }
}
