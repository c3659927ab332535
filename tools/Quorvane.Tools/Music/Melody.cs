using System.Globalization;
using Quorvane.Tools.Sounds.Dsp;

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
            if (colon <= 0 || !double.TryParse(token.AsSpan(colon + 1), NumberStyles.Float,
                    CultureInfo.InvariantCulture, out double beats) || !(beats > 0))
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

    /// <summary>A note name moved by a number of semitones ("A3" + 3 = "C4").</summary>
    public static string Transpose(string note, int semitones) => Note.Name(Note.Midi(note) + semitones);
}
