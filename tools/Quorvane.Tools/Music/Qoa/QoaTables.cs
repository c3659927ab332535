namespace Quorvane.Tools.Music.Qoa;

/// <summary>
/// The fixed tables of the QOA format ("Quite OK Audio"): each slice of 20 samples stores a scale factor
/// (0..15) and one 3-bit code per sample for the residual left after the prediction. Encoder and decoder
/// share them, so what one writes the other reads back to the bit.
/// </summary>
public static class QoaTables
{
    public const int SliceLength = 20;
    public const int SlicesPerFrame = 256;
    public const int FrameLength = SliceLength * SlicesPerFrame;

    /// <summary>The size of a residual step at each scale factor: round((sf + 1)^2.75).</summary>
    public static readonly int[] ScaleFactors = [1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048];

    /// <summary>65536 / scale factor, rounded up: division by the scale factor as a multiply and a shift.</summary>
    public static readonly int[] Reciprocals = [65536, 9363, 3121, 1457, 781, 475, 311, 216, 156, 117, 90, 71, 57, 47, 39, 32];

    /// <summary>The code of a residual already divided by the scale factor and clamped to -8..8 (index + 8).</summary>
    public static readonly int[] Codes = [7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6];

    /// <summary>What each code stands for, in steps of the scale factor.</summary>
    static readonly double[] CodeSteps = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];

    /// <summary>The residual each code restores, per scale factor: its steps times the factor, rounded away from zero.</summary>
    public static readonly int[,] Residuals = MakeResiduals();

    static int[,] MakeResiduals()
    {
        var table = new int[ScaleFactors.Length, CodeSteps.Length];
        for (int s = 0; s < ScaleFactors.Length; s++)
            for (int q = 0; q < CodeSteps.Length; q++)
                table[s, q] = (int)Math.Round(ScaleFactors[s] * CodeSteps[q], MidpointRounding.AwayFromZero);
        return table;
    }

    /// <summary>A 16-bit sample's range.</summary>
    public static int ClampSample(int v) => v < -32768 ? -32768 : v > 32767 ? 32767 : v;
}

/// <summary>The format's sign-sign least-mean-squares predictor: four past samples weighed to guess the next.</summary>
public struct QoaPredictor
{
    public int H0, H1, H2, H3;
    public int W0, W1, W2, W3;

    /// <summary>The state every stream starts from.</summary>
    public static QoaPredictor Initial => new() { W2 = -(1 << 13), W3 = 1 << 14 };

    public readonly int Predict() => (W0 * H0 + W1 * H1 + W2 * H2 + W3 * H3) >> 13;

    /// <summary>Leans each weight towards the sign of its sample by a sixteenth of the residual, then takes in the new sample.</summary>
    public void Update(int sample, int residual)
    {
        int delta = residual >> 4;
        W0 += H0 < 0 ? -delta : delta;
        W1 += H1 < 0 ? -delta : delta;
        W2 += H2 < 0 ? -delta : delta;
        W3 += H3 < 0 ? -delta : delta;
        H0 = H1;
        H1 = H2;
        H2 = H3;
        H3 = sample;
    }

    /// <summary>The state as a frame header stores it: every value in 16 bits.</summary>
    public readonly QoaPredictor AsStored() => new()
    {
        H0 = (short)H0, H1 = (short)H1, H2 = (short)H2, H3 = (short)H3,
        W0 = (short)W0, W1 = (short)W1, W2 = (short)W2, W3 = (short)W3,
    };
}
