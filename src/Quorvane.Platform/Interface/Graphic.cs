namespace Quorvane.Platform.Interface;

/// <summary>
/// Something the program draws in an element's rectangle (an image, a text). After each layout pass it
/// carries <see cref="DrawColor"/> (its colour with alpha multiplied by the canvas groups above it) and
/// its place in <see cref="InterfaceSystem.DrawList"/>, drawn in list order (back to front).
/// </summary>
public abstract class Graphic : Component
{
    [Authored] public ColorRGBA color = ColorRGBA.White;
    /// <summary>Whether the pointer hits it (and so whatever lies under it is not hit).</summary>
    [Authored] public bool raycastTarget = true;

    RectTransform? rect;

    public ColorRGBA Color { get => color; set => color = value; }

    /// <summary>The colour's own alpha (before canvas groups).</summary>
    public float Alpha
    {
        get => color.A;
        set => color.A = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : color.A;
    }

    /// <summary>The element's rectangle (its object's RectTransform).</summary>
    public RectTransform? Rect => rect != null && !rect.Removed ? rect : rect = GetComponent<RectTransform>();

    /// <summary>Colour to draw with: <see cref="color"/> with alpha × the element's canvas-group alpha.</summary>
    public ColorRGBA DrawColor { get; internal set; }

    /// <summary>Position in the last pass's draw list (0 is drawn first, under everything).</summary>
    public int DrawOrder { get; internal set; } = -1;

    internal override void EngineAttached() => Object.Engine?.Interface.ElementChanged();
    internal override void EngineActiveChanged(bool active) => Object.Engine?.Interface.ElementChanged();
}
