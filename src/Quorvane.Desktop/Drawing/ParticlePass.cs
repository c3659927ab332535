using Quorvane.Platform;
using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>The scene's particles as camera-facing quads: lit by nothing, blended over the world, never
/// hiding each other (no depth writes); the alpha-blended ones first, then the additive ones.</summary>
internal sealed class ParticlePass : IWorldLayer
{
    static readonly VertexLayout Layout = new(ParticleVertex.Stride,
        new VertexLayout.Attribute(0, 3, Gl.Float, false, 0),
        new VertexLayout.Attribute(1, 4, Gl.UnsignedByte, true, 12),
        new VertexLayout.Attribute(2, 2, Gl.Float, false, 16));

    readonly ParticleBatch batch = new();
    readonly StreamedMesh mesh = new(Layout);
    readonly LoadedShader shader = new("particle", ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
    readonly int locViewProjection;

    public ParticlePass() { locViewProjection = shader.Location("viewProjection"); }

    public int Count => batch.AlphaQuads + batch.AdditiveQuads;
    public int DrawCalls { get; private set; }

    public void Draw(Engine engine, in WorldFrame frame)
    {
        DrawCalls = 0;
        batch.Build(engine.Rendering.Effects, frame.Right, frame.Up);
        if (Count == 0) return;
        mesh.Upload(batch.Vertices, batch.Indices);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        // A change of blend mode flushes raylib's own batch, which unbinds the shader: bind it after.
        if (batch.AlphaQuads > 0)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            shader.Use();
            shader.Set(locViewProjection, frame.ViewProjection);
            mesh.Draw(0, batch.AlphaQuads * 6);
            DrawCalls++;
        }
        if (batch.AdditiveQuads > 0)
        {
            Rlgl.SetBlendMode(BlendMode.Additive);
            shader.Use();
            shader.Set(locViewProjection, frame.ViewProjection);
            mesh.Draw(batch.AlphaQuads * 6, batch.AdditiveQuads * 6);
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        mesh.Dispose();
        shader.Dispose();
    }
}
