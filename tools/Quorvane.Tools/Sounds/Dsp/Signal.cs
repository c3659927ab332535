namespace Quorvane.Tools.Sounds.Dsp;

/// <summary>A mono buffer of samples at 44.1 kHz that the sound recipes build, shape and mix; every operation works in place and returns the signal.</summary>
public sealed partial class Signal
{
    public const int SampleRate = 44100;

    /// <summary>The samples, nominally in -1..1 until the sound is finished.</summary>
    public double[] Samples { get; }

    public Signal(double seconds)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a signal needs a positive length");
        Samples = new double[(int)Math.Round(seconds * SampleRate)];
    }

    public int Length => Samples.Length;

    public double Seconds => (double)Length / SampleRate;

    /// <summary>The time in seconds of sample <paramref name="index"/>.</summary>
    public static double TimeOf(int index) => (double)index / SampleRate;

    /// <summary>The sample index at <paramref name="seconds"/>, rounded to the nearest sample.</summary>
    public static int IndexOf(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>A silent signal to mix layers into.</summary>
    public static Signal Silence(double seconds) => new(seconds);

    /// <summary>An oscillator playing <paramref name="pitch"/> (Hz), with optional vibrato of <paramref name="vibratoSemitones"/> at <paramref name="vibratoHz"/>.</summary>
    public static Signal Tone(Wave wave, double seconds, Sweep pitch, double vibratoHz = 0, double vibratoSemitones = 0,
        double pulseWidth = 0.5, double phase = 0)
    {
        var signal = new Signal(seconds);
        var osc = new Oscillator(wave, phase, pulseWidth);
        for (int i = 0; i < signal.Length; i++)
        {
            double t = TimeOf(i);
            double f = pitch.At(t);
            if (vibratoSemitones != 0) f *= DetMath.Exp2(vibratoSemitones / 12 * DetMath.SinTurns(vibratoHz * t));
            signal.Samples[i] = osc.Next(f);
        }
        return signal;
    }

    /// <summary>White noise from a fixed seed.</summary>
    public static Signal Noise(double seconds, ulong seed)
    {
        var signal = new Signal(seconds);
        var random = new SeededRandom(seed);
        for (int i = 0; i < signal.Length; i++) signal.Samples[i] = random.NextSample();
        return signal;
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    public Signal Gain(double gain)
    {
        for (int i = 0; i < Length; i++) Samples[i] *= gain;
        return this;
    }

    /// <summary>Applies a loudness contour that starts at <paramref name="at"/> seconds; before it the signal is silent.</summary>
    public Signal Shape(Envelope envelope, double at = 0)
    {
        for (int i = 0; i < Length; i++) Samples[i] *= envelope.At(TimeOf(i) - at);
        return this;
    }

    /// <summary>A wobble in loudness: <paramref name="depth"/> 0..1 at <paramref name="rateHz"/>.</summary>
    public Signal Tremolo(double rateHz, double depth)
    {
        for (int i = 0; i < Length; i++)
            Samples[i] *= 1 - depth * 0.5 * (1 - DetMath.SinTurns(rateHz * TimeOf(i)));
        return this;
    }

    /// <summary>Mixes <paramref name="other"/> in, starting at <paramref name="at"/> seconds; what runs past the end is cut.</summary>
    public Signal Add(Signal other, double at = 0, double gain = 1)
    {
        int start = IndexOf(at);
        for (int i = Math.Max(0, -start); i < other.Length && start + i < Length; i++)
            Samples[start + i] += other.Samples[i] * gain;
        return this;
    }

    /// <summary>The largest absolute sample.</summary>
    public double Peak()
    {
        double peak = 0;
        foreach (double s in Samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }
}
