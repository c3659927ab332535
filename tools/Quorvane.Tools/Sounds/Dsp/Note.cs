namespace Quorvane.Tools.Sounds.Dsp;

/// <summary>Equal-tempered note names ("C5", "F#4", "Bb3") as frequencies, A4 = 440 Hz.</summary>
public static class Note
{
    static readonly int[] SemitoneOfLetter = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    public static double Hz(string name)
    {
        if (name.Length < 2 || name[0] < 'A' || name[0] > 'G') throw new FormatException($"'{name}' is not a note name");
        int semitone = SemitoneOfLetter[name[0] - 'A'];
        int at = 1;
        if (name[at] == '#') { semitone++; at++; }
        else if (name[at] == 'b') { semitone--; at++; }
        if (!int.TryParse(name.AsSpan(at), out int octave)) throw new FormatException($"'{name}' has no octave number");
        int midi = 12 * (octave + 1) + semitone;
        return 440 * DetMath.Exp2((midi - 69) / 12.0);
    }
}
