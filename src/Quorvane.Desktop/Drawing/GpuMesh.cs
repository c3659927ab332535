using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>How a vertex buffer's corners are laid out: the stride and each attribute's shader location,
/// component count, GL type, whether bytes map to 0..1, and byte offset.</summary>
internal sealed class VertexLayout(int stride, params VertexLayout.Attribute[] attributes)
{
    public readonly record struct Attribute(uint Location, int Components, int Type, bool Normalized, int Offset);

    public int Stride { get; } = stride;
    public Attribute[] Attributes { get; } = attributes;
}

/// <summary>A vertex array with its vertex buffer; the buffer grows as needed (with room to spare).</summary>
internal sealed unsafe class GpuVertices(VertexLayout layout) : IDisposable
{
    uint vao, vbo;
    int capacity;

    public uint Array => vao;

    public void Upload<TVertex>(ReadOnlySpan<TVertex> vertices) where TVertex : unmanaged
    {
        int bytes = vertices.Length * sizeof(TVertex);
        if (vao == 0 || bytes > capacity) Recreate(Math.Max(bytes, 1));
        if (bytes == 0) return;
        Rlgl.EnableVertexArray(vao);
        fixed (TVertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, bytes, 0);
        Rlgl.DisableVertexArray();
    }

    void Recreate(int bytes)
    {
        Free();
        // Room to grow, so a slowly rising count does not rebuild every frame.
        capacity = (int)Math.Min(int.MaxValue, (long)bytes * 3 / 2);
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, capacity, true);
        foreach (var a in layout.Attributes)
        {
            Rlgl.SetVertexAttribute(a.Location, a.Components, a.Type, a.Normalized, layout.Stride, a.Offset);
            Rlgl.EnableVertexAttribute(a.Location);
        }
        Rlgl.DisableVertexArray();
    }

    void Free()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        vao = vbo = 0;
    }

    public void Dispose() => Free();
}

/// <summary>A buffer of 32-bit indices into a <see cref="GpuVertices"/>; it grows as needed.</summary>
internal sealed unsafe class GpuIndices : IDisposable
{
    uint ebo;
    int capacity;

    public void Upload(ReadOnlySpan<uint> indices)
    {
        int bytes = indices.Length * sizeof(uint);
        // Made and filled with no vertex array bound, so binding it here ties it to none.
        Rlgl.DisableVertexArray();
        if (ebo == 0 || bytes > capacity)
        {
            if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
            capacity = (int)Math.Min(int.MaxValue, (long)Math.Max(bytes, 4) * 3 / 2);
            ebo = Rlgl.LoadVertexBufferElement(null, capacity, true);
        }
        if (bytes > 0) fixed (uint* p = indices) Rlgl.UpdateVertexBufferElements(ebo, p, bytes, 0);
        Rlgl.DisableVertexBufferElement();
    }

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="first"/> as triangles of <paramref name="vertices"/>.</summary>
    public void Draw(GpuVertices vertices, int first, int count)
    {
        if (count <= 0 || ebo == 0 || vertices.Array == 0) return;
        Rlgl.EnableVertexArray(vertices.Array);
        Rlgl.EnableVertexBufferElement(ebo);
        Gl.DrawElements(Gl.Triangles, count, Gl.UnsignedInt, (void*)((long)first * sizeof(uint)));
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        ebo = 0;
    }
}

/// <summary>
/// Corners and indices rewritten each frame. Two sets are kept and used in turn, so a frame never
/// overwrites the buffers the previous frame's drawing may still read.
/// </summary>
internal sealed class StreamedMesh(VertexLayout layout) : IDisposable
{
    readonly GpuVertices[] vertices = [new(layout), new(layout)];
    readonly GpuIndices[] indices = [new(), new()];
    int current;

    public void Upload<TVertex>(ReadOnlySpan<TVertex> corners, ReadOnlySpan<uint> triangles) where TVertex : unmanaged
    {
        current = 1 - current;
        vertices[current].Upload(corners);
        indices[current].Upload(triangles);
    }

    public void Draw(int first, int count) => indices[current].Draw(vertices[current], first, count);

    /// <summary>This frame's buffers.</summary>
    public GpuVertices Vertices => vertices[current];
    public GpuIndices Indices => indices[current];

    public void Dispose()
    {
        foreach (var v in vertices) v.Dispose();
        foreach (var i in indices) i.Dispose();
    }
}
