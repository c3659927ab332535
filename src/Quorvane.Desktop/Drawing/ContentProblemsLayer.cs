using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Content;
using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// The problems of the last content reload (<c>--watch</c>), over everything at the top of the screen: each
/// one's file and line, the object by its names, and what is wrong, errors in red and warnings in amber,
/// with a heading that says whether the game plays the change or the content as it was. Nothing is drawn
/// while there are none.
/// </summary>
internal sealed class ContentProblemsLayer(TextPainter text, Func<IReadOnlyList<ContentProblem>> problems) : IOverlayLayer
{
    const int MostShown = 6;
    static readonly Color Panel = new(24, 10, 12, 225);
    static readonly Color Error = new(255, 110, 96, 255);
    static readonly Color Warning = new(255, 196, 80, 255);
    static readonly Color Body = new(236, 232, 228, 255);

    IReadOnlyList<ContentProblem>? shownFor;
    readonly List<(string text, Color color, bool heading)> lines = new();
    int wrappedFor = -1;
    float wrappedSize;

    public void Draw(Engine engine, int width, int height)
    {
        var list = problems();
        if (list.Count == 0) return;
        float size = MathF.Round(Math.Clamp(Math.Min(width, height) / 40f, 12f, 22f));
        float margin = MathF.Round(size * 0.8f);
        if (!ReferenceEquals(list, shownFor) || wrappedFor != width || wrappedSize != size)
        {
            Wrap(list, width - margin * 4, size);
            (shownFor, wrappedFor, wrappedSize) = (list, width, size);
        }
        float lineHeight = size * 1.25f;
        float panelHeight = lines.Count * lineHeight + margin * 1.5f;
        Raylib.DrawRectangleRounded(new Rectangle(margin, margin, width - margin * 2, panelHeight), 0.08f, 6, Panel);
        float y = margin * 1.75f;
        foreach (var (line, color, heading) in lines)
        {
            text.Draw(line, new Vector2(margin * 2 + (heading ? 0 : size), y), heading ? size * 1.05f : size, color);
            y += lineHeight;
        }
    }

    /// <summary>Lays the problems out in lines that fit the width: a heading, then each problem's place and what is wrong.</summary>
    void Wrap(IReadOnlyList<ContentProblem> list, float width, float size)
    {
        lines.Clear();
        int errors = list.Count(p => !p.IsWarning);
        var heading = errors > 0 ? "Content problems: the game plays on with the content as it was last good" : "Content warnings: the change is played";
        foreach (var l in Fit(heading, width, size * 1.05f)) lines.Add((l, errors > 0 ? Error : Warning, true));
        foreach (var p in list.Take(MostShown))
        {
            var color = p.IsWarning ? Warning : Error;
            // The interface font draws plain text: the path's separator is written as ">".
            var place = (p.Line > 0 ? $"{p.File}:{p.Line}" : p.File) + (p.ObjectPath != null ? $"  {p.ObjectPath.Replace(" › ", " > ")}" : $"  {p.JsonPath}");
            foreach (var l in Fit(place, width, size)) lines.Add((l, color, false));
            foreach (var l in Fit(p.Message, width - size, size)) lines.Add(("  " + l, Body, false));
        }
        if (list.Count > MostShown) lines.Add(($"and {list.Count - MostShown} more (see the log)", Body, false));
    }

    /// <summary>Breaks a text at spaces into lines no wider than <paramref name="width"/>.</summary>
    List<string> Fit(string s, float width, float size)
    {
        var result = new List<string>();
        var line = "";
        foreach (var word in s.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && text.Measure(next, size).X > width)
            {
                result.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) result.Add(line);
        return result;
    }
}
