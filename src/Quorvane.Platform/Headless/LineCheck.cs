using System.Globalization;
using System.Text;

namespace Quorvane.Platform.Headless;

/// <summary>
/// The check a recording's block line carries: a 32-bit FNV-1a hash of the text since the previous block line
/// (each line followed by a line feed, whatever line ends the file has since been given) and of the block line
/// itself up to its <c>"check"</c> field. A changed, lost or added character anywhere in a block shows.
/// </summary>
public struct LineCheck
{
    const uint Basis = 2166136261, Prime = 16777619;
    /// <summary>What a block line ends with before its eight hexadecimal digits and <c>"}</c>.</summary>
    public const string Field = ",\"check\":\"";

    uint hash;
    bool started;

    uint Hash => started ? hash : Basis;

    public void Add(ReadOnlySpan<char> text)
    {
        uint h = Hash;
        foreach (char c in text)
        {
            h ^= c;
            h *= Prime;
        }
        hash = h;
        started = true;
    }

    public void Add(StringBuilder text)
    {
        foreach (var chunk in text.GetChunks()) Add(chunk.Span);
    }

    /// <summary>A line's text and its line feed.</summary>
    public void AddLine(ReadOnlySpan<char> line)
    {
        Add(line);
        Add("\n");
    }

    /// <summary>The hash so far as eight lower-case hexadecimal digits, appended.</summary>
    public readonly void AppendTo(StringBuilder into)
    {
        uint h = started ? hash : Basis;
        for (int shift = 28; shift >= 0; shift -= 4) into.Append("0123456789abcdef"[(int)((h >> shift) & 0xF)]);
    }

    public readonly string Text => (started ? hash : Basis).ToString("x8", CultureInfo.InvariantCulture);

    public void Reset()
    {
        hash = Basis;
        started = false;
    }
}
