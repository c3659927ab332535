namespace Quorvane.Desktop.Drawing;

/// <summary>How the world is drawn: shadows and their map size, anti-aliasing, keeping still parts' geometry.</summary>
internal sealed class DrawSettings
{
    public bool Shadows { get; set; } = true;
    /// <summary>Shadow-map texels across the part of the view that shadows fall in.</summary>
    public int ShadowResolution { get; set; } = 1024;
    /// <summary>4x multisampling of the window (chosen before the window opens).</summary>
    public bool AntiAliasing { get; set; }
    /// <summary>Parts that keep still are drawn from geometry kept on the graphics side (off: every part is
    /// rebuilt each frame, as a reference for what the kept geometry must look like).</summary>
    public bool KeepStill { get; set; } = true;
}
