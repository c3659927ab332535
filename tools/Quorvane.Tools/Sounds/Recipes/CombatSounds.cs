using Quorvane.Tools.Sounds.Dsp;

namespace Quorvane.Tools.Sounds.Recipes;

/// <summary>Sounds of blows, shots and deaths.</summary>
public static class CombatSounds
{
    /// <summary>The hero's weapon cutting the air: a band of noise that swells and falls in pitch.</summary>
    public static Signal Swing()
    {
        var air = Signal.Noise(0.3, seed: 201)
            .BandPass(new Sweep(900, 260, 0.24), new Sweep(4800, 1100, 0.24))
            .LowPass(9000)
            .Shape(new Envelope(0.07, 0.2));
        var body = Signal.Tone(Wave.Sine, 0.26, new Sweep(240, 130, 0.22))
            .Shape(new Envelope(0.06, 0.18));
        return Signal.Silence(0.32)
            .Add(air, gain: 1)
            .Add(body, gain: 0.12)
            .Reverb(0.3, 0.55, 0.1);
    }

    /// <summary>A blow landing on an enemy: a dropping thump, a crack and a little crunch, rounded off by soft clipping.</summary>
    public static Signal HitEnemy()
    {
        var thump = Signal.Tone(Wave.Sine, 0.16, new Sweep(260, 110, 0.07)).Shape(Envelope.Hit(0.001, 0.14));
        var body = Signal.Noise(0.1, seed: 211).BandPass(200, 1500).Shape(Envelope.Hit(0.001, 0.08));
        var crack = Signal.Noise(0.06, seed: 202).LowPass(new Sweep(6000, 1400, 0.05), poles: 2).Shape(Envelope.Hit(0.0005, 0.05));
        var crunch = Signal.Tone(Wave.Square, 0.07, new Sweep(480, 220, 0.05)).LowPass(2500, poles: 2).Shape(Envelope.Hit(0.001, 0.06));
        return Signal.Silence(0.25)
            .Add(thump, gain: 0.8)
            .Add(body, gain: 0.9)
            .Add(crack, gain: 0.5)
            .Add(crunch, gain: 0.35)
            .SoftClip(1.8)
            .Reverb(0.3, 0.6, 0.12);
    }

    /// <summary>The hero taking a blow: a duller, lower thump with a sour, slightly out-of-tune growl.</summary>
    public static Signal HitHero()
    {
        var thump = Signal.Tone(Wave.Sine, 0.24, new Sweep(200, 85, 0.12)).Shape(Envelope.Hit(0.002, 0.2));
        var growlA = Signal.Tone(Wave.Saw, 0.24, new Sweep(330, 160, 0.2)).LowPass(1400, poles: 2).Shape(Envelope.Hit(0.003, 0.2));
        var growlB = Signal.Tone(Wave.Saw, 0.24, new Sweep(349, 170, 0.2)).LowPass(1400, poles: 2).Shape(Envelope.Hit(0.003, 0.2));
        var smack = Signal.Noise(0.08, seed: 203).BandPass(200, 2200).Shape(Envelope.Hit(0.001, 0.06));
        return Signal.Silence(0.32)
            .Add(thump, gain: 0.8)
            .Add(growlA, gain: 0.45)
            .Add(growlB, gain: 0.32)
            .Add(smack, gain: 0.8)
            .SoftClip(1.5)
            .Reverb(0.3, 0.6, 0.12);
    }

    /// <summary>An enemy popping out of the fight: a falling cartoon blip inside a puff of noise.</summary>
    public static Signal EnemyDie()
    {
        var blip = Signal.Tone(Wave.Square, 0.42, new Sweep(700, 90, 0.35))
            .LowPass(new Sweep(4000, 600, 0.35), poles: 2)
            .Shape(new Envelope(0.003, 0.4));
        var puff = Signal.Noise(0.38, seed: 204)
            .BandPass(300, new Sweep(5000, 800, 0.3))
            .Shape(Envelope.Hit(0.005, 0.35));
        var thump = Signal.Tone(Wave.Sine, 0.18, new Sweep(140, 50, 0.1)).Shape(Envelope.Hit(0.001, 0.15));
        return Signal.Silence(0.5)
            .Add(blip, gain: 0.45)
            .Add(puff, gain: 0.55)
            .Add(thump, gain: 0.6)
            .Reverb(0.5, 0.7, 0.2);
    }

    /// <summary>The hero falling: a slow, wavering slide down over a heavy thud.</summary>
    public static Signal HeroDie()
    {
        var contour = new Envelope(0.01, 0.2, 0.6, 0.45, Gate: 0.45);
        var voice = Signal.Tone(Wave.Triangle, 0.95, new Sweep(520, 130, 0.8), vibratoHz: 6, vibratoSemitones: 0.3).Shape(contour);
        var growl = Signal.Tone(Wave.Saw, 0.95, new Sweep(260, 65, 0.8), vibratoHz: 6, vibratoSemitones: 0.3)
            .LowPass(new Sweep(2500, 300, 0.8), poles: 2)
            .Shape(contour);
        var thud = Signal.Tone(Wave.Sine, 0.3, new Sweep(120, 40, 0.12)).Shape(Envelope.Hit(0.002, 0.25));
        var dust = Signal.Noise(0.25, seed: 205).LowPass(1200, poles: 2).Shape(Envelope.Hit(0.005, 0.2));
        return Signal.Silence(1.0)
            .Add(voice, gain: 0.55)
            .Add(growl, gain: 0.4)
            .Add(thud, gain: 0.7)
            .Add(dust, gain: 0.3)
            .Reverb(0.7, 0.75, 0.25);
    }

    /// <summary>An enemy firing a projectile: a soft "pew" with a short echo.</summary>
    public static Signal Shot()
    {
        var zap = Signal.Tone(Wave.Square, 0.2, new Sweep(1100, 260, 0.14)).LowPass(3500, poles: 2).Shape(Envelope.Hit(0.001, 0.18));
        var body = Signal.Tone(Wave.Sine, 0.16, new Sweep(800, 200, 0.12)).Shape(Envelope.Hit(0.001, 0.15));
        var puff = Signal.Noise(0.06, seed: 206).BandPass(600, 3000).Shape(Envelope.Hit(0.001, 0.05));
        return Signal.Silence(0.28)
            .Add(zap, gain: 0.45)
            .Add(body, gain: 0.5)
            .Add(puff, gain: 0.35)
            .Echo(0.07, 0.3, 0.25, dampingHz: 3000);
    }

    /// <summary>A projectile striking: a dull burst of noise over a dropping thump.</summary>
    public static Signal Impact()
    {
        var burst = Signal.Noise(0.16, seed: 207).LowPass(new Sweep(5000, 900, 0.12), poles: 2).Shape(Envelope.Hit(0.0005, 0.15));
        var body = Signal.Noise(0.12, seed: 212).BandPass(250, 1800).Shape(Envelope.Hit(0.001, 0.1));
        var thump = Signal.Tone(Wave.Sine, 0.2, new Sweep(180, 70, 0.1)).Shape(Envelope.Hit(0.001, 0.18));
        return Signal.Silence(0.3)
            .Add(burst, gain: 0.9)
            .Add(body, gain: 0.8)
            .Add(thump, gain: 0.7)
            .SoftClip(1.6)
            .Reverb(0.35, 0.6, 0.15);
    }

    /// <summary>A blow glancing off the shield: a short metallic clang of inharmonic partials.</summary>
    public static Signal ShieldBlock()
    {
        // Partials of a small struck plate: frequency, decay seconds, level.
        (double hz, double decay, double level)[] partials =
        [
            (620, 0.38, 1.0), (1010, 0.3, 0.6), (1580, 0.22, 0.42), (2370, 0.15, 0.28), (3120, 0.1, 0.18),
        ];
        var clang = Signal.Silence(0.4);
        foreach (var (hz, decay, level) in partials)
            clang.Add(Signal.Tone(Wave.Sine, decay, hz).Shape(Envelope.Hit(0.0008, decay)), gain: level);
        var scrape = Signal.Noise(0.03, seed: 208).BandPass(1500, 7000).Shape(Envelope.Hit(0.0005, 0.02));
        var thunk = Signal.Tone(Wave.Sine, 0.1, new Sweep(200, 110, 0.05)).Shape(Envelope.Hit(0.001, 0.08));
        return Signal.Silence(0.45)
            .Add(clang, gain: 0.5)
            .Add(scrape, gain: 0.45)
            .Add(thunk, gain: 0.5)
            .Reverb(0.4, 0.7, 0.2);
    }

    /// <summary>The big sweeping slash: a wide, heavy whoosh with a bright ring of steel.</summary>
    public static Signal Cleave()
    {
        var air = Signal.Noise(0.46, seed: 209)
            .BandPass(new Sweep(1200, 200, 0.4), new Sweep(7000, 1200, 0.4))
            .LowPass(9000)
            .Shape(new Envelope(0.08, 0.35));
        var weight = Signal.Noise(0.42, seed: 210)
            .BandPass(90, 600)
            .Shape(new Envelope(0.1, 0.3));
        var growl = Signal.Tone(Wave.Saw, 0.4, new Sweep(180, 70, 0.35)).LowPass(800, poles: 2).Shape(new Envelope(0.06, 0.3));
        var ring = Signal.Silence(0.2)
            .Add(Signal.Tone(Wave.Sine, 0.2, 2800).Shape(Envelope.Hit(0.002, 0.16)), gain: 0.6)
            .Add(Signal.Tone(Wave.Sine, 0.2, 4150).Shape(Envelope.Hit(0.002, 0.11)), gain: 0.35);
        return Signal.Silence(0.5)
            .Add(air, gain: 0.8)
            .Add(weight, gain: 0.7)
            .Add(growl, gain: 0.3)
            .Add(ring, at: 0.06, gain: 0.12)
            .Reverb(0.5, 0.7, 0.18);
    }
}
