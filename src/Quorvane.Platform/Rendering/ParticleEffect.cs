using System.Numerics;

namespace Quorvane.Platform.Rendering;

/// <summary>
/// A particle effect: bursts at set times of a cycle and a steady stream, each particle flying from
/// the emitter shape with a speed, gravity and drag, shrinking and fading from its start to its end
/// colour. The engine simulates the particles every frame (after the late hooks) with its own seeded
/// random numbers, so a headless run gives the same particles every time; the program only draws them.
/// An effect authored to be removed when done removes its object once it has stopped emitting and its
/// last particle is gone.
/// </summary>
[Recyclable]
public sealed class ParticleEffect : Component
{
    [Authored] public bool playOnStart = true;
    [Authored] public bool loop;
    /// <summary>Length of one emission cycle, in seconds.</summary>
    [Authored] public float duration = 1f;
    [Authored] public float startDelay;
    /// <summary>Particles per second emitted steadily while the effect plays.</summary>
    [Authored] public float rate;
    [Authored] public List<ParticleBurst> bursts = new();
    /// <summary>Life in seconds, between x and y.</summary>
    [Authored] public Vector2 lifetime = new(0.6f, 1f);
    /// <summary>Start speed in metres per second, between x and y.</summary>
    [Authored] public Vector2 speed = new(1f, 3f);
    /// <summary>Start size in metres, between x and y.</summary>
    [Authored] public Vector2 startSize = new(0.15f, 0.3f);
    /// <summary>Size at the end of life, as a share of the start size.</summary>
    [Authored] public float endScale = 0.2f;
    [Authored] public ColorRGBA startColor = ColorRGBA.White;
    [Authored] public ColorRGBA endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Downward acceleration in metres per second squared.</summary>
    [Authored] public float gravity;
    /// <summary>Share of the speed lost per second.</summary>
    [Authored] public float drag;
    [Authored] public ParticleEmitShape shape = ParticleEmitShape.Sphere;
    [Authored] public float radius = 0.1f;
    /// <summary>Half the opening of the cone shape, in degrees.</summary>
    [Authored] public float angle = 25f;
    /// <summary>Particles stay where they were emitted when the object moves (false: they move with it).</summary>
    [Authored] public bool worldSpace = true;
    [Authored] public int maxParticles = 200;
    [Authored] public bool destroyWhenDone;
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    [Authored] public bool unscaledTime;
    [Authored] public ParticleBlend blend = ParticleBlend.Alpha;
    [Authored] public ParticleSprite sprite = ParticleSprite.Circle;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    Random32 random = new(1);
    bool playing, emitting, destroyRequested;
    double elapsed;     // seconds since Play, the delay included
    int cycle;          // emission cycles completed
    double rateCarry;   // particles of the stream due but not yet emitted

    /// <summary>True from <see cref="Play"/> until emission has ended and the last particle is gone.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>Starts emitting from the beginning of the cycle; an effect already emitting carries on.</summary>
    public void Play()
    {
        if (emitting) return;
        playing = emitting = true;
        elapsed = 0;
        cycle = 0;
        rateCarry = 0;
    }

    /// <summary>Stops emitting; the particles in flight live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, whether the effect plays or not.</summary>
    public void Emit(int number)
    {
        if (number <= 0) return;
        EnsureCapacity();
        var origin = Object.Position;
        var rotation = Object.Rotation;
        for (int i = 0; i < number && count < particles.Length; i++) Spawn(origin, rotation);
        if (count > 0) playing = true;
    }

    /// <summary>A particle's position in the world.</summary>
    public Vec3 WorldPosition(in Particle p) => worldSpace ? p.Position : Object.TransformPoint(p.Position);

    internal override void EngineAttached()
    {
        var rendering = Object.Engine!.Rendering;
        rendering.Add(this);
        random.Reseed(rendering.NextEffectSeed());
    }

    internal override void EngineRemoved()
    {
        var rendering = Object.Engine!.Rendering;
        rendering.Remove(this);
        rendering.ReturnParticles(particles);
        particles = Array.Empty<Particle>();
        count = 0;
    }

    internal override void EngineRecycled()
    {
        // Its particles went back at removal; the seed is drawn again when it is attached.
        playing = emitting = destroyRequested = false;
        elapsed = rateCarry = 0;
        cycle = 0;
        count = 0;
    }

    internal override void EngineActiveChanged(bool active)
    {
        if (active)
        {
            if (playOnStart) Play();
        }
        else
        {
            emitting = playing = false;
            count = 0;
        }
    }

    void EnsureCapacity()
    {
        int cap = Math.Clamp(maxParticles, 1, 100_000);
        if (particles.Length == cap) return;
        var rendering = Object.Engine?.Rendering;
        var next = rendering?.RentParticles(cap) ?? new Particle[cap];
        count = Math.Min(count, cap);
        Array.Copy(particles, next, count);
        rendering?.ReturnParticles(particles);
        particles = next;
    }

    /// <summary>One frame of the effect: particles age and move, then the emission due this frame.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        float dt = unscaledTime ? unscaledDelta : scaledDelta;
        if (dt > 0) Move(dt);
        if (emitting && dt > 0) EmitDue(dt);
        if (playing && !emitting && count == 0)
        {
            playing = false;
            if (destroyWhenDone && !destroyRequested && IsLive)
            {
                destroyRequested = true;
                Scene.Destroy(Object);
            }
        }
    }

    void Move(float dt)
    {
        var g = new Vec3(0, -gravity * dt, 0);
        float keep = drag > 0 ? MathF.Max(0, 1 - drag * dt) : 1;
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    void EmitDue(float dt)
    {
        double from = elapsed - startDelay;
        elapsed += dt;
        double to = elapsed - startDelay;
        if (to < 0) return;
        from = Math.Max(0, from);
        EnsureCapacity();
        var origin = Object.Position;
        var rotation = Object.Rotation;
        double length = loop ? Math.Max(duration, 0.05f) : Math.Max(duration, 0f);

        // Walk the span cycle by cycle so a frame across a cycle's end fires both sides.
        while (emitting)
        {
            double cycleStart = cycle * length;
            double localFrom = from - cycleStart;
            double localTo = to - cycleStart;
            bool ends = localTo >= length;
            if (ends) localTo = length;
            bool last = ends && !loop;
            for (int b = 0; b < bursts.Count; b++)
            {
                var burst = bursts[b];
                if (burst == null) continue;
                bool inside = burst.time >= localFrom && (burst.time < localTo || (last && burst.time <= localTo));
                if (inside) for (int k = 0; k < burst.count && count < particles.Length; k++) Spawn(origin, rotation);
            }
            if (rate > 0)
            {
                rateCarry += rate * (localTo - localFrom);
                int n = (int)(rateCarry + 1e-4); // frame times in float fall just short of whole seconds
                rateCarry -= n;
                for (int k = 0; k < n && count < particles.Length; k++) Spawn(origin, rotation);
            }
            if (!ends) break;
            if (!loop) { emitting = false; break; }
            cycle++;
            from = cycleStart + length;
            if (from >= to) break;
        }
    }

    void Spawn(Vec3 origin, Quat rotation)
    {
        var up = Vector3.Transform(Rotations.Up, rotation);
        Vec3 start, dir;
        switch (shape)
        {
            case ParticleEmitShape.Cone:
            {
                // A direction within the cone around up, starting on a disc across it.
                float half = Math.Clamp(angle, 0f, 90f) * MathF.PI / 180f;
                float cosMax = MathF.Cos(half);
                float z = 1 - random.NextFloat() * (1 - cosMax);
                float phi = random.NextFloat() * MathF.Tau;
                float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
                var local = new Vec3(s * MathF.Cos(phi), z, s * MathF.Sin(phi));
                dir = Vector3.Transform(local, rotation);
                float r = radius * MathF.Sqrt(random.NextFloat());
                var disc = new Vec3(MathF.Cos(phi) * r, 0, MathF.Sin(phi) * r);
                start = origin + Vector3.Transform(disc, rotation);
                break;
            }
            default:
            {
                dir = RandomDirection();
                if (shape == ParticleEmitShape.Hemisphere && Vec3.Dot(dir, up) < 0) dir -= 2 * Vec3.Dot(dir, up) * up;
                start = origin + dir * (radius * random.NextFloat());
                break;
            }
        }
        ref var p = ref particles[count++];
        p.Position = worldSpace ? start : Vector3.Transform(start - origin, Quat.Inverse(rotation));
        var velocity = dir * random.Range(speed.X, speed.Y);
        p.Velocity = worldSpace ? velocity : Vector3.Transform(velocity, Quat.Inverse(rotation));
        p.Age = 0;
        p.Lifetime = MathF.Max(0.01f, random.Range(lifetime.X, lifetime.Y));
        p.Size = MathF.Max(0, random.Range(startSize.X, startSize.Y));
        p.Rotation = random.NextFloat() * MathF.Tau;
        p.Spin = sprite == ParticleSprite.Square ? random.Range(-6f, 6f) : 0f;
    }

    Vec3 RandomDirection()
    {
        while (true)
        {
            var v = new Vec3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }
}
