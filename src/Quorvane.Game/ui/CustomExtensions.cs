using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Tweening;

namespace Quorvane.Utilities;

/// <summary>Extension operations for interface code: canvas positions from world, screen and viewport
/// positions, an in-place shuffle, and scale-in and scale-out animations of a node.</summary>
public static class CustomExtensions
{
    /// <summary>A world position as a position on the canvas, relative to its centre, through
    /// <paramref name="camera"/> (the main camera when none is given or it is gone).</summary>
    public static Vec3 WorldToCanvasPosition(this Canvas canvas, Vec3 worldPosition, Camera? camera = null)
    {
        if (camera == null || !camera.IsLive) camera = Camera.Main!;
        var viewportPosition = camera.WorldToViewportPoint(worldPosition);
        return canvas.ViewportToCanvasPosition(viewportPosition);
    }

    /// <summary>A screen position in pixels (origin at the bottom-left) as a position on the canvas, relative
    /// to its centre; its z is ignored.</summary>
    public static Vec3 ScreenToCanvasPosition(this Canvas canvas, Vec3 screenPosition)
    {
        var viewportPosition = new Vec3(screenPosition.X / Screen.Width, screenPosition.Y / Screen.Height, 0f);
        return canvas.ViewportToCanvasPosition(viewportPosition);
    }

    /// <summary>A viewport position (0..1 from the bottom-left) as a position on the canvas, relative to its
    /// centre, in canvas units; its z is 0 for any finite depth.</summary>
    public static Vec3 ViewportToCanvasPosition(this Canvas canvas, Vec3 viewportPosition)
    {
        var size = canvas.Size;
        return new Vec3(
            (viewportPosition.X - 0.5f) * size.X,
            (viewportPosition.Y - 0.5f) * size.Y,
            viewportPosition.Z * 0f);
    }

    /// <summary>Shuffles the list in place (Fisher–Yates, running forward) with the engine's random numbers.
    /// Lists of fewer than two elements are left as they are.</summary>
    public static void Shuffle<T>(this IList<T> ts)
    {
        int n = ts.Count;
        for (int i = 0; i < n - 1; i++)
        {
            int r = Rng.Range(i, n);
            T atI = ts[i];
            T atR = ts[r];
            ts[i] = atR;
            ts[r] = atI;
        }
    }

    /// <summary>Shows the node at zero scale at once and grows it back to its scale over
    /// <paramref name="duration"/>, then calls <paramref name="onComplete"/>.</summary>
    public static void ScaleAppear(this SceneObject targetTransform, float duration, Action? onComplete = null, Ease ease = Ease.OutBack)
    {
        var endScale = targetTransform.LocalScale;
        targetTransform.LocalScale = Vec3.Zero;
        var tween = Tweens.Scale(targetTransform, endScale, duration).SetEase(ease);
        if (onComplete != null) tween.OnComplete(onComplete);
    }

    /// <summary>Shrinks the node to zero scale over <paramref name="duration"/>, then calls
    /// <paramref name="onComplete"/>. With <paramref name="resetScaleOnComplete"/> the node gets its scale back
    /// once the shrink has ended (before the callback), ready to be shown again; otherwise it stays at zero.</summary>
    public static void ScaleDisappear(this SceneObject targetTransform, float duration, bool resetScaleOnComplete, Action? onComplete = null, Ease ease = Ease.InBack)
    {
        var startScale = targetTransform.LocalScale;
        var tween = Tweens.Scale(targetTransform, Vec3.Zero, duration).SetEase(ease);
        if (resetScaleOnComplete)
        {
            tween.OnComplete(() =>
            {
                targetTransform.LocalScale = startScale;
                onComplete?.Invoke();
            });
        }
        else if (onComplete != null) tween.OnComplete(onComplete);
    }
}
