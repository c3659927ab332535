namespace Quorvane.Tools.Sounds.Dsp;

/// <summary>A small seeded generator (SplitMix64) for noise and random choices; a seed always gives the same sequence.</summary>
public sealed class SeededRandom(ulong seed)
{
    ulong state = seed;

    /// <summary>The next 64 random bits.</summary>
    public ulong NextBits()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A uniform number in [0, 1).</summary>
    public double NextUnit() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A uniform number in [min, max).</summary>
    public double Range(double min, double max) => min + (max - min) * NextUnit();

    /// <summary>A uniform integer in [0, count).</summary>
    public int Index(int count) => (int)(NextUnit() * count);

    /// <summary>White noise: a uniform sample in [-1, 1).</summary>
    public double NextSample() => NextUnit() * 2 - 1;
}
