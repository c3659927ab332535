using Quorvane.Tools.Music.Qoa;
using Quorvane.Tools.Music.Themes;
using Quorvane.Tools.Sounds.Dsp;

namespace Quorvane.Tools.Music;

/// <summary>One theme the tool makes: its file name without extension, its tempo and length, and how its score is written.</summary>
public sealed record MusicRecipe(string Name, double Bpm, int Bars, Action<Score> Write)
{
    public Score Compose()
    {
        var score = new Score(Bpm, Bars);
        Write(score);
        return score;
    }

    /// <summary>The loop's length in samples at the rate the files are written at.</summary>
    public int Samples => (int)Math.Round(Bars * Score.BeatsPerBar * 60.0 / Bpm * MusicBank.SampleRate);
}

/// <summary>
/// The music of each level theme, and the chain that turns a score into a file: the loop is mixed at 44.1 kHz,
/// brought down to 22.05 kHz mono through a low-pass that wraps round the loop's ends (so the repeat stays
/// seamless), brought to one loudness for all themes, and written as QOA, a compact format raylib streams.
/// </summary>
public static class MusicBank
{
    public const int SampleRate = Signal.SampleRate / 2;
    /// <summary>Every theme is brought to the same loudness (its mean power), as long as its peaks stay below the ceiling.</summary>
    public const double LoudnessDb = -18;
    public const double CeilingDb = -1;

    public static IReadOnlyList<MusicRecipe> All { get; } =
    [
        new("meadow", 120, 8, MeadowTheme.Write),
        new("autumn", 100, 8, AutumnTheme.Write),
        new("desert", 105, 8, DesertTheme.Write),
        new("snow", 90, 8, SnowTheme.Write),
    ];

    public static string FileName(MusicRecipe recipe) => recipe.Name + ".qoa";

    /// <summary>The loop at <see cref="SampleRate"/>, as 16-bit samples.</summary>
    public static short[] Samples(MusicRecipe recipe)
    {
        var loop = recipe.Compose().Mix();
        var half = Halve(loop.Samples);
        double peak = 0, power = 0;
        foreach (double s in half)
        {
            peak = Math.Max(peak, Math.Abs(s));
            power += s * s;
        }
        if (peak == 0) throw new InvalidOperationException($"the theme {recipe.Name} is silent");
        double rms = Math.Sqrt(power / half.Length);
        double gain = Math.Min(DetMath.DbToGain(LoudnessDb) / rms, DetMath.DbToGain(CeilingDb) / peak);
        var pcm = new short[half.Length];
        for (int i = 0; i < half.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(half[i] * gain * short.MaxValue), -short.MaxValue, short.MaxValue);
        return pcm;
    }

    public static byte[] Render(MusicRecipe recipe) => QoaEncoder.Encode(Samples(recipe), SampleRate);

    // A windowed-sinc low-pass (Blackman window) that keeps what lies below 10 kHz, then every second sample.
    const int Taps = 63;
    const double Cutoff = 10000.0 / Signal.SampleRate;
    static readonly double[] Kernel = MakeKernel();

    static double[] MakeKernel()
    {
        var k = new double[Taps];
        double sum = 0;
        int mid = Taps / 2;
        for (int n = 0; n < Taps; n++)
        {
            double x = n - mid;
            double sinc = x == 0 ? 2 * Cutoff : DetMath.SinTurns(Cutoff * x) / (DetMath.Pi * x);
            double u = (double)n / (Taps - 1);
            double window = 0.42 - 0.5 * DetMath.SinTurns(u + 0.25) + 0.08 * DetMath.SinTurns(2 * u + 0.25);
            k[n] = sinc * window;
            sum += k[n];
        }
        for (int n = 0; n < Taps; n++) k[n] /= sum;
        return k;
    }

    /// <summary>Half the rate of a loop; the filter reads round the ends, as the loop plays.</summary>
    static double[] Halve(double[] loop)
    {
        int n = loop.Length;
        var half = new double[n / 2];
        int mid = Taps / 2;
        for (int i = 0; i < half.Length; i++)
        {
            double acc = 0;
            int centre = 2 * i;
            for (int t = 0; t < Taps; t++)
            {
                int j = centre + t - mid;
                j = ((j % n) + n) % n;
                acc += Kernel[t] * loop[j];
            }
            half[i] = acc;
        }
        return half;
    }
}
