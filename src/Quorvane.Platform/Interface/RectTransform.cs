using System.Numerics;
using Quorvane.Platform.Inputs;

namespace Quorvane.Platform.Interface;

/// <summary>
/// The rectangle of an interface element inside its parent's, in canvas units with y up: anchors
/// (0..1 of the parent's rectangle, min = bottom-left), a pivot (0..1 of its own rectangle), the pivot's
/// offset from the anchor point, and a size added to the anchors' span (the plain size when both anchors
/// are the same point; for stretched anchors, e.g. (−20, −20), an inset of 10 on each side). The object's
/// local scale (x, y) scales it about its pivot, and its children with it; rotation is not applied.
/// <para>
/// Each layout pass (before pointer events, again after the late hooks) leaves the outcome for drawing
/// and hit tests: <see cref="ScreenRect"/> in pixels with the origin at the top-left and y down (as the
/// pointer is given), <see cref="Corners"/> (the same rectangle, or a world canvas's projected panel),
/// the canvas-group products <see cref="Alpha"/>, <see cref="Interactable"/> and <see cref="BlocksPointer"/>,
/// and <see cref="IsShown"/> (laid out in the last pass: active, under a live canvas, in front of the camera).
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    [Authored] public Vector2 anchorMin = new(0.5f, 0.5f);
    [Authored] public Vector2 anchorMax = new(0.5f, 0.5f);
    [Authored] public Vector2 pivot = new(0.5f, 0.5f);
    [Authored] public Vector2 anchoredPosition;
    [Authored] public Vector2 sizeDelta = new(100, 100);

    /// <summary>A rectangle that fills its parent.</summary>
    public static void Stretch(RectTransform r)
    {
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.anchoredPosition = Vector2.Zero;
        r.sizeDelta = Vector2.Zero;
    }

    /// <summary>The bottom-left corner's offset from the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - OffsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>The top-right corner's offset from the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - OffsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    // ---- Outcome of the last layout pass ----

    /// <summary>The canvas this element was laid out under.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Its own size in canvas units (before scaling).</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>The rectangle on screen in pixels, origin top-left, y down (for a world canvas: the bounds of the projected panel).</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The four corners on screen in pixels (top-left origin, y down).</summary>
    public ScreenQuad Corners { get; internal set; }

    /// <summary>Screen pixels per canvas unit, across and up.</summary>
    public Vector2 PixelsPerUnit { get; internal set; }

    /// <summary>Distance in front of the camera (world canvases), 0 on screen canvases.</summary>
    public float Depth { get; internal set; }

    /// <summary>The product of the alphas of the canvas groups on it and above it.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>False when a canvas group on it or above it is not interactable.</summary>
    public bool Interactable { get; internal set; } = true;

    /// <summary>False when a canvas group on it or above it lets the pointer through.</summary>
    public bool BlocksPointer { get; internal set; } = true;

    /// <summary>Whether the pointer can hit it: shown, blocking, and carrying a hit-receiving graphic or a pointer handler.</summary>
    public bool ReceivesHits { get; internal set; }

    /// <summary>Laid out in the last pass (an element of a world canvas: in the world canvases' last pass).</summary>
    public bool IsShown
    {
        get
        {
            if (ShownPass == 0 || Object.Engine == null) return false;
            var ui = Object.Engine.Interface;
            return ShownPass == ui.Pass || (ShownPass == ui.WorldPass && Canvas is { IsWorldSpace: true });
        }
    }

    internal override void EngineAttached() => Object.Engine?.Interface.ElementChanged();
    internal override void EngineActiveChanged(bool active) => Object.Engine?.Interface.ElementChanged();

    internal int ShownPass;
    // Element-local (origin at its bottom-left corner, canvas units) to canvas plane: plane = origin + scale * local.
    internal Vector2 FrameOrigin, FrameScale;

    /// <summary>A point on screen (pixels, top-left origin) in this element's local units, origin at its
    /// bottom-left corner, y up. Screen canvases only; false on world canvases or before layout.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (Canvas == null || Canvas.IsWorldSpace || FrameScale.X == 0 || FrameScale.Y == 0) return false;
        var plane = new Vector2(screen.X, Object.Engine!.Input.ScreenHeight - screen.Y);
        local = (plane - FrameOrigin) / FrameScale;
        return true;
    }
}

/// <summary>Four corners on screen in pixels (top-left origin, y down), going round from the bottom-left.</summary>
public readonly record struct ScreenQuad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight)
{
    /// <summary>Whether the point lies inside (or on the edge of) the quad, whichever way round it winds;
    /// a quad without area contains nothing.</summary>
    public bool Contains(Vector2 p)
    {
        if (p.X < MathF.Min(MathF.Min(BottomLeft.X, TopLeft.X), MathF.Min(TopRight.X, BottomRight.X))
            || p.X > MathF.Max(MathF.Max(BottomLeft.X, TopLeft.X), MathF.Max(TopRight.X, BottomRight.X))
            || p.Y < MathF.Min(MathF.Min(BottomLeft.Y, TopLeft.Y), MathF.Min(TopRight.Y, BottomRight.Y))
            || p.Y > MathF.Max(MathF.Max(BottomLeft.Y, TopLeft.Y), MathF.Max(TopRight.Y, BottomRight.Y)))
            return false;
        float area = Cross(BottomLeft, TopLeft, TopRight) + Cross(BottomLeft, TopRight, BottomRight);
        if (MathF.Abs(area) < 1e-6f) return false;
        float a = Cross(BottomLeft, TopLeft, p), b = Cross(TopLeft, TopRight, p);
        float c = Cross(TopRight, BottomRight, p), d = Cross(BottomRight, BottomLeft, p);
        bool anyNeg = a < 0 || b < 0 || c < 0 || d < 0;
        bool anyPos = a > 0 || b > 0 || c > 0 || d > 0;
        return !(anyNeg && anyPos);
    }

    static float Cross(Vector2 from, Vector2 to, Vector2 p) => (to.X - from.X) * (p.Y - from.Y) - (to.Y - from.Y) * (p.X - from.X);
}
