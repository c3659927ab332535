using System.Numerics;

namespace Quorvane.Platform.Rendering;

/// <summary>
/// A camera the program draws the scene through: perspective or orthographic, with clip distances and
/// the screen's aspect. The game may set its own projection matrix and reset it to the camera's own.
/// The camera looks along its object's +z with +y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [Authored] public float fieldOfView = 60f;
    [Authored] public float nearClipPlane = 0.3f;
    [Authored] public float farClipPlane = 1000f;
    [Authored] public bool orthographic;
    /// <summary>Half the vertical extent seen by an orthographic camera, in metres.</summary>
    [Authored] public float orthographicSize = 5f;
    [Authored] public ColorRGBA backgroundColor = new(0.55f, 0.75f, 0.95f, 1f);
    /// <summary>The camera the program draws through (the first live one so marked).</summary>
    [Authored] public bool isMain = true;

    Matrix4x4? customProjection;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Width / (float)Math.Max(1, Screen.Height);

    /// <summary>True while the game's own projection matrix is in use.</summary>
    public bool HasCustomProjection => customProjection.HasValue;

    /// <summary>The projection in use (column-vector convention, clip z in -1..1, view space looking down -z).
    /// Setting it replaces the camera's own until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => customProjection ?? OwnProjection();
        set => customProjection = value;
    }

    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>The projection the camera's own settings give.</summary>
    public Matrix4x4 OwnProjection()
    {
        float n = nearClipPlane, f = farClipPlane, aspect = Aspect;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, -2 / (f - n), -(f + n) / (f - n),
                0, 0, 0, 1);
        }
        float t = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, -(f + n) / (f - n), -2 * f * n / (f - n),
            0, 0, -1, 0);
    }

    /// <summary>The first live, active camera marked main; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            var list = Engine.Current.Rendering.Cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].isMain && list[i].IsActiveAndEnabled) return list[i];
            return null;
        }
    }

    internal override void EngineAttached() => Object.Engine!.Rendering.Cameras.Add(this);
    internal override void EngineRemoved() => Object.Engine!.Rendering.Cameras.Remove(this);
}
