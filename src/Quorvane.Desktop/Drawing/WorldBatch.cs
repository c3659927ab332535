using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// Merges every mesh renderer the frame needs into few large meshes each frame: corners moved to world
/// space with their colours, so one draw call covers many renderers. First come the shadow casters only
/// the light sees (drawn into the shadow map, never on screen), then the casters in sight, then the
/// other solid renderers in sight, each near to far, then the see-through ones far to near. The shadow
/// pass draws the first two runs, the camera's pass the last three. Each chunk holds at most 65536
/// corners, the reach of 16-bit indices. After warm-up a frame allocates nothing.
/// </summary>
internal sealed class WorldBatch
{
    public const int MaxChunkVertices = 65536;
    /// <summary>A part whose bounding sphere shows less than this many pixels across is not drawn on screen.</summary>
    public const float MinScreenPixels = 1f;
    /// <summary>A part whose bounding sphere is less than this many shadow-map texels across casts no shadow.</summary>
    public const float MinShadowTexels = 2f;

    /// <summary>A run of the merged mesh drawn with one call per pass.</summary>
    public struct Chunk
    {
        public int VertexStart, VertexCount;
        public int IndexStart;
        /// <summary>Index counts from the chunk's start: where the part in sight begins (casters only the
        /// light sees come before), then the ends of the shadow casters, of all solids, of everything.</summary>
        public int SightIndexStart, CasterIndexEnd, SolidIndexEnd, IndexEnd;
    }

    // The runs of the batch, in order.
    const int LightOnly = 0, SeenCasters = 1, SeenSolids = 2, SeeThrough = 3, Runs = 4;

    readonly ShapeMeshes meshes;
    // Room for a busy level from the start (about a megabyte), so play rarely meets a frame that must grow it.
    WorldVertex[] vertices = new WorldVertex[32768];
    ushort[] indices = new ushort[131072];
    Chunk[] chunks = new Chunk[4];
    // The renderers kept this frame (index into the scene's list), their placement, mesh and sort key.
    int[] order = new int[2048];
    int[] slots = new int[2048];
    float[] keys = new float[2048];
    Matrix4x4[] worlds = new Matrix4x4[2048];
    ShapeMesh[] shapes = new ShapeMesh[2048];
    int vertexCount, indexCount, chunkCount, run;

    public WorldBatch(ShapeMeshes meshes) { this.meshes = meshes; }

    public ReadOnlySpan<WorldVertex> Vertices => new(vertices, 0, vertexCount);
    public ReadOnlySpan<ushort> Indices => new(indices, 0, indexCount);
    public ReadOnlySpan<Chunk> Chunks => new(chunks, 0, chunkCount);
    public int RendererCount { get; private set; }
    public int TriangleCount => indexCount / 3;
    /// <summary>Triangles the shadow pass draws.</summary>
    public int ShadowTriangleCount { get; private set; }
    /// <summary>Triangles the camera's pass draws.</summary>
    public int SightTriangleCount { get; private set; }
    /// <summary>True when some renderer is see-through and needs the blended pass.</summary>
    public bool HasTransparent { get; private set; }

    /// <summary>Collects the renderers that the camera or (casting) the light can see, each at the level of
    /// detail its size on screen asks for: solid ones near to far (hidden surfaces are then skipped early),
    /// see-through ones far to near.</summary>
    public void Build(ListView<MeshRenderer> renderers, in BatchView view)
    {
        vertexCount = indexCount = chunkCount = run = 0;
        RendererCount = 0;
        HasTransparent = false;
        StartChunk();

        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var m = r.Material;
            if (m.color.A <= 0.001f && m.TintColor.A <= 0.001f) continue;
            var world = Placement(r, out float girth, out float radius);
            var centre = world.Translation;
            float depth = Vector3.Dot(centre - view.Eye, view.Forward);
            float nearDepth = depth - radius;

            // In sight: inside the view, not lost in the haze, and not too small to show.
            bool seen = view.Sight.Intersects(centre, radius)
                && Vector3.Distance(centre, view.Eye) - radius < view.HazeEnd
                && view.Pixels(2 * radius, nearDepth) >= MinScreenPixels;
            bool solid = m.color.A >= 0.999f;
            // Casting: inside the light's box, large enough to show in the map, and throwing its shadow
            // where shadows have not faded out.
            bool caster = solid && r.castShadows && view.Shadows
                && 2 * radius >= MinShadowTexels * view.ShadowTexel
                && !(view.ShadowsFallAway && nearDepth > view.ShadowReach)
                && view.Light.Intersects(centre, radius);
            if (!seen && !caster) continue;

            // Slices for the size on screen, or in the shadow map for what only the light sees.
            float across = seen ? view.Pixels(girth, nearDepth) : girth / MathF.Max(view.ShadowTexel, 1e-6f);
            var mesh = meshes.For(r.primitive, r.size, ShapeMeshes.DetailFor(girth, across), out _);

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
            depth = MathF.Max(0, depth);
            if (!seen) keys[n] = LightOnly;
            else if (!solid)
            {
                keys[n] = SeeThrough + 1f / (2f + depth); // larger depth, smaller key: drawn first
                HasTransparent = true;
            }
            else keys[n] = (caster ? SeenCasters : SeenSolids) + 0.9f * depth / (depth + 50f);
            n++;
        }
        for (int i = 0; i < n; i++) slots[i] = i;
        Array.Sort(keys, slots, 0, n);

        run = 0;
        for (int i = 0; i < n; i++)
        {
            int kind = (int)keys[i];
            while (run < kind) CloseRun();
            int k = slots[i];
            Append(renderers[order[k]], worlds[k], shapes[k]);
            shapes[k] = null!;
        }
        while (run < Runs) CloseRun();
        RendererCount = n;
        int shadow = 0, sight = 0;
        for (int c = 0; c < chunkCount; c++)
        {
            shadow += chunks[c].CasterIndexEnd;
            sight += chunks[c].IndexEnd - chunks[c].SightIndexStart;
        }
        ShadowTriangleCount = shadow / 3;
        SightTriangleCount = sight / 3;
    }

    /// <summary>The matrix that places a renderer's unit shape in the world, with the shape's girth there
    /// (how wide its round section is) and the radius of a sphere about its centre that holds it.</summary>
    Matrix4x4 Placement(MeshRenderer r, out float girth, out float radius)
    {
        var objectToWorld = r.Object.LocalToWorld;
        // Round shapes need slices for their girth, not their length.
        var s = r.size;
        girth = (r.primitive is PrimitiveShape.Sphere ? MaxAbs(s) : MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z))) * MaxScale(objectToWorld);
        // The stretch and the bounds are the same at every level of detail.
        var mesh = meshes.For(r.primitive, s, 0, out var scale);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(r.center) * objectToWorld;
        if (!r.DrawTransform.IsIdentity) world *= r.DrawTransform;
        radius = mesh.BoundingRadius * MaxScale(world);
        return world;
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
        uint glow = WorldVertex.Pack(e.R * pulse, e.G * pulse, e.B * pulse, 1f);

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

    /// <summary>Ends the current run in the current chunk.</summary>
    void CloseRun()
    {
        ref var chunk = ref chunks[chunkCount - 1];
        switch (run)
        {
            case LightOnly: chunk.SightIndexStart = chunk.IndexEnd; break;
            case SeenCasters: chunk.CasterIndexEnd = chunk.IndexEnd; break;
            case SeenSolids: chunk.SolidIndexEnd = chunk.IndexEnd; break;
        }
        run++;
    }

    /// <summary>Opens a chunk; runs already over are empty in it, and the one open goes on in it.</summary>
    void StartChunk()
    {
        if (chunkCount > 0)
        {
            ref var old = ref chunks[chunkCount - 1];
            if (old.SightIndexStart < 0) old.SightIndexStart = old.IndexEnd;
            if (old.CasterIndexEnd < 0) old.CasterIndexEnd = old.IndexEnd;
            if (old.SolidIndexEnd < 0) old.SolidIndexEnd = old.IndexEnd;
        }
        if (chunkCount == chunks.Length) Array.Resize(ref chunks, chunkCount * 2);
        chunks[chunkCount++] = new Chunk
        {
            VertexStart = vertexCount,
            IndexStart = indexCount,
            SightIndexStart = run > LightOnly ? 0 : -1,
            CasterIndexEnd = run > SeenCasters ? 0 : -1,
            SolidIndexEnd = run > SeenSolids ? 0 : -1,
        };
    }

    void EnsureRoom(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + moreVertices));
        if (indexCount + moreIndices > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + moreIndices));
    }
}
