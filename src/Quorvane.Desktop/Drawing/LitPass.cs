using System.Numerics;
using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// The camera's pass over the lit surfaces: sunlight (through the shadow map), sky-to-ground ambient,
/// glow, tint and haze. The solids are drawn first, the moving ones then the still ones, each near to
/// far; then the see-through ones, blended, far to near, without writing depth.
/// </summary>
internal sealed class LitPass : IDisposable
{
    /// <summary>Solid triangles (as indices) drawn before they are handed to the renderer's threads.</summary>
    const int FlushIndices = 3 * 6000;
    /// <summary>How far either way of a pixel's place the shadow lookups go, in texels.</summary>
    const float ShadowSpread = 0.5f;

    readonly LoadedShader lit;
    readonly bool shadowsBuilt;
    readonly int locViewProjection, locCameraPos, locLightDir, locLightColor, locAmbientSky, locAmbientGround,
        locLightViewProjection, locShadowMap, locShadowStrength, locShadowFade, locShadowSpread, locCameraForward,
        locFogColor, locFogRange;
    int sinceFlush;

    public LitPass(bool shadows)
    {
        shadowsBuilt = shadows;
        lit = new LoadedShader("lit surface", ShaderSources.LitVertex, ShaderSources.Fragment(ShaderSources.LitFragment, shadows));
        locViewProjection = lit.Location("viewProjection");
        locCameraPos = lit.Location("cameraPos");
        locLightDir = lit.Location("lightDir");
        locLightColor = lit.Location("lightColor");
        locAmbientSky = lit.Location("ambientSky");
        locAmbientGround = lit.Location("ambientGround");
        locLightViewProjection = lit.Location("lightViewProjection");
        locShadowMap = lit.Location("shadowMap");
        locShadowStrength = lit.Location("shadowStrength");
        locShadowFade = lit.Location("shadowFade");
        locShadowSpread = lit.Location("shadowSpread");
        locCameraForward = lit.Location("cameraForward");
        locFogColor = lit.Location("fogColor");
        locFogRange = lit.Location("fogRange");
    }

    public int DrawCalls { get; private set; }

    /// <summary>The light and haze of a frame.</summary>
    public readonly record struct Lighting(Vector3 Direction, Vector3 Color, Vector3 AmbientSky, Vector3 AmbientGround, Vector3 Fog, Vector2 FogRange);

    /// <summary>The shadow map a frame is lit with: its view-projection, texture and size, how dark shadows are,
    /// and the distance over which they fade out.</summary>
    public readonly record struct Shadow(Matrix4x4 ViewProjection, uint Texture, int Size, float Strength, float Reach);

    /// <summary>Binds the shader with the frame's camera, light and shadow map (a strength of 0 takes no light away).</summary>
    public void Begin(in WorldFrame frame, in Lighting light, in Shadow shadow)
    {
        DrawCalls = 0;
        sinceFlush = 0;
        lit.Use();
        lit.Set(locViewProjection, frame.ViewProjection);
        lit.Set(locCameraPos, frame.Eye);
        lit.Set(locCameraForward, frame.Forward);
        lit.Set(locLightDir, light.Direction);
        lit.Set(locLightColor, light.Color);
        lit.Set(locAmbientSky, light.AmbientSky);
        lit.Set(locAmbientGround, light.AmbientGround);
        lit.Set(locFogColor, light.Fog);
        lit.Set(locFogRange, light.FogRange);
        if (!shadowsBuilt) return;
        lit.Set(locLightViewProjection, shadow.ViewProjection);
        lit.Set(locShadowStrength, Math.Clamp(shadow.Strength, 0f, 1f));
        lit.Set(locShadowFade, new Vector2(shadow.Reach, 1f / (0.25f * shadow.Reach)));
        lit.Set(locShadowSpread, new Vector2(ShadowSpread / Math.Max(1, shadow.Size)));
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadow.Texture);
        lit.Set(locShadowMap, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Draws solid triangles. The software renderer shades triangles only once they are handed over,
    /// so they go in pieces: its threads fill pixels while the next piece's corners are still being worked.</summary>
    public void DrawSolid(GpuIndices indices, GpuVertices vertices, int count)
    {
        for (int from = 0; from < count;)
        {
            int n = Math.Min(count - from, FlushIndices - sinceFlush);
            indices.Draw(vertices, from, n);
            DrawCalls++;
            from += n;
            sinceFlush += n;
            if (sinceFlush >= FlushIndices)
            {
                Gl.Flush();
                sinceFlush = 0;
            }
        }
    }

    /// <summary>Draws see-through triangles over what is there, blended, without writing depth.</summary>
    public void DrawSeeThrough(GpuIndices indices, GpuVertices vertices, int first, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        indices.Draw(vertices, first, count);
        DrawCalls++;
        Rlgl.EnableDepthMask();
    }

    /// <summary>Unbinds the shadow map.</summary>
    public void End()
    {
        if (!shadowsBuilt) return;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose() => lit.Dispose();
}
