namespace Quorvane.Platform.Rendering;

/// <summary>One live particle of an effect. Positions are in world space, or in the effect object's
/// local space when the effect does not simulate in world space.</summary>
public struct Particle
{
    public Vec3 Position;
    public Vec3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Size at birth, in metres (the sprite's width).</summary>
    public float Size;
    /// <summary>Sprite turn in radians, and its speed in radians per second.</summary>
    public float Rotation;
    public float Spin;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public sealed class ParticleBurst
{
    [Authored] public float time;
    [Authored] public int count = 10;
}

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleEmitShape
{
    /// <summary>From inside a sphere of the effect's radius, outwards in every direction.</summary>
    Sphere,
    /// <summary>As the sphere, but only upwards (along the object's up axis).</summary>
    Hemisphere,
    /// <summary>From a disc of the effect's radius, within <c>angle</c> degrees of the object's up axis.</summary>
    Cone,
}

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlend
{
    Alpha,
    /// <summary>Adds light: sparks, glows.</summary>
    Additive,
}

/// <summary>The picture of one particle.</summary>
public enum ParticleSprite
{
    /// <summary>A soft round dot.</summary>
    Circle,
    /// <summary>A flat spinning square, like a shard.</summary>
    Square,
}
