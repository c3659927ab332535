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

    /// <summary>Every camera in the scene, in creation order.</summary>
    public List<Camera> Cameras { get; } = new();
    public List<MeshRenderer> Renderers { get; } = new();
    public List<DirectionalLight> Lights { get; } = new();
    public List<ParticleEffect> Effects { get; } = new();

    /// <summary>The first active, enabled light, or null.</summary>
    public DirectionalLight? MainLight
    {
        get
        {
            for (int i = 0; i < Lights.Count; i++)
                if (Lights[i].IsActiveAndEnabled) return Lights[i];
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
        var effects = Effects;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e.IsActiveAndEnabled) e.Advance(scaled, unscaled);
        }
    }
}
