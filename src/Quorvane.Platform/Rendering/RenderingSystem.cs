namespace Quorvane.Platform.Rendering;

/// <summary>What the program draws: renderers, lights, cameras and particle effects, in creation order.
/// It also moves the particles on, once a frame after the late hooks and the camera rig.</summary>
public sealed class RenderingSystem : EngineSystem
{
    uint effectSeeds;
    // Particle buffers of effects that have left the scene, by length: hit sparks and debris come and go
    // all through a level, and each new one takes a buffer an earlier one gave back.
    readonly Dictionary<int, Stack<Particle[]>> spareParticles = new();

    public RenderingSystem(Engine engine) : base(engine) { }

    readonly List<Camera> cameras = new();
    readonly List<MeshRenderer> renderers = new();
    readonly List<DirectionalLight> lights = new();
    readonly List<ParticleEffect> effects = new();

    /// <summary>Every camera in the scene, in creation order.</summary>
    public ListView<Camera> Cameras => new(cameras);
    public ListView<MeshRenderer> Renderers => new(renderers);
    public ListView<DirectionalLight> Lights => new(lights);
    public ListView<ParticleEffect> Effects => new(effects);

    // Each drawn component joins and leaves its list here, when it is attached and when it is removed.
    internal void Add(Camera camera) => cameras.Add(camera);
    internal void Remove(Camera camera) => cameras.Remove(camera);
    internal void Add(MeshRenderer renderer) => renderers.Add(renderer);
    internal void Remove(MeshRenderer renderer) => renderers.Remove(renderer);
    internal void Add(DirectionalLight light) => lights.Add(light);
    internal void Remove(DirectionalLight light) => lights.Remove(light);
    internal void Add(ParticleEffect effect) => effects.Add(effect);
    internal void Remove(ParticleEffect effect) => effects.Remove(effect);

    /// <summary>The first active, enabled light, or null.</summary>
    public DirectionalLight? MainLight
    {
        get
        {
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].IsActiveAndEnabled) return lights[i];
            return null;
        }
    }

    /// <summary>A seed for the next effect's random numbers: the same sequence in every run, apart
    /// from the game's own random numbers so effects never change what the game draws from them.</summary>
    internal uint NextEffectSeed()
    {
        uint x = ++effectSeeds * 0x9E3779B9u;
        x ^= x >> 16;
        x *= 0x85EBCA6Bu;
        x ^= x >> 13;
        return x;
    }

    internal Particle[] RentParticles(int length) =>
        spareParticles.TryGetValue(length, out var spare) && spare.Count > 0 ? spare.Pop() : new Particle[length];

    internal void ReturnParticles(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        if (!spareParticles.TryGetValue(buffer.Length, out var spare)) spareParticles[buffer.Length] = spare = new Stack<Particle[]>();
        spare.Push(buffer);
    }

    protected internal override void LateUpdate()
    {
        float scaled = Engine.Time.DeltaTime, unscaled = Engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e.IsActiveAndEnabled) e.Advance(scaled, unscaled);
        }
    }
}
