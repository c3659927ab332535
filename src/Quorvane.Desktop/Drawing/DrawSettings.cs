namespace Quorvane.Desktop.Drawing;

/// <summary>How the world is drawn: shadows and their map size, anti-aliasing.</summary>
internal sealed class DrawSettings
{
    public bool Shadows { get; set; } = true;
    public int ShadowResolution { get; set; } = 1024;
    /// <summary>4x multisampling of the window (chosen before the window opens).</summary>
    public bool AntiAliasing { get; set; }
}
