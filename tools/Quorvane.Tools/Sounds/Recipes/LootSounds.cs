using Quorvane.Tools.Sounds.Dsp;

namespace Quorvane.Tools.Sounds.Recipes;

/// <summary>Sounds of the chest and its coins.</summary>
public static class LootSounds
{
    /// <summary>A coin picked up: two quick rising notes with a sparkle on top.</summary>
    public static Signal Pickup()
    {
        var first = Coin(Note.Hz("B5"), 0.07);
        var second = Coin(Note.Hz("E6"), 0.24);
        var sparkle = Signal.Tone(Wave.Sine, 0.2, Note.Hz("E7")).Tremolo(24, 0.7).Shape(Envelope.Hit(0.004, 0.18));
        return Signal.Silence(0.32)
            .Add(first, gain: 0.5)
            .Add(second, at: 0.06, gain: 0.55)
            .Add(sparkle, at: 0.06, gain: 0.12)
            .Echo(0.06, 0.3, 0.2)
            .LowPass(10000);
    }

    /// <summary>A blow on the chest: a hollow wooden knock.</summary>
    public static Signal ChestHit()
    {
        var knock = Signal.Tone(Wave.Sine, 0.14, new Sweep(260, 200, 0.05)).Shape(Envelope.Hit(0.001, 0.12));
        var overtone = Signal.Tone(Wave.Triangle, 0.07, new Sweep(520, 430, 0.04)).Shape(Envelope.Hit(0.001, 0.06));
        var ring = Signal.Tone(Wave.Sine, 0.05, 870).Shape(Envelope.Hit(0.001, 0.04));
        var crack = Signal.Noise(0.04, seed: 401).BandPass(400, 2500).Shape(Envelope.Hit(0.0005, 0.03));
        return Signal.Silence(0.22)
            .Add(knock, gain: 0.8)
            .Add(overtone, gain: 0.4)
            .Add(ring, gain: 0.25)
            .Add(crack, gain: 0.5)
            .Reverb(0.3, 0.55, 0.12);
    }

    /// <summary>The chest bursting open: a boom and a blast, then a shower of coins falling away.</summary>
    public static Signal ChestBurst()
    {
        var boom = Signal.Tone(Wave.Sine, 0.32, new Sweep(120, 40, 0.15)).Shape(Envelope.Hit(0.002, 0.3));
        var blast = Signal.Noise(0.38, seed: 402).LowPass(new Sweep(6000, 500, 0.3), poles: 2).Shape(Envelope.Hit(0.002, 0.35));
        var sound = Signal.Silence(1.0)
            .Add(boom, gain: 0.9)
            .Add(blast, gain: 0.7);

        string[] scale = ["E6", "G6", "A6", "B6", "D7", "E7"];
        var random = new SeededRandom(403);
        const int coins = 12;
        for (int i = 0; i < coins; i++)
        {
            double at = 0.05 + 0.6 * i / coins + random.Range(0, 0.04);
            var coin = Coin(Note.Hz(scale[random.Index(scale.Length)]), random.Range(0.1, 0.18));
            sound.Add(coin, at, gain: 0.3 - 0.12 * i / coins);
        }
        return sound.Reverb(0.5, 0.72, 0.2).LowPass(11000);
    }

    /// <summary>One coin's ting: a sine with a soft pulse an octave up for shine.</summary>
    static Signal Coin(double hz, double decay)
    {
        var ting = Signal.Tone(Wave.Sine, decay, hz).Shape(Envelope.Hit(0.001, decay));
        var shine = Signal.Tone(Wave.Square, decay, hz * 2, pulseWidth: 0.25).LowPass(5000).Shape(Envelope.Hit(0.001, decay * 0.6));
        return Signal.Silence(decay).Add(ting, gain: 1).Add(shine, gain: 0.15);
    }
}
