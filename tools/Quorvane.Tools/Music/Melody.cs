namespace Quorvane.Tools.Music;

/// <summary>
/// A line of notes written as text: "E5:1 G5:0.5 r:0.5 C6:2", each a note name (or r for a rest) and its
/// length in beats.
/// </summary>
public static class Melody
{
    public static IEnumerable<(string? note, double beats)> Parse(string line)
    {
        foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon <= 0 || !double.TryParse(token.AsSpan(colon + 1), global::System.Globalization.NumberStyles.Float,
                    global::System.Globalization.CultureInfo.InvariantCulture, out double beats) || !(beats > 0))
                throw new FormatException($"'{token}' is not a note and its length in beats (like E5:1 or r:0.5)");
            string name = token[..colon];
            yield return (name == "r" ? null : name, beats);
        }
    }

    /// <summary>The notes of a chord from its root ("A3", "F#3") and kind: "" major, "m" minor, "7" dominant seventh.</summary>
    public static string[] Chord(string root, string kind = "")
    {
        int[] steps = kind switch
        {
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "sus" => [0, 5, 7],
            _ => [0, 4, 7],
        };
        var notes = new string[steps.Length];
        for (int i = 0; i < steps.Length; i++) notes[i] = Transpose(root, steps[i]);
        return notes;
    }

    static readonly string[] Names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>A note name moved by a number of semitones ("A3" + 3 = "C4").</summary>
    public static string Transpose(string note, int semitones)
    {
        int octaveAt = note.Length - 1;
        while (octaveAt > 0 && (char.IsDigit(note[octaveAt - 1]) || note[octaveAt - 1] == '-')) octaveAt--;
        int octave = int.Parse(note.AsSpan(octaveAt), global::System.Globalization.CultureInfo.InvariantCulture);
        string name = note[..octaveAt];
        int pitch = Array.IndexOf(Names, name.Length == 2 && name[1] == 'b' ? Flat(name) : name);
        if (pitch < 0) throw new FormatException($"'{note}' is not a note name");
        int midi = 12 * octave + pitch + semitones;
        return Names[((midi % 12) + 12) % 12] + (midi >= 0 ? midi / 12 : (midi - 11) / 12).ToString(global::System.Globalization.CultureInfo.InvariantCulture);
    }

    static string Flat(string name) => Names[(Array.IndexOf(Names, name[..1]) + 11) % 12];
}
