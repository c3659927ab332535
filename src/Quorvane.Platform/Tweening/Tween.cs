using System.Numerics;

namespace Quorvane.Platform.Tweening;

/// <summary>
/// One running animation of a value towards an end value. Tweens are recycled when they end, so hold
/// a handle only to configure it in the statement that starts it.
/// </summary>
public sealed class Tween
{
    internal TweenAccessor accessor = null!;
    internal TweenBlend blend;
    internal object target = null!;
    internal object? owner;
    internal string? property;
    internal Vector4 start, end, requestedEnd;
    internal float duration, delay;
    // Summed in double, as the clock is, so a tween ends in the frame a wait of the same length ends.
    internal double elapsed;
    internal Ease ease;
    internal bool unscaled, started, killed;
    internal int createdFrame;
    internal Action? onComplete;
    internal float jumpPower;
    internal int jumpHops;

    public object Target => target;
    public float Duration => duration;
    public float JumpPower => jumpPower;

    public Tween SetEase(Ease value) { ease = value; return this; }
    public Tween SetDelay(float seconds) { delay = MathF.Max(0, seconds); return this; }
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUnscaled(bool value = true) { unscaled = value; return this; }
    public Tween OnComplete(Action callback) { onComplete = callback; return this; }

    internal void Reset()
    {
        accessor = null!;
        target = null!;
        owner = null;
        ownerObject = null;
        ownerComponent = null;
        property = null;
        onComplete = null;
        started = killed = unscaled = false;
        elapsed = delay = 0;
        ease = Ease.Default;
        jumpPower = 0;
        jumpHops = 0;
    }

    /// <summary>The value at eased progress p.</summary>
    internal Vector4 Evaluate(float p)
    {
        switch (blend)
        {
            case TweenBlend.Rotation:
                return Slerp(start, end, p);
            case TweenBlend.Jump:
            {
                var v = Vector4.Lerp(start, end, p);
                if (p < 1 && jumpHops > 0)
                {
                    float h = p * jumpHops;
                    h -= MathF.Floor(h);
                    v.Y += jumpPower * 4f * h * (1f - h);
                }
                return v;
            }
            default:
                return start + (end - start) * p;
        }
    }

    /// <summary>Spherical blend of two unit quaternions (same hemisphere); a normalised straight blend
    /// when they are within a few degrees, where the two agree to well under a thousandth of a degree.</summary>
    static Vector4 Slerp(Vector4 a, Vector4 b, float t)
    {
        float cos = Vector4.Dot(a, b);
        if (cos > 0.9995f) return Vector4.Normalize(a + (b - a) * t);
        cos = Math.Clamp(cos, -1f, 1f);
        float angle = MathF.Acos(cos);
        float sin = MathF.Sin(angle);
        float wa = MathF.Sin((1 - t) * angle) / sin, wb = MathF.Sin(t * angle) / sin;
        return a * wa + b * wb;
    }

    // The owner, sorted once at the start so the per-frame test needs no type checks.
    internal SceneObject? ownerObject;
    internal Component? ownerComponent;

    // The owner's life when the tween started: a recycled object handed out again does not pick up its old tweens.
    internal int ownerLife;

    internal void SetOwner(object? value)
    {
        owner = value;
        ownerObject = value as SceneObject;
        ownerComponent = value as Component;
        ownerLife = LifeOf(ownerObject ?? ownerComponent?.obj);
    }

    static int LifeOf(SceneObject? o) => o?.incarnation ?? 0;

    internal bool OwnerAlive => ownerObject != null
        ? ownerObject.IsLive && ownerObject.incarnation == ownerLife
        : ownerComponent == null || ownerComponent.IsLive && LifeOf(ownerComponent.obj) == ownerLife;
}
