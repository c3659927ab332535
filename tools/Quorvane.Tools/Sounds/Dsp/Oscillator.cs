namespace Quorvane.Tools.Sounds.Dsp;

/// <summary>A phase-accumulating oscillator; saw and square are band-limited (PolyBLEP) so high notes do not alias into hiss.</summary>
public struct Oscillator(Wave wave, double startPhase = 0, double pulseWidth = 0.5)
{
    double phase = startPhase - Math.Floor(startPhase);

    /// <summary>The sample at the current phase, then advances the phase by one sample at <paramref name="frequency"/> Hz.</summary>
    public double Next(double frequency)
    {
        double dt = frequency / Signal.SampleRate;
        double value = wave switch
        {
            Wave.Sine => DetMath.SinTurns(phase),
            Wave.Triangle => Triangle(phase),
            Wave.Saw => 2 * phase - 1 - PolyBlep(phase, dt),
            Wave.Square => Pulse(phase, dt),
            _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, "unknown wave"),
        };
        phase += dt;
        phase -= Math.Floor(phase);
        return value;
    }

    /// <summary>A triangle in step with the sine: 0 at phase 0, rising to 1 at a quarter turn.</summary>
    static double Triangle(double p)
    {
        double t = p + 0.25;
        t -= Math.Floor(t);
        return 1 - 4 * Math.Abs(t - 0.5);
    }

    readonly double Pulse(double p, double dt)
    {
        double second = p + (1 - pulseWidth);
        second -= Math.Floor(second);
        double naive = p < pulseWidth ? 1 : -1;
        return naive + PolyBlep(p, dt) - PolyBlep(second, dt);
    }

    /// <summary>The correction that rounds off a unit step at phase 0 over one sample either side.</summary>
    static double PolyBlep(double p, double dt)
    {
        if (dt <= 0) return 0;
        if (p < dt)
        {
            double x = p / dt;
            return x + x - x * x - 1;
        }
        if (p > 1 - dt)
        {
            double x = (p - 1) / dt;
            return x * x + x + x + 1;
        }
        return 0;
    }
}
