using System.Numerics;
using System.Runtime.InteropServices;
using Quorvane.Platform;

namespace Quorvane.Desktop.Drawing;

/// <summary>One corner of the merged world mesh: a world position and the surface's colours, packed
/// as bytes (red first): the base colour with its alpha, the tint with its share in alpha, and the glow
/// already scaled by the pulse; then the outward normal of the face the corner leads (see
/// <see cref="ShapeMeshes.LeadCorners"/>) as signed 16-bit shares of 1.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct WorldVertex
{
    public Vec3 Position;
    public uint Color;
    public uint Tint;
    public uint Glow;
    public short NormalX, NormalY, NormalZ, NormalW;

    public const int Stride = 32;
    const int Short = 0x1402;

    /// <summary>As the lit shader reads it: position, the three colours as bytes mapped to 0..1, the normal.</summary>
    public static readonly VertexLayout Layout = new(Stride,
        new VertexLayout.Attribute(0, 3, Gl.Float, false, 0),
        new VertexLayout.Attribute(1, 4, Gl.UnsignedByte, true, 12),
        new VertexLayout.Attribute(2, 4, Gl.UnsignedByte, true, 16),
        new VertexLayout.Attribute(3, 4, Gl.UnsignedByte, true, 20),
        new VertexLayout.Attribute(4, 3, Short, true, 24));

    /// <summary>The normal of the face this corner leads, from the cross product of that face's triangle's
    /// edges (which points into the shape, see <see cref="ShapeMesh"/>).</summary>
    public void SetFaceNormal(Vector3 edgeCross)
    {
        float length = edgeCross.Length();
        if (!(length > 0)) return;
        var n = edgeCross * (-32767f / length);
        NormalX = (short)MathF.Round(n.X);
        NormalY = (short)MathF.Round(n.Y);
        NormalZ = (short)MathF.Round(n.Z);
    }

    public readonly Vector3 Normal => new Vector3(NormalX, NormalY, NormalZ) / 32767f;

    public static uint Pack(ColorRGBA c) => Pack(c.R, c.G, c.B, c.A);

    public static uint Pack(float r, float g, float b, float a) =>
        Byte(r) | (Byte(g) << 8) | (Byte(b) << 16) | (Byte(a) << 24);

    static uint Byte(float v) => float.IsNaN(v) ? 0u : (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
