using System.Globalization;
using System.Text;

namespace Quorvane.Platform.Headless;

/// <summary>
/// One whole number a frame, written compactly as the changes from frame to frame: <c>.</c> for no change,
/// <c>A</c> to <c>Z</c> for up by 1 to 26, <c>a</c> to <c>z</c> for down by 1 to 26, <c>(n)</c> for any
/// other change n; any of them followed by <c>*k</c> stands for k frames of that same change. The value before
/// the first frame is the one the previous block ended on (0 at the start). A recording's frame times,
/// pointer and stick are kept this way, so that runs of the same input, and the small steps of a steady
/// hand or a steady clock, cost a character a frame or less.
/// </summary>
public static class FrameTrack
{
    /// <summary>A run of the same one-character change this long or longer is written with <c>*k</c>.</summary>
    const int ShortestRepeat = 4;
    const int LetterSteps = 26;
    /// <summary>No track value goes beyond this either way.</summary>
    public const int Limit = 100_000_000;

    /// <summary>Writes <paramref name="values"/> as changes from <paramref name="before"/>.</summary>
    public static void Write(StringBuilder into, ReadOnlySpan<int> values, int before)
    {
        int i = 0;
        int previous = before;
        while (i < values.Length)
        {
            int change = values[i] - previous;
            int run = 1;
            while (i + run < values.Length && values[i + run] - values[i + run - 1] == change) run++;
            bool oneChar = change >= -LetterSteps && change <= LetterSteps;
            if (run > 1 && (!oneChar || run >= ShortestRepeat))
            {
                Token(into, change);
                into.Append('*').Append(run);
            }
            else for (int k = 0; k < run; k++) Token(into, change);
            previous = values[i + run - 1];
            i += run;
        }
    }

    static void Token(StringBuilder into, int change)
    {
        if (change == 0) into.Append('.');
        else if (change > 0 && change <= LetterSteps) into.Append((char)('A' + change - 1));
        else if (change < 0 && change >= -LetterSteps) into.Append((char)('a' - change - 1));
        else
        {
            into.Append('(');
            if (change < 0) into.Append('-');
            into.Append(Math.Abs((long)change)).Append(')');
        }
    }

    /// <summary>Reads <paramref name="count"/> values starting from <paramref name="value"/> (which ends as
    /// the last one) into <paramref name="into"/>; null when the text holds exactly that many, else what is wrong.</summary>
    public static string? Read(string text, int count, ref int value, List<int> into)
    {
        int read = 0;
        long current = value;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == ' ') { i++; continue; }
            long change;
            int at = i;
            if (c == '.') { change = 0; i++; }
            else if (c >= 'A' && c <= 'Z') { change = c - 'A' + 1; i++; }
            else if (c >= 'a' && c <= 'z') { change = -(c - 'a' + 1); i++; }
            else if (c == '(')
            {
                int close = text.IndexOf(')', i);
                if (close < 0 || !long.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out change))
                    return $"a change at character {at + 1} is not a whole number in brackets";
                i = close + 1;
            }
            else return $"unexpected '{c}' at character {at + 1}";
            long times = 1;
            if (i < text.Length && text[i] == '*')
            {
                int start = ++i;
                while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
                if (i == start || !long.TryParse(text.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out times) || times < 1)
                    return $"the repeat at character {start} needs a count of 1 or more";
            }
            if (read + times > count) return $"holds more than the block's {count} frames";
            for (long k = 0; k < times; k++)
            {
                current += change;
                if (current < -Limit || current > Limit) return $"goes beyond {Limit} either way at character {at + 1}";
                into.Add((int)current);
            }
            read += (int)times;
        }
        if (read != count) return $"holds {read} frames where its block has {count}";
        value = (int)current;
        return null;
    }
}
