/*
 * Builds an eight-bar loop in a Score: a bell tune placed whole, then bass, pad, high bells and
 * light drums added per bar. The bar number indexes both Chords and Kinds, so the two must stay
 * the same length and cover every bar of the score. Effects are only registered here and run in
 * Score.Mix.
 */
using Quorvane.Tools.Sounds.Dsp;
using static Quorvane.Tools.Music.Instruments;

namespace Quorvane.Tools.Music.Themes;

/// <summary>Snowfields: bells ringing a slow tune in D major over a soft pad and a heartbeat of a kick, at 90 beats a minute.</summary>
public static class SnowTheme
{
    static readonly string[] Chords = ["D3", "B2", "G2", "A2", "D3", "F#2", "G2", "A2"];
    static readonly string[] Kinds = ["", "m", "", "", "", "m", "", ""];

    const string Tune =
        "F#5:1 A5:1 D6:1 A5:1 " +
        "F#5:1 D5:1 B4:2 " +
        "G5:1 B5:1 D6:1 B5:1 " +
        "A5:1.5 G5:0.5 E5:2 " +
        "F#5:1 A5:1 E6:1 D6:1 " +
        "C#6:1 A5:1 F#5:2 " +
        "G5:1 A5:1 B5:1 D6:1 " +
        "C#6:1.5 B5:0.5 A5:2";

    public static void Write(Score score)
    {
        score["lead", 0.45].Line(0, Tune, Bell).With(s => s.Echo(0.5, 0.3, 0.22, 3000).Reverb(0.85, 0.8, 0.3));
        var sparkle = score["sparkle", 0.1].With(s => s.Reverb(0.9, 0.8, 0.4));
        var bass = score["bass", 0.42];
        var pad = score["pad", 0.2].With(s => s.Reverb(0.9, 0.8, 0.35));
        var drums = score["drums", 0.35];
        foreach (var (beat, bar) in score.EachBar())
        {
            string root = Chords[bar];
            bass.Line(beat, $"{root}:3 {Melody.Transpose(root, 7)}:1", Bass, legato: 0.9);
            var chord = Melody.Chord(Melody.Transpose(root, 12), Kinds[bar]);
            foreach (string note in chord) pad.At(beat, Pad(Note.Hz(note), score.SecondsPerBeat * 4));
            var high = Melody.Chord(Melody.Transpose(root, 36), Kinds[bar]);
            // Starting half a beat late, the 3.5 beats of notes end exactly with the bar. The
            // chord must have at least three notes for these indexes.
            sparkle.Line(beat + 0.5, $"{high[0]}:1 {high[2]}:1 {high[1]}:1 {high[2]}:0.5", Bell, legato: 0.5);
            drums.At(beat, Kick(), 0.7).At(beat + 2, Kick(), 0.45);
            // These hits fall halfway between beats, at 0.5, 1.5, 2.5 and 3.5, clear of the kicks
            // on 0 and 2.
            for (int i = 0; i < 4; i++) drums.At(beat + i + 0.5, Shaker((ulong)(bar * 10 + i + 80)), 0.18);
        }
    }
}
