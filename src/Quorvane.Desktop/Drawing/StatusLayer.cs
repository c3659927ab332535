using System.Numerics;
using Quorvane.Platform;
using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// A title banner at the top of the screen. It stands in for the game's interface while the scene
/// has none of its own to draw (no canvas).
/// </summary>
internal sealed class StatusLayer(TextPainter text, string title) : IOverlayLayer
{
    public void Draw(Engine engine, int width, int height)
    {
        if (engine.Interface.Canvases.Count > 0) return;
        float size = MathF.Round(Math.Clamp(Math.Min(width, height) / 11f, 18f, 72f));
        var textSize = text.Measure(title, size);
        float panelWidth = textSize.X + size * 2f;
        var panel = new Rectangle((width - panelWidth) / 2f, size * 0.45f, panelWidth, size * 1.5f);
        InterfaceIcons.RoundedRectangle(panel, 0.5f, new Color(20, 30, 60, 150));
        text.DrawCentred(title, new Vector2(width / 2f, panel.Y + panel.Height / 2f), size, Color.White, new Color(10, 15, 40, 200));
    }
}
