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

    public static uint Pack(ColorRGBA c) => Pack(c.R, c.G, c.B, c.A);

    public static uint Pack(float r, float g, float b, float a) =>
        Byte(r) | (Byte(g) << 8) | (Byte(b) << 16) | (Byte(a) << 24);

    static uint Byte(float v) => float.IsNaN(v) ? 0u : (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
