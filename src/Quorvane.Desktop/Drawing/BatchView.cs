using System.Numerics;
using Quorvane.Platform;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// What the world batch needs to know of a frame's eye and light to choose what to keep and how
/// finely: where the eye is and looks, what it sees, how many pixels a metre makes at a depth, where
/// the haze has swallowed everything, and where the light's shadow map looks and how fine it is.
/// </summary>
internal struct BatchView
{
    public Vec3 Eye, Forward;
    public Frustum Sight;
    /// <summary>Screen pixels per metre where the clip w is 1: half the viewport's height times the projection's vertical scale.</summary>
    public float PixelsPerMetre;
    /// <summary>The clip w at a depth along <see cref="Forward"/>: <c>WPerDepth * depth + WAtEye</c> (depth for a perspective lens, 1 for an orthographic one).</summary>
    public float WPerDepth, WAtEye;
    /// <summary>Beyond this distance from the eye the haze has turned everything into the background colour.</summary>
    public float HazeEnd;
    /// <summary>True when there is a shadow map to draw casters into this frame.</summary>
    public bool Shadows;
    /// <summary>The box the shadow maps hold (wider than the view needs, so it can stay put a while).</summary>
    public Frustum Light;
    /// <summary>The part of it moving casters can throw a shadow into the view from.</summary>
    public Frustum Casting;
    /// <summary>The width of one shadow-map texel in metres.</summary>
    public float ShadowTexel;
    /// <summary>The depth along <see cref="Forward"/> at which shadows have faded out.</summary>
    public float ShadowReach;
    /// <summary>The way the light shines (unit length).</summary>
    public Vec3 LightDirection;
    /// <summary>True when the light shines away from the eye (its direction has no part towards it), so a
    /// shadow always falls at least as deep as what throws it.</summary>
    public bool ShadowsFallAway;

    /// <summary>Where the screen's pixels and the shadow map's texels are sampled, for leaving out triangles that
    /// would fill none of them (off unless set with <see cref="WithCoverage"/>).</summary>
    public Coverage Screen, Map;

    /// <summary>The same view, leaving out triangles that would fill no pixel of a target drawn with
    /// <paramref name="screen"/> or no texel of the shadow map drawn with <paramref name="map"/>.</summary>
    public readonly BatchView WithCoverage(in Coverage screen, in Coverage map)
    {
        var v = this;
        v.Screen = screen;
        v.Map = map;
        return v;
    }

    /// <summary>True when some of a part's triangles may fill no pixel: the screen's coverage is on and the part
    /// shows small or crosses the edge of the view (large parts wholly in sight fill pixels with every triangle
    /// but a rare sliver, not worth the test).</summary>
    public readonly bool MayFillNothing(Vector3 centre, float radius, float nearDepth) =>
        Screen.On && (Pixels(2 * radius, nearDepth) < Coverage.SmallPixels || !Sight.Holds(centre, radius));

    /// <summary>The view of a camera given by its view and projection matrices, drawing into a viewport <paramref name="viewportHeight"/> pixels high; no haze, no shadows.</summary>
    public static BatchView Of(in Matrix4x4 view, in Matrix4x4 projection, Vec3 eye, Vec3 forward, int viewportHeight) => new()
    {
        Eye = eye,
        Forward = forward,
        Sight = new Frustum(projection * view),
        PixelsPerMetre = 0.5f * Math.Max(1, viewportHeight) * MathF.Abs(projection.M22),
        // View space looks down -z, so a depth d sits at view z = -d.
        WPerDepth = -projection.M43,
        WAtEye = projection.M44,
        HazeEnd = float.PositiveInfinity,
    };

    /// <summary>The same view with the shadow map of a light looking along <paramref name="lightDirection"/>:
    /// the box the map holds, and the smaller one casters must be in to throw a shadow into the view.</summary>
    public readonly BatchView WithShadows(in Matrix4x4 lightViewProjection, float texel, float reach, Vec3 lightDirection, in Matrix4x4 castingViewProjection)
    {
        var v = this;
        v.Shadows = true;
        v.Light = new Frustum(lightViewProjection);
        v.Casting = new Frustum(castingViewProjection);
        v.ShadowTexel = texel;
        v.ShadowReach = reach;
        v.LightDirection = lightDirection;
        v.ShadowsFallAway = Vector3.Dot(lightDirection, Forward) >= 0;
        return v;
    }

    /// <summary>The same view with a shadow map whose whole box moving casters may cast from.</summary>
    public readonly BatchView WithShadows(in Matrix4x4 lightViewProjection, float texel, float reach, Vec3 lightDirection) =>
        WithShadows(lightViewProjection, texel, reach, lightDirection, lightViewProjection);

    /// <summary>True when a shadow can fall on a part whose nearest point lies <paramref name="nearDepth"/> ahead of the eye.</summary>
    public readonly bool Receives(float nearDepth) => Shadows && nearDepth < ShadowReach;

    /// <summary>True when a shadow can fall somewhere on a triangle with these corners: one of them lies nearer
    /// along <see cref="Forward"/> than the shadows' reach (beyond it, they have faded out).</summary>
    public readonly bool Reaches(Vector3 a, Vector3 b, Vector3 c) =>
        Vector3.Dot(a - Eye, Forward) < ShadowReach || Vector3.Dot(b - Eye, Forward) < ShadowReach || Vector3.Dot(c - Eye, Forward) < ShadowReach;

    /// <summary>True for an orthographic lens: every line of sight runs along <see cref="Forward"/>.</summary>
    public readonly bool Orthographic => MathF.Abs(WPerDepth) < 1e-6f;

    /// <summary>True when a triangle whose edges' cross product is <paramref name="normal"/> (see
    /// <see cref="ShapeMesh"/> for the winding) and one of whose corners is <paramref name="corner"/> faces the eye.</summary>
    public readonly bool Faces(Vector3 normal, Vector3 corner) =>
        Orthographic ? Vector3.Dot(normal, Forward) > 0 : Vector3.Dot(normal, Eye - corner) < 0;

    /// <summary>How many pixels across something <paramref name="metres"/> wide shows whose nearest point lies <paramref name="depth"/> ahead of the eye.</summary>
    public readonly float Pixels(float metres, float depth)
    {
        float w = WPerDepth * MathF.Max(depth, 0f) + WAtEye;
        return w <= 1e-4f ? float.PositiveInfinity : metres * PixelsPerMetre / w;
    }
}
