using System.Numerics;

namespace Quorvane.Platform.Tweening;

/// <summary>How a tween blends between its start and end values.</summary>
internal enum TweenBlend
{
    /// <summary>Component-wise linear blend of the four values.</summary>
    Lerp,
    /// <summary>The values are a quaternion; blend by the shortest rotation.</summary>
    Rotation,
    /// <summary>A position along a hopping arc (see <see cref="Tween.JumpPower"/>).</summary>
    Jump,
}

/// <summary>
/// Reads and writes the value a tween animates. One shared instance per kind of value, so starting a
/// tween allocates nothing; the target object and an optional property name say which value it is.
/// </summary>
internal abstract class TweenAccessor
{
    public virtual TweenBlend Blend => TweenBlend.Lerp;
    public abstract Vector4 Read(object target, string? property);
    public abstract void Write(object target, string? property, Vector4 value);
    /// <summary>The end value as the tween is started, before any delay (a look-at aims from where the
    /// object stands at that moment). Default: as given.</summary>
    public virtual Vector4 PrepareEnd(object target, string? property, Vector4 requestedEnd) => requestedEnd;
    /// <summary>The end value once the start is known, when the tween begins to play. Default: as prepared.</summary>
    public virtual Vector4 ResolveEnd(object target, string? property, Vector4 start, Vector4 requestedEnd) => requestedEnd;
}
