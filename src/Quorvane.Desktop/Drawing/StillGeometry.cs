using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// The solid parts that have kept still (see <see cref="PartTracker"/>): their corners, in the world and
/// at every level of detail they may be drawn at, are uploaded once and stay on the graphics side. Each
/// frame only a list of indices is made, choosing for each part in sight its level of detail and the
/// triangles that face the eye, near to far; the shadow map of these parts is drawn only when they or
/// the light's box change. A part that moves, changes colour or goes is left out from that frame on and
/// drawn with the moving ones; parts that have kept still join in a rebuild, at most once every
/// <see cref="RebuildEvery"/> frames. After warm-up a frame allocates nothing.
/// </summary>
internal sealed class StillGeometry
{
    /// <summary>Frames at least between two rebuilds.</summary>
    public const int RebuildEvery = 60;

    struct Member
    {
        public int Part;
        /// <summary>The renderer it was built from; null once it has left.</summary>
        public MeshRenderer? Renderer;
        public int FirstDetail, LevelBase, LevelCount;
        public bool Casts;
    }

    /// <summary>One level of detail of a member: a run of triangles (three indices each, and the plane each lies in).</summary>
    struct Level
    {
        public int FirstTriangle, TriangleCount;
    }

    // Room for a busy level from the start, so a rebuild during play rarely grows anything.
    Member[] members = new Member[1024];
    int memberCount, deadCount;
    Level[] levels = new Level[2048];
    int levelCount;
    WorldVertex[] vertices = new WorldVertex[16384];
    int vertexCount;
    uint[] triangles = new uint[3 * 16384];
    // Each triangle's plane as the cross product of its edges and that product dotted with its first corner.
    Vector4[] planes = new Vector4[16384];
    int triangleCount;
    uint[] sight = new uint[3 * 16384];
    uint[] plain = new uint[3 * 16384];
    int sightCount;
    uint[] shadow = new uint[3 * 16384];
    int shadowCount;
    int[] kept = new int[1024];
    float[] keys = new float[1024];
    int largestLevel;
    int framesSinceBuild = RebuildEvery;

    /// <summary>Changes whenever the still parts that cast shadows change: the still shadow map is out of date.</summary>
    public int CasterVersion { get; private set; }
    public int MemberCount => memberCount - deadCount;
    public int Builds { get; private set; }
    public int VertexCount => vertexCount;
    public int SightIndexCount => sightCount;
    /// <summary>How many of the sight indices (the first ones) are of triangles a shadow can fall on.</summary>
    public int SightShadowedCount { get; private set; }
    /// <summary>Members in sight in the last frame.</summary>
    public int SightPartCount { get; private set; }
    public int ShadowIndexCount => shadowCount;
    public ReadOnlySpan<WorldVertex> Vertices => new(vertices, 0, vertexCount);
    public ReadOnlySpan<uint> SightIndices => new(sight, 0, sightCount);
    public ReadOnlySpan<uint> ShadowIndices => new(shadow, 0, shadowCount);

    /// <summary>True when a part may be kept here: seen, opaque, unchanged long enough, its placement tracked.</summary>
    public static bool Eligible(in PartTracker.Part p) =>
        p.Renderer != null && p.Visible && p.Solid && p.Still >= PartTracker.StillAfterFrames && p.ChainDepth >= 0;

    /// <summary>Drops the members that moved or left, and rebuilds when parts have come to rest (or many left) and a rebuild is due.
    /// Returns true when it rebuilt (the geometry must be uploaded again).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Maintain(PartTracker parts)
    {
        framesSinceBuild++;
        Validate(parts);
        if (framesSinceBuild < RebuildEvery) return false;
        bool resting = false;
        for (int p = 0; p < parts.High && !resting; p++)
            resting = parts[p].Held < 0 && Eligible(parts[p]);
        if (!resting && deadCount * 4 <= memberCount) return false;
        Build(parts);
        return true;
    }

    /// <summary>Drops the members whose parts moved, changed or left since they were taken in (from that frame
    /// on they are drawn with the moving parts).</summary>
    public void Validate(PartTracker parts)
    {
        bool casterLeft = false;
        for (int i = 0; i < memberCount; i++)
        {
            ref var m = ref members[i];
            if (m.Renderer == null) continue;
            ref var p = ref parts[m.Part];
            if (ReferenceEquals(p.Renderer, m.Renderer) && p.Held == i) continue;
            if (m.Casts) casterLeft = true;
            m.Renderer = null;
            deadCount++;
        }
        if (casterLeft) CasterVersion++;
    }

    /// <summary>Takes in every eligible part, at every level of detail it may be drawn at.</summary>
    public void Build(PartTracker parts)
    {
        memberCount = deadCount = levelCount = vertexCount = triangleCount = largestLevel = 0;
        var meshes = parts.Meshes;
        int casters = 0;
        for (int p = 0; p < parts.High; p++)
        {
            ref var part = ref parts[p];
            if (!Eligible(part))
            {
                part.Held = -1;
                continue;
            }
            if (memberCount == members.Length) Array.Resize(ref members, memberCount * 2);
            bool round = part.Shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone;
            int first = round ? ShapeMeshes.DetailFor(part.Girth) : 0;
            int count = round ? ShapeMeshes.Levels - first : 1;
            members[memberCount] = new Member { Part = p, Renderer = part.Renderer, FirstDetail = first, LevelBase = levelCount, LevelCount = count, Casts = part.Casts };
            for (int d = first; d < first + count; d++) AddLevel(ref part, meshes.For(part.Shape, part.Size, d, out _));
            part.Held = memberCount++;
            if (part.Casts) casters++;
        }
        if (memberCount > kept.Length)
        {
            kept = new int[members.Length];
            keys = new float[members.Length];
        }
        // Room for every member at its finest level, so choosing levels never grows the lists.
        int most = 0;
        for (int i = 0; i < memberCount; i++) most += levels[members[i].LevelBase].TriangleCount * 3;
        if (sight.Length < most) sight = new uint[Math.Max(most, sight.Length * 2)];
        if (plain.Length < most) plain = new uint[Math.Max(most, plain.Length * 2)];
        if (shadow.Length < most) shadow = new uint[Math.Max(most, shadow.Length * 2)];
        sightCount = shadowCount = 0;
        framesSinceBuild = 0;
        Builds++;
        CasterVersion++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void AddLevel(ref PartTracker.Part part, ShapeMesh mesh)
    {
        if (levelCount == levels.Length) Array.Resize(ref levels, levelCount * 2);
        int vc = mesh.Positions.Length, tc = mesh.TriangleCount;
        if (vertexCount + vc > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + vc));
        if (triangleCount + tc > planes.Length)
        {
            int size = Math.Max(planes.Length * 2, triangleCount + tc);
            Array.Resize(ref planes, size);
            Array.Resize(ref triangles, size * 3);
        }
        levels[levelCount++] = new Level { FirstTriangle = triangleCount, TriangleCount = tc };
        largestLevel = Math.Max(largestLevel, tc);
        var src = mesh.Positions;
        for (int k = 0; k < vc; k++)
            vertices[vertexCount + k] = new WorldVertex { Position = Vector3.Transform(src[k], part.World), Color = part.Color, Tint = part.Tint, Glow = part.Glow };
        var idx = mesh.Indices;
        for (int t = 0; t < tc; t++)
        {
            uint a = (uint)(vertexCount + idx[3 * t]), b = (uint)(vertexCount + idx[3 * t + 1]), c = (uint)(vertexCount + idx[3 * t + 2]);
            int o = 3 * (triangleCount + t);
            triangles[o] = a;
            triangles[o + 1] = b;
            triangles[o + 2] = c;
            var pa = vertices[a].Position;
            var n = Vector3.Cross(vertices[b].Position - pa, vertices[c].Position - pa);
            planes[triangleCount + t] = new Vector4(n, Vector3.Dot(n, pa));
            // The triangle takes its light from its last corner.
            vertices[c].SetFaceNormal(n);
        }
        vertexCount += vc;
        triangleCount += tc;
    }

    /// <summary>The indices of the members in sight, each at the level of detail its size on screen asks
    /// for, only the triangles facing the eye, near to far: first those a shadow can fall on (facing the
    /// sun, within the shadows' reach), then the others (<see cref="SightShadowedCount"/> tells where).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BuildSight(PartTracker parts, in BatchView view)
    {
        int n = 0;
        for (int i = 0; i < memberCount; i++)
        {
            ref var m = ref members[i];
            if (m.Renderer == null) continue;
            ref var part = ref parts[m.Part];
            float depth = Vector3.Dot(part.Centre - view.Eye, view.Forward);
            float nearDepth = depth - part.Radius;
            if (!view.Sight.Intersects(part.Centre, part.Radius)
                || Vector3.Distance(part.Centre, view.Eye) - part.Radius >= view.HazeEnd
                || view.Pixels(2 * part.Radius, nearDepth) < WorldBatch.MinScreenPixels) continue;
            int detail = m.LevelCount > 1 ? ShapeMeshes.DetailFor(part.Girth, view.Pixels(part.Girth, nearDepth), part.SightDetail) : part.SightDetail;
            part.SightDetail = detail;
            int level = m.LevelBase + Math.Clamp(detail - m.FirstDetail, 0, m.LevelCount - 1);
            // The sign tells whether a shadow can reach it.
            kept[n] = view.Receives(nearDepth) ? level + 1 : -(level + 1);
            keys[n] = depth;
            n++;
        }
        Array.Sort(keys, kept, 0, n);
        SightPartCount = n;
        int shadowedCount = 0, plainCount = 0;
        bool flat = view.Orthographic;
        var eye = view.Eye;
        var forward = view.Forward;
        var sun = view.LightDirection;
        for (int i = 0; i < n; i++)
        {
            bool receives = kept[i] > 0;
            ref readonly var level = ref levels[Math.Abs(kept[i]) - 1];
            int end = level.FirstTriangle + level.TriangleCount;
            for (int t = level.FirstTriangle; t < end; t++)
            {
                var pl = planes[t];
                var normal = new Vector3(pl.X, pl.Y, pl.Z);
                if (flat ? Vector3.Dot(normal, forward) <= 0 : Vector3.Dot(normal, eye) >= pl.W) continue;
                // Turned from the sun (unlit by it) or wholly beyond the shadows' reach: no shadow shows on it.
                var into = receives && Vector3.Dot(normal, sun) > 0
                    && view.Reaches(vertices[triangles[3 * t]].Position, vertices[triangles[3 * t + 1]].Position, vertices[triangles[3 * t + 2]].Position) ? sight : plain;
                int o = into == sight ? shadowedCount : plainCount;
                into[o] = triangles[3 * t];
                into[o + 1] = triangles[3 * t + 1];
                into[o + 2] = triangles[3 * t + 2];
                if (into == sight) shadowedCount += 3;
                else plainCount += 3;
            }
        }
        Array.Copy(plain, 0, sight, shadowedCount, plainCount);
        SightShadowedCount = shadowedCount;
        sightCount = shadowedCount + plainCount;
    }

    /// <summary>The indices of the members that cast into the light's box, each at the level of detail the
    /// shadow map's texels ask for, only the triangles facing the light.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BuildShadow(PartTracker parts, in BatchView view)
    {
        shadowCount = 0;
        var toward = view.LightDirection;
        for (int i = 0; i < memberCount; i++)
        {
            ref var m = ref members[i];
            if (m.Renderer == null || !m.Casts) continue;
            ref var part = ref parts[m.Part];
            if (2 * part.Radius < WorldBatch.MinShadowTexels * view.ShadowTexel || !view.Light.Intersects(part.Centre, part.Radius)) continue;
            int detail = ShapeMeshes.DetailFor(part.Girth, part.Girth / MathF.Max(view.ShadowTexel, 1e-6f), part.ShadowDetail);
            part.ShadowDetail = detail;
            ref readonly var level = ref levels[m.LevelBase + Math.Clamp(detail - m.FirstDetail, 0, m.LevelCount - 1)];
            int end = level.FirstTriangle + level.TriangleCount;
            for (int t = level.FirstTriangle; t < end; t++)
            {
                var pl = planes[t];
                if (Vector3.Dot(new Vector3(pl.X, pl.Y, pl.Z), toward) <= 0) continue;
                shadow[shadowCount] = triangles[3 * t];
                shadow[shadowCount + 1] = triangles[3 * t + 1];
                shadow[shadowCount + 2] = triangles[3 * t + 2];
                shadowCount += 3;
            }
        }
    }
}
