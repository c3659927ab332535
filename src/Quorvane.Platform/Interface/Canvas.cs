using System.Numerics;

namespace Quorvane.Platform.Interface;

/// <summary>Whether a canvas covers the screen or stands in the world as a flat panel.</summary>
public enum CanvasRenderMode { ScreenSpace, WorldSpace }

/// <summary>How a screen-space canvas turns its units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per canvas unit (<see cref="Canvas.scaleFactor"/>).</summary>
    ConstantPixelSize,
    /// <summary>Scales with the screen against <see cref="Canvas.referenceResolution"/>.</summary>
    ScaleWithScreenSize,
    /// <summary>The largest scale at which the whole reference resolution fits on the screen: a layout made for
    /// it keeps its proportions and the wider (or taller) screen has more canvas at the sides (or above and
    /// below). Never less than <see cref="Canvas.minScaleFactor"/>, so text stays legible on a short window.</summary>
    Expand,
}

/// <summary>
/// The root of a tree of interface elements. A screen-space canvas spans the whole screen: layout
/// works in canvas units, and with <see cref="CanvasScaleMode.ScaleWithScreenSize"/> one unit is
/// 2^lerp(log2(W / refW), log2(H / refH), match) pixels, so a layout made for the reference resolution
/// keeps its proportions on other screens (match 0 follows the width, 1 the height). A world-space
/// canvas is a panel in its object's local x/y plane, its size the canvas object's RectTransform size
/// in local units (the object's scale sets its size in metres), seen through the main camera; it reads
/// the right way round when its forward axis points away from the camera. Screen canvases draw over
/// world ones, in ascending <see cref="sortOrder"/>; world canvases draw farthest first. A canvas below
/// another canvas is laid out as a plain element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    [Authored] public CanvasRenderMode renderMode;
    [Authored] public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [Authored] public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 scales with the width, 1 with the height, between them a blend.</summary>
    [Authored] public float matchWidthOrHeight;
    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    [Authored] public float scaleFactor = 1f;
    [Authored] public int sortOrder;
    /// <summary>In <see cref="CanvasScaleMode.Expand"/>: the fewest pixels per canvas unit, whatever the screen.</summary>
    [Authored(Min = 0)] public float minScaleFactor;

    /// <summary>Pixels per canvas unit for the given screen (screen space only).</summary>
    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0 && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
        float rw = referenceResolution.X > 0 ? referenceResolution.X : screenWidth;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : screenHeight;
        if (scaleMode == CanvasScaleMode.Expand)
        {
            float fit = MathF.Min(screenWidth / rw, screenHeight / rh);
            return float.IsFinite(minScaleFactor) && minScaleFactor > fit ? minScaleFactor : fit;
        }
        float m = Math.Clamp(float.IsFinite(matchWidthOrHeight) ? matchWidthOrHeight : 0f, 0f, 1f);
        float logW = MathF.Log2(screenWidth / rw);
        float logH = MathF.Log2(screenHeight / rh);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>Pixels per canvas unit at the last layout pass (screen space).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units at the last layout pass.</summary>
    public Vector2 Size { get; internal set; }

    public bool IsWorldSpace => renderMode == CanvasRenderMode.WorldSpace;

    internal float SortKey;
    internal int Order;
    // Its place among the roots at the last world pass whose stamp it carries.
    internal int Rank, RankStamp;
    // Whether it was a world canvas at the last pass that laid out the world canvases.
    internal bool LaidOutAsWorld;

    internal override void EngineAttached() => Object.Engine!.Interface.AddCanvas(this);
    internal override void EngineActiveChanged(bool active) => Object.Engine?.Interface.ElementChanged();
}
