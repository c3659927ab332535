using System.Numerics;

namespace Quorvane.Platform.Interface;

/// <summary>
/// Another placement of its object's <see cref="RectTransform"/> for screens of a certain shape: while the
/// screen is at least <see cref="minAspect"/> wide (width / height, 0 for any), at most <see cref="maxAspect"/>
/// (0 for any), and its canvas at most <see cref="maxCanvasHeight"/> units tall (0 for any), the rectangle takes
/// this variant's anchors, pivot, position and size; otherwise it goes back to the placement it was authored
/// with. Of several variants on one object the last that fits wins. So one layout serves a portrait phone, a
/// landscape monitor and a short strip of a window alike. The choice is made at the start and at every late
/// frame, before the interface is laid out for drawing.
/// </summary>
public sealed class LayoutVariant : Component
{
    [Authored(Min = 0)] public float minAspect;
    [Authored(Min = 0)] public float maxAspect;
    [Authored(Min = 0)] public float maxCanvasHeight;
    [Authored] public Vector2 anchorMin = new(0.5f, 0.5f);
    [Authored] public Vector2 anchorMax = new(0.5f, 0.5f);
    [Authored] public Vector2 pivot = new(0.5f, 0.5f);
    [Authored] public Vector2 anchoredPosition;
    [Authored] public Vector2 sizeDelta = new(100, 100);

    RectTransform? rect;
    Canvas? canvas;
    // The placement authored on the rectangle itself; kept by the first variant of the object.
    RectPlacement? authored;
    readonly List<LayoutVariant> variants = new();

    readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
    {
        public static RectPlacement Of(RectTransform r) => new(r.anchorMin, r.anchorMax, r.pivot, r.anchoredPosition, r.sizeDelta);

        public void ApplyTo(RectTransform r)
        {
            r.anchorMin = AnchorMin;
            r.anchorMax = AnchorMax;
            r.pivot = Pivot;
            r.anchoredPosition = AnchoredPosition;
            r.sizeDelta = SizeDelta;
        }
    }

    protected override void OnCreate()
    {
        rect = GetComponent<RectTransform>();
        if (rect == null || Object.GetComponent<LayoutVariant>() != this) return;
        authored = RectPlacement.Of(rect);
    }

    protected override void OnBegin()
    {
        if (authored != null) Object.GetComponents(variants);
        Choose();
    }

    protected override void OnLateFrame() => Choose();

    /// <summary>Whether this variant fits a screen of the given size in pixels whose canvas scales by <paramref name="scale"/>.</summary>
    public bool Fits(int screenWidth, int screenHeight, float scale)
    {
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        if (minAspect > 0 && aspect < minAspect) return false;
        if (maxAspect > 0 && aspect > maxAspect) return false;
        if (maxCanvasHeight > 0 && screenHeight / Math.Max(1e-6f, scale) > maxCanvasHeight) return false;
        return true;
    }

    // The first variant of the object decides for all of them, so they never undo each other within a frame.
    void Choose()
    {
        if (rect == null || authored is not { } home) return;
        canvas ??= Object.GetComponentInParent<Canvas>();
        int w = Screen.Width, h = Screen.Height;
        float scale = canvas is { IsWorldSpace: false } ? canvas.ScaleFactorFor(w, h) : 1f;
        LayoutVariant? chosen = null;
        for (int i = 0; i < variants.Count; i++)
            if (variants[i].Enabled && variants[i].IsLive && variants[i].Fits(w, h, scale)) chosen = variants[i];
        var wanted = chosen == null ? home : new RectPlacement(chosen.anchorMin, chosen.anchorMax, chosen.pivot, chosen.anchoredPosition, chosen.sizeDelta);
        if (RectPlacement.Of(rect) != wanted) wanted.ApplyTo(rect);
    }
}
