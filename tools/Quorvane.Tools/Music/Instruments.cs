using Quorvane.Tools.Sounds.Dsp;

namespace Quorvane.Tools.Music;

/// <summary>The voices the themes are played on: each draws one note (a pitch in Hz, a length in seconds) or one drum hit.</summary>
public static class Instruments
{
    /// <summary>A bright plucked string: a narrow pulse whose filter closes as it dies, over a triangle.</summary>
    public static Signal Pluck(double hz, double seconds)
    {
        double length = seconds + 0.25;
        var edge = Signal.Tone(Wave.Square, length, hz, pulseWidth: 0.3).LowPass(new Sweep(5200, 900, 0.25), poles: 2);
        var body = Signal.Tone(Wave.Triangle, length, hz);
        return Signal.Silence(length).Add(edge, gain: 0.45).Add(body, gain: 0.7)
            .Shape(new Envelope(0.003, 0.35, 0.25, 0.12, Gate: seconds));
    }

    /// <summary>A dry, woody pluck with a quick fall (an oud or a lute): a saw through a closing filter.</summary>
    public static Signal Lute(double hz, double seconds)
    {
        double length = seconds + 0.2;
        var saw = Signal.Tone(Wave.Saw, length, hz).LowPass(new Sweep(3800, 600, 0.18), poles: 2);
        var body = Signal.Tone(Wave.Triangle, length, hz * 2);
        return Signal.Silence(length).Add(saw, gain: 0.7).Add(body, gain: 0.15)
            .Shape(new Envelope(0.002, 0.3, 0.18, 0.1, Gate: seconds));
    }

    /// <summary>A soft flute: a sine with a little triangle, a slow breath in and a gentle vibrato.</summary>
    public static Signal Flute(double hz, double seconds)
    {
        double length = seconds + 0.15;
        var tone = Signal.Tone(Wave.Sine, length, hz, vibratoHz: 5, vibratoSemitones: 0.12);
        var edge = Signal.Tone(Wave.Triangle, length, hz * 2, vibratoHz: 5, vibratoSemitones: 0.12);
        var breath = Signal.Noise(length, seed: (ulong)(hz * 10)).BandPass(hz * 1.5, hz * 4).Shape(Envelope.Hit(0.02, 0.2));
        return Signal.Silence(length).Add(tone, gain: 0.8).Add(edge, gain: 0.12).Add(breath, gain: 0.05)
            .Shape(new Envelope(0.05, 0.1, 0.85, 0.12, Gate: seconds));
    }

    /// <summary>A bell: a sine with the out-of-tune partials of struck metal, ringing on after the note.</summary>
    public static Signal Bell(double hz, double seconds)
    {
        double length = Math.Max(seconds, 0.4) + 1.2;
        return Signal.Silence(length)
            .Add(Signal.Tone(Wave.Sine, length, hz).Shape(Envelope.Hit(0.002, length)), gain: 0.7)
            .Add(Signal.Tone(Wave.Sine, length, hz * 2.76).Shape(Envelope.Hit(0.001, length * 0.4)), gain: 0.18)
            .Add(Signal.Tone(Wave.Sine, length, hz * 5.4).Shape(Envelope.Hit(0.001, length * 0.18)), gain: 0.08)
            .Add(Signal.Tone(Wave.Sine, length, hz * 2).Shape(Envelope.Hit(0.002, length * 0.6)), gain: 0.12);
    }

    /// <summary>A round bass: a triangle with a saw under a low filter.</summary>
    public static Signal Bass(double hz, double seconds)
    {
        double length = seconds + 0.08;
        var round = Signal.Tone(Wave.Triangle, length, hz);
        var grit = Signal.Tone(Wave.Saw, length, hz).LowPass(new Sweep(900, 380, 0.15), poles: 2);
        return Signal.Silence(length).Add(round, gain: 0.8).Add(grit, gain: 0.35)
            .Shape(new Envelope(0.004, 0.12, 0.75, 0.06, Gate: seconds));
    }

    /// <summary>A warm pad: two slightly apart triangles and a darkened saw, swelling in and out.</summary>
    public static Signal Pad(double hz, double seconds)
    {
        double length = seconds + 0.5;
        var a = Signal.Tone(Wave.Triangle, length, hz * 1.003);
        var b = Signal.Tone(Wave.Triangle, length, hz * 0.997, phase: 0.3);
        var c = Signal.Tone(Wave.Saw, length, hz).LowPass(1100, poles: 2);
        return Signal.Silence(length).Add(a, gain: 0.5).Add(b, gain: 0.5).Add(c, gain: 0.2)
            .Shape(new Envelope(Math.Min(0.35, seconds * 0.4), 0.2, 0.85, 0.45, Gate: seconds));
    }

    /// <summary>A kick: a sine that drops from a knock to a boom.</summary>
    public static Signal Kick() =>
        Signal.Tone(Wave.Sine, 0.35, new Sweep(150, 46, 0.09)).Shape(Envelope.Hit(0.001, 0.32));

    /// <summary>A snare: a band of noise over a short tone.</summary>
    public static Signal Snare(ulong seed) => Signal.Silence(0.22)
        .Add(Signal.Noise(0.22, seed).BandPass(1200, 7000).Shape(Envelope.Hit(0.001, 0.18)), gain: 0.8)
        .Add(Signal.Tone(Wave.Triangle, 0.1, new Sweep(240, 170, 0.05)).Shape(Envelope.Hit(0.001, 0.08)), gain: 0.5);

    /// <summary>A hi-hat: a tick of very high noise, longer when open.</summary>
    public static Signal Hat(ulong seed, bool open = false) =>
        Signal.Noise(open ? 0.2 : 0.06, seed).HighPass(7000, poles: 2).Shape(Envelope.Hit(0.001, open ? 0.18 : 0.04));

    /// <summary>A shaker: a soft rush of high noise.</summary>
    public static Signal Shaker(ulong seed) =>
        Signal.Noise(0.09, seed).BandPass(3500, 9000).Shape(new Envelope(0.02, 0.06));

    /// <summary>A hand drum: a deep "doum" or, higher and shorter, a "tek".</summary>
    public static Signal HandDrum(bool deep, ulong seed)
    {
        double hz = deep ? 95 : 260;
        var skin = Signal.Tone(Wave.Sine, 0.3, new Sweep(hz * 1.6, hz, 0.04)).Shape(Envelope.Hit(0.001, deep ? 0.28 : 0.12));
        var slap = Signal.Noise(0.05, seed).BandPass(800, 4000).Shape(Envelope.Hit(0.0005, 0.03));
        return Signal.Silence(0.3).Add(skin, gain: 0.9).Add(slap, gain: deep ? 0.2 : 0.45);
    }
}
