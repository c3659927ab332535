using System.Runtime.InteropServices;
using Quorvane.Platform;

namespace Quorvane.Desktop.Drawing;

/// <summary>One corner of the merged world mesh: a world position and the surface's colours, packed
/// as bytes (red first): the base colour with its alpha, the tint with its share in alpha, and the glow
/// already scaled by the pulse.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct WorldVertex
{
    public Vec3 Position;
    public uint Color;
    public uint Tint;
    public uint Glow;

    public const int Stride = 24;

    /// <summary>As the lit shader reads it: position, then the three colours as bytes mapped to 0..1.</summary>
    public static readonly VertexLayout Layout = new(Stride,
        new VertexLayout.Attribute(0, 3, Gl.Float, false, 0),
        new VertexLayout.Attribute(1, 4, Gl.UnsignedByte, true, 12),
        new VertexLayout.Attribute(2, 4, Gl.UnsignedByte, true, 16),
        new VertexLayout.Attribute(3, 4, Gl.UnsignedByte, true, 20));

    public static uint Pack(ColorRGBA c) => Pack(c.r, c.g, c.b, c.a);

    public static uint Pack(float r, float g, float b, float a) =>
        Byte(r) | (Byte(g) << 8) | (Byte(b) << 16) | (Byte(a) << 24);

    static uint Byte(float v) => float.IsNaN(v) ? 0u : (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
