/*
 * Draws the hero's movement sounds from short pitched sweeps and filtered noise. The layers of a
 * sound all start together in one buffer and differ in length and gain. The noise seeds are fixed
 * so that repeated renders match, which the sounds command's --check depends on.
 */
using Quorvane.Tools.Sounds.Dsp;

namespace Quorvane.Tools.Sounds.Recipes;

/// <summary>Sounds of the hero moving.</summary>
public static class MovementSounds
{
    /// <summary>Leaving the ground: a rising tone inside a rising whoosh.</summary>
    public static Signal Jump()
    {
        var rise = Signal.Tone(Wave.Triangle, 0.22, new Sweep(260, 720, 0.15)).Shape(Envelope.Hit(0.005, 0.2));
        // Uses the same sweep as the triangle, so both stay in unison: from 260 Hz to 720 Hz by
        // 0.15 s, then held.
        var edge = Signal.Tone(Wave.Square, 0.2, new Sweep(260, 720, 0.15)).LowPass(2200, poles: 2).Shape(Envelope.Hit(0.005, 0.16));
        // Both band edges climb over 0.2 s, and the lower one stays well below the upper: 400 to
        // 1500 Hz at the start, 1500 to 5000 Hz at the end.
        var air = Signal.Noise(0.22, seed: 301)
            .BandPass(new Sweep(400, 1500, 0.2), new Sweep(1500, 5000, 0.2))
            .Shape(new Envelope(0.03, 0.18));
        return Signal.Silence(0.26)
            .Add(rise, gain: 0.55)
            .Add(edge, gain: 0.15)
            .Add(air, gain: 0.45);
    }

    /// <summary>Touching down: a low thud with a little grit.</summary>
    public static Signal Land()
    {
        var thud = Signal.Tone(Wave.Sine, 0.17, new Sweep(160, 75, 0.08)).Shape(Envelope.Hit(0.001, 0.15));
        var body = Signal.Noise(0.1, seed: 302).BandPass(150, 1200).Shape(Envelope.Hit(0.001, 0.08));
        var grit = Signal.Noise(0.03, seed: 303).BandPass(800, 2500).Shape(Envelope.Hit(0.0005, 0.02));
        // Clipping comes after the mix, so it acts on the summed layers; changing any gain also
        // changes how hard the sum is driven.
        return Signal.Silence(0.2)
            .Add(thud, gain: 0.8)
            .Add(body, gain: 1)
            .Add(grit, gain: 0.35)
            .SoftClip(1.5);
    }

    /// <summary>A soft footstep: a muffled scuff over a faint low tap.</summary>
    public static Signal Step()
    {
        // The high-pass at 200 Hz thins the scuff's low end, leaving that range to the tap, which
        // falls from 140 to 80 Hz.
        var scuff = Signal.Noise(0.09, seed: 304)
            .LowPass(new Sweep(2200, 700, 0.05), poles: 2)
            .HighPass(200)
            .Shape(Envelope.Hit(0.002, 0.07));
        var tap = Signal.Tone(Wave.Sine, 0.07, new Sweep(140, 80, 0.04)).Shape(Envelope.Hit(0.001, 0.06));
        return Signal.Silence(0.12)
            .Add(scuff, gain: 1)
            .Add(tap, gain: 0.3);
    }
}
