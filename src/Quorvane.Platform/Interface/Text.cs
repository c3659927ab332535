namespace Quorvane.Platform.Interface;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A line (or lines) of text in its element, at a size in canvas units; the program draws it at
/// <see cref="PixelFontSize"/> in <see cref="Graphic.DrawColor"/>. Text receives no pointer hits unless told.</summary>
public sealed class Text : Graphic
{
    [Authored] public string text = "";
    [Authored] public float fontSize = 32f;
    [Authored] public TextAlignment alignment = TextAlignment.MiddleCenter;

    public Text() { raycastTarget = false; }

    public string Value { get => text; set => text = value ?? ""; }

    /// <summary>The font size in screen pixels after the canvas's scaling.</summary>
    public float PixelFontSize => fontSize * (Rect?.PixelsPerUnit.Y ?? 1f);
}
