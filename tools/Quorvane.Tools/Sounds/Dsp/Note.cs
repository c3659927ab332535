namespace Quorvane.Tools.Sounds.Dsp;

/// <summary>Equal-tempered note names ("C5", "F#4", "Bb3") as frequencies, A4 = 440 Hz.</summary>
public static class Note
{
    static readonly int[] SemitoneOfLetter = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    static readonly string[] NameOfSemitone = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    public static double Hz(string name) => 440 * DetMath.Exp2((Midi(name) - 69) / 12.0);

    /// <summary>The note's MIDI number (C4 = 60).</summary>
    public static int Midi(string name)
    {
        if (name.Length < 2 || name[0] < 'A' || name[0] > 'G') throw new FormatException($"'{name}' is not a note name");
        int semitone = SemitoneOfLetter[name[0] - 'A'];
        int at = 1;
        if (name[at] == '#') { semitone++; at++; }
        else if (name[at] == 'b') { semitone--; at++; }
        if (!int.TryParse(name.AsSpan(at), out int octave)) throw new FormatException($"'{name}' has no octave number");
        return 12 * (octave + 1) + semitone;
    }

    /// <summary>The name of a MIDI number, sharps for the black keys ("C#4").</summary>
    public static string Name(int midi)
    {
        int octave = (midi >= 0 ? midi / 12 : (midi - 11) / 12) - 1;
        return NameOfSemitone[((midi % 12) + 12) % 12] + octave.ToString(global::System.Globalization.CultureInfo.InvariantCulture);
    }
}
