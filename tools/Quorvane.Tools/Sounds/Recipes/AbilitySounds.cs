/*
 * Draws the ability sounds by synthesis. A method shapes tones and noise into separate layers,
 * mixes them into a silent buffer a little longer than they are, then runs echo or reverb over the
 * whole mix. SoundBank lists these methods as recipes and normalises each result to a peak, so the
 * gains here set the balance between layers rather than the final loudness.
 */
using Quorvane.Tools.Sounds.Dsp;

namespace Quorvane.Tools.Sounds.Recipes;

/// <summary>Sounds of the hero's abilities.</summary>
public static class AbilitySounds
{
    /// <summary>Powering up: a shimmering rise with an arpeggio climbing through it.</summary>
    public static Signal PowerUp()
    {
        // The gate of 0.4 s plus the release of 0.3 s ends at 0.7 s, just inside the 0.72 s tones;
        // lengthen both together or the fade is cut short.
        var contour = new Envelope(0.03, 0.2, 0.7, 0.3, Gate: 0.4);
        var shimmer = Signal.Tone(Wave.Triangle, 0.72, new Sweep(330, 1320, 0.55)).Tremolo(18, 0.5).Shape(contour);
        var pad = Signal.Tone(Wave.Saw, 0.72, new Sweep(165, 660, 0.55))
            .LowPass(new Sweep(600, 4000, 0.55), poles: 2)
            .Shape(contour);
        var sound = Signal.Silence(0.75)
            .Add(shimmer, gain: 0.45)
            .Add(pad, gain: 0.2);
        string[] arpeggio = ["C6", "E6", "G6", "C7"];
        // The result of Add is dropped, so this relies on Add mixing into the buffer in place.
        // Notes start 0.1 s apart; the last starts at 0.3 s and ends at 0.56 s, within the 0.75 s
        // buffer.
        for (int i = 0; i < arpeggio.Length; i++)
            sound.Add(Signal.Tone(Wave.Sine, 0.26, Note.Hz(arpeggio[i])).Shape(Envelope.Hit(0.002, 0.25)), at: 0.1 * i, gain: 0.25);
        return sound
            .Echo(0.09, 0.35, 0.25)
            .Reverb(0.6, 0.75, 0.2);
    }

    /// <summary>A magic bubble closing around the hero: a wobbling, rising bloop in fifths with a fizz of air.</summary>
    public static Signal ShieldUp()
    {
        var contour = new Envelope(0.02, 0.1, 0.6, 0.28, Gate: 0.26);
        var root = Signal.Tone(Wave.Sine, 0.56, new Sweep(300, 700, 0.25), vibratoHz: 9, vibratoSemitones: 0.8).Shape(contour);
        // Starts and ends at 1.5 times the root over the same glide time, so the exponential
        // sweeps stay a fifth apart throughout.
        var fifth = Signal.Tone(Wave.Sine, 0.56, new Sweep(450, 1050, 0.25), vibratoHz: 9, vibratoSemitones: 0.8).Shape(contour);
        var octave = Signal.Tone(Wave.Triangle, 0.56, new Sweep(600, 1400, 0.25), vibratoHz: 9, vibratoSemitones: 0.8).Shape(contour);
        var fizz = Signal.Noise(0.45, seed: 501).BandPass(5000, 9000).Tremolo(30, 0.8).Shape(new Envelope(0.1, 0.3));
        return Signal.Silence(0.6)
            .Add(root, gain: 0.6)
            .Add(fifth, gain: 0.3)
            .Add(octave, gain: 0.2)
            .Add(fizz, gain: 0.25)
            .Reverb(0.6, 0.75, 0.25);
    }

    /// <summary>Time slowing down: a deep swell that sags in pitch like a tape winding down.</summary>
    public static Signal SlowMotion()
    {
        var contour = Envelope.Swell(0.35, 0.6, 0.4);
        var growl = Signal.Tone(Wave.Saw, 1.0, new Sweep(180, 55, 0.9))
            .LowPass(new Sweep(1800, 250, 0.9), poles: 2)
            .Shape(contour);
        // Starts an octave under the growl but falls only one octave, to 45 Hz against 55 Hz, so
        // the two draw closer as they sink.
        var sub = Signal.Tone(Wave.Sine, 1.0, new Sweep(90, 45, 0.9)).Shape(contour);
        var air = Signal.Noise(1.0, seed: 502).LowPass(new Sweep(3000, 300, 0.9), poles: 2).Shape(new Envelope(0.4, 0.6));
        return Signal.Silence(1.1)
            .Add(growl, gain: 0.7)
            .Add(sub, gain: 0.45)
            .Add(air, gain: 0.35)
            .Reverb(0.8, 0.8, 0.3);
    }
}
