using Quorvane.Tools.Sounds.Dsp;

namespace Quorvane.Tools.Sounds;

/// <summary>One sound the tool makes: its file name without extension, the peak it is normalised to and how it is drawn.</summary>
public sealed record SoundRecipe(string Name, double PeakDb, Func<Signal> Draw);
