using System.Numerics;
using Quorvane.Platform;
using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// The sun's shadow map, in layers. The still map holds the depth of the parts kept still, drawn only when
/// they change or the light's box moves; the box is made larger than the view it must hold (by
/// <see cref="Room"/>), so the camera can travel a while before it is placed again. The maps the world is
/// lit with are the still one with the moving casters drawn over it: before they are drawn, the rectangles
/// the casters covered when that map was last drawn are copied back from the still map. Two such maps are
/// used in turn: a frame is lit with the one drawn at the end of the frame before, then draws the next, so
/// the software renderer never waits in the middle of a frame for a shadow map to be finished (moving
/// shadows trail by a frame). The first frame, and one after a cut or a turn of the light, draws its own.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    /// <summary>How much wider the light's box is than the sphere about the view it must hold.</summary>
    public const float Room = 0.25f;
    /// <summary>Rectangles kept of where the moving casters drew; beyond this count they are merged.</summary>
    const int MaxRects = 24;
    static readonly VertexLayout CasterLayout = new(12, new VertexLayout.Attribute(0, 3, Gl.Float, false, 0));
    static readonly VertexLayout CopyLayout = new(8, new VertexLayout.Attribute(0, 2, Gl.Float, false, 0));

    /// <summary>A map the world is lit with, and what it was drawn from.</summary>
    sealed class LightingMap(int size)
    {
        public readonly ShadowMap Map = new(size);
        public Matrix4x4 ViewProjection;
        public Quat Light;
        /// <summary>The still map's drawing it was last copied from whole (-1: never).</summary>
        public int StillDrawing = -1;
        public readonly TexelRect[] Drawn = new TexelRect[MaxRects];
        public int DrawnCount;
    }

    readonly ShadowMap still;
    readonly LightingMap[] maps;
    readonly LoadedShader depth, copy;
    readonly int locViewProjection, locSource;
    // The rectangles to copy back this time, as two triangles each in clip space.
    readonly StreamedMesh copies = new(CopyLayout);
    readonly Vector2[] copyCorners = new Vector2[4 * MaxRects];
    readonly uint[] copyIndices = new uint[6 * MaxRects];
    readonly StreamedMesh casters = new(CasterLayout);
    readonly GpuIndices stillIndices = new();
    int read = -1;
    bool drewNow, stillDue;
    bool placed;
    Vec3 boxCentre;
    float boxRadius;
    Quat boxLight;

    /// <summary>A rectangle of texels, from (X0, Y0) up to but not including (X1, Y1).</summary>
    public record struct TexelRect(int X0, int Y0, int X1, int Y1)
    {
        public readonly int Area => (X1 - X0) * (Y1 - Y0);
        public readonly TexelRect Union(in TexelRect o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }

    /// <param name="resolution">Texels across the view's sphere; the maps are wider by <see cref="Room"/>.</param>
    public ShadowPass(int resolution)
    {
        Size = Math.Max(64, (int)MathF.Round(resolution * (1 + Room) / 32f) * 32);
        // Only ever read texel by texel, when copied into a lighting map.
        still = new ShadowMap(Size, compared: false);
        maps = [new LightingMap(Size), new LightingMap(Size)];
        depth = new LoadedShader("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        locViewProjection = depth.Location("viewProjection");
        copy = new LoadedShader("depth copy", ShaderSources.DepthCopyVertex, ShaderSources.DepthCopyFragment);
        locSource = copy.Location("source");
        for (int i = 0; i < MaxRects; i++)
        {
            uint v = (uint)(4 * i);
            copyIndices[6 * i] = v; copyIndices[6 * i + 1] = v + 1; copyIndices[6 * i + 2] = v + 2;
            copyIndices[6 * i + 3] = v; copyIndices[6 * i + 4] = v + 2; copyIndices[6 * i + 5] = v + 3;
        }
    }

    public int Size { get; }
    /// <summary>The light's view-projection of the box the maps are drawn in from now on.</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    /// <summary>The width of one texel in metres.</summary>
    public float Texel { get; private set; }
    /// <summary>The map this frame is lit with, and its view-projection (after <see cref="Ready"/>).</summary>
    public uint LightingTexture => maps[Math.Max(read, 0)].Map.DepthTexture;
    public Matrix4x4 LightingViewProjection => maps[Math.Max(read, 0)].ViewProjection;
    /// <summary>How many times the still map has been drawn.</summary>
    public int StillDraws { get; private set; }
    /// <summary>Texels copied back from the still map so far.</summary>
    public long RestoredTexels { get; private set; }

    /// <summary>Keeps the light's box while the sphere about the view (<paramref name="viewCentre"/>,
    /// <paramref name="viewRadius"/>) stays inside it and the light has not turned; otherwise places it
    /// anew about the view. True when it was placed anew (the still map is then due to be drawn again).</summary>
    public bool Place(Vec3 viewCentre, float viewRadius, Quat lightRotation)
    {
        // Kept while it holds the view (its centre sits up to a texel from where it was asked for) and the
        // view has not shrunk much (a narrower lens wants finer texels).
        if (placed && boxLight == lightRotation && viewRadius >= 0.6f * boxRadius
            && Vector3.Distance(viewCentre, boxCentre) + viewRadius <= boxRadius - 2 * Texel) return false;
        float wanted = MathF.Max(1f, MathF.Ceiling(viewRadius * (1 + Room)));
        placed = true;
        boxLight = lightRotation;
        boxRadius = wanted;
        boxCentre = viewCentre;
        ViewProjection = ShadowFit.Box(viewCentre, wanted, lightRotation, Size, out float texel);
        Texel = texel;
        stillDue = true;
        return true;
    }

    /// <summary>The still parts' casters changed: the still map is due to be drawn again (from the still geometry's shadow indices).</summary>
    public void StillChanged() => stillDue = true;

    /// <summary>True when the still map will be drawn again this frame (its shadow indices must be made first).</summary>
    public bool StillDue => stillDue;

    /// <summary>Forgets the box and the maps (shadows went off): the next frame with shadows starts afresh.</summary>
    public void Forget()
    {
        placed = false;
        read = -1;
    }

    /// <summary>True when this frame must draw the map it is lit with before it is lit: there is none yet,
    /// the camera has cut (<paramref name="cut"/>) or the light has turned since the last one was drawn.</summary>
    public bool NeedsMapNow(bool cut) => read < 0 || cut || maps[read].Light != boxLight;

    /// <summary>Draws the map this frame is lit with now, from this frame's casters (when <see cref="NeedsMapNow"/>).</summary>
    public void Ready(GpuVertices stillVertices, StillGeometry stillGeometry, WorldBatch batch, int width, int height)
    {
        int k = read < 0 ? 0 : 1 - read;
        Write(k, stillVertices, stillGeometry, batch, width, height);
        read = k;
        drewNow = true;
    }

    /// <summary>After the frame's lit pass: draws the map the next frame is lit with, from this frame's casters
    /// (unless this frame drew its own).</summary>
    public void Advance(GpuVertices stillVertices, StillGeometry stillGeometry, WorldBatch batch, int width, int height)
    {
        if (drewNow)
        {
            drewNow = false;
            return;
        }
        int k = 1 - read;
        Write(k, stillVertices, stillGeometry, batch, width, height);
        read = k;
    }

    /// <summary>Brings lighting map <paramref name="k"/> up to date: the still map drawn again if it is due, then the
    /// rectangles the moving casters last covered in it copied back from the still map (all of it when the
    /// still map has changed since), then this frame's moving casters drawn over.</summary>
    void Write(int k, GpuVertices stillVertices, StillGeometry stillGeometry, WorldBatch batch, int width, int height)
    {
        var m = maps[k];
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        if (stillDue)
        {
            stillIndices.Upload(stillGeometry.ShadowIndices);
            still.Begin(clear: true);
            depth.Use();
            depth.Set(locViewProjection, ViewProjection);
            stillIndices.Draw(stillVertices, 0, stillGeometry.ShadowIndexCount);
            still.End(width, height);
            StillDraws++;
            stillDue = false;
        }
        if (m.StillDrawing != StillDraws)
        {
            m.Drawn[0] = new TexelRect(0, 0, Size, Size);
            m.DrawnCount = 1;
            m.StillDrawing = StillDraws;
        }
        for (int i = 0; i < m.DrawnCount; i++) RestoredTexels += m.Drawn[i].Area;
        m.Map.Begin(clear: false, offset: false);
        Restore(m.Drawn, m.DrawnCount);

        casters.Upload(batch.CasterVertices, batch.CasterIndices);
        Gl.Enable(Gl.PolygonOffsetFill);
        Gl.PolygonOffset(2.0f, 4.0f);
        depth.Use();
        depth.Set(locViewProjection, ViewProjection);
        casters.Draw(0, batch.CasterIndices.Length);
        m.Map.End(width, height);
        m.ViewProjection = ViewProjection;
        m.Light = boxLight;
        m.DrawnCount = Record(batch.CasterBounds, m.Drawn);
    }

    /// <summary>Copies rectangles of the still map's depth into the bound lighting map. They are drawn, not
    /// blitted: a blit would make the software renderer finish everything it has been given first.</summary>
    void Restore(TexelRect[] rects, int count)
    {
        if (count == 0) return;
        float scale = 2f / Size;
        for (int i = 0; i < count; i++)
        {
            var r = rects[i];
            float x0 = r.X0 * scale - 1, y0 = r.Y0 * scale - 1, x1 = r.X1 * scale - 1, y1 = r.Y1 * scale - 1;
            copyCorners[4 * i] = new Vector2(x0, y0);
            copyCorners[4 * i + 1] = new Vector2(x1, y0);
            copyCorners[4 * i + 2] = new Vector2(x1, y1);
            copyCorners[4 * i + 3] = new Vector2(x0, y1);
        }
        copies.Upload(new ReadOnlySpan<Vector2>(copyCorners, 0, 4 * count), new ReadOnlySpan<uint>(copyIndices, 0, 6 * count));
        Rlgl.DisableBackfaceCulling();
        Gl.DepthFunc(Gl.Always);
        copy.Use();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(still.DepthTexture);
        copy.Set(locSource, 0);
        copies.Draw(0, 6 * count);
        Rlgl.DisableTexture();
        Gl.DepthFunc(Gl.Lequal);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The rectangles of texels the casters (spheres) may have drawn into, merged into a few.</summary>
    int Record(ReadOnlySpan<Vector4> bounds, TexelRect[] drawn)
    {
        int drawnCount = 0;
        var m = ViewProjection;
        float half = Size * 0.5f;
        foreach (var b in bounds)
        {
            var c = ViewMath.Project(m, new Vec3(b.X, b.Y, b.Z));
            float r = b.W / Texel;
            var rect = new TexelRect(
                Math.Max(0, (int)MathF.Floor((c.X + 1) * half - r) - 1), Math.Max(0, (int)MathF.Floor((c.Y + 1) * half - r) - 1),
                Math.Min(Size, (int)MathF.Ceiling((c.X + 1) * half + r) + 1), Math.Min(Size, (int)MathF.Ceiling((c.Y + 1) * half + r) + 1));
            if (rect.X0 >= rect.X1 || rect.Y0 >= rect.Y1) continue;
            drawnCount = Merge(drawn, drawnCount, rect);
        }
        return drawnCount;
    }

    /// <summary>Adds a rectangle to a list: into one it overlaps or lies close to (when their union wastes
    /// little), else as a new one; when the list is full, into the one it grows least.</summary>
    internal static int Merge(TexelRect[] rects, int count, TexelRect rect)
    {
        int best = -1;
        long bestGrowth = long.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var u = rects[i].Union(rect);
            long growth = (long)u.Area - rects[i].Area;
            if (u.Area <= (rects[i].Area + rect.Area) * 5L / 4)
            {
                rects[i] = u;
                return count;
            }
            if (growth < bestGrowth)
            {
                bestGrowth = growth;
                best = i;
            }
        }
        if (count < rects.Length)
        {
            rects[count] = rect;
            return count + 1;
        }
        rects[best] = rects[best].Union(rect);
        return count;
    }

    public void Dispose()
    {
        still.Dispose();
        foreach (var m in maps) m.Map.Dispose();
        depth.Dispose();
        casters.Dispose();
        stillIndices.Dispose();
        copy.Dispose();
        copies.Dispose();
    }
}
