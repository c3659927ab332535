using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// Merges every visible mesh renderer of the scene into few large meshes each frame: corners moved to
/// world space with their colours, so one draw call covers many renderers. Solid renderers come first
/// (those casting shadows, then the rest), then see-through ones from far to near. Each chunk holds at
/// most 65536 corners, the reach of 16-bit indices. After warm-up a frame allocates nothing.
/// </summary>
internal sealed class WorldBatch
{
    public const int MaxChunkVertices = 65536;

    /// <summary>A run of the merged mesh drawn with one call per pass.</summary>
    public struct Chunk
    {
        public int VertexStart, VertexCount;
        public int IndexStart;
        /// <summary>Index counts from the chunk's start: shadow casters, all solid, everything.</summary>
        public int CasterIndexEnd, SolidIndexEnd, IndexEnd;
    }

    readonly ShapeMeshes meshes;
    WorldVertex[] vertices = new WorldVertex[4096];
    ushort[] indices = new ushort[8192];
    Chunk[] chunks = new Chunk[4];
    // The renderers kept this frame (index into the scene's list), their placement, mesh and sort key.
    int[] order = new int[256];
    int[] slots = new int[256];
    float[] keys = new float[256];
    Matrix4x4[] worlds = new Matrix4x4[256];
    ShapeMesh[] shapes = new ShapeMesh[256];
    int vertexCount, indexCount, chunkCount, phase;

    public WorldBatch(ShapeMeshes meshes) { this.meshes = meshes; }

    public ReadOnlySpan<WorldVertex> Vertices => new(vertices, 0, vertexCount);
    public ReadOnlySpan<ushort> Indices => new(indices, 0, indexCount);
    public ReadOnlySpan<Chunk> Chunks => new(chunks, 0, chunkCount);
    public int RendererCount { get; private set; }
    public int TriangleCount => indexCount / 3;
    /// <summary>True when some renderer is see-through and needs the blended pass.</summary>
    public bool HasTransparent { get; private set; }

    /// <summary>Collects the renderers that the camera or (casting) the light can see: solid ones near to
    /// far (hidden surfaces are then skipped early), see-through ones far to near.</summary>
    public void Build(List<MeshRenderer> renderers, Vec3 viewer, Vec3 viewForward, in Frustum view, in Frustum? light)
    {
        vertexCount = indexCount = chunkCount = phase = 0;
        RendererCount = 0;
        HasTransparent = false;
        StartChunk();

        // Sort keys: casters (0), other solids (1), then see-through ones far to near.
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var m = r.Material;
            if (m.color.a <= 0.001f && m.TintColor.a <= 0.001f) continue;
            var world = ShapeToWorld(r, out var mesh);
            var centre = world.Translation;
            float radius = mesh.BoundingRadius * MaxScale(world);
            bool solid = m.color.a >= 0.999f;
            bool caster = solid && r.castShadows;
            if (!view.Intersects(centre, radius) && !(caster && light.HasValue && light.Value.Intersects(centre, radius))) continue;
            if (n == order.Length)
            {
                Array.Resize(ref order, n * 2);
                Array.Resize(ref keys, n * 2);
                Array.Resize(ref worlds, n * 2);
                Array.Resize(ref shapes, n * 2);
                Array.Resize(ref slots, n * 2);
            }
            order[n] = i;
            worlds[n] = world;
            shapes[n] = mesh;
            float depth = MathF.Max(0, Vector3.Dot(centre - viewer, viewForward));
            if (!solid)
            {
                keys[n] = 2f + 1f / (2f + depth); // larger depth, smaller key: drawn first
                HasTransparent = true;
            }
            else keys[n] = (caster ? 0f : 1f) + 0.9f * depth / (depth + 50f);
            n++;
        }
        for (int i = 0; i < n; i++) slots[i] = i;
        Array.Sort(keys, slots, 0, n);

        phase = 0;
        for (int i = 0; i < n; i++)
        {
            int kind = keys[i] < 1f ? 0 : keys[i] < 2f ? 1 : 2;
            while (phase < kind) ClosePhase();
            int k = slots[i];
            Append(renderers[order[k]], worlds[k], shapes[k]);
            shapes[k] = null!;
        }
        while (phase < 3) ClosePhase();
        RendererCount = n;
    }

    /// <summary>The unit mesh for a renderer and the matrix that places it in the world.</summary>
    Matrix4x4 ShapeToWorld(MeshRenderer r, out ShapeMesh mesh)
    {
        var objectToWorld = r.Object.LocalToWorld;
        // Round shapes need slices for their girth, not their length.
        var s = r.size;
        float girth = r.primitive is PrimitiveShape.Sphere ? MaxAbs(s) : MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        mesh = meshes.For(r.primitive, r.size, girth * MaxScale(objectToWorld), out var scale);
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(r.center) * objectToWorld;
    }

    /// <summary>The largest stretch a matrix gives along any of its axes.</summary>
    static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    static float MaxAbs(Vec3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    void Append(MeshRenderer r, in Matrix4x4 world, ShapeMesh mesh)
    {
        int vc = mesh.Positions.Length;
        if (chunks[chunkCount - 1].VertexCount + vc > MaxChunkVertices) StartChunk();
        ref var chunk = ref chunks[chunkCount - 1];
        EnsureRoom(vc, mesh.Indices.Length);

        var m = r.Material;
        uint color = WorldVertex.Pack(m.color);
        uint tint = WorldVertex.Pack(m.TintColor);
        float pulse = m.PulsePower;
        var e = m.EmissionColor;
        uint glow = WorldVertex.Pack(e.r * pulse, e.g * pulse, e.b * pulse, 1f);

        int baseIndex = chunk.VertexCount;
        var src = mesh.Positions;
        for (int k = 0; k < vc; k++)
        {
            ref var v = ref vertices[vertexCount + k];
            v.Position = Vector3.Transform(src[k], world);
            v.Color = color;
            v.Tint = tint;
            v.Glow = glow;
        }
        var idx = mesh.Indices;
        for (int k = 0; k < idx.Length; k++) indices[indexCount + k] = (ushort)(baseIndex + idx[k]);
        vertexCount += vc;
        indexCount += idx.Length;
        chunk.VertexCount += vc;
        chunk.IndexEnd += idx.Length;
    }

    /// <summary>Ends the current phase (casters, then other solids, then see-through) in the current chunk.</summary>
    void ClosePhase()
    {
        ref var chunk = ref chunks[chunkCount - 1];
        if (phase == 0) chunk.CasterIndexEnd = chunk.IndexEnd;
        else if (phase == 1) chunk.SolidIndexEnd = chunk.IndexEnd;
        phase++;
    }

    /// <summary>Opens a chunk; phases already over are empty in it, and the one open goes on in it.</summary>
    void StartChunk()
    {
        if (chunkCount > 0)
        {
            ref var old = ref chunks[chunkCount - 1];
            if (old.CasterIndexEnd < 0) old.CasterIndexEnd = old.IndexEnd;
            if (old.SolidIndexEnd < 0) old.SolidIndexEnd = old.IndexEnd;
        }
        if (chunkCount == chunks.Length) Array.Resize(ref chunks, chunkCount * 2);
        chunks[chunkCount++] = new Chunk
        {
            VertexStart = vertexCount,
            IndexStart = indexCount,
            CasterIndexEnd = phase > 0 ? 0 : -1,
            SolidIndexEnd = phase > 1 ? 0 : -1,
        };
    }

    void EnsureRoom(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + moreVertices));
        if (indexCount + moreIndices > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + moreIndices));
    }
}
