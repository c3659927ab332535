using System.Numerics;
using Quorvane.Platform.Inputs;

namespace Quorvane.Platform.Interface;

/// <summary>Whether an image is drawn whole or only its filled part.</summary>
public enum ImageType { Simple, Filled }

/// <summary>How a filled image fills: along x, along y, or round its centre.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A rectangle drawn in its element: a flat colour, or the built-in icon named by <see cref="icon"/>
/// (empty: a plain rectangle) tinted by the colour. A filled image shows only the part that
/// <see cref="fillAmount"/> says: horizontally from the left (origin 0) or right (1), vertically from the
/// bottom (0) or top (1), or radially as a pie starting at the bottom (0), right (1), top (2) or left (3),
/// clockwise unless told otherwise. The program draws <see cref="FilledRect"/> for the straight fills and a
/// sector from <see cref="RadialStartDegrees"/> sweeping <see cref="RadialSweepDegrees"/> for the radial one
/// (screen degrees: 0 points right, positive turns clockwise on screen).
/// </summary>
public sealed class Image : Graphic
{
    [Authored] public string icon = "";
    [Authored] public ImageType type;
    [Authored] public FillMethod fillMethod;
    [Authored] public int fillOrigin;
    [Authored] public bool fillClockwise = true;
    [Authored] public float fillAmount = 1f;

    public string Icon { get => icon; set => icon = value ?? ""; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => Math.Clamp(fillAmount, 0f, 1f);
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fillAmount;
    }

    /// <summary>The part of the screen rectangle a straight fill shows (all of it for a simple image).</summary>
    public Rect FilledRect
    {
        get
        {
            var r = Rect?.ScreenRect ?? default;
            if (type != ImageType.Filled || fillMethod == FillMethod.Radial360) return r;
            float f = FillAmount;
            if (fillMethod == FillMethod.Horizontal)
                return fillOrigin == 1 ? new Rect(r.X + r.Width * (1 - f), r.Y, r.Width * f, r.Height) : new Rect(r.X, r.Y, r.Width * f, r.Height);
            return fillOrigin == 1 ? new Rect(r.X, r.Y, r.Width, r.Height * f) : new Rect(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f);
        }
    }

    /// <summary>Where a radial fill starts, in screen degrees (0 right, 90 down, 180 left, 270 up).</summary>
    public float RadialStartDegrees => (fillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };

    /// <summary>How far a radial fill sweeps from its start: positive clockwise on screen.</summary>
    public float RadialSweepDegrees => 360f * FillAmount * (fillClockwise ? 1f : -1f);

    /// <summary>The centre of the element on screen, for radial fills.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var r = Rect?.ScreenRect ?? default;
            return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }
    }
}
