namespace Quorvane.Tools.Sounds.Dsp;

/// <summary>The last steps before a sound is written: soft clipping, clean edges, normalising and 16-bit samples.</summary>
public sealed partial class Signal
{
    /// <summary>Rounds off peaks with tanh; <paramref name="drive"/> above 1 adds warmth, the overall level stays near the input's.</summary>
    public Signal SoftClip(double drive)
    {
        double scale = 1 / DetMath.Tanh(drive);
        for (int i = 0; i < Length; i++) Samples[i] = DetMath.Tanh(drive * Samples[i]) * scale;
        return this;
    }

    /// <summary>Ramps the first <paramref name="inSeconds"/> up from silence and the last <paramref name="outSeconds"/> down to it, so no sound starts or stops with a click.</summary>
    public Signal FadeEdges(double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(Length, IndexOf(inSeconds));
        for (int i = 0; i < fadeIn; i++) Samples[i] *= (double)i / fadeIn;
        int fadeOut = Math.Min(Length, IndexOf(outSeconds));
        for (int i = 0; i < fadeOut; i++) Samples[Length - 1 - i] *= (double)i / fadeOut;
        return this;
    }

    /// <summary>Scales the signal so that its loudest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public Signal Normalise(double peakDb)
    {
        double peak = Peak();
        if (peak == 0) throw new InvalidOperationException("cannot normalise a silent signal");
        return Gain(DetMath.DbToGain(peakDb) / peak);
    }

    /// <summary>The signal as signed 16-bit samples, rounded to nearest and limited to the format's range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Length];
        for (int i = 0; i < Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(Samples[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
        return pcm;
    }
}
