namespace Quorvane.Tools.Sounds.Dsp;

/// <summary>The shapes an oscillator can play.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}
