namespace Quorvane.Desktop.Drawing;

/// <summary>
/// A unit primitive's triangles: shared corner positions and 16-bit indices. Surfaces are shaded flat
/// from their triangles' own slopes, so corners can be shared and meshes stay small. Triangles are
/// wound to face the viewer as the drawing's view transform (which turns the world's +z forward into
/// view -z) presents them: counter-clockwise on screen when seen from outside.
/// </summary>
internal sealed class ShapeMesh
{
    public ShapeMesh(Vec3[] positions, ushort[] indices)
    {
        Positions = positions;
        Indices = indices;
        float r = 0;
        foreach (var p in positions) r = MathF.Max(r, p.Length());
        BoundingRadius = r;
    }

    public Vec3[] Positions { get; }
    public ushort[] Indices { get; }
    /// <summary>The radius of the sphere about the origin that holds every corner.</summary>
    public float BoundingRadius { get; }
    public int TriangleCount => Indices.Length / 3;
}
