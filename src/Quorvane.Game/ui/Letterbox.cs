using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.Utilities;

namespace Quorvane.UI;

/// <summary>
/// Covers the sides of a screen wider than the main camera's picture (<see cref="FixedWidthCamera.Picture"/>)
/// with two bars, so a very wide window shows the world the levels are made for and no more. The bars are
/// interface elements of a screen canvas, drawn under the rest of the interface; they hide when the picture
/// fills the screen.
/// </summary>
public sealed class Letterbox : Component
{
    /// <summary>The bar on the left; stretched over the screen's height.</summary>
    [Authored] public RectTransform? left;
    /// <summary>The bar on the right.</summary>
    [Authored] public RectTransform? right;

    FixedWidthCamera? fitting;

    protected override void OnBegin() => Fit();

    protected override void OnLateFrame() => Fit();

    void Fit()
    {
        if (fitting == null || !fitting.IsLive) fitting = Camera.Main?.GetComponent<FixedWidthCamera>();
        var picture = fitting?.Picture ?? new Rect(0, 0, 1, 1);
        bool bars = picture.X > 0f;
        Place(left, bars, new(0, 0), new(picture.X, 1));
        Place(right, bars, new(picture.XMax, 0), new(1, 1));
    }

    static void Place(RectTransform? bar, bool shown, global::System.Numerics.Vector2 min, global::System.Numerics.Vector2 max)
    {
        if (bar == null) return;
        if (bar.Object.ActiveSelf != shown) bar.Object.SetActive(shown);
        if (!shown) return;
        bar.anchorMin = min;
        bar.anchorMax = max;
        bar.anchoredPosition = default;
        bar.sizeDelta = default;
    }
}
