using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// The frame's geometry of the parts that are not kept still (see <see cref="StillGeometry"/>), rebuilt
/// each frame: corners moved to world space with their colours, so one draw call covers many parts.
/// For the camera: the solid parts in sight near to far (first the triangles a shadow can fall on, then
/// the others), then the see-through ones far to near, each at the level of detail its size on screen
/// asks for, only the triangles facing the eye. For the shadow
/// map: the casters' corners alone, at the level of detail the map's texels ask for, only the triangles
/// facing the light, with a sphere about each caster (where it may darken the map). After warm-up a
/// frame allocates nothing.
/// </summary>
internal sealed class WorldBatch
{
    /// <summary>A part whose bounding sphere shows less than this many pixels across is not drawn on screen.</summary>
    public const float MinScreenPixels = 1f;
    /// <summary>A part whose bounding sphere is less than this many shadow-map texels across casts no shadow.</summary>
    public const float MinShadowTexels = 2f;

    // Room for a busy level from the start (about a megabyte), so play rarely meets a frame that must grow it.
    WorldVertex[] vertices = new WorldVertex[32768];
    uint[] indices = new uint[65536];
    // The solids' triangles no shadow can fall on, put after the others when the solids end.
    uint[] plain = new uint[32768];
    int plainCount;
    int vertexCount, indexCount;
    Vector3[] casterVertices = new Vector3[16384];
    uint[] casterIndices = new uint[32768];
    int casterVertexCount, casterIndexCount;
    Vector4[] casterBounds = new Vector4[1024];
    int casterCount;
    // A part's corners in clip space, while its triangles are chosen.
    Vector4[] clip = new Vector4[1024];
    // The parts in sight this frame, their sort keys and levels of detail.
    int[] kept = new int[2048];
    float[] keys = new float[2048];

    public ReadOnlySpan<WorldVertex> Vertices => new(vertices, 0, vertexCount);
    public ReadOnlySpan<uint> Indices => new(indices, 0, indexCount);
    /// <summary>Where the see-through parts' indices begin (the solid ones come first: those a shadow can
    /// fall on up to <see cref="ShadowedIndexEnd"/>, then those turned from the sun or beyond the shadows' reach).</summary>
    public int SolidIndexEnd { get; private set; }
    public int ShadowedIndexEnd { get; private set; }
    public ReadOnlySpan<Vector3> CasterVertices => new(casterVertices, 0, casterVertexCount);
    public ReadOnlySpan<uint> CasterIndices => new(casterIndices, 0, casterIndexCount);
    /// <summary>A sphere (centre, radius) about each caster drawn into the shadow map.</summary>
    public ReadOnlySpan<Vector4> CasterBounds => new(casterBounds, 0, casterCount);
    /// <summary>Parts in sight or casting this frame.</summary>
    public int PartCount { get; private set; }
    public int TriangleCount => indexCount / 3;
    public int CasterTriangleCount => casterIndexCount / 3;
    /// <summary>True when some part is see-through and needs the blended pass.</summary>
    public bool HasTransparent => indexCount > SolidIndexEnd;

    /// <summary>Collects the moving parts (every visible part not held by the still geometry) that the camera
    /// or, casting, the light can see.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(PartTracker parts, in BatchView view)
    {
        vertexCount = indexCount = casterVertexCount = casterIndexCount = casterCount = 0;
        var meshes = parts.Meshes;
        int n = 0, used = 0;
        for (int p = 0; p < parts.High; p++)
        {
            ref var part = ref parts[p];
            if (part.Renderer == null || !part.Visible || part.Held >= 0) continue;
            var centre = part.Centre;
            float radius = part.Radius;
            float depth = Vector3.Dot(centre - view.Eye, view.Forward);
            float nearDepth = depth - radius;

            // In sight: inside the view, not lost in the haze, and not too small to show.
            bool seen = view.Sight.Intersects(centre, radius)
                && Vector3.Distance(centre, view.Eye) - radius < view.HazeEnd
                && view.Pixels(2 * radius, nearDepth) >= MinScreenPixels;
            // Casting: where it can throw a shadow into the view, large enough to show in the map, and
            // throwing it where shadows have not faded out.
            bool caster = part.Solid && part.Casts && view.Shadows
                && 2 * radius >= MinShadowTexels * view.ShadowTexel
                && !(view.ShadowsFallAway && nearDepth > view.ShadowReach)
                && view.Casting.Intersects(centre, radius);
            if (seen || caster) used++;
            if (caster)
            {
                int detail = ShapeMeshes.DetailFor(part.Girth, part.Girth / MathF.Max(view.ShadowTexel, 1e-6f), part.ShadowDetail);
                part.ShadowDetail = detail;
                AppendCaster(ref part, meshes.For(part.Shape, part.Size, detail, out _), view.LightDirection, view.Map);
            }
            if (!seen) continue;
            part.SightDetail = ShapeMeshes.DetailFor(part.Girth, view.Pixels(part.Girth, nearDepth), part.SightDetail);
            if (n == kept.Length)
            {
                Array.Resize(ref kept, n * 2);
                Array.Resize(ref keys, n * 2);
            }
            kept[n] = p;
            depth = MathF.Max(0, depth);
            // Solid ones first, near to far; then see-through ones, far to near.
            keys[n] = part.Solid ? depth / (depth + 50f) : 2f + 1f / (2f + depth);
            n++;
        }
        Array.Sort(keys, kept, 0, n);
        plainCount = 0;
        SolidIndexEnd = -1;
        for (int i = 0; i < n; i++)
        {
            if (SolidIndexEnd < 0 && keys[i] >= 1f) CloseSolids();
            ref var part = ref parts[kept[i]];
            bool receives = SolidIndexEnd < 0 && view.Receives(Vector3.Dot(part.Centre - view.Eye, view.Forward) - part.Radius);
            Append(ref part, meshes.For(part.Shape, part.Size, part.SightDetail, out _), view, receives);
        }
        if (SolidIndexEnd < 0) CloseSolids();
        PartCount = used;
    }

    /// <summary>Ends the solids: those no shadow can fall on go after those it can.</summary>
    void CloseSolids()
    {
        ShadowedIndexEnd = indexCount;
        if (indexCount + plainCount > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + plainCount));
        Array.Copy(plain, 0, indices, indexCount, plainCount);
        indexCount += plainCount;
        SolidIndexEnd = indexCount;
    }

    /// <summary>Adds a part's corners, and its triangles that face the eye: into the shadowed list when
    /// <paramref name="receives"/> and the triangle faces the sun, else into the plain one (solids) or
    /// straight on (see-through parts, after the solids have been closed).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Append(ref PartTracker.Part part, ShapeMesh mesh, in BatchView view, bool receives)
    {
        int vc = mesh.Positions.Length;
        var idx = mesh.Indices;
        if (vertexCount + vc > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + vc));
        if (indexCount + idx.Length > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + idx.Length));
        if (plainCount + idx.Length > plain.Length) Array.Resize(ref plain, Math.Max(plain.Length * 2, plainCount + idx.Length));
        var src = mesh.Positions;
        var world = part.World;
        for (int k = 0; k < vc; k++)
        {
            ref var v = ref vertices[vertexCount + k];
            v.Position = Vector3.Transform(src[k], world);
            v.Color = part.Color;
            v.Tint = part.Tint;
            v.Glow = part.Glow;
            v.NormalX = v.NormalY = v.NormalZ = 0;
        }
        bool solid = SolidIndexEnd < 0;
        var sun = view.LightDirection;
        var screen = view.Screen;
        bool sparing = view.MayFillNothing(part.Centre, part.Radius, Vector3.Dot(part.Centre - view.Eye, view.Forward) - part.Radius);
        if (sparing) ToClip(screen, vertices.AsSpan(vertexCount, vc));
        // Only the triangles that face the eye and fill some pixel: the renderer would drop the others, at a cost.
        for (int k = 0; k < idx.Length; k += 3)
        {
            int a = vertexCount + idx[k], b = vertexCount + idx[k + 1], c = vertexCount + idx[k + 2];
            var pa = vertices[a].Position;
            var normal = Vector3.Cross(vertices[b].Position - pa, vertices[c].Position - pa);
            if (!view.Faces(normal, pa)) continue;
            if (sparing && !screen.MayFill(clip[idx[k]], clip[idx[k + 1]], clip[idx[k + 2]])) continue;
            // The triangle takes its light from its last corner.
            vertices[c].SetFaceNormal(normal);
            // Turned from the sun or wholly beyond the shadows' reach: no shadow shows on it.
            if (solid && !(receives && Vector3.Dot(normal, sun) > 0 && view.Reaches(pa, vertices[b].Position, vertices[c].Position)))
            {
                plain[plainCount] = (uint)a;
                plain[plainCount + 1] = (uint)b;
                plain[plainCount + 2] = (uint)c;
                plainCount += 3;
                continue;
            }
            indices[indexCount] = (uint)a;
            indices[indexCount + 1] = (uint)b;
            indices[indexCount + 2] = (uint)c;
            indexCount += 3;
        }
        vertexCount += vc;
    }

    /// <summary>The clip-space corner list with room for <paramref name="count"/> corners (grown only past its size).</summary>
    Vector4[] ClipRoom(int count)
    {
        if (clip.Length < count) clip = new Vector4[Math.Max(count, clip.Length * 2)];
        return clip;
    }

    /// <summary>The corners of the part being added, in clip space.</summary>
    void ToClip(in Coverage screen, ReadOnlySpan<WorldVertex> corners)
    {
        var into = ClipRoom(corners.Length);
        for (int k = 0; k < corners.Length; k++) into[k] = screen.Of(corners[k].Position);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void AppendCaster(ref PartTracker.Part part, ShapeMesh mesh, Vector3 toward, in Coverage map)
    {
        int vc = mesh.Positions.Length;
        var idx = mesh.Indices;
        if (casterVertexCount + vc > casterVertices.Length) Array.Resize(ref casterVertices, Math.Max(casterVertices.Length * 2, casterVertexCount + vc));
        if (casterIndexCount + idx.Length > casterIndices.Length) Array.Resize(ref casterIndices, Math.Max(casterIndices.Length * 2, casterIndexCount + idx.Length));
        if (casterCount == casterBounds.Length) Array.Resize(ref casterBounds, casterCount * 2);
        casterBounds[casterCount++] = new Vector4(part.Centre, part.Radius);
        var src = mesh.Positions;
        var world = part.World;
        for (int k = 0; k < vc; k++) casterVertices[casterVertexCount + k] = Vector3.Transform(src[k], world);
        if (map.On)
        {
            var into = ClipRoom(vc);
            for (int k = 0; k < vc; k++) into[k] = map.Of(casterVertices[casterVertexCount + k]);
        }
        // Only the triangles that face the light and fill some texel (those the shadow pass draws).
        for (int k = 0; k < idx.Length; k += 3)
        {
            int a = casterVertexCount + idx[k], b = casterVertexCount + idx[k + 1], c = casterVertexCount + idx[k + 2];
            var pa = casterVertices[a];
            if (Vector3.Dot(Vector3.Cross(casterVertices[b] - pa, casterVertices[c] - pa), toward) <= 0) continue;
            if (map.On && !map.MayFill(clip[idx[k]], clip[idx[k + 1]], clip[idx[k + 2]])) continue;
            casterIndices[casterIndexCount] = (uint)a;
            casterIndices[casterIndexCount + 1] = (uint)b;
            casterIndices[casterIndexCount + 2] = (uint)c;
            casterIndexCount += 3;
        }
        casterVertexCount += vc;
    }
}
