/*
 * Lays a 32-beat lute tune into a Score, then adds a drone, bass and drums bar by bar. Roots
 * steers only the bass and has eight entries, so a longer score fails on the lookup. The sound
 * stays in the parts until Score.Mix applies their effects.
 */
using Quorvane.Tools.Sounds.Dsp;
using static Quorvane.Tools.Music.Instruments;

namespace Quorvane.Tools.Music.Themes;

/// <summary>Sand and sun: a lute winding through D with its flat second and raised third, over a drone and hand drums, at 105 beats a minute.</summary>
public static class DesertTheme
{
    static readonly string[] Roots = ["D2", "D2", "Eb2", "D2", "G2", "D2", "C2", "D2"];

    const string Tune =
        "D5:0.5 Eb5:0.5 F#5:1 G5:0.5 F#5:0.5 Eb5:1 " +
        "D5:1 r:0.5 A4:0.5 D5:1 Eb5:1 " +
        "F#5:0.5 G5:0.5 A5:1 Bb5:0.5 A5:0.5 G5:1 " +
        "F#5:1.5 Eb5:0.5 D5:2 " +
        "A5:0.5 Bb5:0.5 A5:0.5 G5:0.5 F#5:1 G5:1 " +
        "A5:1 G5:0.5 F#5:0.5 Eb5:1 D5:1 " +
        "C5:0.5 D5:0.5 Eb5:1 D5:0.5 C5:0.5 Bb4:1 " +
        "A4:1 Bb4:0.5 C5:0.5 Eb5:0.5 D5:1.5";

    public static void Write(Score score)
    {
        // With only stores this chain; Score.Mix later runs the echo first and feeds its result to
        // the reverb.
        score["lead", 0.5].Line(0, Tune, Lute).With(s => s.Echo(0.286, 0.3, 0.2).Reverb(0.55, 0.7, 0.2));
        var drone = score["drone", 0.12].With(s => s.Reverb(0.8, 0.78, 0.35));
        var bass = score["bass", 0.5];
        var drums = score["drums", 0.55];
        foreach (var (beat, bar) in score.EachBar())
        {
            string root = Roots[bar];
            // D3 and A3 sound for the full bar whatever its root, so the harmony stays on D.
            drone.At(beat, Pad(Note.Hz("D3"), score.SecondsPerBeat * 4)).At(beat, Pad(Note.Hz("A3"), score.SecondsPerBeat * 4), 0.7);
            bass.Line(beat, $"{root}:1.5 {root}:0.5 {root}:1.5 {Melody.Transpose(root, 12)}:0.5", Bass, legato: 0.8);
            ulong s = (ulong)(bar * 10);
            drums.At(beat, HandDrum(true, s + 1), 0.9).At(beat + 1.5, HandDrum(false, s + 2), 0.6)
                .At(beat + 2, HandDrum(true, s + 3), 0.7).At(beat + 2.5, HandDrum(false, s + 4), 0.45)
                .At(beat + 3.5, HandDrum(false, s + 5), 0.6);
            // Odd steps fall between the beats and are the louder ones. The number passed is bar *
            // 100 + i + 50, such as 150 to 157 in bar 1, so no two hits share one.
            for (int i = 0; i < 8; i++) drums.At(beat + i * 0.5, Shaker(s * 10 + (ulong)i + 50), i % 2 == 1 ? 0.3 : 0.16);
        }
    }
}
