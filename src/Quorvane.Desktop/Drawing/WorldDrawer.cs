using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// Draws the 3D world of a scene each frame: the light's shadow pass, the solid surfaces, the
/// see-through ones far to near, then the particles. Everything is merged into a few large meshes
/// (see <see cref="WorldBatch"/>), so the number of draw calls does not grow with the scene.
/// The camera's own view and projection (or the one the game set) are used as they stand.
/// </summary>
internal sealed class WorldDrawer : IDisposable
{
    static readonly Quat DefaultLightRotation = Rotations.FromEuler(50f, -30f, 0f);
    /// <summary>The light's settings when the scene has no light (its values are a light's defaults).</summary>
    static readonly DirectionalLight DefaultLight = new();

    readonly DrawSettings settings;
    readonly WorldBatch batch;
    readonly ParticleBatch particles = new();
    readonly GpuMesh worldMesh = new(WorldVertex.Stride,
        new GpuMesh.Attribute(0, 3, Gl.Float, false, 0),
        new GpuMesh.Attribute(1, 4, Gl.UnsignedByte, true, 12),
        new GpuMesh.Attribute(2, 4, Gl.UnsignedByte, true, 16),
        new GpuMesh.Attribute(3, 4, Gl.UnsignedByte, true, 20));
    readonly GpuMesh particleMesh = new(ParticleVertex.Stride,
        new GpuMesh.Attribute(0, 3, Gl.Float, false, 0),
        new GpuMesh.Attribute(1, 4, Gl.UnsignedByte, true, 12),
        new GpuMesh.Attribute(2, 2, Gl.Float, false, 16));
    readonly LoadedShader lit, depth, particle;
    // Two shadow maps used in turn: a frame lights the world with the map drawn at the end of the frame
    // before, then draws the next one. The software renderer then never waits for a shadow map to be
    // finished in the middle of a frame; shadows trail moving things by one frame.
    readonly ShadowMap[] shadowMaps = [];
    readonly Matrix4x4[] shadowMatrices = new Matrix4x4[2];
    int shadowRead = -1;
    Vec3 shadowEye;
    /// <summary>A camera that jumps further than this in a frame (a cut, a new scene) gets its shadows redrawn at once.</summary>
    const float CutDistance = 2f;
    /// <summary>Solid triangles (as indices) drawn on screen before they are handed to the renderer's threads.</summary>
    const int FlushIndices = 3 * 6000;
    readonly int locViewProjection, locCameraPos, locLightDir, locLightColor, locAmbientSky, locAmbientGround,
        locLightViewProjection, locShadowMap, locShadowStrength, locShadowFade, locCameraForward,
        locFogColor, locFogRange, locDepthViewProjection, locParticleViewProjection;

    public WorldDrawer(DrawSettings settings)
    {
        this.settings = settings;
        batch = new WorldBatch(new ShapeMeshes());
        lit = new LoadedShader("lit surface", ShaderSources.LitVertex, ShaderSources.Fragment(ShaderSources.LitFragment, settings.Shadows));
        depth = new LoadedShader("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        particle = new LoadedShader("particle", ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
        if (settings.Shadows) shadowMaps = [new ShadowMap(settings.ShadowResolution), new ShadowMap(settings.ShadowResolution)];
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
        locCameraForward = lit.Location("cameraForward");
        locFogColor = lit.Location("fogColor");
        locFogRange = lit.Location("fogRange");
        locDepthViewProjection = depth.Location("viewProjection");
        locParticleViewProjection = particle.Location("viewProjection");
    }

    public int RendererCount => batch.RendererCount;
    public int TriangleCount => batch.TriangleCount;
    /// <summary>Triangles drawn into the shadow map and on screen in the last frame.</summary>
    public int ShadowTriangleCount => batch.ShadowTriangleCount;
    public int SightTriangleCount => batch.SightTriangleCount;
    public int ParticleCount => particles.AlphaQuads + particles.AdditiveQuads;
    public int DrawCalls { get; private set; }

    /// <summary>Draws the scene of <paramref name="engine"/> into the bound window framebuffer of the given size.
    /// Call between BeginDrawing and the 2D pass.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        var rendering = engine.Rendering;
        var view = ViewOf(rendering, out var projection, out var eye, out var eyeRotation, out var background);
        var viewProjection = projection * view;
        var forward = Vector3.Transform(Rotations.Forward, eyeRotation);
        var sceneLight = rendering.MainLight;
        var light = sceneLight ?? DefaultLight;
        DrawCalls = 0;

        // Where the shadow map looks, worked out first so the batch can keep what casts into it.
        var batchView = BatchView.Of(view, projection, eye, forward, height);
        // Past the end of the haze everything has the background's colour: nothing there need be drawn.
        batchView.HazeEnd = MathF.Max(light.fogStart, light.fogEnd);
        bool shadows = shadowMaps.Length > 0 && light.shadows;
        var lightViewProjection = Matrix4x4.Identity;
        if (shadows && Matrix4x4.Invert(viewProjection, out var inverse))
        {
            var lightRotation = sceneLight?.Object.Rotation ?? DefaultLightRotation;
            float reach = MathF.Max(1f, light.shadowDistance);
            lightViewProjection = ShadowFit.Fit(inverse, eye, forward, reach, lightRotation, shadowMaps[0].Resolution, out float texel);
            batchView = batchView.WithShadows(lightViewProjection, texel, reach, Vector3.Transform(Rotations.Forward, lightRotation));
        }
        else shadows = false;
        if (!shadows) shadowRead = -1;

        batch.Build(rendering.Renderers, batchView);
        worldMesh.Upload(batch.Vertices, batch.Indices);
        particles.Build(rendering.Effects, Vector3.Transform(Rotations.Right, eyeRotation), Vector3.Transform(Rotations.Up, eyeRotation));
        particleMesh.Upload(particles.Vertices, particles.Indices);

        // raylib flushes its own batch (and unbinds shaders) when the blend mode changes: settle it first.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();

        // The first frame with shadows has no map from before, and after a cut the one from before
        // looks elsewhere: draw one now.
        if (shadows && (shadowRead < 0 || Vector3.Distance(eye, shadowEye) > CutDistance))
        {
            shadowRead = Math.Max(shadowRead, 0);
            DrawShadowMap(shadowRead, lightViewProjection, width, height);
        }
        shadowEye = eye;

        // Clear to the camera's background.
        Raylib.ClearBackground(ToColor(background));
        Rlgl.EnableDepthTest();

        lit.Use();
        lit.Set(locViewProjection, viewProjection);
        lit.Set(locCameraPos, eye);
        lit.Set(locCameraForward, forward);
        lit.Set(locLightDir, sceneLight != null ? Vector3.Normalize(sceneLight.Direction) : Vector3.Transform(Rotations.Forward, DefaultLightRotation));
        lit.Set(locLightColor, Rgb(light.color) * light.intensity);
        lit.Set(locAmbientSky, Rgb(light.ambientSky));
        lit.Set(locAmbientGround, Rgb(light.ambientGround));
        lit.Set(locFogColor, Rgb(background));
        lit.Set(locFogRange, new Vector2(light.fogStart, light.fogEnd));
        if (shadowMaps.Length > 0)
        {
            // Without shadows this frame the map is still bound, but takes no light away.
            lit.Set(locLightViewProjection, shadows ? shadowMatrices[shadowRead] : Matrix4x4.Identity);
            lit.Set(locShadowStrength, shadows ? Math.Clamp(light.shadowStrength, 0f, 1f) : 0f);
            float reach = MathF.Max(1f, light.shadowDistance);
            lit.Set(locShadowFade, new Vector2(reach, 1f / (0.25f * reach)));
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowMaps[shadows ? shadowRead : 0].DepthTexture);
            lit.Set(locShadowMap, 1);
        }
        // The software renderer shades a batch of triangles only once it is handed over: hand the solids
        // over in pieces, so its threads fill pixels while the next piece's corners are still being worked.
        int sinceFlush = 0;
        foreach (ref readonly var c in batch.Chunks) DrawInPieces(c, c.SightIndexStart, c.SolidIndexEnd, ref sinceFlush);
        if (batch.HasTransparent)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            foreach (ref readonly var c in batch.Chunks)
            {
                if (c.IndexEnd <= c.SolidIndexEnd) continue;
                worldMesh.Draw(c.VertexStart, c.IndexStart + c.SolidIndexEnd, c.IndexEnd - c.SolidIndexEnd);
                DrawCalls++;
            }
            Rlgl.EnableDepthMask();
        }
        if (shadowMaps.Length > 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        // Particles: lit by nothing, blended over the world, never hiding each other. A change of
        // blend mode flushes raylib's own batch, which unbinds the shader: bind it after.
        if (particles.AlphaQuads + particles.AdditiveQuads > 0)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Rlgl.EnableColorBlend();
            if (particles.AlphaQuads > 0)
            {
                Rlgl.SetBlendMode(BlendMode.Alpha);
                particle.Use();
                particle.Set(locParticleViewProjection, viewProjection);
                particleMesh.Draw(0, 0, particles.AlphaQuads * 6);
                DrawCalls++;
            }
            if (particles.AdditiveQuads > 0)
            {
                Rlgl.SetBlendMode(BlendMode.Additive);
                particle.Use();
                particle.Set(locParticleViewProjection, viewProjection);
                particleMesh.Draw(0, particles.AlphaQuads * 6, particles.AdditiveQuads * 6);
                DrawCalls++;
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        // The next frame's shadow map, from this frame's casters.
        if (shadows)
        {
            int write = 1 - shadowRead;
            DrawShadowMap(write, lightViewProjection, width, height);
            shadowRead = write;
        }

        // Hand the state back as raylib's 2D drawing expects it.
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Draws the shadow casters' depth, as the light sees them, into one of the two maps.</summary>
    void DrawShadowMap(int index, in Matrix4x4 lightViewProjection, int width, int height)
    {
        shadowMatrices[index] = lightViewProjection;
        var map = shadowMaps[index];
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        map.Begin();
        depth.Use();
        depth.Set(locDepthViewProjection, lightViewProjection);
        foreach (ref readonly var c in batch.Chunks)
        {
            worldMesh.Draw(c.VertexStart, c.IndexStart, c.CasterIndexEnd);
            DrawCalls++;
        }
        map.End(width, height);
    }

    /// <summary>Draws the indices from <paramref name="from"/> to <paramref name="to"/> of a chunk, handing
    /// what is drawn to the renderer's threads every <see cref="FlushIndices"/>.</summary>
    void DrawInPieces(in WorldBatch.Chunk c, int from, int to, ref int sinceFlush)
    {
        while (from < to)
        {
            int count = Math.Min(to - from, FlushIndices - sinceFlush);
            worldMesh.Draw(c.VertexStart, c.IndexStart + from, count);
            DrawCalls++;
            from += count;
            sinceFlush += count;
            if (sinceFlush >= FlushIndices)
            {
                Gl.Flush();
                sinceFlush = 0;
            }
        }
    }

    /// <summary>The main camera's view and projection, or a default view of the origin when the scene has no camera.</summary>
    static Matrix4x4 ViewOf(RenderingSystem rendering, out Matrix4x4 projection, out Vec3 eye, out Quat rotation, out ColorRGBA background)
    {
        Camera? camera = null;
        var cameras = rendering.Cameras;
        for (int i = 0; i < cameras.Count && camera == null; i++)
            if (cameras[i].isMain && cameras[i].IsActiveAndEnabled) camera = cameras[i];
        for (int i = 0; i < cameras.Count && camera == null; i++)
            if (cameras[i].IsActiveAndEnabled) camera = cameras[i];
        if (camera != null)
        {
            projection = camera.ProjectionMatrix;
            eye = camera.Object.Position;
            rotation = camera.Object.Rotation;
            background = camera.backgroundColor;
            // Drawn through the shaken view; the shadows and the detail keep to the steady eye.
            return camera.DrawViewMatrix;
        }
        eye = new Vec3(0, 12, -14);
        rotation = Rotations.LookRotation(-eye, Rotations.Up);
        background = new ColorRGBA(0.55f, 0.75f, 0.95f);
        float aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        float t = 1f / MathF.Tan(50f * MathF.PI / 360f);
        const float n = 0.3f, f = 500f;
        projection = new Matrix4x4(t / aspect, 0, 0, 0, 0, t, 0, 0, 0, 0, -(f + n) / (f - n), -2 * f * n / (f - n), 0, 0, -1, 0);
        return ViewMath.View(eye, rotation);
    }

    static Vector3 Rgb(ColorRGBA c) => new(c.R, c.G, c.B);

    public static Color ToColor(ColorRGBA c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255 + 0.5f));

    public void Dispose()
    {
        worldMesh.Dispose();
        particleMesh.Dispose();
        foreach (var map in shadowMaps) map.Dispose();
        lit.Dispose();
        depth.Dispose();
        particle.Dispose();
    }
}
