using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Navigation;

/// <summary>
/// Marks the top of a box as walkable: the navigation mesh is built from every such top in the level (each
/// platform's). The box is the object's <see cref="BoxCollider"/>, unless <see cref="size"/> is set, in
/// which case it is the box of that size around <see cref="center"/> in the object's local space.
/// </summary>
public sealed class WalkableSurface : Component
{
    /// <summary>The box's full extent; zero means "the object's box collider".</summary>
    [Authored] public Vec3 size;
    [Authored] public Vec3 center;

    /// <summary>The walkable face's four corners in world space: the face of the box that looks most upward.</summary>
    public bool TryGetTop(List<Vec3> corners)
    {
        corners.Clear();
        Vec3 boxSize = size, boxCenter = center;
        if (boxSize == Vec3.Zero)
        {
            var box = GetComponent<BoxCollider>();
            if (box == null) return false;
            boxSize = box.size;
            boxCenter = box.center;
        }
        var o = Object;
        var h = boxSize * 0.5f;
        // The local axis whose face turns most upward in the world.
        Span<Vec3> axes = [Rotations.Right, Rotations.Up, Rotations.Forward];
        int best = 1;
        float bestY = float.MinValue, sign = 1;
        for (int i = 0; i < 3; i++)
        {
            float y = o.TransformDirection(axes[i]).Y;
            if (MathF.Abs(y) > bestY)
            {
                bestY = MathF.Abs(y);
                best = i;
                sign = y >= 0 ? 1 : -1;
            }
        }
        var n = axes[best] * sign;
        var u = axes[(best + 1) % 3];
        var v = axes[(best + 2) % 3];
        float hn = Extent(h, best), hu = Extent(h, (best + 1) % 3), hv = Extent(h, (best + 2) % 3);
        var faceCenter = boxCenter + n * hn;
        corners.Add(o.TransformPoint(faceCenter - u * hu - v * hv));
        corners.Add(o.TransformPoint(faceCenter + u * hu - v * hv));
        corners.Add(o.TransformPoint(faceCenter + u * hu + v * hv));
        corners.Add(o.TransformPoint(faceCenter - u * hu + v * hv));
        return hu > 0 && hv > 0;
    }

    static float Extent(Vec3 v, int i) => MathF.Abs(i switch { 0 => v.X, 1 => v.Y, _ => v.Z });

    internal override void EngineActiveChanged(bool active) => Object.Engine?.Navigation.SurfaceChanged(this, active);
    internal override void EngineRemoved() => Object.Engine?.Navigation.SurfaceChanged(this, false);
}
