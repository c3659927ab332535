using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>A square depth texture the light's pass draws into and the lit shader samples (compared and
/// filtered), or that is only read texel by texel (<c>compared</c> false).</summary>
internal sealed class ShadowMap : IDisposable
{
    readonly uint framebuffer;
    public uint Framebuffer => framebuffer;

    public ShadowMap(int resolution, bool compared = true)
    {
        Resolution = resolution;
        framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
            throw new DrawingException("The graphics driver cannot draw into a depth texture for shadows.");
        Rlgl.DisableFramebuffer();
        // Sampled as a shadow texture: each lookup compares and filters 2x2 texels in one go.
        Rlgl.EnableTexture(DepthTexture);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureCompareMode, compared ? Gl.CompareRefToTexture : Gl.None);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureCompareFunc, Gl.Lequal);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureMinFilter, compared ? Gl.Linear : Gl.Nearest);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureMagFilter, compared ? Gl.Linear : Gl.Nearest);
        Rlgl.DisableTexture();
    }

    public int Resolution { get; }
    public uint DepthTexture { get; }

    /// <summary>Binds the map (clearing its depth if asked); drawing goes into it until <see cref="End"/>.
    /// Casters' depth is pushed back by slope against surfaces shadowing themselves, unless <paramref name="offset"/> is false.</summary>
    public void Begin(bool clear, bool offset = true)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Resolution, Resolution);
        if (clear) Rlgl.ClearScreenBuffers();
        if (!offset) return;
        Gl.Enable(Gl.PolygonOffsetFill);
        Gl.PolygonOffset(2.0f, 4.0f);
    }

    public void End(int screenWidth, int screenHeight)
    {
        Gl.Disable(Gl.PolygonOffsetFill);
        Gl.PolygonOffset(0, 0);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(DepthTexture);
    }
}
