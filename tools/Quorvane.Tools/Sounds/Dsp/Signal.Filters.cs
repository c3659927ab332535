namespace Quorvane.Tools.Sounds.Dsp;

/// <summary>One-pole filters, cascaded for steeper slopes; cutoffs may sweep over time.</summary>
public sealed partial class Signal
{
    /// <summary>Keeps what lies below <paramref name="cutoff"/> Hz, 6 dB per octave per pole above it.</summary>
    public Signal LowPass(Sweep cutoff, int poles = 1)
    {
        for (int pole = 0; pole < poles; pole++)
        {
            double y = 0;
            for (int i = 0; i < Length; i++)
            {
                y += Coefficient(cutoff.At(TimeOf(i))) * (Samples[i] - y);
                Samples[i] = y;
            }
        }
        return this;
    }

    /// <summary>Keeps what lies above <paramref name="cutoff"/> Hz: the input less its low-passed part.</summary>
    public Signal HighPass(Sweep cutoff, int poles = 1)
    {
        for (int pole = 0; pole < poles; pole++)
        {
            double y = 0;
            for (int i = 0; i < Length; i++)
            {
                y += Coefficient(cutoff.At(TimeOf(i))) * (Samples[i] - y);
                Samples[i] -= y;
            }
        }
        return this;
    }

    /// <summary>Keeps a band between <paramref name="low"/> and <paramref name="high"/> Hz.</summary>
    public Signal BandPass(Sweep low, Sweep high, int poles = 2) => HighPass(low, poles).LowPass(high, poles);

    /// <summary>The one-pole smoothing factor for a cutoff: 1 - e^(-2π·fc/fs).</summary>
    static double Coefficient(double cutoffHz)
    {
        double fc = Math.Clamp(cutoffHz, 1, SampleRate * 0.45);
        return 1 - DetMath.Exp(-DetMath.TwoPi * fc / SampleRate);
    }
}
