using System.Numerics;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// Where a target's pixels (or a shadow map's texels) are sampled, for leaving out triangles that would
/// fill none of them: the renderer would take each such triangle on, set it up and find it empty, at a
/// cost on the drawing thread. A triangle is left out when it lies wholly beyond one side of the view, or
/// when the box about its corners on the target holds no sample's centre; a corner behind the eye leaves
/// the triangle to the renderer. Off (<see cref="On"/> false) for multisampled targets, whose samples lie
/// elsewhere than the pixels' centres.
/// </summary>
internal readonly struct Coverage
{
    /// <summary>How far past its corners' box a triangle is counted as reaching, in pixels: more than the
    /// renderer's snapping of corners to its sub-pixel grid, so nothing it would fill is left out.</summary>
    const float Margin = 1f / 64f;

    public readonly Matrix4x4 Clip;
    public readonly float Width, Height;
    public bool On => Width > 0;

    /// <param name="clip">The view-projection the target is drawn with (column vectors).</param>
    public Coverage(in Matrix4x4 clip, int width, int height)
    {
        Clip = clip;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
    }

    /// <summary>Parts smaller than this on the target, in pixels across, may have triangles that fill no
    /// sample; larger ones only where they cross the target's edge.</summary>
    public const float SmallPixels = 32f;

    /// <summary>A world point in clip space.</summary>
    public Vector4 Of(Vector3 p) => new(
        Clip.M11 * p.X + Clip.M12 * p.Y + Clip.M13 * p.Z + Clip.M14,
        Clip.M21 * p.X + Clip.M22 * p.Y + Clip.M23 * p.Z + Clip.M24,
        Clip.M31 * p.X + Clip.M32 * p.Y + Clip.M33 * p.Z + Clip.M34,
        Clip.M41 * p.X + Clip.M42 * p.Y + Clip.M43 * p.Z + Clip.M44);

    /// <summary>False when the triangle with these corners (in clip space) surely fills no sample.</summary>
    public bool MayFill(Vector4 a, Vector4 b, Vector4 c)
    {
        if (!On) return true;
        if ((a.X > a.W && b.X > b.W && c.X > c.W) || (a.X < -a.W && b.X < -b.W && c.X < -c.W)
            || (a.Y > a.W && b.Y > b.W && c.Y > c.W) || (a.Y < -a.W && b.Y < -b.W && c.Y < -c.W)
            || (a.Z > a.W && b.Z > b.W && c.Z > c.W) || (a.Z < -a.W && b.Z < -b.W && c.Z < -c.W)) return false;
        if (a.W <= 0 || b.W <= 0 || c.W <= 0) return true;
        float hw = 0.5f * Width, hh = 0.5f * Height;
        float ax = (a.X / a.W + 1) * hw, bx = (b.X / b.W + 1) * hw, cx = (c.X / c.W + 1) * hw;
        float ay = (a.Y / a.W + 1) * hh, by = (b.Y / b.W + 1) * hh, cy = (c.Y / c.W + 1) * hh;
        return HoldsCentre(MathF.Min(ax, MathF.Min(bx, cx)), MathF.Max(ax, MathF.Max(bx, cx)))
            && HoldsCentre(MathF.Min(ay, MathF.Min(by, cy)), MathF.Max(ay, MathF.Max(by, cy)));
    }

    /// <summary>True when some sample's centre (a whole number and a half) lies between the two, give or take the margin.</summary>
    static bool HoldsCentre(float from, float to) => MathF.Floor(to + Margin - 0.5f) >= MathF.Ceiling(from - Margin - 0.5f);
}
