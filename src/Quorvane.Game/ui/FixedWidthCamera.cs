using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Rendering;

namespace Quorvane.Utilities;

/// <summary>
/// Gives the camera on its object a projection whose horizontal extent is fixed by the camera's own settings:
/// the field of view is taken as the horizontal one, the orthographic size as half the visible width, so a
/// narrower screen shows more above and below rather than less at the sides. The object must carry a camera.
/// <para>
/// That rule is made for portrait screens. With a <see cref="referenceAspect"/> set (a phone's 9:16 portrait,
/// say), a screen wider than it keeps the vertical view the reference shows and shows more to the sides
/// instead, so a landscape window never crops the ground around the hero; past <see cref="maxAspect"/> the
/// extra width is not part of the picture (<see cref="Picture"/>) and is covered by the letterbox bars.
/// </para>
/// </summary>
/// <remarks>
/// Matrix layout: the camera takes its projection in the column-vector convention (clip = M × (x, y, z, 1)
/// with view space looking down −z, clip z in −1..1). <see cref="Matrix4x4"/> is used only as storage there:
/// its element M(r+1)(c+1) holds row r, column c, so the element written m00 below goes to M11, m11 to M22,
/// m22 to M33, m23 to M34, m32 to M43 and m33 to M44. No transpose is involved. All arithmetic is single
/// precision, formed left to right.
/// </remarks>
public sealed class FixedWidthCamera : Component
{
    // The single-precision value nearest to π / 180.
    const float DegreesToRadians = 0.017453292f;

    /// <summary>The aspect (width / height) up to which the horizontal extent is fixed; on wider screens the
    /// vertical extent is held at what this aspect shows. 0 fixes the width on every screen.</summary>
    [Authored(Min = 0)] public float referenceAspect;
    /// <summary>The widest picture shown; a wider screen shows this much in its middle. 0 has no limit.</summary>
    [Authored(Min = 0)] public float maxAspect;

    Camera mainCamera = null!;
    float aspectRatio;
    float fieldOfView;
    bool isOrthographic;
    float orthographicSize;

    protected override void OnCreate() => mainCamera = GetComponent<Camera>()!;

    protected override void OnActivated() => CachePropertiesAndRecalculate();

    protected override void OnLateFrame()
    {
        if (CameraPropertyHasChanged()) CachePropertiesAndRecalculate();
    }

    protected override void OnDeactivated() => mainCamera.ResetProjectionMatrix();

    // Exact inequality on purpose: any change at all rebuilds; the clip distances are not watched.
    bool CameraPropertyHasChanged() =>
        aspectRatio != mainCamera.Aspect
        || fieldOfView != mainCamera.fieldOfView
        || isOrthographic != mainCamera.orthographic
        || orthographicSize != mainCamera.orthographicSize;

    void CacheCameraProperties()
    {
        aspectRatio = mainCamera.Aspect;
        fieldOfView = mainCamera.fieldOfView;
        isOrthographic = mainCamera.orthographic;
        orthographicSize = mainCamera.orthographicSize;
    }

    void CachePropertiesAndRecalculate()
    {
        CacheCameraProperties();
        if (mainCamera.orthographic) RecalculateOrthographicMatrix();
        else RecalculatePerspectiveMatrix();
    }

    void RecalculatePerspectiveMatrix()
    {
        float n = mainCamera.nearClipPlane;
        float f = mainCamera.farClipPlane;
        float t = MathF.Tan(mainCamera.fieldOfView * 0.5f * DegreesToRadians);
        float a = n + n;
        float w = a * t;
        float h = ViewHeight(w);
        var m = new Matrix4x4
        {
            M11 = IsWide ? a / (h * mainCamera.Aspect) : a / w,
            M22 = a / h,
            M33 = -(n + f) / (f - n),
            M34 = -(a * f) / (f - n),
            M43 = -1f,
        };
        mainCamera.ProjectionMatrix = m;
    }

    // The view's height for the fixed width w: w over the aspect, or, on a screen wider than the reference, w
    // over the reference aspect (and the width then follows from the height).
    float ViewHeight(float w) => IsWide ? w / referenceAspect : w / mainCamera.Aspect;

    bool IsWide => referenceAspect > 0f && mainCamera.Aspect > referenceAspect;

    /// <summary>The part of the view that is the picture, in viewport units (0..1 from the bottom-left): the
    /// whole view, or its middle when the screen is wider than <see cref="maxAspect"/>.</summary>
    public Rect Picture
    {
        get
        {
            float aspect = mainCamera != null ? mainCamera.Aspect : 1f;
            if (maxAspect <= 0f || aspect <= maxAspect) return new Rect(0, 0, 1, 1);
            float share = maxAspect / aspect;
            return new Rect((1f - share) * 0.5f, 0, share, 1);
        }
    }

    void RecalculateOrthographicMatrix()
    {
        float n = mainCamera.nearClipPlane;
        float f = mainCamera.farClipPlane;
        float s = mainCamera.orthographicSize;
        float w = s + s;
        float h = ViewHeight(w);
        var m = new Matrix4x4
        {
            M11 = IsWide ? 2f / (h * mainCamera.Aspect) : 2f / w,
            M22 = 2f / h,
            M33 = -2f / (f - n),
            M34 = -(n + f) / (f - n),
            M44 = 1f,
        };
        mainCamera.ProjectionMatrix = m;
    }
}
