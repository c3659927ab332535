using Quorvane.Tools.Sounds.Dsp;

namespace Quorvane.Tools.Sounds.Recipes;

/// <summary>The short musical phrases that end a level.</summary>
public static class Stingers
{
    /// <summary>The level is won: a quick major arpeggio up to a held, ringing chord.</summary>
    public static Signal Win()
    {
        var sound = Signal.Silence(1.5);
        string[] run = ["C5", "E5", "G5"];
        for (int i = 0; i < run.Length; i++)
            sound.Add(Lead(Note.Hz(run[i]), 0.11, 0.06), at: 0.11 * i, gain: 0.5);
        const double chordAt = 0.33;
        sound.Add(Lead(Note.Hz("C6"), 0.6, 0.45, vibrato: 0.15), at: chordAt, gain: 0.55);
        foreach (string tone in (string[])["E5", "G5", "C5"])
            sound.Add(Pad(Note.Hz(tone), 0.6, 0.45), at: chordAt, gain: 0.22);
        sound.Add(Signal.Tone(Wave.Sine, 0.5, Note.Hz("C7")).Tremolo(20, 0.6).Shape(Envelope.Hit(0.005, 0.45)), at: chordAt, gain: 0.1);
        return sound
            .Echo(0.12, 0.3, 0.2)
            .Reverb(0.6, 0.75, 0.2);
    }

    /// <summary>The level is lost: four notes sliding down by semitones, the last one long and wavering.</summary>
    public static Signal Lose()
    {
        var sound = Signal.Silence(1.5);
        string[] fall = ["G4", "F#4", "F4"];
        for (int i = 0; i < fall.Length; i++)
            sound.Add(Horn(Note.Hz(fall[i]), 0.2, 0.08, vibrato: 0), at: 0.24 * i, gain: 0.5);
        const double lastAt = 0.72;
        sound.Add(Horn(Note.Hz("E4"), 0.4, 0.3, vibrato: 0.35), at: lastAt, gain: 0.55);
        sound.Add(Pad(Note.Hz("E3"), 0.4, 0.3), at: lastAt, gain: 0.3);
        return sound.Reverb(0.65, 0.75, 0.22);
    }

    /// <summary>A bright chiptune lead: a narrow pulse softened by a low-pass, doubled by a triangle.</summary>
    static Signal Lead(double hz, double hold, double release, double vibrato = 0)
    {
        var contour = new Envelope(0.005, 0.08, 0.7, release, Gate: hold);
        double seconds = hold + release;
        var pulse = Signal.Tone(Wave.Square, seconds, hz, vibratoHz: 5.5, vibratoSemitones: vibrato, pulseWidth: 0.3).LowPass(4500, poles: 2);
        var body = Signal.Tone(Wave.Triangle, seconds, hz, vibratoHz: 5.5, vibratoSemitones: vibrato);
        return Signal.Silence(seconds).Add(pulse, gain: 0.5).Add(body, gain: 0.7).Shape(contour);
    }

    /// <summary>A mellow, brassy voice: a saw behind a low-pass that opens on each note's attack.</summary>
    static Signal Horn(double hz, double hold, double release, double vibrato)
    {
        var contour = new Envelope(0.03, 0.1, 0.75, release, Gate: hold);
        double seconds = hold + release;
        var brass = Signal.Tone(Wave.Saw, seconds, hz, vibratoHz: 5, vibratoSemitones: vibrato)
            .LowPass(new Sweep(600, 1600, 0.06), poles: 2);
        var body = Signal.Tone(Wave.Triangle, seconds, hz, vibratoHz: 5, vibratoSemitones: vibrato);
        return Signal.Silence(seconds).Add(brass, gain: 0.6).Add(body, gain: 0.5).Shape(contour);
    }

    /// <summary>A soft triangle pad under a held note.</summary>
    static Signal Pad(double hz, double hold, double release)
    {
        double seconds = hold + release;
        return Signal.Tone(Wave.Triangle, seconds, hz).Shape(new Envelope(0.04, 0.1, 0.8, release, Gate: hold));
    }
}
