using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// A vertex array with one vertex buffer and one 16-bit index buffer that grow as needed and are
/// rewritten each frame. Two sets are kept and used in turn, so a frame never overwrites the buffers
/// the previous frame's drawing may still read.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>One vertex attribute: its shader location, component count, GL type and whether bytes map to 0..1.</summary>
    public readonly record struct Attribute(uint Location, int Components, int Type, bool Normalized, int Offset);

    sealed class Set
    {
        public uint Vao, Vbo, Ebo;
        public int VertexBytes, IndexBytes;
    }

    readonly Attribute[] attributes;
    readonly int stride;
    readonly Set[] sets = [new Set(), new Set()];
    int current;

    public GpuMesh(int stride, params Attribute[] attributes)
    {
        this.stride = stride;
        this.attributes = attributes;
    }

    /// <summary>Uploads this frame's vertices and indices into the next buffer set.</summary>
    public void Upload<TVertex>(ReadOnlySpan<TVertex> vertices, ReadOnlySpan<ushort> indices) where TVertex : unmanaged
    {
        current = (current + 1) % sets.Length;
        var s = sets[current];
        int vBytes = vertices.Length * sizeof(TVertex);
        int iBytes = indices.Length * sizeof(ushort);
        if (s.Vao == 0 || vBytes > s.VertexBytes || iBytes > s.IndexBytes) Recreate(s, Math.Max(vBytes, 1), Math.Max(iBytes, 1));
        Rlgl.EnableVertexArray(s.Vao);
        if (vBytes > 0) fixed (TVertex* p = vertices) Rlgl.UpdateVertexBuffer(s.Vbo, p, vBytes, 0);
        if (iBytes > 0) fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(s.Ebo, p, iBytes, 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws <paramref name="indexCount"/> indices from <paramref name="indexStart"/>, whose corners
    /// start at <paramref name="vertexStart"/> of this frame's buffer (indices count from there).</summary>
    public void Draw(int vertexStart, int indexStart, int indexCount)
    {
        if (indexCount <= 0) return;
        var s = sets[current];
        Rlgl.EnableVertexArray(s.Vao);
        Rlgl.EnableVertexBuffer(s.Vbo);
        foreach (var a in attributes)
            Rlgl.SetVertexAttribute(a.Location, a.Components, a.Type, a.Normalized, stride, vertexStart * stride + a.Offset);
        Rlgl.EnableVertexBufferElement(s.Ebo);
        Rlgl.DrawVertexArrayElements(indexStart, indexCount, null);
        Rlgl.DisableVertexArray();
    }

    void Recreate(Set s, int vBytes, int iBytes)
    {
        Free(s);
        // Room to grow, so a slowly rising count does not rebuild every frame.
        vBytes = (int)Math.Min(int.MaxValue, (long)vBytes * 3 / 2);
        iBytes = (int)Math.Min(int.MaxValue, (long)iBytes * 3 / 2);
        s.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(s.Vao);
        s.Vbo = Rlgl.LoadVertexBuffer(null, vBytes, true);
        foreach (var a in attributes)
        {
            Rlgl.SetVertexAttribute(a.Location, a.Components, a.Type, a.Normalized, stride, a.Offset);
            Rlgl.EnableVertexAttribute(a.Location);
        }
        s.Ebo = Rlgl.LoadVertexBufferElement(null, iBytes, true);
        Rlgl.DisableVertexArray();
        s.VertexBytes = vBytes;
        s.IndexBytes = iBytes;
    }

    static void Free(Set s)
    {
        if (s.Vao == 0) return;
        Rlgl.UnloadVertexArray(s.Vao);
        Rlgl.UnloadVertexBuffer(s.Vbo);
        Rlgl.UnloadVertexBuffer(s.Ebo);
        s.Vao = s.Vbo = s.Ebo = 0;
    }

    public void Dispose()
    {
        foreach (var s in sets) Free(s);
    }
}
