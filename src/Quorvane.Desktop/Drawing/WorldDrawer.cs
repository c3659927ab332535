using System.Diagnostics;
using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// Draws the 3D world of a scene each frame. What each mesh renderer looked like is remembered between
/// frames (<see cref="PartTracker"/>): the parts that keep still are drawn from geometry kept on the
/// graphics side (<see cref="StillGeometry"/>) and their shadows from a map drawn only when they change
/// (<see cref="ShadowPass"/>); the moving ones are merged into a few large meshes each frame
/// (<see cref="WorldBatch"/>) on a thread of its own while the still ones are handed to the renderer.
/// The frame: the still solids, then the moving ones, each near to far, then the see-through parts far to
/// near (<see cref="LitPass"/>), each world layer in turn (particles first, <see cref="Add"/> for more);
/// after the 2D pass, the shadow map the next frame is lit with (<see cref="FinishFrame"/>). The camera's
/// own view and projection (or the one the game set) are used as they stand.
/// </summary>
internal sealed class WorldDrawer : IDisposable
{
    static readonly Quat DefaultLightRotation = Rotations.FromEuler(50f, -30f, 0f);
    /// <summary>The light's settings when the scene has no light (its values are a light's defaults).</summary>
    static readonly DirectionalLight DefaultLight = new();

    readonly DrawSettings settings;
    readonly PartTracker parts = new(new ShapeMeshes());
    readonly StillGeometry still = new();
    readonly WorldBatch batch = new();
    readonly StreamedMesh moving = new(WorldVertex.Layout);
    readonly GpuVertices stillVertices = new(WorldVertex.Layout);
    readonly GpuIndices[] stillSight = [new(), new()];
    int stillSightBuffer;
    readonly LitPass lit;
    readonly ShadowPass? shadows;
    int shadowStillVersion = -1;
    Vec3 lastEye;
    // The next frame's lighting map, due to be drawn once the 2D pass is in.
    bool advanceDue;
    (int Width, int Height) advanceSize;
    /// <summary>A camera that jumps further than this in a frame gets its shadows drawn at once.</summary>
    const float CutDistance = 2f;
    readonly List<IWorldLayer> layers = new();
    readonly ParticlePass particles = new();
    // The moving parts brought up to date and their batch made, on a thread of its own while the still parts are drawn.
    readonly BackgroundWork batching;
    BatchView frameView;

    public WorldDrawer(DrawSettings settings)
    {
        this.settings = settings;
        lit = new LitPass(settings.Shadows);
        if (settings.Shadows) shadows = new ShadowPass(settings.ShadowResolution);
        layers.Add(particles);
        batching = new BackgroundWork("world batch", BuildMoving);
    }

    /// <summary>Brings the moving parts up to date and makes their batch.</summary>
    void BuildMoving()
    {
        parts.FinishUpdate();
        batch.Build(parts, frameView);
    }

    /// <summary>Adds a layer drawn into the world after those before it (the particles come first).</summary>
    public WorldDrawer Add(IWorldLayer layer)
    {
        layers.Add(layer);
        return this;
    }

    /// <summary>Parts drawn on screen or into the shadow map in the last frame.</summary>
    public int RendererCount { get; private set; }
    /// <summary>Triangles drawn on screen and into the shadow map in the last frame.</summary>
    public int TriangleCount => SightTriangleCount + ShadowTriangleCount;
    public int ShadowTriangleCount { get; private set; }
    public int SightTriangleCount { get; private set; }
    public int ParticleCount => particles.Count;
    public int DrawCalls { get; private set; }
    /// <summary>Parts drawn from the kept still geometry, and how often it was rebuilt.</summary>
    public int StillParts => still.MemberCount;
    public int StillBuilds => still.Builds;
    /// <summary>How often the still shadow map was drawn, and the texels copied back from it so far.</summary>
    public int StillShadowDraws => shadows?.StillDraws ?? 0;
    public long RestoredTexels => shadows?.RestoredTexels ?? 0;

    /// <summary>Where the last frame's drawing went, in milliseconds: working out what to draw (the parts, the
    /// batches, their upload), handing the shadow maps' casters to the renderer (with <see cref="FinishFrame"/>),
    /// the lit surfaces, the world layers.</summary>
    public readonly record struct DrawTimings(double Prepare, double Shadows, double Lit, double Layers);
    public DrawTimings Timings { get; private set; }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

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
        var frame = new WorldFrame
        {
            ViewProjection = viewProjection,
            Eye = eye,
            Forward = forward,
            Right = Vector3.Transform(Rotations.Right, eyeRotation),
            Up = Vector3.Transform(Rotations.Up, eyeRotation),
            Width = width,
            Height = height,
        };

        // A frame whose caller did not finish the last one draws that frame's shadow map first.
        FinishFrame();
        long start = Stopwatch.GetTimestamp();
        // The still parts are settled first (and the still geometry rebuilt when due); the other parts are
        // brought up to date on another thread while the still ones are handed to the renderer.
        if (settings.KeepStill && still.Maintain(parts)) stillVertices.Upload(still.Vertices);
        parts.BeginUpdate(rendering.Renderers);
        still.Validate(parts);

        var batchView = BatchView.Of(view, projection, eye, forward, height);
        // Past the end of the haze everything has the background's colour: nothing there need be drawn.
        batchView.HazeEnd = MathF.Max(light.fogStart, light.fogEnd);
        var lightRotation = sceneLight?.Object.Rotation ?? DefaultLightRotation;
        var lightDirection = sceneLight != null ? Vector3.Normalize(sceneLight.Direction) : Vector3.Transform(Rotations.Forward, DefaultLightRotation);
        float reach = MathF.Max(1f, light.shadowDistance);
        var inverse = Matrix4x4.Identity;
        bool shadowed = shadows != null && light.shadows && Matrix4x4.Invert(viewProjection, out inverse);
        if (shadowed)
        {
            var centre = ShadowFit.ViewSphere(inverse, eye, forward, reach, out float radius);
            shadows!.Place(centre, radius, lightRotation);
            // Moving casters count only where they can throw a shadow into the view: the box about the view's
            // own sphere, not the wider one the maps hold.
            var casting = ShadowFit.Box(centre, radius, lightRotation, shadows.Size, out _);
            batchView = batchView.WithShadows(shadows.ViewProjection, shadows.Texel, reach, Vector3.Transform(Rotations.Forward, lightRotation), casting);
            if (still.CasterVersion != shadowStillVersion) shadows.StillChanged();
            if (shadows.StillDue)
            {
                still.BuildShadow(parts, batchView);
                shadowStillVersion = still.CasterVersion;
            }
        }
        else shadows?.Forget();
        // The moving parts' triangles that would fill no pixel (or texel) are left out, unless the window is
        // multisampled. (The still parts' list is made on this thread, where the test would cost more than it saves.)
        batchView = batchView.WithCoverage(new Coverage(viewProjection, settings.AntiAliasing ? 0 : width, height),
            shadowed ? new Coverage(shadows!.ViewProjection, shadows.Size, shadows.Size) : default);

        still.BuildSight(parts, batchView);
        stillSightBuffer = 1 - stillSightBuffer;
        stillSight[stillSightBuffer].Upload(still.SightIndices);
        // A camera that jumps further than CutDistance in a frame gets its shadows drawn at once, from this
        // frame's batch; otherwise the moving parts are worked out on another thread while the still parts
        // are handed to the renderer.
        bool cut = Vector3.Distance(eye, lastEye) > CutDistance;
        lastEye = eye;
        bool drawNow = shadowed && shadows!.NeedsMapNow(cut);
        frameView = batchView;
        if (drawNow) BuildMoving();
        else batching.Start();
        long prepared = Stopwatch.GetTimestamp();

        // raylib flushes its own batch (and unbinds shaders) when the blend mode changes: settle it first.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        if (drawNow) shadows!.Ready(stillVertices, still, batch, width, height);
        long shadowsReady = Stopwatch.GetTimestamp();

        // Clear to the camera's background.
        Raylib.ClearBackground(ToColor(background));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();

        var lighting = new LitPass.Lighting(lightDirection, Rgb(light.color) * light.intensity, Rgb(light.ambientSky), Rgb(light.ambientGround),
            Rgb(background), new Vector2(light.fogStart, light.fogEnd));
        // Without shadows this frame the map is still bound, but takes no light away.
        var shadow = shadows == null ? default
            : new LitPass.Shadow(shadowed ? shadows.LightingViewProjection : Matrix4x4.Identity, shadows.LightingTexture, shadows.Size, shadowed ? light.shadowStrength : 0f, reach);
        lit.Begin(frame, lighting, shadow);
        // The still parts cover most of the picture and cost the most pixels: they go to the renderer's
        // threads in pieces (the first half of those a shadow can fall on as early as it can), so the
        // threads fill them while the rest of the frame is worked out.
        int half = still.SightShadowedCount / 6 * 3;
        lit.DrawSolid(stillSight[stillSightBuffer], stillVertices, 0, half, withShadows: true);
        LitPass.HandOver();
        lit.DrawSolid(stillSight[stillSightBuffer], stillVertices, half, still.SightShadowedCount - half, withShadows: true);
        LitPass.HandOver();
        lit.DrawSolid(stillSight[stillSightBuffer], stillVertices, still.SightShadowedCount, still.SightIndexCount - still.SightShadowedCount, withShadows: false);
        LitPass.HandOver();
        batching.Finish();
        moving.Upload(batch.Vertices, batch.Indices);
        lit.DrawSolid(moving.Indices, moving.Vertices, 0, batch.ShadowedIndexEnd, withShadows: true);
        lit.DrawSolid(moving.Indices, moving.Vertices, batch.ShadowedIndexEnd, batch.SolidIndexEnd - batch.ShadowedIndexEnd, withShadows: false);
        lit.DrawSeeThrough(moving.Indices, moving.Vertices, batch.SolidIndexEnd, batch.Indices.Length - batch.SolidIndexEnd);
        lit.End();
        long litDrawn = Stopwatch.GetTimestamp();
        for (int i = 0; i < layers.Count; i++) layers[i].Draw(engine, frame);
        long layersDrawn = Stopwatch.GetTimestamp();

        // The next frame's lighting map is drawn by FinishFrame, after the 2D pass.
        advanceDue = shadowed;
        advanceSize = (width, height);
        HandBack();

        Timings = new DrawTimings(Ms(start, prepared), Ms(prepared, shadowsReady), Ms(shadowsReady, litDrawn), Ms(litDrawn, layersDrawn));
        DrawCalls = lit.DrawCalls + particles.DrawCalls + (shadowed ? 1 : 0);
        RendererCount = batch.PartCount + still.SightPartCount;
        SightTriangleCount = (batch.Indices.Length + still.SightIndexCount) / 3;
        ShadowTriangleCount = shadowed ? batch.CasterTriangleCount : 0;
    }

    /// <summary>Draws the shadow map the next frame is lit with, from this frame's casters. Call once the frame's
    /// 2D pass is drawn too, before it is shown: a shadow map is drawn into a target of its own, and the
    /// software renderer can only start on one target once it has taken on the last but one, so drawn last
    /// it waits on nothing the frame still has to hand over. (When it is not called, the next frame draws
    /// the map first.)</summary>
    public void FinishFrame()
    {
        if (!advanceDue) return;
        advanceDue = false;
        long start = Stopwatch.GetTimestamp();
        // raylib's 2D batch goes to the screen first.
        Rlgl.DrawRenderBatchActive();
        shadows!.Advance(stillVertices, still, batch, advanceSize.Width, advanceSize.Height);
        HandBack();
        var t = Timings;
        Timings = t with { Shadows = t.Shadows + Ms(start, Stopwatch.GetTimestamp()) };
    }

    /// <summary>Hands the state back as raylib's 2D drawing expects it.</summary>
    static void HandBack()
    {
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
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
        batching.Dispose();
        moving.Dispose();
        stillVertices.Dispose();
        foreach (var s in stillSight) s.Dispose();
        shadows?.Dispose();
        lit.Dispose();
        foreach (var layer in layers) layer.Dispose();
    }
}
