namespace Quorvane.Tools.Sounds.Dsp;

/// <summary>An ADSR loudness contour: a linear attack, curved decay to the sustain level, held until the gate closes, then a curved release.</summary>
/// <param name="Attack">seconds from silence to full level</param>
/// <param name="Decay">seconds from full level down to <paramref name="Sustain"/></param>
/// <param name="Sustain">the level held while the gate is open, 0..1</param>
/// <param name="Release">seconds from the level at the gate's close to silence</param>
/// <param name="Gate">seconds from the start until the release begins; a negative gate means "as soon as the decay ends"</param>
public readonly record struct Envelope(double Attack, double Decay, double Sustain = 0, double Release = 0, double Gate = -1)
{
    /// <summary>How steep the curved segments are; larger falls away faster at first.</summary>
    const double Curve = 4.5;

    /// <summary>A percussive hit: a quick rise and a curved fall to silence.</summary>
    public static Envelope Hit(double attack, double decay) => new(attack, decay);

    /// <summary>Swells in over <paramref name="attack"/>, holds full until <paramref name="gate"/>, then fades over <paramref name="release"/>.</summary>
    public static Envelope Swell(double attack, double gate, double release) => new(attack, 0, 1, release, gate);

    /// <summary>The level at <paramref name="t"/> seconds from the start.</summary>
    public double At(double t)
    {
        if (t < 0) return 0;
        double gate = Gate < 0 ? Attack + Decay : Gate;
        if (t >= gate) return Release > 0 ? HeldLevel(gate) * Fall((t - gate) / Release) : 0;
        return HeldLevel(t);
    }

    /// <summary>The level before the release: attack, decay, sustain.</summary>
    double HeldLevel(double t)
    {
        if (t < Attack) return t / Attack;
        double intoDecay = t - Attack;
        if (Decay <= 0 || intoDecay >= Decay) return Sustain;
        return Sustain + (1 - Sustain) * Fall(intoDecay / Decay);
    }

    /// <summary>A curve from 1 at u = 0 to exactly 0 at u = 1, falling fastest at first like a struck object.</summary>
    static double Fall(double u)
    {
        if (u >= 1) return 0;
        double end = DetMath.Exp(-Curve);
        return (DetMath.Exp(-Curve * u) - end) / (1 - end);
    }
}
