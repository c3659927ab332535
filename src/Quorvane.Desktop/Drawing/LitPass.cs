using System.Numerics;
using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// The camera's pass over the lit surfaces: sunlight (through the shadow map), sky-to-ground ambient,
/// glow, tint and haze. Two builds of the shader: one that looks the shadow map up, and one for surfaces
/// no shadow can fall on (turned from the sun, or beyond the shadows' reach), which are lit the same but
/// skip the lookups, the dearest part of a pixel. Solids are drawn before see-through parts, which are
/// blended, far to near, without writing depth.
/// </summary>
internal sealed class LitPass : IDisposable
{
    /// <summary>How far either way of a pixel's place the shadow lookups go, in texels.</summary>
    const float ShadowSpread = 0.5f;

    /// <summary>One build of the lit shader and its uniforms' locations.</summary>
    sealed class Program : IDisposable
    {
        public readonly LoadedShader Shader;
        public readonly int ViewProjection, CameraPos, LightDir, LightColor, AmbientSky, AmbientGround,
            LightViewProjection, ShadowMap, ShadowStrength, ShadowFade, ShadowSpread, FogColor, FogRange;

        public Program(string name, bool shadows)
        {
            Shader = new LoadedShader(name, ShaderSources.Build(ShaderSources.LitVertex, shadows), ShaderSources.Build(ShaderSources.LitFragment, shadows));
            ViewProjection = Shader.Location("viewProjection");
            CameraPos = Shader.Location("cameraPos");
            LightDir = Shader.Location("lightDir");
            LightColor = Shader.Location("lightColor");
            AmbientSky = Shader.Location("ambientSky");
            AmbientGround = Shader.Location("ambientGround");
            LightViewProjection = Shader.Location("lightViewProjection");
            ShadowMap = Shader.Location("shadowMap");
            ShadowStrength = Shader.Location("shadowStrength");
            ShadowFade = Shader.Location("shadowFade");
            ShadowSpread = Shader.Location("shadowSpread");
            FogColor = Shader.Location("fogColor");
            FogRange = Shader.Location("fogRange");
        }

        public void Dispose() => Shader.Dispose();
    }

    readonly Program plain;
    readonly Program? shadowed;
    Program? bound;
    bool shadowing;

    /// <param name="shadows">Whether shadows can be drawn at all (else only the plain build is made).</param>
    public LitPass(bool shadows)
    {
        plain = new Program("lit surface", shadows: false);
        if (shadows) shadowed = new Program("shadowed lit surface", shadows: true);
    }

    public int DrawCalls { get; private set; }

    /// <summary>The light and haze of a frame.</summary>
    public readonly record struct Lighting(Vector3 Direction, Vector3 Color, Vector3 AmbientSky, Vector3 AmbientGround, Vector3 Fog, Vector2 FogRange);

    /// <summary>The shadow map a frame is lit with: its view-projection, texture and size, how dark shadows are,
    /// and the distance over which they fade out. A strength of 0 (or no texture) means no shadows this frame.</summary>
    public readonly record struct Shadow(Matrix4x4 ViewProjection, uint Texture, int Size, float Strength, float Reach);

    /// <summary>Gives both builds the frame's camera, light and shadow map.</summary>
    public void Begin(in WorldFrame frame, in Lighting light, in Shadow shadow)
    {
        DrawCalls = 0;
        bound = null;
        Set(plain, frame, light);
        shadowing = shadowed != null && shadow.Texture != 0 && shadow.Strength > 0;
        if (!shadowing) return;
        var s = shadowed!;
        Set(s, frame, light);
        s.Shader.Set(s.LightViewProjection, shadow.ViewProjection);
        s.Shader.Set(s.ShadowStrength, Math.Clamp(shadow.Strength, 0f, 1f));
        s.Shader.Set(s.ShadowFade, FadePlane(shadow.ViewProjection, frame.Eye, frame.Forward, shadow.Reach));
        s.Shader.Set(s.ShadowSpread, new Vector2(ShadowSpread / Math.Max(1, shadow.Size)));
        s.Shader.Set(s.ShadowMap, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadow.Texture);
        Rlgl.ActiveTextureSlot(0);
    }

    static void Set(Program p, in WorldFrame frame, in Lighting light)
    {
        var sh = p.Shader;
        sh.Set(p.ViewProjection, frame.ViewProjection);
        sh.Set(p.CameraPos, frame.Eye);
        sh.Set(p.LightDir, light.Direction);
        sh.Set(p.LightColor, light.Color);
        sh.Set(p.AmbientSky, light.AmbientSky);
        sh.Set(p.AmbientGround, light.AmbientGround);
        sh.Set(p.FogColor, light.Fog);
        sh.Set(p.FogRange, light.FogRange);
    }

    /// <summary>How strongly a shadow darkens, as a plane over the shadow map's coordinates (0..1 each way):
    /// full strength up to three quarters of <paramref name="reach"/> ahead of the eye, fading out to none at
    /// the reach. The map is orthographic, so its coordinates are a linear function of the world's and the
    /// depth ahead of the eye is a linear function of them.</summary>
    public static Vector4 FadePlane(in Matrix4x4 lightViewProjection, Vector3 eye, Vector3 forward, float reach)
    {
        if (!Matrix4x4.Invert(lightViewProjection, out var inverse)) return new Vector4(0, 0, 0, 1);
        float scale = 1f / (0.25f * reach);
        float At(float x, float y, float z)
        {
            var p = ViewMath.Project(inverse, new Vector3(2 * x - 1, 2 * y - 1, 2 * z - 1));
            return (reach - Vector3.Dot(p - eye, forward)) * scale;
        }
        float origin = At(0, 0, 0);
        return new Vector4(At(1, 0, 0) - origin, At(0, 1, 0) - origin, At(0, 0, 1) - origin, origin);
    }

    /// <summary>True when this frame has shadows (surfaces that can receive them are drawn with <c>shadowed</c> true).</summary>
    public bool Shadowing => shadowing;

    void Use(bool withShadows)
    {
        var p = withShadows && shadowing ? shadowed! : plain;
        if (bound == p) return;
        p.Shader.Use();
        bound = p;
    }

    /// <summary>Draws solid triangles, with the shadow lookups or without.</summary>
    public void DrawSolid(GpuIndices indices, GpuVertices vertices, int first, int count, bool withShadows)
    {
        if (count <= 0) return;
        Use(withShadows);
        indices.Draw(vertices, first, count);
        DrawCalls++;
    }

    /// <summary>Hands what has been drawn so far to the renderer's threads, so they fill its pixels while the
    /// rest is still being worked out. (Each hand-over is a step the software renderer's threads take
    /// together: a few large ones serve better than many small ones.)</summary>
    public static void HandOver() => Gl.Flush();

    /// <summary>Draws see-through triangles over what is there, blended, without writing depth.</summary>
    public void DrawSeeThrough(GpuIndices indices, GpuVertices vertices, int first, int count)
    {
        if (count <= 0) return;
        Use(withShadows: true);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        indices.Draw(vertices, first, count);
        DrawCalls++;
        Rlgl.EnableDepthMask();
    }

    /// <summary>Unbinds the shadow map.</summary>
    public void End()
    {
        if (!shadowing) return;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        plain.Dispose();
        shadowed?.Dispose();
    }
}
