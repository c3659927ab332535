using System.Numerics;
using Quorvane.Platform;
using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// The sun's shadow map, in two layers. The still map holds the depth of the parts kept still, drawn only
/// when they change or the light's box moves; the box is made larger than the view it must hold (by
/// <see cref="Room"/>), so the camera can travel a while before it is placed again. The map the world
/// is lit with is the still one with the moving casters drawn over it each frame: before they are drawn,
/// the rectangles last frame's casters covered are copied back from the still map.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    /// <summary>How much wider the light's box is than the sphere about the view it must hold.</summary>
    public const float Room = 0.25f;
    /// <summary>Rectangles kept of where the moving casters drew; beyond this count they are merged.</summary>
    const int MaxRects = 24;
    static readonly VertexLayout CasterLayout = new(12, new VertexLayout.Attribute(0, 3, Gl.Float, false, 0));

    readonly ShadowMap still, working;
    readonly LoadedShader depth;
    readonly int locViewProjection;
    readonly StreamedMesh casters = new(CasterLayout);
    readonly GpuIndices stillIndices = new();
    readonly TexelRect[] drawn = new TexelRect[MaxRects];
    int drawnCount;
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

    /// <param name="resolution">Texels across the view's sphere; the map is wider by <see cref="Room"/>.</param>
    public ShadowPass(int resolution)
    {
        Size = Math.Max(64, (int)MathF.Round(resolution * (1 + Room) / 32f) * 32);
        still = new ShadowMap(Size);
        working = new ShadowMap(Size);
        depth = new LoadedShader("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        locViewProjection = depth.Location("viewProjection");
    }

    public int Size { get; }
    /// <summary>The light's view-projection of the box the maps hold.</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    /// <summary>The width of one texel in metres.</summary>
    public float Texel { get; private set; }
    /// <summary>The depth texture the world is lit with.</summary>
    public uint DepthTexture => working.DepthTexture;
    /// <summary>How many times the still map has been drawn.</summary>
    public int StillDraws { get; private set; }
    /// <summary>Texels copied back from the still map last frame.</summary>
    public int RestoredTexels { get; private set; }

    /// <summary>Keeps the light's box while the sphere about the view (<paramref name="viewCentre"/>,
    /// <paramref name="viewRadius"/>) stays inside it and the light has not turned; otherwise places it
    /// anew about the view. True when it was placed anew (the still map must be drawn again).</summary>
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
        return true;
    }

    /// <summary>Forgets where the box was (shadows went off): the next frame with shadows places it anew.</summary>
    public void Forget() => placed = false;

    /// <summary>Brings the lighting map up to date: the still map drawn again when <paramref name="redrawStill"/>
    /// (from <paramref name="stillGeometry"/>'s shadow indices into <paramref name="stillVertices"/>), the moving
    /// casters' rectangles of last frame restored, then this frame's moving casters drawn over.</summary>
    public void Draw(GpuVertices stillVertices, StillGeometry stillGeometry, bool redrawStill, WorldBatch batch, int width, int height)
    {
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        if (redrawStill)
        {
            stillIndices.Upload(stillGeometry.ShadowIndices);
            still.Begin(clear: true);
            depth.Use();
            depth.Set(locViewProjection, ViewProjection);
            stillIndices.Draw(stillVertices, 0, stillGeometry.ShadowIndexCount);
            still.End(width, height);
            StillDraws++;
            drawnCount = 0;
            Restore(new TexelRect(0, 0, Size, Size));
            RestoredTexels = Size * Size;
        }
        else
        {
            RestoredTexels = 0;
            for (int i = 0; i < drawnCount; i++)
            {
                Restore(drawn[i]);
                RestoredTexels += drawn[i].Area;
            }
        }

        casters.Upload(batch.CasterVertices, batch.CasterIndices);
        working.Begin(clear: false);
        depth.Use();
        depth.Set(locViewProjection, ViewProjection);
        casters.Draw(0, batch.CasterIndices.Length);
        working.End(width, height);
        Record(batch.CasterBounds);
    }

    /// <summary>Copies a rectangle of the still map's depth into the lighting map.</summary>
    void Restore(in TexelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(Gl.ReadFramebuffer, still.Framebuffer);
        Rlgl.BindFramebuffer(Gl.DrawFramebuffer, working.Framebuffer);
        Gl.BlitFramebuffer(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, Gl.DepthBufferBit, Gl.Nearest);
        Rlgl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    /// <summary>Keeps the rectangles of texels the casters (spheres) may have drawn into, merged into a few.</summary>
    void Record(ReadOnlySpan<Vector4> bounds)
    {
        drawnCount = 0;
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
        working.Dispose();
        depth.Dispose();
        casters.Dispose();
        stillIndices.Dispose();
    }
}
