using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.Utilities;

/// <summary>
/// Gives the camera on its object a projection whose horizontal extent is fixed by the camera's own settings:
/// the field of view is taken as the horizontal one, the orthographic size as half the visible width, so a
/// narrower screen shows more above and below rather than less at the sides. The object must carry a camera.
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
        float h = w / mainCamera.Aspect;
        var m = new Matrix4x4
        {
            M11 = a / w,
            M22 = a / h,
            M33 = -(n + f) / (f - n),
            M34 = -(a * f) / (f - n),
            M43 = -1f,
        };
        mainCamera.ProjectionMatrix = m;
    }

    void RecalculateOrthographicMatrix()
    {
        float n = mainCamera.nearClipPlane;
        float f = mainCamera.farClipPlane;
        float s = mainCamera.orthographicSize;
        float w = s + s;
        float h = w / mainCamera.Aspect;
        var m = new Matrix4x4
        {
            M11 = 2f / w,
            M22 = 2f / h,
            M33 = -2f / (f - n),
            M34 = -(n + f) / (f - n),
            M44 = 1f,
        };
        mainCamera.ProjectionMatrix = m;
    }
}
