using Quorvane.Platform;

namespace Quorvane.Desktop.Drawing;

/// <summary>Something drawn in 2D over the world, in screen pixels from the top-left.</summary>
internal interface IOverlayLayer
{
    void Draw(Engine engine, int width, int height);
}

/// <summary>
/// The 2D pass after the world: its layers draw in order, each over the ones before. The interface
/// (screen-space canvases and the world-space bars projected through the camera) is one such layer.
/// </summary>
internal sealed class OverlayPass
{
    readonly List<IOverlayLayer> layers = new();

    public OverlayPass Add(IOverlayLayer layer)
    {
        layers.Add(layer);
        return this;
    }

    public void Draw(Engine engine, int width, int height)
    {
        for (int i = 0; i < layers.Count; i++) layers[i].Draw(engine, width, height);
    }
}
