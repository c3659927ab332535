namespace Quorvane.Tools.Sounds.Dsp;

/// <summary>Echo and a small room reverb, so dry synth layers sit in a space.</summary>
public sealed partial class Signal
{
    /// <summary>Repeats of the signal every <paramref name="delaySeconds"/>, each <paramref name="feedback"/> as loud as the last and duller by <paramref name="dampingHz"/>.</summary>
    public Signal Echo(double delaySeconds, double feedback, double mix, double dampingHz = 4000)
    {
        int delay = Math.Max(1, IndexOf(delaySeconds));
        var echoes = new double[Length];
        double a = Coefficient(dampingHz);
        double damped = 0;
        for (int i = delay; i < Length; i++)
        {
            damped += a * (Samples[i - delay] + feedback * echoes[i - delay] - damped);
            echoes[i] = damped;
        }
        for (int i = 0; i < Length; i++) Samples[i] += mix * echoes[i];
        return this;
    }

    // Comb and all-pass lengths in samples at 44.1 kHz, mutually prime so their echoes do not stack into a ring.
    static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    static readonly int[] AllPassLengths = [556, 341];

    /// <summary>A small room: four damped feedback combs into two all-passes, mixed in at <paramref name="mix"/>.</summary>
    /// <param name="size">scales the room, 0.2 (a box) .. 1 (a hall)</param>
    /// <param name="decay">comb feedback, 0.5 (dead) .. 0.9 (long tail)</param>
    public Signal Reverb(double size, double decay, double mix, double dampingHz = 5000)
    {
        var wet = new double[Length];
        double a = Coefficient(dampingHz);
        foreach (int combLength in CombLengths)
        {
            int n = Math.Max(1, (int)Math.Round(combLength * size));
            var line = new double[n];
            double damped = 0;
            for (int i = 0, p = 0; i < Length; i++, p = (p + 1) % n)
            {
                double output = line[p];
                damped += a * (output - damped);
                line[p] = Samples[i] + damped * decay;
                wet[i] += output / CombLengths.Length;
            }
        }
        foreach (int allPassLength in AllPassLengths)
        {
            int n = Math.Max(1, (int)Math.Round(allPassLength * size));
            var line = new double[n];
            for (int i = 0, p = 0; i < Length; i++, p = (p + 1) % n)
            {
                double delayed = line[p];
                double input = wet[i];
                line[p] = input + delayed * 0.5;
                wet[i] = delayed - input * 0.5;
            }
        }
        for (int i = 0; i < Length; i++) Samples[i] += mix * wet[i];
        return this;
    }
}
