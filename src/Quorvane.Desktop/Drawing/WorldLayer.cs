using System.Numerics;
using Quorvane.Platform;

namespace Quorvane.Desktop.Drawing;

/// <summary>The camera of a drawn frame, as the world's layers need it.</summary>
internal readonly struct WorldFrame
{
    public Matrix4x4 ViewProjection { get; init; }
    public Vec3 Eye { get; init; }
    public Vec3 Forward { get; init; }
    public Vec3 Right { get; init; }
    public Vec3 Up { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
}

/// <summary>
/// Something drawn into the 3D world after its solid and see-through surfaces, over their depth (particles,
/// trails, markers on the ground). Layers draw in the order they were added; each sets the state it
/// needs (blending, depth writes, culling, its shader), and the drawer hands raylib its 2D state back
/// after the last one. What should be lit and cast shadows is better made of mesh renderers.
/// </summary>
internal interface IWorldLayer : IDisposable
{
    void Draw(Engine engine, in WorldFrame frame);
}
