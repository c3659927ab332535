using System.Numerics;

namespace Quorvane.Platform.Tweening;

/// <summary>
/// One running animation of a value towards an end value. Tweens are recycled when they end, so hold
/// a handle only to configure it in the statement that starts it.
/// </summary>
public sealed class Tween
{
    internal TweenAccessor Accessor = null!;
    internal TweenBlend Blend;
    internal object InternalTarget = null!;
    internal object? Owner;
    internal string? Property;
    internal Vector4 StartValue, EndValue, RequestedEnd;
    internal float InternalDuration, Delay;
    // Summed in double, as the clock is, so a tween ends in the frame a wait of the same length ends.
    internal double Elapsed;
    internal Ease EaseCurve;
    internal bool Unscaled, Started, Killed;
    internal int CreatedFrame;
    internal Action? CompleteCallback;
    internal float InternalJumpPower;
    internal int JumpHops;

    public object Target => InternalTarget;
    public float Duration => InternalDuration;
    public float JumpPower => InternalJumpPower;

    public Tween SetEase(Ease value) { EaseCurve = value; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUnscaled(bool value = true) { Unscaled = value; return this; }
    public Tween OnComplete(Action callback) { CompleteCallback = callback; return this; }

    internal void Reset()
    {
        Accessor = null!;
        InternalTarget = null!;
        Owner = null;
        ownerObject = null;
        ownerComponent = null;
        Property = null;
        CompleteCallback = null;
        Started = Killed = Unscaled = false;
        Elapsed = Delay = 0;
        EaseCurve = Ease.Default;
        InternalJumpPower = 0;
        JumpHops = 0;
    }

    /// <summary>The value at eased progress p.</summary>
    internal Vector4 Evaluate(float p)
    {
        switch (Blend)
        {
            case TweenBlend.Rotation:
                return Slerp(StartValue, EndValue, p);
            case TweenBlend.Jump:
            {
                var v = Vector4.Lerp(StartValue, EndValue, p);
                if (p < 1 && JumpHops > 0)
                {
                    float h = p * JumpHops;
                    h -= MathF.Floor(h);
                    v.Y += InternalJumpPower * 4f * h * (1f - h);
                }
                return v;
            }
            default:
                return StartValue + (EndValue - StartValue) * p;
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
    SceneObject? ownerObject;
    Component? ownerComponent;

    // The owner's life when the tween started: a recycled object handed out again does not pick up its old tweens.
    int ownerLife;

    internal void SetOwner(object? value)
    {
        Owner = value;
        ownerObject = value as SceneObject;
        ownerComponent = value as Component;
        ownerLife = LifeOf(ownerObject ?? ownerComponent?.InternalObject);
    }

    static int LifeOf(SceneObject? o) => o?.Incarnation ?? 0;

    internal bool OwnerAlive => ownerObject != null
        ? ownerObject.IsLive && ownerObject.Incarnation == ownerLife
        : ownerComponent == null || ownerComponent.IsLive && LifeOf(ownerComponent.InternalObject) == ownerLife;
}
