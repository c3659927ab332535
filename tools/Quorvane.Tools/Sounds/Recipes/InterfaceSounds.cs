using Quorvane.Tools.Sounds.Dsp;

namespace Quorvane.Tools.Sounds.Recipes;

/// <summary>Sounds of the interface.</summary>
public static class InterfaceSounds
{
    /// <summary>A soft, bright tap: a falling sine blip over a hint of noise.</summary>
    public static Signal UiClick()
    {
        var blip = Signal.Tone(Wave.Sine, 0.05, new Sweep(2100, 1300, 0.02)).Shape(Envelope.Hit(0.001, 0.04));
        var body = Signal.Tone(Wave.Triangle, 0.04, new Sweep(760, 620, 0.02)).Shape(Envelope.Hit(0.001, 0.03));
        var tick = Signal.Noise(0.012, seed: 101).BandPass(2500, 8000).Shape(Envelope.Hit(0.0005, 0.01));
        return Signal.Silence(0.07)
            .Add(blip, gain: 0.7)
            .Add(body, gain: 0.35)
            .Add(tick, gain: 0.3)
            .LowPass(9000);
    }
}
