/*
 * Turns an authored clip into flat arrays and answers what a curve's value is at a given time. The
 * constructor does the costly work once: bone paths are tidied, Euler rotations become quaternions
 * and events are put in time order. For playback, LocalTime first maps a state's running time into
 * the clip, then Sample finds the surrounding keys and Blend mixes them.
 */
using System.Numerics;

namespace Quorvane.Platform.Animation;

/// <summary>A clip as playback reads it: per curve, key times and values (rotations as quaternions,
/// signs chosen so neighbours take the short way), and the events sorted by time.</summary>
internal sealed class CompiledClip
{
    internal sealed class Curve
    {
        /// <summary>
        /// Path of the bone without outer slashes; empty when the authored path was blank or ".".
        /// </summary>
        public string Bone = "";
        public ClipChannel Channel;
        /// <summary>
        /// Parallel to Values. Sample needs at least one key and ascending times; the constructor
        /// copies the keys in authored order.
        /// </summary>
        public float[] Times = [];
        public Vector4[] Values = [];
    }

    public readonly float Length;
    public readonly bool Loop;
    public readonly Curve[] Curves;
    /// <summary>
    /// Parallel to EventMethods, ascending.
    /// </summary>
    public readonly float[] EventTimes;
    public readonly string[] EventMethods;

    public CompiledClip(AnimationClip clip)
    {
        Loop = clip.loop;
        Curves = new Curve[clip.curves.Count];
        float last = 0;
        for (int i = 0; i < Curves.Length; i++)
        {
            var src = clip.curves[i];
            var c = new Curve
            {
                Bone = NormalizeBone(src.bone),
                Channel = src.channel,
                Times = new float[src.keys.Count],
                Values = new Vector4[src.keys.Count],
            };
            for (int k = 0; k < src.keys.Count; k++)
            {
                c.Times[k] = src.keys[k].time;
                c.Values[k] = ToValue(src.channel, src.keys[k].value);
                // q and -q are the same rotation. The previous key has already been adjusted, so
                // the choice of sign carries along the whole curve.
                if (src.channel == ClipChannel.Rotation && k > 0 && Vector4.Dot(c.Values[k - 1], c.Values[k]) < 0)
                    c.Values[k] = -c.Values[k];
                last = MathF.Max(last, src.keys[k].time);
            }
            Curves[i] = c;
        }
        // OrderBy is stable, so events at the same time keep their authored order.
        var events = clip.events.OrderBy(e => e.time).ToArray();
        EventTimes = events.Select(e => e.time).ToArray();
        EventMethods = events.Select(e => e.method.Trim()).ToArray();
        foreach (var t in EventTimes) last = MathF.Max(last, t);
        // An authored length above 0 wins, even over later keys. Otherwise the last key or event
        // decides: keys to 1.0 and an event at 1.2 give 1.2.
        Length = clip.length > 0 ? clip.length : last;
    }

    /// <summary>
    /// For example, " /Hips/Spine/ " becomes "Hips/Spine".
    /// </summary>
    static string NormalizeBone(string bone)
    {
        bone = (bone ?? "").Trim().Trim('/');
        return bone == "." ? "" : bone;
    }

    static Vector4 ToValue(ClipChannel channel, Vec3 v)
    {
        if (channel != ClipChannel.Rotation) return new Vector4(v, 0);
        var q = Rotations.FromEuler(v);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    /// <summary>The curve's value at clip time <paramref name="t"/> (seconds, already wrapped or clamped).</summary>
    public Vector4 Sample(int curve, float t)
    {
        var c = Curves[curve];
        var times = c.Times;
        int n = times.Length;
        // Outside its keys a curve holds its end value; a loop does not blend from the last key
        // back to the first.
        if (n == 1 || t <= times[0]) return c.Values[0];
        if (t >= times[n - 1]) return c.Values[n - 1];
        // The last key at or before t.
        int lo = 0, hi = n - 1;
        // Keeps times[lo] <= t < times[hi]. With keys at 0, 0.5 and 1 and t = 0.6, mid 1 moves lo
        // to 1, and u is 0.1 / 0.5 = 0.2. Where two keys share a time, the later one counts from
        // that time on, which makes a step.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        float u = span > 0 ? (t - times[lo]) / span : 1f;
        return Blend(c.Channel, c.Values[lo], c.Values[hi], u);
    }

    /// <summary>Blends two values of a channel: linear, or the shortest rotation.</summary>
    public static Vector4 Blend(ClipChannel channel, Vector4 a, Vector4 b, float u)
    {
        if (channel != ClipChannel.Rotation) return Vector4.Lerp(a, b, u);
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), u);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    /// <summary>Clip time for a state's unwrapped time.</summary>
    public float LocalTime(double time, bool loop)
    {
        // Also keeps the remainder below from dividing by zero.
        if (Length <= 0) return 0;
        if (loop)
        {
            // The remainder takes the sign of time, so negative time is shifted up: with length 1,
            // 2.5 gives 0.5 and -0.25 gives 0.75. Without looping these clamp to 1 and 0.
            double w = time % Length;
            if (w < 0) w += Length;
            return (float)w;
        }
        return (float)Math.Clamp(time, 0, Length);
    }
}
