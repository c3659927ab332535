namespace Quorvane.Tools.Sounds.Dsp;

/// <summary>A value (a pitch or a filter cutoff in Hz) that glides from one level to another over a time, then holds.</summary>
/// <param name="From">the value at the start</param>
/// <param name="To">the value at the end of the glide and after it</param>
/// <param name="Seconds">how long the glide takes; 0 holds <paramref name="To"/> throughout</param>
/// <param name="Delay">how long <paramref name="From"/> holds before the glide starts</param>
/// <param name="Linear">glide in a straight line instead of the ear's exponential (equal steps per octave)</param>
public readonly record struct Sweep(double From, double To, double Seconds, double Delay = 0, bool Linear = false)
{
    /// <summary>A value that never changes.</summary>
    public static Sweep Hold(double value) => new(value, value, 0);

    public static implicit operator Sweep(double value) => Hold(value);

    /// <summary>The value at <paramref name="t"/> seconds.</summary>
    public double At(double t)
    {
        if (t <= Delay) return Seconds > 0 ? From : To;
        double u = Seconds > 0 ? Math.Min((t - Delay) / Seconds, 1) : 1;
        if (Linear || From <= 0 || To <= 0) return From + (To - From) * u;
        return From * DetMath.Exp(DetMath.Log(To / From) * u);
    }
}
