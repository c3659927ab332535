namespace Quorvane.Tools.Sounds.Dsp;

/// <summary>Sine, exponential, logarithm and tanh built from plain IEEE arithmetic, so every machine and runtime renders the same bits.</summary>
/// <remarks>
/// The runtime's Math.Sin/Exp/Log call the platform's maths library, whose last bits differ between operating
/// systems, processors and library versions; a single differing bit can move a 16-bit sample and break the
/// byte-for-byte check. These use only +, -, *, /, rounding and exact power-of-two scaling.
/// </remarks>
public static class DetMath
{
    public const double Pi = 3.14159265358979323846;
    public const double TwoPi = 2 * Pi;
    const double Ln2Hi = 6.93147180369123816490e-01;
    const double Ln2Lo = 1.90821492927058770002e-10;
    const double Ln2 = 0.693147180559945309417;
    const double Ln10 = 2.30258509299404568402;

    /// <summary>sin(2π·cycles): the argument counts whole turns, which is what oscillators track.</summary>
    public static double SinTurns(double cycles)
    {
        double r = cycles - Math.Round(cycles);          // -0.5 .. 0.5 turns
        if (r > 0.25) r = 0.5 - r;                        // fold to -0.25 .. 0.25 (sin(π - a) = sin a)
        else if (r < -0.25) r = -0.5 - r;
        double x = r * TwoPi;                             // -π/2 .. π/2
        double x2 = x * x;
        // Taylor series to x^17; the remainder is below 1e-11 on this range.
        double p = 1.0 / 355687428096000.0;               // 1/17!
        p = p * -x2 + 1.0 / 1307674368000.0;              // 1/15!
        p = p * -x2 + 1.0 / 6227020800.0;                 // 1/13!
        p = p * -x2 + 1.0 / 39916800.0;                   // 1/11!
        p = p * -x2 + 1.0 / 362880.0;                     // 1/9!
        p = p * -x2 + 1.0 / 5040.0;                       // 1/7!
        p = p * -x2 + 1.0 / 120.0;                        // 1/5!
        p = p * -x2 + 1.0 / 6.0;                          // 1/3!
        p = p * -x2 + 1.0;
        return x * p;
    }

    /// <summary>e^x.</summary>
    public static double Exp(double x)
    {
        if (x > 700) return double.PositiveInfinity;
        if (x < -700) return 0;
        double k = Math.Round(x / Ln2);
        double r = (x - k * Ln2Hi) - k * Ln2Lo;           // |r| <= ln2 / 2
        // Taylor series to r^14; the remainder is below 1e-17 for |r| <= 0.35.
        double p = 1.0;
        for (int n = 14; n >= 1; n--) p = 1.0 + p * r / n;
        return Math.ScaleB(p, (int)k);
    }

    /// <summary>2^x.</summary>
    public static double Exp2(double x) => Exp(x * Ln2);

    /// <summary>The natural logarithm of a positive number.</summary>
    public static double Log(double x)
    {
        if (!(x > 0)) throw new ArgumentOutOfRangeException(nameof(x), x, "the logarithm needs a positive number");
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);                    // 1 .. 2
        if (m > 1.41421356237309504880) { m *= 0.5; e++; } // sqrt(1/2) .. sqrt(2)
        double s = (m - 1) / (m + 1);                     // |s| < 0.172
        double s2 = s * s;
        // log m = 2·atanh s = 2(s + s³/3 + s⁵/5 + ...), to s^23.
        double p = 0;
        for (int n = 23; n >= 3; n -= 2) p = (p + 1.0 / n) * s2;
        return e * Ln2 + 2 * s * (1 + p);
    }

    /// <summary>The base-2 logarithm of a positive number.</summary>
    public static double Log2(double x) => Log(x) / Ln2;

    /// <summary>The hyperbolic tangent, the soft clipper's curve.</summary>
    public static double Tanh(double x)
    {
        if (x > 20) return 1;
        if (x < -20) return -1;
        double e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    /// <summary>A level in decibels as a linear gain.</summary>
    public static double DbToGain(double db) => Exp(db / 20 * Ln10);

    /// <summary>A linear gain in decibels.</summary>
    public static double GainToDb(double gain) => 20 * Log(gain) / Ln10;
}
