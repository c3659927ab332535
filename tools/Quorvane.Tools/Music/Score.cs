using Quorvane.Tools.Sounds.Dsp;

namespace Quorvane.Tools.Music;

/// <summary>
/// A loop of music being written: a tempo, a number of bars of four beats, and parts (lead, bass, drums...)
/// into which notes are placed by beat. Every note is placed in two passes of the loop, so the second pass
/// carries the tails (a ringing note, the reverb) that the first rings into it; that second pass is what
/// is kept, and it joins its own start seamlessly when it repeats.
/// </summary>
public sealed class Score
{
    public const int BeatsPerBar = 4;
    /// <summary>Time after the second pass in which the last notes and the reverb die away.</summary>
    const double Tail = 3.0;

    readonly Dictionary<string, Part> parts = new(StringComparer.Ordinal);
    readonly List<Part> order = new();

    public Score(double bpm, int bars)
    {
        if (!(bpm > 0) || bars <= 0) throw new ArgumentOutOfRangeException(nameof(bpm), "a score needs a tempo and at least one bar");
        Bpm = bpm;
        Bars = bars;
    }

    public double Bpm { get; }
    public int Bars { get; }
    public double SecondsPerBeat => 60.0 / Bpm;
    public double LoopSeconds => Bars * BeatsPerBar * SecondsPerBeat;

    /// <summary>A part of the score; its effects run on what is placed in it before it joins the mix.</summary>
    public sealed class Part(Score score, double gain)
    {
        internal readonly Signal Sound = Signal.Silence(2 * score.LoopSeconds + Tail);
        internal double Gain = gain;
        internal Func<Signal, Signal> Effects = s => s;

        /// <summary>Places a sound at a beat of the loop (in both passes).</summary>
        public Part At(double beat, Signal sound, double gain = 1)
        {
            double t = beat * score.SecondsPerBeat;
            Sound.Add(sound, at: t, gain: gain);
            Sound.Add(sound, at: t + score.LoopSeconds, gain: gain);
            return this;
        }

        /// <summary>Plays a line of notes from a beat on, each drawn by <paramref name="voice"/> (pitch in Hz, length in seconds).</summary>
        public Part Line(double beat, string notes, Func<double, double, Signal> voice, double gain = 1, double legato = 0.95)
        {
            foreach (var (name, beats) in Melody.Parse(notes))
            {
                if (name != null) At(beat, voice(Note.Hz(name), beats * score.SecondsPerBeat * legato), gain);
                beat += beats;
            }
            return this;
        }

        /// <summary>What is done to the part's sound before it is mixed (reverb, echo, filters).</summary>
        public Part With(Func<Signal, Signal> effects)
        {
            Effects = effects;
            return this;
        }
    }

    /// <summary>The part of that name, made on first use at the given gain.</summary>
    public Part this[string name, double gain = 1]
    {
        get
        {
            if (parts.TryGetValue(name, out var p)) return p;
            p = new Part(this, gain);
            parts[name] = p;
            order.Add(p);
            return p;
        }
    }

    /// <summary>Every bar in turn: its first beat and its number from 0.</summary>
    public IEnumerable<(double beat, int bar)> EachBar()
    {
        for (int bar = 0; bar < Bars; bar++) yield return (bar * BeatsPerBar, bar);
    }

    /// <summary>The parts mixed (with no rumble below 25 Hz), then one pass of the loop cut out of the second:
    /// exactly <see cref="LoopSeconds"/> long.</summary>
    public Signal Mix()
    {
        var mix = Signal.Silence(2 * LoopSeconds + Tail);
        foreach (var part in order) mix.Add(part.Effects(part.Sound), gain: part.Gain);
        mix.HighPass(25);
        int start = Signal.IndexOf(LoopSeconds), length = Signal.IndexOf(2 * LoopSeconds) - start;
        var loop = Signal.Silence((double)length / Signal.SampleRate);
        Array.Copy(mix.Samples, start, loop.Samples, 0, Math.Min(length, loop.Length));
        return loop;
    }
}
